/*
 * Runs the real game on a virtual display with a preload library, compiled on the spot from a C
 * fixture, and checks that it still opens a window. A missing display, or a library that cannot be
 * built, skips the test with the reason. The library and the game's data share one temporary
 * folder, deleted at the end.
 */
using System.Diagnostics;

namespace Fernclaw.EndToEnd.Tests;

/// <summary>How the game opens its window on an X server that is not always ready for it.</summary>
public class WindowStartTests
{
    // Builds the preload library from its C source with gcc; null (with why) when there is no gcc.
    static string? BuildPreload(string source, string dir, out string why)
    {
        why = "";
        var gcc = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "gcc")).FirstOrDefault(File.Exists);
        if (gcc is null)
        {
            why = "gcc is not installed, so the preload library cannot be built";
            return null;
        }
        var lib = Path.Combine(dir, Path.ChangeExtension(Path.GetFileName(source), ".so"));
        var psi = new ProcessStartInfo(gcc) { RedirectStandardError = true, UseShellExecute = false };
        // The library flag comes after the source because the linker resolves symbols in argument
        // order.
        foreach (var a in new[] { "-shared", "-fPIC", "-O2", "-o", lib, source, "-ldl" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Read to the end before waiting: gcc would block on a full error pipe and never exit.
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode == 0) return lib;
        why = $"gcc could not build {source}: {errors}";
        return null;
    }

    [SkippableFact]
    public void The_window_opens_on_a_server_that_resets_when_the_display_check_leaves_it()
    {
        using var display = new VirtualDisplay();
        Skip.If(display.Missing is not null, $"window run skipped: {display.Missing}");
        var dir = Path.Combine(Path.GetTempPath(), "fernclaw-e2e-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            var preload = BuildPreload(Path.Combine(AppContext.BaseDirectory, "Fixtures", "resetting-x-server.c"), dir, out var why);
            // Skipping throws, so it sits inside the try and the folder is still deleted.
            Skip.If(preload is null, why);
            var run = GameProcess.Run(["--frames", "5", "--data-dir", Path.Combine(dir, "data")], TimeSpan.FromMinutes(2),
                new Dictionary<string, string?> { ["DISPLAY"] = display.Display, ["LD_PRELOAD"] = preload });
            Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}:\n{run.Tail()}");
            // Exit code 0 alone would not tell a window from a headless run, so the output is
            // searched too.
            Assert.DoesNotContain("running headless", run.Output + run.Errors);
            Assert.DoesNotContain("Failed to open display", run.Output + run.Errors);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
