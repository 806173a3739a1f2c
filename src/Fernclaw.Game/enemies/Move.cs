using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The creature demo's walk: the keyboard axes walk and turn the creature, left Shift runs, and
/// the locomotion parameters follow. An attack, a hurt or a death holds it in place.
/// </summary>
public class Move : Behaviour
{
    /// <summary>The running world's animator every demo creature's walk drives (the last to start wins).</summary>
    public static Animator? anim
    {
        get => SharedAnimator.Running?.Live;
        set
        {
            if (SharedAnimator.Running is { } held) held.Value = value;
        }
    }

    /// <summary>One world's animator of the demo creatures' walk.</summary>
    public sealed class SharedAnimator : WorldShared<SharedAnimator>
    {
        public Animator? Value;

        /// <summary><see cref="Value"/> while its object lives.</summary>
        public Animator? Live => Value is { } a && a != null ? a : null;
    }

    public float speed = 2;
    public float rotationSpeed = 75;
    public float runSpeed = 1;
    public float walkSpeed = 3;

    protected override void Start() => SharedAnimator.Of(World).Value = GetComponent<Animator>();

    protected override void Update()
    {
        var a = SharedAnimator.Of(World).Live;
        if (a is null) return;
        float step = 0;
        bool busy = a.GetBool(DemoParams.IsAttacking) || a.GetBool(DemoParams.IsHurting) || a.GetBool(DemoParams.IsDying);
        if (!busy)
        {
            float v = Input.GetAxis(GameInput.Vertical), h = Input.GetAxis(GameInput.Horizontal);
            step = v * speed * Time.DeltaTime;
            Transform.Translate(new System.Numerics.Vector3(0, 0, step), Space.Self);
            Transform.Rotate(new System.Numerics.Vector3(0, h * rotationSpeed * Time.DeltaTime, 0), Space.Self);
        }
        bool standing = step == 0;
        if (Input.GetKey(Key.LeftShift))
        {
            if (standing) return;
            a.SetBool(DemoParams.IsRunning, true);
            a.SetBool(DemoParams.IsWalking, false);
            a.SetBool(DemoParams.IsIdle, false);
            speed = runSpeed;
        }
        else if (standing)
        {
            a.SetBool(DemoParams.IsIdle, true);
            a.SetBool(DemoParams.IsWalking, false);
            a.SetBool(DemoParams.IsRunning, false);
        }
        else
        {
            a.SetBool(DemoParams.IsWalking, true);
            a.SetBool(DemoParams.IsRunning, false);
            a.SetBool(DemoParams.IsIdle, false);
            speed = walkSpeed;
        }
    }

    /// <summary>An attack or hurt state has ended: its flag goes down.</summary>
    public void AnimationFinished()
    {
        var a = SharedAnimator.Of(World).Live;
        if (a is null) return;
        if (a.GetBool(DemoParams.IsAttacking)) a.SetBool(DemoParams.IsAttacking, false);
        if (a.GetBool(DemoParams.IsHurting)) a.SetBool(DemoParams.IsHurting, false);
    }
}
