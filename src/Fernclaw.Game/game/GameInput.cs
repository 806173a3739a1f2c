namespace Fernclaw.Game;

/// <summary>
/// Names of the input layer's buttons and axes that the game's behaviours ask for. Which keys,
/// mouse buttons and gamepad controls press them is content's table (and the player's own
/// choices on the controls screen).
/// </summary>
public static class GameInput
{
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";
    public const string MouseScrollWheel = "Mouse ScrollWheel";
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";

    public const string Fire1 = "Fire1";
    public const string Aim = "Aim";
    public const string Reload = "Reload";
    public const string Melee = "Melee";
    public const string ThrowGrenade = "ThrowGrenade";
    public const string Inventory = "Inventory";
    public const string Jump = "Jump";
    public const string Crouch = "Crouch";
    public const string Fire2 = "Fire2";

    /// <summary>Steps the player to the left or right stand point of the hide.</summary>
    public const string StepLeft = "StepLeft";
    public const string StepRight = "StepRight";

    /// <summary>Pauses a hunt.</summary>
    public const string Pause = "Pause";

    /// <summary>One zoom step in or out in the scope, as a notch of the mouse wheel.</summary>
    public const string ZoomIn = "ZoomIn";
    public const string ZoomOut = "ZoomOut";

    /// <summary>Held to steady a swaying scope (the steady-aim aid).</summary>
    public const string Steady = "Steady";

    /// <summary>The menus' gamepad controls: move the focus between buttons, press the focused one, go back.</summary>
    public const string MenuX = "MenuX";
    public const string MenuY = "MenuY";
    public const string Submit = "Submit";
    public const string Cancel = "Cancel";
}
