using Fernclaw.Content.Audio;
using Fernclaw.Engine;

namespace Fernclaw.Content.Player;

/// <summary>Synthesised sounds of the player's kit, made once per process (seeded, so the same every run).</summary>
public static class WeaponSounds
{
    const int Rate = 22050;

    static readonly Lazy<AudioClip> shot = new(RifleShot);

    static readonly Lazy<AudioClip> threat = new(() => Make("threat roar", 1.0f, 41, (t, rnd) =>
    {
        // A deep rising roar with a rasp: a big animal coming, loud enough over the wind.
        float k = t / 1.0f;
        float env = MathF.Min(1f, k * 8f) * (1f - k) * (1f - k) * 1.4f;
        float f = 90f + 70f * k;
        float tone = MathF.Sin(2 * MathF.PI * f * t) + 0.5f * MathF.Sin(2 * MathF.PI * f * 2.02f * t);
        return (0.55f * tone + 0.35f * (rnd() * 2 - 1)) * env;
    }));

    static readonly Lazy<AudioClip> bolt = new(BoltAction);

    static readonly Lazy<AudioClip> reload = new(() => Make("reload", 1.1f, 13, (t, rnd) =>
        Click(t, 0.05f, 1500, rnd) * 0.7f + Slide(t, 0.25f, 0.3f, rnd) + Click(t, 0.62f, 1200, rnd) + Click(t, 0.75f, 2100, rnd) * 0.9f));

    static readonly Lazy<AudioClip> empty = new(() => Make("dry click", 0.12f, 14, (t, rnd) => Click(t, 0.005f, 3200, rnd)));

    static readonly Lazy<AudioClip[]> cases = new(() =>
    [
        Make("case 1", 0.25f, 21, (t, _) => Ping(t, 4100)),
        Make("case 2", 0.22f, 22, (t, _) => Ping(t, 4700)),
        Make("case 3", 0.28f, 23, (t, _) => Ping(t, 3600)),
    ]);

    static readonly Lazy<AudioClip[]> hurt = new(() =>
    [
        Make("hurt 1", 0.35f, 31, (t, rnd) => Grunt(t, 150, rnd)),
        Make("hurt 2", 0.4f, 32, (t, rnd) => Grunt(t, 125, rnd)),
        Make("hurt 3", 0.3f, 33, (t, rnd) => Grunt(t, 175, rnd)),
    ]);

    static readonly Lazy<AudioClip> swap = new(() => Make("gun switch", 0.35f, 41, (t, rnd) =>
        Slide(t, 0f, 0.2f, rnd) * 0.6f + Click(t, 0.22f, 1700, rnd)));

    static readonly Lazy<AudioClip> tick = new(() => Make("wheel tick", 0.06f, 42, (t, rnd) => Click(t, 0.003f, 2400, rnd) * 0.6f));

    static readonly Lazy<AudioClip> flight = new(() => Make("bullet flight", 2f, 51, (t, rnd) =>
    {
        // A low whoosh that swells: the slow bullet cutting the air.
        float swell = MathF.Min(1f, t * 2f);
        return (rnd() * 2 - 1) * 0.25f * swell + MathF.Sin(2 * MathF.PI * 180f * t) * 0.08f * swell;
    }));

    public static AudioClip Shot => shot.Value;
    public static AudioClip ThreatRoar => threat.Value;
    public static AudioClip Bolt => bolt.Value;
    public static AudioClip Reload => reload.Value;
    public static AudioClip Empty => empty.Value;
    public static AudioClip[] Cases => cases.Value;
    public static AudioClip[] Hurt => hurt.Value;
    public static AudioClip Switch => swap.Value;
    public static AudioClip Tick => tick.Value;
    public static AudioClip Flight => flight.Value;

    /// <summary>
    /// The rifle's report, at 44.1 kHz for the crack's edge: a sharp crack, the muzzle's blast
    /// (a low thump with a burst of darker noise), and the tail, the shot rolling away over the
    /// land with a few echoes, over two seconds.
    /// </summary>
    static AudioClip RifleShot()
    {
        const int rate = 44100;
        var r = new Random(11);
        var crackFilter = Synth.Biquad.HighPass(2500, 0.7f, rate);
        var blastFilter = Synth.Biquad.LowPass(900, 0.8f, rate);
        var tailFilter = Synth.Biquad.LowPass(1400, 0.6f, rate);
        var tailFilter2 = Synth.Biquad.LowPass(1400, 0.6f, rate);
        float thumpPhase = 0;
        (float At, float Gain)[] echoes = [(0.16f, 0.45f), (0.37f, 0.3f), (0.71f, 0.2f), (1.15f, 0.12f)];
        var samples = Synth.Render(2.1f, rate, t =>
        {
            float crack = crackFilter.Next(Synth.Noise(r)) * Synth.Hit(t, 0.0003f, 0.004f) * 2.2f;
            thumpPhase += 2 * MathF.PI * (58f + 70f * MathF.Exp(-t * 30f)) / rate;
            float thump = MathF.Sin(thumpPhase) * Synth.Hit(t, 0.002f, 0.09f) * 0.9f;
            float blast = blastFilter.Next(Synth.Noise(r)) * Synth.Hit(t, 0.001f, 0.05f) * 2.4f;
            // The rolling tail: darker noise swelling a little after the blast, then dying away;
            // each echo is a softer, duller burst.
            float roll = Synth.Hit(t - 0.02f, 0.06f, 0.55f) * 0.55f;
            foreach (var (at, gain) in echoes) roll += Synth.Hit(t - at, 0.01f, 0.09f) * gain;
            float tail = tailFilter2.Next(tailFilter.Next(Synth.Noise(r))) * roll * 1.6f;
            return crack + thump + blast + tail;
        });
        return new AudioClip("rifle shot", Synth.Finish(samples, 0.92f, rate, drive: 1.6f), rate);
    }

    /// <summary>The bolt worked after a shot: lift, draw back, push home, lock down; each a metal click with a little scrape between.</summary>
    static AudioClip BoltAction()
    {
        var r = new Random(12);
        var scrape = Synth.Biquad.BandPass(3200, 1.2f, Rate);
        (float At, float Pitch, float Gain)[] clicks = [(0.02f, 2900, 0.8f), (0.12f, 2300, 1f), (0.33f, 2600, 0.9f), (0.45f, 1900, 1f)];
        var samples = Synth.Render(0.6f, Rate, t =>
        {
            float v = 0;
            foreach (var (at, pitch, gain) in clicks) v += Metal(t - at, pitch, r) * gain;
            float slide = Synth.Swell(t - 0.14f, 0.16f, 0.03f, 0.05f) + Synth.Swell(t - 0.36f, 0.08f, 0.02f, 0.04f) * 0.7f;
            return v + scrape.Next(Synth.Noise(r)) * slide * 0.35f;
        });
        return new AudioClip("bolt", Synth.Finish(samples, 0.9f, Rate), Rate);
    }

    // A small steel part striking: a few inharmonic partials that ring for a few milliseconds over a tick of noise.
    static float Metal(float u, float pitch, Random r)
    {
        if (u < 0 || u > 0.08f) return 0;
        float ring = MathF.Sin(2 * MathF.PI * pitch * u) + 0.6f * MathF.Sin(2 * MathF.PI * pitch * 2.76f * u) + 0.4f * MathF.Sin(2 * MathF.PI * pitch * 5.4f * u);
        return ring * 0.5f * MathF.Exp(-u * 70f) + Synth.Noise(r) * MathF.Exp(-u * 600f);
    }

    static AudioClip Make(string name, float seconds, int seed, Func<float, Func<float>, float> wave)
    {
        var random = new Random(seed);
        float Next() => (float)random.NextDouble();
        var samples = new float[(int)(seconds * Rate)];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)Rate;
            float fade = MathF.Min(1f, (samples.Length - i) / (Rate * 0.01f)); // no click at the end
            samples[i] = Math.Clamp(wave(t, Next) * fade, -1f, 1f);
        }
        return new AudioClip(name, samples, Rate);
    }

    static float Click(float t, float at, float pitch, Func<float> rnd)
    {
        float u = t - at;
        if (u < 0 || u > 0.06f) return 0;
        return (MathF.Sin(2 * MathF.PI * pitch * u) * 0.6f + (rnd() * 2 - 1) * 0.4f) * MathF.Exp(-u * 90f);
    }

    static float Slide(float t, float at, float length, Func<float> rnd)
    {
        float u = t - at;
        if (u < 0 || u > length) return 0;
        return (rnd() * 2 - 1) * 0.2f * MathF.Sin(MathF.PI * u / length);
    }

    static float Ping(float t, float pitch) =>
        (MathF.Sin(2 * MathF.PI * pitch * t) + 0.4f * MathF.Sin(2 * MathF.PI * pitch * 2.7f * t)) * 0.35f * MathF.Exp(-t * 22f);

    static float Grunt(float t, float pitch, Func<float> rnd)
    {
        float f = pitch * (1f - 0.3f * t);
        float saw = 2f * ((f * t) % 1f) - 1f;
        float env = MathF.Min(1f, t * 30f) * MathF.Exp(-t * 6f);
        return (saw * 0.5f + (rnd() * 2 - 1) * 0.15f) * env;
    }
}
