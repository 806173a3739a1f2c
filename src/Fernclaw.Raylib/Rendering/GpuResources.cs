using System.Numerics;
using Fernclaw.Engine;
using Raylib_cs;
using EMesh = Fernclaw.Engine.Mesh;
using EMaterial = Fernclaw.Engine.Material;
using ETexture = Fernclaw.Engine.Texture2D;
using RMesh = Raylib_cs.Mesh;
using RMaterial = Raylib_cs.Material;
using RTexture = Raylib_cs.Texture2D;
using Image = Raylib_cs.Image;

namespace Fernclaw.Raylib.Rendering;

/// <summary>
/// A mesh on the GPU: one or more raylib meshes (raylib indexes with 16 bits, so big meshes are
/// split). Large meshes (a terrain) are cut into tiles across their ground plan, each with its own
/// bounds, so the tiles out of view are not drawn at all.
/// </summary>
internal sealed class GpuMesh(object owner) : GpuCopy(owner)
{
    public RMesh[] Parts = [];

    /// <summary>Each part's bounds in the mesh's own space; set when <see cref="Tiled"/>.</summary>
    public Bounds[] PartBounds = [];
    public bool Tiled;
    public int Version = -1;
}

internal sealed class GpuTexture(object owner) : GpuCopy(owner)
{
    public RTexture Texture;

    /// <summary>Some pixel is under half alpha: surfaces using it need the alpha-cut shader.</summary>
    public bool HasHoles;
    public int Version = -1;
}

internal sealed class GpuMaterial(object owner) : GpuCopy(owner)
{
    public RMaterial Material;
}

internal sealed class GpuRenderTarget(object owner) : GpuCopy(owner)
{
    public RenderTexture2D Target;
    public int Width, Height;
}

/// <summary>What every GPU copy knows: its asset (weakly, so a dropped scene's assets can be collected) and the frame it was last used.</summary>
internal abstract class GpuCopy(object owner)
{
    public readonly WeakReference Owner = new(owner);
    public int LastUsed;
}

/// <summary>
/// Uploads engine assets once and hands out their GPU copies. Each asset keeps its copy in its
/// backend slot, so a lookup in the frame loop is a field read, not a dictionary search; an
/// asset whose version moved is uploaded again. After a scene change, copies the new scene
/// does not use are freed (an asset drawn again later is simply uploaded again), so a long
/// session of many hunts does not pile up terrains on the GPU. Everything goes with the window.
/// </summary>
public static unsafe class GpuResources
{
    const int MaxVerticesPerPart = 65535;

    static readonly List<GpuMesh> meshes = new();
    static readonly List<GpuTexture> textures = new();
    static readonly List<GpuMaterial> materials = new();
    static readonly List<GpuRenderTarget> targets = new();
    internal static Shader LitShader;
    static uint defaultTextureId;
    static bool ready;

    static int frame;

    /// <summary>Uploads counted since start (for tests and benchmarks: a static scene stops uploading).</summary>
    public static int UploadCount { get; private set; }

    /// <summary>GPU copies held now (meshes, textures, materials, targets).</summary>
    public static int HeldCount => meshes.Count + textures.Count + materials.Count + targets.Count;

    /// <summary>Called once per drawn frame; "last used" is counted in these.</summary>
    internal static int NextFrame() => ++frame;

    /// <summary>The number the next drawn frame will get.</summary>
    internal static int NextFrameNumber => frame + 1;

    internal static void Init()
    {
        defaultTextureId = Rlgl.GetTextureIdDefault();
        ready = true;
    }

    /// <summary>The GPU copy of a texture, uploading it (again) when new or changed. Safe to call every frame.</summary>
    public static RTexture GetTexture(ETexture texture)
    {
        var g = texture.BackendHandle as GpuTexture;
        if (g is not null && g.Version == texture.Version)
        {
            g.LastUsed = frame;
            return g.Texture;
        }
        if (g is null)
        {
            g = new GpuTexture(texture);
            texture.BackendHandle = g;
            textures.Add(g);
        }
        g.LastUsed = frame;
        fixed (Color32* px = texture.Pixels)
        {
            if (g.Texture.Id != 0 && g.Texture.Width == texture.Width && g.Texture.Height == texture.Height)
            {
                Raylib_cs.Raylib.UpdateTexture(g.Texture, px);
                if (texture.FilterMode == FilterMode.Bilinear) Raylib_cs.Raylib.GenTextureMipmaps(ref g.Texture);
            }
            else
            {
                if (g.Texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(g.Texture);
                var image = new Image { Data = px, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                g.Texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
                bool mip = texture.FilterMode == FilterMode.Bilinear && texture.Width > 1 && texture.Height > 1;
                if (mip) Raylib_cs.Raylib.GenTextureMipmaps(ref g.Texture);
                Raylib_cs.Raylib.SetTextureFilter(g.Texture, texture.FilterMode == FilterMode.Point ? TextureFilter.Point : mip ? TextureFilter.Trilinear : TextureFilter.Bilinear);
                Raylib_cs.Raylib.SetTextureWrap(g.Texture, texture.WrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
            }
        }
        g.HasHoles = false;
        foreach (var p in texture.Pixels)
            if (p.A < 128) { g.HasHoles = true; break; }
        g.Version = texture.Version;
        UploadCount++;
        return g.Texture;
    }

    /// <summary>The colour texture a camera draws into, (re)made at the render texture's size.</summary>
    public static RTexture GetRenderTexture(RenderTexture rt) => GetTarget(rt).Target.Texture;

    internal static GpuRenderTarget GetTarget(RenderTexture rt)
    {
        var g = rt.BackendHandle as GpuRenderTarget;
        if (g is not null && g.Width == rt.Width && g.Height == rt.Height)
        {
            g.LastUsed = frame;
            return g;
        }
        if (g is null)
        {
            g = new GpuRenderTarget(rt);
            rt.BackendHandle = g;
            targets.Add(g);
        }
        else Raylib_cs.Raylib.UnloadRenderTexture(g.Target);
        g.LastUsed = frame;
        g.Target = Raylib_cs.Raylib.LoadRenderTexture(rt.Width, rt.Height);
        Raylib_cs.Raylib.SetTextureFilter(g.Target.Texture, TextureFilter.Bilinear);
        g.Width = rt.Width;
        g.Height = rt.Height;
        UploadCount++;
        return g;
    }

    internal static GpuMesh GetMesh(EMesh mesh)
    {
        var g = mesh.BackendHandle as GpuMesh;
        if (g is not null && g.Version == mesh.Version)
        {
            g.LastUsed = frame;
            return g;
        }
        if (g is null)
        {
            g = new GpuMesh(mesh);
            mesh.BackendHandle = g;
            meshes.Add(g);
        }
        g.LastUsed = frame;
        foreach (var p in g.Parts) Raylib_cs.Raylib.UnloadMesh(p);
        g.Parts = Upload(mesh, out g.PartBounds);
        g.Tiled = g.PartBounds.Length > 0;
        g.Version = mesh.Version;
        UploadCount++;
        return g;
    }

    /// <summary>
    /// The raylib material for an engine material, with its colour and texture brought up to date.
    /// <paramref name="holes"/> tells whether it can have see-through pixels (its colour or its
    /// texture under half alpha), which only the alpha-cut shader drops.
    /// </summary>
    internal static ref RMaterial GetMaterial(EMaterial material, out bool holes)
    {
        var g = material.BackendHandle as GpuMaterial;
        if (g is null)
        {
            g = new GpuMaterial(material) { Material = Raylib_cs.Raylib.LoadMaterialDefault() };
            g.Material.Shader = LitShader;
            material.BackendHandle = g;
            materials.Add(g);
        }
        g.LastUsed = frame;
        var c = (Color32)material.Color;
        ref var map = ref g.Material.Maps[(int)MaterialMapIndex.Albedo];
        map.Color = new Raylib_cs.Color(c.R, c.G, c.B, c.A);
        holes = c.A < 128;
        if (material.MainTexture is { } tex)
        {
            map.Texture = GetTexture(tex);
            holes |= ((GpuTexture)tex.BackendHandle!).HasHoles;
        }
        else if (map.Texture.Id != defaultTextureId)
        {
            map.Texture.Id = defaultTextureId;
            map.Texture.Width = map.Texture.Height = 1;
        }
        return ref g.Material;
    }

    /// <summary>
    /// Meshes with at least this many triangles are cut into tiles. Software GL shades every
    /// vertex of a draw before clipping on one thread, so the unseen part of a 600 m terrain was
    /// most of a frame's vertex work.
    /// </summary>
    const int TileFromTriangles = 8192;
    const int TilesAcross = 4;

    static RMesh[] Upload(EMesh mesh, out Bounds[] tileBounds)
    {
        tileBounds = [];
        int vc = mesh.VertexCount;
        var idx = mesh.Indices;
        if (vc == 0 || idx.Length < 3) return [];
        if (vc <= MaxVerticesPerPart && (mesh.Tiled || idx.Length / 3 >= TileFromTriangles)) return UploadTiles(mesh, out tileBounds);
        if (vc <= MaxVerticesPerPart)
        {
            var all = new int[vc];
            for (int i = 0; i < vc; i++) all[i] = i;
            return [UploadPart(mesh, all, idx, 0, idx.Length - idx.Length % 3)];
        }
        // Split into parts of whole triangles, each with at most 65535 distinct vertices.
        var parts = new List<RMesh>();
        var remap = new int[vc];
        Array.Fill(remap, -1);
        var used = new List<int>(MaxVerticesPerPart);
        int start = 0;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++) if (remap[idx[t + k]] < 0) fresh++;
            if (used.Count + fresh > MaxVerticesPerPart)
            {
                parts.Add(UploadRemapped(mesh, used, remap, idx, start, t));
                foreach (var v in used) remap[v] = -1;
                used.Clear();
                start = t;
            }
            for (int k = 0; k < 3; k++)
            {
                int v = idx[t + k];
                if (remap[v] < 0)
                {
                    remap[v] = used.Count;
                    used.Add(v);
                }
            }
        }
        if (used.Count > 0) parts.Add(UploadRemapped(mesh, used, remap, idx, start, idx.Length - idx.Length % 3));
        return parts.ToArray();
    }

    // Triangles go to the tile under their centre (ground plan x, z); each tile is a part of its own.
    static RMesh[] UploadTiles(EMesh mesh, out Bounds[] tileBounds)
    {
        var idx = mesh.Indices;
        var pos = mesh.Positions;
        var mb = mesh.Bounds;
        Vector3 min = mb.Min, size = Vector3.Max(mb.Size, new Vector3(1e-3f));
        var tiles = new List<int>[TilesAcross * TilesAcross];
        for (int i = 0; i < tiles.Length; i++) tiles[i] = new List<int>();
        int triEnd = idx.Length - idx.Length % 3;
        for (int t = 0; t < triEnd; t += 3)
        {
            var c = (pos[idx[t]] + pos[idx[t + 1]] + pos[idx[t + 2]]) / 3f;
            int tx = Math.Clamp((int)((c.X - min.X) / size.X * TilesAcross), 0, TilesAcross - 1);
            int tz = Math.Clamp((int)((c.Z - min.Z) / size.Z * TilesAcross), 0, TilesAcross - 1);
            var list = tiles[tz * TilesAcross + tx];
            list.Add(idx[t]);
            list.Add(idx[t + 1]);
            list.Add(idx[t + 2]);
        }
        var parts = new List<RMesh>();
        var bounds = new List<Bounds>();
        var remap = new int[mesh.VertexCount];
        Array.Fill(remap, -1);
        var used = new List<int>();
        foreach (var tile in tiles)
        {
            if (tile.Count == 0) continue;
            var b = new Bounds(pos[tile[0]], Vector3.Zero);
            foreach (var v in tile)
            {
                if (remap[v] >= 0) continue;
                remap[v] = used.Count;
                used.Add(v);
                b.Encapsulate(pos[v]);
            }
            var arr = tile.ToArray();
            parts.Add(UploadRemapped(mesh, used, remap, arr, 0, arr.Length));
            bounds.Add(b);
            foreach (var v in used) remap[v] = -1;
            used.Clear();
        }
        tileBounds = bounds.ToArray();
        return parts.ToArray();
    }

    static RMesh UploadRemapped(EMesh mesh, List<int> used, int[] remap, int[] idx, int from, int to)
    {
        var local = new int[to - from];
        for (int i = from; i < to; i++) local[i - from] = remap[idx[i]];
        return UploadPart(mesh, used.ToArray(), local, 0, local.Length);
    }

    // vertices[i] is the source vertex of part vertex i; tri holds part-local indices.
    static RMesh UploadPart(EMesh mesh, int[] vertices, int[] tri, int from, int to)
    {
        int n = vertices.Length;
        var m = new RMesh { VertexCount = n, TriangleCount = (to - from) / 3 };
        m.AllocVertices();
        m.AllocTexCoords();
        m.AllocNormals();
        m.AllocColors();
        m.AllocIndices();
        var pos = mesh.Positions;
        var nor = mesh.Normals;
        var uv = mesh.Uvs;
        var col = mesh.Colors;
        bool hasN = nor.Length == pos.Length, hasUv = uv.Length == pos.Length, hasC = col.Length == pos.Length;
        float* vp = m.Vertices, np = m.Normals, tp = m.TexCoords;
        byte* cp = m.Colors;
        for (int i = 0; i < n; i++)
        {
            int s = vertices[i];
            var p = pos[s];
            vp[i * 3] = p.X;
            vp[i * 3 + 1] = p.Y;
            vp[i * 3 + 2] = p.Z;
            var nn = hasN ? nor[s] : Vector3.UnitY;
            np[i * 3] = nn.X;
            np[i * 3 + 1] = nn.Y;
            np[i * 3 + 2] = nn.Z;
            var t = hasUv ? uv[s] : Vector2.Zero;
            tp[i * 2] = t.X;
            tp[i * 2 + 1] = t.Y;
            var c = hasC ? col[s] : new Color32(255, 255, 255, 255);
            cp[i * 4] = c.R;
            cp[i * 4 + 1] = c.G;
            cp[i * 4 + 2] = c.B;
            cp[i * 4 + 3] = c.A;
        }
        var boneOf = mesh.BoneIndices;
        if (boneOf.Length == pos.Length)
        {
            // Which bone each vertex follows, in the first of raylib's four bone slots.
            m.BoneIds = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(n * 4));
            for (int i = 0; i < n; i++)
            {
                m.BoneIds[i * 4] = boneOf[vertices[i]];
                m.BoneIds[i * 4 + 1] = m.BoneIds[i * 4 + 2] = m.BoneIds[i * 4 + 3] = 0;
            }
        }
        ushort* ip = m.Indices;
        // Engine triangles are clockwise from the front; GL keeps counter-clockwise ones, so swap two corners.
        for (int i = from, o = 0; i + 2 < to; i += 3, o += 3)
        {
            ip[o] = (ushort)tri[i];
            ip[o + 1] = (ushort)tri[i + 2];
            ip[o + 2] = (ushort)tri[i + 1];
        }
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        // The GPU holds the data now; drop the CPU copies so big terrains are not kept twice.
        // The index copy stays: raylib draws indexed only while that pointer is set.
        Raylib_cs.Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib_cs.Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib_cs.Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        Raylib_cs.Raylib.MemFree(m.Colors); m.Colors = null;
        if (m.BoneIds != null) { Raylib_cs.Raylib.MemFree(m.BoneIds); m.BoneIds = null; }
        return m;
    }

    /// <summary>The uploaded parts of a mesh (for comparison loops that draw with raylib directly).</summary>
    public static RMesh[] GetMeshParts(EMesh mesh) => GetMesh(mesh).Parts;

    /// <summary>The raylib material of an engine material, brought up to date (a copy of the handle; the maps are shared).</summary>
    public static RMaterial GetMaterialCopy(EMaterial material) => GetMaterial(material, out _);

    /// <summary>
    /// Frees the copies not used since <paramref name="sinceFrame"/> (or whose asset is gone) and
    /// clears their assets' slots; returns how many were freed.
    /// </summary>
    internal static int Sweep(int sinceFrame)
    {
        int freed = Sweep(meshes, sinceFrame, g => { foreach (var p in g.Parts) Raylib_cs.Raylib.UnloadMesh(p); });
        freed += Sweep(textures, sinceFrame, g => { if (g.Texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(g.Texture); });
        freed += Sweep(targets, sinceFrame, g => Raylib_cs.Raylib.UnloadRenderTexture(g.Target));
        freed += Sweep(materials, sinceFrame, g => Raylib_cs.Raylib.MemFree(g.Material.Maps));
        return freed;
    }

    static int Sweep<T>(List<T> list, int sinceFrame, Action<T> free) where T : GpuCopy
    {
        int freed = 0;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var g = list[i];
            var owner = g.Owner.Target;
            if (owner is not null && g.LastUsed >= sinceFrame) continue;
            free(g);
            ClearSlot(owner, g);
            list[i] = list[^1];
            list.RemoveAt(list.Count - 1);
            freed++;
        }
        return freed;
    }

    static void ClearSlot(object? owner, GpuCopy copy)
    {
        switch (owner)
        {
            case EMesh m when ReferenceEquals(m.BackendHandle, copy): m.BackendHandle = null; break;
            case ETexture t when ReferenceEquals(t.BackendHandle, copy): t.BackendHandle = null; break;
            case EMaterial mat when ReferenceEquals(mat.BackendHandle, copy): mat.BackendHandle = null; break;
            case RenderTexture rt when ReferenceEquals(rt.BackendHandle, copy): rt.BackendHandle = null; break;
        }
    }

    /// <summary>Frees every GPU copy (before the window closes) and clears the assets' slots.</summary>
    internal static void Shutdown()
    {
        if (!ready) return;
        Sweep(int.MaxValue);
        ready = false;
    }
}
