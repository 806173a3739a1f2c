using System.Collections;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>A gun's quick melee attack: on "melee" it plays one of its strikes and lands the blow <see cref="firedelay"/> seconds in.</summary>
public class meleeWeapon : Behaviour
{
    public AudioClip? attackSound;
    public AudioSource? myAudioSource;
    public AnimationClip[] attackAnims = [];
    public GameObject? rayfirer;
    public raycastfire? weaponfirer;
    public Animation? myanimation;

    /// <summary>Seconds from the start of the strike to the blow.</summary>
    public float firedelay = 0.2f;

    protected override void Awake()
    {
        weaponfirer = rayfirer?.GetComponent<raycastfire>();
        myanimation = GetComponent<Animation>();
    }

    /// <summary>"melee": one strike, unless one still plays.</summary>
    public void melee()
    {
        if (myanimation?.IsPlaying ?? false) return;
        var clip = attackAnims.Length > 0 ? attackAnims[Random.Range(0, attackAnims.Length)] : null;
        if (myAudioSource is not null && attackSound is not null)
        {
            myAudioSource.Clip = attackSound;
            myAudioSource.Pitch = 0.9f + 0.1f * Random.Value;
            myAudioSource.Play();
        }
        if (clip is not null) myanimation?.Play(clip.Name);
        StartCoroutine(firedelayed());
    }

    IEnumerator firedelayed()
    {
        yield return new WaitForSeconds(firedelay);
        weaponfirer?.fireMelee();
    }
}
