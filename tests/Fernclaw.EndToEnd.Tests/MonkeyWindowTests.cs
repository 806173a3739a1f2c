using System.Diagnostics;
using System.Globalization;

namespace Fernclaw.EndToEnd.Tests;

/// <summary>
/// Seeded random real input in the game's window (clicks, right clicks, drags, the wheel and the
/// game's keys, sent to an X server of its own through xdotool) for forty seconds: the game must
/// not crash, log no error, and end cleanly when asked to (as the desktop asks it on logging out),
/// leaving an intact settings file closed as the game closes it.
/// </summary>
public class MonkeyWindowTests
{
    static readonly string[] keys = ["Return", "Escape", "p", "Tab", "r", "i", "space", "a", "d", "w", "s", "g", "v", "Left", "Right", "Up", "Down", "F12"];

    /// <summary>Error lines the game writes on purpose: a mediation start-up that failed reports it so.</summary>
    static readonly string[] expectedErrors = ["isInitOnError "];

    [SkippableTheory]
    [InlineData(20251226)]
    public void Random_real_input_in_the_window_crashes_nothing_logs_no_error_and_the_game_ends_cleanly_when_asked(int seed)
    {
        var xdotool = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "xdotool")).FirstOrDefault(File.Exists);
        Skip.If(xdotool is null, "window monkey skipped: xdotool is not installed (apt-get install xdotool)");
        using var display = new VirtualDisplay(own: true);
        Skip.If(display.Missing is not null, $"window monkey skipped: {display.Missing}");
        // A returning player with money, so the shop's buttons buy.
        var dir = GameProcess.DataFolderWith(coins: 5000, golds: 200);
        try
        {
            using var game = GameProcess.Start(["--data-dir", dir, "--seed", seed.ToString(CultureInfo.InvariantCulture)],
                new Dictionary<string, string?> { ["DISPLAY"] = display.Display });
            bool X(params string[] args)
            {
                var psi = new ProcessStartInfo(xdotool!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
                psi.Environment["DISPLAY"] = display.Display;
                foreach (var a in args) psi.ArgumentList.Add(a);
                using var p = Process.Start(psi)!;
                p.StandardOutput.ReadToEnd();
                p.WaitForExit();
                return p.ExitCode == 0;
            }
            var started = Stopwatch.StartNew();
            while (!X("search", "--name", "Fernclaw") && !game.HasExited && started.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(250);
            if (game.HasExited) Assert.Fail($"the game ended before its window opened ({game.ExitCode}):\n{game.Result(game.ExitCode).Tail()}");
            Thread.Sleep(3000); // the start-up screen goes on to the menu

            var rnd = new Random(seed);
            string I(int v) => v.ToString(CultureInfo.InvariantCulture);
            int actions = 0;
            var walk = Stopwatch.StartNew();
            while (walk.Elapsed < TimeSpan.FromSeconds(40) && !game.HasExited)
            {
                int x = rnd.Next(1280), y = rnd.Next(720);
                switch (rnd.Next(12))
                {
                    case < 6: X("mousemove", I(x), I(y), "click", "1"); break;
                    case 6: X("mousemove", I(x), I(y), "mousedown", "1", "mousemove", I(Math.Clamp(x + rnd.Next(-300, 300), 0, 1279)), I(Math.Clamp(y + rnd.Next(-200, 200), 0, 719)), "mouseup", "1"); break;
                    case 7: X("key", keys[rnd.Next(keys.Length)]); break;
                    case 8: X("mousemove", I(x), I(y), "click", rnd.Next(2) == 0 ? "4" : "5"); break;
                    case 9: X("mousemove", I(x), I(y), "click", "3"); break;
                    default: Thread.Sleep(rnd.Next(500)); break;
                }
                actions++;
            }
            // The QUIT button may have been pressed: that ends the game with 0 as well.
            if (!game.HasExited)
            {
                // Still answering its keys and drawing: F12 saves a picture of the window.
                var shots = Path.Combine(dir, "screenshots");
                int before = Directory.Exists(shots) ? Directory.GetFiles(shots).Length : 0;
                X("key", "F12");
                var asked = Stopwatch.StartNew();
                while ((Directory.Exists(shots) ? Directory.GetFiles(shots).Length : 0) == before && asked.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(100);
                Assert.True(Directory.GetFiles(shots).Length > before, $"after {actions} random actions F12 saved no picture: the window no longer answers");
                using var term = Process.Start(new ProcessStartInfo("kill", ["-TERM", I(game.Id)]) { UseShellExecute = false })!;
                term.WaitForExit();
            }
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not end within 30 s of being asked to");
            var run = game.Result(game.ExitCode);
            Assert.True(run.ExitCode == 0, $"after {actions} random actions the game exited with {run.ExitCode}:\n{run.Tail()}");

            var log = File.ReadAllLines(Path.Combine(dir, "fernclaw.log"));
            var bad = log.Where(l => l.Contains("Exception", StringComparison.Ordinal)
                || l.Contains(" error: ", StringComparison.Ordinal) && !expectedErrors.Any(e => l.Contains(" error: " + e, StringComparison.Ordinal))).ToList();
            Assert.True(bad.Count == 0, $"after {actions} random actions the log has errors:\n{string.Join("\n", bad.Take(5))}");
            // Closed as the game closes it: every change written, the file back in its rollback journal.
            Assert.False(File.Exists(Path.Combine(dir, "settings.db-wal")), "the settings file was left with its write-ahead log");
            using var store = GameProcess.OpenStore(dir);
            Assert.True(store.GetInt("coins") >= 0 && store.GetInt("golds") >= 0, $"the wallet went negative: {store.GetInt("coins")} coins, {store.GetInt("golds")} gold");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
