namespace Fernclaw.Engine;

/// <summary>
/// A gamepad's buttons, named after their place on the common layout (A below, B right, X left,
/// Y on top). The triggers count as buttons too, held once pulled past half way.
/// </summary>
public enum GamepadButton
{
    A,
    B,
    X,
    Y,
    LeftBumper,
    RightBumper,
    Back,
    Start,
    LeftStick,
    RightStick,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    LeftTrigger,
    RightTrigger,
}

/// <summary>A gamepad's analogue axes. Sticks read -1..1 with up and right positive; triggers 0..1.</summary>
public enum GamepadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}

/// <summary>Counts and thresholds of the gamepad as the engine sees it.</summary>
public static class Gamepad
{
    public const int ButtonCount = 16;
    public const int AxisCount = 6;

    /// <summary>A stick inside this much of its rest reads as at rest (worn sticks drift).</summary>
    public const float DeadZone = 0.2f;

    /// <summary>A trigger pulled past this far holds its button.</summary>
    public const float TriggerPress = 0.5f;

    /// <summary>A stick's value with the dead zone taken out: 0 inside it, rising to ±1 at the end.</summary>
    public static float WithoutDeadZone(float value)
    {
        float a = MathF.Abs(value);
        if (a <= DeadZone || !float.IsFinite(value)) return 0;
        return MathF.Sign(value) * MathF.Min(1f, (a - DeadZone) / (1f - DeadZone));
    }
}

/// <summary>The kind of device the player used last, for prompts that name its keys or buttons.</summary>
public enum InputDevice
{
    KeyboardMouse,
    Gamepad,
}
