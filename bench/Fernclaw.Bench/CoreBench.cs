/*
 * Times World.Step at a small fixed delta and reports the results through Measure as goals or
 * plain figures. Run first measures a world of behaviours with empty updates, then one holding
 * only waiting coroutines and pending timed calls. Each part steps an otherwise empty world as
 * well and subtracts its time, which leaves the cost of the population alone. Both worlds of a
 * part need the same seed, delta and fixed step, or the difference would include other work.
 */
using System.Collections;
using System.Diagnostics;
using Fernclaw.Engine;

namespace Fernclaw.Bench;

/// <summary>Frame cost of the object model: behaviour dispatch, waiting routines, pending timed calls.</summary>
public static class CoreBench
{
    sealed class Empty : Behaviour
    {
        protected override void Update() { }
    }

    sealed class Waiter : Behaviour
    {
        public void Later() { }

        public IEnumerator Wait()
        {
            yield return new WaitForSeconds(1e6f);
        }
    }

    /// <summary>
    /// Both the population and the divisor of the per-item figures; the "update_1000" metric names
    /// spell the number out, so change them together.
    /// </summary>
    const int N = 1000;
    const float Dt = 1f / 240f; // below the fixed step's 0.02 s most frames, like a fast display

    public static void Run()
    {
        DispatchVersusPlainLoop();
        RoutinesAndTimedCalls();
    }

    static void DispatchVersusPlainLoop()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        world.Time.FixedDeltaTime = 1e6f; // keep fixed steps out of this figure
        var plain = new Behaviour[N];
        for (int i = 0; i < N; i++) plain[i] = world.CreateObject("b" + i).AddComponent<Empty>();
        world.Step(Dt);

        var bare = new World(new WorldOptions { Seed = 1 });
        // Must match the populated world's setting, because this world's frame time is subtracted
        // from the other's.
        bare.Time.FixedDeltaTime = 1e6f;
        void Frame() => world.Step(Dt);
        void Bare() => bare.Step(Dt);
        // The baseline: the same update calls made straight from an array, with no world stepping
        // around them.
        void Loop()
        {
            for (int i = 0; i < plain.Length; i++) plain[i].RunUpdate();
        }

        for (int i = 0; i < 20_000; i++) { Frame(); Bare(); Loop(); } // warm up and let tiering settle

        // The behaviours' share of a frame is the frame minus an empty world's frame; the
        // whole-frame ratio is printed too, since it includes the engine's fixed per-frame work.
        const int pairs = 201, batch = 200;
        var ratios = new double[pairs];
        var wholeRatios = new double[pairs];
        var frames = new double[pairs];
        // The three timings of a pair are taken back to back, so a slow spell tends to hit them
        // all, and the median over pairs drops the outliers.
        for (int p = 0; p < pairs; p++)
        {
            double f = Measure.MedianSeconds(Frame, batch, 1);
            double e = Measure.MedianSeconds(Bare, batch, 1);
            double l = Measure.MedianSeconds(Loop, batch, 1);
            frames[p] = f - e;
            ratios[p] = (f - e) / l;
            wholeRatios[p] = f / l;
        }
        double frame = Measure.Median(frames);
        Measure.Goal("core.update_1000.ratio_to_plain_loop", Measure.Median(ratios), 2.0, "x");
        Measure.Print("core.update_1000.whole_frame_ratio_to_plain_loop", Measure.Median(wholeRatios), "x");
        // Seconds per frame become nanoseconds per behaviour: 20 µs over 1000 behaviours is 20 ns,
        // just at the goal.
        Measure.Goal("core.update_1000.ns_per_behaviour", frame * 1e9 / N, 20, "ns");
        Measure.Goal("core.update_1000.bytes_per_frame", Measure.AllocatedPerCall(Frame, 10_000), 0, "B");
    }

    static void RoutinesAndTimedCalls()
    {
        var empty = new World(new WorldOptions { Seed = 1 });
        empty.Time.FixedDeltaTime = 1e6f;
        empty.Step(Dt);

        var world = new World(new WorldOptions { Seed = 1 });
        world.Time.FixedDeltaTime = 1e6f;
        for (int i = 0; i < N; i++)
        {
            var w = world.CreateObject("w" + i).AddComponent<Waiter>();
            w.StartCoroutine(w.Wait());
            // Due after 1e6 s like the coroutine's wait, while the 20,000 warm-up frames advance
            // only about 83 s, so neither comes due while being timed.
            w.Invoke(nameof(Waiter.Later), 1e6f);
        }
        world.Step(Dt);
        // The division by 2 * N below holds only if every coroutine and timed call is still
        // pending.
        if (world.RoutineCount != N || world.InvokeCount != N) throw new InvalidOperationException("set-up failed");

        void Busy() => world.Step(Dt);
        void Idle() => empty.Step(Dt);
        for (int i = 0; i < 20_000; i++) { Busy(); Idle(); }

        var per = new double[101];
        for (int p = 0; p < per.Length; p++)
        {
            double b = Measure.MedianSeconds(Busy, 200, 1);
            double e = Measure.MedianSeconds(Idle, 200, 1);
            // N coroutines plus N timed calls share the extra time: 100 µs over 2000 items is 50
            // ns each.
            per[p] = (b - e) / (2 * N);
        }
        Measure.Goal("core.waiting_routine_or_timed_call.ns_each", Measure.Median(per) * 1e9, 50, "ns");
        Measure.Goal("core.waiting.bytes_per_frame", Measure.AllocatedPerCall(Busy, 10_000), 0, "B");
    }
}
