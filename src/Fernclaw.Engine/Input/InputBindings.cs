namespace Fernclaw.Engine;

/// <summary>A named button and the keys, mouse buttons and gamepad buttons that press it.</summary>
public sealed class ButtonBinding
{
    public string Name { get; }
    public Key[] Keys { get; }
    public int[] MouseButtons { get; }
    public GamepadButton[] PadButtons { get; }

    public ButtonBinding(string name, Key[]? keys = null, int[]? mouseButtons = null, GamepadButton[]? padButtons = null)
    {
        Name = name;
        Keys = keys ?? [];
        MouseButtons = mouseButtons ?? [];
        PadButtons = padButtons ?? [];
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

/// <summary>
/// A named axis. Key axes ramp at <see cref="Sensitivity"/> units per second and fall back at
/// <see cref="Gravity"/>. A gamepad moves it too: its buttons push like the keys (a d-pad), and
/// its stick (<see cref="PadAxis"/>) sets a key axis directly, or adds <see cref="PadSpeed"/>
/// units per second at full tilt to a pointer or wheel axis (the stick looks as the mouse does).
/// </summary>
public sealed class AxisBinding
{
    public string Name { get; }
    public AxisSource Source { get; }
    public Key[] Negative { get; }
    public Key[] Positive { get; }
    public GamepadButton[] PadNegative { get; }
    public GamepadButton[] PadPositive { get; }
    public GamepadAxis? PadAxis { get; }

    /// <summary>Pointer and wheel axes: units per second a full stick or a held pad button adds.</summary>
    public float PadSpeed { get; }

    /// <summary>Key axes: ramp speed in units per second. Pointer axes: value per pixel of movement.</summary>
    public float Sensitivity { get; }

    /// <summary>Key axes: speed in units per second at which a released axis returns to 0.</summary>
    public float Gravity { get; }

    public AxisBinding(string name, AxisSource source, Key[]? negative = null, Key[]? positive = null, float sensitivity = 3f, float gravity = 3f,
        GamepadButton[]? padNegative = null, GamepadButton[]? padPositive = null, GamepadAxis? padAxis = null, float padSpeed = 0f)
    {
        Name = name;
        Source = source;
        Negative = negative ?? [];
        Positive = positive ?? [];
        Sensitivity = sensitivity;
        Gravity = gravity;
        PadNegative = padNegative ?? [];
        PadPositive = padPositive ?? [];
        PadAxis = padAxis;
        PadSpeed = padSpeed;
    }
}

/// <summary>
/// A table of named buttons and axes and the keys, mouse buttons, pointer movements and gamepad
/// controls that press and move them. The engine only resolves a table; the game supplies its
/// own (<see cref="InputState.Use"/>) with its names. Every button can also be held by an
/// on-screen touch button (<see cref="InputState.SetVirtualButton"/>).
/// </summary>
public sealed class InputBindings
{
    public IReadOnlyList<ButtonBinding> Buttons { get; }
    public IReadOnlyList<AxisBinding> Axes { get; }

    public InputBindings(IReadOnlyList<ButtonBinding> buttons, IReadOnlyList<AxisBinding> axes)
    {
        Buttons = buttons;
        Axes = axes;
    }

    /// <summary>No named buttons or axes: a world's table until the game puts its own in force.</summary>
    public static InputBindings None { get; } = new([], []);

    public ButtonBinding? Button(string name)
    {
        foreach (var b in Buttons)
            if (b.Name == name) return b;
        return null;
    }

    public AxisBinding? Axis(string name)
    {
        foreach (var a in Axes)
            if (a.Name == name) return a;
        return null;
    }
}
