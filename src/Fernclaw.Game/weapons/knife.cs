using System.Collections;
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The knife as a weapon of its own: two grips switched with "Aim", a random slash on "Fire1"
/// whose blow lands 0.3 s in, the grenade action, no aiming and no ammunition shown.
/// </summary>
public class knife : HeldWeapon
{
    public AudioClip[] fireSounds = [];
    public AnimationClip[] fireAnimsA = [];
    public AnimationClip[] fireAnimsB = [];
    public AnimationClip? hideA;
    public AnimationClip? hideB;
    public AnimationClip? readytoA;
    public AnimationClip? readytoB;
    public AnimationClip? switchA;
    public AnimationClip? switchB;

    /// <summary>Grip A is held.</summary>
    public bool isA = true;

    /// <summary>Seconds from the start of a slash to its blow.</summary>
    public const float BlowDelay = 0.3f;

    public knife()
    {
        speed = 2;
        range = 2;
    }

    protected override void Start()
    {
        started = true;
        nextField = RestFOV();
        weaponnextfield = weaponnormalFOV;
        onstart();
    }

    /// <summary>The knife's own start has armed it once.</summary>
    bool started;

    /// <summary>"doNormal": the selector has just activated the knife (the first time, its start arms it a frame later).</summary>
    public void doNormal()
    {
        retract = false;
        if (started) onstart();
    }

    /// <summary>"doRetract": the selector is putting the knife away.</summary>
    public void doRetract() => PlayClip(isA ? hideA : hideB);

    public void onstart()
    {
        myAudioSource?.Stop();
        fireAudioSource?.Stop();
        retract = false;
        myanimation?.Stop();
        weaponfirer ??= rayfirer?.GetComponent<raycastfire>();
        if (weaponfirer is not null)
        {
            weaponfirer.inaccuracy = inaccuracy;
            weaponfirer.damage = damage;
            weaponfirer.range = range;
            weaponfirer.force = force;
            weaponfirer.projectilecount = 1;
        }
        if (inventory is null && player is not null)
        {
            inventory = player.GetComponent<weaponselector>();
            // An empty reserve becomes the marker that blanks the ammunition label.
            inventory?.InitCurrentWeaponAmmo(-1);
        }
        inventory?.showAIM(false);
        PlaySound(myAudioSource, readySound);
        PlayClip(readytoA);
        isA = true;
    }

    protected override void OnDisable()
    {
        retract = false;
        grenadethrower?.SetActive(false);
    }

    protected override void Update()
    {
        if (inventory is not null) inventory.currentammo = 0;
        float dt = Time.DeltaTime;
        RestFields();
        BlendFields(dt);
        if (GrenadeAsked()) StartCoroutine(ThrowWithThrower());

        float step = speed * dt;
        if (!HeldAside(step))
        {
            wantedrotation = Vector3.Zero;
            MoveTo(normalposition, step);
        }
        BlendRotation(step);

        if (Input.GetButton(GameInput.Aim)) doswitch();
        if (TriggerHeld()) fire();
    }

    /// <summary>Changes grip when nothing plays.</summary>
    public void doswitch()
    {
        if (Animating) return;
        if (isA)
        {
            PlayClip(switchB);
            isA = false;
        }
        else
        {
            PlayClip(switchA);
            isA = true;
        }
        PlaySound(myAudioSource, readySound);
    }

    /// <summary>A slash of the current grip when nothing plays; the blow follows <see cref="BlowDelay"/> later.</summary>
    public void fire()
    {
        if (Animating) return;
        if (fireSounds.Length > 0) PlaySound(fireAudioSource, fireSounds[Random.Range(0, fireSounds.Length)], 0.98f + 0.1f * Random.Value);
        var slashes = isA ? fireAnimsA : fireAnimsB;
        if (slashes.Length > 0) PlayClip(slashes[Random.Range(0, slashes.Length)]);
        StartCoroutine(firedelayed());
    }

    IEnumerator firedelayed()
    {
        yield return new WaitForSeconds(BlowDelay);
        weaponfirer?.fireMelee();
    }
}
