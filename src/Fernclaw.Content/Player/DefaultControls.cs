using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Content.Player;

/// <summary>
/// The game's controls as they come: which keys, mouse buttons and gamepad controls press its
/// named buttons and move its axes, and the rows the controls screen lists (the player may
/// change the keys and buttons of each rebindable row there).
/// </summary>
public static class DefaultControls
{
    /// <summary>Pointer axes report this much per pixel of movement.</summary>
    public const float PointerSensitivity = 0.1f;

    /// <summary>"Mouse X" and "Mouse Y" per second with a stick pushed all the way: 150° a second of hip-fire look, 50° aimed.</summary>
    public const float StickLookSpeed = 100f;

    /// <summary>
    /// Mouse, keyboard and gamepad. "Jump", "Crouch" and "Fire2" exist for behaviours that ask
    /// about them, but nothing presses them (Space already fires, the right button aims). The
    /// menus' own gamepad controls move a focus and press the focused button.
    /// </summary>
    public static InputBindings Bindings { get; } = new(
        [
            new ButtonBinding(GameInput.Fire1, [Key.Space], [MouseButton.Left], [GamepadButton.RightTrigger]),
            new ButtonBinding(GameInput.Aim, null, [MouseButton.Right], [GamepadButton.LeftTrigger]),
            new ButtonBinding(GameInput.Reload, [Key.R], null, [GamepadButton.X]),
            new ButtonBinding(GameInput.Melee, [Key.V], null, [GamepadButton.B]),
            new ButtonBinding(GameInput.ThrowGrenade, [Key.G], null, [GamepadButton.Y]),
            new ButtonBinding(GameInput.Inventory, [Key.Tab], null, [GamepadButton.A]),
            new ButtonBinding(GameInput.StepLeft, [Key.A], null, [GamepadButton.LeftBumper]),
            new ButtonBinding(GameInput.StepRight, [Key.D], null, [GamepadButton.RightBumper]),
            new ButtonBinding(GameInput.Steady, [Key.LeftShift, Key.RightShift], null, [GamepadButton.LeftStick]),
            new ButtonBinding(GameInput.Pause, [Key.P], null, [GamepadButton.Start]),
            // The mouse wheel zooms the scope by itself; these are the steps a gamepad (or a key the player picks) takes.
            new ButtonBinding(GameInput.ZoomIn, null, null, [GamepadButton.DPadUp]),
            new ButtonBinding(GameInput.ZoomOut, null, null, [GamepadButton.DPadDown]),
            new ButtonBinding(GameInput.Jump),
            new ButtonBinding(GameInput.Crouch),
            new ButtonBinding(GameInput.Fire2),
            new ButtonBinding(GameInput.Submit, padButtons: [GamepadButton.A]),
            new ButtonBinding(GameInput.Cancel, padButtons: [GamepadButton.B]),
        ],
        [
            new AxisBinding(GameInput.Horizontal, AxisSource.Keys, [Key.LeftArrow, Key.A], [Key.RightArrow, Key.D],
                padNegative: [GamepadButton.DPadLeft], padPositive: [GamepadButton.DPadRight], padAxis: GamepadAxis.LeftX),
            new AxisBinding(GameInput.Vertical, AxisSource.Keys, [Key.DownArrow, Key.S], [Key.UpArrow, Key.W],
                padNegative: [GamepadButton.DPadDown], padPositive: [GamepadButton.DPadUp], padAxis: GamepadAxis.LeftY),
            new AxisBinding(GameInput.MouseX, AxisSource.PointerX, sensitivity: PointerSensitivity, padAxis: GamepadAxis.RightX, padSpeed: StickLookSpeed),
            new AxisBinding(GameInput.MouseY, AxisSource.PointerY, sensitivity: PointerSensitivity, padAxis: GamepadAxis.RightY, padSpeed: StickLookSpeed),
            new AxisBinding(GameInput.MouseScrollWheel, AxisSource.Scroll, sensitivity: 0.1f),
            new AxisBinding(GameInput.MenuX, AxisSource.Keys, padNegative: [GamepadButton.DPadLeft], padPositive: [GamepadButton.DPadRight], padAxis: GamepadAxis.LeftX),
            new AxisBinding(GameInput.MenuY, AxisSource.Keys, padNegative: [GamepadButton.DPadDown], padPositive: [GamepadButton.DPadUp], padAxis: GamepadAxis.LeftY),
        ]);

    /// <summary>
    /// The rows of the controls screen, in its order: the hunt's controls, the scope's zoom steps,
    /// then the weapon wheel's directions (read only while the wheel is open, so they may share
    /// keys with the steps). Firing, the wheel and pause are read in both.
    /// </summary>
    public static IReadOnlyList<ControlAction> Actions { get; } =
    [
        new("Fire", "FIRE", GameInput.Fire1, ControlHalf.Button, ControlContext.Hunt | ControlContext.Wheel),
        new("Aim", "AIM", GameInput.Aim, ControlHalf.Button, ControlContext.Hunt),
        new("Reload", "RELOAD", GameInput.Reload, ControlHalf.Button, ControlContext.Hunt),
        new("Knife", "KNIFE", GameInput.Melee, ControlHalf.Button, ControlContext.Hunt),
        new("Grenade", "GRENADE", GameInput.ThrowGrenade, ControlHalf.Button, ControlContext.Hunt),
        new("Wheel", "WEAPON WHEEL", GameInput.Inventory, ControlHalf.Button, ControlContext.Hunt | ControlContext.Wheel),
        new("StepLeft", "STEP LEFT", GameInput.StepLeft, ControlHalf.Button, ControlContext.Hunt),
        new("StepRight", "STEP RIGHT", GameInput.StepRight, ControlHalf.Button, ControlContext.Hunt),
        new("Steady", "STEADY AIM", GameInput.Steady, ControlHalf.Button, ControlContext.Hunt),
        new("Pause", "PAUSE", GameInput.Pause, ControlHalf.Button, ControlContext.Hunt | ControlContext.Wheel),
        new("ZoomIn", "ZOOM IN", GameInput.ZoomIn, ControlHalf.Button, ControlContext.Hunt, "SCOPE"),
        new("ZoomOut", "ZOOM OUT", GameInput.ZoomOut, ControlHalf.Button, ControlContext.Hunt, "SCOPE"),
        new("WheelLeft", "WHEEL LEFT", GameInput.Horizontal, ControlHalf.Negative, ControlContext.Wheel, "WEAPON WHEEL"),
        new("WheelRight", "WHEEL RIGHT", GameInput.Horizontal, ControlHalf.Positive, ControlContext.Wheel, "WEAPON WHEEL"),
        new("WheelUp", "WHEEL UP", GameInput.Vertical, ControlHalf.Positive, ControlContext.Wheel, "WEAPON WHEEL"),
        new("WheelDown", "WHEEL DOWN", GameInput.Vertical, ControlHalf.Negative, ControlContext.Wheel, "WEAPON WHEEL"),
    ];

    /// <summary>The menus follow the gamepad: the d-pad or left stick moves the focus, A presses, B goes back.</summary>
    public static void NavigateMenus(World world)
    {
        var events = world.Ui.EventSystem;
        events.NavigateX = GameInput.MenuX;
        events.NavigateY = GameInput.MenuY;
        events.SubmitButton = GameInput.Submit;
        events.CancelButton = GameInput.Cancel;
        events.FocusColor = Ui.UiKit.White; // stands out on the orange and the green buttons alike
    }
}
