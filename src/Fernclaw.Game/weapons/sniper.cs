using System.Collections;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The bolt rifle: each shot but a magazine's last works the bolt (clip, sound, spent case) and
/// alerts the animals; the reload ends with the bolt clip.
/// </summary>
public class sniper : FirstPersonGun
{
    public sniper()
    {
        hasScope = true;
    }

    protected override void Shot() => StartCoroutine(setfire());

    IEnumerator setfire()
    {
        firing = true;
        if (currentammo >= 2)
        {
            Shoot();
            Alert();
            Kick();
            PlayClip(fireAnim);
            currentammo--;
            yield return new WaitForSeconds(ClipLength(fireAnim));
            PlayClip(ejectshellAnim);
            PlaySound(myAudioSource, readySound);
            EjectCase(shellejectdelay);
            yield return new WaitForSeconds(ClipLength(ejectshellAnim));
        }
        else
        {
            if (currentammo != 1) reload();
            // The magazine's last cartridge: no bolt, no case, and the animals do not hear it.
            Shoot();
            Kick();
            PlayClip(fireAnim);
            currentammo--;
            yield return new WaitForSeconds(ClipLength(fireAnim));
        }
        firing = false;
    }

    protected override void StartReload()
    {
        StartCoroutine(setreload());
        StartCoroutine(deactivateShell(ClipLength(reloadAnim) / 2f));
        PlaySound(myAudioSource, reloadSound);
        PlayClip(reloadAnim);
    }

    IEnumerator setreload()
    {
        BeginReload();
        PlaySound(myAudioSource, reloadSound);
        PlayClip(reloadAnim);
        yield return new WaitForSeconds(ClipLength(reloadAnim) / 2f);
        Refill();
        yield return new WaitForSeconds(ClipLength(reloadAnim) / 2f);
        PlaySound(myAudioSource, readySound);
        PlayClip(ejectshellAnim);
        yield return new WaitForSeconds(ClipLength(ejectshellAnim));
        EndReload();
    }
}
