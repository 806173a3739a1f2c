using System.Diagnostics;
using System.Globalization;
using System.Text;
using Fernclaw.Engine;

namespace Fernclaw.EndToEnd.Tests;

/// <summary>The built game started as a child process, as a player starts it.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors, TimeSpan Took)
    {
        /// <summary>The last lines of both streams, for failure messages.</summary>
        public string Tail(int lines = 40)
        {
            var all = (Output + "\n" + Errors).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            return string.Join("\n", all.TakeLast(lines));
        }
    }

    static string GameDll => Path.Combine(AppContext.BaseDirectory, "Fernclaw.dll");

    public static Result Run(IEnumerable<string> args, TimeSpan timeout, IDictionary<string, string?>? environment = null)
    {
        using var game = Start(args, environment);
        if (!game.WaitForExit(timeout))
        {
            game.Kill();
            return game.Result(-1, $"\n(the game was stopped after {timeout.TotalMinutes:0} minutes)");
        }
        return game.Result(game.ExitCode);
    }

    /// <summary>Starts the game and returns at once; the caller drives it and waits for its end.</summary>
    public static Running Start(IEnumerable<string> args, IDictionary<string, string?>? environment = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (k, v) in environment) psi.Environment[k] = v;
        return new Running(psi);
    }

    /// <summary>A started game: its streams are collected as it runs.</summary>
    public sealed class Running : IDisposable
    {
        readonly Process p;
        readonly StringBuilder output = new(), errors = new();
        readonly Stopwatch watch = Stopwatch.StartNew();

        internal Running(ProcessStartInfo psi)
        {
            p = new Process { StartInfo = psi };
            p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
            p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
            p.Start();
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
        }

        public int Id => p.Id;
        public bool HasExited => p.HasExited;
        public int ExitCode => p.ExitCode;

        public bool WaitForExit(TimeSpan timeout)
        {
            if (!p.WaitForExit(timeout)) return false;
            p.WaitForExit(); // the streams are read to their end
            return true;
        }

        public void Kill()
        {
            if (p.HasExited) return;
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }

        /// <summary>What the run wrote so far, with <paramref name="exitCode"/>.</summary>
        public Result Result(int exitCode, string note = "")
        {
            lock (output) lock (errors) return new Result(exitCode, output.ToString(), errors + note, watch.Elapsed);
        }

        public void Dispose()
        {
            Kill();
            p.Dispose();
        }
    }

    /// <summary>Why the game cannot be played from the menu yet, or null when its scenes are all there.</summary>
    public static string? MissingScenes()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        Fernclaw.Content.GameContent.Register(world);
        string[] needed = ["MainMenu", "Desert", "Autumn", "Forest", "Island"];
        var missing = needed.Where(n => !world.Scenes.IsRegistered(n)).ToList();
        return missing.Count == 0 ? null : $"the game has no scene {string.Join(", ", missing)} yet, so there is no hunt to play";
    }

    /// <summary>A fresh data folder with a returning player's wallet and no daily gift waiting.</summary>
    public static string DataFolderWith(int coins, int golds)
    {
        var dir = Path.Combine(Path.GetTempPath(), "fernclaw-e2e-" + Guid.NewGuid().ToString("N")[..8]);
        var log = new EngineLog();
        using var s = StoredSettings.Open(dir, log);
        s.SetInt("coins", coins);
        s.SetInt("golds", golds);
        s.SetString("LastRewarded", DateTime.Now.Ticks.ToString(CultureInfo.InvariantCulture));
        return dir;
    }

    /// <summary>A data folder of a player well on the way: <paramref name="won"/> stages won, the level and guns they earned.</summary>
    public static string DataFolderAfter(int won, int coins, int golds)
    {
        var dir = DataFolderWith(coins, golds);
        using var s = StoredSettings.Open(dir, new EngineLog());
        int level = won / 3;
        s.SetInt("LEVELUNLOCKED", won);
        s.SetInt("LevelNo", level);
        s.SetFloat("LevelProgress", level == 0 ? won : won % 3 + 1);
        s.SetInt("UNLOCK0", 1);
        for (int l = 1; l <= level; l++) s.SetInt("UNLOCK" + l.ToString(CultureInfo.InvariantCulture), 1);
        s.SetInt("SELECTEDGUN", level);
        return dir;
    }

    public static StoredSettings OpenStore(string dir) => StoredSettings.Open(dir, new EngineLog());
}

/// <summary>A display for the window runs: the one in DISPLAY, or an Xvfb of our own when one is installed.</summary>
public sealed class VirtualDisplay : IDisposable
{
    Process? xvfb;

    public string? Display { get; private set; }

    /// <summary>Why there is no display, or null.</summary>
    public string? Missing { get; private set; }

    /// <param name="own">Always start an Xvfb of its own (a run that sends input to the whole display must not reach other tests' windows).</param>
    public VirtualDisplay(bool own = false)
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!own && !string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);
        if (path is null)
        {
            Missing = own ? "Xvfb is not installed (apt-get install xvfb)" : "no display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb)";
            return;
        }
        // Xvfb picks a free display number and writes it to the descriptor it is given; here, stdout.
        var psi = new ProcessStartInfo(path) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        xvfb = Process.Start(psi)!;
        var line = xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Missing = "Xvfb did not start";
            Dispose();
            return;
        }
        Display = ":" + line.Result.Trim();
    }

    public void Dispose()
    {
        if (xvfb is null) return;
        try
        {
            if (!xvfb.HasExited) xvfb.Kill();
            xvfb.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        xvfb.Dispose();
        xvfb = null;
    }
}
