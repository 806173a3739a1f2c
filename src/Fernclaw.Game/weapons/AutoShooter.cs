using System.Collections;
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The self-contained automatic rifle: it keeps its own damage and range, reads its buttons in
/// its own order (fire before grenade, grenade before melee, melee before reload), throws its own
/// grenades and strikes its own melee, aims while "Aim" is held and idles with a flourish now and then.
/// </summary>
public class AutoShooter : FirstPersonGun
{
    /// <summary>The grenade template it throws itself.</summary>
    public GameObject? grenade;
    public float throwforce = 200;
    public float throwdelay = 0.4f;
    public AnimationClip? throwAnim;
    public AudioClip? throwSound;
    public AnimationClip? meleeAnim;
    public AudioClip? meleeSound;
    public AnimationClip? ambientAnim;

    /// <summary>Time since the scene loaded of the next idle flourish.</summary>
    public float nextambient = 2;
    public AnimationClip? reloadClipAnim;
    public AudioClip? reloadClipSound;
    public bool isaiming;

    /// <summary>Seconds from the melee clip's start to the blow.</summary>
    public const float MeleeDelay = 0.25f;

    /// <summary>Where a thrown grenade starts, in the gun's own frame.</summary>
    static readonly Vector3 ThrowOffset = new(-0.12f, 0.14f, 0.6f);

    public AutoShooter()
    {
        damage = 50;
        range = 100;
        clipSize = 20;
        currentammo = 20;
        ammo = 200;
    }

    protected override (float damage, float range) ShotValues() => (damage, range);

    protected override bool ReadsReloadKey => false;

    protected override void OrdinaryPose(float step)
    {
        isaiming = Input.GetButton(GameInput.Aim) && canaim && !Running;
        aim = isaiming;
        if (isaiming)
        {
            AimedPose(step);
            recoil = 0.5f;
        }
        else
        {
            RestPose(step);
            recoil = 3f;
        }
        if (weaponfirer is not null) weaponfirer.inaccuracy = inaccuracy;
    }

    bool Idle => !Animating || PlayingClip(ambientAnim);

    protected override void FireStep()
    {
        if (!Idle) return;
        if (isreloading || !canfire)
        {
            inventory?.showAIM(false);
            return;
        }
        inventory?.showAIM(CrossHairShown);
        float now = Time.TimeSinceLevelLoad;

        if (TriggerHeld() && currentammo >= 1)
        {
            StopIdle();
            Shot();
        }
        else if (Input.GetButton(GameInput.ThrowGrenade) && inventory is not null && inventory.grenade >= 1)
        {
            if (now > inventory.lastGrenade + 1f)
            {
                inventory.lastGrenade = now;
                StopIdle();
                Throw();
            }
        }
        else if (Input.GetButton(GameInput.Melee))
        {
            StopIdle();
            StartCoroutine(Strike());
        }
        else if (Input.GetButton(GameInput.Reload))
        {
            if (currentammo != clipSize && ammo >= 1)
            {
                StopIdle();
                reload();
            }
        }
        else if (now > nextambient && !PlayingClip(ambientAnim) && !isaiming)
        {
            nextambient = now + Random.Range(4f, 12f);
            PlayClip(ambientAnim);
        }
        else if (currentammo <= 0)
        {
            if (ammo > 0)
            {
                StopIdle();
                reload();
            }
            else if (TriggerHeld() && myAudioSource is not null && !myAudioSource.IsPlaying) PlaySound(myAudioSource, emptySound);
        }
    }

    /// <summary>Acting cuts the idle flourish short.</summary>
    void StopIdle()
    {
        if (PlayingClip(ambientAnim)) myanimation?.Stop();
    }

    protected override void Shot()
    {
        Kick();
        Shoot();
        PlayClip(fireAnim, fireAnimSpeed);
        currentammo--;
        EjectCase(shellejectdelay);
    }

    protected override void StartReload()
    {
        if (currentammo > 0) StartCoroutine(MagazineReload(reloadClipAnim, reloadClipSound));
        else
        {
            StartCoroutine(MagazineReload(reloadAnim, reloadSound));
            if (clipShell is not null) StartCoroutine(deactivateShell(ClipLength(reloadAnim) / 2f));
        }
    }

    IEnumerator Strike()
    {
        PlaySound(myAudioSource, meleeSound);
        PlayClip(meleeAnim);
        yield return new WaitForSeconds(MeleeDelay);
        weaponfirer?.fireMelee();
    }

    void Throw()
    {
        PlaySound(myAudioSource, throwSound, RandomPitch(0.9f, 1f));
        PlayClip(throwAnim);
        if (inventory is not null) inventory.grenade--;
        StartCoroutine(Launch());
    }

    IEnumerator Launch()
    {
        yield return new WaitForSeconds(throwdelay);
        if (grenade is null) yield break;
        var t = Transform;
        var thrown = Instantiate(grenade, t.Position + t.TransformDirection(ThrowOffset), t.Rotation);
        thrown.GetComponent<Rigidbody>()?.AddRelativeForce(new Vector3(0, throwforce * 0.25f, throwforce));
    }
}
