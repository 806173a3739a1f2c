namespace Fernclaw.Game;

/// <summary>The plain repeater: one shot per pull as soon as the fire clip has played, a case and an alert each time.</summary>
public class genericShooter : FirstPersonGun
{
    protected override void Shot()
    {
        Kick();
        Shoot();
        PlayClip(fireAnim, fireAnimSpeed);
        currentammo--;
        EjectCase(shellejectdelay);
        Alert();
    }
}
