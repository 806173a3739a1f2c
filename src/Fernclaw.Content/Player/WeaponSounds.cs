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

    static readonly Lazy<AudioClip> pistol = new(() => Make("pistol shot", 0.45f, 15, (t, rnd) =>
        (rnd() * 2 - 1) * MathF.Exp(-t * 55f) * 0.9f + MathF.Sin(2 * MathF.PI * (140f - 60f * t) * t) * MathF.Exp(-t * 16f) * 0.5f
        + (rnd() * 2 - 1) * 0.15f * MathF.Exp(-t * 9f)));

    static readonly Lazy<AudioClip> magnum = new(() => Make("revolver shot", 0.8f, 16, (t, rnd) =>
        (rnd() * 2 - 1) * MathF.Exp(-t * 30f) + MathF.Sin(2 * MathF.PI * (90f - 40f * t) * t) * MathF.Exp(-t * 7f) * 0.7f
        + (rnd() * 2 - 1) * 0.3f * MathF.Exp(-t * 4f)));

    static readonly Lazy<AudioClip> blast = new(() => Make("shotgun blast", 0.9f, 17, (t, rnd) =>
    {
        // A wide, rough boom: low noise that rolls off slowly under the crack.
        float boom = (rnd() * 2 - 1) * MathF.Exp(-t * 12f);
        float body = MathF.Sin(2 * MathF.PI * (55f - 20f * t) * t) * MathF.Exp(-t * 6f);
        return 0.8f * boom + 0.7f * body + (rnd() * 2 - 1) * 0.4f * MathF.Exp(-t * 45f);
    }));

    static readonly Lazy<AudioClip> auto = new(() => Make("rifle burst", 0.22f, 18, (t, rnd) =>
        (rnd() * 2 - 1) * MathF.Exp(-t * 48f) * 0.9f + MathF.Sin(2 * MathF.PI * (160f - 80f * t) * t) * MathF.Exp(-t * 25f) * 0.5f));

    static readonly Lazy<AudioClip> buzz = new(() => Make("minigun shot", 0.09f, 19, (t, rnd) =>
        (rnd() * 2 - 1) * MathF.Exp(-t * 60f) * 0.8f + MathF.Sin(2 * MathF.PI * 120f * t) * MathF.Exp(-t * 40f) * 0.4f));

    static readonly Lazy<AudioClip> servo = new(() => Make("minigun servo", 1f, 20, (t, rnd) =>
    {
        // A whole number of cycles in the second, so the loop joins without a click.
        float whine = MathF.Sin(2 * MathF.PI * 220f * t) * 0.25f + MathF.Sin(2 * MathF.PI * 440f * t) * 0.1f;
        float rattle = MathF.Sin(2 * MathF.PI * 36f * t) > 0.6f ? (rnd() * 2 - 1) * 0.12f : 0f;
        return whine + rattle;
    }, fadeEnd: false));

    static readonly Lazy<AudioClip> zap = new(() => Make("blaster shot", 0.5f, 24, (t, rnd) =>
    {
        float f = 1800f * MathF.Exp(-t * 7f) + 200f;
        return MathF.Sin(2 * MathF.PI * f * t) * MathF.Exp(-t * 6f) * 0.6f + (rnd() * 2 - 1) * 0.2f * MathF.Exp(-t * 30f);
    }));

    static readonly Lazy<AudioClip> vent = new(() => Make("blaster vent", 0.45f, 25, (t, rnd) =>
        (rnd() * 2 - 1) * 0.3f * MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.4f)) + Click(t, 0.02f, 900, rnd) * 0.6f));

    static readonly Lazy<AudioClip> pump = new(() => Make("pump", 0.5f, 26, (t, rnd) =>
        Slide(t, 0.02f, 0.12f, rnd) + Click(t, 0.14f, 1100, rnd) + Slide(t, 0.26f, 0.1f, rnd) + Click(t, 0.37f, 1400, rnd)));

    static readonly Lazy<AudioClip> shellIn = new(() => Make("shell in", 0.3f, 27, (t, rnd) =>
        Slide(t, 0f, 0.1f, rnd) * 0.6f + Click(t, 0.12f, 1800, rnd) * 0.9f));

    static readonly Lazy<AudioClip> cylinder = new(() => Make("cylinder", 0.5f, 28, (t, rnd) =>
        Click(t, 0.03f, 2500, rnd) + Slide(t, 0.06f, 0.2f, rnd) * 0.5f + Click(t, 0.3f, 2000, rnd) * 0.8f));

    static readonly Lazy<AudioClip> breakOpen = new(() => Make("break open", 0.6f, 29, (t, rnd) =>
        Click(t, 0.02f, 900, rnd) + Click(t, 0.3f, 1300, rnd) * 0.8f + Click(t, 0.45f, 700, rnd)));

    static readonly Lazy<AudioClip> guard = new(() => Make("shield", 0.35f, 30, (t, rnd) =>
        MathF.Sin(2 * MathF.PI * 180f * t) * MathF.Exp(-t * 14f) * 0.6f + (rnd() * 2 - 1) * 0.25f * MathF.Exp(-t * 30f)));

    static readonly Lazy<AudioClip[]> slashes = new(() =>
    [
        Make("slash 1", 0.3f, 61, (t, rnd) => Whoosh(t, 0.25f, 2600, rnd)),
        Make("slash 2", 0.35f, 62, (t, rnd) => Whoosh(t, 0.3f, 2100, rnd)),
        Make("slash 3", 0.28f, 63, (t, rnd) => Whoosh(t, 0.22f, 3000, rnd)),
    ]);

    static readonly Lazy<AudioClip> swing = new(() => Make("melee swing", 0.4f, 64, (t, rnd) => Whoosh(t, 0.35f, 1200, rnd)));

    static readonly Lazy<AudioClip> toss = new(() => Make("grenade throw", 0.5f, 65, (t, rnd) =>
        Click(t, 0.02f, 3400, rnd) * 0.5f + Whoosh(MathF.Max(0, t - 0.15f), 0.3f, 900, rnd)));

    static readonly Lazy<AudioClip[]> booms = new(() =>
    [
        Make("explosion 1", 2.2f, 71, (t, rnd) => Boom(t, 42f, rnd)),
        Make("explosion 2", 2.4f, 72, (t, rnd) => Boom(t, 36f, rnd)),
        Make("explosion 3", 2.0f, 73, (t, rnd) => Boom(t, 48f, rnd)),
    ]);

    /// <summary>
    /// Starts making every weapon sound on the thread pool (a stage's load does, while it prepares
    /// the land), so the player rig, built on the main thread, finds its sounds made.
    /// </summary>
    public static void Prepare() => _ = preparing.Value;

    // Started once per process: stage loads side by side (tests, the soak) queue one job, not one each.
    static readonly Lazy<Task> preparing = new(() => Task.Run(MakeAll));

    static void MakeAll()
    {
        foreach (var clip in (Lazy<AudioClip>[])[shot, threat, bolt, reload, empty, swap, tick, flight, pistol, magnum, blast, auto, buzz, servo, zap, vent, pump, shellIn, cylinder, breakOpen, guard, swing, toss])
            _ = clip.Value;
        foreach (var clips in (Lazy<AudioClip[]>[])[cases, hurt, slashes, booms])
            _ = clips.Value;
    }

    public static AudioClip Shot => shot.Value;
    public static AudioClip PistolShot => pistol.Value;
    public static AudioClip RevolverShot => magnum.Value;
    public static AudioClip ShotgunBlast => blast.Value;
    public static AudioClip AutoShot => auto.Value;
    public static AudioClip MinigunShot => buzz.Value;
    public static AudioClip Servo => servo.Value;
    public static AudioClip BlasterShot => zap.Value;
    public static AudioClip BlasterVent => vent.Value;
    public static AudioClip Pump => pump.Value;
    public static AudioClip ShellIn => shellIn.Value;
    public static AudioClip Cylinder => cylinder.Value;
    public static AudioClip BreakOpen => breakOpen.Value;
    public static AudioClip Guard => guard.Value;
    public static AudioClip[] Slashes => slashes.Value;
    public static AudioClip Swing => swing.Value;
    public static AudioClip Throw => toss.Value;

    /// <summary>Blast sounds; the first is never picked by a blast, so there are three.</summary>
    public static AudioClip[] Explosions => booms.Value;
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

    static AudioClip Make(string name, float seconds, int seed, Func<float, Func<float>, float> wave, bool fadeEnd = true)
    {
        var random = new Random(seed);
        float Next() => (float)random.NextDouble();
        var samples = new float[(int)(seconds * Rate)];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)Rate;
            float fade = fadeEnd ? MathF.Min(1f, (samples.Length - i) / (Rate * 0.01f)) : 1f; // no click at the end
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

    /// <summary>Air cut by a blade or an arm: band-limited noise that swells and falls, brighter at its peak.</summary>
    static float Whoosh(float t, float length, float pitch, Func<float> rnd)
    {
        if (t > length) return 0;
        float env = MathF.Sin(MathF.PI * t / length);
        return ((rnd() * 2 - 1) * 0.35f + MathF.Sin(2 * MathF.PI * pitch * (0.7f + 0.6f * t / length) * t) * 0.08f) * env * env;
    }

    /// <summary>A blast: a sharp crack, a deep falling thump and a long rumbling tail.</summary>
    static float Boom(float t, float low, Func<float> rnd)
    {
        float crack = (rnd() * 2 - 1) * MathF.Exp(-t * 25f);
        float thump = MathF.Sin(2 * MathF.PI * (low + 30f * MathF.Exp(-t * 4f)) * t) * MathF.Exp(-t * 2.5f);
        float rumble = (rnd() * 2 - 1) * 0.35f * MathF.Exp(-t * 1.6f) * (0.6f + 0.4f * MathF.Sin(2 * MathF.PI * 7f * t));
        return 0.9f * crack + 0.8f * thump + rumble;
    }

    static float Grunt(float t, float pitch, Func<float> rnd)
    {
        float f = pitch * (1f - 0.3f * t);
        float saw = 2f * ((f * t) % 1f) - 1f;
        float env = MathF.Min(1f, t * 30f) * MathF.Exp(-t * 6f);
        return (saw * 0.5f + (rnd() * 2 - 1) * 0.15f) * env;
    }
}
