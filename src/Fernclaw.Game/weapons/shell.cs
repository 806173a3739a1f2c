using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// A spent case thrown out by the bolt. It moves itself, with no physics body: a fast gun throws
/// a dozen a second, and each body would cost its contacts every step. It flies off with the push
/// it was given, tumbling, falls, bounces once off the first thing under it on
/// <see cref="landmask"/>, rings, and lies still on it. <see cref="waitTime"/> seconds after it
/// was thrown it is taken away: hidden and put to sleep until its gun throws it again (see
/// <see cref="FirstPersonGun"/>), since making and removing an object a dozen times a second
/// costs a fast gun more than all the rest of its frame.
/// </summary>
public class shell : Behaviour
{
    /// <summary>Seconds the case lies around before it is removed.</summary>
    public float waitTime = 2;
    public AudioSource? myAudioSource;
    public AudioClip[] shellsounds = [];

    /// <summary>Layers the case may move to once it has landed; it takes the lowest one in the mask.</summary>
    public int desiredmask;

    /// <summary>Layers it lands on; none for a case that is gone before it could land.</summary>
    public int landmask;

    /// <summary>Kilograms: a push of one physics step's force gives it force × step / mass of speed.</summary>
    public float mass = 0.4f;

    /// <summary>Its speed shrinks by 1 / (1 + drag × dt) each frame, as a body's does.</summary>
    public float drag = 0.3f;

    /// <summary>How fast it turns about the axis it was twisted about, radians a second.</summary>
    public float tumble = 7f;

    /// <summary>Half its thickness: how far its axis lies above what it rests on.</summary>
    public float radius = 0.007f;

    /// <summary>Share of its speed into the surface it bounces back with, and of its speed along the surface it keeps.</summary>
    public float bounce = 0.35f, slide = 0.5f;

    /// <summary>Below this speed into a surface (m/s) it does not bounce but lies down at once.</summary>
    public const float RestingSpeed = 0.4f;

    /// <summary>The case's velocity and its turn (radians a second about each world axis).</summary>
    public Vector3 velocity, spin;

    /// <summary>Times it has met the ground since it was thrown: 0 in flight, 1 after the bounce, 2 lying still.</summary>
    public int touches;

    /// <summary>True once it lies still.</summary>
    public bool Resting => touches >= 2;

    /// <summary>Its time is up: it is out of sight, waiting to be thrown again.</summary>
    public bool Spent { get; private set; }

    float age;
    int thrownLayer;
    MeshRenderer[] looks = [];

    protected override void Awake()
    {
        myAudioSource ??= GetComponent<AudioSource>();
        thrownLayer = GameObject.Layer;
        looks = GetComponentsInChildren<MeshRenderer>(true);
    }

    /// <summary>
    /// Throws the case from <paramref name="position"/>, turned by a random yaw from
    /// <paramref name="rotation"/>, with a force and a twist in its own axes held for one physics
    /// step: the speed a body of <see cref="mass"/> would take from it, and a tumble about the
    /// twist's axis. A spent case comes back into sight for it.
    /// </summary>
    public void Throw(Vector3 position, Quaternion rotation, Vector3 relativeForce, Vector3 relativeTorque)
    {
        rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, Random.Range(-90f, 90f) * MathF.PI / 180f);
        Transform.SetPositionAndRotation(position, rotation);
        velocity = Vector3.Transform(relativeForce, rotation) * (Time.FixedDeltaTime / mass);
        var axis = Vector3.Transform(relativeTorque, rotation);
        spin = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) * tumble : Vector3.Zero;
        touches = 0;
        age = 0;
        GameObject.Layer = thrownLayer;
        if (Spent)
        {
            Spent = false;
            foreach (var look in looks) look.Enabled = true;
            Enabled = true;
        }
    }

    /// <summary>Takes the case out of sight; it waits for its gun to throw it again.</summary>
    void PutAway()
    {
        Spent = true;
        foreach (var look in looks) look.Enabled = false;
        myAudioSource?.Stop();
        Enabled = false;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        age += dt;
        if (age >= waitTime)
        {
            PutAway();
            return;
        }
        if (Resting || dt <= 0) return;
        velocity += World.Physics.Gravity * dt;
        velocity *= 1f / (1f + drag * dt);
        var t = Transform;
        var from = t.Position;
        var move = velocity * dt;
        float length = move.Length();
        // Only a falling case can land: on its way up it is still leaving the port.
        if (landmask != 0 && velocity.Y < 0 && length > 0
            && World.Physics.Raycast(from, move, out var hit, length + radius, landmask))
        {
            Land(hit.Point, hit.Normal);
            return;
        }
        t.Position = from + move;
        float turn = spin.Length() * dt;
        if (turn > 1e-6f) t.Rotation = Quaternion.CreateFromAxisAngle(spin * (dt / turn), turn) * t.Rotation;
    }

    /// <summary>Meets a surface at <paramref name="point"/>: the first time it bounces, the next it lies flat on it.</summary>
    void Land(Vector3 point, Vector3 normal)
    {
        Ring();
        // A case that has landed leaves the layer it was thrown on, so the weapon camera no longer draws it over the world.
        for (int layer = 0; layer < 32; layer++)
        {
            if (!Layers.Contains(desiredmask, layer)) continue;
            GameObject.Layer = layer;
            break;
        }
        Transform.Position = point + normal * radius;
        float into = -Vector3.Dot(velocity, normal);
        if (touches == 0 && into * bounce > RestingSpeed)
        {
            var along = velocity + normal * into;
            velocity = along * slide + normal * (into * bounce);
            spin *= 0.5f;
            touches = 1;
            return;
        }
        LieFlat(normal);
    }

    /// <summary>Lies still with its length along the surface, pointing the way it was heading.</summary>
    void LieFlat(Vector3 normal)
    {
        var length = Transform.Forward;
        length -= normal * Vector3.Dot(length, normal);
        if (length.LengthSquared() < 1e-6f)
        {
            length = Vector3.Cross(normal, Vector3.UnitX);
            if (length.LengthSquared() < 1e-6f) length = Vector3.Cross(normal, Vector3.UnitZ);
        }
        Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(length), normal);
        velocity = spin = Vector3.Zero;
        touches = 2;
    }

    void Ring()
    {
        if (myAudioSource is null || myAudioSource.IsPlaying || shellsounds.Length == 0) return;
        myAudioSource.Clip = shellsounds[Random.Range(0, shellsounds.Length)];
        myAudioSource.Play();
    }
}
