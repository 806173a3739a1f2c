using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>Turns the menu's backdrop camera slowly around a point, in real time (it keeps turning while paused).</summary>
public class BackdropOrbit : Behaviour
{
    public Vector3 Centre;
    /// <summary>Distance from the centre, world units.</summary>
    public float Radius = 60;
    public float Height = 18;
    /// <summary>Turn speed, degrees per second.</summary>
    public float Speed = 3;
    public float Angle;

    protected override void Update()
    {
        Angle = (Angle + Speed * Time.UnscaledDeltaTime) % 360;
        float a = Angle * MathF.PI / 180;
        Transform.Position = Centre + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        Transform.LookAt(Centre + new Vector3(0, 4, 0), Vector3.UnitY);
    }
}
