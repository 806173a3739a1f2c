using System.Numerics;

namespace Fernclaw.Content.Stages;

/// <summary>
/// Where things are in every stage scene (world units, +Z away from the hide): the hide looks
/// north over a hunting ground; herds graze 60 to 150 units out; the walking loop crosses the view
/// from west to east and the running loop from east to west, each ending in its escape zone;
/// a rocky shelf 4.5 units high runs north-south through the ground and is crossed by off-mesh
/// links. Animals are met 40 to 250 units from the hide.
/// </summary>
internal static class StageLayout
{
    /// <summary>Terrain: samples 4 units apart over 600 by 600 units, centred on the origin.</summary>
    public const int Samples = 151;
    public const float Cell = 4f;
    public static readonly Vector3 TerrainOrigin = new(-300f, 0f, -300f);

    /// <summary>The hunting ground, kept gentle and walkable.</summary>
    public const float GroundMinX = -245f, GroundMaxX = 245f, GroundMinZ = -150f, GroundMaxZ = 240f, GroundEdge = 45f;

    /// <summary>The shelf: land east of this line stands higher.</summary>
    public const float ShelfX = 62f, ShelfHeight = 4.5f;

    public static readonly Vector2 Hide = new(0f, -95f);
    public const float HideHeight = 6f;

    /// <summary>Standing herds: ten spots, between 60 and 150 units from the hide.</summary>
    public static readonly Vector2[] StandingSpots =
    [
        new(-22, -30), new(-8, -22), new(10, -35), new(28, -18), new(-40, -5),
        new(5, 0), new(40, 10), new(-25, 20), new(18, 30), new(-5, 40),
    ];

    public static readonly Vector2 WalkingSpawn = new(-200f, -30f);
    public static readonly Vector2[] WalkingLoop = [new(-160, 0), new(-100, 20), new(-30, 15), new(40, 30), new(110, 40), new(165, 35), new(198, 30)];
    public static readonly Vector2 WalkingEscape = new(205f, 35f);

    public static readonly Vector2 RunningSpawn = new(185f, 40f);
    public static readonly Vector2[] RunningLoop = [new(150, 75), new(90, 95), new(20, 85), new(-50, 95), new(-110, 85), new(-160, 95), new(-192, 80)];
    public static readonly Vector2 RunningEscape = new(-198f, 85f);

    /// <summary>The run-off goal of alerted herds, with the standing stages' escape zone on it.</summary>
    public static readonly Vector2 Target = new(20f, 225f);

    public static readonly Vector3 FlyingStart = new(0f, 55f, 120f);

    /// <summary>Places on the shelf edge where animals hop up or down (z of each link).</summary>
    public static readonly float[] ShelfLinks = [-60f, -20f, 20f, 45f, 70f, 95f, 120f, 160f, 200f];

    /// <summary>How much of the hunting ground a point lies in: 1 inside, 0 well outside.</summary>
    public static float GroundWeight(float x, float z)
    {
        float dx = MathF.Max(GroundMinX - x, x - GroundMaxX);
        float dz = MathF.Max(GroundMinZ - z, z - GroundMaxZ);
        float d = MathF.Max(dx, dz);
        return 1f - Noise.SmoothStep(0f, GroundEdge, d);
    }

    /// <summary>Near a waypoint route, a spawn spot or the hide: kept clear of plants and rocks.</summary>
    public static bool IsKeptClear(float x, float z)
    {
        var p = new Vector2(x, z);
        if (Vector2.Distance(p, Hide) < 28f) return true;
        foreach (var s in StandingSpots) if (Vector2.Distance(p, s) < 9f) return true;
        if (NearRoute(p, WalkingSpawn, WalkingLoop, WalkingEscape) || NearRoute(p, RunningSpawn, RunningLoop, RunningEscape)) return true;
        if (Vector2.Distance(p, Target) < 25f) return true;
        if (MathF.Abs(x - ShelfX) < 6f) return true;
        // a view lane from the hide over the herds
        return z > Hide.Y && z < 60f && MathF.Abs(x) < 12f + (z - Hide.Y) * 0.35f;
    }

    static bool NearRoute(Vector2 p, Vector2 spawn, Vector2[] loop, Vector2 escape)
    {
        var prev = spawn;
        foreach (var w in loop)
        {
            if (DistanceToSegment(p, prev, w) < 14f) return true;
            prev = w;
        }
        return DistanceToSegment(p, prev, escape) < 14f;
    }

    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
