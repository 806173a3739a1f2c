using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>A spent case thrown out by the bolt: it tumbles, clicks on what it hits and goes away.</summary>
public class shell : Behaviour
{
    /// <summary>Seconds the case lies around before it is removed.</summary>
    public float waitTime = 2;
    public AudioSource? myAudioSource;
    public AudioClip[] shellsounds = [];

    /// <summary>Layers the case may move to once it has landed; it takes the lowest one in the mask.</summary>
    public int desiredmask;

    /// <summary>Below these (metres and radians a second) a case that has landed is lying still.</summary>
    const float StillSpeed = 0.05f, StillSpin = 0.5f;

    bool landed;
    Rigidbody? body;

    protected override void Awake()
    {
        Transform.Rotate(new System.Numerics.Vector3(0, Random.Range(-90f, 90f), 0), Space.Self);
        myAudioSource ??= GetComponent<AudioSource>();
        body = GetComponent<Rigidbody>();
    }

    // A case that has landed and lies still is put to rest at once, not half a second later as
    // any body would be: a burst leaves several on the floor, and each would cost its contacts
    // every step meanwhile.
    protected override void FixedUpdate()
    {
        if (!landed || body is null || body.IsSleeping) return;
        if (body.Velocity.LengthSquared() < StillSpeed * StillSpeed && body.AngularVelocity.LengthSquared() < StillSpin * StillSpin) body.Sleep();
    }

    // Back to the gun's pool of cases (or destroyed, for a case made otherwise). Not in Awake: a
    // pool's new clone wakes before the pool has marked it as its own, so it would be destroyed
    // instead of kept, and every later case made anew.
    protected override void Start() => ClonePool.Remove(GameObject, waitTime);

    protected override void OnCollisionEnter(Collision collision)
    {
        landed = true;
        if (myAudioSource is not null && !myAudioSource.IsPlaying && shellsounds.Length > 0)
        {
            myAudioSource.Clip = shellsounds[Random.Range(0, shellsounds.Length)];
            myAudioSource.Play();
        }
        // A case that has landed leaves the layer it was thrown on, so that nothing hits it again.
        for (int layer = 0; layer < 32; layer++)
        {
            if (!Layers.Contains(desiredmask, layer)) continue;
            GameObject.Layer = layer;
            break;
        }
    }
}
