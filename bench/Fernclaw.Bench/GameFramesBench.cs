using System.Diagnostics;
using Fernclaw.Content;
using Fernclaw.Engine;
using Fernclaw.Game;
using Fernclaw.Raylib;
using Fernclaw.Raylib.Rendering;
using static Fernclaw.Bench.GameBench;

namespace Fernclaw.Bench;

/// <summary>
/// The game's frames in a 1280×720 window against the floor raylib itself sets: the bare raylib
/// program's empty frame (raylib's default window flags, a clear, one label, present) in a
/// window of its own, in blocks alternating with the game's frames of the same run; and for the
/// hunts a frame of the game captured before each block replayed with raylib alone (the same meshes, shaders
/// and targets), so what the engine adds over raylib is a ratio of its own. The menu (under the
/// full-screen cross-promotion, with and without the daily-reward pop-up), the busiest hunt
/// and the stress hunt (<see cref="StressHunt"/>) at each quality level, then each at "Low"
/// again with half the cores busy in another process for the frame times' spread. With
/// FERNCLAW_BENCH_FRAMES set to some of "menu", "hunt" and "stress" (commas between), only
/// those parts run; naming quality levels too ("low", "medium", "high") measures only those,
/// and "unloaded" leaves out the runs under load (e.g. "stress,low,unloaded").
/// </summary>
public static class GameFramesBench
{
    public static void Run()
    {
        using var display = VirtualDisplay.EnsureDisplay();
        WindowFrames(display.Failure);
    }

    static readonly string[] QualityNames = ["low", "medium", "high"];

    /// <summary>The busiest hunt's frame against the bare empty frame, per quality level.</summary>
    static readonly double[] HuntGoals = [2.0, 2.5, 3.0];

    /// <summary>The stress hunt is measured over one whole run of its cycles (a second of frames a block), waves, blasts and a flight among them.</summary>
    const int StressBlocks = 6 * StressHunt.FlightEvery;

    const double MenuGoal = 1.5, StressLowGoal = 3.0, ReplayGoal = 1.10, SpreadGoal = 1.5;

    static string[]? Named => Environment.GetEnvironmentVariable("FERNCLAW_BENCH_FRAMES") is { Length: > 0 } only ? only.Split(',', StringSplitOptions.TrimEntries) : null;

    /// <summary>The part is asked for (FERNCLAW_BENCH_FRAMES unset or naming it).</summary>
    static bool Wanted(string part) => Named is not { } named || named.Contains(part, StringComparer.OrdinalIgnoreCase);

    /// <summary>The quality level is asked for (FERNCLAW_BENCH_FRAMES names it, or names none).</summary>
    static bool QualityWanted(int q) =>
        Named is not { } named || !QualityNames.Any(n => named.Contains(n, StringComparer.OrdinalIgnoreCase)) || Wanted(QualityNames[q]);

    static bool LoadedWanted => !Wanted("unloaded") || Named is null;

    static void WindowFrames(string? noDisplay)
    {
        if (noDisplay is not null)
        {
            Console.WriteLine($"game.window.skipped: {noDisplay}");
            return;
        }
        var w = NewWorld();
        using var host = RaylibHost.TryOpen(w, new RaylibHostOptions { VSync = false, FixedStep = Step, Audio = false });
        if (host is null)
        {
            Console.WriteLine($"game.window.skipped: {RaylibHost.LastFailure}");
            return;
        }
        using var bare = BareFrames.Start();
        Measure.Print("game.window.size", w.Screen.Width * 1000 + w.Screen.Height, "(width*1000+height)");
        Console.WriteLine("game.window.reference: the bare raylib program (default window flags: one sample, no vertical sync; a clear, one label, present) in its own window, in blocks alternating with the game's");

        w.Scenes.LoadScene(GameContent.StartScene);
        StepWindowUntil(host, () => MenuShown(w), "the main menu");
        if (Wanted("menu")) Menu(host, bare, w);
        if (Wanted("hunt")) Hunt(host, bare, w);
        if (Wanted("stress")) Stress(host, bare, w);
    }

    static void Menu(RaylibHost host, BareFrames bare, World w)
    {
        // A first start: the daily reward comes up over the menu a second after it, the
        // full-screen cross-promotion 5 s after start over everything.
        StepWindowUntil(host, () => UIManager.Instance?.DailyRewardPanel is { ActiveInHierarchy: true } && ShowCrossPromInt.Instance?.FullSizeAd is { ActiveInHierarchy: true }, "the daily reward and the cross-promotion");
        for (int i = 0; i < 30; i++) host.Frame();
        SetQuality(w, 0);
        Shot(host, "menu_cross_promotion-low");
        Report(Compare(host, bare, w), "menu_cross_promotion.low", MenuGoal);
        ShowCrossPromInt.Instance!.FullSizeAd!.SetActive(false);
        EachQuality(host, w, "menu", q => Report(Compare(host, bare, w), $"menu.{QualityNames[q]}", MenuGoal));
        UIManager.Instance?.DailyRewardPanel?.SetActive(false);
        EachQuality(host, w, "menu_without_daily_reward", q => Report(Compare(host, bare, w), $"menu_without_daily_reward.{QualityNames[q]}", MenuGoal));
        if (LoadedWanted) UnderLoad(host, bare, w, "menu_without_daily_reward");
    }

    static void StartHunt(RaylibHost host, World w)
    {
        BusiestHunt(w);
        if (Wanted("menu")) return;
        // The run's cross-promotion and a first start's daily reward, which the menu's part
        // closes, come up over the hunt otherwise.
        StepWindowUntil(host, () => ShowCrossPromInt.Instance?.FullSizeAd is { ActiveInHierarchy: true }, "the cross-promotion");
        ShowCrossPromInt.Instance!.FullSizeAd!.SetActive(false);
        UIManager.Instance?.DailyRewardPanel?.SetActive(false);
    }

    static void Hunt(RaylibHost host, BareFrames bare, World w)
    {
        StartHunt(host, w);
        for (int i = 0; i < 60; i++) host.Frame();
        Measure.Print("game.window.hunt.animals", Animals(w), "animals");
        EachQuality(host, w, "hunt", q => Report(Compare(host, bare, w, replay: true), $"hunt.{QualityNames[q]}", HuntGoals[q]));
        if (LoadedWanted) UnderLoad(host, bare, w, "hunt");
    }

    static void Stress(RaylibHost host, BareFrames bare, World w)
    {
        if (Animals(w) == 0) StartHunt(host, w);
        var stress = StressHunt.Over(w);
        bool Tick() => stress.Tick(Step);
        for (int i = 0; i < 120; i++)
        {
            Tick();
            host.Frame();
        }
        Measure.Print("game.window.stress.animals", stress.Animals, $"animals alive (the herd is made up to at least {StressHunt.Herd} in view every cycle, with three blasts, and a bullet-camera flight every {StressHunt.FlightEvery} cycles)");
        EachQuality(host, w, "stress", q => Report(Compare(host, bare, w, replay: true, tick: Tick, blocks: StressBlocks), $"stress.{QualityNames[q]}", q == 0 ? StressLowGoal : null));
        if (LoadedWanted) UnderLoad(host, bare, w, "stress", Tick, StressBlocks);
    }

    /// <summary>Runs <paramref name="measure"/> at each quality level in turn (the store and the engine told, as the settings screen does), then back to "Low".</summary>
    static void EachQuality(RaylibHost host, World w, string name, Action<int> measure)
    {
        for (int q = 0; q < QualityNames.Length; q++)
        {
            if (!QualityWanted(q)) continue;
            SetQuality(w, q);
            for (int i = 0; i < 20; i++) host.Frame(); // the view's targets remade
            Shot(host, $"{name}-{QualityNames[q]}");
            measure(q);
        }
        SetQuality(w, 0);
    }

    /// <summary>With FERNCLAW_BENCH_SHOTS=DIR, saves the window's picture as DIR/<paramref name="name"/>.png (to compare the looks of two builds).</summary>
    static void Shot(RaylibHost host, string name)
    {
        if (Environment.GetEnvironmentVariable("FERNCLAW_BENCH_SHOTS") is not { Length: > 0 } dir) return;
        host.Renderer.RequestScreenshot(System.IO.Path.Combine(dir, name + ".png"));
        host.Frame();
    }

    static void SetQuality(World w, int level)
    {
        w.Settings.SetInt(PrefKeys.Quality, level);
        w.Quality.SetQualityLevel(level);
    }

    /// <summary>The same at "Low" with half the cores kept busy by another process: the frame times' spread.</summary>
    static void UnderLoad(RaylibHost host, BareFrames bare, World w, string name, Func<bool>? tick = null, int blocks = 6)
    {
        SetQuality(w, 0);
        using var load = ParallelLoad.HalfTheCores();
        var r = Compare(host, bare, w, tick: tick, blocks: blocks);
        Measure.Print($"game.window.{name}.loaded.threads_busy", load.Threads, $"threads spinning in another process (of {Environment.ProcessorCount} cores)");
        Measure.Print($"game.window.{name}.loaded.frame_median", r.Median, "ms");
        Measure.Print($"game.window.{name}.loaded.frame_p99", r.P99, "ms");
        Measure.Print($"game.window.{name}.loaded.bare_frame_median", r.Bare, "ms");
        Measure.Goal($"game.window.{name}.loaded.p99_to_median", r.P99 / r.Median, SpreadGoal, "x");
        var k = r.Slow;
        Measure.Print($"game.window.{name}.loaded.slow_frames", k.Count,
            $"frames over {SpreadGoal}x the median: {k.Collecting} during a garbage collection, {k.Compiling} while the JIT compiled, {k.Events} spawn or blast frames, {k.Flying} during a bullet-camera flight, "
            + $"{k.Waiting} with the main thread on a core for under half the frame (waiting on the software rasteriser's threads or for a core); "
            + $"the main thread's own work: {k.WorkMedian:0.##} ms a frame, {k.WorkSlow:0.##} ms in the slow ones");
    }

    /// <summary>What the frames over <see cref="SpreadGoal"/> times the median had with them, and the main thread's own CPU time (medians over all frames and over those).</summary>
    readonly record struct SlowFrames(int Count, int Collecting, int Compiling, int Events, int Flying, int Waiting, double WorkMedian, double WorkSlow);

    readonly record struct Frames(double Median, double P99, double Bare, double Replay, double ReplayWork, int Draws, int Triangles, double BytesPerFrame, int Gen0, int EventFrames, SlowFrames Slow);

    static void Report(Frames r, string name, double? goal)
    {
        Measure.Print($"game.window.{name}.frame_median", r.Median, "ms");
        Measure.Print($"game.window.{name}.frame_p99", r.P99, $"ms ({r.P99 / r.Median:0.##}x the median)");
        Measure.Print($"game.window.{name}.bare_frame_median", r.Bare, "ms");
        Measure.Print($"game.window.{name}.draw_calls", r.Draws, $"draws/frame, {r.Triangles} triangles");
        if (goal is { } g) Measure.Goal($"game.window.{name}.ratio_to_bare_raylib", r.Median / r.Bare, g, "x");
        else Measure.Print($"game.window.{name}.ratio_to_bare_raylib", r.Median / r.Bare, "x");
        if (r.Replay > 0)
        {
            Measure.Print($"game.window.{name}.raylib_replay_median", r.Replay, "ms (the frame's own raylib calls sent again without the engine)");
            Measure.Goal($"game.window.{name}.engine_over_raylib", r.Median / r.Replay, ReplayGoal, "x");
            Measure.Print($"game.window.{name}.main_thread_cpu", r.Slow.WorkMedian, $"ms a frame of the main thread's own CPU time, {r.ReplayWork:0.###} ms replaying the frame's raylib calls");
            // What raylib alone takes for this very picture: no engine can bring the frame under it without drawing less.
            Measure.Print($"game.window.{name}.raylib_replay_to_bare", r.Replay / r.Bare, goal is { } floor && r.Replay / r.Bare > floor
                ? $"x (raylib alone drawing the same frame is already over the {floor}x goal)" : "x (raylib alone drawing the same frame)");
        }
        Measure.Print($"game.window.{name}.allocated_per_frame_without_spawns", r.BytesPerFrame, $"bytes/frame ({r.EventFrames} spawn and blast frames left out)");
        Measure.Print($"game.window.{name}.gen0_collections", r.Gen0, "collections over the measured frames");
    }

    static void StepWindowUntil(RaylibHost host, Func<bool> done, string what)
    {
        var t0 = Stopwatch.GetTimestamp();
        while (!done())
        {
            if (Stopwatch.GetElapsedTime(t0).TotalSeconds > 120) throw new InvalidOperationException($"not reached within 120 s: {what}");
            host.Frame();
        }
    }

    /// <summary>
    /// Interleaved blocks of the bare program's empty frame, of <paramref name="busy"/>'s frames
    /// (<paramref name="tick"/> before each, when given) and, with <paramref name="replay"/>, of
    /// a frame of it captured before each block replayed with raylib alone: medians, the busy frames' 99th
    /// percentile, and what they allocated outside spawn and blast frames.
    /// </summary>
    static Frames Compare(RaylibHost host, BareFrames bare, World busy, bool replay = false, Func<bool>? tick = null, int blocks = 6)
    {
        const int block = 60;
        var bareTimes = new List<double>();
        var busyTimes = new double[blocks * block];
        // Per frame, for telling what the slow ones had with them.
        var work = new double[blocks * block];
        var paused = new bool[blocks * block];
        var compiled = new bool[blocks * block];
        var events = new bool[blocks * block];
        var flights = new bool[blocks * block];
        var replayTimes = new List<double>();
        var replayWork = new List<double>();
        int draws = 0, triangles = 0, eventFrames = 0;
        long bytes = 0;
        // One list, filled again before each block: after the first capture it allocates nothing.
        var list = replay ? new DrawList() : null;
        int gen0 = GC.CollectionCount(0);
        var watch = new ChurnWatch(busy);
        for (int b = 0; b < blocks; b++)
        {
            bareTimes.AddRange(bare.Frames(block));
            for (int i = 0; i < 5; i++)
            {
                // The block's own frame to replay, caught just before it: a scene that changes
                // over a cycle (the stress hunt's waves and flights) is then replayed at the
                // points of the cycle the blocks measure, not at one of them.
                if (list is not null && i == 4) host.Renderer.CaptureNextFrame(list);
                tick?.Invoke();
                host.Frame();
            }
            for (int i = 0; i < block; i++)
            {
                bool happened = tick?.Invoke() == true;
                watch.Begin();
                int f = b * block + i;
                var pause0 = GC.GetTotalPauseDuration();
                long jit0 = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
                double cpu0 = ThreadCpu.Milliseconds();
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Frame();
                busyTimes[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                long frameBytes = GC.GetAllocatedBytesForCurrentThread() - b0;
                work[f] = ThreadCpu.Milliseconds() - cpu0;
                compiled[f] = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false) != jit0;
                paused[f] = GC.GetTotalPauseDuration() != pause0;
                events[f] = happened || watch.Changed();
                flights[f] = ActionCamera.isActionCamOn;
                if (events[f]) eventFrames++;
                else bytes += frameBytes;
            }
            draws = Math.Max(draws, host.Renderer.Stats.DrawCalls);
            triangles = Math.Max(triangles, host.Renderer.Stats.Triangles);
            if (list is not null)
                for (int i = 0; i < block; i++)
                {
                    double cpu0 = ThreadCpu.Milliseconds();
                    long t0 = Stopwatch.GetTimestamp();
                    list.Replay();
                    replayTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    replayWork.Add(ThreadCpu.Milliseconds() - cpu0);
                }
        }
        gen0 = GC.CollectionCount(0) - gen0;
        int counted = busyTimes.Length - eventFrames;
        double median = Measure.Median(busyTimes);
        return new Frames(median, Measure.Percentile(busyTimes, 99), Measure.Median([.. bareTimes]),
            replayTimes.Count > 0 ? Measure.Median([.. replayTimes]) : 0, replayWork.Count > 0 ? Measure.Median([.. replayWork]) : 0, draws, triangles, counted > 0 ? bytes / (double)counted : 0, gen0, eventFrames,
            Slow(busyTimes, median, work, paused, compiled, events, flights));
    }

    static SlowFrames Slow(double[] times, double median, double[] work, bool[] paused, bool[] compiled, bool[] events, bool[] flights)
    {
        var slowWork = new List<double>();
        int collecting = 0, compiling = 0, spawns = 0, flying = 0, waiting = 0;
        for (int f = 0; f < times.Length; f++)
        {
            if (times[f] <= SpreadGoal * median) continue;
            slowWork.Add(work[f]);
            if (paused[f]) collecting++;
            if (compiled[f]) compiling++;
            if (events[f]) spawns++;
            if (flights[f]) flying++;
            if (work[f] < 0.5 * times[f]) waiting++;
        }
        return new SlowFrames(slowWork.Count, collecting, compiling, spawns, flying, waiting, Measure.Median(work), slowWork.Count > 0 ? Measure.Median([.. slowWork]) : 0);
    }
}
