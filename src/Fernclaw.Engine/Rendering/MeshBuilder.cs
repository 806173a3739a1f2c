using System.Numerics;

namespace Fernclaw.Engine;

/// <summary>
/// Builds meshes from simple shapes. Each Add call puts its shape through <see cref="Transform"/>
/// and paints it with <see cref="Color"/>; <see cref="ToMesh"/> turns the lot into one mesh.
/// The static shortcuts (<see cref="Box"/>, <see cref="Sphere"/>, ...) make a single shape.
/// Sizes are in world units; shapes are centred on the given point unless said otherwise.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<Color32> colors = new();
    readonly List<int> indices = new();
    Matrix4x4 transform = Matrix4x4.Identity;
    Matrix4x4 normalMatrix = Matrix4x4.Identity;
    bool mirrored;

    /// <summary>Colour of the vertices added from now on.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Placed on every shape added from now on (row-vector matrix: local * world).</summary>
    public Matrix4x4 Transform
    {
        get => transform;
        set
        {
            transform = value;
            normalMatrix = NormalMatrix(value);
            mirrored = value.GetDeterminant() < 0;
        }
    }

    public int VertexCount => positions.Count;

    public MeshBuilder()
    {
    }

    public MeshBuilder(Color color) => Color = color;

    // ---- Low-level --------------------------------------------------------------------------

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(Vector3.Transform(position, transform));
        var n = Vector3.TransformNormal(normal, normalMatrix);
        normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
        uvs.Add(uv);
        colors.Add(Color);
        return positions.Count - 1;
    }

    /// <summary>A triangle wound clockwise as seen from its front (see <see cref="Mesh"/>).</summary>
    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a);
        if (mirrored)
        {
            // A mirroring transform turns the winding around; turn it back.
            indices.Add(c);
            indices.Add(b);
        }
        else
        {
            indices.Add(b);
            indices.Add(c);
        }
    }

    /// <summary>Corners as seen from the front: bottom-left, top-left, top-right, bottom-right.</summary>
    public void AddQuad(int bottomLeft, int topLeft, int topRight, int bottomRight)
    {
        AddTriangle(bottomLeft, topLeft, topRight);
        AddTriangle(bottomLeft, topRight, bottomRight);
    }

    /// <summary>A flat rectangle facing <paramref name="normal"/>; <paramref name="up"/> is its "up" edge direction.</summary>
    public void AddFace(Vector3 center, Vector3 normal, Vector3 up, Vector2 halfSize)
    {
        normal = Vector3.Normalize(normal);
        up = Vector3.Normalize(up);
        var right = Vector3.Cross(normal, up); // as seen by someone looking at the front
        var r = right * halfSize.X;
        var u = up * halfSize.Y;
        int bl = AddVertex(center - r - u, normal, new Vector2(0, 0));
        int tl = AddVertex(center - r + u, normal, new Vector2(0, 1));
        int tr = AddVertex(center + r + u, normal, new Vector2(1, 1));
        int br = AddVertex(center + r - u, normal, new Vector2(1, 0));
        AddQuad(bl, tl, tr, br);
    }

    // ---- Shapes ------------------------------------------------------------------------------

    public MeshBuilder AddBox(Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        AddFace(center + new Vector3(h.X, 0, 0), Vector3.UnitX, Vector3.UnitY, new Vector2(h.Z, h.Y));
        AddFace(center - new Vector3(h.X, 0, 0), -Vector3.UnitX, Vector3.UnitY, new Vector2(h.Z, h.Y));
        AddFace(center + new Vector3(0, h.Y, 0), Vector3.UnitY, Vector3.UnitZ, new Vector2(h.X, h.Z));
        AddFace(center - new Vector3(0, h.Y, 0), -Vector3.UnitY, Vector3.UnitZ, new Vector2(h.X, h.Z));
        AddFace(center + new Vector3(0, 0, h.Z), Vector3.UnitZ, Vector3.UnitY, new Vector2(h.X, h.Y));
        AddFace(center - new Vector3(0, 0, h.Z), -Vector3.UnitZ, Vector3.UnitY, new Vector2(h.X, h.Y));
        return this;
    }

    /// <summary>A UV sphere with smooth normals.</summary>
    public MeshBuilder AddSphere(Vector3 center, float radius, int segments = 16, int rings = 10)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        AddRoundBody(center, radius, 0f, segments, rings);
        return this;
    }

    /// <summary>A capsule standing on Y: <paramref name="height"/> is the whole length, caps included.</summary>
    public MeshBuilder AddCapsule(Vector3 center, float radius, float height, int segments = 16, int capRings = 4)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        AddRoundBody(center, radius, Math.Max(0f, height * 0.5f - radius), segments, capRings * 2);
        return this;
    }

    // Sphere split at the equator, the halves pushed apart by halfStretch (0 gives a sphere).
    void AddRoundBody(Vector3 center, float radius, float halfStretch, int segments, int rings)
    {
        int half = rings / 2;
        int ringCount = halfStretch > 0 ? rings + 2 : rings + 1;
        int start = positions.Count;
        for (int i = 0; i < ringCount; i++)
        {
            // With a stretch the equator ring appears twice, once per half.
            int ri = halfStretch > 0 && i > half ? i - 1 : i;
            float theta = MathF.PI * ri / rings; // 0 at the bottom pole
            float s = MathF.Sin(theta);
            float y = -MathF.Cos(theta);
            float offset = halfStretch > 0 ? (i <= half ? -halfStretch : halfStretch) : 0f;
            for (int j = 0; j <= segments; j++)
            {
                float phi = 2 * MathF.PI * j / segments;
                var n = new Vector3(s * MathF.Cos(phi), y, s * MathF.Sin(phi));
                AddVertex(center + n * radius + new Vector3(0, offset, 0), n, new Vector2((float)j / segments, (float)i / (ringCount - 1)));
            }
        }
        int row = segments + 1;
        for (int i = 0; i < ringCount - 1; i++)
            for (int j = 0; j < segments; j++)
            {
                int bl = start + i * row + j;
                AddQuad(bl, bl + row, bl + row + 1, bl + 1);
            }
    }

    /// <summary>A cylinder standing on Y, centred on <paramref name="center"/>, with flat caps.</summary>
    public MeshBuilder AddCylinder(Vector3 center, float radius, float height, int segments = 16, bool caps = true) =>
        AddFrustum(center, radius, radius, height, segments, caps);

    /// <summary>A cone standing on Y: base at center - height/2, tip at center + height/2.</summary>
    public MeshBuilder AddCone(Vector3 center, float radius, float height, int segments = 16, bool cap = true) =>
        AddFrustum(center, radius, 0f, height, segments, cap);

    /// <summary>A cut cone standing on Y (a tree trunk, a barrel): bottom and top radii.</summary>
    public MeshBuilder AddFrustum(Vector3 center, float bottomRadius, float topRadius, float height, int segments = 16, bool caps = true)
    {
        segments = Math.Max(3, segments);
        float hy = height * 0.5f;
        // The side normal leans out of the slope: (cos, slope, sin) with slope = (rb - rt) / h.
        float slope = height > 0 ? (bottomRadius - topRadius) / height : 0f;
        int start = positions.Count;
        for (int i = 0; i <= 1; i++)
        {
            float r = i == 0 ? bottomRadius : topRadius;
            float y = i == 0 ? -hy : hy;
            for (int j = 0; j <= segments; j++)
            {
                // A tip gets the mid-segment angle so its normal fits its own triangle.
                float a = 2 * MathF.PI * (j + (i == 1 && topRadius <= 0 ? 0.5f : 0f)) / segments;
                var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
                AddVertex(center + dir * r + new Vector3(0, y, 0), n, new Vector2((float)j / segments, i));
            }
        }
        int row = segments + 1;
        for (int j = 0; j < segments; j++)
        {
            int bl = start + j;
            if (topRadius <= 0) AddTriangle(bl, bl + row, bl + 1);
            else if (bottomRadius <= 0) AddTriangle(bl, bl + row, bl + row + 1);
            else AddQuad(bl, bl + row, bl + row + 1, bl + 1);
        }
        if (caps)
        {
            if (bottomRadius > 0) AddDisc(center - new Vector3(0, hy, 0), bottomRadius, segments, false);
            if (topRadius > 0) AddDisc(center + new Vector3(0, hy, 0), topRadius, segments, true);
        }
        return this;
    }

    /// <summary>A flat disc in the XZ plane facing up (or down).</summary>
    public MeshBuilder AddDisc(Vector3 center, float radius, int segments = 16, bool facingUp = true)
    {
        segments = Math.Max(3, segments);
        var n = facingUp ? Vector3.UnitY : -Vector3.UnitY;
        int c = AddVertex(center, n, new Vector2(0.5f, 0.5f));
        int first = positions.Count;
        for (int j = 0; j <= segments; j++)
        {
            float a = 2 * MathF.PI * j / segments;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            AddVertex(center + d * radius, n, new Vector2(0.5f + d.X * 0.5f, 0.5f + d.Z * 0.5f));
        }
        for (int j = 0; j < segments; j++)
        {
            if (facingUp) AddTriangle(c, first + j + 1, first + j);
            else AddTriangle(c, first + j, first + j + 1);
        }
        return this;
    }

    /// <summary>A flat plane in the XZ plane facing +Y; <paramref name="size"/> is X by Z, split into cells.</summary>
    public MeshBuilder AddPlane(Vector3 center, Vector2 size, int cellsX = 1, int cellsZ = 1)
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        int start = positions.Count;
        for (int z = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++)
            {
                float u = (float)x / cellsX, v = (float)z / cellsZ;
                AddVertex(center + new Vector3((u - 0.5f) * size.X, 0, (v - 0.5f) * size.Y), Vector3.UnitY, new Vector2(u, v));
            }
        AddGridTriangles(start, cellsX + 1, cellsZ + 1);
        return this;
    }

    /// <summary>
    /// Terrain from a grid of heights: <paramref name="heights"/>[z * countX + x], sample (0,0) at
    /// <paramref name="origin"/>, samples <paramref name="cellSize"/> apart in X and Z. Smooth normals.
    /// <paramref name="paint"/> (position, normal) colours each vertex; UVs repeat every <paramref name="uvTile"/> units.
    /// </summary>
    public MeshBuilder AddHeightfield(ReadOnlySpan<float> heights, int countX, int countZ, float cellSize, Vector3 origin,
        Func<Vector3, Vector3, Color>? paint = null, float uvTile = 0f)
    {
        if (countX < 2 || countZ < 2) throw new ArgumentException($"a heightfield needs at least 2x2 samples, not {countX}x{countZ}");
        if (heights.Length < countX * countZ) throw new ArgumentException($"{heights.Length} heights for {countX}x{countZ} samples", nameof(heights));
        int start = positions.Count;
        var keep = Color;
        for (int z = 0; z < countZ; z++)
            for (int x = 0; x < countX; x++)
            {
                float h = heights[z * countX + x];
                float hl = heights[z * countX + Math.Max(x - 1, 0)], hr = heights[z * countX + Math.Min(x + 1, countX - 1)];
                float hd = heights[Math.Max(z - 1, 0) * countX + x], hu = heights[Math.Min(z + 1, countZ - 1) * countX + x];
                float dx = (Math.Min(x + 1, countX - 1) - Math.Max(x - 1, 0)) * cellSize;
                float dz = (Math.Min(z + 1, countZ - 1) - Math.Max(z - 1, 0)) * cellSize;
                var n = Vector3.Normalize(new Vector3(-(hr - hl) / dx, 1f, -(hu - hd) / dz));
                var p = origin + new Vector3(x * cellSize, h, z * cellSize);
                if (paint is not null) Color = paint(p, n);
                var uv = uvTile > 0 ? new Vector2(x * cellSize / uvTile, z * cellSize / uvTile) : new Vector2((float)x / (countX - 1), (float)z / (countZ - 1));
                AddVertex(p, n, uv);
            }
        Color = keep;
        AddGridTriangles(start, countX, countZ);
        return this;
    }

    // Grid vertices row by row along +Z, seen from +Y: +Z is up, +X is right.
    void AddGridTriangles(int start, int countX, int countZ)
    {
        for (int z = 0; z < countZ - 1; z++)
            for (int x = 0; x < countX - 1; x++)
            {
                int bl = start + z * countX + x;
                AddQuad(bl, bl + countX, bl + countX + 1, bl + 1);
            }
    }

    /// <summary>Adds a copy of <paramref name="mesh"/> placed by <paramref name="placement"/> (then by <see cref="Transform"/>).</summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4 placement, Color? tint = null)
    {
        var keep = Transform;
        Transform = placement * keep;
        int start = positions.Count;
        var p = mesh.Positions;
        var n = mesh.Normals;
        var uv = mesh.Uvs;
        var c = mesh.Colors;
        for (int i = 0; i < p.Length; i++)
        {
            positions.Add(Vector3.Transform(p[i], transform));
            var nn = n.Length == p.Length ? Vector3.TransformNormal(n[i], normalMatrix) : Vector3.UnitY;
            normals.Add(nn.LengthSquared() > 1e-20f ? Vector3.Normalize(nn) : Vector3.UnitY);
            uvs.Add(uv.Length == p.Length ? uv[i] : Vector2.Zero);
            Color32 vc = c.Length == p.Length ? c[i] : new Color32(255, 255, 255, 255);
            colors.Add(tint is { } t ? (Color32)((Color)vc * t) : vc);
        }
        var idx = mesh.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3) AddTriangle(start + idx[i], start + idx[i + 1], start + idx[i + 2]);
        Transform = keep;
        return this;
    }

    public Mesh ToMesh(string name = "")
    {
        var m = new Mesh(name);
        Fill(m);
        return m;
    }

    /// <summary>Replaces the contents of an existing mesh (its users see the new shape).</summary>
    public void Fill(Mesh mesh)
    {
        mesh.SetAll(positions.ToArray(), normals.ToArray(), uvs.ToArray(), colors.ToArray(), indices.ToArray());
    }

    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        uvs.Clear();
        colors.Clear();
        indices.Clear();
    }

    static Matrix4x4 NormalMatrix(Matrix4x4 m)
    {
        // Normals follow the inverse transpose, so non-uniform scale keeps them perpendicular.
        m.M41 = m.M42 = m.M43 = 0;
        return Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
    }

    // ---- One-shape shortcuts -----------------------------------------------------------------

    public static Mesh Box(Vector3 size, Color? color = null) => new MeshBuilder(color ?? Color.White).AddBox(Vector3.Zero, size).ToMesh("Box");
    public static Mesh Cube(float size = 1f, Color? color = null) => Box(new Vector3(size), color);
    public static Mesh Sphere(float radius = 0.5f, int segments = 16, int rings = 10, Color? color = null) =>
        new MeshBuilder(color ?? Color.White).AddSphere(Vector3.Zero, radius, segments, rings).ToMesh("Sphere");
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 16, Color? color = null) =>
        new MeshBuilder(color ?? Color.White).AddCylinder(Vector3.Zero, radius, height, segments).ToMesh("Cylinder");
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 16, Color? color = null) =>
        new MeshBuilder(color ?? Color.White).AddCone(Vector3.Zero, radius, height, segments).ToMesh("Cone");
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 16, Color? color = null) =>
        new MeshBuilder(color ?? Color.White).AddCapsule(Vector3.Zero, radius, height, segments).ToMesh("Capsule");
    public static Mesh Plane(Vector2 size, int cellsX = 1, int cellsZ = 1, Color? color = null) =>
        new MeshBuilder(color ?? Color.White).AddPlane(Vector3.Zero, size, cellsX, cellsZ).ToMesh("Plane");
    public static Mesh Heightfield(ReadOnlySpan<float> heights, int countX, int countZ, float cellSize, Vector3 origin,
        Func<Vector3, Vector3, Color>? paint = null, float uvTile = 0f) =>
        new MeshBuilder().AddHeightfield(heights, countX, countZ, cellSize, origin, paint, uvTile).ToMesh("Heightfield");

    /// <summary>One mesh from many placed parts (for static props that share a material).</summary>
    public static Mesh Merge(IEnumerable<(Mesh Mesh, Matrix4x4 Placement)> parts, string name = "Merged")
    {
        var b = new MeshBuilder();
        foreach (var (mesh, placement) in parts) b.AddMesh(mesh, placement);
        return b.ToMesh(name);
    }

    /// <summary>
    /// One mesh from a mesh per bone, each kept in its bone's space: vertices of
    /// <paramref name="boneMeshes"/>[i] follow bone i (a null entry is a bone with nothing on it).
    /// Drawn by a <see cref="MeshRenderer"/> with <see cref="MeshRenderer.Bones"/> in the same order.
    /// </summary>
    public static Mesh Jointed(IReadOnlyList<Mesh?> boneMeshes, string name)
    {
        if (boneMeshes.Count > 255) throw new ArgumentException($"{boneMeshes.Count} bones: at most 255", nameof(boneMeshes));
        var b = new MeshBuilder();
        var bones = new List<byte>();
        for (int i = 0; i < boneMeshes.Count; i++)
        {
            if (boneMeshes[i] is not { } m) continue;
            b.AddMesh(m, Matrix4x4.Identity);
            for (int v = 0; v < m.VertexCount; v++) bones.Add((byte)i);
        }
        var mesh = b.ToMesh(name);
        mesh.BoneIndices = bones.ToArray();
        return mesh;
    }

    // ---- Vertex colour and shading helpers --------------------------------------------------

    /// <summary>
    /// A copy with every triangle's own vertices and face normal: the faceted low-poly look.
    /// Triangles without area (the poles of a sphere) are left out: they show nothing but still
    /// cost the rasteriser a setup each.
    /// </summary>
    public static Mesh Flatten(Mesh mesh)
    {
        var src = mesh.Indices;
        var pos = mesh.Positions;
        int kept = 0;
        for (int t = 0; t + 2 < src.Length; t += 3)
            if (!Degenerate(pos[src[t]], pos[src[t + 1]], pos[src[t + 2]])) kept++;
        int n = kept * 3;
        var p = new Vector3[n];
        var nn = new Vector3[n];
        var uv = new Vector2[n];
        var c = new Color32[n];
        var idx = new int[n];
        bool hasUv = mesh.Uvs.Length == mesh.VertexCount, hasC = mesh.Colors.Length == mesh.VertexCount;
        int o = 0;
        for (int t = 0; t + 2 < src.Length; t += 3)
        {
            var a = pos[src[t]];
            if (Degenerate(a, pos[src[t + 1]], pos[src[t + 2]])) continue;
            var face = Vector3.Normalize(Vector3.Cross(pos[src[t + 1]] - a, pos[src[t + 2]] - a));
            for (int k = 0; k < 3; k++)
            {
                int v = src[t + k];
                p[o + k] = pos[v];
                nn[o + k] = face;
                uv[o + k] = hasUv ? mesh.Uvs[v] : Vector2.Zero;
                c[o + k] = hasC ? mesh.Colors[v] : new Color32(255, 255, 255, 255);
                idx[o + k] = o + k;
            }
            o += 3;
        }
        var m = new Mesh(mesh.Name);
        m.SetAll(p, nn, uv, c, idx);
        return m;
    }

    // No area against its edges' lengths (an angle under about 1e-6 rad): a sphere's pole rows,
    // whose corners meet within rounding.
    static bool Degenerate(Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 ab = b - a, ac = c - a;
        return Vector3.Cross(ab, ac).LengthSquared() <= 1e-12f * ab.LengthSquared() * ac.LengthSquared() + 1e-30f;
    }

    /// <summary>Paints every vertex one colour.</summary>
    public static void Paint(Mesh mesh, Color color) => Paint(mesh, (_, _) => color);

    /// <summary>Paints each vertex from its position and normal (rock on steep slopes, snow up high...).</summary>
    public static void Paint(Mesh mesh, Func<Vector3, Vector3, Color> paint)
    {
        var c = new Color32[mesh.VertexCount];
        bool hasN = mesh.Normals.Length == mesh.VertexCount;
        for (int i = 0; i < c.Length; i++) c[i] = paint(mesh.Positions[i], hasN ? mesh.Normals[i] : Vector3.UnitY);
        mesh.Colors = c;
    }

    /// <summary>Blends from <paramref name="low"/> at the mesh's lowest point to <paramref name="high"/> at its highest.</summary>
    public static void PaintByHeight(Mesh mesh, Color low, Color high)
    {
        var b = mesh.Bounds;
        float min = b.Min.Y, span = Math.Max(1e-6f, b.Size.Y);
        Paint(mesh, (p, _) => Color.Lerp(low, high, (p.Y - min) / span));
    }
}
