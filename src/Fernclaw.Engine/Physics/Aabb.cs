using System.Numerics;
using System.Runtime.CompilerServices;

namespace Fernclaw.Engine;

/// <summary>An axis-aligned box by its corners, in world units; the currency of the spatial index.</summary>
internal struct Aabb
{
    public Vector3 Min;
    public Vector3 Max;

    public Aabb(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    public static Aabb FromCenterExtents(Vector3 c, Vector3 e) => new(c - e, c + e);

    public readonly Vector3 Center => (Min + Max) * 0.5f;
    public readonly Vector3 Extents => (Max - Min) * 0.5f;

    /// <summary>Half the surface area: the cost measure the tree balances on.</summary>
    public readonly float Perimeter
    {
        get
        {
            var d = Max - Min;
            return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool Overlaps(in Aabb o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X &&
        Min.Y <= o.Max.Y && Max.Y >= o.Min.Y &&
        Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public readonly bool Contains(in Aabb o) =>
        Min.X <= o.Min.X && Min.Y <= o.Min.Y && Min.Z <= o.Min.Z &&
        Max.X >= o.Max.X && Max.Y >= o.Max.Y && Max.Z >= o.Max.Z;

    public static Aabb Union(in Aabb a, in Aabb b) => new(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));

    public readonly Aabb Inflated(float margin) => new(Min - new Vector3(margin), Max + new Vector3(margin));

    /// <summary>
    /// Slab test of a ray given by its origin and the reciprocal of its direction. Returns the
    /// entry distance (0 when the origin is inside) or +inf when the ray misses within maxT.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly float RayEntry(Vector3 origin, Vector3 invDir, float maxT)
    {
        var t1 = (Min - origin) * invDir;
        var t2 = (Max - origin) * invDir;
        var tmin = Vector3.Min(t1, t2);
        var tmax = Vector3.Max(t1, t2);
        // Plain comparisons: MathF.Max/Min carry NaN and signed-zero rules this test does not need.
        float enter = tmin.X > tmin.Y ? tmin.X : tmin.Y;
        enter = enter > tmin.Z ? enter : tmin.Z;
        enter = enter > 0 ? enter : 0;
        float exit = tmax.X < tmax.Y ? tmax.X : tmax.Y;
        exit = exit < tmax.Z ? exit : tmax.Z;
        exit = exit < maxT ? exit : maxT;
        return enter <= exit ? enter : float.PositiveInfinity;
    }
}
