using Fernclaw.Engine;

namespace Fernclaw.Content.Species;

/// <summary>A synthesised call per species: big animals rumble low and long, small ones chirp.</summary>
public static class AnimalCalls
{
    const int Rate = 22050;

    /// <summary>World units within which a call is heard at full level: 12 for the smallest, up to 40 for the giants.</summary>
    public static float Reach(SpeciesShape s) => Math.Clamp(6f * (s.HipHeight + s.BodyHeight), 12f, 40f);

    static readonly System.Collections.Concurrent.ConcurrentDictionary<SpeciesShape, AudioClip> made = new();

    /// <summary>The species' call, made once per process (stage scenes are built on worker threads).</summary>
    public static AudioClip For(SpeciesShape s) => made.GetOrAdd(s, shape => Make(shape, Array.IndexOf(SpeciesShapes.All, shape) + 1));

    static AudioClip Make(SpeciesShape s, int seed)
    {
        float size = MathF.Max(0.2f, s.HipHeight + s.BodyHeight);
        float pitch = Math.Clamp(420f / size, 60f, 1400f);
        float seconds = Math.Clamp(0.3f + size * 0.18f, 0.25f, 1.6f);
        int n = (int)(seconds * Rate);
        var samples = new float[n];
        var rnd = new Random(seed);
        float phase = 0f, wobble = 3f + rnd.NextSingle() * 5f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate, k = t / seconds;
            float env = MathF.Min(1f, k * 12f) * (1f - k) * (1f - k);
            float f = pitch * (1f + 0.25f * MathF.Sin(t * wobble * MathF.Tau)) * (s.Has(Features.Beak) ? 1.6f - 0.6f * k : 1.1f - 0.3f * k);
            phase += f / Rate * MathF.Tau;
            float tone = MathF.Sin(phase) + 0.5f * MathF.Sin(phase * 2.01f) + 0.25f * MathF.Sin(phase * 3.03f);
            float rasp = (rnd.NextSingle() * 2f - 1f) * (size > 3f ? 0.45f : 0.15f);
            samples[i] = Math.Clamp((tone * 0.45f + rasp) * env, -1f, 1f);
        }
        return new AudioClip(s.Name + " call", samples, Rate);
    }
}
