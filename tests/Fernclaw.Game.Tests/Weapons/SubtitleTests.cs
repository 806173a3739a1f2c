/*
 * Checks the subtitle lines that name a sound and the side it comes from. Hearer supplies the
 * hunter's view, Overlay the place where lines appear, and Caller an animal with a short call; a
 * test lets time pass and reads the overlay's Subtitle. The low-time alarm runs in a full hunt
 * instead.
 */
using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Game.Tests.Hunt;

namespace Fernclaw.Game.Tests.Weapons;

public class SubtitleTests
{
    static OptionsOverlay Overlay(GameWorld g, bool on = true)
    {
        var overlay = g.World.CreateObject("Overlay").AddComponent<OptionsOverlay>();
        Preferences.Subtitles.Write(g.Settings, on);
        return overlay;
    }

    /// <summary>
    /// The view stands at the origin and looks along +Z, so a positive x is to the right and a
    /// negative z behind.
    /// </summary>
    static GameWorld Hearer()
    {
        var g = new GameWorld();
        var view = g.World.CreateObject("View");
        view.Tag = GameTags.MainCamera;
        view.AddComponent<Camera>();
        return g;
    }

    static AnimalVoice Caller(GameWorld g, Vector3 at)
    {
        var animal = g.World.CreateObject("Caller");
        animal.Transform.Position = at;
        var voice = animal.AddComponent<AudioSource>();
        voice.Clip = new AudioClip("call", new float[2205], 22050);
        voice.Spatial = true;
        voice.MaxDistance = 60f;
        var caller = animal.AddComponent<AnimalVoice>();
        // Equal limits take chance out of the gap: within the 2.1 s the tests wait, a call is due.
        caller.MinGap = caller.MaxGap = 1f;
        caller.Subtitle = CueLines.For("Triceratops call");
        return caller;
    }

    /// <summary>
    /// The larger offset decides the side: (20, -1) is to the right although slightly behind. At 70
    /// the caller is beyond its MaxDistance of 60.
    /// </summary>
    [Theory]
    [InlineData(20f, -1f, "Triceratops call to your right")]
    [InlineData(-20f, 3f, "Triceratops call to your left")]
    [InlineData(1f, 30f, "Triceratops call ahead")]
    [InlineData(2f, -30f, "Triceratops call behind you")]
    [InlineData(0f, 70f, null)] // beyond the call's reach: not heard, not named
    public void An_animals_call_is_named_with_its_side_when_the_hunter_can_hear_it(float x, float z, string? line)
    {
        var g = Hearer();
        var overlay = Overlay(g);
        Caller(g, new Vector3(x, 0, z));
        g.Seconds(2.1f);
        Assert.Equal(line, overlay.Subtitle);
    }

    [Fact]
    public void A_call_covers_no_warning_still_up_and_no_line_shows_with_subtitles_off()
    {
        var g = Hearer();
        var overlay = Overlay(g);
        // Put up before the animal calls; the call must leave it standing.
        overlay.ShowSubtitle(ThreatCue.Left);
        Caller(g, new Vector3(20, 0, 0));
        g.Seconds(2.1f);
        Assert.Equal(ThreatCue.Left, overlay.Subtitle);

        var quiet = Hearer();
        var off = Overlay(quiet, on: false);
        Caller(quiet, new Vector3(20, 0, 0));
        quiet.Seconds(2.1f);
        Assert.Null(off.Subtitle);
    }

    [Fact]
    public void A_grenade_blast_is_named_with_its_side()
    {
        var g = Hearer();
        var overlay = Overlay(g);
        var blast = g.World.CreateObject("Blast");
        blast.Transform.Position = new Vector3(-8, 0, 1);
        blast.AddComponent<AudioSource>();
        var clip = new AudioClip("boom", new float[2205], 22050);
        // Both entries are the same clip, so it does not matter which one is played.
        blast.AddComponent<explosionForce>().explodeSounds = [clip, clip];
        g.Frames(1);
        Assert.Equal("Grenade blast to your left", overlay.Subtitle);
    }

    [Fact]
    public void The_low_time_alarm_has_its_line()
    {
        var f = new HuntFixture(time: 8f);
        var overlay = Overlay(f.G);
        f.Begin();
        f.G.Seconds(1f);
        Assert.Null(overlay.Subtitle);
        f.G.Seconds(1.5f);
        Assert.True(f.Alarm.IsPlaying);
        Assert.Equal(GameManager.LowTimeLine, overlay.Subtitle);
    }
}
