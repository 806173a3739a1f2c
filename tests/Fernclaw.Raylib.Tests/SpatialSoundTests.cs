/*
 * Plays one short tone from four places around a listener through the real audio backend, records
 * what reaches a private PulseAudio sink, and compares the two channels in decibels. The sink must
 * exist and PULSE_SINK must name it before RaylibAudio opens the device, and recording must start
 * before the first burst. The recording is then cut at its silences, and the bursts are matched to
 * the places by order alone.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Fernclaw.Engine;
using Fernclaw.Raylib.Audio;
using Fernclaw.Tests.Shared;

namespace Fernclaw.Raylib.Tests;

/// <summary>Spatial sources through the real sound device, recorded from a null sink of the test's own.</summary>
[Collection("Window")]
public class SpatialSoundTests
{
    /// <summary>
    /// Calls libc directly because .NET on Unix keeps its own copy of the environment:
    /// Environment.SetEnvironmentVariable would not reach native code that reads PULSE_SINK with
    /// getenv.
    /// </summary>
    [DllImport("libc")]
    static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc")]
    static extern int unsetenv(string name);

    static AudioClip Tone()
    {
        var s = new float[(int)(0.4f * 22050)];
        // Ramps linearly over 200 samples (about 9 ms) at both ends, so the 8820-sample tone
        // starts and stops without a click.
        for (int i = 0; i < s.Length; i++) s[i] = 0.5f * MathF.Sin(2 * MathF.PI * 440 * i / 22050f) * MathF.Min(1, MathF.Min(i, s.Length - i) / 200f);
        return new AudioClip("tone", s, 22050);
    }

    [SkippableFact]
    public void A_spatial_source_is_heard_on_its_side_of_the_listener_and_quieter_farther_off()
    {
        using var sink = new NullSink("pan");
        Skip.If(sink.Missing is not null, sink.Missing);
        setenv("PULSE_SINK", sink.Name!, 1);
        try
        {
            var world = new World(new WorldOptions { LogSinks = [new CapturingLogSink()] });
            var ears = world.CreateObject("Ears");
            ears.Transform.Rotation = MathUtil.FromEuler(0, 90, 0); // facing +X: its right is -Z
            ears.AddComponent<AudioListener>();
            using var audio = new RaylibAudio(world);
            Skip.If(!audio.DeviceReady, "the sound device did not open on the PulseAudio server");
            var speaker = world.CreateObject("Speaker");
            var src = speaker.AddComponent<AudioSource>();
            src.PlayOnAwake = false;
            src.Spatial = true;
            // Distances 4 and 16 both lie beyond this, so the inverse-distance falloff applies to
            // both: a ratio of 4 is 20·log10(4), about 12 dB.
            src.MinDistance = 2;
            src.Clip = Tone();

            // Left near, right near, right four times as far, straight ahead: one burst each.
            Vector3[] places = [new(0, 0, 4), new(0, 0, -4), new(0, 0, -16), new(4, 0, 0)];
            using var rec = sink.Record();
            Thread.Sleep(300);
            foreach (var at in places)
            {
                speaker.Transform.Position = at;
                world.Step(0);
                src.Play();
                // 40 frames of 16 ms last at least 640 ms, so the 400 ms tone ends and leaves the
                // silence that Bursts needs to tell it from the next one.
                for (int f = 0; f < 40; f++)
                {
                    world.Step(1 / 60f);
                    audio.Update();
                    Thread.Sleep(16);
                }
            }
            Thread.Sleep(300);
            var (left, right) = rec.Stop();

            var bursts = Bursts(left, right);
            Assert.True(bursts.Count == places.Length, $"{bursts.Count} bursts heard, {places.Length} played");
            var (l0, r0) = Levels(left, right, bursts[0]);
            var (l1, r1) = Levels(left, right, bursts[1]);
            var (l2, r2) = Levels(left, right, bursts[2]);
            var (l3, r3) = Levels(left, right, bursts[3]);
            Assert.True(l0 - r0 > 15, $"a source on the left: left {l0:0.0} dB, right {r0:0.0} dB");
            Assert.True(r1 - l1 > 15, $"a source on the right: left {l1:0.0} dB, right {r1:0.0} dB");
            // Inverse distance: four times as far is 12 dB quieter (a loaded machine may drop a few
            // milliseconds of one burst, hence the room).
            Assert.InRange(r1 - r2, 10.5f, 14f);
            Assert.InRange(l3 - r3, -1f, 1f);
        }
        finally
        {
            // The variable belongs to the whole process, so it is removed even after a skip or a
            // failed assertion, both of which leave by exception.
            unsetenv("PULSE_SINK");
        }
    }

    // Stretches louder than -50 dBFS on either channel, apart by silence.
    static List<(int From, int To)> Bursts(float[] left, float[] right)
    {
        const int hop = 441;
        var found = new List<(int, int)>();
        int start = -1, quiet = 0;
        for (int h = 0; h + hop <= left.Length; h += hop)
        {
            double e = 0;
            // Adds the energy of both channels, so a tone heard on one side alone still counts.
            // The 1e-20 below keeps the logarithm finite in pure silence.
            for (int i = h; i < h + hop; i++) e += left[i] * left[i] + right[i] * right[i];
            bool loud = 10 * Math.Log10(e / hop + 1e-20) > -50;
            if (loud) { if (start < 0) start = h; quiet = 0; }
            else if (start >= 0 && ++quiet > 10) { found.Add((start, h - quiet * hop)); start = -1; }
        }
        if (start >= 0) found.Add((start, left.Length));
        return found;
    }

    static (float Left, float Right) Levels(float[] left, float[] right, (int From, int To) b) =>
        (Rms(left.AsSpan(b.From, b.To - b.From)), Rms(right.AsSpan(b.From, b.To - b.From)));

    /// <summary>
    /// Returns decibels, not a linear level: a steady 0.5 sine has a mean square of 0.125, about -9
    /// dB. Silence or an empty span gives -200 dB.
    /// </summary>
    static float Rms(ReadOnlySpan<float> s)
    {
        double e = 0;
        foreach (var v in s) e += v * v;
        return (float)(10 * Math.Log10(e / Math.Max(1, s.Length) + 1e-20));
    }
}
