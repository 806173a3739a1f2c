using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    public static TheoryData<string> ClosedShapes => new() { "box", "sphere", "cylinder", "cone", "capsule", "frustum", "mirrored box" };

    static Mesh Build(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(new Vector3(2, 1, 3)),
        "sphere" => MeshBuilder.Sphere(1f, 12, 8),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 10),
        "cone" => MeshBuilder.Cone(0.7f, 1.5f, 9),
        "capsule" => MeshBuilder.Capsule(0.5f, 3f, 10),
        "frustum" => new MeshBuilder().AddFrustum(Vector3.Zero, 1f, 0.4f, 2f, 7).ToMesh(),
        // A mirroring placement must not turn the faces inside out.
        "mirrored box" => new MeshBuilder().AddMesh(MeshBuilder.Box(Vector3.One), Matrix4x4.CreateScale(-1, 1, 2)).ToMesh(),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_are_wound_clockwise_from_outside_and_normals_point_out(string shape)
    {
        var mesh = Build(shape);
        mesh.Validate();
        var center = mesh.Bounds.Center;
        int triangles = 0;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var b = mesh.Positions[mesh.Indices[t + 1]];
            var c = mesh.Positions[mesh.Indices[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f) continue; // pole slivers
            triangles++;
            var outward = (a + b + c) / 3 - center;
            Assert.True(Vector3.Dot(face, outward) > 0, $"{shape}: triangle {t / 3} faces inward ({a}, {b}, {c})");
            for (int k = 0; k < 3; k++)
            {
                var n = mesh.Normals[mesh.Indices[t + k]];
                Assert.True(Vector3.Dot(n, Vector3.Normalize(face)) > 0, $"{shape}: vertex normal {n} disagrees with face {face}");
            }
        }
        Assert.True(triangles > 4);
    }

    [Fact]
    public void Box_bounds_match_the_size_and_uvs_cover_each_face()
    {
        var mesh = MeshBuilder.Box(new Vector3(2, 4, 6));
        Assert.Equal(new Vector3(-1, -2, -3), mesh.Bounds.Min);
        Assert.Equal(new Vector3(1, 2, 3), mesh.Bounds.Max);
        Assert.Equal(24, mesh.VertexCount);
        Assert.Equal(12, mesh.TriangleCount);
        Assert.Contains(new Vector2(1, 1), mesh.Uvs);
    }

    [Fact]
    public void Plane_and_heightfield_face_up_and_follow_the_slope()
    {
        var plane = MeshBuilder.Plane(new Vector2(10, 10), 4, 4);
        AssertAllTrianglesFace(plane, Vector3.UnitY);

        // A ramp rising along +X: 1 unit per unit, so the normal leans back toward -X at 45 degrees.
        const int n = 5;
        var heights = new float[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++) heights[z * n + x] = x;
        var ramp = MeshBuilder.Heightfield(heights, n, n, 1f, new Vector3(-2, 0, -2), (p, _) => p.Y > 2 ? Color.White : Color.Black);
        AssertAllTrianglesFace(ramp, Vector3.Normalize(new Vector3(-1, 1, 0)));
        var mid = ramp.Normals[2 * n + 2];
        Assert.Equal(-MathF.Sqrt(0.5f), mid.X, 4);
        Assert.Equal(MathF.Sqrt(0.5f), mid.Y, 4);
        Assert.Equal(new Vector3(2, 4, 2), ramp.Positions[n * n - 1]);
        Assert.Equal(new Color32(255, 255, 255, 255), ramp.Colors[n * n - 1]);
        Assert.Equal(new Color32(0, 0, 0, 255), ramp.Colors[0]);
    }

    static void AssertAllTrianglesFace(Mesh mesh, Vector3 expected)
    {
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var face = Vector3.Normalize(Vector3.Cross(mesh.Positions[mesh.Indices[t + 1]] - a, mesh.Positions[mesh.Indices[t + 2]] - a));
            Assert.True(Vector3.Dot(face, expected) > 0.99f, $"triangle {t / 3} faces {face}, expected {expected}");
        }
    }

    [Fact]
    public void Merge_places_each_part_and_keeps_its_colours()
    {
        var red = MeshBuilder.Cube(1, Color.Red);
        var merged = MeshBuilder.Merge([
            (red, Matrix4x4.CreateTranslation(10, 0, 0)),
            (red, Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(0, 0, -10)),
        ]);
        Assert.Equal(48, merged.VertexCount);
        Assert.Equal(new Vector3(-1, -1, -11), merged.Bounds.Min);
        Assert.Equal(new Vector3(10.5f, 1, 0.5f), merged.Bounds.Max);
        Assert.All(merged.Colors, c => Assert.Equal(new Color32(255, 0, 0, 255), c));
        Assert.All(merged.Indices, i => Assert.InRange(i, 0, 47));
    }

    [Fact]
    public void Flatten_gives_every_triangle_its_face_normal()
    {
        var flat = MeshBuilder.Flatten(MeshBuilder.Sphere(1f, 6, 4));
        AssertAllTrianglesFacingTheirNormals(flat);
        Assert.Equal(flat.Indices.Length, flat.VertexCount);
        // the pole rows' zero-area triangles are dropped: 6 x 4 quads less one triangle per quad at each pole
        Assert.Equal(6 * 4 * 2 - 2 * 6, flat.TriangleCount);
        for (int t = 0; t < flat.Indices.Length; t += 3)
            Assert.True(Vector3.Cross(flat.Positions[t + 1] - flat.Positions[t], flat.Positions[t + 2] - flat.Positions[t]).LengthSquared() > 1e-12f);
    }

    static void AssertAllTrianglesFacingTheirNormals(Mesh mesh)
    {
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[t];
            var face = Vector3.Cross(mesh.Positions[t + 1] - a, mesh.Positions[t + 2] - a);
            if (face.LengthSquared() < 1e-12f) continue;
            Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(face), mesh.Normals[t]), 3);
        }
    }

    [Fact]
    public void Changing_a_mesh_bumps_its_version_and_a_bad_mesh_names_the_problem()
    {
        var mesh = MeshBuilder.Cube();
        int v = mesh.Version;
        mesh.Positions[0] = new Vector3(5, 0, 0);
        mesh.MarkChanged();
        Assert.True(mesh.Version > v);
        Assert.Equal(5, mesh.Bounds.Max.X);

        mesh.Indices = [0, 1, 99];
        var e = Assert.Throws<InvalidOperationException>(mesh.Validate);
        Assert.Contains("index 99", e.Message);
    }

    [Theory]
    [InlineData("#ff8000", 255, 128, 0, 255)]
    [InlineData("#F80", 255, 136, 0, 255)]
    [InlineData("#00ff0080", 0, 255, 0, 128)]
    [InlineData("red", 255, 0, 0, 255)]
    [InlineData(" yellow ", 255, 255, 0, 255)]
    public void Html_colours_parse(string text, byte r, byte g, byte b, byte a)
    {
        Assert.True(Color.TryParseHtml(text, out var c));
        Assert.Equal(new Color32(r, g, b, a), (Color32)c);
    }

    [Theory]
    [InlineData("")]
    [InlineData("#12")]
    [InlineData("#zzzzzz")]
    [InlineData("notacolour")]
    public void Bad_html_colours_are_refused(string text) => Assert.False(Color.TryParseHtml(text, out _));
}
