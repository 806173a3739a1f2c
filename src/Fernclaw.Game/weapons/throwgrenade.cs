using System.Collections;
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>The grenade thrower: on "throwstuff" it takes a grenade from the selector, plays the throw and launches the grenade a moment later.</summary>
public class throwgrenade : Behaviour
{
    public float throwforce = 200;

    /// <summary>Seconds from the throw to the launch.</summary>
    public float ejectdelay = 1;
    public float lastLaunch;
    public GameObject? projectile;
    public AudioClip? throwSound;
    public AudioSource? myAudioSource;
    public GameObject? player;
    public weaponselector? inventory;
    public Animation? myanimation;

    /// <summary>The name of the throw clip on the thrower's own animation.</summary>
    public const string ThrowAnim = "throwAnim";

    protected override void Awake() => myanimation = GetComponent<Animation>();

    /// <summary>"throwstuff": one throw, unless one plays or no grenade is left.</summary>
    public void throwstuff()
    {
        player ??= World.Find(GameTags.PlayerControllerName);
        inventory ??= player?.GetComponent<weaponselector>();
        if ((myanimation?.IsPlaying ?? false) || inventory is null || inventory.grenade < 1) return;
        inventory.grenade--;
        StartCoroutine(throwprojectile(ejectdelay));
        if (myAudioSource is not null && throwSound is not null)
        {
            myAudioSource.Clip = throwSound;
            myAudioSource.Pitch = 0.9f + 0.1f * Random.Value;
            myAudioSource.Play();
        }
        myanimation?.Play(ThrowAnim);
    }

    IEnumerator throwprojectile(float waitTime)
    {
        yield return new WaitForSeconds(waitTime);
        if (projectile is null) yield break;
        var thrown = Instantiate(projectile, Transform.Position, Transform.Rotation);
        thrown.GetComponent<Rigidbody>()?.AddRelativeForce(new Vector3(0, throwforce * 0.25f, throwforce));
    }
}
