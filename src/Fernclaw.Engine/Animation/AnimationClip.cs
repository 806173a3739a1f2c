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
    readonly Dictionary<string, Transform?> bones;

    internal AnimationRig(Transform root)
    {
        Root = root;
        // room for every bone at once, so finding them on the first poses allocates nothing more
        bones = new Dictionary<string, Transform?>(CountBelow(root) + 1, StringComparer.Ordinal);
    }

    static int CountBelow(Transform t)
    {
        int n = 0;
        foreach (var c in t.Children) n += 1 + CountBelow(c);
        return n;
    }

    public Transform Root { get; }

    // Clips ask for their bones by the same name strings every frame: those are matched by
    // reference first, which costs less than hashing the name (a rig has about a dozen bones).
    // A clip asks in the same order each frame, so the name after the last one found is tried
    // first.
    const int Remembered = 16;
    readonly string?[] askedNames = new string?[Remembered];
    readonly Transform?[] askedBones = new Transform?[Remembered];
    int asked;
    int nextAsked;

    /// <summary>The descendant with this name (or the root itself), null when the rig has none.</summary>
    public Transform? Bone(string name)
    {
        int guess = nextAsked;
        if (guess < asked && ReferenceEquals(askedNames[guess], name))
        {
            var guessed = askedBones[guess];
            if (guessed is null || !guessed.destroyed)
            {
                nextAsked = guess + 1 == asked ? 0 : guess + 1;
                return guessed;
            }
        }
        int slot = -1;
        for (int i = 0; i < asked; i++)
        {
            if (!ReferenceEquals(askedNames[i], name)) continue;
            var known = askedBones[i];
            if (known is null || !known.destroyed)
            {
                nextAsked = i + 1 == asked ? 0 : i + 1;
                return known;
            }
            slot = i;
            break;
        }
        if (!bones.TryGetValue(name, out var t) || (t is not null && t.destroyed))
        {
            t = Root.GameObject.Name == name ? Root : Root.FindDeep(name);
            bones[name] = t;
        }
        if (slot < 0 && asked < Remembered) slot = asked++;
        if (slot >= 0)
        {
            askedNames[slot] = name;
            askedBones[slot] = t;
        }
        return t;
    }
}
