/*
 * Draws the GUI commands of a frame in list order, so a later command lands over an earlier one.
 * Panels and frames go through the painter, pictures straight to the GPU after a note to the
 * painter, and text through one label path. That path looks up a finished layout by text and shape
 * and builds one only on a miss. After the commands, a periodic sweep moves layouts that have gone
 * unused to a spare stack, from which the next miss takes its entry.
 */
using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Raylib.Rendering;
using Raylib_cs;
using static Fernclaw.Raylib.UiPainter;
using RL = Raylib_cs.Raylib;
using EColor = Fernclaw.Engine.Color;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace Fernclaw.Raylib;

/// <summary>
/// The immediate-mode GUI's commands of the frame (rectangles already top-left, y down): labels,
/// boxes, buttons and textures, with the labels' layouts kept while their text stays the same.
/// </summary>
internal sealed class UiGuiDrawer(UiFonts fonts, UiPainter painter)
{
    readonly Dictionary<GuiTextKey, GuiText> guiTexts = new();
    readonly List<GuiTextKey> staleGuiTexts = new();
    readonly Stack<GuiText> spareGuiTexts = new();

    /// <summary>
    /// Position and colour are left out because a layout is relative to its block's corner: a label
    /// that moves or changes colour keeps its layout, while a resized one gets another.
    /// </summary>
    readonly record struct GuiTextKey(string Text, int Size, float Width, float Height, TextAnchor Alignment);

    sealed class GuiText
    {
        public readonly TextLayout Layout = new();
        public readonly List<TextRun> Runs = new();
        public int LastUsed;
    }

    internal void DrawGui(IReadOnlyList<GuiCommand> commands)
    {
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            var r = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height);
            switch (c.Kind)
            {
                case GuiCommandKind.Label:
                    GuiLabel(c.Text, r, c.FontSize, c.Alignment, ToRaylib(c.Color));
                    break;
                case GuiCommandKind.Box:
                {
                    // A box is a dark translucent panel, or a panel of the GUI colour when one is set.
                    bool plain = c.Color == EColor.White;
                    var face = plain ? new EColor(0.08f, 0.09f, 0.1f, 0.78f) : c.Color;
                    painter.Solid(r, ToRaylib(face));
                    if (plain) painter.Frame(r, ToRaylib(new EColor(1, 1, 1, 0.25f)));
                    // Perceived brightness picks the ink: the plain panel gives about 0.09, so
                    // white text at alpha 0.9; a yellow one (1, 1, 0) gives 0.89, so dark text
                    // with the panel's own alpha.
                    float light = 0.3f * face.R + 0.59f * face.G + 0.11f * face.B;
                    var ink = light > 0.6f ? new EColor(0.1f, 0.1f, 0.1f, face.A) : new EColor(1, 1, 1, MathF.Max(face.A, 0.9f));
                    GuiLabel(c.Text, new Rectangle(r.X, r.Y + 4, r.Width, r.Height - 4), c.FontSize, TextAnchor.UpperCenter, ToRaylib(ink));
                    break;
                }
                case GuiCommandKind.Button:
                    float shade = c.Hot ? 0.36f : 0.24f;
                    painter.Solid(r, ToRaylib(new EColor(shade, shade, shade + 0.02f, 0.9f) * c.Color));
                    painter.Frame(r, ToRaylib(new EColor(1, 1, 1, c.Hot ? 0.6f : 0.3f) * c.Color));
                    GuiLabel(c.Text, r, c.FontSize, TextAnchor.MiddleCenter, ToRaylib(c.Color));
                    break;
                case GuiCommandKind.Texture:
                    RTexture tex;
                    // A render texture wins over a texture; with neither, the command draws
                    // nothing and the loop goes on.
                    if (c.RenderTexture is not null) tex = GpuResources.GetRenderTexture(c.RenderTexture);
                    else if (c.Texture is not null) tex = GpuResources.GetTexture(c.Texture);
                    else break;
                    painter.Note(tex.Id, Quads);
                    // The negative source height flips the picture vertically.
                    Gpu.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), r, Vector2.Zero, 0, ToRaylib(c.Color));
                    break;
            }
        }
        if ((painter.FrameNumber & 127) == 0) EvictGuiTexts();
    }

    void GuiLabel(string? text, Rectangle r, int size, TextAnchor alignment, RColor color)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return;
        var key = new GuiTextKey(text, size, r.Width, r.Height, alignment);
        if (!guiTexts.TryGetValue(key, out var entry))
        {
            entry = spareGuiTexts.Count > 0 ? spareGuiTexts.Pop() : new GuiText();
            RichText.Parse(text, false, entry.Runs);
            // Runs must be parsed before this, as the layout walks them. Text wraps at the width
            // but is not truncated, so it may run past the bottom.
            entry.Layout.Build(fonts, text, entry.Runs, 0, size, r.Width, r.Height, alignment, true, false, 1f);
            guiTexts[key] = entry;
        }
        entry.LastUsed = painter.FrameNumber;
        painter.DrawGlyphs(entry.Layout, entry.Runs, new Vector2(r.X, r.Y), color, false, color.A / 255f);
    }

    void EvictGuiTexts()
    {
        staleGuiTexts.Clear();
        // With sweeps at multiples of 128, a text last used in frame 130 goes at 256 (126 frames
        // old), one from frame 140 only at 384.
        foreach (var (k, v) in guiTexts)
            if (painter.FrameNumber - v.LastUsed > 120) staleGuiTexts.Add(k);
        foreach (var k in staleGuiTexts)
            if (guiTexts.Remove(k, out var old)) spareGuiTexts.Push(old); // a label whose text changes every painter.FrameNumber reuses these
    }
}
