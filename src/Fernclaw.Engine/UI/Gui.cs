using System.Numerics;

namespace Fernclaw.Engine;

public enum GuiCommandKind
{
    Label,
    Box,
    Button,
    Texture,
}

/// <summary>One immediate-mode drawing call, kept for the backend. Rectangles are top-left origin, y down, pixels.</summary>
public readonly record struct GuiCommand(
    GuiCommandKind Kind,
    RectF Rect,
    string? Text,
    Texture2D? Texture,
    RenderTexture? RenderTexture,
    Color Color,
    int FontSize,
    TextAnchor Alignment,
    bool Hot);

/// <summary>
/// The immediate-mode GUI, for use inside <c>OnGui</c>: each call draws this frame only (the
/// calls are recorded and drawn by the backend over every canvas). Rectangles are in screen
/// pixels with the origin at the top-left and y down. <see cref="Button"/> returns true in the
/// frame a press and release of the left button both land inside its rectangle.
/// </summary>
public static class Gui
{
    // The GUI pass is drawn inside OnGui while its world steps, so the running world is the one
    // that draws; the state itself (tint, size, the queued commands) is that world's.
    static GuiState? State => World.Current?.Ui.Gui;

    /// <summary>Tint of everything drawn after it in this GUI pass (reset to white each frame).</summary>
    public static Color Color
    {
        get => State?.Color ?? Color.White;
        set { if (State is { } s) s.Color = value; }
    }

    /// <summary>Letter height in pixels for labels, boxes and buttons drawn after it (reset to 14 each frame).</summary>
    public static int FontSize
    {
        get => State?.FontSize ?? GuiState.DefaultFontSize;
        set { if (State is { } s) s.FontSize = Math.Max(1, value); }
    }

    /// <summary>Alignment of label text drawn after it (reset to upper left each frame).</summary>
    public static TextAnchor LabelAlignment
    {
        get => State?.LabelAlignment ?? TextAnchor.UpperLeft;
        set { if (State is { } s) s.LabelAlignment = value; }
    }

    public static void Label(RectF rect, string text) => State?.Add(GuiCommandKind.Label, rect, text, null, null);

    /// <summary>
    /// A panel with its text centred at the top: dark and translucent while <see cref="Color"/>
    /// is white, else filled with <see cref="Color"/> (an overlay, a banner, a card).
    /// </summary>
    public static void Box(RectF rect, string text = "") => State?.Add(GuiCommandKind.Box, rect, text, null, null);

    public static bool Button(RectF rect, string text) => State?.Button(rect, text) ?? false;

    public static void DrawTexture(RectF rect, Texture2D texture) => State?.Add(GuiCommandKind.Texture, rect, null, texture, null);

    public static void DrawTexture(RectF rect, RenderTexture texture) => State?.Add(GuiCommandKind.Texture, rect, null, null, texture);
}

/// <summary>The GUI pass's state for one world: the recorded commands and the clicks they answer.</summary>
internal sealed class GuiState
{
    internal const int DefaultFontSize = 14;

    readonly World world;
    readonly List<GuiCommand> commands = new(64);
    readonly List<RectF> buttonRects = new(16), lastButtonRects = new(16);
    bool recording;
    Vector2 pressAt; // top-left origin
    bool pressValid;

    internal GuiState(World world) => this.world = world;

    internal Color Color = Color.White;
    internal int FontSize = DefaultFontSize;
    internal TextAnchor LabelAlignment = TextAnchor.UpperLeft;

    internal IReadOnlyList<GuiCommand> Commands => commands;

    internal void Begin()
    {
        commands.Clear();
        lastButtonRects.Clear();
        lastButtonRects.AddRange(buttonRects);
        buttonRects.Clear();
        Color = Color.White;
        FontSize = DefaultFontSize;
        LabelAlignment = TextAnchor.UpperLeft;
        recording = true;

        var input = world.Input;
        if (!input.PointerCaptured && input.GetMouseButtonDown(MouseButton.Left))
        {
            pressAt = TopLeft(input.MousePosition);
            pressValid = true;
        }
    }

    internal void End()
    {
        recording = false;
        var input = world.Input;
        if (!input.GetMouseButton(MouseButton.Left)) pressValid = false;
    }

    Vector2 TopLeft(Vector2 screen) => new(screen.X, world.Screen.Height - screen.Y);

    /// <summary>The pointer is over a GUI button drawn last frame, so canvases underneath do not get it.</summary>
    internal bool BlocksPointer(Vector2 screen, int screenHeight)
    {
        if (lastButtonRects.Count == 0) return false;
        var p = new Vector2(screen.X, screenHeight - screen.Y);
        foreach (var r in lastButtonRects)
            if (r.Contains(p)) return true;
        return false;
    }

    internal void Add(GuiCommandKind kind, RectF rect, string? text, Texture2D? tex, RenderTexture? rtex, bool hot = false)
    {
        if (!recording) return; // drawing calls outside the GUI pass have nowhere to go
        var align = kind == GuiCommandKind.Label ? LabelAlignment : TextAnchor.MiddleCenter;
        commands.Add(new GuiCommand(kind, rect, text, tex, rtex, Color, FontSize, align, hot));
    }

    internal bool Button(RectF rect, string text)
    {
        if (!recording) return false;
        var input = world.Input;
        var p = TopLeft(input.MousePosition);
        bool captured = input.PointerCaptured;
        bool hot = !captured && rect.Contains(p);
        Add(GuiCommandKind.Button, rect, text, null, null, hot);
        buttonRects.Add(rect);
        if (captured || !pressValid || !input.GetMouseButtonUp(MouseButton.Left)) return false;
        return rect.Contains(pressAt) && rect.Contains(p);
    }
}
