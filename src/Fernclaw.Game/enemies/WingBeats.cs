using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The wing beats of a flying animal, heard from where it is: one whoosh on each downstroke
/// while its animator plays the flapping state, none while it glides, once it is dead or
/// while the animator is held (the bullet camera).
/// </summary>
public sealed class WingBeats : Behaviour
{
    public AudioSource? Wings;
    public AudioClip? Beat;

    /// <summary>The animator state that flaps, and where in its cycle (0..1) the wings come down.</summary>
    public string FlapState = "Flap";
    public float Downstroke = 0.5f;

    Animator? animator;
    float lastPhase = -1f;

    protected override void Start() => animator = GetComponent<Animator>();

    protected override void Update()
    {
        if (Wings is null || Beat is null || animator is null || !animator.Enabled) return;
        var info = animator.GetCurrentStateInfo(0);
        if (!info.IsName(FlapState) || animator.GetBool(AnimParams.Death) || animator.Speed <= 0f)
        {
            lastPhase = -1f;
            return;
        }
        float phase = info.NormalizedTime - MathF.Floor(info.NormalizedTime);
        bool crossed = lastPhase >= 0f && lastPhase < Downstroke && phase >= Downstroke;
        lastPhase = phase;
        if (!crossed) return;
        Wings.Pitch = 0.92f + 0.16f * Random.Value;
        Wings.PlayOneShot(Beat, 0.8f + 0.2f * Random.Value);
    }
}
