using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>The blaster: every shot is followed by its pump (sound and a spent cell), and every shot alerts.</summary>
public class blaster : FirstPersonGun
{
    public AudioClip? pumpSound;
    public AnimationClip? pumpAnim;

    protected override void Shot()
    {
        Kick();
        StartCoroutine(ShootThenPump(pumpAnim, pumpSound));
    }
}
