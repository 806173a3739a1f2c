/*
 * Turns four key presses into animator parameters: three keys each fire a trigger and raise a
 * flag, and Escape fires its own trigger and lowers all three flags.
 */
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>The creature demo's single-key actions: A attacks, H hurts, D dies, Escape brings the creature back.</summary>
public class Actions : Behaviour
{
    public Animator? anim;

    /// <summary>The creature's body collider (not read).</summary>
    public Collider? controller;

    protected override void Awake()
    {
        anim = GetComponentInChildren<Animator>(true);
        controller = GetComponent<Collider>();
    }

    protected override void Update()
    {
        // Awake looks the animator up once, so without one the keys do nothing.
        if (anim is null) return;
        if (Input.GetKeyDown(Key.A))
        {
            anim.SetTrigger(DemoParams.Attack);
            anim.SetBool(DemoParams.IsAttacking, true);
        }
        if (Input.GetKeyDown(Key.H))
        {
            anim.SetTrigger(DemoParams.Hurt);
            anim.SetBool(DemoParams.IsHurting, true);
        }
        if (Input.GetKeyDown(Key.D))
        {
            anim.SetTrigger(DemoParams.Die);
            anim.SetBool(DemoParams.IsDying, true);
        }
        // Tested last and independently, so pressing A and Escape in one frame fires both triggers
        // but leaves the attack flag off.
        if (Input.GetKeyDown(Key.Escape))
        {
            anim.SetTrigger(DemoParams.Rebirth);
            anim.SetBool(DemoParams.IsAttacking, false);
            anim.SetBool(DemoParams.IsDying, false);
            anim.SetBool(DemoParams.IsHurting, false);
        }
    }
}
