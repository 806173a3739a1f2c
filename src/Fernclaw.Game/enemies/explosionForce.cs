using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// A blast, once, before its first frame: plays one of its sounds, pushes every physics body in
/// its radius and sends "Damage" to every object with a collider inside it; removes itself later.
/// </summary>
public sealed class explosionForce : Behaviour
{
    public float radius = 5f;
    public float power = 200f;
    public float waitTime = 5f;
    public float damage = 150f;
    public AudioSource? myaudio;
    public AudioClip[] explodeSounds = [];
    public Vector3 myrotation;

    /// <summary>Upward lift of the push, as the physics' explosion force takes it.</summary>
    const float UpwardsModifier = 3f;

    [NotCloned] readonly List<Collider> hits = new();

    static readonly CueLines blastLines = CueLines.For("Grenade blast");

    static float DistanceSquared(Collider c, Vector3 centre)
    {
        if (c == null) return float.MaxValue;
        var b = c.Bounds;
        return Vector3.DistanceSquared(Vector3.Clamp(centre, b.Min, b.Max), centre);
    }

    protected override void Start()
    {
        Transform.Rotation = MathUtil.FromEuler(myrotation);
        myaudio = GetComponent<AudioSource>();
        Destroy(GameObject, waitTime);
        // Entry 0 is never picked; with fewer than two sounds the blast is silent.
        if (myaudio is not null && explodeSounds.Length >= 2)
        {
            int i = Random.Range(1, explodeSounds.Length);
            myaudio.Clip = explodeSounds[i];
            myaudio.Pitch = 0.9f + 0.1f * Random.Value;
            myaudio.Play();
            OptionsOverlay.Of(World)?.ShowSubtitle(blastLines.From(World, Transform.Position));
        }
        var centre = Transform.Position;
        hits.Clear();
        World.Physics.OverlapSphere(centre, radius, hits);
        // Nearest first, so the zone the blast reaches first is the one that takes the animal
        // down, whatever order the physics index keeps its colliders in.
        hits.Sort((a, b) => DistanceSquared(a, centre).CompareTo(DistanceSquared(b, centre)));
        foreach (var hit in hits)
        {
            if (hit == null) continue;
            var go = hit.GameObject;
            go.GetComponent<Rigidbody>()?.AddExplosionForce(power, centre, radius, UpwardsModifier);
            go.SendMessage(GameMessages.Damage, damage, SendMessageOptions.DontRequireReceiver);
        }
    }
}
