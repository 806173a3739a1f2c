using System.Numerics;

namespace Fernclaw.Engine;

/// <summary>
/// Triangle geometry shared by every renderer that draws it. Triangles are wound clockwise as
/// seen from their front side (the usual convention of a +Z-forward, left-handed world), so a
/// face normal is <c>Normalize(Cross(b - a, c - a))</c>. After changing the arrays in place call
/// <see cref="MarkChanged"/>, so the backend uploads the new data once.
/// </summary>
public sealed class Mesh
{
    Vector3[] positions = [];
    Vector3[] normals = [];
    Vector2[] uvs = [];
    Color32[] colors = [];
    int[] indices = [];
    byte[] boneIndices = [];

    public string Name { get; set; } = "";

    bool tiled;

    /// <summary>
    /// Drawn as a grid of tiles across its ground plan, each left out on its own when outside
    /// the view: for a spread-out mesh a camera sees only part of (a landscape of scattered
    /// trees), or one a view drawn a slice at a time should be able to split. Meshes of many
    /// thousand triangles are drawn in tiles whatever this says.
    /// </summary>
    public bool Tiled { get => tiled; set { if (tiled != value) { tiled = value; Version++; } } }

    public Vector3[] Positions { get => positions; set { positions = value ?? []; MarkChanged(); } }

    /// <summary>One per position, or empty (the renderer then treats the mesh as unlit from above).</summary>
    public Vector3[] Normals { get => normals; set { normals = value ?? []; MarkChanged(); } }

    /// <summary>Texture coordinates, (0,0) the bottom-left of the texture; one per position, or empty.</summary>
    public Vector2[] Uvs { get => uvs; set { uvs = value ?? []; MarkChanged(); } }

    /// <summary>Vertex colours, multiplied with the material colour; one per position, or empty (white).</summary>
    public Color32[] Colors { get => colors; set { colors = value ?? []; MarkChanged(); } }

    /// <summary>Three per triangle.</summary>
    public int[] Indices { get => indices; set { indices = value ?? []; MarkChanged(); } }

    /// <summary>
    /// For a mesh drawn with bones (<see cref="MeshRenderer.Bones"/>): which bone each vertex
    /// follows, one per position; each vertex is in its bone's own space. Empty otherwise.
    /// </summary>
    public byte[] BoneIndices { get => boneIndices; set { boneIndices = value ?? []; MarkChanged(); } }

    /// <summary>Per bone, the box around its vertices in the bone's space (empty without bones).</summary>
    public Bounds[] BoneBounds { get; private set; } = [];

    /// <summary>Local-space box around the positions, kept up to date by <see cref="MarkChanged"/>.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Goes up on every change; the backend re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    public int VertexCount => positions.Length;
    public int TriangleCount => indices.Length / 3;

    /// <summary>Set by the backend: its uploaded copy of this mesh.</summary>
    internal object? BackendHandle;

    public Mesh()
    {
    }

    public Mesh(string name) => Name = name;

    /// <summary>Sets every array at once (one version step, one bounds pass).</summary>
    public void SetAll(Vector3[] positions, Vector3[] normals, Vector2[] uvs, Color32[] colors, int[] indices)
    {
        this.positions = positions;
        this.normals = normals;
        this.uvs = uvs;
        this.colors = colors;
        this.indices = indices;
        MarkChanged();
    }

    public void MarkChanged()
    {
        Version++;
        RecalculateBounds();
    }

    public void RecalculateBounds()
    {
        BoneBounds = BoundsPerBone();
        if (positions.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = positions[0];
        var max = positions[0];
        for (int i = 1; i < positions.Length; i++)
        {
            min = Vector3.Min(min, positions[i]);
            max = Vector3.Max(max, positions[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    Bounds[] BoundsPerBone()
    {
        if (boneIndices.Length != positions.Length || positions.Length == 0) return [];
        int bones = 0;
        foreach (var b in boneIndices) bones = Math.Max(bones, b + 1);
        var min = new Vector3[bones];
        var max = new Vector3[bones];
        var seen = new bool[bones];
        for (int i = 0; i < positions.Length; i++)
        {
            int b = boneIndices[i];
            if (!seen[b]) { min[b] = max[b] = positions[i]; seen[b] = true; }
            else { min[b] = Vector3.Min(min[b], positions[i]); max[b] = Vector3.Max(max[b], positions[i]); }
        }
        var result = new Bounds[bones];
        for (int b = 0; b < bones; b++) result[b] = seen[b] ? Bounds.FromMinMax(min[b], max[b]) : default;
        return result;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted mean of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[positions.Length];
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }

    /// <summary>Checks the arrays agree; throws with the first problem found.</summary>
    public void Validate()
    {
        int v = positions.Length;
        if (normals.Length != 0 && normals.Length != v) throw new InvalidOperationException($"mesh '{Name}': {normals.Length} normals for {v} positions");
        if (uvs.Length != 0 && uvs.Length != v) throw new InvalidOperationException($"mesh '{Name}': {uvs.Length} uvs for {v} positions");
        if (colors.Length != 0 && colors.Length != v) throw new InvalidOperationException($"mesh '{Name}': {colors.Length} colours for {v} positions");
        if (boneIndices.Length != 0 && boneIndices.Length != v) throw new InvalidOperationException($"mesh '{Name}': {boneIndices.Length} bone indices for {v} positions");
        if (indices.Length % 3 != 0) throw new InvalidOperationException($"mesh '{Name}': {indices.Length} indices is not whole triangles");
        foreach (int i in indices)
            if ((uint)i >= (uint)v) throw new InvalidOperationException($"mesh '{Name}': index {i} outside {v} positions");
    }
}
