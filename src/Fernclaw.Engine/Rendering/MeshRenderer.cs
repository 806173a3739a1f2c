using System.Numerics;

namespace Fernclaw.Engine;

/// <summary>
/// Draws a mesh with a material at its object's transform, when the object's layer is in a
/// camera's culling mask. Several materials draw the mesh once each (an outline shell, say).
/// </summary>
public sealed class MeshRenderer : Behaviour, IRegistered
{
    Material[] materials = [];

    public Mesh? Mesh { get; set; }

    /// <summary>The first material (shared with every other user of it).</summary>
    public Material? Material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (value is null) materials = [];
            else if (materials.Length == 0) materials = [value];
            else
            {
                var copy = (Material[])materials.Clone();
                copy[0] = value;
                materials = copy;
            }
        }
    }

    /// <summary>All materials; assigning an array replaces them.</summary>
    public Material[] Materials
    {
        get => materials;
        set => materials = value ?? [];
    }

    /// <summary>
    /// Coarser stand-ins for <see cref="Mesh"/>, nearest first: from each one's distance on, its
    /// mesh is drawn instead (a null mesh: nothing is drawn from there on). Distances are world
    /// units from the camera to the bounds as seen through a 60° view; a narrower view (a scope)
    /// sees things nearer and so keeps the detail. Bounds and culling follow <see cref="Mesh"/>.
    /// </summary>
    public MeshLod[] Lods { get; set; } = [];

    /// <summary>
    /// Bones for a mesh whose vertices each follow one of them (<see cref="Mesh.BoneIndices"/>):
    /// a jointed animal drawn in one call instead of one per limb. The renderer's own transform
    /// is then not used; bounds follow the bones.
    /// </summary>
    public Transform[] Bones { get; set; } = [];

    /// <summary>The mesh drawn at a view distance (see <see cref="Lods"/>).</summary>
    public Mesh? MeshAt(float viewDistance)
    {
        var mesh = Mesh;
        var lods = Lods;
        for (int i = 0; i < lods.Length && viewDistance >= lods[i].Distance; i++) mesh = lods[i].Mesh;
        return mesh;
    }

    /// <summary>Set by <see cref="StaticBatch"/> on the renderers it has merged away.</summary>
    public bool IsBatched { get; internal set; }

    /// <summary>This renderer draws a merged batch (made by <see cref="StaticBatch"/>).</summary>
    public bool IsBatch { get; internal set; }

    [field: NotCloned] int IRegistered.RegistrySlot { get; set; } = -1;

    // World bounds cache, rebuilt when the transform or the mesh changes.
    [NotCloned] Bounds worldBounds;
    [NotCloned] int boundsTransformVersion = -1, boundsMeshVersion = -1;
    [NotCloned] Mesh? boundsMesh;

    /// <summary>Set by the backend: its per-renderer state.</summary>
    [NotCloned(KeptWhenReused = true)] internal object? BackendHandle;

    public MeshRenderer()
    {
    }

    /// <summary>The mesh's bounds in world space (empty at the origin without a mesh).</summary>
    public Bounds WorldBounds
    {
        get
        {
            var mesh = Mesh;
            var t = Transform;
            if (mesh is null) return new Bounds(t.Position, Vector3.Zero);
            if (Bones.Length > 0) return BoneWorldBounds(mesh);
            if (!ReferenceEquals(mesh, boundsMesh) || mesh.Version != boundsMeshVersion || t.Version != boundsTransformVersion)
            {
                worldBounds = mesh.Bounds.Transformed(t.LocalToWorldMatrix);
                boundsMesh = mesh;
                boundsMeshVersion = mesh.Version;
                boundsTransformVersion = t.Version;
            }
            return worldBounds;
        }
    }

    // The bones move every frame (they are animated), so their box is worked out on each ask.
    Bounds BoneWorldBounds(Mesh mesh)
    {
        var per = mesh.BoneBounds;
        var bones = Bones;
        bool any = false;
        Bounds all = default;
        for (int i = 0; i < per.Length && i < bones.Length; i++)
        {
            if (bones[i] is not { } bone || per[i].Size == Vector3.Zero && per[i].Center == Vector3.Zero) continue;
            var b = per[i].Transformed(bone.LocalToWorldMatrix);
            if (!any) { all = b; any = true; }
            else all.Encapsulate(b);
        }
        return any ? all : new Bounds(Transform.Position, Vector3.Zero);
    }

    internal override void EngineEnable() => RenderRegistry.Add(World.Render.Registry.Renderers, this);
    internal override void EngineDisable() => RenderRegistry.Remove(World.Render.Registry.Renderers, this);

    /// <summary>Adds a renderer showing <paramref name="mesh"/> with <paramref name="material"/> to an object.</summary>
    public static MeshRenderer AddTo(GameObject go, Mesh mesh, Material material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }
}

/// <summary>A coarser mesh drawn from <paramref name="Distance"/> (world units at a 60° view) on; null draws nothing.</summary>
public readonly record struct MeshLod(float Distance, Mesh? Mesh);
