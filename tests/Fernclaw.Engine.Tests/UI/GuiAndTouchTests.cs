/*
 * Covers three ways the screen reacts outside ordinary canvas buttons: immediate-mode GUI drawn
 * from OnGui, on-screen touch controls that stand in for named input buttons, and the Pulse scale
 * animation. The tests script the mouse through UiFixture, step frames and then read click
 * counters, the GUI command list or the world's input state. GUI rectangles count y down from the
 * top while pointer positions count it up from the bottom, so the tests convert between the two by
 * hand.
 */
using System.Numerics;

namespace Fernclaw.Engine.Tests.UI;

public class GuiAndTouchTests
{
    /// <summary>
    /// Issues its label and button again on each OnGui call and counts a click when Gui.Button
    /// returns true, so a result that stayed true for several frames would show as extra clicks.
    /// </summary>
    sealed class Menu : Behaviour
    {
        public int Clicks;
        public int Frames;

        protected override void OnGui()
        {
            Frames++;
            Gui.Color = Color.Yellow;
            Gui.Label(new RectF(10, 10, 200, 20), "Score");
            if (Gui.Button(new RectF(100, 100, 120, 40), "Quit")) Clicks++;
        }
    }

    [Fact]
    public void A_gui_button_is_true_in_the_frame_its_rectangle_is_clicked_in_top_left_coordinates()
    {
        var f = new UiFixture();
        var menu = f.World.CreateObject("Menu").AddComponent<Menu>();
        f.Frames(1);
        var cmds = f.World.Ui.GuiCommands;
        Assert.Equal([GuiCommandKind.Label, GuiCommandKind.Button], cmds.Select(c => c.Kind));
        Assert.Equal(Color.Yellow, cmds[0].Color);

        f.Input.Click(new Vector2(150, 720 - 120)); // y up on screen: 120 px from the top
        // The first frame sees the press and the second the release, and the click counts on the
        // release. The three frames after that prove it is reported once.
        f.Frames(1);
        Assert.Equal(0, menu.Clicks);
        f.Frames(1);
        Assert.Equal(1, menu.Clicks);
        f.Frames(3);
        Assert.Equal(1, menu.Clicks);

        // Screen y 120 is 600 pixels from the top, far outside the button's 100 to 140.
        f.ClickAt(new Vector2(150, 120)); // the same x, but near the bottom
        Assert.Equal(1, menu.Clicks);
    }

    [Fact]
    public void A_gui_button_drawn_over_a_canvas_button_takes_the_click_for_itself()
    {
        var f = new UiFixture();
        var journal = new List<string>();
        var canvas = f.Canvas();
        // The canvas button covers the GUI button's rectangle (GUI y 100..140 is screen y 580..620).
        f.Button("Canvas", canvas, new Vector2(-480, 240), new Vector2(200, 100), journal);
        var menu = f.World.CreateObject("Menu").AddComponent<Menu>();
        f.Frames(1);
        // The canvas button spans x 60 to 260 and the GUI button x 100 to 220, so x 150 hits both
        // and x 250 just the canvas one.
        f.ClickAt(new Vector2(150, 600));
        Assert.Equal(1, menu.Clicks);
        Assert.Empty(journal);
        f.ClickAt(new Vector2(250, 600)); // beside the GUI button, still on the canvas button
        Assert.Equal(["Canvas"], journal);
    }

    [Fact]
    public void A_touch_button_holds_its_named_button_and_the_press_does_not_also_fire()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var go = f.World.CreateObject("ReloadButton", canvas.Transform);
        // Without an explicit pivot, Place uses the anchor as the pivot. The centre pivot puts the
        // middle of the button, not its corner, 60 pixels in from the right and bottom edges,
        // where the pointer goes.
        go.AddComponent<RectTransform>().Place(new Vector2(1, 0), new Vector2(-60, 60), new Vector2(80, 80), pivot: new Vector2(0.5f, 0.5f));
        go.AddComponent<Image>();
        go.AddComponent<TouchButton>().ButtonName = "Reload";
        var input = f.World.Input;
        var at = new Vector2(1280 - 60, 60);

        f.Input.MovePointer(at).PressMouse();
        f.Frames(1);
        Assert.True(input.GetButtonDown("Reload"));
        Assert.False(input.GetButton("Fire1"), "the left button pressed the on-screen control, not the trigger");
        Assert.False(input.GetButtonDown("Fire1"));
        f.Frames(3);
        Assert.True(input.GetButton("Reload"));
        f.Input.ReleaseMouse();
        f.Frames(1);
        Assert.True(input.GetButtonUp("Reload"));
        Assert.False(input.GetButtonUp("Fire1"));

        f.Input.MovePointer(new Vector2(300, 300)).PressMouse();
        f.Frames(1);
        Assert.True(input.GetButtonDown("Fire1"), "a press on open ground fires");
    }

    [Fact]
    public void Switching_the_touch_rig_off_hides_its_buttons_and_lets_go_of_what_they_held()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var rig = f.World.CreateObject("TouchRig", canvas.Transform).AddComponent<TouchInputRig>();
        // Filling the canvas makes the rig's centre the screen centre, so the Fire button lies
        // under the pointer at (640, 360).
        rig.GameObject.AddComponent<RectTransform>().StretchToParent();
        var fire = f.World.CreateObject("Fire", rig.Transform);
        fire.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        fire.AddComponent<Image>();
        fire.AddComponent<TouchButton>().ButtonName = "Fire1";

        f.Input.MovePointer(new Vector2(640, 360)).PressMouse();
        f.Frames(1);
        Assert.True(f.World.Input.GetButton("Fire1"));

        Assert.Same(rig, TouchInputRig.Find(f.World));
        // The mouse is still down and no frame is stepped before the checks, so switching off must
        // itself release Fire1 at once.
        rig.SwitchOff();
        Assert.False(rig.IsOn);
        Assert.False(fire.ActiveSelf);
        Assert.False(f.World.Input.GetButton("Fire1"));
        f.Input.ReleaseMouse();
        f.Frames(2);
        rig.SwitchOn();
        Assert.True(fire.ActiveInHierarchy);
    }

    [Fact]
    public void A_pulse_swings_the_scale_in_real_time_and_restores_it_when_disabled()
    {
        var f = new UiFixture();
        var go = f.World.CreateObject("Star");
        var pulse = go.AddComponent<Pulse>();
        pulse.Speed = 1;
        f.World.Time.TimeScale = 0; // a paused screen still pulses
        var seen = new List<float>();
        // Sixty steps make one second of real time, enough at speed 1 to reach both ends of the
        // swing, about 0.06 either side of 1.
        for (int i = 0; i < 60; i++)
        {
            f.World.Step(1 / 60f);
            seen.Add(go.Transform.LocalScale.X);
        }
        Assert.InRange(seen.Max(), 1.05f, 1.0601f);
        Assert.InRange(seen.Min(), 0.9399f, 0.95f);
        pulse.Enabled = false;
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
    }
}
