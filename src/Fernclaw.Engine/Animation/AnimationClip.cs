namespace Fernclaw.Engine;

/// <summary>Poses a rig at a time in seconds since the clip started (0..Length).</summary>
public delegate void PoseFunction(AnimationRig rig, float time);

/// <summary>A procedural clip: a length, a loop flag and a function that poses transforms.</summary>
public sealed class AnimationClip : Asset
{
    public AnimationClip(string name, float length, bool loop, PoseFunction? pose = null)
    {
        Name = name;
        Length = MathF.Max(0.0001f, length);
        Loop = loop;
        Pose = pose;
    }

    /// <summary>Seconds.</summary>
    public float Length { get; }
    public bool Loop { get; }
    public PoseFunction? Pose { get; }
}

/// <summary>The transforms a clip moves, found by name under the animated object (cached).</summary>
public sealed class AnimationRig
{
    readonly Dictionary<string, Transform?> bones = new(StringComparer.Ordinal);

    internal AnimationRig(Transform root) => Root = root;

    public Transform Root { get; }

    /// <summary>The descendant with this name (or the root itself), null when the rig has none.</summary>
    public Transform? Bone(string name)
    {
        if (bones.TryGetValue(name, out var t) && (t is null || !t.destroyed)) return t;
        t = Root.GameObject.Name == name ? Root : Root.FindDeep(name);
        bones[name] = t;
        return t;
    }
}
