using Fernclaw.Engine;
using Fernclaw.Engine.Tests.Core;

namespace Fernclaw.Engine.Tests.Audio;

public class AudioTests
{
    static AudioClip Clip(float seconds, int rate = 1000) => new("beep", new float[(int)(seconds * rate)], rate);

    static AudioSource Source(TestWorld t, AudioClip? clip, bool playOnAwake = false)
    {
        var go = t.World.CreateObject("Speaker");
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.Clip = clip;
        s.PlayOnAwake = playOnAwake;
        go.SetActive(true);
        return s;
    }

    [Theory]
    [InlineData(1f, 1f, 9, 11)]
    [InlineData(1f, 2f, 4, 6)]     // double pitch: half the time
    [InlineData(0.5f, 0.5f, 9, 11)]
    public void A_clip_plays_for_its_length_over_the_pitch_in_scaled_time(float seconds, float pitch, int stillPlaying, int stopped)
    {
        var t = new TestWorld();
        var s = Source(t, Clip(seconds));
        s.Pitch = pitch;
        s.Play();
        Assert.True(s.IsPlaying);
        t.Frames(stillPlaying, 0.1f);
        Assert.True(s.IsPlaying, $"stopped before {stillPlaying} frames");
        t.Frames(stopped - stillPlaying, 0.1f);
        Assert.False(s.IsPlaying, $"still playing after {stopped} frames");
    }

    [Fact]
    public void Looping_never_ends_and_Stop_or_switching_off_silences()
    {
        var t = new TestWorld();
        var s = Source(t, Clip(0.3f));
        s.Loop = true;
        s.Play();
        t.Frames(20, 0.1f);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.PlaybackTime, 0f, 0.3f);
        s.Stop();
        Assert.False(s.IsPlaying);
        s.Play();
        s.GameObject.SetActive(false);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void One_shots_layer_over_the_clip_and_pause_with_time_scale_zero()
    {
        var t = new TestWorld();
        var s = Source(t, Clip(0.2f));
        s.Play();
        s.PlayOneShot(Clip(1f));
        s.PlayOneShot(Clip(0.5f), 0.5f);
        Assert.Equal(2, s.oneShots.Count);
        t.Frames(3, 0.1f);
        Assert.False(s.mainPlaying);
        Assert.True(s.IsPlaying);
        t.World.Time.TimeScale = 0;
        t.Frames(50, 0.1f);
        Assert.True(s.IsPlaying, "scaled playback stands still while paused");
        t.World.Time.TimeScale = 1;
        t.Frames(8, 0.1f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_when_the_source_goes_live_and_volumes_clamp()
    {
        var t = new TestWorld();
        var s = Source(t, Clip(1f), playOnAwake: true);
        Assert.True(s.IsPlaying);
        s.Volume = 3f;
        Assert.Equal(1f, s.Volume);
        t.World.Audio.MasterVolume = -1f;
        Assert.Equal(0f, t.World.Audio.MasterVolume);
        Assert.False(Source(t, null, playOnAwake: true).IsPlaying);
    }
}
