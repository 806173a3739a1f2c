/*
 * Verifies the transform hierarchy: world values derived from parents, the version counter that
 * signals changes, reparenting, and the angle conventions. Objects are placed through local or
 * world setters and then compared with positions worked out by hand. An unrotated object faces +Z,
 * and a yaw of 90 degrees turns it to +X, which most of the expected numbers build on. Version
 * must grow with a change anywhere above a transform and stay put when nothing changed, also while
 * nobody reads the positions.
 */
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, since turning through quaternions leaves small rounding errors that
    /// exact equality would reject.
    /// </summary>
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

        // The yaw turns the local 2 along Z into 2 along X: (10, 0, 0) plus (2, 1, 0).
        Near(new Vector3(12, 1, 0), gun.Transform.Position);
        Near(Vector3.UnitX, gun.Transform.Forward);

        // No second argument is given, and the world place is kept, so that is the default.
        gun.Transform.SetParent(null);
        Near(new Vector3(12, 1, 0), gun.Transform.Position);
        Near(Vector3.UnitX, gun.Transform.Forward);
    }

    [Fact]
    public void A_descendant_sees_every_change_above_it_even_when_changes_pile_up_unread()
    {
        var t = new TestWorld();
        var root = t.World.CreateObject("root");
        var mid = t.World.CreateObject("mid", root.Transform);
        var leaf = t.World.CreateObject("leaf", mid.Transform);
        mid.Transform.LocalPosition = new Vector3(0, 0, 1);
        leaf.Transform.LocalPosition = new Vector3(0, 0, 2);
        Near(new Vector3(0, 0, 3), leaf.Transform.Position);

        var seen = new List<int> { leaf.Transform.Version };
        // Reads the version and not the position, so the changes pile up without any world value
        // being worked out between them.
        void Grew(string what)
        {
            int v = leaf.Transform.Version;
            Assert.True(v > seen[^1], $"{what}: version {v} after {seen[^1]}");
            seen.Add(v);
        }
        root.Transform.Position = new Vector3(1, 0, 0);
        Grew("root moved");
        mid.Transform.LocalRotation = MathUtil.FromEuler(0, 90, 0); // now faces +X
        Grew("mid turned, unread");
        root.Transform.Position = new Vector3(2, 0, 0);
        Grew("root moved again, unread");
        // Root gives (2, 0, 0), mid adds (0, 0, 1), and leaf's own (0, 0, 2) is turned by mid into
        // (2, 0, 0).
        Near(new Vector3(4, 0, 1), leaf.Transform.Position);
        Near(Vector3.UnitX, leaf.Transform.Forward);

        // A new parent with fewer changes of its own still leaves the version grown.
        var fresh = t.World.CreateObject("fresh");
        leaf.Transform.SetParent(fresh.Transform, worldPositionStays: true);
        Grew("reparented");
        Near(new Vector3(4, 0, 1), leaf.Transform.Position);
        leaf.Transform.SetParent(null, worldPositionStays: true);
        Grew("unparented");
        fresh.Transform.Position = new Vector3(9, 9, 9);
        // Once detached, leaf no longer hears of its former parent's moves.
        Assert.Equal(seen[^1], leaf.Transform.Version);
        Near(new Vector3(4, 0, 1), leaf.Transform.Position);
    }

    [Fact]
    public void Writing_the_values_a_transform_has_changes_nothing_below_it()
    {
        var t = new TestWorld();
        var root = t.World.CreateObject("root");
        root.Transform.Position = new Vector3(5, 0, 0);
        root.Transform.EulerAngles = new Vector3(0, 90, 0);
        var bone = t.World.CreateObject("bone", root.Transform);
        bone.Transform.LocalPosition = new Vector3(0, 1, 2);
        bone.Transform.LocalRotation = MathUtil.FromEuler(10, 0, 0);
        var leaf = t.World.CreateObject("leaf", bone.Transform);
        var tr = bone.Transform;
        int version = leaf.Transform.Version;

        root.Transform.Position = root.Transform.Position;
        root.Transform.Rotation = root.Transform.Rotation;
        tr.LocalPosition = tr.LocalPosition;
        tr.LocalRotation = tr.LocalRotation;
        tr.LocalScale = tr.LocalScale;
        // A world value has to be converted back through the turned parent, where rounding may
        // creep in; the version must hold even so.
        tr.Position = tr.Position;
        tr.Rotation = tr.Rotation;
        Assert.Equal(version, leaf.Transform.Version);

        tr.LocalPosition = new Vector3(0, 1, 3);
        Assert.True(leaf.Transform.Version > version);
        // A real change still counts: the local 3 along Z becomes 3 along X, on top of the root's
        // 5.
        Near(new Vector3(8, 1, 0), tr.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_place_under_a_parent_that_stands_elsewhere()
    {
        var t = new TestWorld();
        var a = t.World.CreateObject("a");
        a.Transform.Position = new Vector3(10, 0, 0);
        var b = t.World.CreateObject("b");
        b.Transform.Position = new Vector3(0, 0, 7);
        b.Transform.EulerAngles = new Vector3(0, 90, 0);
        var item = t.World.CreateObject("item", a.Transform);
        item.Transform.LocalPosition = new Vector3(0, 1, 0);
        Near(new Vector3(10, 1, 0), item.Transform.Position); // the matrix cached under the first parent

        item.Transform.SetParent(b.Transform, worldPositionStays: true);
        // Under b the local position has to become (7, 1, 10): turned by 90 degrees that is (10,
        // 1, -7), and b's own (0, 0, 7) brings it back to the old place.
        Near(new Vector3(10, 1, 0), item.Transform.Position);
        // b faces +X, so the item's local rotation has to cancel that turn.
        Near(Vector3.UnitZ, item.Transform.Forward);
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
        // Compares the rotations first, which covers all three angles. X and Y are then checked as
        // numbers too, so 350 must come back as 350 and not as -10.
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
        // The target lies exactly behind the default facing. A half turn has no single shortest
        // axis, which makes it the awkward case for a look-at.
        cam.Transform.LookAt(new Vector3(0, 0, -5));
        Near(-Vector3.UnitZ, cam.Transform.Forward);
    }
}
