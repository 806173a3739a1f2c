using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>Two pistols that fire in turn from one magazine count; only the first gun's shots alert the animals.</summary>
public class akimboShooter : FirstPersonGun
{
    public AudioSource? fireAudioSource1;
    public AudioSource? fireAudioSource2;
    public AnimationClip? fireAnim1;
    public AnimationClip? fireAnim2;
    public Transform? shellPos1;
    public Transform? shellPos2;
    public GameObject? muzzle1;
    public GameObject? muzzlesmoke1;
    public GameObject? muzzle2;
    public GameObject? muzzlesmoke2;

    /// <summary>The next shot is the second gun's.</summary>
    public bool fireleft;

    /// <summary>
    /// Two pistols held side by side have no sights to look down: aimed, they only come closer,
    /// so the cross-hair stays to show where the shots go (as with any gun held at rest).
    /// </summary>
    protected override bool CrossHairShown => true;

    protected override void Shot()
    {
        if (!fireleft)
        {
            Kick(source: fireAudioSource1);
            Shoot(muzzle1, muzzlesmoke1);
            PlayClip(fireAnim1, fireAnimSpeed);
            EjectCase(shellejectdelay, shellPos1);
            Alert();
            fireleft = true;
        }
        else
        {
            Kick(source: fireAudioSource2);
            Shoot(muzzle2, muzzlesmoke2);
            PlayClip(fireAnim2, fireAnimSpeed);
            EjectCase(shellejectdelay, shellPos2);
            fireleft = false;
        }
        currentammo--;
    }
}
