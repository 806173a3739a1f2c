using System.Diagnostics;
using Fernclaw.Engine;
using Fernclaw.Game;
using static Fernclaw.Bench.GameBench;

namespace Fernclaw.Bench;

/// <summary>
/// The busiest hunt and the stress hunt (<see cref="StressHunt"/>) each played for a minute
/// headless: frame times, the bytes allocated per frame outside frames that make or destroy
/// objects, and gen-0 collections.
/// </summary>
public static class GameMinuteBench
{
    public static void Run() => HuntMinute();

    static void HuntMinute()
    {
        var w = BusiestHunt();
        Measure.Print("game.hunt.stage", BusiestStage, $"({LevelSelection.Instance!.LevelScene}, {LevelSelection.Instance.AiType} {LevelSelection.Instance.EnemyName})");
        Minute(w, "hunt", null);

        w = BusiestHunt();
        var stress = StressHunt.Over(w);
        Minute(w, "stress", stress);
        Measure.Print("game.stress.events", stress.Waves, $"waves arrived in the run, {stress.Blasts} grenade blasts, {stress.BulletFlights} bullet-camera flights");
    }

    /// <summary>
    /// A minute of the hunt in <paramref name="w"/> headless (the stress cycle played over it when
    /// given): frame times, and the bytes allocated outside spawn and blast frames (a wave
    /// arriving, a blast, a bullet camera, an animal leaving), with gen-0 collections.
    /// </summary>
    static void Minute(World w, string name, StressHunt? stress)
    {
        for (int i = 0; i < 600; i++)
        {
            stress?.Tick(Step);
            w.Step(Step); // JIT and tiering settle
        }
        // the bench's own table of frame times is made before counting starts: only the game's bytes count
        var times = new double[60 * 60];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        int gen0 = GC.CollectionCount(0);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long eventBytes = 0, otherBytes = 0;
        int allocatingFrames = 0, eventFrames = 0;
        var watch = new ChurnWatch(w);
        watch.Begin();
        for (int i = 0; i < times.Length; i++)
        {
            // The cycle's own bookkeeping (finding the herd, placing the blasts) is the bench's, not the game's.
            long tb = GC.GetAllocatedBytesForCurrentThread();
            bool happened = stress?.Tick(Step) == true;
            bytes += GC.GetAllocatedBytesForCurrentThread() - tb;
            watch.Begin();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            w.Step(Step);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long frameBytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (frameBytes == 0) continue;
            allocatingFrames++;
            if (happened || watch.Changed())
            {
                eventFrames++;
                eventBytes += frameBytes;
            }
            else otherBytes += frameBytes;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Measure.Print($"game.{name}.animals", Animals(w), "animals alive after the minute");
        Measure.Print($"game.{name}.headless_frame_median", Measure.Median(times), "ms");
        Measure.Print($"game.{name}.headless_frame_p99", Measure.Percentile(times, 99), "ms");
        Measure.Print($"game.{name}.allocated_per_frame", allocated / (double)times.Length, "bytes/frame (all frames)");
        Measure.Print($"game.{name}.allocating_frames", allocatingFrames, $"of {times.Length} frames allocated anything, {eventFrames} of them spawn or blast frames");
        Measure.Print($"game.{name}.allocated_in_event_frames", eventBytes, "bytes in the minute's spawn and blast frames (waves arriving, blasts, a bullet camera, animals gone)");
        Measure.Goal($"game.{name}.allocated_per_frame_without_spawns", otherBytes / (double)times.Length, 0, "bytes/frame");
        Measure.Goal($"game.{name}.gen0_collections_in_60s", GC.CollectionCount(0) - gen0, 0, "collections");
    }
}
