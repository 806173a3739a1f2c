using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Content.Species;

/// <summary>
/// Low-poly shape helpers over a <see cref="MeshBuilder"/>: ellipsoids, limbs between two points,
/// horns along a direction, flat fins. Detail parts (horns, claws, beaks) take their colour from
/// the vertex colour alone: their texture coordinates point at the skin's reserved white border.
/// </summary>
internal sealed class Sculpt
{
    public readonly MeshBuilder Body = new();
    readonly MeshBuilder detail = new();

    /// <summary>Texture coordinate of the white border every skin keeps.</summary>
    internal static readonly Vector2 WhiteTexel = new(0.5f, 0.995f);

    // Round parts' facets around and along. Coarser sculpts are an animal's stand-ins for the
    // distance: level 1 keeps the shape with about half the triangles, level 2 (far out, a few
    // dozen pixels tall) with about a fifth.
    readonly int segments = 7, rings = 5, hornSides = 5, ballSides = 5, ballRings = 3;
    readonly bool coarse, far;

    public Sculpt(int coarseness = 0)
    {
        coarse = coarseness > 0;
        far = coarseness >= 2;
        if (coarseness == 1) (segments, rings, hornSides, ballSides, ballRings) = (4, 3, 3, 4, 2);
        else if (coarseness >= 2) (segments, rings, hornSides, ballSides, ballRings) = (3, 2, 3, 3, 2);
    }

    static Matrix4x4 Place(Vector3 scale, Quaternion rotation, Vector3 position) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    /// <summary>The rotation that turns +Y onto <paramref name="direction"/>.</summary>
    internal static Quaternion FromUp(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        float dot = Vector3.Dot(Vector3.UnitY, d);
        if (dot > 0.9999f) return Quaternion.Identity;
        if (dot < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, d));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    public void Ellipsoid(Vector3 center, Vector3 radii, Quaternion rotation, Color shade)
    {
        Body.Color = shade;
        Body.Transform = Place(radii * 2f, rotation, center);
        Body.AddSphere(Vector3.Zero, 0.5f, segments + 1, rings);
        Body.Transform = Matrix4x4.Identity;
    }

    public void Ellipsoid(Vector3 center, Vector3 radii, Color shade) => Ellipsoid(center, radii, Quaternion.Identity, shade);

    /// <summary>A tapered limb from <paramref name="a"/> (radius ra) to <paramref name="b"/> (radius rb).</summary>
    public void Limb(Vector3 a, Vector3 b, float ra, float rb, Color shade, bool onBody = true)
    {
        var target = onBody ? Body : detail;
        var d = b - a;
        float len = d.Length();
        if (len < 1e-4f) return;
        target.Color = shade;
        target.Transform = Matrix4x4.CreateFromQuaternion(FromUp(d)) * Matrix4x4.CreateTranslation((a + b) * 0.5f);
        target.AddFrustum(Vector3.Zero, ra, rb, len, segments, true);
        target.Transform = Matrix4x4.Identity;
    }

    /// <summary>A horn, claw or beak: a cone from <paramref name="root"/> along <paramref name="direction"/>.</summary>
    public void Horn(Vector3 root, Vector3 direction, float length, float radius, Color color)
    {
        var d = Vector3.Normalize(direction);
        detail.Color = color;
        detail.Transform = Matrix4x4.CreateFromQuaternion(FromUp(d)) * Matrix4x4.CreateTranslation(root + d * (length * 0.5f));
        detail.AddCone(Vector3.Zero, radius, length, hornSides, true);
        detail.Transform = Matrix4x4.Identity;
    }

    public void DetailBall(Vector3 center, float radius, Color color)
    {
        if (far) return; // eyes and knobs are under a pixel that far out
        detail.Color = color;
        detail.AddSphere(center, radius, ballSides, ballRings);
    }

    public void DetailBox(Vector3 center, Vector3 size, Quaternion rotation, Color color)
    {
        detail.Color = color;
        detail.Transform = Place(size, rotation, center);
        detail.AddBox(Vector3.Zero, Vector3.One);
        detail.Transform = Matrix4x4.Identity;
    }

    /// <summary>
    /// A flat fin seen from both sides, standing on the segment from <paramref name="from"/> to
    /// <paramref name="to"/> and rising along <paramref name="up"/> to <paramref name="height"/>
    /// in an arch (sails, crests, frills, wing membranes).
    /// </summary>
    public void Fin(Vector3 from, Vector3 to, Vector3 up, float height, Color shade, int steps = 6, bool onBody = true, float archPower = 1f)
    {
        var target = onBody ? Body : detail;
        target.Color = shade;
        if (coarse) steps = Math.Max(2, (steps + 1) / 2);
        var normal = Vector3.Normalize(Vector3.Cross(to - from, up));
        if (far)
        {
            // one peaked triangle a side
            var apex = Vector3.Lerp(from, to, 0.5f) + up * height;
            int a0 = target.AddVertex(from, normal, new Vector2(0, 0)), a1 = target.AddVertex(apex, normal, new Vector2(0.5f, 1)), a2 = target.AddVertex(to, normal, new Vector2(1, 0));
            target.AddTriangle(a0, a1, a2);
            int b0 = target.AddVertex(to, -normal, new Vector2(1, 0)), b1 = target.AddVertex(apex, -normal, new Vector2(0.5f, 1)), b2 = target.AddVertex(from, -normal, new Vector2(0, 0));
            target.AddTriangle(b0, b1, b2);
            return;
        }
        for (int i = 0; i < steps; i++)
        {
            float t0 = i / (float)steps, t1 = (i + 1) / (float)steps;
            float h0 = height * MathF.Pow(MathF.Max(0f, MathF.Sin(t0 * MathF.PI)), archPower), h1 = height * MathF.Pow(MathF.Max(0f, MathF.Sin(t1 * MathF.PI)), archPower);
            var b0 = Vector3.Lerp(from, to, t0);
            var b1 = Vector3.Lerp(from, to, t1);
            var p0 = b0 + up * h0;
            var p1 = b1 + up * h1;
            Quad(target, b0, p0, p1, b1, normal, t0, t1);
            Quad(target, b1, p1, p0, b0, -normal, t1, t0);
        }
    }

    /// <summary>A flat triangle seen from both sides (wing membranes).</summary>
    public void Sheet(Vector3 a, Vector3 b, Vector3 c, Color shade)
    {
        Body.Color = shade;
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int i0 = Body.AddVertex(a, n, new Vector2(0, 0)), i1 = Body.AddVertex(b, n, new Vector2(1, 0)), i2 = Body.AddVertex(c, n, new Vector2(0.5f, 1));
        Body.AddTriangle(i0, i1, i2);
        int j0 = Body.AddVertex(a, -n, new Vector2(0, 0)), j1 = Body.AddVertex(b, -n, new Vector2(1, 0)), j2 = Body.AddVertex(c, -n, new Vector2(0.5f, 1));
        Body.AddTriangle(j0, j2, j1);
    }

    static void Quad(MeshBuilder m, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, float u0, float u1)
    {
        int ia = m.AddVertex(a, n, new Vector2(u0, 0)), ib = m.AddVertex(b, n, new Vector2(u0, 1));
        int ic = m.AddVertex(c, n, new Vector2(u1, 1)), id = m.AddVertex(d, n, new Vector2(u1, 0));
        m.AddTriangle(ia, ib, ic);
        m.AddTriangle(ia, ic, id);
    }

    /// <summary>The finished part: faceted, with the detail parts mapped to the white border.</summary>
    public Mesh ToMesh(string name)
    {
        // Body texture coordinates keep off the white border rows at the top and bottom of the skin.
        var body = Body.ToMesh(name);
        var buv = body.Uvs;
        for (int i = 0; i < buv.Length; i++) buv[i] = new Vector2(buv[i].X, 0.06f + 0.88f * Math.Clamp(buv[i].Y, 0f, 1f));
        body.Uvs = buv;
        Body.Clear();
        Body.AddMesh(body, Matrix4x4.Identity);
        if (detail.VertexCount > 0)
        {
            var d = detail.ToMesh();
            var uv = new Vector2[d.VertexCount];
            Array.Fill(uv, WhiteTexel);
            d.Uvs = uv;
            Body.AddMesh(d, Matrix4x4.Identity);
        }
        return MeshBuilder.Flatten(Body.ToMesh(name));
    }

    public bool IsEmpty => Body.VertexCount == 0 && detail.VertexCount == 0;
}
