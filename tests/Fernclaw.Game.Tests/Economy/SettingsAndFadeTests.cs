/*
 * Checks the settings screen's volumes and quality, the fades, and a few small timed screens.
 * Manager and Fade build the two larger setups in a GameWorld. Time moves only when a test calls
 * Frames or Seconds, so each check is made at a known point of an animation or wait. The restart
 * test shares nothing but the store folder between its two worlds.
 */
using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Economy;

public class SettingsAndFadeTests
{
    /// <summary>
    /// Builds the manager on an inactive object, because activation applies the stored settings to
    /// the sliders, sources and buttons, which have to exist by then. The listeners are attached
    /// before activation too, and pass each slider to the method that handles it.
    /// </summary>
    static SettingManager Manager(GameWorld g)
    {
        var go = g.World.CreateObject("settings");
        go.SetActive(false);
        var m = go.AddComponent<SettingManager>();
        m.VolSlider = g.World.CreateObject("vol", go.Transform).AddComponent<Slider>();
        m.MusSlider = g.World.CreateObject("mus", go.Transform).AddComponent<Slider>();
        m.VolSlider.OnValueChanged.AddListener(_ => m.VolumControl(m.VolSlider));
        m.MusSlider.OnValueChanged.AddListener(_ => m.MusicControl(m.MusSlider));
        m.Aud_Music = g.World.CreateObject("music", go.Transform).AddComponent<AudioSource>();
        m.Aud_GameResult = g.World.CreateObject("result", go.Transform).AddComponent<AudioSource>();
        m.Qualitybtn = new Image[3];
        for (int i = 0; i < 3; i++) m.Qualitybtn[i] = g.World.CreateObject("q" + i, go.Transform).AddComponent<Image>();
        m.Normal = new Sprite(Texture2D.Solid(new Color32(1, 1, 1)), "normal");
        m.selected = new Sprite(Texture2D.Solid(new Color32(2, 2, 2)), "selected");
        go.SetActive(true);
        return m;
    }

    [Fact]
    public void First_start_has_full_volumes_and_quality_zero_selected()
    {
        var g = new GameWorld();
        var m = Manager(g);
        Assert.Equal(1f, m.Aud_Music!.Volume);
        Assert.Equal(1f, g.World.Audio.MasterVolume);
        Assert.Equal(0, g.World.Quality.Level);
        Assert.Same(m.selected, m.Qualitybtn[0].Sprite);
        Assert.Same(m.Normal, m.Qualitybtn[1].Sprite);
        // The fallback of -1 tells a stored zero from a missing key: the first start must write
        // its quality choice, not just use it.
        Assert.Equal(0, g.Settings.GetInt("QUALITY", -1));
    }

    [Fact]
    public void Slider_and_quality_choices_survive_a_restart_through_the_store_file()
    {
        string folder = Path.Combine(Path.GetTempPath(), "fernclaw-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var store = StoredSettings.Open(folder, new EngineLog()))
            {
                var g = new GameWorld(settings: store);
                var m = Manager(g);
                // The names are crossed: MusSlider sets the master volume and VolSlider sets the
                // volume of the music source. The checks below hold this pairing, so swapping the
                // handlers would fail here and after the restart.
                m.MusSlider!.Value = 0.25f;
                m.VolSlider!.Value = 0f;
                m.SetQuality(2);
                Assert.Equal(0.25f, g.World.Audio.MasterVolume);
                Assert.Equal(0f, m.Aud_Music!.Volume);
                // On a busy machine the writer can wait long for a thread; what is tested is the file, not the quit wait.
                Assert.True(store.WaitForWrites(TimeSpan.FromSeconds(60)), "the changes never reached the file");
            }
            using (var store = StoredSettings.Open(folder, new EngineLog()))
            {
                var g = new GameWorld(settings: store);
                var m = Manager(g);
                Assert.Equal(0.25f, m.MusSlider!.Value);
                Assert.Equal(0.25f, g.World.Audio.MasterVolume);
                // Zero is a real choice and must come back as zero; a load that took it for "not
                // set" would give the first-start volume of 1.
                Assert.Equal(0f, m.Aud_Music!.Volume);
                Assert.Equal(2, g.World.Quality.Level);
                Assert.Same(m.selected, m.Qualitybtn[2].Sprite);
                Assert.Same(m.Normal, m.Qualitybtn[0].Sprite);
            }
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Cues_play_on_their_own_sources()
    {
        var g = new GameWorld();
        var m = Manager(g);
        // No frame runs after the two calls, so the clips' lengths don't matter; both sources must
        // be playing at once, which one shared source could not show.
        m.btnSnd = new AudioClip("click", new float[4410], 44100);
        m.LevelCompleteSnd = new AudioClip("done", new float[44100], 44100);
        m.PlayBtnSnd();
        m.PlayLevelCompleteSnd();
        Assert.True(m.Aud_Music!.IsPlaying);
        Assert.True(m.Aud_GameResult!.IsPlaying);
    }

    /// <summary>
    /// Returns a world with a fade manager of the given duration and a fully transparent group. The
    /// frame at the end lets the manager start before a test asks it for a fade.
    /// </summary>
    static (GameWorld, FadeManager, CanvasGroup) Fade(float wait = 0.5f)
    {
        var g = new GameWorld();
        var f = g.Add<FadeManager>("fades");
        f._waitTime = wait;
        var group = g.World.CreateObject("panel").AddComponent<CanvasGroup>();
        group.Alpha = 0;
        g.Frames(1);
        return (g, f, group);
    }

    /// <summary>
    /// Alpha rises by one per second and starts at one minus the wait time, here 1 - 0.5 = 0.5.
    /// After 0.25 s it is near 0.75, and after 0.55 s it has been stopped at 1. The extra second
    /// shows that it stays there.
    /// </summary>
    [Fact]
    public void Fade_in_starts_at_half_and_rises_to_full_in_half_a_second()
    {
        var (g, f, group) = Fade();
        f.FadeIn(group);
        Assert.Equal(0.5f, group.Alpha, 3);
        g.Seconds(0.25f, 0.05f);
        Assert.InRange(group.Alpha, 0.7f, 0.8f);
        g.Seconds(0.3f, 0.05f);
        Assert.Equal(1f, group.Alpha);
        g.Seconds(1f);
        Assert.Equal(1f, group.Alpha);
    }

    /// <summary>
    /// The same rule with a wait of 1 s starts at 1 - 1 = 0, so half a second gives about 0.5.
    /// </summary>
    [Fact]
    public void With_a_one_second_fade_the_group_runs_the_whole_range()
    {
        var (g, f, group) = Fade(1f);
        f.FadeIn(group);
        Assert.Equal(0f, group.Alpha, 3);
        g.Seconds(0.5f, 0.05f);
        Assert.InRange(group.Alpha, 0.45f, 0.56f);
        g.Seconds(0.6f, 0.05f);
        Assert.Equal(1f, group.Alpha);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fade_finishes_while_the_hunt_is_paused(bool fadeIn)
    {
        // The settings pop-up opened from the pause panel stayed half see-through for good.
        var (g, f, group) = Fade();
        // The group begins at the opposite end from the one expected. With the time scale at zero,
        // the fade can finish only if it counts unscaled time.
        group.Alpha = fadeIn ? 0 : 1;
        g.World.Time.TimeScale = 0;
        if (fadeIn) f.FadeIn(group);
        else f.FadeOut(group);
        g.Seconds(0.6f, 0.05f);
        Assert.Equal(fadeIn ? 1f : 0f, group.Alpha);
    }

    /// <summary>
    /// The fade in would end at 0.5 s and the fade out, begun at 0.2 s, at 0.7 s. The later end
    /// decides the final alpha.
    /// </summary>
    [Fact]
    public void Overlapping_fades_end_on_the_one_that_finishes_last()
    {
        var (g, f, group) = Fade();
        f.FadeIn(group);
        g.Seconds(0.2f, 0.05f);
        f.FadeOut(group);
        g.Seconds(1f, 0.05f);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void A_pop_in_panel_grows_to_full_size_when_shown()
    {
        var g = new GameWorld();
        var card = g.World.CreateObject("card");
        // The card is hidden while PopIn is added, so that showing it is what starts the
        // ScaleToOne clip.
        card.SetActive(false);
        Fernclaw.Content.Ui.PopIn.Add(card);
        card.SetActive(true);
        g.Frames(1);
        Assert.True(card.Transform.LocalScale.X < 1f);
        Assert.True(card.GetComponent<Animation>()!.IsPlayingClip("ScaleToOne"));
        g.Seconds(0.3f);
        Assert.Equal(1f, card.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Hints_rotate_every_second_after_two()
    {
        var g = new GameWorld();
        var go = g.World.CreateObject("hints");
        go.SetActive(false);
        var h = go.AddComponent<LoadingInstructions>();
        h.DisplayText = go.AddComponent<Text>();
        // With a single hint, whichever one the rotation picks is known. Nothing may show at 1.9
        // s, and the hint must be there at 2.1 s.
        h.text = ["only hint"];
        go.SetActive(true);
        g.Seconds(1.9f);
        Assert.Equal("", h.DisplayText.Value);
        g.Seconds(0.2f);
        Assert.Equal("only hint", h.DisplayText.Value);
    }

    [Fact]
    public void A_hint_the_screen_opens_on_names_the_keys_before_the_rotation_starts()
    {
        var g = new GameWorld();
        ControlScheme.Install(g.World, Fernclaw.Content.Player.DefaultControls.Bindings, Fernclaw.Content.Player.DefaultControls.Actions);
        var go = g.World.CreateObject("hints");
        go.SetActive(false);
        var h = go.AddComponent<LoadingInstructions>();
        h.DisplayText = go.AddComponent<Text>();
        h.text = ["Press {Reload} to reload. || Press {Reload} on the pad."];
        // The label already holds the raw hint when the screen opens. One frame is far short of
        // the two-second wait, so the replacement of {Reload} and the choice of the part before
        // the bars cannot come from the rotation. The control scheme has to be installed first, as
        // it supplies the key's name.
        h.DisplayText.Value = h.text[0];
        go.SetActive(true);
        g.Frames(1);
        Assert.Equal("Press R to reload.", h.DisplayText.Value);
    }

    [Fact]
    public void Start_up_hands_over_to_the_menu_scene_after_three_seconds()
    {
        var g = new GameWorld();
        int loaded = 0;
        g.World.Scenes.Register("MainMenu", w => w.CreateObject("menu"));
        // Counts loads instead of setting a flag, so a second load of the menu would fail the test
        // as well.
        g.World.Scenes.SceneLoaded += n => loaded += n == "MainMenu" ? 1 : 0;
        g.Add<LoadingMenu>("loader");
        g.Seconds(2.95f);
        Assert.Equal(0, loaded);
        g.Seconds(0.1f);
        Assert.Equal(1, loaded);
    }
}
