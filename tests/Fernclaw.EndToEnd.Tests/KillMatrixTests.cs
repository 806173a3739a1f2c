using System.Diagnostics;
using Fernclaw.Content;
using Fernclaw.Engine;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Fernclaw.EndToEnd.Tests;

/// <summary>
/// The game killed (SIGKILL) at seeded moments of autoplayed sessions that buy a rifle and win
/// a hunt, with every write of a commit slowed down so that kills land inside transactions.
/// Each chain of runs goes on from what the last kill left, as a player who restarts would, until
/// the first hunt is won and paid; then it starts again from a fresh player.
/// After every kill the settings file must pass SQLite's integrity check, hold no half purchase
/// or payout, and have lost no progress the previous runs had made.
/// </summary>
public class KillMatrixTests(ITestOutputHelper output)
{
    const int Chains = 5, KillsPerChain = 40, StartCoins = 350, StartGolds = 12, Seed = 20261226;

    [SkippableFact]
    public void Two_hundred_kills_leave_a_sound_file_with_no_half_purchase_or_payout_and_no_progress_lost()
    {
        var missing = GameProcess.MissingScenes();
        Skip.If(missing is not null, missing);
        var slowDisk = new Dictionary<string, string?> { ["FERNCLAW_SLOW_DISK_MS"] = "25" };

        // One whole session first: how long a run takes, so the kills fall all over it.
        var reference = GameProcess.DataFolderWith(StartCoins, StartGolds);
        var whole = GameProcess.Run(["--headless", "--autoplay", "--data-dir", reference, "--seed", "7"], TimeSpan.FromMinutes(5), slowDisk);
        Assert.True(whole.ExitCode == 0, $"an unbroken session failed:\n{whole.Tail()}");
        var span = whole.Took;
        output.WriteLine($"an unbroken session takes {span.TotalSeconds:0.0} s");

        var results = new ChainResult[Chains];
        Parallel.For(0, Chains, new ParallelOptions { MaxDegreeOfParallelism = Chains }, c => results[c] = RunChain(c, span, slowDisk));

        foreach (var r in results) output.WriteLine(r.Summary);
        var failures = results.Where(r => r.Failure is not null).Select(r => r.Failure).ToList();
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.Equal(Chains * KillsPerChain, results.Sum(r => r.Kills));
    }

    sealed record ChainResult(int Kills, int Finished, int Bought, int Won, Progress Last, string? Failure)
    {
        public string Summary => $"{Kills} kills, {Finished} sessions finished by themselves; a purchase landed in {Bought} killed runs, a payout in {Won}";
    }

    ChainResult RunChain(int chain, TimeSpan span, Dictionary<string, string?> environment)
    {
        var random = new Random(Seed + chain);
        var dir = GameProcess.DataFolderWith(StartCoins, StartGolds);
        var bought = new HashSet<int>();
        var last = Progress.Read(dir, out _);
        int kills = 0, finished = 0, boughtRuns = 0, wonRuns = 0;
        while (kills < KillsPerChain)
        {
            // A third of the kills at any moment of the session (parallel chains run slower than
            // the lone reference, so the window reaches past its end), the others just after the
            // shop's purchase or the result's payout is decided, where the writes are.
            var (anchor, at) = random.Next(3) switch
            {
                0 => (null, TimeSpan.FromSeconds(0.1 + random.NextDouble() * span.TotalSeconds * 1.5)),
                1 => ("autoplay: step 'gun shop: buy'", TimeSpan.FromMilliseconds(random.Next(0, 250))),
                _ => ("autoplay: step 'result'", TimeSpan.FromMilliseconds(random.Next(0, 200))),
            };
            var (killed, exitCode) = RunAndKill(dir, anchor, at, environment);
            if (killed) kills++;
            else if (exitCode != 0)
                return new(kills, finished, boughtRuns, wonRuns, last, $"chain {chain}: a session from {last} ended by itself with exit code {exitCode}");
            else finished++;

            var now = Progress.Read(dir, out var why);
            if (why is not null) return new(kills, finished, boughtRuns, wonRuns, last, $"chain {chain}, kill {kills} at {at.TotalSeconds:0.00} s: {why}");
            var half = now.HalfWritten(bought);
            if (half is not null) return new(kills, finished, boughtRuns, wonRuns, now, $"chain {chain}, kill {kills} at {at.TotalSeconds:0.00} s: {half}; {now}");
            var back = now.WentBackFrom(last);
            if (back is not null) return new(kills, finished, boughtRuns, wonRuns, now, $"chain {chain}, kill {kills} at {at.TotalSeconds:0.00} s: {back}; was {last}, now {now}");
            if (killed && now.Owned.Length > last.Owned.Length) boughtRuns++;
            if (killed && now.LevelUnlocked > last.LevelUnlocked) wonRuns++;
            last = now;
            if (now.LevelUnlocked > 0)
            {
                // The first hunt is won and paid: start again from a fresh player, so that every
                // stretch of the chain has a purchase and a payout to kill.
                Directory.Delete(dir, recursive: true);
                dir = GameProcess.DataFolderWith(StartCoins, StartGolds);
                bought.Clear();
                last = Progress.Read(dir, out _);
            }
        }
        Directory.Delete(dir, recursive: true);
        return new(kills, finished, boughtRuns, wonRuns, last, null);
    }

    /// <summary>
    /// Starts an autoplayed session and SIGKILLs it <paramref name="after"/> its start, or after
    /// the line <paramref name="anchor"/> appears on its output, unless it ended first.
    /// </summary>
    static (bool Killed, int ExitCode) RunAndKill(string dir, string? anchor, TimeSpan after, Dictionary<string, string?> environment)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Fernclaw.dll"), "--headless", "--autoplay", "--data-dir", dir, "--seed", "7" })
            psi.ArgumentList.Add(a);
        foreach (var (k, v) in environment) psi.Environment[k] = v;
        using var p = new Process { StartInfo = psi };
        using var seen = new ManualResetEventSlim(anchor is null);
        p.OutputDataReceived += (_, e) => { if (anchor is not null && e.Data?.Contains(anchor, StringComparison.Ordinal) == true) seen.Set(); };
        p.ErrorDataReceived += (_, _) => { };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        while (!seen.Wait(10))
            if (p.HasExited) return (false, p.ExitCode);
        if (p.WaitForExit(after)) return (false, p.ExitCode);
        p.Kill(); // SIGKILL: nothing of the game runs after this
        p.WaitForExit();
        return (true, -1);
    }

    /// <summary>What a settings file holds of the player's progress.</summary>
    sealed record Progress(int Coins, int Golds, int LevelUnlocked, float LevelProgress, int LevelNo, int[] Owned)
    {
        public override string ToString() =>
            $"coins {Coins}, gold {Golds}, LEVELUNLOCKED {LevelUnlocked}, LevelProgress {LevelProgress}, LevelNo {LevelNo}, guns owned {string.Join(" ", Owned)}";

        /// <summary>Reads the file as the next run would (it recovers the write-ahead log), after SQLite's integrity check.</summary>
        public static Progress Read(string dir, out string? problem)
        {
            problem = null;
            var path = Path.Combine(dir, SqliteSettingsBackend.FileName);
            using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
            {
                c.Open();
                using var cmd = c.CreateCommand();
                cmd.CommandText = "PRAGMA integrity_check";
                var check = (string)cmd.ExecuteScalar()!;
                if (check != "ok") problem = $"integrity check: {check}";
            }
            var v = SqliteSettingsBackend.ReadFile(path);
            if (v is null)
            {
                problem ??= "the settings file cannot be read";
                return new(0, 0, 0, 0, 0, []);
            }
            int I(string k) => v.TryGetValue(k, out var x) && x.Type == StoredValueType.Int ? x.AsInt : 0;
            float F(string k) => v.TryGetValue(k, out var x) && x.Type == StoredValueType.Float ? x.AsFloat : 0;
            var owned = Enumerable.Range(1, Catalogues.Guns.Count - 1).Where(n => I("UNLOCK" + n) == 1).ToArray();
            return new(I("coins"), I("golds"), I("LEVELUNLOCKED"), F("LevelProgress"), I("LevelNo"), owned);
        }

        /// <summary>
        /// What is half written, or null. The payout's keys must agree with each other (level,
        /// level bar and granted guns follow the stages won), and the balances must be exactly
        /// what the start, the owned guns' prices, the level bonuses and the won stages' rewards
        /// make of them, give or take head and neck shots (5 or 10 coins each, never negative).
        /// </summary>
        public string? HalfWritten(HashSet<int> bought)
        {
            int k = LevelUnlocked;
            float track = k switch { 0 => 0, 1 => 1, 2 => 2, _ => k % 3 + 1 };
            if (LevelNo != k / 3) return $"{k} stages won but LevelNo is {LevelNo}";
            if (LevelProgress != track) return $"{k} stages won but LevelProgress is {LevelProgress}, not {track}";
            for (int l = 1; l <= LevelNo; l++)
                if (!Owned.Contains(l)) return $"level {l} was reached but its gun {l} is not owned";

            // Guns above the level can only have been bought; those at or below it may have been granted instead.
            foreach (var n in Owned.Where(n => n > LevelNo)) bought.Add(n);
            var open = Owned.Where(n => n <= LevelNo && !bought.Contains(n)).ToArray();
            int bonusCoins = 0, bonusGold = 0;
            for (int l = 1; l <= LevelNo; l++) (bonusCoins, bonusGold) = (bonusCoins + 30 * l, bonusGold + 3 * l);
            int rewards = Enumerable.Range(0, k).Sum(s => Catalogues.Stages[s].LevelReward_coins);
            for (int mask = 0; mask < 1 << open.Length; mask++)
            {
                var paidFor = bought.Concat(open.Where((_, i) => (mask & (1 << i)) != 0)).ToList();
                int gold = StartGolds - paidFor.Sum(n => Catalogues.Guns[n].GoldPrice) + bonusGold;
                int shots = Coins - (StartCoins - paidFor.Sum(n => Catalogues.Guns[n].CoinPrice) + bonusCoins + rewards);
                if (gold == Golds && shots >= 0 && shots % 5 == 0) return null;
            }
            return $"the balances do not add up: owned guns {string.Join(" ", Owned)} (bought for certain: {string.Join(" ", bought)}), {k} stages won";
        }

        public string? WentBackFrom(Progress before)
        {
            if (LevelUnlocked < before.LevelUnlocked) return "stages won went back";
            var lost = before.Owned.Except(Owned).ToList();
            return lost.Count > 0 ? $"guns {string.Join(" ", lost)} are no longer owned" : null;
        }
    }
}
