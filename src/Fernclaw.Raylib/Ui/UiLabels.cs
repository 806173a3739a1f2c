using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Raylib.Rendering;
using Raylib_cs;
using static Fernclaw.Raylib.UiPainter;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Fernclaw.Raylib;

/// <summary>
/// The overlay's labels: each label's layout, kept and rebuilt only when the label or its
/// rectangle changes, and the label cache that holds finished pictures of labels that keep still.
/// </summary>
internal sealed class UiLabels(UiFonts fonts, UiPainter painter) : IDisposable
{
    readonly LabelCache labels = new();
    int lastCacheReset = int.MinValue / 2;

    /// <summary>The cache's texture (premultiplied colour), or 0 before it exists.</summary>
    public uint CacheTexture => labels.Ready ? labels.TextureId : 0;

    /// <summary>
    /// Draws the labels that are not in the label cache yet (or changed) into it, before
    /// anything of the overlay reaches the screen. A label whose look keeps changing (a clock,
    /// a fading or pulsing caption) is drawn straight instead, so the cache is not redrawn
    /// every painter.FrameNumber; so are labels of one or two letters without effects.
    /// </summary>
    internal void CacheLabels(IReadOnlyList<UiDrawItem> items, int screenH)
    {
        bool drawing = false;
        for (int pass = 0; pass < 2; pass++)
        {
            bool restart = false;
            for (int i = 0; i < items.Count && !restart; i++)
            {
                var it = items[i];
                if (!it.Visible || it.Graphic is not Text t) continue;
                var layout = Layout(t, in it);
                if (layout is null || layout.Texture == 0) continue; // no ink, or letters from several pages
                if (it.Outline is null && it.Shadow is null && layout.InkGlyphs < 3) continue; // one quad a letter is as cheap
                var look = Look(in it, layout);
                if (layout.Look == default)
                {
                    // A label's first frame shows it straight and it goes into the cache from
                    // its second on: a new screen's first frame does not also fill the cache, so
                    // the window's first picture (the loading screen) goes up before the cache's
                    // texture is even made.
                    layout.Look = look;
                    layout.LookChanged = painter.FrameNumber;
                    continue;
                }
                if (look != layout.Look)
                {
                    if (painter.FrameNumber - layout.LookChanged < 30) layout.VolatileUntil = painter.FrameNumber + 60;
                    layout.Look = look;
                    layout.LookChanged = painter.FrameNumber;
                    layout.CacheGeneration = 0;
                }
                if (painter.FrameNumber < layout.VolatileUntil)
                {
                    layout.CacheGeneration = 0;
                    continue;
                }
                if (layout.CacheGeneration == labels.Generation) continue;
                var (ex, ey) = EffectReach(in it);
                int left = (int)MathF.Floor(layout.InkX0 - ex), top = (int)MathF.Floor(layout.InkY0 - ey);
                int w = (int)MathF.Ceiling(layout.InkX1 + ex) - left, h = (int)MathF.Ceiling(layout.InkY1 + ey) - top;
                labels.EnsureTarget();
                if (!labels.TryPlace(w, h, out int px, out int py))
                {
                    // Full: cleared for the labels of this screen, though not again within two
                    // seconds, so a screen of more labels than fit does not redraw them all every
                    // painter.FrameNumber (those left out are drawn straight).
                    if (pass > 0 || painter.FrameNumber - lastCacheReset < 120) continue;
                    lastCacheReset = painter.FrameNumber;
                    if (drawing)
                    {
                        labels.End();
                        painter.NoteFlush();
                        drawing = false;
                    }
                    labels.Reset();
                    restart = true; // the labels placed before this one go again too
                    continue;
                }
                if (!drawing)
                {
                    labels.Begin();
                    painter.NoteFlush();
                    drawing = true;
                }
                DrawLabel(layout, t.Runs, new Vector2(px - left, py - top), in it);
                layout.CacheGeneration = labels.Generation;
                layout.CacheX = px;
                layout.CacheY = py;
                layout.CacheW = w;
                layout.CacheH = h;
                layout.CacheLeft = left;
                layout.CacheTop = top;
                labels.Renders++;
                painter.Stats.LabelsCached++;
            }
            if (!restart) break;
        }
        if (drawing)
        {
            labels.End();
            painter.NoteFlush();
        }
    }

    static LabelLook Look(in UiDrawItem it, TextLayout layout)
    {
        RColor oc = default, sc = default;
        Vector2 od = default, sd = default;
        if (it.Outline is { } ol)
        {
            oc = EffectColor(ol.EffectColor, ol.UseGraphicAlpha, in it);
            od = new Vector2(ol.EffectDistance.X * it.Scale.X, ol.EffectDistance.Y * it.Scale.Y);
        }
        if (it.Shadow is { } sh)
        {
            sc = EffectColor(sh.EffectColor, sh.UseGraphicAlpha, in it);
            sd = new Vector2(sh.EffectDistance.X * it.Scale.X, sh.EffectDistance.Y * it.Scale.Y);
        }
        return new LabelLook(layout.Builds, Pack(ToRaylib(it.Color)), Pack(oc), od, Pack(sc), sd, it.Outline is not null, it.Shadow is not null);
    }

    static uint Pack(RColor c) => c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;

    /// <summary>The label's layout, rebuilt when the label or its rectangle changed; null when nothing shows.</summary>
    internal TextLayout? Layout(Text t, in UiDrawItem it)
    {
        float pixelSize = MathF.Abs(t.FontSize * it.Scale.Y);
        if (pixelSize < 1 || t.Value.Length == 0) return null;
        var r = it.ScreenRect;
        var runs = t.Runs;
        var layout = t.BackendCache as TextLayout;
        if (layout is null)
        {
            layout = new TextLayout();
            t.BackendCache = layout;
        }
        bool wrap = t.HorizontalOverflow == HorizontalWrapMode.Wrap;
        bool truncate = t.VerticalOverflow == VerticalWrapMode.Truncate;
        if (!layout.Matches(t.Version, t.Value, pixelSize, r.Width, r.Height, t.Alignment, wrap, truncate, t.LineSpacing, runs.Count))
            layout.Build(fonts, t.Value, runs, t.Version, pixelSize, r.Width, r.Height, t.Alignment, wrap, truncate, t.LineSpacing);
        return layout;
    }

    // Whole pixels keep letters sharp.
    internal static Vector2 TextOrigin(in UiDrawItem it, int screenH) => new(MathF.Round(it.ScreenRect.X), MathF.Round(screenH - it.ScreenRect.YMax));

    internal void DrawText(Text t, in UiDrawItem it, int screenH)
    {
        var layout = Layout(t, in it);
        if (layout is null) return;
        var origin = TextOrigin(in it, screenH);
        if (IsCached(layout))
        {
            painter.Note(labels.TextureId, Quads);
            Gpu.DrawTexturePro(labels.Texture, LabelCache.Source(layout.CacheX, layout.CacheY, layout.CacheW, layout.CacheH),
                new Rectangle(origin.X + layout.CacheLeft, origin.Y + layout.CacheTop, layout.CacheW, layout.CacheH), Vector2.Zero, 0, RColor.White);
            return;
        }
        DrawLabel(layout, t.Runs, origin, in it);
    }

    internal bool IsCached(TextLayout layout) => layout.CacheGeneration == labels.Generation && labels.Ready;

    /// <summary>A label's letters with its shadow and outline copies first.</summary>
    void DrawLabel(TextLayout layout, IReadOnlyList<TextRun> runs, Vector2 origin, in UiDrawItem it)
    {
        if (it.Shadow is { } sh)
        {
            var d = new Vector2(sh.EffectDistance.X * it.Scale.X, -sh.EffectDistance.Y * it.Scale.Y);
            painter.DrawGlyphs(layout, runs, origin + d, EffectColor(sh.EffectColor, sh.UseGraphicAlpha, in it), true);
        }
        if (it.Outline is { } ol)
        {
            var c = EffectColor(ol.EffectColor, ol.UseGraphicAlpha, in it);
            float dx = ol.EffectDistance.X * it.Scale.X, dy = ol.EffectDistance.Y * it.Scale.Y;
            painter.DrawGlyphs(layout, runs, origin + new Vector2(dx, dy), c, true);
            painter.DrawGlyphs(layout, runs, origin + new Vector2(-dx, dy), c, true);
            painter.DrawGlyphs(layout, runs, origin + new Vector2(dx, -dy), c, true);
            painter.DrawGlyphs(layout, runs, origin + new Vector2(-dx, -dy), c, true);
        }
        painter.DrawGlyphs(layout, runs, origin, ToRaylib(it.Color), false, it.Color.A);
    }

    public void Dispose() => labels.Dispose();
}
