using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>Turns its object slowly about the vertical, so a camera that follows its yaw circles round it.</summary>
public sealed class Turntable : Behaviour
{
    public float degreesPerSecond = 10f;

    protected override void Update() =>
        Transform.LocalRotation *= MathUtil.FromEuler(0, degreesPerSecond * Time.DeltaTime, 0);
}
