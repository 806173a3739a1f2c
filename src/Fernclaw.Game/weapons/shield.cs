using System.Collections;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The shield and pistol: "Aim" held raises the shield, which only stops the pistol firing; the
/// pistol's shots never alert the animals.
/// </summary>
public class shield : FirstPersonGun
{
    public AnimationClip? guardAnim;
    public AnimationClip? unguardAnim;
    public bool isguarding;
    public bool lastguarding;
    public bool canfire2;

    protected override void OrdinaryPose(float step)
    {
        isguarding = Input.GetButton(GameInput.Aim) && canaim && !Running;
        canfire = !isguarding;
        RestPose(step);
    }

    protected override void AfterPose(float dt)
    {
        if (isguarding != lastguarding) StartCoroutine(Guard(isguarding));
        lastguarding = isguarding;
    }

    IEnumerator Guard(bool raised)
    {
        if (isreloading) yield break;
        var clip = raised ? guardAnim : unguardAnim;
        PlayClip(clip);
        yield return new WaitForSeconds(ClipLength(clip));
    }

    protected override void Shot()
    {
        Kick();
        Shoot();
        PlayClip(fireAnim, fireAnimSpeed);
        currentammo--;
        EjectCase(shellejectdelay);
    }
}
