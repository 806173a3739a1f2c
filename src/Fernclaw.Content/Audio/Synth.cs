using Fernclaw.Engine;

namespace Fernclaw.Content.Audio;

/// <summary>
/// The small kit every synthesised sound is made with: filters, envelopes, noise and the last
/// touches (soft limiting to a peak, a fade so a clip never ends in a click). Seeded, so a
/// sound is the same on every run.
/// </summary>
public static class Synth
{
    /// <summary>A second-order filter (the usual biquad), run sample by sample.</summary>
    public struct Biquad
    {
        float b0, b1, b2, a1, a2, x1, x2, y1, y2;

        public static Biquad LowPass(float hz, float q, int rate) => Make(hz, q, rate, 0);
        public static Biquad HighPass(float hz, float q, int rate) => Make(hz, q, rate, 1);
        public static Biquad BandPass(float hz, float q, int rate) => Make(hz, q, rate, 2);

        static Biquad Make(float hz, float q, int rate, int kind)
        {
            float w = 2 * MathF.PI * Math.Clamp(hz, 10f, rate * 0.45f) / rate, c = MathF.Cos(w), alpha = MathF.Sin(w) / (2 * MathF.Max(0.05f, q));
            float a0 = 1 + alpha;
            var f = new Biquad { a1 = -2 * c / a0, a2 = (1 - alpha) / a0 };
            switch (kind)
            {
                case 0: f.b0 = (1 - c) / 2 / a0; f.b1 = (1 - c) / a0; f.b2 = f.b0; break;
                case 1: f.b0 = (1 + c) / 2 / a0; f.b1 = -(1 + c) / a0; f.b2 = f.b0; break;
                default: f.b0 = alpha / a0; f.b1 = 0; f.b2 = -alpha / a0; break;
            }
            return f;
        }

        /// <summary>Takes over another filter's running state, so a filter retuned mid-sound goes on without a click.</summary>
        public void CopyStateFrom(in Biquad other) => (x1, x2, y1, y2) = (other.x1, other.x2, other.y1, other.y2);

        public float Next(float x)
        {
            float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            (x2, x1, y2, y1) = (x1, x, y1, y);
            return y;
        }
    }

    /// <summary>White noise in -1..1 from a seeded source.</summary>
    public static float Noise(Random r) => r.NextSingle() * 2f - 1f;

    /// <summary>Rises over <paramref name="attack"/> seconds, then falls away exponentially with time constant <paramref name="decay"/>.</summary>
    public static float Hit(float t, float attack, float decay) =>
        t < 0 ? 0 : t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>Smooth rise over <paramref name="attack"/>, hold, smooth fall over the last <paramref name="release"/> of <paramref name="length"/> seconds.</summary>
    public static float Swell(float t, float length, float attack, float release)
    {
        if (t < 0 || t > length) return 0;
        float up = attack > 0 ? MathF.Min(1, t / attack) : 1, down = release > 0 ? MathF.Min(1, (length - t) / release) : 1;
        return SmoothStep(up) * SmoothStep(down);
    }

    static float SmoothStep(float x) => x * x * (3 - 2 * x);

    /// <summary>
    /// The last touches: a gentle saturation that rounds the loudest moments, scaled so the
    /// peak is <paramref name="peak"/>, and a short fade at each end so the clip starts and stops clean.
    /// </summary>
    public static float[] Finish(float[] s, float peak, int rate, float drive = 1f)
    {
        float max = 0;
        for (int i = 0; i < s.Length; i++)
        {
            if (drive > 1f) s[i] = MathF.Tanh(s[i] * drive);
            max = MathF.Max(max, MathF.Abs(s[i]));
        }
        float k = max > 0 ? peak / max : 0;
        int fade = Math.Min(s.Length / 2, rate / 200);
        for (int i = 0; i < s.Length; i++)
        {
            float edge = MathF.Min(1f, MathF.Min(i, s.Length - 1 - i) / (float)Math.Max(1, fade));
            s[i] *= k * edge;
        }
        return s;
    }

    /// <summary>Blends the clip's last <paramref name="overlap"/> seconds into its start, so it loops without a seam (the clip gets that much shorter).</summary>
    public static float[] Seamless(float[] s, float overlap, int rate)
    {
        int n = Math.Min(s.Length / 2, (int)(overlap * rate));
        var o = new float[s.Length - n];
        Array.Copy(s, o, o.Length);
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)n;
            o[i] = s[i] * MathF.Sqrt(k) + s[o.Length + i] * MathF.Sqrt(1 - k);
        }
        return o;
    }

    /// <summary>Samples of <paramref name="seconds"/> at <paramref name="rate"/>, each from <paramref name="wave"/>(t).</summary>
    public static float[] Render(float seconds, int rate, Func<float, float> wave)
    {
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++) s[i] = wave(i / (float)rate);
        return s;
    }

    /// <summary>Adds <paramref name="part"/> into <paramref name="into"/> from <paramref name="at"/> seconds on, times <paramref name="gain"/>.</summary>
    public static void MixIn(float[] into, float[] part, float at, int rate, float gain = 1f)
    {
        int start = (int)(at * rate);
        for (int i = 0; i < part.Length && start + i < into.Length; i++)
            if (start + i >= 0) into[start + i] += part[i] * gain;
    }

    public static AudioClip Clip(string name, float[] samples, int rate) => new(name, samples, rate);
}
