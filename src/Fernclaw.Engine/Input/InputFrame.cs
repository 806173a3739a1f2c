using System.Numerics;

namespace Fernclaw.Engine;

/// <summary>
/// What the devices reported for one frame. An <see cref="IInputSource"/> fills it at the start
/// of each frame; <see cref="InputState"/> turns it into held / pressed-this-frame answers.
/// The arrays are reused frame after frame, so filling it allocates nothing.
/// </summary>
public sealed class InputFrame
{
    /// <summary>One slot per <see cref="Key"/> value.</summary>
    public const int KeySlots = 320;

    /// <summary>Keys down at the moment of the snapshot.</summary>
    public readonly bool[] KeysHeld = new bool[KeySlots];

    /// <summary>Keys that went down since the last snapshot, even if already released again (a quick tap).</summary>
    public readonly bool[] KeysPressed = new bool[KeySlots];

    public readonly bool[] MouseHeld = new bool[MouseButton.Count];
    public readonly bool[] MousePressed = new bool[MouseButton.Count];

    /// <summary>Pointer position in screen pixels, origin bottom-left, y up.</summary>
    public Vector2 MousePosition;

    /// <summary>Pointer movement since the last snapshot in pixels, y up; still reported while the pointer is captured.</summary>
    public Vector2 MouseDelta;

    /// <summary>Wheel movement since the last snapshot, in notches (y positive away from the user).</summary>
    public Vector2 MouseScroll;

    /// <summary>False while the window does not have the pointer (for example it left the window).</summary>
    public bool PointerPresent = true;

    /// <summary>Named buttons a source holds directly (a scripted player).</summary>
    public readonly List<string> ButtonsHeld = new();

    /// <summary>A gamepad is connected (the first one; the others are not read).</summary>
    public bool GamepadPresent;

    /// <summary>One slot per <see cref="GamepadButton"/>; the triggers are held past <see cref="Gamepad.TriggerPress"/>.</summary>
    public readonly bool[] PadHeld = new bool[Gamepad.ButtonCount];
    public readonly bool[] PadPressed = new bool[Gamepad.ButtonCount];

    /// <summary>One slot per <see cref="GamepadAxis"/>, as the device reports it (dead zone not yet taken out).</summary>
    public readonly float[] PadAxes = new float[Gamepad.AxisCount];

    public void Clear()
    {
        Array.Clear(KeysHeld);
        Array.Clear(KeysPressed);
        Array.Clear(MouseHeld);
        Array.Clear(MousePressed);
        MouseDelta = default;
        MouseScroll = default;
        PointerPresent = true;
        ButtonsHeld.Clear();
        GamepadPresent = false;
        Array.Clear(PadHeld);
        Array.Clear(PadPressed);
        Array.Clear(PadAxes);
    }

    internal void CopyTo(InputFrame other)
    {
        Array.Copy(KeysHeld, other.KeysHeld, KeySlots);
        Array.Copy(KeysPressed, other.KeysPressed, KeySlots);
        Array.Copy(MouseHeld, other.MouseHeld, MouseButton.Count);
        Array.Copy(MousePressed, other.MousePressed, MouseButton.Count);
        other.MousePosition = MousePosition;
        other.MouseDelta = MouseDelta;
        other.MouseScroll = MouseScroll;
        other.PointerPresent = PointerPresent;
        other.ButtonsHeld.Clear();
        other.ButtonsHeld.AddRange(ButtonsHeld);
        other.GamepadPresent = GamepadPresent;
        Array.Copy(PadHeld, other.PadHeld, Gamepad.ButtonCount);
        Array.Copy(PadPressed, other.PadPressed, Gamepad.ButtonCount);
        Array.Copy(PadAxes, other.PadAxes, Gamepad.AxisCount);
    }

    internal static bool InRange(Key key) => (uint)key < KeySlots;
}

/// <summary>
/// A device layer that reports the keyboard, the pointer and a gamepad. The desktop backend reads the window;
/// <see cref="ScriptedInput"/> plays a script for tests and the autoplay demo.
/// </summary>
public interface IInputSource
{
    /// <summary>Writes this frame's device state into <paramref name="frame"/> (which still holds last frame's values).</summary>
    void Fill(InputFrame frame);

    /// <summary>The engine asks to capture (hide and lock) the pointer for mouse look, or to release it.</summary>
    void SetPointerCapture(bool captured);
}

/// <summary>No devices: nothing is ever pressed. The default of a headless world.</summary>
public sealed class NullInputSource : IInputSource
{
    public static readonly NullInputSource Instance = new();

    public void Fill(InputFrame frame)
    {
        Array.Clear(frame.KeysPressed);
        Array.Clear(frame.MousePressed);
        Array.Clear(frame.PadPressed);
        frame.MouseDelta = default;
        frame.MouseScroll = default;
    }

    public void SetPointerCapture(bool captured)
    {
    }
}
