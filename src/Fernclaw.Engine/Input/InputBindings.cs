namespace Fernclaw.Engine;

/// <summary>A named button and the keys and mouse buttons that press it.</summary>
public sealed class ButtonBinding
{
    public string Name { get; }
    public Key[] Keys { get; }
    public int[] MouseButtons { get; }

    public ButtonBinding(string name, Key[]? keys = null, int[]? mouseButtons = null)
    {
        Name = name;
        Keys = keys ?? [];
        MouseButtons = mouseButtons ?? [];
    }
}

public enum AxisSource
{
    /// <summary>Two sets of keys push the value towards -1 and +1, with smoothing.</summary>
    Keys,

    /// <summary>Horizontal pointer movement (per frame, not per second).</summary>
    PointerX,

    /// <summary>Vertical pointer movement, up positive.</summary>
    PointerY,

    /// <summary>The mouse wheel.</summary>
    Scroll,
}

/// <summary>A named axis. Key axes ramp at <see cref="Sensitivity"/> units per second and fall back at <see cref="Gravity"/>.</summary>
public sealed class AxisBinding
{
    public string Name { get; }
    public AxisSource Source { get; }
    public Key[] Negative { get; }
    public Key[] Positive { get; }

    /// <summary>Key axes: ramp speed in units per second. Pointer axes: value per pixel of movement.</summary>
    public float Sensitivity { get; }

    /// <summary>Key axes: speed in units per second at which a released axis returns to 0.</summary>
    public float Gravity { get; }

    public AxisBinding(string name, AxisSource source, Key[]? negative = null, Key[]? positive = null, float sensitivity = 3f, float gravity = 3f)
    {
        Name = name;
        Source = source;
        Negative = negative ?? [];
        Positive = positive ?? [];
        Sensitivity = sensitivity;
        Gravity = gravity;
    }
}

/// <summary>
/// A table of named buttons and axes and the keys, mouse buttons and pointer movements that
/// press and move them; the game supplies its table (<see cref="InputState.Use"/>). The names
/// below are the ones the game's behaviours ask for. Every button can also be held by an
/// on-screen touch button (<see cref="InputState.SetVirtualButton"/>).
/// </summary>
public sealed class InputBindings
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

    /// <summary>The on-screen arrows that step the player between its stand points (the keyboard uses A and D).</summary>
    public const string StepLeft = "StepLeft";
    public const string StepRight = "StepRight";

    /// <summary>Pointer axes report this much per pixel of movement.</summary>
    public const float PointerSensitivity = 0.1f;

    public IReadOnlyList<ButtonBinding> Buttons { get; }
    public IReadOnlyList<AxisBinding> Axes { get; }

    public InputBindings(IReadOnlyList<ButtonBinding> buttons, IReadOnlyList<AxisBinding> axes)
    {
        Buttons = buttons;
        Axes = axes;
    }

    /// <summary>No named buttons or axes: a world's table until the game puts its own in force.</summary>
    public static InputBindings None { get; } = new([], []);
}
