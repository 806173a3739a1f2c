/*
 * Checks when audio sources start and stop, and how loud and on which side a placed source is
 * heard. The clips hold only zeros, since just their length counts, and the Source helper builds a
 * speaker whose settings are complete before it goes live. Tests then advance a simulated world
 * frame by frame and read the playback state. The distance formula is tested directly through
 * AudioSystem.Place, and once more through a live listener.
 */
using Fernclaw.Engine;
using Fernclaw.Engine.Tests.Core;

namespace Fernclaw.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// Length is samples over rate: 0.3 s at 1000 a second makes 300 samples.
    /// </summary>
    static AudioClip Clip(float seconds, int rate = 1000) => new("beep", new float[(int)(seconds * rate)], rate);

    static AudioSource Source(TestWorld t, AudioClip? clip, bool playOnAwake = false)
    {
        var go = t.World.CreateObject("Speaker");
        // The object is off while it is set up, so that the source goes live only at the last
        // SetActive, with its clip and PlayOnAwake already in place.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.Clip = clip;
        s.PlayOnAwake = playOnAwake;
        go.SetActive(true);
        return s;
    }

    /// <summary>
    /// Duration is length over pitch: 1 s at pitch 2 lasts 0.5 s, or 5 frames of 0.1 s. The two
    /// counts lie one frame to either side of that, which leaves room for rounding in the summed
    /// time.
    /// </summary>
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
        // 2 s is more than six rounds of the 0.3 s clip, yet PlaybackTime must stay within one
        // round.
        t.Frames(20, 0.1f);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.PlaybackTime, 0f, 0.3f);
        s.Stop();
        Assert.False(s.IsPlaying);
        // Started again so that switching the object off has something to silence, apart from
        // Stop.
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
        // After 0.3 s the 0.2 s clip is over, while the one-shots have 0.7 s and 0.2 s left.
        // IsPlaying therefore covers the one-shots too, and mainPlaying only the clip.
        t.Frames(3, 0.1f);
        Assert.False(s.mainPlaying);
        Assert.True(s.IsPlaying);
        t.World.Time.TimeScale = 0;
        t.Frames(50, 0.1f);
        Assert.True(s.IsPlaying, "scaled playback stands still while paused");
        t.World.Time.TimeScale = 1;
        // 0.8 s outlasts the 0.7 s left on the longer one-shot, provided the 50 paused frames used
        // up none of it.
        t.Frames(8, 0.1f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_when_the_source_goes_live_and_volumes_clamp()
    {
        var t = new TestWorld();
        var s = Source(t, Clip(1f), playOnAwake: true);
        // No frame has run yet: going live inside the helper is enough to start it.
        Assert.True(s.IsPlaying);
        s.Volume = 3f;
        Assert.Equal(1f, s.Volume);
        t.World.Audio.MasterVolume = -1f;
        Assert.Equal(0f, t.World.Audio.MasterVolume);
        Assert.False(Source(t, null, playOnAwake: true).IsPlaying);
    }

    /// <summary>
    /// Gain is MinDistance over distance, with the distance held between 2 and 200, and pan is the
    /// share of the direction along the listener's right. For (3, 0, 4) the distance is 5, so gain
    /// is 2 / 5 = 0.4 and pan 3 / 5 = 0.6.
    /// </summary>
    [Theory]
    [InlineData(-10, 0, 0, 0.2f, -1f)]    // to the left: inverse distance past MinDistance 2, all left
    [InlineData(10, 0, 0, 0.2f, 1f)]
    [InlineData(0, 0, 1, 1f, 0f)]         // within MinDistance: full level, straight ahead
    [InlineData(0, 0, -40, 0.05f, 0f)]    // behind
    [InlineData(3, 0, 4, 0.4f, 0.6f)]     // 5 away, ahead and to the right
    [InlineData(0, 0, 900, 0.01f, 0f)]    // beyond MaxDistance 200: no quieter than there
    public void A_spatial_source_falls_off_with_distance_and_pans_to_its_side(float x, float y, float z, float gain, float pan)
    {
        var (g, p) = AudioSystem.Place(new(x, y, z), System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitX, 2f, 200f);
        Assert.Equal(gain, g, 3);
        Assert.Equal(pan, p, 3);
    }

    [Fact]
    public void The_listener_switched_on_last_hears_the_spatial_sources_and_hands_back_when_it_goes()
    {
        var t = new TestWorld();
        var s = Source(t, Clip(5f));
        s.Spatial = true;
        s.MinDistance = 1;
        s.Transform.Position = new(4, 0, 0);
        s.Play();
        t.Frames(1);
        Assert.Equal((1f, 0f), (s.SpatialGain, s.SpatialPan)); // nobody listens yet: played unplaced

        var player = t.World.CreateObject("Player");
        player.AddComponent<AudioListener>();
        var flyBy = t.World.CreateObject("BulletCamera");
        flyBy.Transform.Position = new(12, 0, 0);
        flyBy.Transform.Rotation = MathUtil.FromEuler(0, 180, 0); // facing back: its right is -X
        flyBy.AddComponent<AudioListener>();
        t.Frames(1);
        // The source at 4 is 8 away from the camera at 12, so gain is 1 / 8, and it lies towards
        // -X, the turned camera's right. The player at the origin would have given 0.25.
        Assert.Equal((0.125f, 1f), (s.SpatialGain, s.SpatialPan), new TupleNear());

        t.World.Destroy(flyBy);
        t.Frames(1);
        Assert.Equal((0.25f, 1f), (s.SpatialGain, s.SpatialPan), new TupleNear());
        s.Transform.Position = new(-1, 0, 0);
        t.Frames(1);
        Assert.Equal((1f, -1f), (s.SpatialGain, s.SpatialPan), new TupleNear());
    }

    /// <summary>
    /// Compares within 0.001, as the turned listener's direction carries rounding. The constant
    /// hash keeps the contract that equal values share a hash, which a tolerance would otherwise
    /// break.
    /// </summary>
    sealed class TupleNear : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f;
        public int GetHashCode((float, float) obj) => 0;
    }
}
