using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// Desktop keys for the menus: Enter presses the shown screen's forward button and Escape (or the
/// gamepad's cancel button) its back button, exactly as a click on them would (a button that is
/// not clickable stays so).
/// </summary>
public class MenuKeys : Behaviour
{
    /// <summary>Forward buttons, the first one shown and clickable takes Enter.</summary>
    public Button[] Forward = [];
    /// <summary>Back buttons (the shell's back button, pop-up close buttons, resume), the first shown takes Escape.</summary>
    public Button[] Backward = [];

    protected override void Update()
    {
        // Keys do not reach the menu under a full-screen advertisement, as clicks do not.
        if (Input.PointerLocked || Fernclaw.Services.Ads.LocalAdScreen.For(World).Presented.Count > 0) return;
        if (ControlScheme.For(World)?.Busy(Time.FrameCount) == true) return; // Escape cancels the binding, not the screen
        if (Input.GetKeyDown(Key.Enter)) Press(Forward);
        else if (Input.GetKeyDown(Key.Escape) || World.Ui.EventSystem.CancelPressed) Press(Backward);
    }

    static void Press(Button[] buttons)
    {
        foreach (var b in buttons)
        {
            if (b is null || !b.GameObject.ActiveInHierarchy) continue;
            if (b.IsInteractable()) b.OnClick.Invoke();
            return;
        }
    }
}
