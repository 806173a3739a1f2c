using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// What a replay shows in place of a recorded animal: the animal's transforms and renderers
/// copied without any of its behaviours (no brain, body, voice or collider), posed from the
/// recording. The real animal is left exactly as it is.
/// </summary>
public sealed class ReplayGhost
{
    ReplayGhost(GameObject root, Animator? animator)
    {
        Root = root;
        Animator = animator;
    }

    public GameObject Root { get; }

    /// <summary>Switched off (no frame evaluates it): only the recorded states pose it.</summary>
    public Animator? Animator { get; }

    /// <summary>A copy of <paramref name="source"/>'s look under <paramref name="parent"/>.</summary>
    public static ReplayGhost Of(GameObject source, Transform parent)
    {
        var world = parent.World;
        var copies = new Dictionary<Transform, Transform>(ReferenceEqualityComparer.Instance);
        var root = world.CreateObject(source.Name + " (replay)", parent);
        root.Transform.LocalScale = source.Transform.LossyScale;
        copies[source.Transform] = root.Transform;
        CopyChildren(source.Transform, root.Transform, copies);
        CopyRenderers(source.Transform, copies);
        Animator? animator = null;
        if (source.GetComponent<Animator>() is { Controller: { } controller })
        {
            animator = root.AddComponent<Animator>();
            animator.Enabled = false;
            animator.Controller = controller;
        }
        return new ReplayGhost(root, animator);
    }

    static void CopyChildren(Transform from, Transform to, Dictionary<Transform, Transform> copies)
    {
        foreach (var child in from.Children)
        {
            var copy = to.World.CreateObject(child.GameObject.Name, to).Transform;
            copy.LocalPosition = child.LocalPosition;
            copy.LocalRotation = child.LocalRotation;
            copy.LocalScale = child.LocalScale;
            copies[child] = copy;
            CopyChildren(child, copy, copies);
            if (!child.GameObject.ActiveSelf) copy.GameObject.SetActive(false);
        }
    }

    static void CopyRenderers(Transform from, Dictionary<Transform, Transform> copies)
    {
        foreach (var r in from.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.Mesh is null || !copies.TryGetValue(r.Transform, out var to)) continue;
            var copy = to.GameObject.AddComponent<MeshRenderer>();
            copy.Mesh = r.Mesh;
            copy.Materials = r.Materials;
            copy.Lods = r.Lods;
            var bones = new Transform[r.Bones.Length];
            for (int i = 0; i < bones.Length; i++) bones[i] = copies.TryGetValue(r.Bones[i], out var b) ? b : to;
            copy.Bones = bones;
            copy.Enabled = r.Enabled;
        }
    }

    /// <summary>Stands the copy as the animal stood in <paramref name="sample"/>.</summary>
    public void Apply(in AnimalSample sample)
    {
        if (sample.State is { } state) Animator?.Sample(state, sample.StateTime);
        Root.Transform.SetPositionAndRotation(sample.Position, sample.Rotation);
    }
}
