using System.Collections;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The double-barrelled gun: the left barrel fires first, the right with the last cartridge; a
/// reload opens the gun (one case out) and loads one barrel, or both when both were fired.
/// </summary>
public class Thumper : FirstPersonGun
{
    public AudioClip? reload2Sound;
    public AnimationClip? reload2Anim;
    public GameObject? muzzleLeft;
    public GameObject? muzzlesmokeleft;
    public GameObject? muzzleRight;
    public GameObject? muzzlesmokeright;
    public GameObject? clipShellLeft;
    public GameObject? clipShellRight;

    public Thumper()
    {
        clipSize = 2;
        currentammo = 2;
        ammo = 200;
    }

    protected override void Shot()
    {
        Kick();
        if (currentammo == 1) Shoot(muzzleRight, muzzlesmokeright);
        else Shoot(muzzleLeft, muzzlesmokeleft);
        PlayClip(fireAnim, fireAnimSpeed);
        currentammo--;
        Alert();
    }

    protected override void AfterPose(float dt)
    {
        clipShellLeft?.SetActive(currentammo >= 2);
        clipShellRight?.SetActive(currentammo >= 1);
    }

    protected override void StartReload()
    {
        EjectCase(shellejectdelay);
        if (currentammo == 1)
        {
            PlaySound(myAudioSource, reload2Sound);
            PlayClip(reload2Anim);
            StartCoroutine(OneBarrel(ClipLength(reload2Anim)));
        }
        else
        {
            PlaySound(myAudioSource, reloadSound);
            PlayClip(reloadAnim);
            StartCoroutine(BothBarrels(ClipLength(reloadAnim)));
        }
    }

    IEnumerator OneBarrel(float length)
    {
        BeginReload();
        yield return new WaitForSeconds(0.5f * length);
        LoadBarrel();
        yield return new WaitForSeconds(0.5f * length);
        EndReload();
    }

    IEnumerator BothBarrels(float length)
    {
        BeginReload();
        yield return new WaitForSeconds(0.5f * length);
        LoadBarrel();
        yield return new WaitForSeconds(0.2f * length);
        LoadBarrel();
        yield return new WaitForSeconds(0.3f * length);
        EndReload();
    }

    /// <summary>Half the capacity into the magazine, as far as the reserve reaches, for one reserve cartridge.</summary>
    void LoadBarrel()
    {
        int added = Math.Min(clipSize / 2, ammo);
        currentammo += added;
        if (added > 0) ammo = Math.Max(0, ammo - 1);
        ReportAmmo();
    }
}
