using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// Scenery sound of a living animal: its call now and then (every 15 to 40 seconds of scaled
/// time), with a little pitch spread so a herd does not sound like one voice. Falls silent once
/// the animal's animator shows it dead.
/// </summary>
public sealed class AnimalVoice : Behaviour
{
    public float MinGap = 15f, MaxGap = 40f;
    AudioSource? voice;
    Animator? animator;
    float wait;

    protected override void Start()
    {
        voice = GetComponent<AudioSource>();
        animator = GetComponent<Animator>();
        wait = Random.Range(2f, MaxGap);
    }

    protected override void Update()
    {
        if (voice?.Clip is null) return;
        wait -= Time.DeltaTime;
        if (wait > 0f) return;
        wait = Random.Range(MinGap, MaxGap);
        if (animator is not null && (animator.GetBool(AnimParams.IsDead) || animator.GetBool(AnimParams.Death))) return;
        voice.Pitch = 0.9f + 0.2f * Random.Value;
        voice.Play();
    }
}
