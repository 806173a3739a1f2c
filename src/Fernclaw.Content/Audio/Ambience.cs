using Fernclaw.Engine;
using static Fernclaw.Content.Audio.Synth;

namespace Fernclaw.Content.Audio;

/// <summary>
/// The sound of a stage's land, looping under the hunt: wind of the scene's own kind, its
/// birds by day (a hawk over the desert, songbirds in the autumn wood, thrushes and a cuckoo in
/// the forest, gulls and surf on the island) and crickets with an owl by night.
/// </summary>
public static class Ambience
{
    const int Rate = 22050;
    const float Seconds = 24f;

    // One loop per scene and time of day, made once per process by whoever asks first (the others wait for it).
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(string, bool), Lazy<AudioClip>> made = new();
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(string, bool), byte> queued = new();

    /// <summary>The loop for a scene ("Desert", "Autumn", "Forest", "Island"), by day or by night; made once per process.</summary>
    public static AudioClip For(string scene, bool night) => Loop(scene, night).Value;

    /// <summary>
    /// Starts making the scene's day and night loops on the thread pool (a stage scene's load does,
    /// while it prepares the land), so the build on the main thread finds its loop made.
    /// </summary>
    public static void Prepare(string scene)
    {
        foreach (bool night in (ReadOnlySpan<bool>)[false, true])
        {
            // one job per loop, however many loads ask at once
            if (queued.TryAdd((scene, night), 0)) ThreadPool.QueueUserWorkItem(static l => _ = l.Value, Loop(scene, night), preferLocal: false);
        }
    }

    static Lazy<AudioClip> Loop(string scene, bool night) =>
        made.GetOrAdd((scene, night), static k => new Lazy<AudioClip>(() => Make(k.Item1, k.Item2)));

    static AudioClip Make(string scene, bool night)
    {
        var r = new Random(scene.Length * 31 + (night ? 7 : 0));
        float length = Seconds + 1f; // one second more, blended into the start so the loop has no seam
        var s = scene switch
        {
            "Desert" => Wind(r, length, 700, 1.4f, 1f, whistle: true),
            "Autumn" => Wind(r, length, 450, 1.1f, 0.8f, leaves: true),
            "Island" => Wind(r, length, 550, 1.2f, 0.8f),
            _ => Wind(r, length, 350, 1f, 0.6f, leaves: true),
        };
        if (night) Scale(s, 0.6f);
        if (scene == "Island") MixIn(s, Surf(r, length), 0, Rate);
        if (night) Night(s, r);
        else
        {
            switch (scene)
            {
                case "Desert": foreach (var at in new[] { 3f, 15.5f }) MixIn(s, Hawk(r), at, Rate, 0.5f); break;
                case "Autumn": for (float at = 1.5f; at < Seconds - 2; at += 2.2f + r.NextSingle() * 2.5f) MixIn(s, Warble(r), at, Rate, 0.3f); break;
                case "Island": foreach (var at in new[] { 2f, 9f, 17f }) MixIn(s, Gull(r), at, Rate, 0.35f); break;
                default:
                    for (float at = 1f; at < Seconds - 3; at += 3f + r.NextSingle() * 3f) MixIn(s, Thrush(r), at, Rate, 0.28f);
                    MixIn(s, Cuckoo(), 12f, Rate, 0.3f);
                    break;
            }
        }
        var loop = Seamless(s, 1f, Rate);
        return new AudioClip($"{scene} {(night ? "night" : "day")} ambience", Finish(loop, 0.34f, Rate, drive: 2f), Rate);
    }

    static void Scale(float[] s, float k)
    {
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    // Wind: noise through a resonance that wanders with the gusts; the gusts are slow swells of
    // a few periods. Leaves add a dry rustle in the gusts; a whistle sings over the sand.
    static float[] Wind(Random r, float length, float hz, float gusts, float level, bool leaves = false, bool whistle = false)
    {
        var band = Biquad.BandPass(hz, 0.8f, Rate);
        var low = Biquad.LowPass(hz * 0.5f, 0.7f, Rate);
        var rustle = Biquad.HighPass(3500, 0.7f, Rate);
        float p1 = r.NextSingle() * 6, p2 = r.NextSingle() * 6;
        var s = new float[(int)(length * Rate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float gust = 0.55f + 0.3f * MathF.Sin(2 * MathF.PI * t / 7.3f + p1) + 0.15f * MathF.Sin(2 * MathF.PI * t / 3.1f * gusts + p2);
            if (i % 64 == 0) band = Retune(band, hz * (0.8f + 0.5f * gust));
            float n = Noise(r);
            float v = band.Next(n) * 1.2f + low.Next(n) * 0.8f;
            if (leaves) v += rustle.Next(Noise(r)) * MathF.Max(0, gust - 0.6f) * (r.NextSingle() < 0.3f ? 1.5f : 0.2f);
            if (whistle) v += MathF.Sin(2 * MathF.PI * (1150 + 120 * gust) * t) * 0.04f * MathF.Max(0, gust - 0.5f);
            s[i] = v * gust * level;
        }
        return s;
    }

    // A filter moved to a new centre keeps running (its state is kept), so the sweep is smooth.
    static Biquad Retune(Biquad old, float hz)
    {
        var f = Biquad.BandPass(hz, 0.8f, Rate);
        f.CopyStateFrom(old);
        return f;
    }

    static float[] Surf(Random r, float length)
    {
        var lp = Biquad.LowPass(500, 0.7f, Rate);
        var hiss = Biquad.BandPass(2500, 0.7f, Rate);
        return Render(length, Rate, t =>
        {
            float wave = MathF.Pow(0.5f + 0.5f * MathF.Sin(2 * MathF.PI * t / 6.5f), 3);
            float n = Noise(r);
            return lp.Next(n) * wave * 1.6f + hiss.Next(n) * wave * wave * 0.4f;
        });
    }

    // A bird's note: a whistle gliding from one pitch to another, with a quick warble.
    static float[] Whistle(float from, float to, float seconds, float warble, float warbleDepth)
    {
        float phase = 0;
        return Render(seconds, Rate, t =>
        {
            float k = t / seconds;
            float hz = from + (to - from) * k + warbleDepth * MathF.Sin(2 * MathF.PI * warble * t);
            phase += 2 * MathF.PI * hz / Rate;
            return MathF.Sin(phase) * Swell(t, seconds, 0.01f, seconds * 0.4f);
        });
    }

    static float[] Phrase(Random r, int notes, Func<int, float[]> note, float gap)
    {
        var parts = new List<float[]>();
        for (int n = 0; n < notes; n++)
        {
            parts.Add(note(n));
            parts.Add(new float[(int)((gap + r.NextSingle() * gap) * Rate)]);
        }
        return parts.SelectMany(p => p).ToArray();
    }

    static float[] Warble(Random r) =>
        Phrase(r, 4 + r.Next(4), n => Whistle(3200 + r.Next(1500), 3600 + r.Next(1500), 0.06f + r.NextSingle() * 0.05f, 40, 300), 0.03f);

    static float[] Thrush(Random r)
    {
        float basis = 1800 + r.Next(900);
        return Phrase(r, 3 + r.Next(3), n => Whistle(basis * (1 + 0.2f * (n % 3)), basis * (1.1f + 0.15f * (n % 2)), 0.12f + r.NextSingle() * 0.1f, 12, 60), 0.05f);
    }

    static float[] Cuckoo()
    {
        var s = new float[(int)(1.6f * Rate)];
        for (int k = 0; k < 2; k++)
        {
            MixIn(s, Whistle(720, 700, 0.22f, 0, 0), k * 0.8f, Rate);
            MixIn(s, Whistle(590, 575, 0.3f, 0, 0), k * 0.8f + 0.3f, Rate);
        }
        return s;
    }

    static float[] Hawk(Random r)
    {
        var rasp = Biquad.BandPass(2600, 3f, Rate);
        var cry = Whistle(2900, 1900, 1.1f, 18, 80);
        for (int i = 0; i < cry.Length; i++) cry[i] = cry[i] * 0.8f + rasp.Next(Noise(r)) * MathF.Abs(cry[i]) * 0.8f;
        return cry;
    }

    static float[] Gull(Random r)
    {
        var rasp = Biquad.BandPass(1600, 2f, Rate);
        return Phrase(r, 3, n =>
        {
            var c = Whistle(1500, 1150, 0.24f, 9, 60);
            for (int i = 0; i < c.Length; i++) c[i] = c[i] * 0.6f + rasp.Next(Noise(r)) * MathF.Abs(c[i]);
            return c;
        }, 0.08f);
    }

    // Night: crickets chirping in trains all through, and an owl twice.
    static void Night(float[] s, Random r)
    {
        for (float at = 0.2f; at < Seconds; at += 0.55f + r.NextSingle() * 0.2f)
            for (int p = 0; p < 3; p++) MixIn(s, Whistle(4600, 4500, 0.018f, 0, 0), at + p * 0.033f, Rate, 0.08f);
        foreach (var at in new[] { 6f, 18f })
        {
            MixIn(s, Whistle(400, 380, 0.35f, 5, 6), at, Rate, 0.35f);
            MixIn(s, Whistle(390, 360, 0.6f, 5, 6), at + 0.55f, Rate, 0.3f);
        }
    }
}
