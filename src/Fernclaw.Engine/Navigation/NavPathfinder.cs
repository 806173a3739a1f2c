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
    public float HeuristicWeight = 2f;

    public int LastExpanded { get; private set; }
    public long LastSearchTicks { get; private set; }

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
        rowWords = (grid.Width + 63) / 64 + 2;
        colWords = (grid.Depth + 63) / 64 + 2;
        rowWalk = new ulong[(grid.Depth + 2) * rowWords];
        rowSpecial = new ulong[(grid.Depth + 2) * rowWords];
        colWalk = new ulong[(grid.Width + 2) * colWords];
        colSpecial = new ulong[(grid.Width + 2) * colWords];
        BuildBits();
    }

    public void ClearLinks()
    {
        for (int i = 0; i < LinkCount; i++)
        {
            LinkHead[Links[i].FromCell] = -1;
            SetSpecial(Links[i].FromCell, false);
        }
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
        SetSpecial(fromCell, true);
        groupsDirty = true;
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

        long searchStart = System.Diagnostics.Stopwatch.GetTimestamp();
        bool found = Search(startCell, goalCell, out int reached);
        LastSearchTicks = System.Diagnostics.Stopwatch.GetTimestamp() - searchStart;
        if (!found)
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
        gx = goal % w;
        gz = goal / w;
        goalCell = goal;
        int lm = grid.Landmarks;
        // Landmark distances know nothing of links: across a link into another region they are
        // unknown (and skipped); a link that shortens a walk within a region may be overlooked,
        // which costs path length, never the path.
        goalLandmarksValid = lm > 0;
        for (int l = 0; l < lm; l++) goalLandmarks[l] = grid.LandmarkDistance[goal * lm + l];
        SetSpecial(goal, true);
        try
        {
            return SearchFrom(start, goal, out reached);
        }
        finally
        {
            SetSpecial(goal, LinkHead[goal] >= 0);
        }
    }

    bool SearchFrom(int start, int goal, out int reached)
    {
        int w = grid.Width;
        float cs = grid.CellSize;
        heapCount = 0;
        Open(start, 0, start, -1, Estimate(start % w, start / w));
        reached = start;
        float bestH = float.PositiveInfinity;
        int expanded = 0;
        var dxs = NavGrid.Dx;
        var dzs = NavGrid.Dz;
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
            int x = c % w, z = c / w;
            // Plain distance to the goal, for the nearest point of a failed search.
            float h = (x - gx) * (x - gx) + (z - gz) * (z - gz);
            if (h < bestH)
            {
                bestH = h;
                reached = c;
            }
            float gc = g[c];
            // Jump-point search: from each node follow only the directions that can start a
            // shorter path, running straight and diagonal lines until a cell where the way
            // bends round an obstacle (a jump point), the goal, or a link start.
            int p = parent[c];
            int pdx = 0, pdz = 0;
            if (p != c && viaLink[c] < 0)
            {
                pdx = Math.Sign(x - p % w);
                pdz = Math.Sign(z - p / w);
            }
            for (int dir = 0; dir < 8; dir++)
            {
                int dx = dxs[dir], dz = dzs[dir];
                if (!Natural(x, z, pdx, pdz, dx, dz)) continue;
                int j = dx != 0 && dz != 0 ? JumpDiagonal(x, z, dx, dz) : JumpStraight(x + dx, z + dz, dx, dz);
                if (j < 0) continue;
                int jx = j % w, jz = j / w;
                int ax = Math.Abs(jx - x), az = Math.Abs(jz - z);
                float gj = gc + (Math.Max(ax, az) + 0.41421356f * Math.Min(ax, az)) * cs;
                if (stamp[j] == search && (closed[j] || gj >= g[j])) continue;
                Open(j, gj, c, -1, gj + Estimate(jx, jz));
            }
            for (int e = LinkHead[c]; e >= 0; e = Links[e].Next)
            {
                int j = Links[e].ToCell;
                float gj = gc + Links[e].Cost;
                if (stamp[j] == search && (closed[j] || gj >= g[j])) continue;
                Open(j, gj, c, e, gj + Estimate(j % w, j / w));
            }
        }
        LastExpanded = expanded;
        return false;
    }

    int gx, gz, goalCell;

    bool Free(int x, int z) => (uint)x < (uint)grid.Width && (uint)z < (uint)grid.Depth && grid.Walkable[z * grid.Width + x];

    // Is the step (dx, dz) from (x, z) worth taking, given that the node was reached moving (pdx, pdz)?
    // No parent direction: every open step. Diagonal steps need both cells beside them open.
    bool Natural(int x, int z, int pdx, int pdz, int dx, int dz)
    {
        if (!Free(x + dx, z + dz)) return false;
        if (dx != 0 && dz != 0 && (!Free(x + dx, z) || !Free(x, z + dz))) return false;
        if (pdx == 0 && pdz == 0) return true;
        if (pdx != 0 && pdz != 0)
            // After a diagonal: keep going diagonally, or along either of its two straight parts.
            return (dx == pdx && dz == pdz) || (dx == pdx && dz == 0) || (dx == 0 && dz == pdz);
        if (pdx != 0)
            // After a straight run along X: on along X, sideways (the wall that forced the turn has
            // ended), or diagonally forward to either side.
            return dx == pdx || (dx == 0 && dz != 0);
        return dz == pdz || (dz == 0 && dx != 0);
    }

    // Walkable cells as bits, by rows (bit x of row z) and by columns (bit z of column x), with
    // a padding word at each end; "special" bits mark the goal and link starts, where every run stops.
    readonly int rowWords, colWords;
    readonly ulong[] rowWalk, colWalk, rowSpecial, colSpecial;

    void BuildBits()
    {
        int w = grid.Width, d = grid.Depth;
        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
                if (grid.Walkable[z * w + x])
                {
                    rowWalk[(z + 1) * rowWords + (x >> 6) + 1] |= 1UL << (x & 63);
                    colWalk[(x + 1) * colWords + (z >> 6) + 1] |= 1UL << (z & 63);
                }
    }

    void SetSpecial(int cell, bool on)
    {
        int w = grid.Width, x = cell % w, z = cell / w;
        ref ulong r = ref rowSpecial[(z + 1) * rowWords + (x >> 6) + 1];
        ref ulong c = ref colSpecial[(x + 1) * colWords + (z >> 6) + 1];
        if (on)
        {
            r |= 1UL << (x & 63);
            c |= 1UL << (z & 63);
        }
        else
        {
            r &= ~(1UL << (x & 63));
            c &= ~(1UL << (z & 63));
        }
    }

    // Runs straight from (x, z) in direction (dx, dz) until a jump point: a cell beside which a side
    // opens that was closed one cell back, the goal or a link start. -1 when the run meets a wall
    // or the edge first. Whole 64-cell words are tested at a time.
    int JumpStraight(int x, int z, int dx, int dz)
    {
        int w = grid.Width, d = grid.Depth;
        if ((uint)x >= (uint)w || (uint)z >= (uint)d) return -1;
        int hit = dx != 0
            ? Scan(rowWalk, rowSpecial, rowWords, z, x, dx)
            : Scan(colWalk, colSpecial, colWords, x, z, dz);
        if (hit < 0) return -1;
        return dx != 0 ? z * w + hit : hit * w + x;
    }

    // Scan along one line of a bit table from position `at` in direction `step` (+1/-1); returns
    // the position of the jump point. Tables carry a zero line above and below and a zero word at
    // each end of a line, so neighbours of edge cells read as closed without tests.
    static int Scan(ulong[] walk, ulong[] special, int words, int line, int at, int step)
    {
        int wi = (at >> 6) + 1;
        int bit = at & 63;
        int c0 = (line + 1) * words, a0 = c0 + words, b0 = c0 - words;
        while (wi >= 1 && wi <= words - 2)
        {
            ulong cur = walk[c0 + wi];
            ulong a = walk[a0 + wi];
            ulong b = walk[b0 + wi];
            ulong forced;
            if (step > 0)
            {
                // Neighbour open here and closed one back: n[i] && !n[i-1].
                ulong aBack = (a << 1) | (walk[a0 + wi - 1] >> 63);
                ulong bBack = (b << 1) | (walk[b0 + wi - 1] >> 63);
                forced = (a & ~aBack) | (b & ~bBack);
            }
            else
            {
                ulong aBack = (a >> 1) | (walk[a0 + wi + 1] << 63);
                ulong bBack = (b >> 1) | (walk[b0 + wi + 1] << 63);
                forced = (a & ~aBack) | (b & ~bBack);
            }
            ulong cand = (forced | special[c0 + wi]) & cur;
            ulong blocked = ~cur;
            ulong mask = step > 0 ? ~0UL << bit : (bit == 63 ? ~0UL : (1UL << (bit + 1)) - 1);
            cand &= mask;
            blocked &= mask;
            if ((cand | blocked) != 0)
            {
                if (step > 0)
                {
                    int cb = cand != 0 ? BitOperations.TrailingZeroCount(cand) : 64;
                    int bb = blocked != 0 ? BitOperations.TrailingZeroCount(blocked) : 64;
                    return cb < bb ? ((wi - 1) << 6) + cb : -1;
                }
                else
                {
                    int cb = cand != 0 ? 63 - BitOperations.LeadingZeroCount(cand) : -1;
                    int bb = blocked != 0 ? 63 - BitOperations.LeadingZeroCount(blocked) : -1;
                    return cb > bb ? ((wi - 1) << 6) + cb : -1;
                }
            }
            wi += step;
            bit = step > 0 ? 0 : 63;
        }
        return -1;
    }

    // Runs diagonally from (x, z) (not included); a cell is a jump point when a straight run from it finds one.
    // A diagonal run also ends after MaxDiagonalRun cells: the cell is queued like a jump point,
    // so runs heading away from the goal wait in the open list instead of being followed to the end.
    const int MaxDiagonalRun = 12;

    int JumpDiagonal(int x, int z, int dx, int dz)
    {
        int w = grid.Width;
        for (int run = 1; ; run++)
        {
            if (!Free(x + dx, z) || !Free(x, z + dz)) return -1; // no cutting corners
            x += dx;
            z += dz;
            if (!Free(x, z)) return -1;
            int i = z * w + x;
            if (i == goalCell || LinkHead[i] >= 0) return i;
            if (run >= MaxDiagonalRun || JumpStraight(x + dx, z, dx, 0) >= 0 || JumpStraight(x, z + dz, 0, dz) >= 0) return i;
        }
    }

    float Estimate(int x, int z)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        float h = (hi + 0.41421356f * lo) * grid.CellSize;
        int L = grid.Landmarks;
        if (L > 0 && goalLandmarksValid)
        {
            var t = grid.LandmarkDistance;
            int at = (z * grid.Width + x) * L;
            for (int l = 0; l < L; l++)
            {
                int dn = t[at + l], dg = goalLandmarks[l];
                if (dn == ushort.MaxValue || dg == ushort.MaxValue) continue;
                float e = Math.Abs(dg - dn) * grid.LandmarkUnit;
                if (e > h) h = e;
            }
        }
        return h * HeuristicWeight;
    }

    readonly int[] goalLandmarks = new int[16];
    bool goalLandmarksValid;

    void Open(int c, float gc, int from, int link, float f)
    {
        if (stamp[c] != search)
        {
            stamp[c] = search;
            closed[c] = false;
        }
        g[c] = gc;
        parent[c] = from;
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
