using System.Collections;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The pump gun: pellets per shot, the pump worked (and a case thrown) after every shot but the
/// last, and a reload that feeds one shell at a time from the hand while the reserve lasts.
/// </summary>
public class shotgun : FirstPersonGun
{
    public GameObject? handshell;
    public AudioClip? pumpSound;
    public AudioClip? reloadonceSound;
    public AudioClip? reloadlastSound;
    public AnimationClip? toreloadAnim;
    public AnimationClip? reloadonceAnim;
    public AnimationClip? reloadlastAnim;
    public AnimationClip? pumpAnim;

    /// <summary>Fraction of the shell clip at which the shell is in.</summary>
    public const float ShellInAt = 0.4f;

    protected override void Shot()
    {
        Kick();
        StartCoroutine(currentammo >= 2 ? ShootThenPump(pumpAnim, pumpSound) : LastShell());
    }

    /// <summary>The magazine's last shell: no pump, no case, and the animals do not hear it.</summary>
    IEnumerator LastShell()
    {
        firing = true;
        if (currentammo != 1) reload();
        Shoot();
        PlayClip(fireAnim);
        currentammo--;
        yield return new WaitForSeconds(ClipLength(fireAnim));
        firing = false;
    }

    protected override void StartReload() => StartCoroutine(ShellByShell());

    IEnumerator ShellByShell()
    {
        BeginReload();
        PlayClip(toreloadAnim);
        yield return new WaitForSeconds(ClipLength(toreloadAnim));
        while (currentammo < clipSize && ammo > 0)
        {
            PlayClip(reloadonceAnim);
            PlaySound(myAudioSource, reloadonceSound);
            handshell?.SetActive(true);
            float length = ClipLength(reloadonceAnim);
            yield return new WaitForSeconds(ShellInAt * length);
            LoadOne();
            handshell?.SetActive(false);
            yield return new WaitForSeconds((1f - ShellInAt) * length);
        }
        PlaySound(myAudioSource, reloadlastSound);
        PlayClip(reloadlastAnim);
        EjectCase(shellejectdelay);
        yield return new WaitForSeconds(ClipLength(reloadlastAnim));
        EndReload();
    }

    protected override void FinishInterruptedSequences()
    {
        base.FinishInterruptedSequences();
        handshell?.SetActive(false);
    }
}
