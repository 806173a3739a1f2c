using System.Numerics;

namespace Fernclaw.Engine;

/// <summary>Whether a path reaches its goal.</summary>
public enum NavPathStatus
{
    /// <summary>The path ends at the requested point.</summary>
    Complete,
    /// <summary>The goal cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,
    /// <summary>No path: the start is off the walkable grid.</summary>
    Invalid,
}

/// <summary>A computed path: its corner points from start to end, and which legs cross off-mesh links.</summary>
public sealed class NavPath
{
    internal readonly List<Vector3> points = new(32);
    // For each corner, the link whose crossing starts there, or -1.
    internal readonly List<int> linkAt = new(32);

    public IReadOnlyList<Vector3> Corners => points;
    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    /// <summary>Length of the path along its corners, world units.</summary>
    public float Length
    {
        get
        {
            float l = 0;
            for (int i = 1; i < points.Count; i++) l += Vector3.Distance(points[i - 1], points[i]);
            return l;
        }
    }

    public void Clear()
    {
        points.Clear();
        linkAt.Clear();
        Status = NavPathStatus.Invalid;
    }

    internal void Add(Vector3 p, int link)
    {
        points.Add(p);
        linkAt.Add(link);
    }
}

/// <summary>An off-mesh link as the search sees it: a jump from one cell to another.</summary>
internal struct NavLinkEdge
{
    public int FromCell, ToCell;
    public Vector3 Start, End;
    public float Cost;
    public int Owner; // index in the navigation world's link table
    public int Next;  // next edge leaving the same cell, or -1
}

/// <summary>
/// A* over the walkable grid (8 neighbours, octile distance as the estimate), plus the jumps of
/// off-mesh links, then string pulling: from each corner the path jumps to the farthest later
/// cell in straight sight (found by doubling, then halving), so a path across open ground is one
/// straight leg. All scratch arrays are kept between queries; a query allocates nothing once the
/// open list has grown to its working size. Stamps mark which cells belong to the current
/// search, so nothing is cleared between queries.
/// </summary>
internal sealed class NavPathfinder
{
    readonly NavGrid grid;
    readonly float[] g;
    readonly int[] parent;
    readonly int[] viaLink; // link edge used to reach the cell, or -1
    readonly int[] stamp;
    readonly bool[] closed;
    int search;
    (float F, int Cell)[] heap = new (float, int)[1024];
    int heapCount;
    readonly List<int> cells = new(256);
    readonly List<int> cellLinks = new(256);

    internal NavLinkEdge[] Links = new NavLinkEdge[8];
    internal int LinkCount;
    internal int[] LinkHead;

    /// <summary>Weight on the distance estimate: a little above 1 trades a few percent of path length for far fewer cells searched.</summary>
    public float HeuristicWeight = 1.15f;

    public int LastExpanded { get; private set; }

    public NavPathfinder(NavGrid grid)
    {
        this.grid = grid;
        int n = grid.Width * grid.Depth;
        g = new float[n];
        parent = new int[n];
        viaLink = new int[n];
        stamp = new int[n];
        closed = new bool[n];
        LinkHead = new int[n];
        Array.Fill(LinkHead, -1);
    }

    public void ClearLinks()
    {
        for (int i = 0; i < LinkCount; i++) LinkHead[Links[i].FromCell] = -1;
        LinkCount = 0;
        groupsDirty = true;
    }

    public void AddLink(int fromCell, int toCell, Vector3 start, Vector3 end, int owner)
    {
        if (LinkCount == Links.Length) Array.Resize(ref Links, LinkCount * 2);
        Links[LinkCount] = new NavLinkEdge
        {
            FromCell = fromCell, ToCell = toCell, Start = start, End = end,
            Cost = Vector3.Distance(start, end), Owner = owner, Next = LinkHead[fromCell],
        };
        LinkHead[fromCell] = LinkCount++;
        groupsDirty = true;
    }

    float Estimate(int a, int b)
    {
        int w = grid.Width;
        int dx = Math.Abs(a % w - b % w), dz = Math.Abs(a / w - b / w);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi + 0.41421356f * lo) * grid.CellSize * HeuristicWeight;
    }

    /// <summary>
    /// Path from world point <paramref name="from"/> to <paramref name="to"/>. The ends are first
    /// moved onto the grid (within <paramref name="snap"/> world units); an unreachable goal gives
    /// a partial path to the reachable cell nearest it.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, NavPath path, float snap)
    {
        path.Clear();
        if (!grid.Sample(from, snap, out var start, out int startCell)) return false;
        bool goalOnGrid = grid.Sample(to, snap, out var goal, out int goalCell);
        var status = NavPathStatus.Complete;
        if (!goalOnGrid || !Reachable(startCell, goalCell))
        {
            status = NavPathStatus.Partial;
            if (!NearestInRegionOf(startCell, to, out goalCell)) return false;
            goal = grid.CellPoint(goalCell);
        }

        if (!Search(startCell, goalCell, out int reached))
        {
            status = NavPathStatus.Partial;
            goalCell = reached;
            goal = grid.CellPoint(reached);
        }

        // Cells back from the goal, then forward with the link legs marked.
        cells.Clear();
        cellLinks.Clear();
        for (int c = goalCell; ; c = parent[c])
        {
            cells.Add(c);
            cellLinks.Add(viaLink[c]);
            if (c == startCell) break;
        }
        cells.Reverse();
        cellLinks.Reverse();
        // cellLinks[i] is the link edge that led into cells[i].

        path.Add(start, -1);
        int sectionStart = 0;
        var anchor = start;
        for (int i = 1; i <= cells.Count; i++)
        {
            bool end = i == cells.Count;
            if (!end && cellLinks[i] < 0) continue;
            // cells[sectionStart .. i-1] are walked on the grid; smooth that stretch.
            var last = end ? goal : Links[cellLinks[i]].Start;
            Pull(anchor, sectionStart, i - 1, last, path);
            if (end) break;
            ref var link = ref Links[cellLinks[i]];
            path.linkAt[^1] = link.Owner;
            anchor = link.End;
            path.Add(anchor, -1);
            sectionStart = i;
        }
        path.Status = status;
        return true;
    }

    // String pulling over cells[lo..hi]: the path already ends at `anchor`; appends corners up to `last`.
    void Pull(Vector3 anchor, int lo, int hi, Vector3 last, NavPath path)
    {
        int at = lo;
        while (true)
        {
            if (grid.LineOfSight(anchor, last))
            {
                if (Vector3.DistanceSquared(anchor, last) > 1e-8f) path.Add(last, -1);
                return;
            }
            // Farthest cell ahead in sight: double the stride while visible, then halve back.
            int good = at, step = 1;
            while (good + step <= hi && grid.LineOfSight(anchor, grid.CellPoint(cells[good + step])))
            {
                good += step;
                step *= 2;
            }
            for (step /= 2; step >= 1; step /= 2)
                if (good + step <= hi && grid.LineOfSight(anchor, grid.CellPoint(cells[good + step]))) good += step;
            if (good == at) good = Math.Min(at + 1, hi); // neighbouring cells always see each other
            if (good >= hi)
            {
                // Even the last cell is hidden from the anchor only by rounding: step through it.
                var p = grid.CellPoint(cells[hi]);
                if (Vector3.DistanceSquared(anchor, p) > 1e-8f) path.Add(p, -1);
                if (Vector3.DistanceSquared(p, last) > 1e-8f) path.Add(last, -1);
                return;
            }
            anchor = grid.CellPoint(cells[good]);
            path.Add(anchor, -1);
            at = good;
        }
    }

    // Regions joined by links (either way) form groups; a goal outside the start's group is unreachable.
    int[] groupOf = Array.Empty<int>();
    bool groupsDirty = true;

    int GroupOf(int cell)
    {
        if (groupsDirty) RebuildGroups();
        return groupOf[grid.Region[cell]];
    }

    void RebuildGroups()
    {
        groupsDirty = false;
        int regions = 0;
        foreach (var r in grid.Region) regions = Math.Max(regions, r + 1);
        if (groupOf.Length != regions) groupOf = new int[regions];
        for (int i = 0; i < regions; i++) groupOf[i] = i;
        for (int i = 0; i < LinkCount; i++)
        {
            int a = Find(grid.Region[Links[i].FromCell]), b = Find(grid.Region[Links[i].ToCell]);
            if (a != b) groupOf[Math.Max(a, b)] = Math.Min(a, b);
        }
        for (int i = 0; i < regions; i++) groupOf[i] = Find(i);

        int Find(int r)
        {
            while (groupOf[r] != r) r = groupOf[r] = groupOf[groupOf[r]];
            return r;
        }
    }

    bool Reachable(int a, int b) => GroupOf(a) == GroupOf(b);

    /// <summary>The walkable cell of a's region nearest to point p (ring search around p).</summary>
    bool NearestInRegionOf(int a, Vector3 p, out int cell)
    {
        int group = GroupOf(a);
        int w = grid.Width, d = grid.Depth;
        int cx = Math.Clamp((int)MathF.Floor((p.X - grid.Origin.X) / grid.CellSize), 0, w - 1);
        int cz = Math.Clamp((int)MathF.Floor((p.Z - grid.Origin.Y) / grid.CellSize), 0, d - 1);
        int maxR = Math.Max(w, d);
        cell = -1;
        float best = float.PositiveInfinity;
        int stop = int.MaxValue;
        for (int r = 0; r <= maxR && r <= stop; r++)
        {
            for (int z = cz - r; z <= cz + r; z++)
            {
                if ((uint)z >= (uint)d) continue;
                bool edgeRow = z == cz - r || z == cz + r;
                for (int x = cx - r; x <= cx + r; x += edgeRow || r == 0 ? 1 : 2 * r)
                {
                    if ((uint)x >= (uint)w) continue;
                    int i = z * w + x;
                    if (!grid.Walkable[i] || groupOf[grid.Region[i]] != group) continue;
                    var q = grid.CellPoint(i);
                    float dq = (q.X - p.X) * (q.X - p.X) + (q.Z - p.Z) * (q.Z - p.Z);
                    if (dq < best)
                    {
                        best = dq;
                        cell = i;
                        stop = Math.Min(stop, (int)MathF.Ceiling(r * 1.4143f) + 1);
                    }
                }
            }
        }
        return cell >= 0;
    }

    /// <summary>A* from start to goal; on failure `reached` is the searched cell nearest the goal.</summary>
    bool Search(int start, int goal, out int reached)
    {
        search++;
        if (search == int.MaxValue)
        {
            Array.Clear(stamp);
            search = 1;
        }
        int w = grid.Width;
        var walk = grid.Walkable;
        float cs = grid.CellSize, diag = cs * 1.41421356f;
        heapCount = 0;
        Open(start, 0, -1, -1, Estimate(start, goal));
        reached = start;
        float bestH = float.PositiveInfinity;
        int expanded = 0;
        while (heapCount > 0)
        {
            var (_, c) = Pop();
            if (closed[c]) continue;
            closed[c] = true;
            expanded++;
            if (c == goal)
            {
                LastExpanded = expanded;
                reached = goal;
                return true;
            }
            float h = Estimate(c, goal);
            if (h < bestH)
            {
                bestH = h;
                reached = c;
            }
            int x = c % w, z = c / w;
            float gc = g[c];
            for (int dir = 0; dir < 8; dir++)
            {
                int nx = x + NavGrid.Dx[dir], nz = z + NavGrid.Dz[dir];
                if ((uint)nx >= (uint)w || (uint)nz >= (uint)grid.Depth) continue;
                int j = nz * w + nx;
                if (!walk[j]) continue;
                if (dir >= 4 && (!walk[z * w + nx] || !walk[nz * w + x])) continue;
                Relax(j, gc + (dir < 4 ? cs : diag), c, -1, goal);
            }
            for (int e = LinkHead[c]; e >= 0; e = Links[e].Next)
                Relax(Links[e].ToCell, gc + Links[e].Cost, c, e, goal);
        }
        LastExpanded = expanded;
        return false;
    }

    void Relax(int j, float gj, int from, int link, int goal)
    {
        if (stamp[j] == search)
        {
            if (closed[j] || gj >= g[j]) return;
        }
        Open(j, gj, from, link, gj + Estimate(j, goal));
    }

    void Open(int c, float gc, int from, int link, float f)
    {
        if (stamp[c] != search)
        {
            stamp[c] = search;
            closed[c] = false;
        }
        g[c] = gc;
        parent[c] = from < 0 ? c : from;
        viaLink[c] = link;
        Push(f, c);
    }

    void Push(float f, int c)
    {
        if (heapCount == heap.Length) Array.Resize(ref heap, heap.Length * 2);
        int i = heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heap[p].F <= f) break;
            heap[i] = heap[p];
            i = p;
        }
        heap[i] = (f, c);
    }

    (float F, int Cell) Pop()
    {
        var top = heap[0];
        var last = heap[--heapCount];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= heapCount) break;
            int r = l + 1;
            int m = r < heapCount && heap[r].F < heap[l].F ? r : l;
            if (heap[m].F >= last.F) break;
            heap[i] = heap[m];
            i = m;
        }
        if (heapCount > 0) heap[i] = last;
        return top;
    }
}
