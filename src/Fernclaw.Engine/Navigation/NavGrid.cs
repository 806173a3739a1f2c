using System.Numerics;

namespace Fernclaw.Engine;

/// <summary>How a scene's walkable grid is baked.</summary>
public sealed class NavBakeSettings
{
    /// <summary>Edge of one grid cell, world units. One metre suits animals a few metres long.</summary>
    public float CellSize { get; set; } = 1f;

    /// <summary>Steepest walkable ground, degrees from the horizontal.</summary>
    public float MaxSlope { get; set; } = 40f;

    /// <summary>Obstacles are grown by this much, world units, so an agent's centre keeps clear of them.</summary>
    public float AgentRadius { get; set; } = 0.5f;

    /// <summary>An obstacle carves a cell only where it reaches below this height above the ground, world units.</summary>
    public float AgentHeight { get; set; } = 2f;

    /// <summary>Largest height step between neighbouring cells that an agent climbs, world units.</summary>
    public float StepHeight { get; set; } = 0.5f;

    /// <summary>Area to bake in world X/Z (min corner, size); null bakes the whole terrain.</summary>
    public (Vector2 Min, Vector2 Size)? Area { get; set; }

    internal void Validate()
    {
        if (!(CellSize > 0)) throw new ArgumentOutOfRangeException(nameof(CellSize), CellSize, "the cell size must be positive");
        if (MaxSlope is < 0 or > 90) throw new ArgumentOutOfRangeException(nameof(MaxSlope), MaxSlope, "the slope limit is in degrees, 0 to 90");
        if (AgentRadius < 0 || AgentHeight < 0 || StepHeight < 0) throw new ArgumentException("agent radius, height and step height must not be negative");
    }
}

/// <summary>Something placed on the ground that agents walk around: an oriented box, or an upright capsule/cylinder.</summary>
public readonly struct NavObstacle
{
    internal readonly WorldShape Shape;

    NavObstacle(WorldShape shape) => Shape = shape;

    public static NavObstacle Box(Vector3 center, Vector3 size, Quaternion rotation) => new(WorldShape.Box(center, rotation, size * 0.5f));

    public static NavObstacle Sphere(Vector3 center, float radius) => new(WorldShape.Sphere(center, radius));

    public static NavObstacle Capsule(Vector3 bottom, Vector3 top, float radius) => new(WorldShape.Capsule(bottom, top, radius));

    internal static NavObstacle FromShape(in WorldShape s) => new(s);
}

/// <summary>
/// The walkable grid of a scene: square cells over the terrain, each walkable or not, with the
/// ground height at its centre. A cell is walkable when the ground under it is no steeper than
/// the slope limit, its height differs from a walkable neighbour's by no more than the step
/// height (cliff edges are closed), and no obstacle (grown by the agent radius) stands in the
/// column of agent height above it. Agents move between the 8 neighbours of a cell; a diagonal
/// move needs both cells beside it open, so paths never cut an obstacle's corner. Connected
/// walkable cells share a region number, so a query between unconnected regions is answered
/// without searching.
/// </summary>
public sealed class NavGrid
{
    internal readonly int Width, Depth;
    internal readonly float CellSize;
    internal readonly Vector2 Origin; // world X/Z of cell (0, 0)'s min corner
    internal readonly float[] Heights;
    internal readonly bool[] Walkable;
    internal readonly int[] Region;
    internal readonly Heightfield? Field;
    internal readonly Vector3 FieldOrigin;

    NavGrid(int w, int d, float cs, Vector2 origin, Heightfield? field, Vector3 fieldOrigin)
    {
        Width = w;
        Depth = d;
        CellSize = cs;
        Origin = origin;
        Heights = new float[w * d];
        Walkable = new bool[w * d];
        Region = new int[w * d];
        Field = field;
        FieldOrigin = fieldOrigin;
    }

    // Landmarks: for a few far-apart cells, the walking distance from each of them to every cell,
    // stored cell by cell (Landmarks values per cell). The difference of two cells' distances to a
    // landmark never exceeds the walk between them, so it is a distance estimate that knows about
    // walls and cliffs: the search heads round a long wall at once instead of filling the ground
    // in front of it.
    // Distances are kept in units of a tenth of a cell (rounded down, so estimates stay below the
    // truth), 65535 meaning unreachable: half the memory of floats, and the search reads this
    // table for every cell it queues.
    internal ushort[] LandmarkDistance = Array.Empty<ushort>();
    internal int Landmarks;
    internal float LandmarkUnit => CellSize * 0.1f;

    public int CellsX => Width;
    public int CellsZ => Depth;
    public float Cell => CellSize;
    public int WalkableCount { get; private set; }

    /// <summary>
    /// Bakes a grid over a heightfield whose sample (0, 0) is at <paramref name="terrainOrigin"/>.
    /// Pure computation on the caller's thread, so a scene may bake while it loads.
    /// </summary>
    public static NavGrid Bake(NavBakeSettings settings, Heightfield terrain, Vector3 terrainOrigin, IEnumerable<NavObstacle>? obstacles = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(terrain);
        settings.Validate();
        var (min, size) = settings.Area ?? (new Vector2(terrainOrigin.X, terrainOrigin.Z), new Vector2(terrain.SizeX, terrain.SizeZ));
        int w = Math.Max(1, (int)MathF.Floor(size.X / settings.CellSize));
        int d = Math.Max(1, (int)MathF.Floor(size.Y / settings.CellSize));
        var g = new NavGrid(w, d, settings.CellSize, min, terrain, terrainOrigin);
        float maxSlopeCos = MathF.Cos(settings.MaxSlope * MathF.PI / 180f);
        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
            {
                int i = z * w + x;
                var c = g.CellCenter(x, z);
                float lx = c.X - terrainOrigin.X, lz = c.Y - terrainOrigin.Z;
                g.Heights[i] = terrain.GetHeight(lx, lz) + terrainOrigin.Y;
                g.Walkable[i] = terrain.Covers(lx, lz) && terrain.GetNormal(lx, lz).Y >= maxSlopeCos - 1e-6f;
            }
        // Close cells at cliff edges: a walkable cell whose orthogonal neighbour is far above or below.
        var open = (bool[])g.Walkable.Clone();
        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
            {
                int i = z * w + x;
                if (!open[i]) continue;
                float h = g.Heights[i];
                if ((x > 0 && open[i - 1] && MathF.Abs(g.Heights[i - 1] - h) > settings.StepHeight + settings.CellSize * MathF.Tan(settings.MaxSlope * MathF.PI / 180f))
                    || (z > 0 && open[i - w] && MathF.Abs(g.Heights[i - w] - h) > settings.StepHeight + settings.CellSize * MathF.Tan(settings.MaxSlope * MathF.PI / 180f)))
                    g.Walkable[i] = false;
            }
        if (obstacles is not null)
            foreach (var o in obstacles) g.Carve(o.Shape, settings.AgentRadius, settings.AgentHeight);
        g.LabelRegions();
        g.BuildLandmarks();
        return g;
    }

    /// <summary>A flat grid at height <paramref name="y"/> (tests, flat arenas).</summary>
    public static NavGrid Flat(NavBakeSettings settings, Vector2 min, Vector2 size, float y, IEnumerable<NavObstacle>? obstacles = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        int w = Math.Max(1, (int)MathF.Floor(size.X / settings.CellSize));
        int d = Math.Max(1, (int)MathF.Floor(size.Y / settings.CellSize));
        var g = new NavGrid(w, d, settings.CellSize, min, null, default);
        Array.Fill(g.Heights, y);
        Array.Fill(g.Walkable, true);
        if (obstacles is not null)
            foreach (var o in obstacles) g.Carve(o.Shape, settings.AgentRadius, settings.AgentHeight);
        g.LabelRegions();
        g.BuildLandmarks();
        return g;
    }

    void BuildLandmarks()
    {
        // Small grids search fast enough without them.
        if (WalkableCount < 20_000)
        {
            Landmarks = 0;
            LandmarkDistance = Array.Empty<ushort>();
            return;
        }
        // The largest region's cells nearest the four corners and the four edge middles.
        var sizes = new Dictionary<int, int>();
        foreach (var r in Region)
            if (r >= 0) sizes[r] = sizes.GetValueOrDefault(r) + 1;
        int big = sizes.MaxBy(kv => kv.Value).Key;
        (float, float)[] spots = [(0, 0), (1, 0), (0, 1), (1, 1), (0.5f, 0), (0.5f, 1), (0, 0.5f), (1, 0.5f)];
        var seeds = new List<int>();
        foreach (var (fx, fz) in spots)
        {
            int sx = (int)(fx * (Width - 1)), sz = (int)(fz * (Depth - 1));
            int best = -1;
            long bestD = long.MaxValue;
            for (int i = 0; i < Region.Length; i++)
            {
                if (Region[i] != big) continue;
                long dx = i % Width - sx, dz = i / Width - sz;
                long d = dx * dx + dz * dz;
                if (d < bestD)
                {
                    bestD = d;
                    best = i;
                }
            }
            if (best >= 0 && !seeds.Contains(best)) seeds.Add(best);
        }
        Landmarks = seeds.Count;
        var table = new ushort[Width * Depth * Landmarks];
        Parallel.For(0, Landmarks, l => Distances(seeds[l], table, l, Landmarks));
        LandmarkDistance = table;
    }

    // Dijkstra over the 8-neighbour grid from one cell; unreachable cells get +inf.
    void Distances(int from, ushort[] table, int slot, int stride)
    {
        int n = Width * Depth;
        var dist = new float[n];
        Array.Fill(dist, float.PositiveInfinity);
        var heap = new PriorityQueue<int, float>(n / 4);
        dist[from] = 0;
        heap.Enqueue(from, 0);
        float diag = CellSize * 1.41421356f;
        while (heap.TryDequeue(out int c, out float d))
        {
            if (d > dist[c]) continue;
            int x = c % Width, z = c / Width;
            for (int dir = 0; dir < 8; dir++)
            {
                if (!CanStep(x, z, dir, out int j)) continue;
                float nd = d + (dir < 4 ? CellSize : diag);
                if (nd < dist[j])
                {
                    dist[j] = nd;
                    heap.Enqueue(j, nd);
                }
            }
        }
        for (int i = 0; i < n; i++)
        {
            float units = dist[i] / (CellSize * 0.1f);
            table[i * stride + slot] = float.IsPositiveInfinity(units) || units >= ushort.MaxValue ? ushort.MaxValue : (ushort)units;
        }
    }

    void Carve(in WorldShape s, float radius, float height)
    {
        var b = s.Bounds;
        int x0 = Math.Max(0, (int)MathF.Floor((b.Min.X - radius - Origin.X) / CellSize));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((b.Max.X + radius - Origin.X) / CellSize));
        int z0 = Math.Max(0, (int)MathF.Floor((b.Min.Z - radius - Origin.Y) / CellSize));
        int z1 = Math.Min(Depth - 1, (int)MathF.Floor((b.Max.Z + radius - Origin.Y) / CellSize));
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int i = z * Width + x;
                if (!Walkable[i]) continue;
                var c = CellCenter(x, z);
                var foot = new Vector3(c.X, Heights[i], c.Y);
                var head = foot + new Vector3(0, height, 0);
                float dist;
                if (s.Kind == ShapeKind.Box) dist = MathF.Sqrt(ShapeMath.DistanceSqSegmentBox(foot, head, s, out _, out _));
                else dist = MathF.Sqrt(ShapeMath.ClosestSegmentSegment(foot, head, s.P0, s.P1, out _, out _)) - s.Radius;
                if (dist <= radius) Walkable[i] = false;
            }
    }

    void LabelRegions()
    {
        Array.Fill(Region, -1);
        var queue = new int[Width * Depth];
        int next = 0, count = 0;
        for (int start = 0; start < Region.Length; start++)
        {
            if (!Walkable[start]) continue;
            count++;
            if (Region[start] >= 0) continue;
            int head = 0, tail = 0;
            queue[tail++] = start;
            Region[start] = next;
            while (head < tail)
            {
                int i = queue[head++];
                int x = i % Width, z = i / Width;
                for (int dir = 0; dir < 8; dir++)
                {
                    if (!CanStep(x, z, dir, out int j)) continue;
                    if (Region[j] >= 0) continue;
                    Region[j] = next;
                    queue[tail++] = j;
                }
            }
            next++;
        }
        WalkableCount = count;
    }

    internal static readonly int[] Dx = [1, 0, -1, 0, 1, -1, -1, 1];
    internal static readonly int[] Dz = [0, 1, 0, -1, 1, 1, -1, -1];

    /// <summary>Can an agent step from cell (x, z) in direction dir (0..3 orthogonal, 4..7 diagonal)?</summary>
    internal bool CanStep(int x, int z, int dir, out int j)
    {
        int nx = x + Dx[dir], nz = z + Dz[dir];
        j = nz * Width + nx;
        if ((uint)nx >= (uint)Width || (uint)nz >= (uint)Depth || !Walkable[j]) return false;
        if (dir < 4) return true;
        return Walkable[z * Width + nx] && Walkable[nz * Width + x];
    }

    internal Vector2 CellCenter(int x, int z) => new(Origin.X + (x + 0.5f) * CellSize, Origin.Y + (z + 0.5f) * CellSize);

    internal Vector3 CellPoint(int i)
    {
        var c = CellCenter(i % Width, i / Width);
        return new Vector3(c.X, Heights[i], c.Y);
    }

    /// <summary>The cell under a world point, or -1 off the grid.</summary>
    internal int CellAt(Vector3 p)
    {
        int x = (int)MathF.Floor((p.X - Origin.X) / CellSize), z = (int)MathF.Floor((p.Z - Origin.Y) / CellSize);
        if ((uint)x >= (uint)Width || (uint)z >= (uint)Depth) return -1;
        return z * Width + x;
    }

    internal bool IsWalkableAt(Vector3 p)
    {
        int c = CellAt(p);
        return c >= 0 && Walkable[c];
    }

    /// <summary>Ground height at a world point: the terrain's own surface when baked from one.</summary>
    internal float GroundHeight(Vector3 p)
    {
        if (Field is not null) return Field.GetHeight(p.X - FieldOrigin.X, p.Z - FieldOrigin.Z) + FieldOrigin.Y;
        int c = CellAt(p);
        if (c < 0)
        {
            int x = Math.Clamp((int)MathF.Floor((p.X - Origin.X) / CellSize), 0, Width - 1);
            int z = Math.Clamp((int)MathF.Floor((p.Z - Origin.Y) / CellSize), 0, Depth - 1);
            c = z * Width + x;
        }
        return Heights[c];
    }

    /// <summary>
    /// Nearest walkable point to <paramref name="p"/> within <paramref name="maxDistance"/> (straight-line,
    /// height included). Inside a walkable cell that is the ground under p itself.
    /// </summary>
    internal bool Sample(Vector3 p, float maxDistance, out Vector3 point, out int cell)
    {
        point = default;
        cell = -1;
        if (!(maxDistance >= 0)) return false;
        int cx = (int)MathF.Floor((p.X - Origin.X) / CellSize), cz = (int)MathF.Floor((p.Z - Origin.Y) / CellSize);
        float best = float.PositiveInfinity;
        int maxRing = (int)MathF.Ceiling(maxDistance / CellSize) + 1;
        // Rings out to the limit; a hit in ring r can be beaten only within ring r + 1.
        int stopRing = int.MaxValue;
        for (int r = 0; r <= maxRing && r <= stopRing; r++)
        {
            // Skip rings wholly off the grid.
            if (cx + r < 0 && cx - r < 0 || cz + r < 0 && cz - r < 0) continue;
            if (cx - r >= Width && cx + r >= Width || cz - r >= Depth && cz + r >= Depth) continue;
            for (int z = cz - r; z <= cz + r; z++)
            {
                if ((uint)z >= (uint)Depth) continue;
                bool edgeRow = z == cz - r || z == cz + r;
                for (int x = cx - r; x <= cx + r; x += edgeRow ? 1 : 2 * r)
                {
                    if ((uint)x < (uint)Width)
                    {
                        int i = z * Width + x;
                        if (Walkable[i])
                        {
                            var q = NearestPointInCell(p, x, z);
                            float dq = Vector3.DistanceSquared(p, q);
                            if (dq < best)
                            {
                                best = dq;
                                point = q;
                                cell = i;
                                stopRing = Math.Min(stopRing, r + 1);
                            }
                        }
                    }
                    if (r == 0) break;
                }
            }
        }
        return cell >= 0 && best <= maxDistance * maxDistance + 1e-6f;
    }

    Vector3 NearestPointInCell(Vector3 p, int x, int z)
    {
        float x0 = Origin.X + x * CellSize, z0 = Origin.Y + z * CellSize;
        // Stay a hair inside the cell so the point maps back to it.
        float e = CellSize * 1e-3f;
        var q = new Vector3(Math.Clamp(p.X, x0 + e, x0 + CellSize - e), 0, Math.Clamp(p.Z, z0 + e, z0 + CellSize - e));
        q.Y = Field is not null ? GroundHeight(q) : Heights[z * Width + x];
        return q;
    }

    /// <summary>
    /// True when an agent can walk the straight line a–b on the grid: every cell the line
    /// passes over is open, and where it crosses a cell corner both cells beside the corner are.
    /// </summary>
    internal bool LineOfSight(Vector3 a, Vector3 b)
    {
        float fx = (a.X - Origin.X) / CellSize, fz = (a.Z - Origin.Y) / CellSize;
        float tx = (b.X - Origin.X) / CellSize, tz = (b.Z - Origin.Y) / CellSize;
        int x = (int)MathF.Floor(fx), z = (int)MathF.Floor(fz);
        int ex = (int)MathF.Floor(tx), ez = (int)MathF.Floor(tz);
        if (!Open(x, z)) return false;
        float dx = tx - fx, dz = tz - fz;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0, sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tDeltaX = sx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = sz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = sx > 0 ? (x + 1 - fx) * tDeltaX : sx < 0 ? (fx - x) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = sz > 0 ? (z + 1 - fz) * tDeltaZ : sz < 0 ? (fz - z) * tDeltaZ : float.PositiveInfinity;
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            float diff = tMaxX - tMaxZ;
            if (MathF.Abs(diff) < 1e-6f)
            {
                // Through a corner: both side cells and the diagonal one must be open.
                if (!Open(x + sx, z) || !Open(x, z + sz)) return false;
                x += sx;
                z += sz;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (diff < 0)
            {
                x += sx;
                tMaxX += tDeltaX;
            }
            else
            {
                z += sz;
                tMaxZ += tDeltaZ;
            }
            if (!Open(x, z)) return false;
        }
        return true;
    }

    bool Open(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth && Walkable[z * Width + x];
}
