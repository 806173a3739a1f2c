using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>A chase camera: keeps its start offset behind the target and turns with it.</summary>
public class FollowCamera : Behaviour
{
    public Transform? target;

    /// <summary>How fast the camera follows the target's yaw, per second.</summary>
    public float damping = 1;
    public Vector3 offset;

    protected override void Start()
    {
        if (target is not null) offset = target.Position - Transform.Position;
    }

    protected override void LateUpdate()
    {
        if (target is null) return;
        float yaw = MathUtil.LerpAngle(Transform.EulerAngles.Y, target.EulerAngles.Y, Time.DeltaTime * damping);
        var turn = MathUtil.FromEuler(0, yaw, 0);
        Transform.Position = target.Position - Vector3.Transform(offset, turn);
        Transform.LookAt(target);
    }
}
