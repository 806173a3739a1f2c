using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Content.Stages;

/// <summary>Everything heavy about a stage scene, made off the main thread: terrain, merged scenery, navigation grid.</summary>
internal sealed class StageData
{
    public required StageStyle Style { get; init; }
    public required Heightfield Heights { get; init; }
    /// <summary>The ground's squares, each with its coarser levels (local to the terrain's origin).</summary>
    public required List<DetailedMesh> Terrain { get; init; }
    public required List<DetailedMesh> Scenery { get; init; }
    public required NavGrid Grid { get; init; }
    public required int PropCount { get; init; }
    /// <summary>The props a shot strikes, as boxes (world centre, size, turn about the vertical in radians) with their surface tag.</summary>
    public required List<SolidProp> Solids { get; init; }
    public Mesh? Water { get; init; }

    /// <summary>Milliseconds the preparation took (for the load benchmark).</summary>
    public double PrepareMs { get; set; }

    /// <summary>Ground height at a world point.</summary>
    public float HeightAt(float x, float z) =>
        Heights.GetHeight(Math.Clamp(x - StageLayout.TerrainOrigin.X, 0, Heights.SizeX), Math.Clamp(z - StageLayout.TerrainOrigin.Z, 0, Heights.SizeZ));

    public Vector3 Ground(Vector2 p, float lift = 0f) => new(p.X, HeightAt(p.X, p.Y) + lift, p.Y);
}

/// <summary>A prop's solid box in the world: where a shot strikes it and the mark it leaves.</summary>
internal readonly record struct SolidProp(Vector3 Centre, Vector3 Size, float Yaw, string Tag);

/// <summary>A mesh and its stand-ins by distance, ready to become a renderer's detail levels.</summary>
internal sealed record DetailedMesh(Mesh Mesh, MeshLod[] Lods);

/// <summary>Makes a stage's terrain, scenery and navigation data from its style; seeded, so every run is the same.</summary>
internal static class StageGenerator
{
    /// <summary>Scenery is merged per square of this many world units, so culling can still skip what is out of view.</summary>
    const float Chunk = 60f;

    /// <summary>
    /// Where the scenery's detail steps down (world units at a 60° view, to the nearest point of
    /// a square): full props up close, coarse ones in the middle distance, and far out only the
    /// props that stand above the ground (trees, rocks, cacti). A software rasteriser pays for
    /// every triangle sent, so the many small far ones are the frame's biggest cost.
    /// </summary>
    internal const float SceneryCoarseFrom = 30f, SceneryFarFrom = 130f;

    /// <summary>
    /// The ground is cut into squares of this many terrain cells (120 units, so the hide stands in
    /// the middle of one), each with coarser levels.
    /// </summary>
    internal const int GroundSquareCells = 30;

    /// <summary>Cells per square side at each ground level (4, 10 and 20 units apart), and where each level starts.</summary>
    static readonly (int Cells, float From)[] groundLevels = [(30, 0f), (12, 30f), (6, 150f)];

    public static StageData Generate(StageStyle style)
    {
        int n = StageLayout.Samples;
        var heights = new float[n * n];
        var origin = StageLayout.TerrainOrigin;
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                float wx = origin.X + x * StageLayout.Cell, wz = origin.Z + z * StageLayout.Cell;
                heights[z * n + x] = Height(style, wx, wz);
            }
        var field = new Heightfield(n, n, StageLayout.Cell, heights);

        var terrain = Ground(style, field);
        var solids = new List<SolidProp>();
        var (scenery, count) = Scatter(style, field, solids);

        var settings = new NavBakeSettings
        {
            CellSize = 2f,
            MaxSlope = 38f,
            StepHeight = 1.3f,
            AgentRadius = 0.6f,
            Area = (new Vector2(StageLayout.GroundMinX - 10f, StageLayout.GroundMinZ - 10f),
                new Vector2(StageLayout.GroundMaxX - StageLayout.GroundMinX + 20f, StageLayout.GroundMaxZ - StageLayout.GroundMinZ + 20f)),
        };
        var grid = NavGrid.Bake(settings, field, origin);

        Mesh? water = null;
        if (!float.IsNaN(style.WaterLevel))
        {
            var wb = new MeshBuilder(new Color(0.22f, 0.58f, 0.76f));
            wb.AddPlane(new Vector3(0, style.WaterLevel, 0), new Vector2(1400, 1400), 1, 1);
            water = wb.ToMesh("sea");
        }
        return new StageData { Style = style, Heights = field, Terrain = terrain, Scenery = scenery, Grid = grid, PropCount = count, Solids = solids, Water = water };
    }

    static float Height(StageStyle style, float x, float z)
    {
        float g = StageLayout.GroundWeight(x, z);
        float h = style.GroundHeight(x, z) * g + style.OutsideHeight(x, z) * (1f - g);
        // the shelf: a sharp step the agents cannot walk, crossed by off-mesh links
        if (x >= StageLayout.ShelfX) h += StageLayout.ShelfHeight * g;
        // level the hide's footing
        float hd = Vector2.Distance(new Vector2(x, z), StageLayout.Hide);
        if (hd < 20f)
        {
            float flat = style.GroundHeight(StageLayout.Hide.X, StageLayout.Hide.Y);
            h = h + (flat - h) * Noise.SmoothStep(20f, 10f, hd);
        }
        return h;
    }

    static Color GroundColor(StageStyle style, float water, Vector3 p, Vector3 normal)
    {
        float steep = Noise.SmoothStep(0.86f, 0.7f, normal.Y);
        float tone = Noise.Value(p.X / 9f, p.Z / 9f, style.Seed) * 0.5f + Noise.Value(p.X / 31f, p.Z / 31f, style.Seed + 1) * 0.5f;
        var c = Color.Lerp(style.Low, style.High, tone);
        if (p.Y < water + 1.2f) c = Color.Lerp(c, new Color(0.92f, 0.86f, 0.66f), Noise.SmoothStep(water + 1.2f, water + 0.2f, p.Y));
        c = Color.Lerp(c, style.Steep, steep);
        c.A = 1;
        return c;
    }

    /// <summary>The ground as squares, each at full and coarser levels.</summary>
    static List<DetailedMesh> Ground(StageStyle style, Heightfield field)
    {
        float water = float.IsNaN(style.WaterLevel) ? float.NegativeInfinity : style.WaterLevel;
        int squares = (field.CountX - 1) / GroundSquareCells;
        var list = new List<DetailedMesh>(squares * squares);
        for (int sz = 0; sz < squares; sz++)
            for (int sx = 0; sx < squares; sx++)
            {
                var meshes = new Mesh[groundLevels.Length];
                for (int l = 0; l < groundLevels.Length; l++)
                    meshes[l] = GroundSquare(style, field, water, sx, sz, groundLevels[l].Cells, skirt: l > 0);
                var lods = new MeshLod[groundLevels.Length - 1];
                for (int l = 1; l < groundLevels.Length; l++) lods[l - 1] = new MeshLod(groundLevels[l].From, meshes[l]);
                list.Add(new DetailedMesh(meshes[0], lods));
            }
        return list;
    }

    /// <summary>
    /// One square of ground, <paramref name="cells"/> quads a side, heights read from the field
    /// (smooth-shaded: a faceted copy would triple the vertices of the largest mesh in view).
    /// A coarse square hangs a skirt down from its edges, so where it meets a finer neighbour no
    /// gap opens to the sky.
    /// </summary>
    static Mesh GroundSquare(StageStyle style, Heightfield field, float water, int sx, int sz, int cells, bool skirt)
    {
        float size = GroundSquareCells * field.CellSize, step = size / cells;
        float x0 = sx * size, z0 = sz * size;
        int row = cells + 1;
        var b = new MeshBuilder();
        Vector3 At(int i, int j) { float x = x0 + i * step, z = z0 + j * step; return new Vector3(x, field.GetHeight(x, z), z); }
        Vector3 Normal(float x, float z)
        {
            float d = field.CellSize;
            float hl = field.GetHeight(Math.Max(x - d, 0), z), hr = field.GetHeight(Math.Min(x + d, field.SizeX), z);
            float hd = field.GetHeight(x, Math.Max(z - d, 0)), hu = field.GetHeight(x, Math.Min(z + d, field.SizeZ));
            return Vector3.Normalize(new Vector3(-(hr - hl) / (2 * d), 1f, -(hu - hd) / (2 * d)));
        }
        int Vertex(Vector3 p, Vector3 n)
        {
            b.Color = GroundColor(style, water, p, n);
            return b.AddVertex(p, n, new Vector2(p.X / field.SizeX, p.Z / field.SizeZ));
        }
        for (int j = 0; j <= cells; j++)
            for (int i = 0; i <= cells; i++)
            {
                var p = At(i, j);
                Vertex(p, Normal(p.X, p.Z));
            }
        for (int j = 0; j < cells; j++)
            for (int i = 0; i < cells; i++)
            {
                int bl = j * row + i;
                b.AddQuad(bl, bl + row, bl + row + 1, bl + 1);
            }
        if (skirt)
        {
            float drop = step * 0.6f + 1f;
            // Each edge walked so that the skirt faces out of the square.
            void Edge(int i0, int j0, int di, int dj)
            {
                for (int k = 0; k < cells; k++)
                {
                    int ia = i0 + di * k, ja = j0 + dj * k, ib = ia + di, jb = ja + dj;
                    var a = At(ia, ja);
                    var c = At(ib, jb);
                    var n = Vector3.Normalize(Vector3.Cross(c - a, Vector3.UnitY));
                    int ta = Vertex(a, n), tc = Vertex(c, n);
                    int ba = Vertex(a - new Vector3(0, drop, 0), n), bc = Vertex(c - new Vector3(0, drop, 0), n);
                    b.AddQuad(ba, ta, tc, bc);
                }
            }
            Edge(0, 0, 1, 0);          // south edge, walked east
            Edge(cells, 0, 0, 1);      // east edge, walked north
            Edge(cells, cells, -1, 0); // north edge, walked west
            Edge(0, cells, 0, -1);     // west edge, walked south
        }
        return b.ToMesh($"{style.Name} terrain {sx},{sz} ({cells} cells)");
    }

    /// <summary>
    /// Scatters the style's props over the ground and merges them per square into one mesh at
    /// each detail level: full, coarse, and far (coarse, big props only). A square too big for
    /// one mesh is cut into pieces, each with its own levels.
    /// </summary>
    static (List<DetailedMesh>, int) Scatter(StageStyle style, Heightfield field, List<SolidProp> solids)
    {
        var rnd = new Random(style.Seed * 7919);
        var squares = new Dictionary<(int, int), SceneryPiece>();
        var pieces = new List<DetailedMesh>();
        int placed = 0;
        float min = StageLayout.TerrainOrigin.X + 8f, size = StageLayout.Samples * StageLayout.Cell - 24f;
        foreach (var sc in style.Scatters)
        {
            var mesh = sc.Mesh();
            var low = sc.Low();
            var bounds = mesh.Bounds;
            for (int i = 0, tries = 0; i < sc.Count && tries < sc.Count * 6; tries++)
            {
                float x = min + rnd.NextSingle() * size, z = min + rnd.NextSingle() * size;
                float g = StageLayout.GroundWeight(x, z);
                bool inside = g > 0.5f;
                if (inside && (!sc.InHuntingGround || StageLayout.IsKeptClear(x, z) || rnd.NextSingle() < 0.7f)) continue;
                var local = new Vector2(x - StageLayout.TerrainOrigin.X, z - StageLayout.TerrainOrigin.Z);
                float y = field.GetHeight(local.X, local.Y);
                if (!float.IsNaN(style.WaterLevel) && y < style.WaterLevel + 0.8f) continue;
                if (field.GetSlope(local.X, local.Y) > 32f) continue;
                float s = sc.MinScale + (sc.MaxScale - sc.MinScale) * rnd.NextSingle();
                float yaw = rnd.NextSingle() * MathF.Tau;
                var place = Matrix4x4.CreateScale(s) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(x, y - 0.1f * s, z);
                var key = ((int)MathF.Floor(x / Chunk), (int)MathF.Floor(z / Chunk));
                if (!squares.TryGetValue(key, out var piece)) squares[key] = piece = new SceneryPiece();
                if (piece.Full.VertexCount + mesh.VertexCount > StaticBatch.MaxVerticesPerBatch)
                {
                    // a full square is finished and the square starts a new piece
                    pieces.Add(piece.Finish($"{style.Name} scenery {key.Item1},{key.Item2} part {pieces.Count}"));
                    squares[key] = piece = new SceneryPiece();
                }
                if (sc.Solid is { } solid)
                {
                    // The box stands on the prop's footprint centre, turned with it.
                    var box = new Vector3(bounds.Size.X * solid.Width, bounds.Size.Y, bounds.Size.Z * solid.Width) * s;
                    var centre = Vector3.Transform(bounds.Center, place);
                    solids.Add(new SolidProp(centre, box, yaw, solid.Tag));
                }
                piece.Full.AddMesh(mesh, place);
                piece.Coarse.AddMesh(low, place);
                if (sc.SeenFar) piece.Far.AddMesh(low, place);
                placed++;
                i++;
            }
        }
        foreach (var (key, piece) in squares)
            if (piece.Full.VertexCount > 0) pieces.Add(piece.Finish($"{style.Name} scenery {key.Item1},{key.Item2}"));
        return (pieces, placed);
    }

    sealed class SceneryPiece
    {
        public readonly MeshBuilder Full = new(), Coarse = new(), Far = new();

        public DetailedMesh Finish(string name) => new(Full.ToMesh(name),
        [
            new MeshLod(SceneryCoarseFrom, Coarse.ToMesh(name + " (coarse)")),
            new MeshLod(SceneryFarFrom, Far.VertexCount > 0 ? Far.ToMesh(name + " (far)") : null),
        ]);
    }
}
