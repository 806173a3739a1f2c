using Fernclaw.Content.Audio;
using Fernclaw.Engine;

namespace Fernclaw.Content.Species;

/// <summary>
/// A synthesised call per species, each its own kind of voice so a hunter can tell the herd by
/// ear: the giants roar, moan or boom low, the crested ones trumpet, the small ones chirp,
/// cluck and bark, the sail-backs hiss.
/// </summary>
public static class AnimalCalls
{
    const int Rate = 22050;

    /// <summary>
    /// One voice: a pitched buzz (its fundamental gliding from <c>Hz</c> up by <c>Rise</c> and
    /// back, harmonics falling off by <c>Dark</c>), rough noise pulsed by the fundamental
    /// (<c>Rasp</c>), a throat resonance (<c>Formant</c>, <c>Q</c>), a flutter (<c>Flutter</c> Hz,
    /// <c>FlutterDepth</c>), sounded <c>Pulses</c> times for <c>Seconds</c> with <c>Gap</c> between.
    /// </summary>
    sealed record Voice(float Hz, float Rise, float Seconds, float Dark, float Rasp, float Formant, float Q,
        float Flutter = 0, float FlutterDepth = 0, int Pulses = 1, float Gap = 0, float Attack = 0.05f, float Tone = 1f);

    static readonly Dictionary<string, Voice> Voices = new()
    {
        ["Tyrannosaurus_Rex"] = new(46, 0.35f, 2.0f, 0.8f, 0.9f, 320, 1.2f, Flutter: 16, FlutterDepth: 0.35f, Attack: 0.15f),
        ["Spinosaurus"] = new(72, 0.2f, 1.5f, 0.9f, 0.6f, 520, 2f, Flutter: 28, FlutterDepth: 0.5f, Attack: 0.08f),
        ["Brachiosaurus"] = new(36, 0.55f, 2.4f, 1.7f, 0.08f, 210, 1.5f, Flutter: 3, FlutterDepth: 0.1f, Attack: 0.4f),
        ["Parasaurolophus"] = new(128, 0.07f, 1.6f, 0.6f, 0.04f, 720, 5f, Flutter: 5, FlutterDepth: 0.05f, Attack: 0.12f),
        ["Triceratops"] = new(104, -0.15f, 0.5f, 0.9f, 0.55f, 430, 2f, Pulses: 2, Gap: 0.16f, Attack: 0.03f),
        ["Stegosaurus"] = new(112, -0.1f, 0.26f, 1.1f, 0.35f, 620, 2.5f, Pulses: 3, Gap: 0.12f, Attack: 0.02f),
        ["Ankylosaurus"] = new(62, -0.2f, 0.4f, 1.2f, 0.85f, 290, 1f, Pulses: 2, Gap: 0.22f, Attack: 0.04f),
        ["Dimetrodon"] = new(90, 0f, 1.1f, 1.5f, 1f, 3200, 1.4f, Attack: 0.1f, Tone: 0.25f),
        ["Dilophosaurus"] = new(520, 0.15f, 0.9f, 1.2f, 0.2f, 1400, 3f, Flutter: 22, FlutterDepth: 0.9f, Attack: 0.04f),
        ["Velociraptor"] = new(640, 0.5f, 0.28f, 0.9f, 0.5f, 1800, 2f, Pulses: 2, Gap: 0.1f, Attack: 0.015f),
        ["Compsognathus"] = new(2200, 0.3f, 0.07f, 2f, 0.05f, 3000, 2f, Pulses: 4, Gap: 0.06f, Attack: 0.005f),
        ["Oviraptor"] = new(380, -0.2f, 0.12f, 1.1f, 0.15f, 1100, 4f, Pulses: 3, Gap: 0.09f, Attack: 0.01f),
        ["Gastornis"] = new(70, 0.1f, 0.6f, 2.2f, 0f, 150, 1f, Pulses: 2, Gap: 0.35f, Attack: 0.06f),
        ["Pteranodon"] = new(900, -0.3f, 0.45f, 1.0f, 0.6f, 1600, 3f, Pulses: 2, Gap: 0.12f, Attack: 0.02f),
    };

    // A call takes a while to synthesise (up to forty harmonics a sample): the catalogue's calls
    // are made side by side on the thread pool once content is registered (Prepare), and a reader
    // waits only for the one it asks for. A shape from outside the catalogue is made when asked.
    static readonly Lazy<AudioClip>[] calls = [.. SpeciesShapes.All.Select((s, i) => new Lazy<AudioClip>(() => Make(s, i + 1)))];
    static readonly Lazy<Task> preparing = new(() => Task.Run(() => Parallel.ForEach(calls, static c => _ = c.Value)));
    static readonly System.Collections.Concurrent.ConcurrentDictionary<SpeciesShape, AudioClip> made = new();

    /// <summary>World units within which a call is heard at full level: 12 for the smallest, up to 40 for the giants.</summary>
    public static float Reach(SpeciesShape s) => Math.Clamp(6f * (s.HipHeight + s.BodyHeight), 12f, 40f);

    /// <summary>The species' call, made once per process (stage scenes are built on worker threads).</summary>
    public static AudioClip For(SpeciesShape s)
    {
        int i = Array.IndexOf(SpeciesShapes.All, s);
        return i >= 0 ? calls[i].Value : made.GetOrAdd(s, static shape => Make(shape, 0));
    }

    /// <summary>Starts making every species' call in the background (once per process); a later <see cref="For"/> takes the finished one.</summary>
    public static void Prepare() => _ = preparing.Value;

    static readonly System.Collections.Concurrent.ConcurrentDictionary<SpeciesShape, AudioClip> steps = new();

    /// <summary>
    /// One footfall of the species: a giant's is a deep thud with a crunch of ground, a middling
    /// one's a dull knock, a small one's a light pat; made once per process.
    /// </summary>
    public static AudioClip StepOf(SpeciesShape s) => steps.GetOrAdd(s, shape =>
    {
        float size = shape.HipHeight + shape.BodyHeight;
        float hz = Math.Clamp(150f / MathF.Max(0.5f, size), 40f, 220f);
        float seconds = Math.Clamp(0.06f + size * 0.04f, 0.06f, 0.3f);
        var r = new Random(Array.IndexOf(SpeciesShapes.All, shape) + 101);
        var ground = Synth.Biquad.LowPass(Math.Clamp(2400f / size, 250f, 2500f), 0.7f, Rate);
        var samples = Synth.Render(seconds, Rate, t =>
            MathF.Sin(2 * MathF.PI * hz * (1 + 0.5f * MathF.Exp(-t * 40)) * t) * Synth.Hit(t, 0.003f, seconds * 0.3f)
            + ground.Next(Synth.Noise(r)) * 1.5f * Synth.Hit(t, 0.001f, seconds * 0.15f));
        return new AudioClip(shape.Name + " step", Synth.Finish(samples, 0.6f, Rate), Rate);
    });

    static readonly System.Collections.Concurrent.ConcurrentDictionary<SpeciesShape, AudioClip> beats = new();

    /// <summary>
    /// One downstroke of a flyer's wings: a soft push of air (low, dark noise swelling and falling
    /// away in a fifth of a second) with the leathery rustle of the membrane over it, deeper for
    /// wider wings; made once per process.
    /// </summary>
    public static AudioClip WingBeatOf(SpeciesShape s) => beats.GetOrAdd(s, shape =>
    {
        float span = MathF.Max(1f, shape.BodyLength + shape.BodyHeight);
        float air = Math.Clamp(900f / span, 180f, 900f);
        var r = new Random(Array.IndexOf(SpeciesShapes.All, shape) + 201);
        var push = Synth.Biquad.LowPass(air, 0.8f, Rate);
        var push2 = Synth.Biquad.LowPass(air, 0.8f, Rate);
        var rustle = Synth.Biquad.BandPass(air * 4f, 1.2f, Rate);
        const float seconds = 0.32f;
        var samples = Synth.Render(seconds, Rate, t =>
        {
            float n = Synth.Noise(r);
            float swell = Synth.Swell(t, 0.3f, 0.06f, 0.2f);
            // The membrane flutters as it snaps taut at the bottom of the stroke.
            float flutter = 0.6f + 0.4f * MathF.Sin(2 * MathF.PI * 38f * t);
            return push2.Next(push.Next(n)) * 3.5f * swell + rustle.Next(n) * 0.5f * swell * flutter * Synth.Hit(t - 0.05f, 0.02f, 0.06f);
        });
        return new AudioClip(shape.Name + " wing beat", Synth.Finish(samples, 0.55f, Rate), Rate);
    });

    static AudioClip Make(SpeciesShape s, int seed)
    {
        // A species without its own voice gets one from its size.
        var v = Voices.GetValueOrDefault(s.Name) ?? new Voice(Math.Clamp(420f / MathF.Max(0.2f, s.HipHeight + s.BodyHeight), 60f, 1400f), 0.2f, 0.8f, 1f, 0.3f, 600, 2f);
        var rnd = new Random(seed);
        float total = v.Pulses * v.Seconds + (v.Pulses - 1) * v.Gap;
        var samples = new float[(int)(total * Rate)];
        for (int p = 0; p < v.Pulses; p++)
        {
            // Each pulse a little lower and softer than the one before, as a breath runs out.
            var one = Pulse(v, rnd, 1f - 0.06f * p);
            Synth.MixIn(samples, one, p * (v.Seconds + v.Gap), Rate, 1f - 0.15f * p);
        }
        // Calls peak at 0.7 at most (a call close by and to one side reaches the device at full on
        // that side), and a dense one (a hiss, a rasping bark) is brought down to the others' strength.
        Synth.Finish(samples, 0.7f, Rate, drive: 1.5f);
        double e = 0;
        foreach (var x in samples) e += x * x;
        float rms = (float)Math.Sqrt(e / Math.Max(1, samples.Length)), most = 0.16f;
        if (rms > most) for (int i = 0; i < samples.Length; i++) samples[i] *= most / rms;
        return new AudioClip(s.Name + " call", samples, Rate);
    }

    static float[] Pulse(Voice v, Random rnd, float pitchScale)
    {
        var formant = Synth.Biquad.BandPass(v.Formant, v.Q, Rate);
        var body = Synth.Biquad.LowPass(MathF.Min(9000, v.Formant * 4), 0.7f, Rate);
        float phase = 0;
        int harmonics = Math.Clamp((int)(8000 / MathF.Max(30, v.Hz * (1 + MathF.Abs(v.Rise)))), 1, 40);
        // Each harmonic's level falls off as 1 / h^Dark; worked out once, not per sample.
        var level = new float[harmonics];
        for (int h = 1; h <= harmonics; h++) level[h - 1] = 1f / MathF.Pow(h, v.Dark);
        return Synth.Render(v.Seconds, Rate, t =>
        {
            float k = t / v.Seconds;
            // Glide up to the call's height at a third of the way, then fall back below the start.
            float contour = k < 0.33f ? k / 0.33f : 1 - (k - 0.33f) / 0.67f * 1.5f;
            float hz = v.Hz * pitchScale * (1 + v.Rise * contour);
            phase += 2 * MathF.PI * hz / Rate;
            // sin(h·phase) for every harmonic from the one before: sin((h+1)x) = 2cos(x)·sin(hx) − sin((h−1)x).
            float first = MathF.Sin(phase), twoCos = 2 * MathF.Cos(phase);
            float before = 0, sine = first, buzz = 0;
            for (int h = 0; h < level.Length; h++)
            {
                buzz += sine * level[h];
                float next = twoCos * sine - before;
                before = sine;
                sine = next;
            }
            float throb = 0.5f + 0.5f * first;
            float rasp = Synth.Noise(rnd) * throb * throb * v.Rasp * 2f;
            float flutter = 1 - v.FlutterDepth * (0.5f + 0.5f * MathF.Sin(2 * MathF.PI * v.Flutter * t));
            float env = Synth.Swell(t, v.Seconds, v.Attack, v.Seconds * 0.35f) * flutter;
            float x = buzz * 0.35f * v.Tone + rasp;
            return (formant.Next(x) * 2.5f + body.Next(x) * 0.5f) * env;
        });
    }
}
