using System.Collections;
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// What every weapon in the player's hands shares, the guns and the knife alike: the rest, running
/// and retracted poses, the blend of the view and weapon cameras' fields of view, the grenade
/// action through the weapon's thrower, and playing its clips and sounds.
/// </summary>
public abstract class HeldWeapon : Behaviour
{
    public Vector3 normalposition;
    public Vector3 retractPos;
    public Vector3 runposition = Vector3.Zero;

    /// <summary>Pose speed in units per second.</summary>
    public float speed = 1;
    public float normalFOV = 65;
    public float weaponnormalFOV = 32;
    public float runXrotation = 20;
    public float runYrotation;
    public AudioSource? myAudioSource;
    public AudioSource? fireAudioSource;
    public AudioClip? readySound;
    public float fireAnimSpeed = 1.1f;
    public float inaccuracy = 0.02f;
    public float force = 500;
    public float damage = 50;
    public float range = 100;
    public Camera? weaponcamera;
    public float nextField;
    public float weaponnextfield;
    public Vector3 wantedrotation;

    /// <summary>A melee or grenade action holds the weapon down.</summary>
    public bool retract;
    public GameObject? grenadethrower;
    public GameObject? rayfirer;
    public GameObject? player;
    public raycastfire? weaponfirer;
    public playercontroller? playercontrol;
    public weaponselector? inventory;
    public Animation? myanimation;

    protected bool Running => playercontrol?.running ?? false;

    protected override void Awake()
    {
        weaponfirer = rayfirer?.GetComponent<raycastfire>();
        playercontrol = player?.GetComponent<playercontroller>();
        myanimation = GetComponent<Animation>();
    }

    /// <summary>Both cameras' fields of view move towards their targets.</summary>
    protected void BlendFields(float dt)
    {
        var main = Camera.Main(World);
        if (main is not null) main.FieldOfView = MathUtil.Lerp(main.FieldOfView, nextField, 2f * dt);
        if (weaponcamera is not null) weaponcamera.FieldOfView = MathUtil.Lerp(weaponcamera.FieldOfView, weaponnextfield, 2f * dt);
    }

    /// <summary>"ThrowGrenade" held, nothing playing, a grenade left and a second since the last throw.</summary>
    protected bool GrenadeAsked(bool gate = true)
    {
        if (!gate || !Input.GetButton(GameInput.ThrowGrenade) || Animating || inventory is null || inventory.grenade < 1
            || grenadethrower is null || Time.TimeSinceLevelLoad <= inventory.lastGrenade + 1f) return false;
        inventory.lastGrenade = Time.TimeSinceLevelLoad;
        return true;
    }

    /// <summary>Retracted and running poses; false when the weapon is in its ordinary pose (left to the caller).</summary>
    protected bool HeldAside(float step)
    {
        var t = Transform;
        if (retract)
        {
            t.LocalPosition = MathUtil.MoveTowards(t.LocalPosition, retractPos, 2f * step);
            RestFields();
            return true;
        }
        if (Running)
        {
            t.LocalPosition = MathUtil.MoveTowards(t.LocalPosition, runposition, step);
            wantedrotation = new Vector3(runXrotation, runYrotation, 0);
            RestFields();
            return true;
        }
        return false;
    }

    protected void RestFields()
    {
        weaponnextfield = weaponnormalFOV;
        nextField = RestFOV();
    }

    /// <summary>The view's rest field of view: the player's choice once made, else the scene's <see cref="normalFOV"/>.</summary>
    protected float RestFOV() => Settings.HasKey(Preferences.FieldOfView.Key) ? Preferences.FieldOfView.Read(Settings) : normalFOV;

    protected void MoveTo(Vector3 target, float step) => Transform.LocalPosition = MathUtil.MoveTowards(Transform.LocalPosition, target, step);

    protected void BlendRotation(float step) =>
        Transform.LocalRotation = MathUtil.Slerp(Transform.LocalRotation, MathUtil.FromEuler(wantedrotation), 3f * step);

    /// <summary>The thrower comes out, is told to throw, and is put away when its clip has played.</summary>
    protected IEnumerator ThrowWithThrower(Action? done = null)
    {
        if (grenadethrower is null) yield break;
        retract = true;
        grenadethrower.SetActive(true);
        grenadethrower.BroadcastMessage(GameMessages.ThrowStuff, null, SendMessageOptions.DontRequireReceiver);
        yield return new WaitForSeconds(DefaultClipLength(grenadethrower));
        retract = false;
        done?.Invoke();
        grenadethrower.SetActive(false);
    }

    protected bool Animating => myanimation?.IsPlaying ?? false;

    protected static float ClipLength(AnimationClip? clip) => clip?.Length ?? 0f;

    protected static float DefaultClipLength(GameObject holder) => holder.GetComponent<Animation>()?.Clip?.Length ?? 0f;

    protected void PlayClip(AnimationClip? clip, float speed = 1f)
    {
        if (clip is null || myanimation is null) return;
        if (myanimation.Play(clip.Name) && myanimation[clip.Name] is { } state) state.Speed = speed;
    }

    protected bool PlayingClip(AnimationClip? clip) => clip is not null && (myanimation?.IsPlayingClip(clip.Name) ?? false);

    protected static void PlaySound(AudioSource? source, AudioClip? clip, float pitch = 1f)
    {
        if (source is null || clip is null) return;
        source.Clip = clip;
        source.Loop = false;
        source.Volume = 1;
        source.Pitch = pitch;
        source.Play();
    }

    protected float RandomPitch(float low, float high) => low + (high - low) * Random.Value;

    protected bool TriggerHeld() => Input.GetButton(GameInput.Fire1);
}
