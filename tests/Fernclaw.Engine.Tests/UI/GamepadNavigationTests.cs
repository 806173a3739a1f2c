/*
 * Checks how the event system moves the focus between canvas buttons with a gamepad, and whether a
 * pad press goes to the menu or to the game. Menu builds four buttons and names the controls that
 * navigate, submit and cancel. A test then scripts pad input, steps frames of a sixtieth of a
 * second and reads the outcome from Focus, the click journal or the input's named buttons.
 * Scripted input takes effect only as frames are stepped, so the order of scripting, stepping and
 * asserting matters.
 */
using System.Numerics;

namespace Fernclaw.Engine.Tests.UI;

public class GamepadNavigationTests
{
    /// <summary>Three buttons in a row and one below the middle one, with the test table's pad controls navigating.</summary>
    static (UiFixture f, List<string> journal, Button[] buttons) Menu()
    {
        var f = new UiFixture();
        var events = f.World.Ui.EventSystem;
        events.NavigateX = "Horizontal";
        events.NavigateY = "Vertical";
        events.SubmitButton = "Submit";
        events.CancelButton = "Cancel";
        var journal = new List<string>();
        var canvas = f.Canvas();
        Button[] buttons =
        [
            f.Button("Left", canvas, new Vector2(-300, 100), new Vector2(200, 80), journal),
            f.Button("Middle", canvas, new Vector2(0, 100), new Vector2(200, 80), journal),
            f.Button("Right", canvas, new Vector2(300, 100), new Vector2(200, 80), journal),
            f.Button("Below", canvas, new Vector2(20, -150), new Vector2(200, 80), journal),
        ];
        f.Frames();
        return (f, journal, buttons);
    }

    /// <summary>
    /// Gives null while nothing has the focus, which the locked-pointer test relies on.
    /// </summary>
    static string? Focus(UiFixture f) => f.World.Ui.EventSystem.Focused?.GameObject.Name;

    [Fact]
    public void The_d_pad_moves_the_focus_to_the_nearest_button_its_way_and_A_presses_it()
    {
        var (f, journal, _) = Menu();
        var seen = new List<string?>();
        // With no focus yet the direction does not matter: Middle lies 100 pixels from the screen
        // centre and Below about 151, so Middle wins.
        foreach (var pad in new[] { GamepadButton.DPadUp, GamepadButton.DPadRight, GamepadButton.DPadLeft, GamepadButton.DPadLeft, GamepadButton.DPadLeft, GamepadButton.DPadDown })
        {
            f.Input.PressPad(pad);
            f.Frames(2);
            seen.Add(Focus(f));
        }
        // The first press finds the button nearest the middle; a press with nothing its way stays put.
        Assert.Equal(["Middle", "Right", "Middle", "Left", "Left", "Below"], seen);

        f.Input.PressPad(GamepadButton.A);
        f.Frames(2);
        Assert.Equal(["Below"], journal);
    }

    [Fact]
    public void A_held_direction_repeats_after_a_pause()
    {
        var (f, _, _) = Menu();
        f.Input.PressPad(GamepadButton.DPadLeft); // focus the middle
        f.Frames(2);
        f.Input.HoldPad(GamepadButton.DPadRight);
        f.Frames(1);
        Assert.Equal("Right", Focus(f));
        f.Input.ReleasePad(GamepadButton.DPadRight).HoldPad(GamepadButton.DPadLeft);
        f.Frames(1);
        Assert.Equal("Middle", Focus(f));
        // The repeat has to come between 20 and 30 frames after the first move, about 0.33 to 0.5
        // seconds. Left ends the row, so further repeats would not show.
        f.Frames(20); // a third of a second: not yet
        Assert.Equal("Middle", Focus(f));
        f.Frames(10);
        Assert.Equal("Left", Focus(f));
    }

    [Fact]
    public void A_button_under_a_pop_up_cannot_take_the_focus_and_a_covered_focus_moves_to_the_button_nearest_the_middle()
    {
        var (f, _, buttons) = Menu();
        f.World.Ui.EventSystem.SetFocus(buttons[1]);
        // Spans x -100 to 400 and y 40 to 160 in canvas units, which covers Middle and Right but
        // leaves Left and Below free. As a later sibling it lies on top of them.
        var popup = f.Element("Popup", buttons[0].Transform.Parent!.GameObject.GetComponent<Canvas>()!, new Vector2(150, 100), new Vector2(500, 120));
        popup.AddComponent<Image>();
        f.Input.PressPad(GamepadButton.DPadRight);
        f.Frames(2);
        Assert.Equal("Below", Focus(f)); // the middle went under the pop-up
        f.Input.PressPad(GamepadButton.DPadUp);
        f.Frames(2);
        Assert.Equal("Left", Focus(f)); // not the middle, which is nearer but covered
    }

    [Fact]
    public void The_press_that_clicked_belongs_to_the_menu_and_B_says_cancel_once()
    {
        var (f, journal, buttons) = Menu();
        var s = f.World.Input;
        f.World.Ui.EventSystem.SetFocus(buttons[2]);
        f.Input.HoldPad(GamepadButton.A);
        f.Frames(1);
        Assert.Equal(["Right"], journal);
        Assert.False(s.GetButton("Wheel"), "A also opens the wheel in a hunt, but this press clicked a button");
        // The cancel flag lasts one frame, so after two frames this press has already come and
        // gone.
        f.Input.ReleasePad(GamepadButton.A).PressPad(GamepadButton.B);
        f.Frames(2);
        Assert.False(f.World.Ui.EventSystem.CancelPressed);
        f.Input.HoldPad(GamepadButton.B);
        f.Frames(1);
        Assert.True(f.World.Ui.EventSystem.CancelPressed);
        f.Frames(1);
        Assert.False(f.World.Ui.EventSystem.CancelPressed);
    }

    [Fact]
    public void No_focus_moves_while_the_game_holds_the_pointer()
    {
        var (f, journal, _) = Menu();
        f.World.Input.PointerLocked = true;
        f.Input.PressPad(GamepadButton.DPadRight).PressPad(GamepadButton.A);
        f.Frames(4);
        Assert.Null(Focus(f));
        Assert.Empty(journal);
        // Fails only if Wheel is still held with no release in this frame.
        Assert.True(f.World.Input.GetButtonUp("Wheel") || !f.World.Input.GetButton("Wheel"));
    }
}
