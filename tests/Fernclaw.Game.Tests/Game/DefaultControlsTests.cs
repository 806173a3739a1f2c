/*
 * Feeds scripted key presses to a bare GameWorld and checks that the default bindings turn them
 * into the down, held and up states of the named button.
 */
using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Game;

/// <summary>The desktop controls README lists, through the game's own table.</summary>
public class DefaultControlsTests
{
    [Theory]
    [InlineData(Key.Space, GameInput.Fire1)]
    [InlineData(Key.R, GameInput.Reload)]
    [InlineData(Key.V, GameInput.Melee)]
    [InlineData(Key.G, GameInput.ThrowGrenade)]
    [InlineData(Key.Tab, GameInput.Inventory)]
    [InlineData(Key.A, GameInput.StepLeft)]
    [InlineData(Key.P, GameInput.Pause)]
    [InlineData(Key.LeftShift, GameInput.Steady)]
    public void A_bound_key_presses_its_button_down_for_exactly_one_frame_then_up(Key key, string button)
    {
        var g = new GameWorld();
        var input = new ScriptedInput();
        g.World.Input.Source = input;
        var s = g.World.Input;
        // The script plays out one frame at a time: the key goes down in frame 0, stays held
        // through frames 1 and 2, and is released in frame 3. Frame 4 must report nothing.
        input.HoldKey(key).Wait(3).ReleaseKey(key);

        var seen = new List<string>();
        for (int f = 0; f < 5; f++)
        {
            g.World.Step(0.02f);
            seen.Add($"{(s.GetButtonDown(button) ? "D" : "")}{(s.GetButton(button) ? "H" : "")}{(s.GetButtonUp(button) ? "U" : "")}");
        }
        Assert.Equal(["DH", "H", "H", "U", ""], seen);
    }
}
