/*
 * Builds a synthetic stage, bakes a navigation grid from it and times long path queries across
 * that grid. The work runs in a fixed order: heights, obstacles, bake, choice of queries, warm-up,
 * timed rounds, then the figures. One seeded generator supplies the obstacles and then the query
 * ends, so adding or reordering a draw changes all later ones and the figures stop being
 * comparable between runs. A single path object is reused by the queries, so its status and
 * corners have to be read before the next call.
 */
using System.Diagnostics;
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Bench;

/// <summary>Baking and path queries on a 600 × 600 m stage with hills, cliffs, trees, rocks and long walls.</summary>
public static class NavigationBench
{
    public static void Run()
    {
        // 601 samples one metre apart span 600 m, the range the random positions below are drawn
        // from.
        const int n = 601;
        var field = new Heightfield(n, n, 1f);
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                // Rolling hills with a few steep ridges that the slope limit closes.
                float h = 6 * MathF.Sin(x * 0.013f) * MathF.Cos(z * 0.011f) + 2 * MathF.Sin(x * 0.05f + z * 0.03f);
                // The product of two sines stays within 0 to 1 once made positive. Only its peaks
                // above 0.97 are raised: 0.98 adds 4 m and the top value of 1 adds 12 m, over a
                // short distance.
                float ridge = MathF.Abs(MathF.Sin(x * 0.021f + 1.3f) * MathF.Sin(z * 0.017f));
                if (ridge > 0.97f) h += (ridge - 0.97f) * 400;
                field[x, z] = h;
            }
        // Comes after the last height is written and before GetHeight and the bake read the field.
        field.Refresh();

        var rnd = new Random(11);
        var obstacles = new List<NavObstacle>();
        for (int i = 0; i < 3000; i++)
        {
            var p = new Vector3((float)rnd.NextDouble() * 600, 0, (float)rnd.NextDouble() * 600);
            p.Y = field.GetHeight(p.X, p.Z);
            // One in three is a box turned by up to 3 radians; the other 2,000 are upright
            // capsules with an 8 m axis and a radius of 0.4 to 1.4 m.
            if (i % 3 == 0)
                obstacles.Add(NavObstacle.Box(p, new Vector3(2 + (float)rnd.NextDouble() * 5, 3, 2 + (float)rnd.NextDouble() * 5),
                    Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rnd.NextDouble() * 3)));
            else obstacles.Add(NavObstacle.Capsule(p, p + new Vector3(0, 8, 0), 0.4f + (float)rnd.NextDouble()));
        }
        // Long walls (fences, cliffs) that force detours of up to a few hundred metres.
        for (int i = 0; i < 12; i++)
        {
            // Centres keep 50 m from the edge, but the walls are long enough to reach past it.
            var c = new Vector3(50 + (float)rnd.NextDouble() * 500, 0, 50 + (float)rnd.NextDouble() * 500);
            c.Y = field.GetHeight(c.X, c.Z);
            obstacles.Add(NavObstacle.Box(c, new Vector3(120 + (float)rnd.NextDouble() * 100, 6, 2),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rnd.NextDouble() * 3)));
        }

        var settings = new NavBakeSettings();
        long t0 = Stopwatch.GetTimestamp();
        // Timed once and cold, so the figure includes any JIT compilation the bake triggers.
        var grid = NavGrid.Bake(settings, field, Vector3.Zero, obstacles);
        double bake = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        Measure.Print("navigation.bake_600x600.ms", bake, "ms");
        Measure.Print("navigation.bake_600x600.walkable_share", grid.WalkableCount / (double)(grid.CellsX * grid.CellsZ), "");

        var w = new World(new WorldOptions { Seed = 1 });
        w.Navigation.SetGrid(grid);
        var path = new NavPath();
        var queries = new List<(Vector3, Vector3)>();
        // Draws pairs until 2,000 pass. There is no limit on attempts, so the stage must keep
        // enough walkable ground for the loop to end.
        while (queries.Count < 2000)
        {
            var a = new Vector3((float)rnd.NextDouble() * 600, 0, (float)rnd.NextDouble() * 600);
            var b = new Vector3((float)rnd.NextDouble() * 600, 0, (float)rnd.NextDouble() * 600);
            // Both heights are still 0 here, so this is the horizontal distance.
            if (Vector3.Distance(a, b) < 200) continue; // across the stage
            // The point is lifted to the ground first, because the search reaches only 2 m. The
            // snapped position is what gets queried, not the drawn one.
            if (!w.Navigation.SamplePosition(a with { Y = field.GetHeight(a.X, a.Z) }, out var ha, 2)) continue;
            if (!w.Navigation.SamplePosition(b with { Y = field.GetHeight(b.X, b.Z) }, out var hb, 2)) continue;
            queries.Add((ha.Position, hb.Position));
        }
        for (int r = 0; r < 3; r++)
            foreach (var (a, b) in queries.Take(300)) w.Navigation.CalculatePath(a, b, path); // warm up

        // Each query is timed three times and its best time kept: other programs on the machine
        // then stretch no figure, while every query's own cost still counts.
        var times = new double[queries.Count];
        // Starting at the largest value lets the first round's time win the Math.Min.
        Array.Fill(times, double.MaxValue);
        var searched = new double[queries.Count];
        int partial = 0;
        var partialTimes = new List<double>();
        var completeTimes = new List<double>();
        double corners = 0;
        for (int round = 0; round < 3; round++)
            for (int i = 0; i < queries.Count; i++)
            {
                var (a, b) = queries[i];
                long s = Stopwatch.GetTimestamp();
                w.Navigation.CalculatePath(a, b, path);
                times[i] = Math.Min(times[i], Stopwatch.GetElapsedTime(s).TotalMilliseconds);
                // Counts are taken in the first round only; three rounds would triple the sums
                // that are later divided by the number of queries. The clock has already been
                // read, so this costs no measured time.
                if (round > 0) continue;
                searched[i] = w.Navigation.LastSearchSize;
                if (path.Status != NavPathStatus.Complete) partial++;
                corners += path.Corners.Count;
            }
        for (int i = 0; i < queries.Count; i++)
        {
            // An untimed repeat that tells whether the query completes, so that its best time goes
            // into the right list.
            w.Navigation.CalculatePath(queries[i].Item1, queries[i].Item2, path);
            (path.Status == NavPathStatus.Complete ? completeTimes : partialTimes).Add(times[i]);
        }
        Measure.Print("navigation.path_600x600.complete_p99", Measure.Percentile(completeTimes.ToArray(), 99), "ms");
        // Measure.Median cannot take an empty array, and there may be no partial paths.
        if (partialTimes.Count > 0) Measure.Print("navigation.path_600x600.partial_median", Measure.Median(partialTimes.ToArray()), "ms");
        Measure.Print("navigation.path_600x600.median", Measure.Median(times), "ms");
        // With 2,000 times the 99th percentile is sorted index 1979, so the 20 slowest queries do
        // not count towards the goal.
        Measure.Goal("navigation.path_600x600.p99", Measure.Percentile(times, 99), 1.0, "ms");
        Measure.Print("navigation.path_600x600.max", times.Max(), "ms");
        Measure.Print("navigation.path_600x600.cells_searched_p99", Measure.Percentile(searched, 99), "cells");
        Measure.Print("navigation.path_600x600.cells_searched_median", Measure.Median(searched), "cells");
        Measure.Print("navigation.path_600x600.corners_mean", corners / queries.Count, "corners");
        Measure.Print("navigation.path_600x600.partial_share", partial / (double)queries.Count, "");
        // One fixed query is repeated; AllocatedPerCall makes 100 uncounted calls first, which
        // lets reused buffers grow before the zero-byte goal applies.
        Measure.Goal("navigation.path_600x600.bytes_per_query", Measure.AllocatedPerCall(() => w.Navigation.CalculatePath(queries[7].Item1, queries[7].Item2, path), 200), 0, "B");

        var p0 = new Vector3(300, 50, 300);
        Measure.Print("navigation.sample_position_r20.median",
            Measure.MedianSeconds(() => w.Navigation.SamplePosition(p0, out _, 20), 1000, 21) * 1e6, "us");
    }
}
