using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Fernclaw.Raylib;

/// <summary>
/// Finds the key taps raylib loses from <c>IsKeyPressed</c>. It reads the keys once a frame as
/// "down or up now", so a tap whose press and release both arrive between two frames (a quick
/// tap while frames are slow, a remote desktop, a tool sending keys) leaves no trace there; the
/// queue of keys pressed since the last frame keeps it. The host reads the queue once at the
/// start of each frame, before anything asks about keys.
/// </summary>
public sealed class KeyTaps
{
    readonly bool[] tapped = new bool[512];

    /// <summary>Takes this frame's presses from raylib's queue (which empties it).</summary>
    public void Read()
    {
        Array.Clear(tapped);
        for (int k = RL.GetKeyPressed(); k > 0; k = RL.GetKeyPressed())
            if (k < tapped.Length) tapped[k] = true;
    }

    /// <summary>The key went down since the last frame, even if it is already up again.</summary>
    public bool Pressed(KeyboardKey key) => RL.IsKeyPressed(key) || (uint)key < (uint)tapped.Length && tapped[(int)key];
}
