using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// Scenery sound of a living animal: its call now and then (every 15 to 40 seconds of scaled
/// time), with a little pitch spread so a herd does not sound like one voice. Falls silent once
/// the animal's animator shows it dead. With subtitles on, a call the hunter can hear is named
/// on screen with the side it comes from.
/// </summary>
public sealed class AnimalVoice : Behaviour
{
    public float MinGap = 15f, MaxGap = 40f;

    /// <summary>The call's subtitles ("Triceratops call to your left"), shown when the hunter can hear it.</summary>
    public CueLines? Subtitle;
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
        ShowSubtitle(voice);
    }

    /// <summary>Names the call and its side on screen, when subtitles are on and the call carries to the hunter.</summary>
    void ShowSubtitle(AudioSource source)
    {
        var overlay = OptionsOverlay.Of(World);
        if (Subtitle is null || overlay is null || !overlay.SubtitlesOn) return;
        var cam = Camera.Main(World);
        if (cam is null) return;
        var at = Transform.Position;
        if (source.Spatial && Vector3.Distance(cam.Transform.Position, at) > source.MaxDistance) return;
        overlay.ShowSubtitle(Subtitle.Toward(cam.Transform.InverseTransformPoint(at)), scenery: true);
    }
}
