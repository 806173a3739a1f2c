using Fernclaw.Engine;

namespace Fernclaw.EndToEnd.Tests;

/// <summary>Measurements on a stereo recording at <see cref="Rate"/> samples per second.</summary>
public static class SoundAnalysis
{
    public const int Rate = Fernclaw.Tests.Shared.NullSink.Rate;

    public static double Db(double amplitude) => 20 * Math.Log10(Math.Max(amplitude, 1e-12));

    /// <summary>The loudest sample of either channel, dB below full scale.</summary>
    public static double PeakDbfs(float[] left, float[] right)
    {
        float peak = 0;
        for (int i = 0; i < left.Length; i++) peak = MathF.Max(peak, MathF.Max(MathF.Abs(left[i]), MathF.Abs(right[i])));
        return Db(peak);
    }

    /// <summary>The root-mean-square level of both channels over [from, from + length), dB.</summary>
    public static double RmsDb(float[] left, float[] right, int from, int length)
    {
        from = Math.Clamp(from, 0, left.Length);
        length = Math.Clamp(length, 0, left.Length - from);
        double e = 0;
        for (int i = from; i < from + length; i++) e += (left[i] * left[i] + right[i] * right[i]) / 2;
        return 10 * Math.Log10(e / Math.Max(1, length) + 1e-24);
    }

    /// <summary>
    /// Integrated loudness (ITU-R BS.1770: K-weighting, 400 ms blocks every 100 ms, the absolute
    /// gate at -70 and the relative gate 10 LU under the ungated level), in LUFS.
    /// </summary>
    public static double IntegratedLoudness(float[] left, float[] right)
    {
        var l = KWeighted(left);
        var r = KWeighted(right);
        int block = Rate * 4 / 10, hop = Rate / 10;
        var powers = new List<double>();
        for (int start = 0; start + block <= l.Length; start += hop)
        {
            double e = 0;
            for (int i = start; i < start + block; i++) e += l[i] * l[i] + r[i] * r[i];
            powers.Add(e / block);
        }
        static double Lufs(double power) => -0.691 + 10 * Math.Log10(power + 1e-24);
        var loudEnough = powers.Where(p => Lufs(p) > -70).ToList();
        if (loudEnough.Count == 0) return double.NegativeInfinity;
        double relative = Lufs(loudEnough.Average()) - 10;
        var gated = loudEnough.Where(p => Lufs(p) > relative).ToList();
        return Lufs(gated.Average());
    }

    // The two filters of the K-weighting at the recording's rate: a high shelf of +4 dB above
    // about 1.7 kHz (the head) and a high pass at 38 Hz.
    static double[] KWeighted(float[] x)
    {
        var shelf = HighShelf(1681.974450955533, 3.999843853973347, 0.7071752369554196);
        var pass = HighPass(38.13547087602444, 0.5003270373238773);
        var y = new double[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = x[i];
        Filter(y, shelf);
        Filter(y, pass);
        return y;
    }

    static (double B0, double B1, double B2, double A1, double A2) HighShelf(double fc, double gainDb, double q)
    {
        double a = Math.Pow(10, gainDb / 40), w = 2 * Math.PI * fc / Rate, alpha = Math.Sin(w) / (2 * q), c = Math.Cos(w), sa = 2 * Math.Sqrt(a) * alpha;
        double a0 = (a + 1) - (a - 1) * c + sa;
        return (a * ((a + 1) + (a - 1) * c + sa) / a0, -2 * a * ((a - 1) + (a + 1) * c) / a0, a * ((a + 1) + (a - 1) * c - sa) / a0,
            2 * ((a - 1) - (a + 1) * c) / a0, ((a + 1) - (a - 1) * c - sa) / a0);
    }

    static (double B0, double B1, double B2, double A1, double A2) HighPass(double fc, double q)
    {
        double w = 2 * Math.PI * fc / Rate, alpha = Math.Sin(w) / (2 * q), c = Math.Cos(w), a0 = 1 + alpha;
        return ((1 + c) / 2 / a0, -(1 + c) / a0, (1 + c) / 2 / a0, -2 * c / a0, (1 - alpha) / a0);
    }

    static void Filter(double[] y, (double B0, double B1, double B2, double A1, double A2) f)
    {
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < y.Length; i++)
        {
            double x0 = y[i];
            double o = f.B0 * x0 + f.B1 * x1 + f.B2 * x2 - f.A1 * y1 - f.A2 * y2;
            (x2, x1, y2, y1) = (x1, x0, y1, o);
            y[i] = o;
        }
    }

    /// <summary>The clip as the device plays it at <paramref name="pitch"/>, at the recording's rate (linear interpolation, as the device resamples).</summary>
    public static float[] AsPlayed(AudioClip clip, float pitch, float seconds = float.MaxValue)
    {
        double step = clip.Frequency * (double)pitch / Rate;
        int n = (int)Math.Min((clip.Samples.Length - 1) / step, seconds * Rate);
        var o = new float[Math.Max(0, n)];
        for (int i = 0; i < o.Length; i++)
        {
            double p = i * step;
            int k = (int)p;
            float f = (float)(p - k);
            o[i] = clip.Samples[k] * (1 - f) + clip.Samples[k + 1] * f;
        }
        return o;
    }

    /// <summary>Where in [from, to) the template fits the signal best: the start index, the normalised correlation there (1 is a perfect fit), and the template's gain there.</summary>
    public static (int At, double Match, double Gain) Find(float[] signal, float[] template, int from, int to)
    {
        from = Math.Max(0, from);
        to = Math.Min(to, signal.Length - template.Length);
        double tt = 0;
        foreach (var v in template) tt += v * v;
        var best = (At: -1, Match: 0.0, Gain: 0.0);
        if (tt <= 0 || to <= from) return best;
        // A running sum of the signal's energy under the template, so each lag costs one dot product.
        double ss = 0;
        for (int i = from; i < from + template.Length; i++) ss += signal[i] * signal[i];
        for (int lag = from; lag < to; lag++)
        {
            var window = new ReadOnlySpan<float>(signal, lag, template.Length);
            double st = Dot(window, template);
            double match = ss > 0 ? st / Math.Sqrt(ss * tt) : 0;
            if (match > best.Match) best = (lag, match, st / tt);
            ss += signal[lag + template.Length] * signal[lag + template.Length] - signal[lag] * signal[lag];
        }
        return best;
    }

    static double Dot(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        var va = System.Runtime.InteropServices.MemoryMarshal.Cast<float, System.Numerics.Vector<float>>(a);
        var vb = System.Runtime.InteropServices.MemoryMarshal.Cast<float, System.Numerics.Vector<float>>(b);
        var acc = System.Numerics.Vector<float>.Zero;
        for (int i = 0; i < va.Length; i++) acc += va[i] * vb[i];
        double sum = System.Numerics.Vector.Sum(acc);
        for (int i = va.Length * System.Numerics.Vector<float>.Count; i < a.Length; i++) sum += a[i] * b[i];
        return sum;
    }
}

/// <summary>Takes known sounds back out of a recording, so quieter ones under them can be found.</summary>
public static class Unmix
{
    /// <summary>
    /// Subtracts a looping bed (the music) from <paramref name="signal"/> over [from, to): where
    /// in the loop that stretch lies is searched within <paramref name="search"/> samples of
    /// <paramref name="loopAt"/> (the loop's position at <paramref name="from"/>) and its level
    /// fitted, both on [from, fitTo), which must hold nothing else of note.
    /// </summary>
    public static void Bed(float[] signal, float[] loop, int loopAt, int from, int fitTo, int to, int search)
    {
        from = Math.Max(0, from);
        to = Math.Min(to, signal.Length);
        if (fitTo - from < 64 || to <= from) return;
        int n = loop.Length;
        var fit = new ReadOnlySpan<float>(signal, from, fitTo - from);
        double best = double.NegativeInfinity;
        int bestLag = 0;
        var piece = new float[fit.Length];
        for (int lag = -search; lag <= search; lag += 4) // a coarse pass, then the samples around the best
        {
            double c = Score(fit, loop, loopAt + lag, piece);
            if (c > best) (best, bestLag) = (c, lag);
        }
        int coarse = bestLag;
        for (int lag = coarse - 4; lag <= coarse + 4; lag++)
        {
            double c = Score(fit, loop, loopAt + lag, piece);
            if (c > best) (best, bestLag) = (c, lag);
        }
        Take(loop, loopAt + bestLag, piece);
        double st = 0, tt = 0;
        for (int i = 0; i < fit.Length; i++) { st += fit[i] * piece[i]; tt += piece[i] * piece[i]; }
        if (tt <= 0 || st <= 0) return;
        float gain = (float)(st / tt);
        for (int i = from; i < to; i++) signal[i] -= gain * loop[(((loopAt + bestLag + i - from) % n) + n) % n];
    }

    static void Take(float[] loop, int at, float[] into)
    {
        int n = loop.Length;
        for (int i = 0; i < into.Length; i++) into[i] = loop[(((at + i) % n) + n) % n];
    }

    static double Score(ReadOnlySpan<float> fit, float[] loop, int at, float[] piece)
    {
        Take(loop, at, piece);
        double st = 0, tt = 0;
        for (int i = 0; i < fit.Length; i++) { st += fit[i] * piece[i]; tt += piece[i] * piece[i]; }
        return tt > 0 ? st / Math.Sqrt(tt) : 0;
    }

    /// <summary>Subtracts <paramref name="template"/> × <paramref name="gain"/> from <paramref name="signal"/> starting at <paramref name="at"/>.</summary>
    public static void Sound(float[] signal, float[] template, int at, double gain)
    {
        for (int i = 0; i < template.Length && at + i < signal.Length; i++)
            if (at + i >= 0) signal[at + i] -= (float)(gain * template[i]);
    }
}
