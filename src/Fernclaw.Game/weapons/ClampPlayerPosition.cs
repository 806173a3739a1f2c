using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>Moves the player between a left and a right stand point with the step buttons (the keys "a" and "d", the bumpers or the on-screen arrows).</summary>
public class ClampPlayerPosition : Behaviour
{
    public Animator? headanimator;
    public Animator? weaponanimator;
    public Transform? LeftPoint;
    public Transform? RightPoint;
    public float currentposx;
    public float currentposz;

    /// <summary>Speed in world units per second.</summary>
    public float et = 5;

    playercontroller? body;

    protected override void Awake() => body = GetComponent<playercontroller>();

    protected override void Update()
    {
        // While the weapon wheel is open A and D step through its rows, not between the stand points.
        if (body is { respondstoInput: false }) return;
        float step = et * Time.DeltaTime;
        if (Input.GetButton(GameInput.StepRight)) MoveTowards(RightPoint, step);
        if (Input.GetButton(GameInput.StepLeft)) MoveTowards(LeftPoint, step);
    }

    void MoveTowards(Transform? point, float step)
    {
        if (point is null || Transform.Position == point.Position) return;
        Transform.Position = MathUtil.MoveTowards(Transform.Position, point.Position, step);
    }
}
