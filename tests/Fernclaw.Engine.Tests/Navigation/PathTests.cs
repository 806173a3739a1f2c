/*
 * Tests NavPathfinder directly on flat grids, without agents or a running world. Reference works
 * out the true shortest grid walk by brute force, and the theory compares the finder's status,
 * corners and length with it on random clutter. The second test covers links on a grid big enough
 * to use landmarks. One finder and one NavPath are reused from search to search, so each result
 * has to be checked before the next FindPath call.
 */
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Engine.Tests.Navigation;

/// <summary>
/// A path is Complete when it reaches the goal. An unreachable goal still makes FindPath return
/// true, with the status Partial, so the return value alone says nothing about arrival.
/// </summary>
public class PathTests
{
    // Shortest 8-neighbour walk without corner cutting, for comparison.
    static float Reference(NavGrid g, int from, int to)
    {
        // Cells are numbered z * CellsX + x, which the remainder and the division below undo.
        var dist = new float[g.CellsX * g.CellsZ];
        Array.Fill(dist, float.PositiveInfinity);
        var q = new PriorityQueue<int, float>();
        dist[from] = 0;
        q.Enqueue(from, 0);
        while (q.TryDequeue(out int c, out float d))
        {
            // A cell is queued again whenever a shorter way to it turns up; the older, longer
            // entries are dropped here.
            if (d > dist[c]) continue;
            // Step costs are positive, so the first time the goal leaves the queue its distance is
            // final.
            if (c == to) return d;
            for (int dir = 0; dir < 8; dir++)
                if (g.CanStep(c % g.CellsX, c / g.CellsX, dir, out int j) && d + (dir < 4 ? 1 : 1.41421356f) < dist[j])
                {
                    dist[j] = d + (dir < 4 ? 1 : 1.41421356f);
                    q.Enqueue(j, dist[j]);
                }
        }
        return float.PositiveInfinity;
    }

    [Theory]
    [InlineData(1, 0.15f, 80)]
    [InlineData(2, 0.30f, 80)]
    [InlineData(3, 0.45f, 80)]
    [InlineData(4, 0.30f, 160)] // large enough to search with landmarks
    public void Paths_on_cluttered_ground_are_found_exactly_when_the_goal_is_reachable_walkable_and_near_shortest(int seed, float clutter, int size)
    {
        // Obstacles and cell pairs come from one seeded sequence; an extra draw anywhere changes
        // everything after it.
        var rnd = new Random(seed);
        var obstacles = new List<NavObstacle>();
        // size / 80 is an integer division, so use multiples of 80. Clutter 0.30 gives about 120
        // boxes at size 80 and 480 at size 160, the same density.
        for (int i = 0; i < 400 * clutter * (size / 80) * (size / 80); i++)
            obstacles.Add(NavObstacle.Box(new Vector3((float)rnd.NextDouble() * size, 0, (float)rnd.NextDouble() * size),
                new Vector3(1 + (float)rnd.NextDouble() * 6, 2, 1 + (float)rnd.NextDouble() * 3),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rnd.NextDouble() * 3)));
        var g = NavGrid.Flat(new NavBakeSettings { AgentRadius = 0 }, Vector2.Zero, new Vector2(size, size), 0, obstacles);
        Assert.Equal(size > 150, g.Landmarks > 0);
        var finder = new NavPathfinder(g);
        var path = new NavPath();
        int checkedPaths = 0;
        for (int k = 0; k < 60; k++)
        {
            int a = rnd.Next(g.CellsX * g.CellsZ), b = rnd.Next(g.CellsX * g.CellsZ);
            if (!g.Walkable[a] || !g.Walkable[b]) continue;
            var pa = g.CellPoint(a);
            var pb = g.CellPoint(b);
            Assert.True(finder.FindPath(pa, pb, path, 0.1f));
            float best = Reference(g, a, b);
            if (float.IsPositiveInfinity(best))
            {
                Assert.Equal(NavPathStatus.Partial, path.Status);
                continue;
            }
            Assert.Equal(NavPathStatus.Complete, path.Status);
            Assert.Equal(pa, path.Corners[0]);
            Assert.Equal(pb, path.Corners[^1]);
            for (int i = 1; i < path.Corners.Count; i++)
                Assert.True(g.LineOfSight(path.Corners[i - 1], path.Corners[i]), $"leg {i} of {a}->{b} crosses a closed cell");
            // Only an upper bound: smoothed legs run at any angle and may be shorter than the
            // eight-way reference.
            Assert.True(path.Length <= best * 1.25f + 0.5f, $"{a}->{b}: {path.Length} against the shortest {best}");
            checkedPaths++;
        }
        // Pairs with a closed or cut-off cell are skipped, so this stops the test from passing
        // with next to nothing compared.
        Assert.True(checkedPaths > 10);
    }

    [Fact]
    public void On_a_large_grid_a_link_across_a_barrier_is_used_and_the_barrier_is_not_crossed_without_it()
    {
        // Covers z 99 to 101 over the full width of the grid, leaving no way round.
        var wall = NavObstacle.Box(new Vector3(100, 0, 100), new Vector3(200, 4, 2), Quaternion.Identity);
        var g = NavGrid.Flat(new NavBakeSettings(), Vector2.Zero, new Vector2(200, 200), 0, [wall]);
        Assert.True(g.Landmarks > 0);
        var finder = new NavPathfinder(g);
        var path = new NavPath();
        var from = new Vector3(30, 0, 20);
        var to = new Vector3(170, 0, 180);

        Assert.True(finder.FindPath(from, to, path, 1));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        Assert.True(path.Corners[^1].Z < 100);

        int a = g.CellAt(new Vector3(60, 0, 96)), b = g.CellAt(new Vector3(60, 0, 104));
        // The link is given to the finder, not the grid, and the same finder must use it in its
        // next search.
        finder.AddLink(a, b, g.CellPoint(a), g.CellPoint(b), 0);
        Assert.True(finder.FindPath(from, to, path, 1));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        int k = path.linkAt.FindIndex(l => l == 0);
        Assert.True(k >= 0, "the path jumps the wall by the link");
        // linkAt runs alongside Corners: a link marked at k is the leg from corner k to corner k +
        // 1.
        Assert.Equal(g.CellPoint(b), path.Corners[k + 1]);
    }
}
