using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Content.Stages;

/// <summary>Everything heavy about a stage scene, made off the main thread: terrain, merged scenery, navigation grid.</summary>
internal sealed class StageData
{
    public required StageStyle Style { get; init; }
    public required Heightfield Heights { get; init; }
    public required Mesh TerrainMesh { get; init; }
    public required List<Mesh> Scenery { get; init; }
    public required NavGrid Grid { get; init; }
    public required int PropCount { get; init; }
    public Mesh? Water { get; init; }

    /// <summary>Ground height at a world point.</summary>
    public float HeightAt(float x, float z) =>
        Heights.GetHeight(Math.Clamp(x - StageLayout.TerrainOrigin.X, 0, Heights.SizeX), Math.Clamp(z - StageLayout.TerrainOrigin.Z, 0, Heights.SizeZ));

    public Vector3 Ground(Vector2 p, float lift = 0f) => new(p.X, HeightAt(p.X, p.Y) + lift, p.Y);
}

/// <summary>Makes a stage's terrain, scenery and navigation data from its style; seeded, so every run is the same.</summary>
internal static class StageGenerator
{
    /// <summary>Scenery is merged per square of this many world units, so culling can still skip what is out of view.</summary>
    const float Chunk = 100f;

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

        var terrain = TerrainMesh(style, heights, n);
        var (scenery, count) = Scatter(style, field);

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
        return new StageData { Style = style, Heights = field, TerrainMesh = terrain, Scenery = scenery, Grid = grid, PropCount = count, Water = water };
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

    static Mesh TerrainMesh(StageStyle style, float[] heights, int n)
    {
        var b = new MeshBuilder();
        float water = float.IsNaN(style.WaterLevel) ? float.NegativeInfinity : style.WaterLevel;
        b.AddHeightfield(heights, n, n, StageLayout.Cell, Vector3.Zero, (p, normal) =>
        {
            float steep = Noise.SmoothStep(0.86f, 0.7f, normal.Y);
            float tone = Noise.Value(p.X / 9f, p.Z / 9f, style.Seed) * 0.5f + Noise.Value(p.X / 31f, p.Z / 31f, style.Seed + 1) * 0.5f;
            var c = Color.Lerp(style.Low, style.High, tone);
            if (p.Y < water + 1.2f) c = Color.Lerp(c, new Color(0.92f, 0.86f, 0.66f), Noise.SmoothStep(water + 1.2f, water + 0.2f, p.Y));
            c = Color.Lerp(c, style.Steep, steep);
            c.A = 1;
            return c;
        });
        // Smooth-shaded: a faceted copy would triple the vertices of the largest mesh in view.
        return b.ToMesh(style.Name + " terrain");
    }

    static (List<Mesh>, int) Scatter(StageStyle style, Heightfield field)
    {
        var rnd = new Random(style.Seed * 7919);
        var builders = new Dictionary<(int, int), MeshBuilder>();
        var meshes = new List<Mesh>();
        int placed = 0;
        float min = StageLayout.TerrainOrigin.X + 8f, size = StageLayout.Samples * StageLayout.Cell - 24f;
        foreach (var sc in style.Scatters)
        {
            var mesh = sc.Mesh();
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
                if (!builders.TryGetValue(key, out var b)) builders[key] = b = new MeshBuilder();
                if (b.VertexCount + mesh.VertexCount > StaticBatch.MaxVerticesPerBatch)
                {
                    // a full square is finished and the square starts a new piece
                    meshes.Add(b.ToMesh($"{style.Name} scenery {key.Item1},{key.Item2} part {meshes.Count}"));
                    b.Clear();
                }
                b.AddMesh(mesh, place);
                placed++;
                i++;
            }
        }
        foreach (var (key, b) in builders)
            if (b.VertexCount > 0) meshes.Add(b.ToMesh($"{style.Name} scenery {key.Item1},{key.Item2}"));
        return (meshes, placed);
    }
}
