using Fernclaw.Engine;

namespace Fernclaw.Content.Player;

/// <summary>The game's controls on a desktop: which keys and mouse buttons press its named buttons and move its axes.</summary>
public static class DesktopControls
{
    /// <summary>
    /// Mouse and keyboard. "Jump", "Crouch" and "Fire2" exist for behaviours that ask about them,
    /// but nothing on the desktop presses them (Space already fires, the right button aims).
    /// </summary>
    public static InputBindings Bindings { get; } = new(
        [
            new ButtonBinding(InputBindings.Fire1, [Key.Space], [MouseButton.Left]),
            new ButtonBinding(InputBindings.Aim, null, [MouseButton.Right]),
            new ButtonBinding(InputBindings.Reload, [Key.R]),
            new ButtonBinding(InputBindings.Melee, [Key.V]),
            new ButtonBinding(InputBindings.ThrowGrenade, [Key.G]),
            new ButtonBinding(InputBindings.Inventory, [Key.Tab]),
            new ButtonBinding(InputBindings.Jump),
            new ButtonBinding(InputBindings.Crouch),
            new ButtonBinding(InputBindings.Fire2),
            // Pressed by the on-screen arrows only: the keyboard steps with A and D directly.
            new ButtonBinding(InputBindings.StepLeft),
            new ButtonBinding(InputBindings.StepRight),
        ],
        [
            new AxisBinding(InputBindings.Horizontal, AxisSource.Keys, [Key.LeftArrow, Key.A], [Key.RightArrow, Key.D]),
            new AxisBinding(InputBindings.Vertical, AxisSource.Keys, [Key.DownArrow, Key.S], [Key.UpArrow, Key.W]),
            new AxisBinding(InputBindings.MouseX, AxisSource.PointerX, sensitivity: InputBindings.PointerSensitivity),
            new AxisBinding(InputBindings.MouseY, AxisSource.PointerY, sensitivity: InputBindings.PointerSensitivity),
            new AxisBinding(InputBindings.MouseScrollWheel, AxisSource.Scroll, sensitivity: 0.1f),
        ]);
}
