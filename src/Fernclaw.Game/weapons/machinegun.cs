using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The belt-fed gun: eight visible belt cartridges that empty with the last eight rounds, the
/// next one blinking at each pull; a short reload while the belt still holds six and the
/// reserve six more, a long one otherwise, refilled a little over a third of the way in.
/// </summary>
public class machinegun : FirstPersonGun
{
    public AudioClip? reload2Sound;
    public AnimationClip? reload2Anim;
    public GameObject? bullet1;
    public GameObject? bullet2;
    public GameObject? bullet3;
    public GameObject? bullet4;
    public GameObject? bullet5;
    public GameObject? bullet6;
    public GameObject? bullet7;
    public GameObject? bullet8;

    /// <summary>The belt cartridge that leaves next; none while the belt is full.</summary>
    public GameObject? nextbullet;

    /// <summary>Fraction of the reload clip at which the belt is refilled.</summary>
    public const float RefillAt = 0.35f;

    GameObject?[] Belt => [bullet1, bullet2, bullet3, bullet4, bullet5, bullet6, bullet7, bullet8];

    public override void fire()
    {
        if (Busy) nextbullet?.SetActive(true);
        else
        {
            nextbullet?.SetActive(false);
            Shot();
        }
        if (currentammo <= 0) reload();
    }

    protected override void Shot()
    {
        Kick(-0.05f, 0.05f, 0.9f, 1.1f);
        Shoot();
        PlayClip(fireAnim, fireAnimSpeed);
        currentammo--;
        EjectCase(shellejectdelay);
        Alert();
    }

    protected override void StartReload()
    {
        bool plenty = currentammo >= 6 && ammo >= 6;
        StartCoroutine(MagazineReload(plenty ? reloadAnim : reload2Anim, plenty ? reloadSound : reload2Sound, RefillAt));
    }

    protected override void AfterPose(float dt)
    {
        int m = currentammo;
        if (m == 7) return;
        var belt = Belt;
        if (m >= 8)
        {
            foreach (var b in belt) b?.SetActive(true);
            nextbullet = null;
        }
        else if (m >= 1)
        {
            for (int i = m + 1; i < 8; i++) belt[i]?.SetActive(false);
            nextbullet = belt[m];
        }
        else
        {
            foreach (var b in belt) b?.SetActive(false);
            nextbullet = bullet1;
        }
    }
}
