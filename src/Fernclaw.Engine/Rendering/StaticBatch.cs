using System.Numerics;

namespace Fernclaw.Engine;

/// <summary>
/// Merges the meshes of props that never move into a few big meshes, one per material and
/// region, so thousands of rocks, trees and bushes cost a handful of draw calls. The merged
/// renderers are switched off (their objects, colliders included, stay as they are). Moving a
/// batched prop afterwards does not move its drawn copy.
/// </summary>
public static class StaticBatch
{
    /// <summary>Vertices per merged mesh; larger regions split so culling still skips what is out of view.</summary>
    public const int MaxVerticesPerBatch = 60000;

    /// <summary>
    /// Merges every live, single-material renderer under <paramref name="root"/> (itself included)
    /// into new objects under a child named "Static Batch". <paramref name="cellSize"/> (world units)
    /// groups props by region. Returns the number of merged meshes made.
    /// </summary>
    public static int Combine(GameObject root, float cellSize = 80f)
    {
        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        var groups = new Dictionary<(Material Material, int Layer, int Cx, int Cz), List<MeshRenderer>>();
        foreach (var r in renderers)
        {
            if (!r.IsActiveAndEnabled || r.IsBatched || r.IsBatch || r.Mesh is null || r.Materials.Length != 1) continue;
            var c = r.WorldBounds.Center;
            var key = (r.Materials[0], r.GameObject.Layer, (int)MathF.Floor(c.X / cellSize), (int)MathF.Floor(c.Z / cellSize));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<MeshRenderer>();
            list.Add(r);
        }
        if (groups.Count == 0) return 0;

        var world = root.World;
        var holder = world.CreateObject("Static Batch", root.Transform);
        // The holder sits at the world origin so merged vertices can stay in world space.
        holder.Transform.Position = Vector3.Zero;
        holder.Transform.Rotation = Quaternion.Identity;
        holder.Transform.LocalScale = Vector3.One;
        var toHolder = holder.Transform.WorldToLocalMatrix;
        int made = 0;
        foreach (var ((material, layer, _, _), list) in groups)
        {
            var builder = new MeshBuilder();
            void Flush()
            {
                if (builder.VertexCount == 0) return;
                var go = world.CreateObject($"Batch {material.Name} {made}", holder.Transform);
                go.Layer = layer;
                MeshRenderer.AddTo(go, builder.ToMesh($"Static batch {made}"), material).IsBatch = true;
                builder.Clear();
                made++;
            }
            foreach (var r in list)
            {
                var mesh = r.Mesh!;
                if (builder.VertexCount + mesh.VertexCount > MaxVerticesPerBatch) Flush();
                builder.AddMesh(mesh, r.Transform.LocalToWorldMatrix * toHolder);
                r.Enabled = false;
                r.IsBatched = true;
            }
            Flush();
        }
        return made;
    }
}
