/*
 * Tests the rule that shows and hides the on-screen touch buttons, first as a plain function and
 * then in a running hunt. The table hands DesktopTouchButtons.Next a state and one frame's input
 * and checks the state that comes back. The second test builds a player rig with a HUD and drives
 * it through scripted input, so the rule is seen together with the group's alpha and the reload
 * button. Both use the same limit of four seconds.
 */
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Weapons;

public class TouchButtonsTests
{
    const float HideAfter = 4f;

    [Theory]
    // shown, played, keep, pressed, play, dt → shown, played
    [InlineData(false, 0f, false, false, true, 1f, false, 0f)]  // keyboard play does not bring them back
    [InlineData(false, 0f, false, true, false, 0.1f, true, 0f)] // a press shows them
    [InlineData(true, 3.5f, false, true, true, 1f, true, 0f)]   // a press restarts the count
    [InlineData(true, 1f, false, false, false, 5f, true, 1f)]   // idle time does not count
    [InlineData(true, 3f, false, false, true, 0.5f, true, 3.5f)]
    [InlineData(true, 3.5f, false, false, true, 0.5f, false, 0f)] // four seconds of play hide them
    [InlineData(false, 0f, true, false, true, 1f, true, 0f)]    // the preference keeps them
    [InlineData(true, 3.9f, true, false, true, 1f, true, 0f)]
    public void Touch_buttons_show_after_a_press_and_hide_after_a_few_seconds_of_keyboard_and_mouse_play(
        bool shown, float played, bool keep, bool pressed, bool play, float dt, bool shownAfter, float playedAfter)
    {
        // The count includes the current frame: 3.5 s played plus a dt of 0.5 reaches 4, so the
        // buttons hide and the count returns to 0, while 3 plus 0.5 stays shown at 3.5.
        var (s, p) = DesktopTouchButtons.Next(shown, played, keep, pressed, play, dt, HideAfter);
        Assert.Equal(shownAfter, s);
        Assert.Equal(playedAfter, p, 3);
    }

    [Fact]
    public void In_the_hunt_the_buttons_start_hidden_a_click_on_a_hidden_one_presses_it_and_shows_them_and_keys_hide_them()
    {
        var g = new GameWorld();
        var keys = new ScriptedInput();
        g.World.Input.Source = keys;
        var hud = g.World.CreateObject("HUD");
        hud.AddComponent<Canvas>();
        var player = Fernclaw.Content.Player.PlayerRig.Build(g.World, null, hud);
        player.SetActive(true);
        g.Seconds(0.5f);
        var shown = hud.GetComponentInChildren<DesktopTouchButtons>()!;
        Assert.False(shown.Shown);
        Assert.Equal(0f, shown.Group!.Alpha);

        var reload = shown.Rig!.Transform.Find("Touch " + GameInput.Reload)!.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
        bool reloadHeld = false;
        var onReload = new Vector2(reload.X + reload.Width / 2, reload.Y + reload.Height / 2);
        keys.PressKey(Key.Escape); // lets the pointer go, as a player does to reach the buttons
        g.Frames(3);
        keys.MovePointer(onReload);
        g.Frames(2);
        // Resting the pointer on a hidden button must not reveal it; only the click that follows
        // may.
        Assert.False(shown.Shown);
        keys.Click(onReload);
        // The click may read as held in just one of these frames, so the flag gathers over three.
        for (int i = 0; i < 3; i++)
        {
            g.Frames(1);
            reloadHeld |= g.World.Input.GetButton(GameInput.Reload);
        }
        Assert.True(reloadHeld);
        Assert.True(shown.Shown);
        g.Seconds(1f);
        Assert.Equal(1f, shown.Group.Alpha);

        keys.HoldKey(Key.W);
        // The extra 0.2 s carries the count clearly past the limit.
        g.Seconds(HideAfter + 0.2f);
        Assert.False(shown.Shown);
    }
}
