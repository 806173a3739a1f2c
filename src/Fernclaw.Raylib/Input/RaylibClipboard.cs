using Fernclaw.Engine;
using RL = Raylib_cs.Raylib;

namespace Fernclaw.Raylib;

/// <summary>The window's clipboard (called on the main loop, where the window lives).</summary>
public sealed class RaylibClipboard : IClipboard
{
    public bool SetText(string text)
    {
        // The native side takes a C string: a NUL would cut the text short.
        RL.SetClipboardText(text.Replace('\0', ' '));
        return true;
    }

    public string? GetText()
    {
        string? s = RL.GetClipboardText_();
        return string.IsNullOrEmpty(s) ? null : s;
    }
}
