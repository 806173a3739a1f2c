using System.Numerics;

namespace Fernclaw.Engine;

public enum Space
{
    World,
    Self,
}

/// <summary>
/// Position, rotation and scale of an object relative to its parent. World values are derived
/// through a cached matrix that is rebuilt only after something above it moved.
/// </summary>
public sealed class Transform : Component
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    internal readonly List<Transform> children = new();

    Matrix4x4 localToWorld = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;
    // Dirty means the cached matrix is stale. A dirty transform's descendants are all dirty too
    // (a transform only becomes clean by refreshing every one above it first), so marking stops
    // at a transform that is dirty already: an animal whose bones are posed root first marks
    // each bone once a frame, not once for every bone above it.
    bool dirty = true;
    int ownVersion;

    /// <summary>
    /// Grows on every change of this transform or one above it; renderers and colliders use it
    /// to skip work. It is this transform's own count of changes plus its parent's version, so
    /// a change costs nothing below the transform that changed.
    /// </summary>
    public int Version
    {
        get
        {
            // summed in a loop rather than by recursion, which the compiler cannot inline
            int v = ownVersion;
            for (var p = parent; p is not null; p = p.parent) v += p.ownVersion;
            return v;
        }
    }

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;

    /// <summary>Room for this many children without the list growing (a canvas that will hold every animal's health bar).</summary>
    public void EnsureChildCapacity(int count) => children.EnsureCapacity(count);
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    // Setting a value a transform already has changes nothing: its version stays, and nothing
    // below it is marked stale (an agent standing still, a pose held, writes the same values
    // every frame; each write used to send every bone of an animal through the physics sync).
    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (value == localPosition) return;
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (q == localRotation) return;
            localRotation = q;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (value == localScale) return;
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 Position
    {
        get => parent is null ? localPosition : LocalToWorldMatrix.Translation;
        set
        {
            if (parent is null) LocalPosition = value;
            else if (value != LocalToWorldMatrix.Translation) LocalPosition = parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (parent is null) return localRotation;
            Refresh();
            return worldRotation;
        }
        set
        {
            if (parent is null) LocalRotation = value;
            else if (value != Rotation) LocalRotation = Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = parent; p is not null; p = p.parent) s *= p.localScale;
            return s;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            return inv;
        }
    }

    void Refresh()
    {
        if (!dirty) return;
        // scale, then rotation, then translation, built in one matrix: the same numbers as the
        // product of the three, without two 4x4 multiplications
        var local = Matrix4x4.CreateFromQuaternion(localRotation);
        var s = localScale;
        local.M11 *= s.X; local.M12 *= s.X; local.M13 *= s.X;
        local.M21 *= s.Y; local.M22 *= s.Y; local.M23 *= s.Y;
        local.M31 *= s.Z; local.M32 *= s.Z; local.M33 *= s.Z;
        local.M41 = localPosition.X; local.M42 = localPosition.Y; local.M43 = localPosition.Z;
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            // the parent's cached values, brought up to date first (a root keeps its own rotation there too)
            parent.Refresh();
            localToWorld = local * parent.localToWorld;
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
        }
        dirty = false;
    }

    // Set while a collider on this object takes part in physics: a move puts the transform on
    // that world's list of moved ones (once until it is next synced), so queries see it at once
    // and the colliders that stood still are not looked at.
    internal PhysicsWorld? physicsWatch;
    internal bool physicsQueued;
    internal List<Collider>? physicsColliders; // the registered colliders on this object

    void MarkDirty()
    {
        ownVersion++;
        MarkStale();
    }

    void MarkStale()
    {
        if (physicsWatch is not null && !physicsQueued) physicsWatch.NoteMoved(this);
        if (dirty) return;
        dirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkStale();
    }

    /// <summary>The version grows across a change of parent too, whatever the new parent's count.</summary>
    void KeepVersionGrowing(int before)
    {
        int now = Version;
        if (now <= before) ownVersion += before - now + 1;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parent)) return;
        for (var p = newParent; p is not null; p = p.parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{newParent!.Name}'");

        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (worldPositionStays)
        {
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }
        int before = Version;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        KeepVersionGrowing(before);
        // The cached matrix still holds the old parent: stale from here, so the world values
        // set back below are measured against the new one.
        MarkStale();
        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            var ps = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        MarkDirty();
        GameObject.OnParentChanged();
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (parent is null) return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    /// <summary>A direct child by name, or a descendant by a path such as "Arm/Hand"; null when absent.</summary>
    public Transform? Find(string path)
    {
        Transform? t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t!.children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of every descendant by name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.GameObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta, Space space = Space.Self) =>
        Position += space == Space.Self ? TransformDirection(delta) : delta;

    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = MathUtil.FromEuler(eulerDegrees);
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, worldUp ?? Vector3.UnitY);
    }

    public void LookAt(Transform target, Vector3? worldUp = null) => LookAt(target.Position, worldUp);

    internal void CopyLocalFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        MarkDirty();
    }

    /// <summary>Links a child during cloning, before any callback can see it.</summary>
    internal void SetParentRaw(Transform p)
    {
        int before = Version;
        parent = p;
        p.children.Add(this);
        KeepVersionGrowing(before);
        MarkDirty();
    }

    internal void DetachAll()
    {
        int before = Version;
        parent?.children.Remove(this);
        parent = null;
        KeepVersionGrowing(before);
    }
}
