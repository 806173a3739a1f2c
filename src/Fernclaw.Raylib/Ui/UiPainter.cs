using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Raylib.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EColor = Fernclaw.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Fernclaw.Raylib;

/// <summary>
/// The overlay's drawing primitives and their tally: plain rectangles and frames and laid-out
/// letters, each counted as raylib's batch will send it (<see cref="Stats"/>).
/// </summary>
internal sealed unsafe class UiPainter(UiFonts fonts)
{
    internal const int Quads = 7; // raylib's RL_QUADS

    /// <summary>What this frame has sent so far.</summary>
    public UiDrawStats Stats;

    /// <summary>Counts the overlay's frames (for the caches' ages).</summary>
    public int FrameNumber { get; private set; }

    uint lastTexture;
    int lastMode;

    /// <summary>Starts a frame: a fresh tally.</summary>
    public void BeginFrame()
    {
        FrameNumber++;
        Stats = default;
        lastTexture = 0;
    }

    /// <summary>
    /// Counts a quad or triangle of <paramref name="texture"/>: raylib's batch starts a new GPU
    /// draw whenever the texture or the primitive kind changes, and each costs software OpenGL
    /// about 20 µs however few pixels it covers.
    /// </summary>
    internal void Note(uint texture, int mode, int primitives = 1)
    {
        Stats.Primitives += primitives;
        if (texture == lastTexture && mode == lastMode) return;
        if (lastTexture != 0) Stats.TextureSwitches++;
        Stats.DrawCalls++;
        lastTexture = texture;
        lastMode = mode;
    }

    internal void NoteFlush()
    {
        Stats.Flushes++;
        lastTexture = 0;
    }

    /// <summary>A plain rectangle, from the white square of the letters' page so it joins their batch.</summary>
    internal void Solid(Rectangle dst, RColor color)
    {
        if (color.A == 0 || dst.Width <= 0 || dst.Height <= 0) return;
        var page = fonts.Pages.First;
        Note(page.Id, Quads);
        Gpu.DrawTexturePro(page, GlyphPages.WhiteSource, dst, Vector2.Zero, 0, color);
    }

    /// <summary>A one-pixel frame just inside <paramref name="r"/> (as raylib's rectangle lines draw it).</summary>
    internal void Frame(Rectangle r, RColor color)
    {
        Solid(new Rectangle(r.X, r.Y, r.Width, 1), color);
        Solid(new Rectangle(r.X, r.Y + r.Height - 1, r.Width, 1), color);
        Solid(new Rectangle(r.X, r.Y + 1, 1, r.Height - 2), color);
        Solid(new Rectangle(r.X + r.Width - 1, r.Y + 1, 1, r.Height - 2), color);
    }

    /// <summary>Draws a laid-out text; rich-text colours replace the label's colour but keep its opacity.</summary>
    internal void DrawGlyphs(TextLayout layout, IReadOnlyList<TextRun> runs, Vector2 origin, RColor color, bool flat, float alpha = 1f)
    {
        var glyphs = layout.Glyphs;
        int lastRun = -1;
        var runColor = color;
        bool fauxBold = false;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.Run != lastRun)
            {
                lastRun = g.Run;
                var run = (uint)g.Run < (uint)runs.Count ? runs[g.Run] : default;
                runColor = !flat && run.HasColor ? ToRaylib(run.Color.WithAlpha(run.Color.A * alpha)) : color;
                fauxBold = run.Bold && fonts.UsingFallback;
            }
            DrawGlyph(in g, origin, runColor);
            if (fauxBold) DrawGlyph(in g, origin + new Vector2(1, 0), runColor);
        }
    }

    void DrawGlyph(in PlacedGlyph g, Vector2 origin, RColor color)
    {
        if (!g.Ink) return;
        var f = g.Font.Font;
        var rec = f.Recs[g.Glyph];
        var info = f.Glyphs[g.Glyph];
        float pad = f.GlyphPadding;
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var dst = new Rectangle(
            origin.X + g.X + (info.OffsetX - pad) * g.Scale,
            origin.Y + g.Y + (info.OffsetY - pad) * g.Scale,
            (rec.Width + 2 * pad) * g.Scale,
            (rec.Height + 2 * pad) * g.Scale);
        var tex = g.Font.PageOf(g.Glyph);
        Note(tex.Id, Quads);
        Gpu.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, color);
    }

    internal static RColor EffectColor(EColor effect, bool useGraphicAlpha, in UiDrawItem it)
    {
        float a = effect.A * it.Alpha * (useGraphicAlpha ? it.Graphic.Color.A : 1f);
        return ToRaylib(effect.WithAlpha(a));
    }

    /// <summary>How far effects reach past the graphic's own pixels, plus one for filtering at the edges.</summary>
    internal static (float X, float Y) EffectReach(in UiDrawItem it)
    {
        float ex = 1, ey = 1;
        if (it.Outline is { } ol)
        {
            ex += MathF.Abs(ol.EffectDistance.X * it.Scale.X);
            ey += MathF.Abs(ol.EffectDistance.Y * it.Scale.Y);
        }
        if (it.Shadow is { } sh)
        {
            ex += MathF.Abs(sh.EffectDistance.X * it.Scale.X);
            ey += MathF.Abs(sh.EffectDistance.Y * it.Scale.Y);
        }
        return (ex, ey);
    }

    // GL blend factors for the separate alpha channel.
    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>
    /// Blending for drawing into a picture kept for later (the label cache, the overlay's
    /// picture): colour blended as usual, alpha added up, which leaves premultiplied pixels.
    /// </summary>
    internal static void PremultipliedPictureBlend()
    {
        Gpu.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Gpu.BeginBlendMode(BlendMode.CustomSeparate);
    }

    internal static RColor ToRaylib(EColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
