using System.Collections;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The six-chamber revolver: cases leave at the reload, which opens the cylinder and loads one
/// chamber at a time in the order 5, 6, 3, 4, 2, 1 while the reserve lasts.
/// </summary>
public class revolver : FirstPersonGun
{
    public AudioClip? toreloadSound;
    public AudioClip? reloadonceSound;
    public AudioClip? reloadlastSound;
    public GameObject? bullet1;
    public GameObject? bullet2;
    public GameObject? bullet3;
    public GameObject? bullet4;
    public GameObject? bullet5;
    public GameObject? bullet6;

    /// <summary>How many chambers show a cartridge.</summary>
    public int bulletactivator = 6;
    public AnimationClip? toreloadAnim;
    public AnimationClip? reloadonceAnim;
    public AnimationClip? reloadlastAnim;
    public AnimationClip? reloadB1Anim;
    public AnimationClip? reloadB2Anim;
    public AnimationClip? reloadB3Anim;
    public AnimationClip? reloadB4Anim;
    public AnimationClip? reloadB5Anim;
    public AnimationClip? reloadB6Anim;

    /// <summary>The cylinder's chambers, and the order they are loaded in (chamber numbers).</summary>
    public const int Chambers = 6;
    public static readonly int[] LoadOrder = [5, 6, 3, 4, 2, 1];

    bool clamped;

    public revolver()
    {
        recoil = 10;
    }

    GameObject?[] Cylinder => [bullet1, bullet2, bullet3, bullet4, bullet5, bullet6];

    AnimationClip? ChamberClip(int chamber) => chamber switch
    {
        1 => reloadB1Anim,
        2 => reloadB2Anim,
        3 => reloadB3Anim,
        4 => reloadB4Anim,
        5 => reloadB5Anim,
        _ => reloadB6Anim,
    };

    /// <summary>
    /// The cylinder holds six: a larger capacity set in the scene is cut to six the first time the
    /// gun is armed, and cartridges above it go back to the reserve.
    /// </summary>
    protected override void OnArming()
    {
        if (clamped || !Started) return;
        clamped = true;
        if (clipSize > Chambers)
        {
            Log.Warning($"revolver on '{Name}' was given a capacity of {clipSize}; its cylinder holds {Chambers}");
            clipSize = Chambers;
        }
        if (currentammo > clipSize)
        {
            ammo += currentammo - clipSize;
            currentammo = clipSize;
            ReportAmmo();
        }
        bulletactivator = Math.Clamp(Math.Min(bulletactivator, currentammo), 0, Chambers);
    }

    protected override void Shot()
    {
        Kick();
        Shoot();
        PlayClip(fireAnim, fireAnimSpeed);
        currentammo--;
        Alert();
    }

    protected override void AfterPose(float dt)
    {
        var cylinder = Cylinder;
        int shown = Math.Clamp(bulletactivator, 0, Chambers);
        for (int k = 0; k < Chambers; k++) cylinder[LoadOrder[k] - 1]?.SetActive(k < shown);
    }

    protected override void StartReload() => StartCoroutine(ReloadChambers());

    IEnumerator ReloadChambers()
    {
        BeginReload();
        PlaySound(myAudioSource, toreloadSound);
        PlayClip(toreloadAnim);
        float open = ClipLength(toreloadAnim);
        yield return new WaitForSeconds(0.6f * open);
        EjectCase(shellejectdelay);
        bulletactivator = currentammo;
        yield return new WaitForSeconds(0.4f * open);
        while (currentammo < clipSize && ammo > 0 && bulletactivator < Chambers)
        {
            var clip = ChamberClip(LoadOrder[bulletactivator]);
            PlayClip(clip);
            PlaySound(myAudioSource, reloadonceSound);
            bulletactivator++;
            yield return new WaitForSeconds(ClipLength(clip));
            LoadOne();
        }
        PlaySound(myAudioSource, reloadlastSound);
        PlayClip(reloadlastAnim);
        yield return new WaitForSeconds(ClipLength(reloadlastAnim));
        EndReload();
    }
}
