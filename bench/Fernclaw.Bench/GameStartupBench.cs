using System.Diagnostics;

namespace Fernclaw.Bench;

/// <summary>
/// Process start to the first picture in the window (the game's loading screen) against the
/// bare raylib program's first frame, each started anew in turns; part of <c>-- game</c>, and
/// alone as <c>-- gamestartup</c>. The window needs a display (an Xvfb is started when there is
/// none and it is installed).
/// </summary>
public static class GameStartupBench
{
    // Each round starts the bare program, the game in the window and the game headless; the
    // median of this many rounds rides out the odd slow start on a shared machine.
    const int Rounds = 9;

    public static void Run()
    {
        using var display = VirtualDisplay.EnsureDisplay();
        if (display.Failure is { } noDisplay)
        {
            Console.WriteLine($"game.startup.skipped: {noDisplay}");
            return;
        }
        // Alternate the two programs so drift of the machine hits both alike; each opens the
        // window, draws one frame and exits. Timed to the moment the first picture is on screen
        // (each says so: the bare program on its output, the game in its start-up times), and to
        // the exit after one frame of the game's world.
        var game = new List<double>();
        var gameExit = new List<double>();
        var bare = new List<double>();
        var headless = new List<double>();
        for (int i = 0; i < Rounds; i++)
        {
            bare.Add(Run(GameBench.Sibling("Fernclaw.BareWindow.dll"), [], "bare window: first frame drawn").FirstFrame);
            var data = GameBench.TempFolder();
            var (first, exit) = Run(GameBench.Sibling("Fernclaw.dll"), ["--frames", "1", "--data-dir", data, "--seed", "1"], "startup.first_present");
            game.Add(first);
            gameExit.Add(exit);
            headless.Add(Run(GameBench.Sibling("Fernclaw.dll"), ["--headless", "--frames", "1", "--data-dir", data, "--seed", "1"], null).Exit);
            Directory.Delete(data, recursive: true);
        }
        double g = Measure.Median([.. game]), b = Measure.Median([.. bare]);
        Measure.Print("game.startup.first_frame", g, "s (process start to the first picture in the window: the loading screen)");
        Measure.Print("game.startup.first_world_frame_exit", Measure.Median([.. gameExit]), "s (process start to exit after one frame of the game's world)");
        Measure.Print("game.startup.bare_raylib_first_frame", b, "s");
        Measure.Print("game.startup.headless_first_frame", Measure.Median([.. headless]), "s (to exit after one frame without the window)");
        Measure.Goal("game.startup.ratio_to_bare_raylib", g / b, 1.5, "x");
    }

    /// <summary>
    /// Runs the program to its exit: seconds from its start to the first line of its output or
    /// error stream that starts with <paramref name="marker"/> (when given), and to its exit.
    /// </summary>
    static (double FirstFrame, double Exit) Run(string dll, string[] args, string? marker)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["FERNCLAW_STARTUP_TIMES"] = "1";
        long seen = 0;
        void Look(string? line)
        {
            if (marker is not null && line?.StartsWith(marker, StringComparison.Ordinal) == true)
                Interlocked.CompareExchange(ref seen, Stopwatch.GetTimestamp(), 0);
        }
        var t0 = Stopwatch.GetTimestamp();
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) => Look(e.Data);
        p.ErrorDataReceived += (_, e) => Look(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.WaitForExit();
        double exit = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(dll)} {string.Join(' ', args)} exited with {p.ExitCode}");
        long at = Interlocked.Read(ref seen);
        if (marker is not null && at == 0) throw new InvalidOperationException($"{Path.GetFileName(dll)} {string.Join(' ', args)} never said \"{marker}\"");
        return (at == 0 ? 0 : (at - t0) / (double)Stopwatch.Frequency, exit);
    }
}
