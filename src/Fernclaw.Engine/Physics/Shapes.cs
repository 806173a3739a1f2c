/*
 * Holds collider shapes in world space and answers geometric queries about them: ray hits, closest
 * points and overlaps. The factory methods on WorldShape fill the fields their kind needs and
 * compute Bounds at the same time, so a shape should be built through them. ShapeMath keeps no
 * state; its entry points RayCast, SphereOverlaps, Overlaps and ClosestPoint switch on Kind and
 * hand over to point, segment, box and triangle helpers. Box work is done in the box's own frame
 * by undoing its rotation, and terrain work in a frame that is only shifted by the terrain's
 * origin. Distances are compared squared, and shapes that just touch count as overlapping.
 */
using System.Numerics;

namespace Fernclaw.Engine;

/// <summary>
/// Decides which WorldShape fields carry meaning. The switches in RayCast, SphereOverlaps and
/// ClosestPoint handle Terrain in their default branch and read Field there, so a new kind needs
/// its own case in each of them; OverlapsTerrain uses its default branch for Box.
/// </summary>
internal enum ShapeKind : byte
{
    Sphere,
    Capsule,
    Box,
    Terrain,
}

/// <summary>
/// A collider's shape placed in the world (centre, orientation and sizes already scaled), cached
/// per collider and refreshed when its transform changes. Spheres and capsules are a core (a
/// point or a segment P0–P1) grown by a radius; boxes are oriented boxes; terrain is a
/// heightfield whose sample (0, 0) sits at Origin.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    /// <summary>
    /// Middle of a sphere, capsule or box; for terrain it is the corner where sample (0, 0) sits,
    /// not the middle.
    /// </summary>
    public Vector3 Center;
    /// <summary>
    /// Must be a unit quaternion, because the box code inverts it by taking the conjugate. The
    /// other factories set identity.
    /// </summary>
    public Quaternion Rotation;
    /// <summary>
    /// Set for boxes only: half sizes along the box's own axes, made non-negative by Box so that
    /// they can serve as clamp limits.
    /// </summary>
    public Vector3 HalfExtents;
    public float Radius;
    /// <summary>
    /// Ends of the core segment. A sphere stores its centre in both, which lets Overlaps treat it
    /// as a capsule of zero length.
    /// </summary>
    public Vector3 P0, P1;
    /// <summary>
    /// Set by Terrain alone; code that has established the kind reads it with a null-forgiving
    /// operator.
    /// </summary>
    public Heightfield? Field;
    /// <summary>
    /// World-axis box around the whole shape. Overlaps rejects pairs on it before any exact test,
    /// so bounds that are too small would lose real contacts.
    /// </summary>
    public Aabb Bounds;

    public static WorldShape Sphere(Vector3 c, float r)
    {
        var s = new WorldShape { Kind = ShapeKind.Sphere, Center = c, Radius = r, P0 = c, P1 = c, Rotation = Quaternion.Identity };
        s.Bounds = Aabb.FromCenterExtents(c, new Vector3(r));
        return s;
    }

    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float r)
    {
        // The core ends are the centres of the round caps, so the capsule's full length is the
        // distance p0 to p1 plus 2r.
        var s = new WorldShape { Kind = ShapeKind.Capsule, Center = (p0 + p1) * 0.5f, Radius = r, P0 = p0, P1 = p1, Rotation = Quaternion.Identity };
        s.Bounds = new Aabb(Vector3.Min(p0, p1) - new Vector3(r), Vector3.Max(p0, p1) + new Vector3(r));
        return s;
    }

    public static WorldShape Box(Vector3 c, Quaternion rot, Vector3 half)
    {
        var s = new WorldShape { Kind = ShapeKind.Box, Center = c, Rotation = rot, HalfExtents = Vector3.Abs(half) };
        // Rows of this matrix are the box's local axes in world space. The world extent along X is
        // therefore the sum of each axis's absolute X part times its half size: a box with half
        // sizes of 1 turned 45° about Y reaches 0.707 + 0.707 = 1.414 along X and Z, and still 1
        // along Y.
        var m = Matrix4x4.CreateFromQuaternion(rot);
        var h = s.HalfExtents;
        var e = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        s.Bounds = Aabb.FromCenterExtents(c, e);
        return s;
    }

    public static WorldShape Terrain(Heightfield field, Vector3 origin)
    {
        // The heightfield is never rotated, so subtracting Center is all it takes to reach its
        // local frame.
        var s = new WorldShape { Kind = ShapeKind.Terrain, Field = field, Center = origin, Rotation = Quaternion.Identity };
        s.Bounds = new Aabb(origin + new Vector3(0, field.MinHeight, 0), origin + new Vector3(field.SizeX, field.MaxHeight, field.SizeZ));
        return s;
    }

    /// <summary>True for shapes that are a point or segment core grown by a radius.</summary>
    public readonly bool IsRounded => Kind is ShapeKind.Sphere or ShapeKind.Capsule;
}

/// <summary>Exact shape maths: ray casts, closest points, overlap tests and contact points.</summary>
internal static class ShapeMath
{
    // ---------------------------------------------------------------- rays

    /// <summary>
    /// Nearest entry of a ray (unit direction) into the shape within maxT. A ray that starts
    /// inside a solid shape does not hit it: a shot from inside the shooter's own body passes out.
    /// </summary>
    public static bool RayCast(in WorldShape s, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return RaySphere(o, d, s.Center, s.Radius, maxT, out t, out normal);
            case ShapeKind.Capsule:
                return RayCapsule(o, d, s.P0, s.P1, s.Radius, maxT, out t, out normal);
            case ShapeKind.Box:
                return RayBox(o, d, s.Center, s.Rotation, s.HalfExtents, maxT, out t, out normal);
            default:
                // Only the origin is shifted into the field's frame. Without rotation or scale,
                // the distance and the normal that come back already hold in world space.
                return s.Field!.RayCast(o - s.Center, d, maxT, out t, out normal);
        }
    }

    /// <summary>
    /// Solves |m + d·t|² = r² for the smaller root; d must have length 1, since the quadratic's
    /// leading factor is taken as 1. From (0, 0, -5) along +Z at a unit sphere at the origin, cterm
    /// = 24, b = -5 and disc = 1, so t = 4 and the normal is (0, 0, -1). Read t and normal only
    /// after a true result: a hit beyond maxT returns false with t already written.
    /// </summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxT, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        var m = o - c;
        float cterm = Vector3.Dot(m, m) - r * r;
        if (cterm <= 0) return false; // inside
        float b = Vector3.Dot(m, d);
        if (b > 0) return false; // outside and pointing away
        float disc = b * b - cterm;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        if (t > maxT) return false;
        normal = Vector3.Normalize(o + d * t - c);
        return true;
    }

    /// <summary>
    /// Slab test in the box's frame: each axis gives the span of t in which the ray lies between
    /// two opposite faces, and the ray hits when the three spans share a part within 0..maxT. The
    /// latest entry is the hit, and its axis supplies the normal.
    /// </summary>
    public static bool RayBox(Vector3 o, Vector3 d, Vector3 c, Quaternion rot, Vector3 h, float maxT, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        var inv = Quaternion.Conjugate(rot);
        var lo = Vector3.Transform(o - c, inv);
        var ld = Vector3.Transform(d, inv);
        if (MathF.Abs(lo.X) <= h.X && MathF.Abs(lo.Y) <= h.Y && MathF.Abs(lo.Z) <= h.Z) return false; // inside
        float tmin = 0, tmax = maxT;
        int axis = -1;
        float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? lo.X : i == 1 ? lo.Y : lo.Z;
            float di = i == 0 ? ld.X : i == 1 ? ld.Y : ld.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            // A ray parallel to this pair of faces never crosses them, so it either misses
            // outright or the axis sets no limit. This also keeps 1 / di from blowing up.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv_ = 1f / di;
            float t1 = (-hi - oi) * inv_, t2 = (hi - oi) * inv_;
            // The sign names the face the ray enters by. Travelling towards +, it enters at the
            // negative face, whose normal is -1; the swap below means it travels towards - and
            // enters at the positive one.
            float s = -1;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1;
            }
            // Entry from -3 along +X into a half size of 1 gives t1 = 2 and t2 = 4, so tmin
            // becomes 2 with normal (-1, 0, 0). On a tie, as at an exact edge, the earlier axis
            // keeps the normal.
            if (t1 > tmin)
            {
                tmin = t1;
                axis = i;
                sign = s;
            }
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        if (axis < 0) return false;
        t = tmin;
        var ln = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        // The normal was found in the box's frame and has to be turned back to world; t needs no
        // change because rotation keeps lengths.
        normal = Vector3.Transform(ln, rot);
        return true;
    }

    /// <summary>
    /// Takes the earliest hit among the cylinder side and the spheres at both ends. Cap spheres lie
    /// wholly within the capsule, so the parts of them buried inside it can't produce a hit earlier
    /// than the true entry.
    /// </summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 p0, Vector3 p1, float r, float maxT, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        if (DistanceSqPointSegment(o, p0, p1, out _) <= r * r) return false; // inside
        var axis = p1 - p0;
        float len2 = axis.LengthSquared();
        float best = float.PositiveInfinity;
        Vector3 bestN = default;
        if (len2 > 1e-12f)
        {
            // Infinite cylinder around the axis, then keep hits between the end caps.
            var ax = axis / MathF.Sqrt(len2);
            var m = o - p0;
            // Removing the parts along the axis turns the cylinder into a circle seen end-on. What
            // is left of the direction is no longer of unit length, hence the factor a in the
            // quadratic.
            var dp = d - ax * Vector3.Dot(d, ax);
            var mp = m - ax * Vector3.Dot(m, ax);
            float a = Vector3.Dot(dp, dp);
            float b = Vector3.Dot(dp, mp);
            float c = Vector3.Dot(mp, mp) - r * r;
            // A ray along the axis never crosses the cylinder's side, so only the caps can be hit.
            if (a > 1e-12f)
            {
                float disc = b * b - a * c;
                if (disc >= 0)
                {
                    float tt = (-b - MathF.Sqrt(disc)) / a;
                    // A negative root means the ray starts within the endless cylinder or has
                    // already passed it. As the start is known to be outside the capsule, any hit
                    // ahead must then come through a cap.
                    if (tt >= 0)
                    {
                        float s = Vector3.Dot(m + d * tt, ax);
                        // s is measured in world units from p0; comparing s * s with len2 checks s
                        // against the length without another square root.
                        if (s >= 0 && s * s <= len2)
                        {
                            best = tt;
                            var hit = o + d * tt;
                            bestN = Vector3.Normalize(hit - (p0 + ax * s));
                        }
                    }
                }
            }
        }
        if (RaySphere(o, d, p0, r, maxT, out float t0, out var n0) && t0 < best)
        {
            best = t0;
            bestN = n0;
        }
        if (RaySphere(o, d, p1, r, maxT, out float t1, out var n1) && t1 < best)
        {
            best = t1;
            bestN = n1;
        }
        if (best > maxT) return false;
        t = best;
        normal = bestN;
        return true;
    }

    // ---------------------------------------------------------------- closest points

    public static float DistanceSqPointSegment(Vector3 p, Vector3 a, Vector3 b, out float s)
    {
        // Projects p on the line and clamps the parameter s to 0..1, so points past an end measure
        // to that end. With a = (0, 0, 0), b = (4, 0, 0) and p = (6, 3, 0), 24 / 16 = 1.5 clamps
        // to 1 and the result is 2² + 3² = 13. A segment of nearly no length counts as the point
        // a.
        var ab = b - a;
        float len2 = ab.LengthSquared();
        s = len2 > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(p, a + ab * s);
    }

    /// <summary>Closest points between segments p1–q1 and p2–q2; returns the squared distance.</summary>
    public static float ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        // Segments of nearly no length are handled as points first, because the general case
        // divides by a and e. Spheres arrive here this way, with both core ends equal.
        if (a <= eps && e <= eps)
        {
            c1 = p1;
            c2 = p2;
            return Vector3.DistanceSquared(c1, c2);
        }
        if (a <= eps)
        {
            s = 0;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // denom is the squared length of the cross product of d1 and d2, so it vanishes
                // for parallel segments. Any s serves as a start there, and 0 is taken.
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                // Best point on the second segment's line for this s. If it falls outside 0..1, t
                // is clamped and s must be worked out again for that end; keeping the old s would
                // give a distance that is too large. Segments (0, 0, 0)–(2, 0, 0) and (1, 1,
                // -1)–(1, 1, 1) give s = 8 / 16 = 0.5, t = 2 / 4 = 0.5 and a squared distance of
                // 1.
                t = (b * s + f) / e;
                if (t < 0)
                {
                    t = 0;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1)
                {
                    t = 1;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>Closest point of a solid oriented box to p (p itself when inside).</summary>
    public static Vector3 ClosestPointBox(Vector3 p, in WorldShape box, out bool inside)
    {
        var inv = Quaternion.Conjugate(box.Rotation);
        var l = Vector3.Transform(p - box.Center, inv);
        var h = box.HalfExtents;
        var c = Vector3.Clamp(l, -h, h);
        // Clamping leaves a point within the box unchanged, so exact equality is the inside test;
        // a point on a face counts as inside.
        inside = c == l;
        return box.Center + Vector3.Transform(c, box.Rotation);
    }

    /// <summary>Squared distance from a segment to a solid box, with the segment's closest point.</summary>
    public static float DistanceSqSegmentBox(Vector3 a, Vector3 b, in WorldShape box, out Vector3 onSegment, out Vector3 onBox)
    {
        // Work in the box's frame, where the closest box point is a clamp. The distance along the
        // segment is convex, so a golden-section search narrows it down.
        var inv = Quaternion.Conjugate(box.Rotation);
        var la = Vector3.Transform(a - box.Center, inv);
        var lb = Vector3.Transform(b - box.Center, inv);
        var h = box.HalfExtents;
        float best;
        float fb;
        if (Vector3.DistanceSquared(la, lb) < 1e-12f)
        {
            best = 0;
            fb = DistSq(la, h);
        }
        else
        {
            float lo = 0, hi = 1;
            // With this ratio, one of the two inner samples lands on a sample position of the
            // smaller bracket, so each round needs just one new distance.
            const float g = 0.618034f;
            float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
            float f1 = DistSq(Vector3.Lerp(la, lb, x1), h), f2 = DistSq(Vector3.Lerp(la, lb, x2), h);
            // Every round keeps 0.618 of the bracket; twenty leave about 0.00007 of the segment's
            // length.
            for (int i = 0; i < 20; i++)
            {
                // Convexity puts a minimum between lo and x2 when f1 is smaller, and between x1
                // and hi otherwise. When both samples are 0 the segment is inside the box at both,
                // so either half still holds a minimum.
                if (f1 < f2)
                {
                    hi = x2;
                    x2 = x1;
                    f2 = f1;
                    x1 = hi - g * (hi - lo);
                    f1 = DistSq(Vector3.Lerp(la, lb, x1), h);
                }
                else
                {
                    lo = x1;
                    x1 = x2;
                    f1 = f2;
                    x2 = lo + g * (hi - lo);
                    f2 = DistSq(Vector3.Lerp(la, lb, x2), h);
                }
            }
            best = (lo + hi) * 0.5f;
            fb = DistSq(Vector3.Lerp(la, lb, best), h);
            // The search closes in on an end but its midpoint never lands on it, so both ends are
            // tried exactly.
            float fa = DistSq(la, h), fe = DistSq(lb, h);
            if (fa < fb)
            {
                best = 0;
                fb = fa;
            }
            if (fe < fb)
            {
                best = 1;
                fb = fe;
            }
        }
        var ls = Vector3.Lerp(la, lb, best);
        // The same parameter is used on the world segment, as moving into the box's frame doesn't
        // change proportions along it.
        onSegment = Vector3.Lerp(a, b, best);
        onBox = box.Center + Vector3.Transform(Vector3.Clamp(ls, -h, h), box.Rotation);
        return fb;

        static float DistSq(Vector3 p, Vector3 h) => Vector3.DistanceSquared(p, Vector3.Clamp(p, -h, h));
    }

    /// <summary>Squared distance from p to the terrain surface, or 0 when p is under it.</summary>
    public static float DistanceSqPointTerrain(Vector3 p, in WorldShape terrain, float searchRadius, out Vector3 closest)
    {
        var f = terrain.Field!;
        var l = p - terrain.Center;
        // Stays p when p is under the surface, and also when no cell lies in range; in that second
        // case the return value is positive infinity.
        closest = p;
        if (f.Covers(l.X, l.Z) && l.Y <= f.GetHeight(l.X, l.Z)) return 0;
        float cs = f.CellSize;
        // Only cells within searchRadius across the ground are examined, so a distance greater
        // than searchRadius may not be the true minimum. Callers that compare with a radius pass
        // that radius.
        CellsNear(f, l, searchRadius, out int x0, out int x1, out int z0, out int z1);
        float best = float.PositiveInfinity;
        var hs = f.Heights;
        int n = f.CountX;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                // Samples are stored row by row along X. The i + 1 and i + n neighbours exist
                // because CellsNear stops one sample short of the far edges.
                int i = z * n + x;
                var p00 = new Vector3(x * cs, hs[i], z * cs);
                var p10 = new Vector3((x + 1) * cs, hs[i + 1], z * cs);
                var p01 = new Vector3(x * cs, hs[i + n], (z + 1) * cs);
                var p11 = new Vector3((x + 1) * cs, hs[i + n + 1], (z + 1) * cs);
                // Each cell is two triangles that share the diagonal from p00 to p11.
                var q = ClosestPointTriangle(l, p00, p01, p11);
                float dq = Vector3.DistanceSquared(l, q);
                if (dq < best)
                {
                    best = dq;
                    closest = q + terrain.Center;
                }
                q = ClosestPointTriangle(l, p00, p11, p10);
                dq = Vector3.DistanceSquared(l, q);
                if (dq < best)
                {
                    best = dq;
                    closest = q + terrain.Center;
                }
            }
        return best;
    }

    /// <summary>
    /// Finds which part of the triangle p is nearest to: corners a and b, edge ab, corner c, edge
    /// ac, edge bc, and finally the face. The dot products are shared between the tests, and each
    /// later one relies on the earlier regions having been ruled out. The corners must not lie on
    /// one line, or the last division has no valid denominator.
    /// </summary>
    public static Vector3 ClosestPointTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        // vc, vb and va are unscaled weights of c, b and a. One at or below zero puts p's
        // projection on or beyond the opposite edge, and the answer is then a projection on that
        // edge; d1 - d3 equals the squared length of ab.
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        // For a = (0, 0, 0), b = (1, 0, 0), c = (0, 0, 1) and p = (0.25, 5, 0.25), the weights are
        // va = 0.5, vb = 0.25 and vc = 0.25, which gives (0.25, 0, 0.25).
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    // ---------------------------------------------------------------- overlap

    /// <summary>Does a sphere touch the shape (solid shapes; terrain counts everything below its surface)?</summary>
    public static bool SphereOverlaps(in WorldShape s, Vector3 c, float r)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return Vector3.DistanceSquared(c, s.Center) <= Sq(r + s.Radius);
            case ShapeKind.Capsule:
                return DistanceSqPointSegment(c, s.P0, s.P1, out _) <= Sq(r + s.Radius);
            case ShapeKind.Box:
                return Vector3.DistanceSquared(c, ClosestPointBox(c, s, out _)) <= r * r;
            default:
                return SphereOverlapsTerrain(s, c, r);
        }
    }

    static bool SphereOverlapsTerrain(in WorldShape t, Vector3 c, float r)
    {
        // Runs from cheap to costly: footprint, overall height, ground below the centre, highest
        // nearby sample, and only then the triangles. The order affects cost; the last step
        // settles what the others leave open.
        var f = t.Field!;
        var l = c - t.Center;
        if (l.X < -r || l.Z < -r || l.X > f.SizeX + r || l.Z > f.SizeZ + r) return false;
        if (l.Y - r > f.MaxHeight) return false;
        // Quick accept: the ground straight below the centre is within reach.
        if (f.Covers(l.X, l.Z) && l.Y - r <= f.GetHeight(l.X, l.Z)) return true;
        // Quick reject: clear of the highest sample under the sphere (a trigger held above the
        // ground, as on the hide, would otherwise measure its distance to every triangle there).
        if (l.Y - r > HighestSampleNear(f, l, r)) return false;
        return DistanceSqPointTerrain(c, t, r, out _) <= r * r;
    }

    /// <summary>The highest sample of the cells that <see cref="DistanceSqPointTerrain"/> looks at around local <paramref name="l"/>.</summary>
    static float HighestSampleNear(Heightfield f, Vector3 l, float searchRadius)
    {
        CellsNear(f, l, searchRadius, out int x0, out int x1, out int z0, out int z1);
        float highest = float.NegativeInfinity;
        var hs = f.Heights;
        int n = f.CountX;
        // Runs one past the last cell on both axes, since a cell's far corners belong to the next
        // row and column of samples.
        for (int z = z0; z <= z1 + 1; z++)
            for (int x = x0; x <= x1 + 1; x++)
                highest = MathF.Max(highest, hs[z * n + x]);
        return highest;
    }

    /// <summary>The cells (by their lower corner's sample) within <paramref name="searchRadius"/> of local <paramref name="l"/> across the ground.</summary>
    static void CellsNear(Heightfield f, Vector3 l, float searchRadius, out int x0, out int x1, out int z0, out int z1)
    {
        float cs = f.CellSize;
        // Floor, unlike a plain cast, also rounds negatives down, so a range wholly before the
        // field ends at -1 and comes out empty. With cs = 2, l.X = 5 and a radius of 1.5, the
        // cells are 1 to 3. The upper limit is CountX - 2 because CountX samples make one cell
        // fewer.
        x0 = Math.Max(0, (int)MathF.Floor((l.X - searchRadius) / cs));
        x1 = Math.Min(f.CountX - 2, (int)MathF.Floor((l.X + searchRadius) / cs));
        z0 = Math.Max(0, (int)MathF.Floor((l.Z - searchRadius) / cs));
        z1 = Math.Min(f.CountZ - 2, (int)MathF.Floor((l.Z + searchRadius) / cs));
    }

    /// <summary>Do two shapes touch? Used for trigger contacts, so exactness matters more than speed only at the edges.</summary>
    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        if (!a.Bounds.Overlaps(b.Bounds)) return false;
        if (a.Kind == ShapeKind.Terrain && b.Kind == ShapeKind.Terrain) return false;
        // Puts the terrain second, whichever side it came from. From here on, the order of tests
        // narrows the kinds: past the rounded pair at least one side is a box, and past the four
        // tests after it both are.
        if (b.Kind == ShapeKind.Terrain) return OverlapsTerrain(a, b);
        if (a.Kind == ShapeKind.Terrain) return OverlapsTerrain(b, a);
        if (a.IsRounded && b.IsRounded)
            return ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out _, out _) <= Sq(a.Radius + b.Radius);
        // Spheres go before the general rounded case because one clamp gives their closest box
        // point, while a capsule needs the segment search.
        if (a.Kind == ShapeKind.Sphere) return Vector3.DistanceSquared(a.Center, ClosestPointBox(a.Center, b, out _)) <= a.Radius * a.Radius;
        if (b.Kind == ShapeKind.Sphere) return Vector3.DistanceSquared(b.Center, ClosestPointBox(b.Center, a, out _)) <= b.Radius * b.Radius;
        if (a.IsRounded) return DistanceSqSegmentBox(a.P0, a.P1, b, out _, out _) <= a.Radius * a.Radius;
        if (b.IsRounded) return DistanceSqSegmentBox(b.P0, b.P1, a, out _, out _) <= b.Radius * b.Radius;
        return BoxesOverlap(a, b);
    }

    static bool OverlapsTerrain(in WorldShape s, in WorldShape t)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return SphereOverlapsTerrain(t, s.Center, s.Radius);
            case ShapeKind.Capsule:
            {
                // Spheres along the core, no more than a cell apart.
                float len = Vector3.Distance(s.P0, s.P1);
                // Spacing is at most the larger of the cell size and the radius: a length of 3
                // with cells of 1 and a radius of 0.5 gives n = 3 and four spheres, both ends
                // included. The minimum of 1 keeps i / n defined for a core without length.
                int n = Math.Max(1, (int)MathF.Ceiling(len / MathF.Max(t.Field!.CellSize, s.Radius)));
                for (int i = 0; i <= n; i++)
                    if (SphereOverlapsTerrain(t, Vector3.Lerp(s.P0, s.P1, i / (float)n), s.Radius)) return true;
                return false;
            }
            default:
            {
                // The box touches when a corner or its centre is under the surface, or a face dips
                // under a sample point (checked through the sphere around the box for small boxes).
                Span<Vector3> corners = stackalloc Vector3[8];
                BoxCorners(s, corners);
                var f = t.Field!;
                foreach (var p in corners)
                {
                    // A point beyond the field's footprint has no ground under it and doesn't
                    // count.
                    var l = p - t.Center;
                    if (f.Covers(l.X, l.Z) && l.Y <= f.GetHeight(l.X, l.Z)) return true;
                }
                var lc = s.Center - t.Center;
                return f.Covers(lc.X, lc.Z) && lc.Y <= f.GetHeight(lc.X, lc.Z);
            }
        }
    }

    /// <summary>
    /// Needs room for eight points. The Z sign changes fastest and the X sign slowest, so entry 0
    /// is the all-negative corner, entry 1 differs from it in Z only, and entry 7 is the
    /// all-positive corner.
    /// </summary>
    public static void BoxCorners(in WorldShape b, Span<Vector3> corners)
    {
        var m = Matrix4x4.CreateFromQuaternion(b.Rotation);
        var ax = new Vector3(m.M11, m.M12, m.M13) * b.HalfExtents.X;
        var ay = new Vector3(m.M21, m.M22, m.M23) * b.HalfExtents.Y;
        var az = new Vector3(m.M31, m.M32, m.M33) * b.HalfExtents.Z;
        int k = 0;
        for (int i = -1; i <= 1; i += 2)
            for (int j = -1; j <= 1; j += 2)
                for (int l = -1; l <= 1; l += 2)
                    corners[k++] = b.Center + ax * i + ay * j + az * l;
    }

    /// <summary>Separating-axis test of two oriented boxes (15 axes).</summary>
    public static bool BoxesOverlap(in WorldShape a, in WorldShape b)
    {
        var ma = Matrix4x4.CreateFromQuaternion(a.Rotation);
        var mb = Matrix4x4.CreateFromQuaternion(b.Rotation);
        var a0 = new Vector3(ma.M11, ma.M12, ma.M13) * a.HalfExtents.X;
        var a1 = new Vector3(ma.M21, ma.M22, ma.M23) * a.HalfExtents.Y;
        var a2 = new Vector3(ma.M31, ma.M32, ma.M33) * a.HalfExtents.Z;
        var b0 = new Vector3(mb.M11, mb.M12, mb.M13) * b.HalfExtents.X;
        var b1 = new Vector3(mb.M21, mb.M22, mb.M23) * b.HalfExtents.Y;
        var b2 = new Vector3(mb.M31, mb.M32, mb.M33) * b.HalfExtents.Z;
        var t = b.Center - a.Center;
        // Face directions of both boxes come first; they are cheap and one separating axis is
        // enough to end the test.
        if (Separated(a0, t, a0, a1, a2, b0, b1, b2) || Separated(a1, t, a0, a1, a2, b0, b1, b2) || Separated(a2, t, a0, a1, a2, b0, b1, b2)) return false;
        if (Separated(b0, t, a0, a1, a2, b0, b1, b2) || Separated(b1, t, a0, a1, a2, b0, b1, b2) || Separated(b2, t, a0, a1, a2, b0, b1, b2)) return false;
        Span<Vector3> sa = [a0, a1, a2];
        Span<Vector3> sb = [b0, b1, b2];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(sa[i], sb[j]);
                // Nearly parallel edges give a cross product that is mostly rounding noise and
                // could report a false gap. The limit is scaled by both edge lengths, so it
                // depends on the angle between the edges and not on box size.
                if (axis.LengthSquared() > 1e-10f * sa[i].LengthSquared() * sb[j].LengthSquared()
                    && Separated(axis, t, a0, a1, a2, b0, b1, b2)) return false;
            }
        return true;
    }

    // The half-axes are scaled by the extents, so each projected radius is a sum of absolute dots.
    static bool Separated(Vector3 axis, Vector3 t, Vector3 a0, Vector3 a1, Vector3 a2, Vector3 b0, Vector3 b1, Vector3 b2)
    {
        float ra = MathF.Abs(Vector3.Dot(a0, axis)) + MathF.Abs(Vector3.Dot(a1, axis)) + MathF.Abs(Vector3.Dot(a2, axis));
        float rb = MathF.Abs(Vector3.Dot(b0, axis)) + MathF.Abs(Vector3.Dot(b1, axis)) + MathF.Abs(Vector3.Dot(b2, axis));
        // Both sides grow with the axis's length, so the axis needs no normalising. Boxes with
        // half sizes of 1 whose centres are 3 apart along X give 3 > 1 + 1 and are separate; at
        // exactly 2 they touch and count as overlapping.
        return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb;
    }

    /// <summary>The point of the shape's surface (or inside it) closest to p; terrain: the ground below or nearest.</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            {
                var d = p - s.Center;
                float len = d.Length();
                // The inside case also covers p at the centre, where len is 0 and the division
                // would fail.
                return len <= s.Radius ? p : s.Center + d * (s.Radius / len);
            }
            case ShapeKind.Capsule:
            {
                DistanceSqPointSegment(p, s.P0, s.P1, out float u);
                var core = Vector3.Lerp(s.P0, s.P1, u);
                var d = p - core;
                float len = d.Length();
                return len <= s.Radius ? p : core + d * (s.Radius / len);
            }
            case ShapeKind.Box:
                return ClosestPointBox(p, s, out _);
            default:
                // Looks two cells out around p. When p is under the ground, or no cell is that
                // near, p itself comes back.
                DistanceSqPointTerrain(p, s, s.Field!.CellSize * 2, out var q);
                return q;
        }
    }

    static float Sq(float x) => x * x;
}
