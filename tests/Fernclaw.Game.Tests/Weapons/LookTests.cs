/*
 * Checks how the view and the stand point answer scripted mouse and key input. The tests that step
 * frames build a fresh PlayerRig, queue input on its Keys and then step frames so that the rig's
 * behaviours read it; input queued without a step has no effect yet. Pitch is read from
 * rig.Look.rotationY and yaw from rig.Yaw.rotationX, two separate behaviours.
 * ActionCamera.isActionCamOn is a static switch, so it is set on the class and not on the rig.
 */
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Weapons;

public class LookTests
{
    /// <summary>
    /// Wrapping comes before clamping: 370 becomes 10 and -400 becomes -40, both inside the limits.
    /// Clamping first would give 360 and -360. 80 needs no wrap and is cut to 70.
    /// </summary>
    [Theory]
    [InlineData(80f, -70f, 70f, 70f)]
    [InlineData(-95f, -70f, 70f, -70f)]
    [InlineData(370f, -360f, 360f, 10f)]   // one turn too many wraps first
    [InlineData(-400f, -360f, 360f, -40f)]
    [InlineData(30f, -70f, 70f, 30f)]
    public void ClampAngle_wraps_one_turn_then_clamps(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, camerarotate.ClampAngle(angle, min, max), 3);

    [Fact]
    public void The_pitch_stops_at_70_degrees_and_ignores_the_mouse_while_the_bullet_camera_flies()
    {
        var rig = new PlayerRig();
        rig.Frames(1);
        // Forty separate movements, one to a Wait, push the pitch far past its limit; the 40
        // frames below play them out.
        for (int i = 0; i < 40; i++) rig.Keys.MoveMouse(new Vector2(0, 400)).Wait();
        rig.Frames(40);
        Assert.InRange(rig.Look.rotationY, 69.9f, 70.1f);

        ActionCamera.isActionCamOn = true;
        // The pitch is compared with its value from before the flight, with 0.1 of room either
        // way, because it is not perfectly still even when the mouse is ignored.
        float before = rig.Look.rotationY;
        for (int i = 0; i < 10; i++) rig.Keys.MoveMouse(new Vector2(0, -400)).Wait();
        rig.Frames(10);
        Assert.InRange(rig.Look.rotationY, before - 0.1f, before + 0.1f); // only the idle sway moves it
    }

    [Fact]
    public void The_pointer_jumping_into_the_window_as_the_hunt_takes_it_leaves_the_view_level()
    {
        var rig = new PlayerRig();
        rig.Frames(1); // the hunt asks for the pointer; the next frame takes it
        rig.Keys.MoveMouse(new Vector2(640, -360)).Wait(); // a window's first report: the way from its corner to the pointer
        rig.Frames(90);
        Assert.InRange(rig.Look.rotationY, -2f, 2f); // only the idle sway (a jump tips it to the -70 limit)
        Assert.Equal(0f, rig.Yaw.rotationX, 3);
    }

    [Fact]
    public void The_yaw_follows_the_mouse_and_stands_still_while_the_bullet_camera_flies()
    {
        var rig = new PlayerRig();
        rig.Frames(2); // the pointer is held from the second frame
        rig.Keys.MoveMouse(new Vector2(100, 0)).Wait();
        rig.Frames(2);
        // The size of the turn is left open and just its sign is checked; the value then serves as
        // the mark that the second, larger movement must not shift.
        float turned = rig.Yaw.rotationX;
        Assert.True(turned > 0, $"yaw {turned}");

        ActionCamera.isActionCamOn = true;
        rig.Keys.MoveMouse(new Vector2(300, 0)).Wait();
        rig.Frames(2);
        Assert.Equal(turned, rig.Yaw.rotationX, 3);
    }

    [Fact]
    public void The_hunt_holds_the_pointer_for_mouse_look_and_lets_it_go_when_the_rig_is_switched_off()
    {
        var rig = new PlayerRig();
        rig.Frames(2);
        Assert.True(rig.W.Input.PointerLocked);
        rig.Keys.HoldKey(Key.Escape).Wait(3).ReleaseKey(Key.Escape); // the input layer shows the pointer; the request stays
        rig.Frames(6);
        Assert.True(rig.W.Input.PointerLocked);
        rig.Player.SetActive(false); // pause or result panel
        Assert.False(rig.W.Input.PointerLocked);
    }

    [Fact]
    public void Looking_while_aimed_is_three_times_slower()
    {
        // Builds its own rig per call, so both yaws start from the same state and differ only by
        // the aim button. The Wait before the movement lets the button register first. If the free
        // turn were 6 degrees, the aimed one would have to be 2.
        float Turn(bool aimed)
        {
            var rig = new PlayerRig();
            rig.Frames(1);
            if (aimed) rig.Keys.HoldButton(GameInput.Aim);
            rig.Keys.Wait().MoveMouse(new Vector2(50, 0)).Wait();
            rig.Frames(3);
            return rig.Yaw.rotationX;
        }
        Assert.Equal(Turn(false) / 3f, Turn(true), 3);
    }

    [Fact]
    public void The_stand_point_keys_move_the_player_at_five_units_a_second()
    {
        var rig = new PlayerRig();
        var left = rig.W.CreateObject("Left");
        left.Transform.Position = new Vector3(-3, 0, 0);
        var right = rig.W.CreateObject("Right");
        right.Transform.Position = new Vector3(3, 0, 0);
        var stand = rig.Player.AddComponent<ClampPlayerPosition>();
        stand.LeftPoint = left.Transform;
        stand.RightPoint = right.Transform;
        rig.Keys.HoldKey(Key.D);
        // Half a second is 30 frames of 5/60 unit, which makes 2.5. A further second would reach
        // 7.5, but the right point stops the player at 3.
        rig.Seconds(0.5f);
        Assert.Equal(2.5f, rig.Player.Transform.Position.X, 1);
        rig.Seconds(1f);
        Assert.Equal(3f, rig.Player.Transform.Position.X, 3);
        rig.Keys.HoldKey(Key.A); // both held: towards the right point first, then towards the left, each frame
        rig.Seconds(0.5f);
        // In a frame with both keys held, the step right ends at 3 and the step left then takes
        // 5/60 off, leaving about 2.917. The next frame repeats this, so the player does not
        // drift.
        Assert.Equal(3f - 5f * PlayerRig.Dt, rig.Player.Transform.Position.X, 3);
    }

    [Fact]
    public void While_the_weapon_wheel_is_open_A_and_D_move_in_the_wheel_not_the_player()
    {
        var rig = new PlayerRig();
        var left = rig.W.CreateObject("Left");
        left.Transform.Position = new Vector3(-3, 0, 0);
        var stand = rig.Player.AddComponent<ClampPlayerPosition>();
        stand.LeftPoint = left.Transform;
        stand.RightPoint = rig.W.CreateObject("Right").Transform;
        rig.Armed();
        rig.Keys.PressButton(GameInput.Inventory);
        rig.Frames(2);
        Assert.True(rig.Selector.inventoryOn);
        rig.Keys.HoldKey(Key.A);
        rig.Seconds(0.5f);
        // Compared without tolerance: a single step to the left would already show as about
        // -0.083.
        Assert.Equal(0f, rig.Player.Transform.Position.X);
        rig.Keys.ReleaseKey(Key.A).PressButton(GameInput.Fire1); // the wheel closes: A steps again
        rig.Frames(3);
        rig.Keys.HoldKey(Key.A);
        rig.Seconds(0.2f);
        // 0.2 s at five units a second is one unit, so asking for half of it leaves room for the
        // key to register.
        Assert.True(rig.Player.Transform.Position.X < -0.5f);
    }
}
