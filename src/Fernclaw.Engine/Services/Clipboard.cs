namespace Fernclaw.Engine;

/// <summary>The system clipboard: a text the player can paste elsewhere.</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; true when it is there.</summary>
    bool SetText(string text);

    /// <summary>The clipboard's text, or null when it holds none.</summary>
    string? GetText();
}

/// <summary>A clipboard kept in memory: the default without a window, and for tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    string? text;

    public bool SetText(string text)
    {
        this.text = text;
        return true;
    }

    public string? GetText() => text;
}
