using System.Numerics;

namespace Fernclaw.Engine;

/// <summary>What a ray hit.</summary>
public struct RaycastHit
{
    public Collider Collider;
    /// <summary>The hit body's object when the collider belongs to a body, else the collider's own object.</summary>
    public Transform Transform;
    public Rigidbody? Rigidbody;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;

    internal static RaycastHit Make(Collider c, Vector3 point, Vector3 normal, float distance)
    {
        var body = c.AttachedRigidbody;
        return new RaycastHit
        {
            Collider = c,
            Rigidbody = body,
            Transform = body is not null ? body.Transform : c.Transform,
            Point = point,
            Normal = normal,
            Distance = distance,
        };
    }

    public readonly GameObject GameObject => Transform.GameObject;
}

/// <summary>One point of a contact between two colliders.</summary>
public readonly struct ContactPoint
{
    public ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
    {
        Point = point;
        Normal = normal;
        Separation = separation;
        ThisCollider = thisCollider;
        OtherCollider = otherCollider;
    }

    public Vector3 Point { get; }
    /// <summary>Points from the other collider towards this one.</summary>
    public Vector3 Normal { get; }
    /// <summary>Negative while the shapes overlap, world units.</summary>
    public float Separation { get; }
    public Collider ThisCollider { get; }
    public Collider OtherCollider { get; }
}

/// <summary>A contact as the receiving object hears it: the other side and how hard they met.</summary>
public sealed class Collision
{
    internal Collision(Collider other, Vector3 relativeVelocity, ContactPoint[] contacts)
    {
        Collider = other;
        RelativeVelocity = relativeVelocity;
        Contacts = contacts;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>Velocity of this side relative to the other at the moment of contact, metres per second.</summary>
    public Vector3 RelativeVelocity { get; }
    public ContactPoint[] Contacts { get; }
}

/// <summary>Layer-mask constants and the current world's queries, for code that reads like a physics API.</summary>
public static class Physics
{
    public const int AllLayers = ~0;
    /// <summary>Every layer but "Ignore Raycast" (2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    static PhysicsWorld Current => (World.Current ?? throw new InvalidOperationException("no world is running on this thread")).Physics;

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = false) =>
        Current.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);

    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = true) =>
        Current.OverlapSphere(center, radius, results, layerMask, includeTriggers);
}
