using System.Diagnostics;
using System.Globalization;
using Fernclaw.Engine;

namespace Fernclaw.Bench;

/// <summary>
/// Stored settings: what a set costs the frame (it only queues the change for the writer), how
/// fast the writer lands changes on the settings file, what a payout costs the frame while
/// another program holds the file's write lock (goal: no more than a set on a free file, and
/// it lands once the lock goes), what a read from the in-memory copy costs, and how long
/// opening takes.
/// </summary>
public static class StoreBench
{
    public static void Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "fernclaw-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new EngineLog();
            log.AddSink(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });

            var openWatch = Stopwatch.StartNew();
            using (var settings = StoredSettings.Open(folder, log))
            {
                openWatch.Stop();
                Print("store.open_new_ms", openWatch.Elapsed.TotalMilliseconds);
                if (settings.Backend is not SqliteSettingsBackend) throw new InvalidOperationException("no settings file");

                // Writes: a changing coin balance, as the wallet does while it counts.
                const int writes = 2000;
                var times = new double[writes];
                for (var i = 0; i < 50; i++) settings.SetInt("coins", -i - 1); // warm-up
                for (var i = 0; i < writes; i++)
                {
                    var t = Stopwatch.GetTimestamp();
                    settings.SetInt("coins", i);
                    times[i] = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
                }
                Array.Sort(times);
                Print("store.write.median_us", times[writes / 2]);
                Print("store.write.p99_us", times[writes * 99 / 100]);
                var landWatch = Stopwatch.StartNew();
                if (!settings.WaitForWrites(TimeSpan.FromSeconds(60))) throw new InvalidOperationException("the writes did not land");
                Print("store.write.landed_after_ms", landWatch.Elapsed.TotalMilliseconds);

                HeldLock(settings, Path.Combine(folder, SqliteSettingsBackend.FileName));

                var stringTimes = new double[500];
                for (var i = 0; i < stringTimes.Length; i++)
                {
                    var t = Stopwatch.GetTimestamp();
                    settings.SetString("LastRewarded", (638712345678901234L + i).ToString(CultureInfo.InvariantCulture));
                    stringTimes[i] = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
                }
                Array.Sort(stringTimes);
                Print("store.write_string.median_us", stringTimes[stringTimes.Length / 2]);

                // An unchanged value set every frame (the carousel page) never reaches the file.
                const int sameWrites = 1_000_000;
                settings.SetInt("START", 2);
                var sameWatch = Stopwatch.StartNew();
                for (var i = 0; i < sameWrites; i++) settings.SetInt("START", 2);
                Print("store.write.unchanged_ns", sameWatch.Elapsed.TotalNanoseconds / sameWrites);

                // Cached reads, with a few dozen keys in the store as in a played-through game.
                for (var i = 0; i < 50; i++) settings.SetInt("UNLOCK" + i, 1);
                const int reads = 10_000_000;
                long sum = 0;
                for (var i = 0; i < 100_000; i++) sum += settings.GetInt("coins");
                var readWatch = Stopwatch.StartNew();
                for (var i = 0; i < reads; i++) sum += settings.GetInt("coins");
                readWatch.Stop();
                Print("store.read.cached_ns", readWatch.Elapsed.TotalNanoseconds / reads);
                GC.KeepAlive(sum);
            }

            var reopenWatch = Stopwatch.StartNew();
            // The held-lock payouts came last; the coin balance is the one they left.
            using (var again = StoredSettings.Open(folder, log))
            {
                reopenWatch.Stop();
                if (again.GetInt("LEVELUNLOCKED") != 1059) throw new InvalidOperationException("the last write was not kept");
            }
            Print("store.open_existing_ms", reopenWatch.Elapsed.TotalMilliseconds);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>A payout (seven keys in one transaction) each frame for a second while another connection holds the write lock.</summary>
    static void HeldLock(StoredSettings settings, string file)
    {
        var free = Payouts(settings, 0);
        Print("store.free_file.payout_median_us", free[free.Length / 2]);
        using var holder = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False");
        holder.Open();
        using (var begin = holder.CreateCommand())
        {
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
        }
        const int frames = 60;
        var frameWatch = Stopwatch.StartNew();
        var times = Payouts(settings, 1000);
        Print("store.held_lock.frames_s", frameWatch.Elapsed.TotalSeconds);
        Print("store.held_lock.payout_median_us", times[frames / 2]);
        Print("store.held_lock.payout_max_us", times[^1]);
        using (var rollback = holder.CreateCommand())
        {
            rollback.CommandText = "ROLLBACK";
            rollback.ExecuteNonQuery();
        }
        holder.Close();
        var landWatch = Stopwatch.StartNew();
        if (!settings.WaitForWrites(TimeSpan.FromSeconds(30)) || settings.GetInt("LEVELUNLOCKED") != 1000 + frames - 1)
            throw new InvalidOperationException("the payouts made under the lock did not land");
        Print("store.held_lock.landed_after_release_ms", landWatch.Elapsed.TotalMilliseconds);
    }

    /// <summary>Sixty frames with a payout each; the sorted times of the payouts, microseconds.</summary>
    static double[] Payouts(StoredSettings settings, int stageBase)
    {
        settings.Transaction("warm-up", () => settings.SetInt("LevelNo", -1));
        const int frames = 60;
        var times = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            var t = Stopwatch.GetTimestamp();
            settings.Transaction("payout", () =>
            {
                settings.SetInt("LEVELUNLOCKED", stageBase + i);
                settings.SetInt("LevelNo", i);
                settings.SetFloat("LevelProgress", i % 3);
                settings.SetInt("coins", 5000 + i);
                settings.SetInt("golds", 50 + i);
                settings.SetInt("UNLOCK" + (i % 20), 1);
                settings.SetInt("SELECTEDGUN", i % 20);
            });
            times[i] = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
            Thread.Sleep(16); // the rest of a frame
        }
        Array.Sort(times);
        return times;
    }

    static void Print(string name, double value) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.0}"));
}
