using System.Numerics;

namespace Fernclaw.Engine;

/// <summary>
/// A solid or trigger shape on an object. It takes part in ray casts, overlaps and contacts while
/// it is enabled and its object is active. A collider belongs to the nearest physics body on its
/// own object or above it; hits report that body's object.
/// </summary>
public abstract class Collider : Behaviour
{
    bool isTrigger;

    // Run-time state of the physics world; a clone starts unregistered.
    [NotCloned] internal int index = -1;
    [NotCloned] internal int proxy = -1;
    [NotCloned] internal WorldShape shape;
    [NotCloned] internal int shapeVersion = int.MinValue;
    [NotCloned] internal bool shapeDirty = true;
    [NotCloned] internal int mobileIndex = -1;
    [NotCloned] internal byte tree; // which index holds the collider: 0 solids, 1 still triggers, 2 moving triggers, 3 still ones nothing meets
    [NotCloned] internal int stayCacheCount = -1;
    [NotCloned] internal bool objectHearsStay;
    // The same for the object of its body, when that is another object (a zone under a moving rig).
    [NotCloned] internal GameObject? stayBodyObject;
    [NotCloned] internal int bodyStayCacheCount = -1;
    [NotCloned] internal bool bodyHearsStay;
    [NotCloned] internal Rigidbody? body;
    [NotCloned] internal NavMeshAgent? agent;
    [NotCloned] internal Transform? cachedTransform;
    [NotCloned] internal int triggerStamp;

    /// <summary>A trigger reports contacts and stops nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            if (index >= 0) World.Physics.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>
    /// The nearest physics body on this object or above it, or null for a static collider. Worked
    /// out when the collider, a body or an agent comes or goes; moving a collider under another
    /// parent later keeps the old owner until it is switched off and on.
    /// </summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (index >= 0) return body;
            return IsAttached ? GameObject.GetComponentInParent<Rigidbody>() : null;
        }
    }

    /// <summary>World-space box around the shape at the transform's current pose.</summary>
    public Bounds Bounds
    {
        get
        {
            if (!IsAttached) return default;
            var s = ComputeShape(Transform);
            return Bounds.FromMinMax(s.Bounds.Min, s.Bounds.Max);
        }
    }

    /// <summary>The point of this collider nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point) => ShapeMath.ClosestPoint(ComputeShape(Transform), point);

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-20f) return false;
        var d = Vector3.Normalize(direction);
        var s = ComputeShape(Transform);
        if (!ShapeMath.RayCast(s, origin, d, maxDistance, out float t, out var n)) return false;
        hit = RaycastHit.Make(this, origin + d * t, n, t);
        return true;
    }

    /// <summary>The shape in world space for the transform's current pose.</summary>
    internal abstract WorldShape ComputeShape(Transform t);

    internal void MarkShapeDirty()
    {
        shapeDirty = true;
        if (index >= 0) World.Physics.NoteMoved(cachedTransform!);
    }

    /// <summary>Brings the cached world shape up to date; true when it changed.</summary>
    internal bool RefreshShape()
    {
        var t = cachedTransform!;
        int version = t.Version; // a walk up the parents: asked once
        if (!shapeDirty && shapeVersion == version) return false;
        shape = ComputeShape(t);
        shapeVersion = version;
        shapeDirty = false;
        if (!Finite(shape.Bounds.Min) || !Finite(shape.Bounds.Max))
        {
            // A size or pose that is not a number would poison the index for every query; the
            // collider is held far away, touching nothing, until its numbers are sane again.
            if (!warnedBadShape && IsAttached)
            {
                warnedBadShape = true;
                World.Log.Warning($"physics: {GetType().Name} on '{Name}' has a size or position that is not a finite number; it is left out");
            }
            shape = Nowhere;
        }
        return true;
    }

    [NotCloned] bool warnedBadShape;

    internal static readonly WorldShape Nowhere = MakeNowhere();

    static WorldShape MakeNowhere()
    {
        var far = new Vector3(1e30f);
        return new WorldShape { Kind = ShapeKind.Sphere, Center = far, P0 = far, P1 = far, Radius = 0, Bounds = new Aabb(far, far), Rotation = Quaternion.Identity };
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal override void EngineEnable()
    {
        cachedTransform = Transform;
        World.Physics.Add(this);
    }

    internal override void EngineDisable() => World.Physics.Remove(this);

    /// <summary>Largest absolute scale component, for shapes that stay round under scaling.</summary>
    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

/// <summary>An oriented box: <see cref="Center"/> and <see cref="Size"/> in the object's local units.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 center;
    Vector3 size = Vector3.One;

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            MarkShapeDirty();
        }
    }

    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            MarkShapeDirty();
        }
    }

    internal override WorldShape ComputeShape(Transform t)
    {
        var scale = t.LossyScale;
        return WorldShape.Box(t.TransformPoint(center), t.Rotation, size * 0.5f * scale);
    }
}

/// <summary>A sphere: <see cref="Center"/> local, <see cref="Radius"/> scaled by the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            MarkShapeDirty();
        }
    }

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            MarkShapeDirty();
        }
    }

    internal override WorldShape ComputeShape(Transform t) =>
        WorldShape.Sphere(t.TransformPoint(center), MathF.Abs(radius) * MaxAbs(t.LossyScale));
}

/// <summary>
/// A capsule along a local axis (<see cref="Direction"/> 0 = X, 1 = Y, 2 = Z): <see cref="Height"/>
/// is the full length including the round ends, never less than twice the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;
    float height = 2f;
    int direction = 1;

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            MarkShapeDirty();
        }
    }

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            MarkShapeDirty();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = value;
            MarkShapeDirty();
        }
    }

    public int Direction
    {
        get => direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "a capsule's direction is 0 (X), 1 (Y) or 2 (Z)");
            direction = value;
            MarkShapeDirty();
        }
    }

    internal override WorldShape ComputeShape(Transform t)
    {
        var s = Vector3.Abs(t.LossyScale);
        float axisScale = direction == 0 ? s.X : direction == 1 ? s.Y : s.Z;
        float radiusScale = direction == 0 ? MathF.Max(s.Y, s.Z) : direction == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        float r = MathF.Abs(radius) * radiusScale;
        float half = MathF.Max(0, MathF.Abs(height) * axisScale * 0.5f - r);
        var axis = direction == 0 ? Vector3.UnitX : direction == 1 ? Vector3.UnitY : Vector3.UnitZ;
        var c = t.TransformPoint(center);
        var worldAxis = Vector3.Transform(axis, t.Rotation) * half;
        return WorldShape.Capsule(c - worldAxis, c + worldAxis, r);
    }
}

/// <summary>
/// Ground from a heightfield: sample (0, 0) sits at the object's position; the terrain is not
/// rotated or scaled by its object.
/// </summary>
public sealed class TerrainCollider : Collider
{
    Heightfield? heightfield;
    [NotCloned] int fieldVersion = -1;

    public Heightfield? Heightfield
    {
        get => heightfield;
        set
        {
            heightfield = value;
            MarkShapeDirty();
        }
    }

    internal override WorldShape ComputeShape(Transform t)
    {
        if (heightfield is null) return Nowhere; // no data yet: touches nothing
        if (fieldVersion != heightfield.Version)
        {
            fieldVersion = heightfield.Version;
            MarkShapeDirty();
        }
        return WorldShape.Terrain(heightfield, t.Position);
    }

    /// <summary>Height of the ground at a world point's X/Z, world units.</summary>
    public float SampleHeight(Vector3 worldPoint)
    {
        if (heightfield is null) return Transform.Position.Y;
        var o = Transform.Position;
        return heightfield.GetHeight(worldPoint.X - o.X, worldPoint.Z - o.Z) + o.Y;
    }
}
