using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Engine.Tests.Core;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_values_follow_the_parent_chain_and_survive_reparenting()
    {
        var t = new TestWorld();
        var player = t.World.CreateObject("player");
        player.Transform.Position = new Vector3(10, 0, 0);
        player.Transform.EulerAngles = new Vector3(0, 90, 0); // facing +X
        var gun = t.World.CreateObject("gun", player.Transform);
        gun.Transform.LocalPosition = new Vector3(0, 1, 2);

        Near(new Vector3(12, 1, 0), gun.Transform.Position);
        Near(Vector3.UnitX, gun.Transform.Forward);

        gun.Transform.SetParent(null);
        Near(new Vector3(12, 1, 0), gun.Transform.Position);
        Near(Vector3.UnitX, gun.Transform.Forward);
    }

    [Theory]
    [InlineData(30, 0, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(10, 45, 20)]
    [InlineData(350, 120, 5)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.FromEuler(x, y, z);
        var back = MathUtil.ToEuler(q);
        Assert.True(MathUtil.Angle(q, MathUtil.FromEuler(back)) < 0.01f, $"{back}");
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
    }

    [Fact]
    public void Positive_pitch_looks_down_and_look_at_faces_the_target()
    {
        Near(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(90, 0, 0)));
        var t = new TestWorld();
        var cam = t.World.CreateObject("cam");
        cam.Transform.LookAt(new Vector3(0, 0, -5));
        Near(-Vector3.UnitZ, cam.Transform.Forward);
    }
}
