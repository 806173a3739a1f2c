/*
 * Tests how raw device state becomes named buttons, axes, pointer movement and the last used
 * device. Most tests queue actions on a ScriptedInput, and each World.Step takes the next frame of
 * that script and updates World.Input, which is then queried. Edges such as GetButtonDown last for
 * one frame, so queries belong right after the step they are about. PolledSource and TapSource
 * fill the input frame directly, for device reports that the script is not used for here. Names
 * and figures such as "Fire1" or the sensitivity of 0.1 come from TestWorld.TestControls.
 */
using System.Numerics;
using Fernclaw.Engine.Tests.Core;

namespace Fernclaw.Engine.Tests.Input;

public class InputStateTests
{
    /// <summary>
    /// Connects a fresh script to a fresh world. The source is set before the first step, so the
    /// script's first frame is also the world's.
    /// </summary>
    static (TestWorld t, ScriptedInput input) Make()
    {
        var t = new TestWorld();
        var input = new ScriptedInput();
        t.World.Input.Source = input;
        return (t, input);
    }

    [Theory]
    [InlineData(Key.Space, "Fire1")]
    [InlineData(Key.R, "Reload")]
    public void A_bound_key_presses_its_button_down_for_exactly_one_frame_then_up(Key key, string button)
    {
        var (t, input) = Make();
        // The wait counts the frame of the press itself: down in frame 1, held in 2 and 3, let go
        // in 4, nothing in 5.
        input.HoldKey(key).Wait(3).ReleaseKey(key);
        Assert.Equal(["DH", "H", "H", "U", ""], Edges(t, button, 5));
    }

    /// <summary>Per frame: "D" went down, "H" held, "U" let go.</summary>
    static List<string> Edges(TestWorld t, string button, int frames)
    {
        // Steps first and reads afterwards, so entry 0 describes the first frame after the call. A
        // press and release within one frame would show as "DHU".
        var s = t.World.Input;
        var seen = new List<string>();
        for (int f = 0; f < frames; f++)
        {
            t.World.Step(0.02f);
            seen.Add($"{(s.GetButtonDown(button) ? "D" : "")}{(s.GetButton(button) ? "H" : "")}{(s.GetButtonUp(button) ? "U" : "")}");
        }
        return seen;
    }

    // Gamepad

    [Theory]
    [InlineData(GamepadButton.RightTrigger, "Fire1")]
    [InlineData(GamepadButton.LeftTrigger, "Aim")]
    [InlineData(GamepadButton.X, "Reload")]
    public void A_bound_pad_button_presses_its_button_down_for_one_frame_and_holds_it(GamepadButton pad, string button)
    {
        var (t, input) = Make();
        // Same timing as for a key, so the triggers are treated as plain buttons with one down
        // edge.
        input.HoldPad(pad).Wait(3).ReleasePad(pad);
        Assert.Equal(["DH", "H", "H", "U", ""], Edges(t, button, 5));
    }

    [Theory]
    [InlineData(0.15f, 0f)] // inside the dead zone
    [InlineData(0.6f, 0.5f)]
    [InlineData(-1f, -1f)]
    public void A_stick_sets_its_key_axis_with_the_dead_zone_taken_out(float tilt, float expected)
    {
        var (t, input) = Make();
        // The figures fit a dead zone of 0.2 with the rest stretched to the full range: (0.6 -
        // 0.2) / 0.8 = 0.5. Without the stretch the axis would jump as the stick left the zone.
        input.TiltPad(GamepadAxis.LeftX, tilt);
        t.World.Step(0.02f);
        // The smoothed axis equals the raw one: a stick is analogue already and does not ramp. At
        // 3 a second, one 0.02 s frame would give just 0.06.
        Assert.Equal(expected, t.World.Input.GetAxis("Horizontal"), 3);
        Assert.Equal(expected, t.World.Input.GetAxisRaw("Horizontal"), 3);
    }

    [Fact]
    public void The_d_pad_pushes_a_key_axis_as_its_keys_do()
    {
        var (t, input) = Make();
        // A pad button is on or off like a key, so unlike the stick it goes through the ramp.
        input.HoldPad(GamepadButton.DPadUp);
        t.World.Step(0.1f);
        Assert.Equal(1f, t.World.Input.GetAxisRaw("Vertical"));
        Assert.Equal(0.3f, t.World.Input.GetAxis("Vertical"), 3); // ramps at 3 a second
    }

    [Theory]
    [InlineData(1f, 0.1f, 2f)] // full tilt: 20 a second
    [InlineData(0.6f, 0.1f, 0.5f)] // half way past the dead zone, squared: a quarter of the speed
    [InlineData(-1f, 0.05f, -1f)]
    public void A_stick_looks_as_the_mouse_does_per_frame_without_a_captured_pointer(float tilt, float dt, float expected)
    {
        var (t, input) = Make();
        // The expected value is tilt past the dead zone, squared with its sign kept, times 20 a
        // second, times dt. For 0.6 that is 0.5 squared, 0.25 x 20 x 0.1 = 0.5; for -1 it is -1 x
        // 20 x 0.05 = -1.
        input.TiltPad(GamepadAxis.RightX, tilt);
        t.World.Step(dt);
        Assert.False(t.World.Input.PointerCaptured);
        Assert.Equal(expected, t.World.Input.GetAxis("Mouse X"), 3);
    }

    [Fact]
    public void The_last_device_follows_what_the_player_touched_and_ignores_a_twitch_of_the_mouse()
    {
        var (t, input) = Make();
        var s = t.World.Input;
        var seen = new List<InputDevice>();
        // Plays the queued actions to their end and notes the device in use, giving one entry per
        // action below.
        void Play()
        {
            while (!input.IsIdle) t.World.Step(0.02f);
            seen.Add(s.LastDevice);
        }
        input.PressPad(GamepadButton.X);
        Play();
        // Two units of movement are too few to take over from the pad, so the second entry is
        // still Gamepad. The 30 units further down are enough.
        input.MoveMouse(new Vector2(2, 0)).Wait();
        Play();
        input.PressKey(Key.R);
        Play();
        input.TiltPad(GamepadAxis.LeftY, -0.8f).Wait();
        Play();
        input.MoveMouse(new Vector2(30, 0)).Wait();
        Play();
        Assert.Equal([InputDevice.Gamepad, InputDevice.Gamepad, InputDevice.KeyboardMouse, InputDevice.Gamepad, InputDevice.KeyboardMouse], seen);
    }

    [Fact]
    public void The_button_pressed_this_frame_is_reported_for_a_rebinding()
    {
        var (t, input) = Make();
        var s = t.World.Input;
        // Without a Wait between them the three actions land in the same frame, one for each kind
        // of device.
        input.HoldKey(Key.G).PressMouse(MouseButton.Middle).HoldPad(GamepadButton.Y);
        t.World.Step(0.02f);
        Assert.Equal((Key.G, MouseButton.Middle, (GamepadButton?)GamepadButton.Y), (s.PressedKey(), s.PressedMouseButton(), s.PressedPadButton()));
        t.World.Step(0.02f); // still held: nothing new
        // "Nothing pressed" has a different form per device: Key.None, -1 for the mouse, where 0
        // is already a button, and null for the pad.
        Assert.Equal((Key.None, -1, (GamepadButton?)null), (s.PressedKey(), s.PressedMouseButton(), s.PressedPadButton()));
    }

    // Per frame, what a device reports held (no press flags, as a device that is only polled)
    // or tapped between two frames; and whether any key or button went down in it.
    [Theory]
    [InlineData("G", "", true)]
    [InlineData("G", "G", false)] // still held
    [InlineData("G H", "G", true)] // a second key while the first is held
    [InlineData("", "G H", false)] // releases are no press
    [InlineData("", "", false)]
    [InlineData("tap", "", true)] // down and up again between two frames
    [InlineData("mouse", "", true)]
    public void Any_key_down_is_true_only_in_the_frame_a_key_or_mouse_button_went_down(string now, string before, bool down)
    {
        var t = new TestWorld();
        // The source takes the earlier frame first, the reverse of the order in the test's
        // parameters. The assertion looks at the second frame.
        t.World.Input.Source = new PolledSource(before, now);
        t.World.Step(0.02f);
        t.World.Step(0.02f);
        Assert.Equal(down, t.World.Input.AnyKeyDown);
    }

    sealed class PolledSource(string first, string second) : IInputSource
    {
        int frame;

        public void Fill(InputFrame f)
        {
            // Wipes what the previous fill left, so a key missing from the new list reads as let
            // go.
            f.Clear();
            // The first fill reads the first list and later ones the second. RemoveEmptyEntries
            // keeps a blank list from yielding an empty name, which Enum.Parse would reject.
            foreach (var k in (frame++ == 0 ? first : second).Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // A tap sets the pressed flag alone and never the held one. The other two branches
                // set held alone, so the press has to be found by comparing with the frame before.
                if (k == "tap") f.KeysPressed[(int)Key.P] = true;
                else if (k == "mouse") f.MouseHeld[MouseButton.Right] = true;
                else f.KeysHeld[(int)Enum.Parse<Key>(k)] = true;
            }
        }

        public void SetPointerCapture(bool captured)
        {
        }
    }

    [Fact]
    public void A_new_table_replaces_the_names_and_starts_every_button_released()
    {
        var (t, input) = Make();
        var s = t.World.Input;
        input.HoldKey(Key.Space);
        t.World.Step(0.02f);
        Assert.True(s.GetButton("Fire1"));
        s.Use(new InputBindings([new ButtonBinding("Jump", [Key.Space])], []));
        // Space is still down, but the new table's buttons take up the held key with the next step
        // and not in the middle of a frame.
        Assert.False(s.GetButton("Jump"));
        Assert.False(s.GetButton("Fire1"));
        t.World.Step(0.02f);
        Assert.True(s.GetButton("Jump"));
        Assert.False(s.GetButton("Fire1"));
        // Fire1 is unknown to the new table, so asking for it leaves a log line with its name.
        Assert.Contains(t.Log.Lines, l => l.Message.Contains("Fire1", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(MouseButton.Left, "Fire1")]
    [InlineData(MouseButton.Right, "Aim")]
    public void Mouse_buttons_press_their_named_buttons(int mouse, string button)
    {
        var (t, input) = Make();
        // The release falls in the third frame, so the three steps below show the down edge, the
        // hold and the up edge.
        input.PressMouse(mouse).Wait(2).ReleaseMouse(mouse);
        t.World.Step(0.02f);
        Assert.True(t.World.Input.GetButtonDown(button));
        Assert.True(t.World.Input.GetMouseButtonDown(mouse));
        t.World.Step(0.02f);
        Assert.True(t.World.Input.GetButton(button));
        Assert.False(t.World.Input.GetButtonDown(button));
        t.World.Step(0.02f);
        Assert.True(t.World.Input.GetButtonUp(button));
    }

    [Fact]
    public void A_key_pressed_and_released_between_two_snapshots_still_counts_as_pressed_this_frame()
    {
        var t = new TestWorld();
        var tap = new TapSource(Key.P);
        t.World.Input.Source = tap;
        t.World.Step(0.02f);
        Assert.True(t.World.Input.GetKeyDown(Key.P));
        // The key was never seen held, so GetKey stays false while both edges are reported. A
        // named button behaves differently: a tap also reads as held for its frame.
        Assert.False(t.World.Input.GetKey(Key.P));
        Assert.True(t.World.Input.GetKeyUp(Key.P));
        t.World.Step(0.02f);
        Assert.False(t.World.Input.GetKeyDown(Key.P));
    }

    sealed class TapSource(Key key) : IInputSource
    {
        bool done;

        public void Fill(InputFrame frame)
        {
            // This source writes to one array, so clearing that one is enough to make the press
            // last a single frame.
            Array.Clear(frame.KeysPressed);
            if (!done) frame.KeysPressed[(int)key] = true;
            done = true;
        }

        public void SetPointerCapture(bool captured)
        {
        }
    }

    [Fact]
    public void A_virtual_button_held_by_a_touch_control_has_edges_like_a_key()
    {
        var (t, _) = Make();
        var s = t.World.Input;
        // Begins a frame first, since touch controls change their buttons in the middle of one.
        t.World.Step(0.02f);
        s.SetVirtualButton("Reload", true); // a touch button does this during the frame
        // The change shows at once, without a step, and its edge lasts until the next one.
        // Releasing works the same way below.
        Assert.True(s.GetButtonDown("Reload"));
        Assert.True(s.GetButton("Reload"));
        t.World.Step(0.02f);
        Assert.False(s.GetButtonDown("Reload"));
        Assert.True(s.GetButton("Reload"));
        s.SetVirtualButton("Reload", false);
        Assert.True(s.GetButtonUp("Reload"));
        t.World.Step(0.02f);
        Assert.False(s.GetButtonUp("Reload"));
    }

    [Fact]
    public void Key_axes_ramp_towards_the_held_direction_and_the_raw_axis_jumps()
    {
        var (t, input) = Make();
        var s = t.World.Input;
        input.HoldKey(Key.D);
        t.World.Step(0.1f);
        Assert.Equal(1f, s.GetAxisRaw("Horizontal"));
        Assert.Equal(0.3f, s.GetAxis("Horizontal"), 3); // 3 units per second
        t.World.Step(0.25f);
        // 0.3 plus 0.25 s x 3 would be 1.05, so the value is clamped to exactly 1.
        Assert.Equal(1f, s.GetAxis("Horizontal"));
        input.ReleaseKey(Key.D).HoldKey(Key.LeftArrow);
        t.World.Step(0.1f);
        Assert.Equal(-1f, s.GetAxisRaw("Horizontal"));
        // Ramping down from 1 by 0.3 would leave 0.7, still to the right. The value drops to zero
        // first and then moves towards the new side.
        Assert.True(s.GetAxis("Horizontal") < 0, "reversing snaps through zero");
        input.ReleaseKey(Key.LeftArrow).HoldKey(Key.W);
        t.World.Step(0.1f);
        Assert.Equal(1f, s.GetAxisRaw("Vertical"));
        Assert.Equal(0f, s.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Mouse_look_axes_read_pointer_movement_only_while_captured_or_dragging()
    {
        var (t, input) = Make();
        var s = t.World.Input;
        input.MoveMouse(new Vector2(50, -20));
        t.World.Step(0.02f);
        Assert.Equal(0f, s.GetAxis("Mouse X"));

        s.PointerLocked = true;
        // The lock is a request that takes effect in a step. This frame also uses up the first
        // movement after a capture change, which is ignored.
        t.World.Step(0.02f);
        Assert.True(s.PointerCaptured);
        Assert.True(input.PointerCaptured, "the source was asked to capture the pointer");
        input.MoveMouse(new Vector2(50, -20));
        t.World.Step(0.02f);
        // 50 units times the sensitivity of 0.1 give 5, whatever the frame time.
        Assert.Equal(5f, s.GetAxis("Mouse X"), 3);
        Assert.Equal(-2f, s.GetAxis("Mouse Y"), 3);

        s.PointerLocked = false;
        // Lets the change of capture pass before the drag, whose movement would otherwise be
        // dropped as a jump.
        t.World.Step(0.02f);
        input.PressMouse().MoveMouse(new Vector2(10, 0));
        t.World.Step(0.02f);
        Assert.Equal(1f, s.GetAxis("Mouse X"), 3);
    }

    /// <summary>
    /// A window reports the pointer's first position, or the warp into the window's middle, as a
    /// movement from wherever it last knew the pointer; as look input that tips the view to its
    /// pitch limit. Each case reports such a jump in the frame named, then an ordinary movement.
    /// </summary>
    [Theory]
    [InlineData("first frame")]
    [InlineData("capture taken")]
    [InlineData("capture given back")]
    [InlineData("scene swapped")]
    [InlineData("source replaced")]
    [InlineData("forgotten")]
    public void A_jump_of_the_pointer_is_no_look_and_the_next_movement_is(string when)
    {
        var t = new TestWorld();
        var input = new ScriptedInput();
        var s = t.World.Input;
        s.Source = input;
        t.World.Scenes.Register("Stage", _ => { });
        // Takes the capture and lets it settle, so that the event chosen below is the one reason
        // left for ignoring a movement.
        if (when != "first frame")
        {
            s.PointerLocked = true;
            t.World.Step(0.02f);
            t.World.Step(0.02f);
        }
        switch (when)
        {
            case "capture taken":
                s.PointerLocked = false;
                t.World.Step(0.02f);
                // Asks for the pointer again without a step, so the jump arrives in the very frame
                // that takes it.
                s.PointerLocked = true;
                break;
            case "capture given back":
                s.PointerLocked = false;
                break;
            case "scene swapped":
                t.World.Scenes.LoadScene("Stage");
                // Carries out the load; the jump then comes in the first frame of the new scene.
                t.World.Step(0.02f);
                break;
            case "source replaced":
                // The variable is reassigned as well, because the movements below have to be
                // queued on the new source.
                input = new ScriptedInput();
                s.Source = input;
                // Capture is handed over when the source is set, before any step.
                Assert.True(input.PointerCaptured, "the new source holds the pointer the old one held");
                break;
            case "forgotten":
                s.ForgetPointerMotion();
                break;
        }
        // With a button held, movement would count even without capture, so the zeros below show
        // that the jump itself was ignored.
        input.PressMouse(MouseButton.Middle).MoveMouse(new Vector2(640, -360)); // held: a drag counts too
        t.World.Step(0.02f);
        Assert.Equal(Vector2.Zero, s.MouseDelta);
        Assert.Equal(0f, s.GetAxis("Mouse X"));
        Assert.Equal(0f, s.GetAxis("Mouse Y"));

        input.MoveMouse(new Vector2(10, -20));
        t.World.Step(0.02f);
        // The button is still down, so this movement counts in all cases, including those where
        // the pointer is free.
        Assert.Equal(new Vector2(10, -20), s.MouseDelta);
        Assert.Equal(1f, s.GetAxis("Mouse X"), 3);
        Assert.Equal(-2f, s.GetAxis("Mouse Y"), 3);
    }

    [Fact]
    public void Escape_releases_a_captured_pointer_and_the_click_that_takes_it_back_does_not_fire()
    {
        var (t, input) = Make();
        var s = t.World.Input;
        s.PointerLocked = true;
        t.World.Step(0.02f);
        Assert.True(s.PointerCaptured);

        input.PressKey(Key.Escape);
        // Escape takes the capture away but leaves PointerLocked alone, so wish and state differ
        // until a click.
        t.World.Step(0.02f);
        Assert.False(s.PointerCaptured);
        Assert.True(s.PointerLocked, "the game's request stays");
        // A further frame shows that the standing request does not grab the pointer back by
        // itself.
        t.World.Step(0.02f);
        Assert.False(s.PointerCaptured);

        input.Click(new Vector2(100, 100));
        t.World.Step(0.02f);
        Assert.True(s.PointerCaptured);
        // The press is spent on taking the pointer back. Its release in the next frame is
        // swallowed as well, so Fire1 sees no lone up edge.
        Assert.False(s.GetButtonDown("Fire1"));
        t.World.Step(0.02f);
        Assert.False(s.GetButtonUp("Fire1"));
        input.Click(new Vector2(100, 100));
        t.World.Step(0.02f);
        Assert.True(s.GetButtonDown("Fire1"), "the next click shoots");
    }

    [Theory]
    [InlineData(false)] // the mouse button bound to Fire1
    [InlineData(true)]  // the on-screen FIRE button, clicked as quickly
    public void A_press_let_go_within_one_frame_holds_its_button_for_that_frame(bool onScreenButton)
    {
        var (t, input) = Make();
        var s = t.World.Input;
        if (onScreenButton)
        {
            // A frame has to be under way, as the press and the release both arrive within it.
            t.World.Step(0.02f);
            s.SetVirtualButton("Fire1", true); // the UI routes the press and its release in one frame
            s.SetVirtualButton("Fire1", false);
        }
        else
        {
            input.PressMouse().ReleaseMouse(); // a quick tap: both before the next frame
            t.World.Step(0.02f);
        }
        // Down, held and up are true together, so code that looks at GetButton alone does not miss
        // a quick tap.
        Assert.Equal((true, true, true), (s.GetButtonDown("Fire1"), s.GetButton("Fire1"), s.GetButtonUp("Fire1")));
        t.World.Step(0.02f);
        Assert.Equal((false, false, false), (s.GetButtonDown("Fire1"), s.GetButton("Fire1"), s.GetButtonUp("Fire1")));
    }

    [Fact]
    public void An_unknown_button_reads_as_not_pressed_and_is_reported_once()
    {
        var (t, _) = Make();
        t.World.Step(0.02f);
        Assert.False(t.World.Input.GetButtonDown("Fire9"));
        Assert.False(t.World.Input.GetButton("Fire9"));
        // Two queries leave one warning, so a misspelt name asked for in each frame does not flood
        // the log.
        Assert.Single(t.Log.Warnings, l => l.Contains("\"Fire9\""));
    }

    [Fact]
    public void A_scripted_click_moves_the_pointer_presses_and_releases_on_the_next_frame()
    {
        var (t, input) = Make();
        var s = t.World.Input;
        // Click fills two frames, press and release, and PressKey queues behind it, so P goes down
        // in the third.
        input.Click(new Vector2(300, 200)).PressKey(Key.P);
        t.World.Step(0.02f);
        Assert.Equal(new Vector2(300, 200), s.MousePosition);
        Assert.True(s.GetMouseButtonDown(0));
        t.World.Step(0.02f);
        Assert.True(s.GetMouseButtonUp(0));
        Assert.False(s.GetKeyDown(Key.P));
        t.World.Step(0.02f);
        Assert.True(s.GetKeyDown(Key.P));
        // The release of P is still to come; the script is idle after the fourth step.
        Assert.True(input.PendingFrames > 0);
        t.World.Step(0.02f);
        Assert.True(input.IsIdle);
    }
}
