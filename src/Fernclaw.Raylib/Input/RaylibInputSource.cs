using System.Numerics;
using Fernclaw.Engine;
using Raylib_cs;
using MouseButton = Fernclaw.Engine.MouseButton;
using RL = Raylib_cs.Raylib;

namespace Fernclaw.Raylib;

/// <summary>
/// The window's keyboard and mouse as the engine's input source. Raylib counts the pointer from
/// the top-left; the engine from the bottom-left, so y is flipped here. Install once the window
/// is open: <c>world.Input.Source = new RaylibInputSource();</c>. Escape must not close the
/// window (the host sets no exit key) because the game uses it to release the pointer.
/// </summary>
public sealed class RaylibInputSource : IInputSource, IDisposable
{
    static readonly (Key Engine, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    /// <summary>The engine key for each raylib key code, or -1 for a key the game does not read.</summary>
    static readonly int[] EngineKeyOf = BuildReverseMap();

    readonly PointerJumpFilter jumps = new();
    readonly QuickClicks? quickClicks = QuickClicks.Open();
    bool captured;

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

    static int[] BuildReverseMap()
    {
        var map = new int[512];
        Array.Fill(map, -1);
        foreach (var (k, r) in KeyMap) map[(int)r] = (int)k;
        return map;
    }

    public void Fill(InputFrame frame)
    {
        foreach (var (k, r) in KeyMap)
        {
            frame.KeysHeld[(int)k] = RL.IsKeyDown(r);
            frame.KeysPressed[(int)k] = RL.IsKeyPressed(r);
        }
        AddQuickTaps(frame);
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
    }

    /// <summary>
    /// Raylib reads a key as "down or up now" once a frame, so a tap whose press and release both
    /// come between two frames (a quick tap on a slow frame, a remote desktop) would be lost. Its
    /// queue of pressed keys keeps every press: such a key counts as pressed, and held for this frame.
    /// </summary>
    static void AddQuickTaps(InputFrame frame)
    {
        for (int code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
        {
            if ((uint)code >= (uint)EngineKeyOf.Length || EngineKeyOf[code] < 0) continue;
            int k = EngineKeyOf[code];
            if (frame.KeysPressed[k] || frame.KeysHeld[k]) continue;
            frame.KeysPressed[k] = true;
            frame.KeysHeld[k] = true;
        }
    }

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
