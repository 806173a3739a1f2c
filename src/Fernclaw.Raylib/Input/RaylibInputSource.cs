using System.Numerics;
using Fernclaw.Engine;
using Raylib_cs;
using GamepadAxis = Fernclaw.Engine.GamepadAxis;
using GamepadButton = Fernclaw.Engine.GamepadButton;
using MouseButton = Fernclaw.Engine.MouseButton;
using RL = Raylib_cs.Raylib;

namespace Fernclaw.Raylib;

/// <summary>
/// The window's keyboard, mouse and first gamepad as the engine's input source. Raylib counts the pointer from
/// the top-left; the engine from the bottom-left, so y is flipped here. Install once the window
/// is open: <c>world.Input.Source = new RaylibInputSource();</c>. Escape must not close the
/// window (the host sets no exit key) because the game uses it to release the pointer.
/// </summary>
public sealed class RaylibInputSource : IInputSource, IDisposable
{
    static readonly (Key Engine, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    // Engine button → raylib button, in the engine's order (the triggers are read from their axes as well).
    static readonly Raylib_cs.GamepadButton[] PadMap =
    [
        Raylib_cs.GamepadButton.RightFaceDown, Raylib_cs.GamepadButton.RightFaceRight, Raylib_cs.GamepadButton.RightFaceLeft,
        Raylib_cs.GamepadButton.RightFaceUp, Raylib_cs.GamepadButton.LeftTrigger1, Raylib_cs.GamepadButton.RightTrigger1,
        Raylib_cs.GamepadButton.MiddleLeft, Raylib_cs.GamepadButton.MiddleRight, Raylib_cs.GamepadButton.LeftThumb,
        Raylib_cs.GamepadButton.RightThumb, Raylib_cs.GamepadButton.LeftFaceUp, Raylib_cs.GamepadButton.LeftFaceDown,
        Raylib_cs.GamepadButton.LeftFaceLeft, Raylib_cs.GamepadButton.LeftFaceRight, Raylib_cs.GamepadButton.LeftTrigger2,
        Raylib_cs.GamepadButton.RightTrigger2,
    ];

    const int Pad = 0;

    readonly PointerJumpFilter jumps = new();
    readonly KeyTaps taps;
    readonly QuickClicks? quickClicks = QuickClicks.Open();
    bool captured;

    /// <param name="taps">This frame's key presses as the host read them (a tap released before the frame counts too); null: the source reads raylib's queue of pressed keys itself.</param>
    public RaylibInputSource(KeyTaps? taps = null)
    {
        this.taps = taps ?? new KeyTaps();
        readsTaps = taps is null;
    }

    /// <summary>No host reads the taps for this source, so it reads them at the start of its own frame.</summary>
    readonly bool readsTaps;

    static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>
        {
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Enter, KeyboardKey.Enter),
            (Key.Pause, KeyboardKey.Pause), (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space),
            (Key.Quote, KeyboardKey.Apostrophe), (Key.Comma, KeyboardKey.Comma), (Key.Minus, KeyboardKey.Minus),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Equals, KeyboardKey.Equal), (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.Backslash, KeyboardKey.Backslash),
            (Key.RightBracket, KeyboardKey.RightBracket), (Key.BackQuote, KeyboardKey.Grave), (Key.Delete, KeyboardKey.Delete),
            (Key.KeypadEnter, KeyboardKey.KpEnter), (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down),
            (Key.RightArrow, KeyboardKey.Right), (Key.LeftArrow, KeyboardKey.Left), (Key.Insert, KeyboardKey.Insert),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp),
            (Key.PageDown, KeyboardKey.PageDown), (Key.RightShift, KeyboardKey.RightShift), (Key.LeftShift, KeyboardKey.LeftShift),
            (Key.RightControl, KeyboardKey.RightControl), (Key.LeftControl, KeyboardKey.LeftControl),
            (Key.RightAlt, KeyboardKey.RightAlt), (Key.LeftAlt, KeyboardKey.LeftAlt),
        };
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return [.. map];
    }

    public void Fill(InputFrame frame)
    {
        if (readsTaps) taps.Read();
        foreach (var (k, r) in KeyMap)
        {
            frame.KeysHeld[(int)k] = RL.IsKeyDown(r);
            frame.KeysPressed[(int)k] = taps.Pressed(r);
        }
        Mouse(frame, MouseButton.Left, Raylib_cs.MouseButton.Left);
        Mouse(frame, MouseButton.Right, Raylib_cs.MouseButton.Right);
        Mouse(frame, MouseButton.Middle, Raylib_cs.MouseButton.Middle);

        int h = RL.GetScreenHeight();
        var p = RL.GetMousePosition();
        var d = RL.GetMouseDelta();
        frame.MousePosition = new Vector2(p.X, h - p.Y);
        bool onScreen = RL.IsCursorOnScreen(), focused = RL.IsWindowFocused();
        frame.MouseDelta = jumps.Next(new Vector2(d.X, -d.Y), focused, onScreen);
        frame.MouseScroll = RL.GetMouseWheelMoveV();
        frame.PointerPresent = captured || onScreen;
        frame.ButtonsHeld.Clear();
        AddLostClicks(frame, focused && frame.PointerPresent);
        FillGamepad(frame, focused);
    }

    /// <summary>
    /// The first gamepad. Raylib's sticks count down as positive (flipped here to up) and its
    /// triggers run from -1 at rest to 1 (mapped to 0..1). An unfocused window reads no gamepad,
    /// as it reads no keys.
    /// </summary>
    static void FillGamepad(InputFrame frame, bool focused)
    {
        bool present = focused && RL.IsGamepadAvailable(Pad);
        bool[] before = frame.PadHeld;
        frame.GamepadPresent = present;
        if (!present)
        {
            Array.Clear(frame.PadHeld);
            Array.Clear(frame.PadPressed);
            Array.Clear(frame.PadAxes);
            return;
        }
        frame.PadAxes[(int)GamepadAxis.LeftX] = RL.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.LeftX);
        frame.PadAxes[(int)GamepadAxis.LeftY] = -RL.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.LeftY);
        frame.PadAxes[(int)GamepadAxis.RightX] = RL.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.RightX);
        frame.PadAxes[(int)GamepadAxis.RightY] = -RL.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.RightY);
        frame.PadAxes[(int)GamepadAxis.LeftTrigger] = Trigger(RL.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.LeftTrigger));
        frame.PadAxes[(int)GamepadAxis.RightTrigger] = Trigger(RL.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.RightTrigger));
        for (int b = 0; b < PadMap.Length; b++)
        {
            bool held = RL.IsGamepadButtonDown(Pad, PadMap[b]);
            if (b == (int)GamepadButton.LeftTrigger) held |= frame.PadAxes[(int)GamepadAxis.LeftTrigger] > Gamepad.TriggerPress;
            if (b == (int)GamepadButton.RightTrigger) held |= frame.PadAxes[(int)GamepadAxis.RightTrigger] > Gamepad.TriggerPress;
            frame.PadPressed[b] = held && !before[b];
            before[b] = held;
        }
    }

    static float Trigger(float raw) => float.IsFinite(raw) ? Math.Clamp((raw + 1f) * 0.5f, 0f, 1f) : 0f;

    /// <summary>A click raylib lost (pressed and let go between two frames) is a press and release in this frame.</summary>
    void AddLostClicks(InputFrame frame, bool ours)
    {
        if (quickClicks is null) return;
        Span<bool> seen = stackalloc bool[3], lost = stackalloc bool[3];
        for (int b = 0; b < 3; b++) seen[b] = frame.MouseHeld[b] || frame.MousePressed[b];
        quickClicks.Next(seen, lost);
        if (!ours) return;
        for (int b = 0; b < 3; b++)
            if (lost[b]) frame.MousePressed[b] = true;
    }

    public void Dispose() => quickClicks?.Dispose();

    static void Mouse(InputFrame frame, int engine, Raylib_cs.MouseButton button)
    {
        frame.MouseHeld[engine] = RL.IsMouseButtonDown(button);
        frame.MousePressed[engine] = RL.IsMouseButtonPressed(button);
    }

    public void SetPointerCapture(bool captured)
    {
        if (captured == this.captured) return;
        this.captured = captured;
        jumps.Captured();
        if (captured) RL.DisableCursor();
        else RL.EnableCursor();
    }
}
