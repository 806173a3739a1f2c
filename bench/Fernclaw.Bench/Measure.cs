using System.Diagnostics;

namespace Fernclaw.Bench;

/// <summary>Small timing helpers shared by the benchmarks; figures are printed as "name: value unit".</summary>
public static class Measure
{
    public static void Print(string name, double value, string unit) =>
        Console.WriteLine(FormattableString.Invariant($"{name}: {value:0.###} {unit}"));

    public static void Goal(string name, double value, double limit, string unit) =>
        Console.WriteLine(FormattableString.Invariant($"{name}: {value:0.###} {unit} (goal <= {limit:0.###}) {(value <= limit ? "ok" : "MISSED")}"));

    /// <summary>Seconds per call of <paramref name="body"/>, median over <paramref name="samples"/> batches.</summary>
    public static double MedianSeconds(Action body, int batch, int samples)
    {
        var times = new double[samples];
        for (int s = 0; s < samples; s++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < batch; i++) body();
            times[s] = (Stopwatch.GetTimestamp() - t0) / (double)Stopwatch.Frequency / batch;
        }
        return Median(times);
    }

    public static double Median(double[] values)
    {
        var v = (double[])values.Clone();
        Array.Sort(v);
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    public static double Percentile(double[] values, double p)
    {
        var v = (double[])values.Clone();
        Array.Sort(v);
        int i = (int)Math.Clamp(Math.Ceiling(p / 100.0 * v.Length) - 1, 0, v.Length - 1);
        return v[i];
    }

    /// <summary>
    /// Calls <paramref name="body"/> until the JIT has compiled nothing for a second (at most 30 s):
    /// the ahead-of-time code of a Release build is compiled again for speed only once it has run
    /// hot for a while, so a steady figure is taken after that, not during it.
    /// </summary>
    public static void SettleJit(Action body)
    {
        var quiet = Stopwatch.StartNew();
        var all = Stopwatch.StartNew();
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        while (quiet.ElapsedMilliseconds < 1000 && all.ElapsedMilliseconds < 30_000)
        {
            body();
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now == compiled) continue;
            compiled = now;
            quiet.Restart();
        }
    }

    /// <summary>Bytes allocated on this thread per call, over many calls after a warm-up.</summary>
    public static double AllocatedPerCall(Action body, int calls)
    {
        for (int i = 0; i < 100; i++) body();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < calls; i++) body();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)calls;
    }
}
