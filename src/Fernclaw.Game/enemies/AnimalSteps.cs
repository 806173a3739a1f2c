using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The footfalls of a walking or running animal, one every <see cref="Stride"/> world units it
/// covers, heard from where it is: a giant's thud carries, a small one's patter stays close.
/// Still, dead or frozen (the bullet camera), it makes none.
/// </summary>
public sealed class AnimalSteps : Behaviour
{
    public AudioSource? Feet;
    public AudioClip? Step;

    /// <summary>World units between two footfalls.</summary>
    public float Stride = 2f;

    Animator? animator;
    Vector3 last;
    float walked;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        last = Transform.Position;
    }

    protected override void Update()
    {
        var p = Transform.Position;
        float moved = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(last.X, last.Z));
        last = p;
        // A jump (placed at a spawn spot, taken back into a pool) is no walk.
        if (moved > Stride * 4 || Feet is null || Step is null) return;
        walked += moved;
        if (walked < Stride) return;
        walked %= Stride;
        if (animator is not null && (animator.GetBool(AnimParams.IsDead) || animator.GetBool(AnimParams.Death))) return;
        Feet.Pitch = 0.9f + 0.2f * Random.Value;
        Feet.PlayOneShot(Step, 0.7f + 0.3f * Random.Value);
    }
}
