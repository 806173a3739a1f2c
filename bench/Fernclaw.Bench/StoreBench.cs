using System.Diagnostics;
using System.Globalization;
using Fernclaw.Engine;

namespace Fernclaw.Bench;

/// <summary>
/// Stored settings: what one write-through set costs on the settings file (each one a durable
/// transaction), what a read from the in-memory copy costs, and how long opening takes.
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
            using (var again = StoredSettings.Open(folder, log))
            {
                reopenWatch.Stop();
                if (again.GetInt("coins") != 1999) throw new InvalidOperationException("the last write was not kept");
            }
            Print("store.open_existing_ms", reopenWatch.Elapsed.TotalMilliseconds);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    static void Print(string name, double value) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.0}"));
}
