using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The rotary gun: aiming spins the barrels up (the servo whining higher), and it fires only
/// once they turn at 500 or more; the cross-hair shows whenever it may fire, aimed or not.
/// </summary>
public class minigun : genericShooter
{
    public AudioSource? servoAudioSource;
    public AudioClip? servosound;
    public GameObject? barrels;
    public Vector3 barrelrotatedirection = new(0, 0, 1);

    /// <summary>Spin target and current spin, degrees per second.</summary>
    public float barrelsrotatespeed;
    public float wantedspeed;

    /// <summary>Current servo pitch and its target.</summary>
    public float wantedpitch;
    public float pitchspeed;
    public float nextshot;
    public float shotinterval;
    public bool canfire2;

    /// <summary>Spin while aimed, and the least spin that fires.</summary>
    public const float SpinTarget = 600, FiringSpin = 500;

    /// <summary>The servo sounds from this spin up.</summary>
    const float ServoAudible = 0.35f;

    protected override bool MayFire => wantedspeed >= FiringSpin;

    protected override bool CrossHairShown => true;

    protected override void OrdinaryPose(float step)
    {
        base.OrdinaryPose(step);
        if (!aim) wantedrotation = new Vector3(-9, 0, 0);
    }

    protected override void AfterPose(float dt)
    {
        bool spin = aim && !isreloading;
        barrelsrotatespeed = spin ? SpinTarget : 0;
        pitchspeed = spin ? 1f : 0.3f;
        wantedspeed = MathUtil.Lerp(wantedspeed, barrelsrotatespeed, 2f * dt);
        wantedpitch = MathUtil.Lerp(wantedpitch, pitchspeed, 2f * dt);
        if (barrels is not null)
            barrels.Transform.LocalRotation *= MathUtil.FromEuler(barrelrotatedirection * (dt * wantedspeed));
        if (servoAudioSource is null) return;
        servoAudioSource.Pitch = wantedpitch;
        if (wantedspeed >= ServoAudible)
        {
            if (!servoAudioSource.IsPlaying && servosound is not null)
            {
                servoAudioSource.Clip = servosound;
                servoAudioSource.Loop = true;
                servoAudioSource.Play();
            }
        }
        else if (servoAudioSource.IsPlaying) servoAudioSource.Stop();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        servoAudioSource?.Stop();
        wantedspeed = 0;
    }
}
