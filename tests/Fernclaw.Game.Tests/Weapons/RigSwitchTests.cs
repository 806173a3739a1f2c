/*
 * Checks small camera and animation helpers on bare objects in a GameWorld, without a player rig.
 * The bullet camera's static switch is turned on and off with a frame stepped after each change,
 * because the helpers react only when frames run.
 */
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Weapons;

public class RigSwitchTests
{
    [Fact]
    public void The_GUI_camera_and_the_clip_player_are_off_exactly_while_the_bullet_camera_flies()
    {
        var g = new GameWorld();
        var gui = g.World.CreateObject("GuiCam").AddComponent<Camera>();
        gui.GameObject.AddComponent<DisableGUI>().GUICamera = gui;
        var anim = g.World.CreateObject("Anim").AddComponent<Animation>();
        anim.GameObject.AddComponent<AnimationControl>().Anim = anim;
        g.Frames(1);
        ActionCamera.isActionCamOn = true;
        g.Frames(1);
        Assert.False(gui.Enabled);
        Assert.False(anim.Enabled);
        ActionCamera.isActionCamOn = false;
        g.Frames(1);
        Assert.True(gui.Enabled);
        Assert.True(anim.Enabled);
    }

    [Fact]
    public void The_chase_camera_keeps_its_offset_behind_the_target_and_follows_its_turn()
    {
        var g = new GameWorld();
        var target = g.World.CreateObject("Target");
        var cam = g.World.CreateObject("Chase");
        // The first frame runs with this placing, two up and five back, and it is the offset the
        // camera must keep.
        cam.Transform.Position = new Vector3(0, 2, -5);
        cam.AddComponent<FollowCamera>().target = target.Transform;
        g.Frames(1);
        target.Transform.Position = new Vector3(10, 0, 0);
        g.Frames(1);
        Assert.Equal(new Vector3(10, 2, -5), cam.Transform.Position);
        // From the camera, the target lies two down and five ahead, so the view must point along
        // (0, -2, 5).
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.Normalize(new Vector3(0, -2, 5))) > 0.999f);

        target.Transform.Rotation = MathUtil.FromEuler(0, 90, 0);
        g.Seconds(6f); // damping 1: the yaw closes in over a few seconds
        // After a quarter turn the target faces +X, so the level direction from camera to target
        // must be close to +X. Height is dropped before comparing.
        var behind = target.Transform.Position - cam.Transform.Position;
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(behind.X, 0, behind.Z)), Vector3.UnitX) > 0.99f, $"offset {behind}");
    }
}
