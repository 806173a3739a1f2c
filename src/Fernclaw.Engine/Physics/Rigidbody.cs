using System.Numerics;

namespace Fernclaw.Engine;

/// <summary>How a force call changes a body's motion.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the next fixed step (mass matters).</summary>
    Force,
    /// <summary>An instant kick in newton-seconds (mass matters).</summary>
    Impulse,
    /// <summary>An instant change of velocity in metres per second (mass ignored).</summary>
    VelocityChange,
    /// <summary>Metres per second squared over the next fixed step (mass ignored).</summary>
    Acceleration,
}

/// <summary>
/// A physics body: the physics world moves its object in the fixed step under gravity, forces
/// and contacts with static shapes and terrain. Colliders on this object and on its children
/// (down to the next body) are its shape. Forces and kicks are gathered and applied in the next
/// fixed step. Angular velocity is in radians per second about world axes.
/// </summary>
public sealed class Rigidbody : Component
{
    float mass = 1f;
    bool isKinematic;
    bool useGravity = true;
    Vector3 velocity;
    Vector3 angularVelocity;

    [NotCloned] internal int index = -1;
    [NotCloned] internal Vector3 force, torque, impulse, angularImpulse;
    [NotCloned] internal float sleepTimer;
    [NotCloned] internal bool sleeping;
    [NotCloned] internal readonly List<Collider> colliders = new(2);
    [NotCloned] internal Vector3 inertiaLocal = Vector3.One; // principal moments about the body's own axes, kg·m²
    [NotCloned] internal Vector3 localCenter;              // centre of mass in the object's local frame
    [NotCloned] internal bool shapeKnown;
    [NotCloned] internal Vector3 lastPosition;
    [NotCloned] internal Quaternion lastRotation = Quaternion.Identity;
    [NotCloned] internal int lastVersion = int.MinValue;
    [NotCloned] internal readonly List<long> restingContacts = new(4);

    /// <summary>Kilograms; never below 1e-4.</summary>
    public float Mass
    {
        get => mass;
        set => mass = MathF.Max(1e-4f, value);
    }

    public Vector3 Velocity
    {
        get => velocity;
        set
        {
            velocity = value;
            WakeUp();
        }
    }

    public Vector3 AngularVelocity
    {
        get => angularVelocity;
        set
        {
            angularVelocity = value;
            WakeUp();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            WakeUp();
        }
    }

    /// <summary>A kinematic body is moved by its transform only; it still counts as a body for triggers.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            isKinematic = value;
            WakeUp();
        }
    }

    /// <summary>Linear damping per second: the velocity shrinks by the factor 1 / (1 + Drag × dt) each step.</summary>
    public float Drag { get; set; }

    /// <summary>Angular damping per second, as <see cref="Drag"/>.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Fastest spin, radians per second.</summary>
    public float MaxAngularVelocity { get; set; } = 7f;

    /// <summary>Share of the approach speed given back on impact, 0..1: a little bounce by default.</summary>
    public float Bounciness { get; set; } = 0.3f;

    /// <summary>Coulomb friction coefficient against the ground and static shapes.</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>True while the body rests and the physics world skips it; any force or velocity change wakes it.</summary>
    public bool IsSleeping => sleeping;

    /// <summary>Where the body's mass is centred, in world space.</summary>
    public Vector3 WorldCenterOfMass => Transform.TransformPoint(localCenter);

    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            Transform.Position = value;
            WakeUp();
        }
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            WakeUp();
        }
    }

    internal void SetMotion(Vector3 v, Vector3 w)
    {
        velocity = v;
        angularVelocity = w;
    }

    public void WakeUp()
    {
        sleeping = false;
        sleepTimer = 0;
    }

    public void Sleep()
    {
        sleeping = true;
        velocity = Vector3.Zero;
        angularVelocity = Vector3.Zero;
    }

    public void AddForce(Vector3 f, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(f)) return;
        switch (mode)
        {
            case ForceMode.Force: force += f; break;
            case ForceMode.Acceleration: force += f * mass; break;
            case ForceMode.Impulse: impulse += f; break;
            default: impulse += f * mass; break;
        }
        WakeUp();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force given in the body's own frame (forward is its +Z).</summary>
    public void AddRelativeForce(Vector3 f, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(f, Transform.Rotation), mode);

    /// <summary>A torque about world axes: newton-metres for Force, radians per second for VelocityChange.</summary>
    public void AddTorque(Vector3 t, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(t)) return;
        switch (mode)
        {
            case ForceMode.Force: torque += t; break;
            case ForceMode.Acceleration: torque += ApplyInertia(t); break;
            case ForceMode.Impulse: angularImpulse += t; break;
            default: angularImpulse += ApplyInertia(t); break;
        }
        WakeUp();
    }

    public void AddRelativeTorque(Vector3 t, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(t, Transform.Rotation), mode);

    /// <summary>A force at a world point: pushes the centre of mass and spins the body about it.</summary>
    public void AddForceAtPosition(Vector3 f, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(f) || !IsFinite(position)) return;
        AddForce(f, mode);
        var arm = position - WorldCenterOfMass;
        var t = Vector3.Cross(arm, f);
        // Torque in the same mode: impulse-like modes give an angular impulse, the others a torque.
        switch (mode)
        {
            case ForceMode.Force: torque += t; break;
            case ForceMode.Acceleration: torque += t * mass; break;
            case ForceMode.Impulse: angularImpulse += t; break;
            default: angularImpulse += t * mass; break;
        }
    }

    /// <summary>
    /// A blast at <paramref name="position"/>: bodies within <paramref name="radius"/> of it (measured
    /// to the nearest point of their colliders) are pushed away from it with a strength that falls
    /// linearly from <paramref name="force"/> at the centre to 0 at the edge. The push is aimed
    /// from a point <paramref name="upwardsModifier"/> units below the blast, which throws bodies
    /// upward as well. A radius of 0 means no fall-off.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0, ForceMode mode = ForceMode.Force)
    {
        var center = WorldCenterOfMass;
        var nearest = center;
        float best = float.PositiveInfinity;
        foreach (var c in colliders)
        {
            if (c.index < 0) continue;
            var q = c.ClosestPoint(position);
            float d = Vector3.DistanceSquared(q, position);
            if (d < best)
            {
                best = d;
                nearest = q;
            }
        }
        float distance = Vector3.Distance(nearest, position);
        float scale = 1f;
        if (radius > 0)
        {
            if (distance > radius) return;
            scale = 1f - distance / radius;
        }
        var from = position - new Vector3(0, upwardsModifier, 0);
        var dir = center - from;
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitY;
        AddForce(dir * (force * scale), mode);
    }

    internal Vector3 ApplyInertia(Vector3 worldVector)
    {
        var q = Transform.Rotation;
        var local = Vector3.Transform(worldVector, Quaternion.Conjugate(q));
        return Vector3.Transform(local * inertiaLocal, q);
    }

    internal Vector3 ApplyInverseInertia(Vector3 worldVector, Quaternion q)
    {
        var local = Vector3.Transform(worldVector, Quaternion.Conjugate(q));
        return Vector3.Transform(local / inertiaLocal, q);
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal override void EngineEnable() => World.Physics.AddBody(this);

    internal override void EngineDisable() => World.Physics.RemoveBody(this);
}
