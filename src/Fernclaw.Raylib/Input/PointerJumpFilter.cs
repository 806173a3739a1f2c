using System.Numerics;

namespace Fernclaw.Raylib;

/// <summary>
/// Tells the pointer's movement from its jumps. Raylib reports a frame's movement as the
/// distance from the last position it was told of, and some of those distances were never
/// travelled: its first position is (0, 0) until the window sees the pointer, so the frame the
/// pointer enters reports the whole way from the corner; capturing warps the pointer to the
/// window's middle; losing and regaining the focus hands the pointer between the system's
/// position and the captured one. Those frames report no movement.
/// </summary>
internal sealed class PointerJumpFilter
{
    bool seen, wasFocused, wasOnScreen;

    /// <summary>This frame's movement in pixels: <paramref name="reported"/>, or zero when it is a jump.</summary>
    public Vector2 Next(Vector2 reported, bool focused, bool onScreen)
    {
        bool jump = !seen || focused != wasFocused || (onScreen && !wasOnScreen);
        seen = true;
        wasFocused = focused;
        wasOnScreen = onScreen;
        return jump ? Vector2.Zero : reported;
    }

    /// <summary>The pointer was captured or let go: the next frame measures from the warp.</summary>
    public void Captured() => seen = false;
}
