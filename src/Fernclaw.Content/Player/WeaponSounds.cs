using Fernclaw.Engine;

namespace Fernclaw.Content.Player;

/// <summary>Synthesised sounds of the player's kit, made once per process (seeded, so the same every run).</summary>
public static class WeaponSounds
{
    const int Rate = 22050;

    static readonly Lazy<AudioClip> shot = new(() => Make("rifle shot", 0.7f, 11, (t, rnd) =>
    {
        // A sharp crack over a low thump, both falling away fast.
        float crack = (rnd() * 2 - 1) * MathF.Exp(-t * 38f);
        float thump = MathF.Sin(2 * MathF.PI * (70f - 30f * t) * t) * MathF.Exp(-t * 9f);
        float tail = (rnd() * 2 - 1) * 0.25f * MathF.Exp(-t * 5f);
        return 0.9f * crack + 0.6f * thump + tail;
    }));

    static readonly Lazy<AudioClip> threat = new(() => Make("threat roar", 1.0f, 41, (t, rnd) =>
    {
        // A deep rising roar with a rasp: a big animal coming, loud enough over the wind.
        float k = t / 1.0f;
        float env = MathF.Min(1f, k * 8f) * (1f - k) * (1f - k) * 1.4f;
        float f = 90f + 70f * k;
        float tone = MathF.Sin(2 * MathF.PI * f * t) + 0.5f * MathF.Sin(2 * MathF.PI * f * 2.02f * t);
        return (0.55f * tone + 0.35f * (rnd() * 2 - 1)) * env;
    }));

    static readonly Lazy<AudioClip> bolt = new(() => Make("bolt", 0.55f, 12, (t, rnd) =>
        Click(t, 0.02f, 2600, rnd) + Click(t, 0.2f, 1900, rnd) * 0.8f + Click(t, 0.38f, 2300, rnd)));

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
