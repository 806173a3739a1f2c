using System.Diagnostics;
using System.Globalization;

namespace Fernclaw.Bench;

/// <summary>
/// The bare raylib program (bench/Fernclaw.BareWindow) kept open in a window of its own beside
/// the game's, drawing its empty frame (a clear, one label, present; raylib's default window
/// flags) in blocks on request, so the benchmark can alternate it with the game's frames.
/// </summary>
sealed class BareFrames : IDisposable
{
    readonly Process process;

    BareFrames(Process process) => this.process = process;

    public static BareFrames Start()
    {
        var p = Process.Start(Child.StartInfo("Fernclaw.BareWindow.dll", "--serve"))!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var bare = new BareFrames(p);
        if (p.StandardOutput.ReadLine() != "ready")
        {
            bare.Dispose();
            throw new InvalidOperationException("the bare raylib window did not open");
        }
        bare.Frames(30); // its JIT and the driver's first frames
        return bare;
    }

    /// <summary>Draws <paramref name="count"/> empty frames and returns their times in milliseconds.</summary>
    public double[] Frames(int count)
    {
        process.StandardInput.WriteLine(count.ToString(CultureInfo.InvariantCulture));
        var line = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the bare raylib window closed");
        if (line.StartsWith("error", StringComparison.Ordinal)) throw new InvalidOperationException($"bare raylib window: {line}");
        return Array.ConvertAll(line.Split(' '), s => double.Parse(s, CultureInfo.InvariantCulture));
    }

    public void Dispose() => Child.Stop(process, "quit");
}

/// <summary>
/// A steady parallel load of busy threads in a process of its own (the bare program's spin
/// mode), so frame-time spread is measured under the same load from run to run.
/// </summary>
sealed class ParallelLoad : IDisposable
{
    readonly Process process;

    public int Threads { get; }

    ParallelLoad(Process process, int threads)
    {
        this.process = process;
        Threads = threads;
    }

    /// <summary>Half the machine's cores, at least one.</summary>
    public static ParallelLoad HalfTheCores()
    {
        int n = Math.Max(1, Environment.ProcessorCount / 2);
        var p = Process.Start(Child.StartInfo("Fernclaw.BareWindow.dll", "--spin", n.ToString(CultureInfo.InvariantCulture)))!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        if (p.StandardOutput.ReadLine() != "spinning")
        {
            Child.Stop(p, null);
            throw new InvalidOperationException("the parallel load did not start");
        }
        Thread.Sleep(500); // the threads are up and scheduled before frames are timed
        return new ParallelLoad(p, n);
    }

    public void Dispose() => Child.Stop(process, null);
}

static class Child
{
    public static ProcessStartInfo StartInfo(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>Asks the child to end (a last line, then the end of its input) and kills it if it does not within 5 s.</summary>
    public static void Stop(Process p, string? lastLine)
    {
        try
        {
            if (!p.HasExited)
            {
                if (lastLine is not null) p.StandardInput.WriteLine(lastLine);
                p.StandardInput.Close();
                if (!p.WaitForExit(5000)) p.Kill(entireProcessTree: true);
            }
        }
        catch (IOException)
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        p.Dispose();
    }
}
