using System.Numerics;
using System.Runtime.InteropServices;
using Fernclaw.Engine;
using Fernclaw.Raylib.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EColor = Fernclaw.Engine.Color;
using EImage = Fernclaw.Engine.Image;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace Fernclaw.Raylib;

/// <summary>
/// Draws the world's UI over the cameras' pictures: every active canvas (lowest sort order
/// first, each in hierarchy order), then the immediate-mode GUI commands of this frame. Call
/// <see cref="Draw"/> once per frame inside the frame's drawing, after the 3D pass. Text
/// layouts are kept per label and rebuilt only when the label or its rectangle changes, so a
/// still screen draws without managed allocations. Engine rectangles have a bottom-left
/// origin; raylib's screen has a top-left one, so y is flipped here.
/// </summary>
public sealed unsafe class RaylibUiRenderer : IDisposable
{
    readonly UiFonts fonts;
    readonly LabelCache labels = new();
    readonly SpriteAtlas sprites = new();
    int lastCacheReset = int.MinValue / 2;
    readonly Dictionary<GuiTextKey, GuiText> guiTexts = new();
    readonly List<GuiTextKey> staleGuiTexts = new();
    readonly Stack<GuiText> spareGuiTexts = new();
    readonly Vector2[] fan = new Vector2[8];
    int frame;

    readonly record struct GuiTextKey(string Text, int Size, float Width, float Height, TextAnchor Alignment);

    sealed class GuiText
    {
        public readonly TextLayout Layout = new();
        public readonly List<TextRun> Runs = new();
        public int LastUsed;
    }

    readonly RenderBatch* batch;
    const int BatchBuffers = 16;

    readonly Shader plainShader;
    readonly bool plainShaderOk;

    const string PlainFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>Loads the fonts; the window must be open.</summary>
    public RaylibUiRenderer(EngineLog? log = null)
    {
        fonts = new UiFonts(log);
        batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(BatchBuffers, 4096);
        plainShader = RL.LoadShaderFromMemory(null, PlainFragment);
        plainShaderOk = RL.IsShaderValid(plainShader) && plainShader.Id != Rlgl.GetShaderIdDefault();
        if (!plainShaderOk) log?.Warning("the UI's plain-colour program did not compile; plain panels are drawn from the letters' texture");
    }

    /// <summary>True when the DejaVu fonts were missing and the built-in font is drawn instead.</summary>
    public bool UsingFallbackFont => fonts.UsingFallback;

    /// <summary>What the last <see cref="Draw"/> sent to the GPU (for benchmarks and tests).</summary>
    public UiDrawStats Stats => stats;

    UiDrawStats stats;
    uint lastTexture;
    int lastMode;

    /// <summary>
    /// Counts a quad or triangle of <paramref name="texture"/>: raylib's batch starts a new GPU
    /// draw whenever the texture or the primitive kind changes, and each costs software OpenGL
    /// about 20 µs however few pixels it covers.
    /// </summary>
    void Note(uint texture, int mode, int primitives = 1)
    {
        stats.Primitives += primitives;
        if (texture == lastTexture && mode == lastMode) return;
        if (lastTexture != 0) stats.TextureSwitches++;
        stats.DrawCalls++;
        lastTexture = texture;
        lastMode = mode;
    }

    void NoteFlush()
    {
        stats.Flushes++;
        lastTexture = 0;
    }

    /// <summary>
    /// Times each <see cref="Draw"/> on its own (<see cref="UiDrawStats.Milliseconds"/>): the
    /// GPU finishes what came before, then the overlay is drawn and finished. That stalls the
    /// frame's pipelining, so only benchmarks turn it on.
    /// </summary>
    public bool TimeEachDraw { get; set; }

    public void Draw(World world)
    {
        long t0 = 0;
        if (TimeEachDraw)
        {
            Rlgl.DrawRenderBatchActive();
            GlFinish.Wait();
            t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        }
        // The overlay's own batch, with vertex buffers enough for its flushes: raylib's one
        // buffer is refilled at every flush, and refilling a buffer the GPU still has to read
        // makes software OpenGL finish the whole frame drawn so far, there and then.
        Rlgl.SetRenderBatchActive(batch);
        try
        {
            DrawOverlay(world);
        }
        finally
        {
            Rlgl.SetRenderBatchActive(null);
        }
        if (TimeEachDraw)
        {
            Rlgl.DrawRenderBatchActive();
            GlFinish.Wait();
            stats.Milliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
    }

    // One graphic to draw this frame: the texture it draws from and the screen pixels it may
    // touch (top-left origin), for putting graphics of one texture next to each other.
    struct Op
    {
        public int Item;
        public uint Texture; // 0: mixed or unknown, never batched with others
        public float X0, Y0, X1, Y1;
        public int Batch;
    }

    Op[] ops = new Op[64];
    readonly List<uint> batchTextures = new();

    void DrawOverlay(World world)
    {
        frame++;
        stats = default;
        lastTexture = 0;
        int screenH = RL.GetScreenHeight();
        var items = world.Ui.CollectDrawList();
        CacheLabels(items, screenH);
        bool scissor = false;
        RectF clip = default;
        int i = 0;
        while (i < items.Count)
        {
            // A run of graphics under the same clip (or none): one scissor state for all of it.
            var first = items[i];
            int end = i + 1;
            while (end < items.Count && items[end].Clipped == first.Clipped && (!first.Clipped || items[end].Clip == first.Clip)) end++;
            int n = Prepare(items, i, end, screenH);
            if (n > 0)
            {
                if (first.Clipped)
                {
                    if (!scissor || clip != first.Clip)
                    {
                        if (scissor) RL.EndScissorMode();
                        NoteFlush();
                        clip = first.Clip;
                        RL.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(screenH - clip.YMax), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
                        scissor = true;
                    }
                }
                else if (scissor)
                {
                    RL.EndScissorMode();
                    NoteFlush();
                    scissor = false;
                }
                int batches = Order(n);
                for (int b = 0; b < batches; b++)
                {
                    // The cache holds premultiplied colour; plain panels need no texture, opaque ones no blending.
                    uint key = batchTextures[b];
                    bool premultiplied = labels.Ready && key == labels.TextureId;
                    if (premultiplied)
                    {
                        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
                        NoteFlush();
                    }
                    else if (key is PlainBlended or PlainOpaque)
                    {
                        RL.BeginShaderMode(plainShader);
                        if (key == PlainOpaque) Rlgl.DisableColorBlend();
                        NoteFlush();
                    }
                    for (int k = 0; k < n; k++)
                    {
                        if (ops[k].Batch != b) continue;
                        var it = items[ops[k].Item];
                        switch (it.Graphic)
                        {
                            case Text t: DrawText(t, in it, screenH); break;
                            case EImage img: DrawImage(img, in it, screenH); break;
                            case RawImage raw: DrawRaw(raw, in it, screenH); break;
                        }
                    }
                    if (premultiplied)
                    {
                        RL.EndBlendMode();
                        NoteFlush();
                    }
                    else if (key is PlainBlended or PlainOpaque)
                    {
                        Rlgl.DrawRenderBatchActive();
                        if (key == PlainOpaque) Rlgl.EnableColorBlend();
                        RL.EndShaderMode();
                        NoteFlush();
                    }
                }
            }
            i = end;
        }
        if (scissor)
        {
            RL.EndScissorMode();
            NoteFlush();
        }
        DrawGui(world.Ui.GuiCommands);
    }

    /// <summary>Fills <see cref="ops"/> with the visible graphics of items [start, end); returns how many.</summary>
    int Prepare(IReadOnlyList<UiDrawItem> items, int start, int end, int screenH)
    {
        int n = 0;
        for (int i = start; i < end; i++)
        {
            var it = items[i];
            if (!it.Visible || Unseen(in it)) continue;
            stats.Items++;
            var op = new Op { Item = i };
            var r = it.ScreenRect;
            float x0 = r.X, y0 = screenH - r.YMax, x1 = r.XMax, y1 = screenH - r.Y;
            switch (it.Graphic)
            {
                case Text t:
                {
                    var layout = Layout(t, in it);
                    if (layout is null) continue;
                    var o = TextOrigin(in it, screenH);
                    if (IsCached(layout))
                    {
                        op.Texture = labels.TextureId;
                        op.X0 = o.X + layout.CacheLeft;
                        op.Y0 = o.Y + layout.CacheTop;
                        op.X1 = op.X0 + layout.CacheW;
                        op.Y1 = op.Y0 + layout.CacheH;
                        if (n == ops.Length) Array.Resize(ref ops, n * 2);
                        ops[n++] = op;
                        continue;
                    }
                    op.Texture = layout.Texture;
                    x0 = o.X + layout.InkX0;
                    y0 = o.Y + layout.InkY0;
                    x1 = o.X + layout.InkX1;
                    y1 = o.Y + layout.InkY1;
                    break;
                }
                case EImage img:
                    op.Texture = img.Sprite is not { } sprite ? PlainKey(in it)
                        : sprites.TryGet(sprite.Texture, frame, out _, out _) ? sprites.TextureId
                        : GpuResources.GetTexture(sprite.Texture).Id;
                    break;
                case RawImage raw:
                    op.Texture = raw.RenderTexture is not null ? GpuResources.GetRenderTexture(raw.RenderTexture).Id
                        : raw.Texture is not null ? GpuResources.GetTexture(raw.Texture).Id
                        : PlainKey(in it);
                    break;
                default:
                    continue;
            }
            var (ex, ey) = EffectReach(in it);
            op.X0 = x0 - ex;
            op.Y0 = y0 - ey;
            op.X1 = x1 + ex;
            op.Y1 = y1 + ey;
            if (n == ops.Length) Array.Resize(ref ops, n * 2);
            ops[n++] = op;
        }
        return n;
    }

    // Batch keys of plain rectangles (never a texture id): drawn by a program that reads no
    // texture, the opaque ones also without blending. Software OpenGL fills such pixels about a
    // third (blended) to nearly half (opaque) faster, and the menus' panels and buttons are most
    // of the overlay's pixels.
    const uint PlainBlended = 0xFFFF_FFF0, PlainOpaque = 0xFFFF_FFF1;

    uint PlainKey(in UiDrawItem it)
    {
        if (!plainShaderOk) return fonts.Pages.First.Id;
        bool opaque = it.Outline is null && it.Shadow is null && ToRaylib(it.Color).A == 255;
        return opaque ? PlainOpaque : PlainBlended;
    }

    /// <summary>
    /// Nothing of it shows: it and its effects are fully transparent (a pain flash at rest
    /// covering the screen would otherwise keep everything above it from joining the batches below).
    /// </summary>
    static bool Unseen(in UiDrawItem it) =>
        ToRaylib(it.Color).A == 0
        && (it.Outline is not { } ol || EffectColor(ol.EffectColor, ol.UseGraphicAlpha, in it).A == 0)
        && (it.Shadow is not { } sh || EffectColor(sh.EffectColor, sh.UseGraphicAlpha, in it).A == 0);

    /// <summary>How far effects reach past the graphic's own pixels, plus one for filtering at the edges.</summary>
    static (float X, float Y) EffectReach(in UiDrawItem it)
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

    /// <summary>
    /// Draws the labels that are not in the label cache yet (or changed) into it, before
    /// anything of the overlay reaches the screen. A label whose look keeps changing (a clock,
    /// a fading or pulsing caption) is drawn straight instead, so the cache is not redrawn
    /// every frame; so are labels of one or two letters without effects.
    /// </summary>
    void CacheLabels(IReadOnlyList<UiDrawItem> items, int screenH)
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
                if (look != layout.Look)
                {
                    if (frame - layout.LookChanged < 30) layout.VolatileUntil = frame + 60;
                    layout.Look = look;
                    layout.LookChanged = frame;
                    layout.CacheGeneration = 0;
                }
                if (frame < layout.VolatileUntil)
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
                    // frame (those left out are drawn straight).
                    if (pass > 0 || frame - lastCacheReset < 120) continue;
                    lastCacheReset = frame;
                    if (drawing)
                    {
                        labels.End();
                        NoteFlush();
                        drawing = false;
                    }
                    labels.Reset();
                    restart = true; // the labels placed before this one go again too
                    continue;
                }
                if (!drawing)
                {
                    labels.Begin();
                    NoteFlush();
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
                stats.LabelsCached++;
            }
            if (!restart) break;
        }
        if (drawing)
        {
            labels.End();
            NoteFlush();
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

    /// <summary>
    /// Puts each graphic into a batch of its texture: the earliest batch of that texture that
    /// comes no sooner than the latest batch holding a graphic it overlaps (a new batch at the
    /// end when there is none). Batches are drawn in order and each keeps the hierarchy order
    /// within it, so every graphic still lands over everything below it that it touches, while
    /// graphics apart from each other share GPU draws. Returns the number of batches.
    /// </summary>
    int Order(int n)
    {
        batchTextures.Clear();
        for (int i = 0; i < n; i++)
        {
            ref var op = ref ops[i];
            int after = 0;
            for (int j = 0; j < i; j++)
            {
                ref var o = ref ops[j];
                if (o.Batch >= after && o.X0 < op.X1 && op.X0 < o.X1 && o.Y0 < op.Y1 && op.Y0 < o.Y1) after = o.Batch;
            }
            int b = -1;
            if (op.Texture != 0)
                for (int k = after; k < batchTextures.Count; k++)
                    if (batchTextures[k] == op.Texture)
                    {
                        b = k;
                        break;
                    }
            if (b < 0)
            {
                b = batchTextures.Count;
                batchTextures.Add(op.Texture);
            }
            op.Batch = b;
        }
        return batchTextures.Count;
    }

    // Labels

    /// <summary>The label's layout, rebuilt when the label or its rectangle changed; null when nothing shows.</summary>
    TextLayout? Layout(Text t, in UiDrawItem it)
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
    static Vector2 TextOrigin(in UiDrawItem it, int screenH) => new(MathF.Round(it.ScreenRect.X), MathF.Round(screenH - it.ScreenRect.YMax));

    void DrawText(Text t, in UiDrawItem it, int screenH)
    {
        var layout = Layout(t, in it);
        if (layout is null) return;
        var origin = TextOrigin(in it, screenH);
        if (IsCached(layout))
        {
            Note(labels.TextureId, Quads);
            RL.DrawTexturePro(labels.Texture, LabelCache.Source(layout.CacheX, layout.CacheY, layout.CacheW, layout.CacheH),
                new Rectangle(origin.X + layout.CacheLeft, origin.Y + layout.CacheTop, layout.CacheW, layout.CacheH), Vector2.Zero, 0, RColor.White);
            return;
        }
        DrawLabel(layout, t.Runs, origin, in it);
    }

    bool IsCached(TextLayout layout) => layout.CacheGeneration == labels.Generation && labels.Ready;

    /// <summary>A label's letters with its shadow and outline copies first.</summary>
    void DrawLabel(TextLayout layout, IReadOnlyList<TextRun> runs, Vector2 origin, in UiDrawItem it)
    {
        if (it.Shadow is { } sh)
        {
            var d = new Vector2(sh.EffectDistance.X * it.Scale.X, -sh.EffectDistance.Y * it.Scale.Y);
            DrawGlyphs(layout, runs, origin + d, EffectColor(sh.EffectColor, sh.UseGraphicAlpha, in it), true);
        }
        if (it.Outline is { } ol)
        {
            var c = EffectColor(ol.EffectColor, ol.UseGraphicAlpha, in it);
            float dx = ol.EffectDistance.X * it.Scale.X, dy = ol.EffectDistance.Y * it.Scale.Y;
            DrawGlyphs(layout, runs, origin + new Vector2(dx, dy), c, true);
            DrawGlyphs(layout, runs, origin + new Vector2(-dx, dy), c, true);
            DrawGlyphs(layout, runs, origin + new Vector2(dx, -dy), c, true);
            DrawGlyphs(layout, runs, origin + new Vector2(-dx, -dy), c, true);
        }
        DrawGlyphs(layout, runs, origin, ToRaylib(it.Color), false, it.Color.A);
    }

    static RColor EffectColor(EColor effect, bool useGraphicAlpha, in UiDrawItem it)
    {
        float a = effect.A * it.Alpha * (useGraphicAlpha ? it.Graphic.Color.A : 1f);
        return ToRaylib(effect.WithAlpha(a));
    }

    /// <summary>Draws a laid-out text; rich-text colours replace the label's colour but keep its opacity.</summary>
    void DrawGlyphs(TextLayout layout, IReadOnlyList<TextRun> runs, Vector2 origin, RColor color, bool flat, float alpha = 1f)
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
        RL.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, color);
    }

    // Images

    void DrawImage(EImage img, in UiDrawItem it, int screenH)
    {
        var dst = ToScreen(it.ScreenRect, screenH);
        var sprite = img.Sprite;
        RTexture tex = default;
        Rectangle src = default;
        if (sprite is not null)
        {
            var sr = sprite.Rect;
            if (sprites.TryGet(sprite.Texture, frame, out int ax, out int ay))
            {
                tex = sprites.Texture;
                src = new Rectangle(ax + sr.X, ay + sr.Y, sr.Width, sr.Height);
            }
            else
            {
                tex = GpuResources.GetTexture(sprite.Texture);
                src = new Rectangle(sr.X, sr.Y, sr.Width, sr.Height);
            }
            if (img.PreserveAspect) dst = FitAspect(dst, sr.Width, sr.Height);
        }
        if (it.Shadow is { } sh)
        {
            var d = new Vector2(sh.EffectDistance.X * it.Scale.X, -sh.EffectDistance.Y * it.Scale.Y);
            DrawPicture(img, Offset(dst, d), tex, src, EffectColor(sh.EffectColor, sh.UseGraphicAlpha, in it), sprite is not null);
        }
        if (it.Outline is { } ol)
        {
            var c = EffectColor(ol.EffectColor, ol.UseGraphicAlpha, in it);
            float dx = ol.EffectDistance.X * it.Scale.X, dy = ol.EffectDistance.Y * it.Scale.Y;
            if (sprite is null && (img.Type != ImageType.Filled || img.FillAmount >= 1))
            {
                var face = ToRaylib(it.Color);
                PlainOutline(dst, c, MathF.Abs(dx), MathF.Abs(dy), face.A == 255);
                DrawPicture(img, dst, tex, src, face, false);
                return;
            }
            DrawPicture(img, Offset(dst, new Vector2(dx, dy)), tex, src, c, sprite is not null);
            DrawPicture(img, Offset(dst, new Vector2(-dx, dy)), tex, src, c, sprite is not null);
            DrawPicture(img, Offset(dst, new Vector2(dx, -dy)), tex, src, c, sprite is not null);
            DrawPicture(img, Offset(dst, new Vector2(-dx, -dy)), tex, src, c, sprite is not null);
        }
        DrawPicture(img, dst, tex, src, ToRaylib(it.Color), sprite is not null);
    }

    /// <summary>
    /// The outline of a plain rectangle as the four shifted copies would draw it, without
    /// covering the rectangle four times: the copies cut the plane into at most 3×3 cells, and a
    /// cell under k copies of one colour of opacity a looks like one layer of opacity
    /// 1 − (1 − a)^k. Cells the rectangle itself hides (when <paramref name="opaqueFace"/>) are
    /// left out, so a big button costs a thin frame of pixels instead of four more faces.
    /// </summary>
    void PlainOutline(Rectangle r, RColor c, float ax, float ay, bool opaqueFace)
    {
        if (c.A == 0) return;
        Span<float> xs = [r.X - ax, r.X + ax, r.X + r.Width - ax, r.X + r.Width + ax];
        Span<float> ys = [r.Y - ay, r.Y + ay, r.Y + r.Height - ay, r.Y + r.Height + ay];
        xs.Sort();
        ys.Sort();
        float a = c.A / 255f;
        for (int j = 0; j < 3; j++)
        {
            float y0 = ys[j], y1 = ys[j + 1];
            if (y1 <= y0) continue;
            float my = (y0 + y1) / 2;
            int ny = (my >= r.Y - ay && my <= r.Y + r.Height - ay ? 1 : 0) + (my >= r.Y + ay && my <= r.Y + r.Height + ay ? 1 : 0);
            for (int i = 0; i < 3; i++)
            {
                float x0 = xs[i], x1 = xs[i + 1];
                if (x1 <= x0) continue;
                float mx = (x0 + x1) / 2;
                int nx = (mx >= r.X - ax && mx <= r.X + r.Width - ax ? 1 : 0) + (mx >= r.X + ax && mx <= r.X + r.Width + ax ? 1 : 0);
                int k = nx * ny;
                if (k == 0) continue;
                if (opaqueFace && x0 >= r.X && x1 <= r.X + r.Width && y0 >= r.Y && y1 <= r.Y + r.Height) continue;
                float ak = 1 - MathF.Pow(1 - a, k);
                Solid(new Rectangle(x0, y0, x1 - x0, y1 - y0), new RColor(c.R, c.G, c.B, ToByte(ak)));
            }
        }
    }

    /// <summary>
    /// Draws <paramref name="src"/> (texture pixels, origin bottom-left, as the engine keeps them)
    /// into <paramref name="dst"/> (screen, top-left origin), cut to the image's fill.
    /// </summary>
    void DrawPicture(EImage img, Rectangle dst, RTexture tex, Rectangle src, RColor color, bool textured)
    {
        if (color.A == 0) return;
        float a = img.Type == ImageType.Filled ? img.FillAmount : 1f;
        if (a <= 0) return;
        if (a < 1 && img.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(dst, tex, src, textured, color, a, img.FillOrigin, img.FillClockwise);
            return;
        }
        if (a < 1)
        {
            if (img.FillMethod == FillMethod.Horizontal)
            {
                bool fromRight = img.FillOrigin == 1;
                if (fromRight)
                {
                    dst.X += dst.Width * (1 - a);
                    src.X += src.Width * (1 - a);
                }
                dst.Width *= a;
                src.Width *= a;
            }
            else
            {
                bool fromTop = img.FillOrigin == 1;
                if (fromTop) src.Y += src.Height * (1 - a);
                else dst.Y += dst.Height * (1 - a);
                dst.Height *= a;
                src.Height *= a;
            }
        }
        if (!textured)
        {
            Solid(dst, color);
            return;
        }
        Note(tex.Id, Quads);
        // A negative source height turns the bottom-up engine picture the right way up.
        RL.DrawTexturePro(tex, new Rectangle(src.X, src.Y, src.Width, -src.Height), dst, Vector2.Zero, 0, color);
    }

    /// <summary>A pie of <paramref name="amount"/> of a full turn from the fill origin, cut from the rectangle.</summary>
    void DrawRadial(Rectangle dst, RTexture tex, Rectangle src, bool textured, RColor color, float amount, int origin, bool clockwise)
    {
        // Angles in degrees, y up, about the rectangle's centre.
        float start = origin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => -90f };
        float dir = clockwise ? -1f : 1f;
        float sweep = amount * 360f;
        float hw = dst.Width / 2, hh = dst.Height / 2;
        var centre = new Vector2(dst.X + hw, dst.Y + hh);

        Span<float> steps = stackalloc float[6];
        int n = 0;
        steps[n++] = 0;
        float cornerAngle = MathF.Atan2(hh, hw) * 180f / MathF.PI;
        Span<float> corners = [cornerAngle, 180 - cornerAngle, 180 + cornerAngle, 360 - cornerAngle];
        foreach (var c in corners)
        {
            float d = ((c - start) * dir % 360 + 360) % 360;
            if (d > 0 && d < sweep) steps[n++] = d;
        }
        steps[n++] = sweep;
        steps[1..(n - 1)].Sort();

        for (int i = 0; i < n; i++)
        {
            float ang = (start + dir * steps[i]) * MathF.PI / 180f;
            float cx = MathF.Cos(ang), cy = MathF.Sin(ang);
            float t = MathF.Min(MathF.Abs(cx) > 1e-6f ? hw / MathF.Abs(cx) : float.MaxValue, MathF.Abs(cy) > 1e-6f ? hh / MathF.Abs(cy) : float.MaxValue);
            fan[i] = new Vector2(centre.X + cx * t, centre.Y - cy * t);
        }

        if (!textured)
        {
            // Plain: drawn from the white square of the letters' page, so it joins their batch.
            tex = fonts.Pages.First;
            src = new Rectangle(GlyphPages.WhiteSource.X, GlyphPages.WhiteSource.Y + GlyphPages.WhiteSource.Height, GlyphPages.WhiteSource.Width, -GlyphPages.WhiteSource.Height);
        }
        // Each triangle goes as a quad with its last corner twice: quads like every other UI
        // picture, so the pie does not start a GPU draw of its own.
        Note(tex.Id, Quads, n - 1);
        Rlgl.CheckRenderBatchLimit(4 * n);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i + 1 < n; i++)
        {
            var a = centre;
            var b = fan[i];
            var c = fan[i + 1];
            // raylib's 2D triangles run counter-clockwise on screen (negative cross product with y down).
            if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) > 0) (b, c) = (c, b);
            Vertex(a, dst, tex, src);
            Vertex(b, dst, tex, src);
            Vertex(c, dst, tex, src);
            Vertex(c, dst, tex, src);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(Vector2 p, Rectangle dst, RTexture tex, Rectangle src)
    {
        if (tex.Width > 0 && tex.Height > 0)
        {
            float fx = dst.Width > 0 ? (p.X - dst.X) / dst.Width : 0;
            float fy = dst.Height > 0 ? (p.Y - dst.Y) / dst.Height : 0;
            Rlgl.TexCoord2f((src.X + fx * src.Width) / tex.Width, (src.Y + (1 - fy) * src.Height) / tex.Height);
        }
        else Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    void DrawRaw(RawImage raw, in UiDrawItem it, int screenH)
    {
        var dst = ToScreen(it.ScreenRect, screenH);
        var color = ToRaylib(it.Color);
        if (color.A == 0) return;
        RTexture tex;
        if (raw.RenderTexture is not null) tex = GpuResources.GetRenderTexture(raw.RenderTexture);
        else if (raw.Texture is not null) tex = GpuResources.GetTexture(raw.Texture);
        else
        {
            Solid(dst, color);
            return;
        }
        var uv = raw.UvRect;
        var src = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, -uv.Height * tex.Height);
        Note(tex.Id, Quads);
        RL.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, color);
    }

    // Immediate-mode GUI (its rectangles are already top-left, y down)

    void DrawGui(IReadOnlyList<GuiCommand> commands)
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
                    Solid(r, ToRaylib(face));
                    if (plain) Frame(r, ToRaylib(new EColor(1, 1, 1, 0.25f)));
                    float light = 0.3f * face.R + 0.59f * face.G + 0.11f * face.B;
                    var ink = light > 0.6f ? new EColor(0.1f, 0.1f, 0.1f, face.A) : new EColor(1, 1, 1, MathF.Max(face.A, 0.9f));
                    GuiLabel(c.Text, new Rectangle(r.X, r.Y + 4, r.Width, r.Height - 4), c.FontSize, TextAnchor.UpperCenter, ToRaylib(ink));
                    break;
                }
                case GuiCommandKind.Button:
                    float shade = c.Hot ? 0.36f : 0.24f;
                    Solid(r, ToRaylib(new EColor(shade, shade, shade + 0.02f, 0.9f) * c.Color));
                    Frame(r, ToRaylib(new EColor(1, 1, 1, c.Hot ? 0.6f : 0.3f) * c.Color));
                    GuiLabel(c.Text, r, c.FontSize, TextAnchor.MiddleCenter, ToRaylib(c.Color));
                    break;
                case GuiCommandKind.Texture:
                    RTexture tex;
                    if (c.RenderTexture is not null) tex = GpuResources.GetRenderTexture(c.RenderTexture);
                    else if (c.Texture is not null) tex = GpuResources.GetTexture(c.Texture);
                    else break;
                    Note(tex.Id, Quads);
                    RL.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), r, Vector2.Zero, 0, ToRaylib(c.Color));
                    break;
            }
        }
        if ((frame & 127) == 0) EvictGuiTexts();
    }

    void GuiLabel(string? text, Rectangle r, int size, TextAnchor alignment, RColor color)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return;
        var key = new GuiTextKey(text, size, r.Width, r.Height, alignment);
        if (!guiTexts.TryGetValue(key, out var entry))
        {
            entry = spareGuiTexts.Count > 0 ? spareGuiTexts.Pop() : new GuiText();
            RichText.Parse(text, false, entry.Runs);
            entry.Layout.Build(fonts, text, entry.Runs, 0, size, r.Width, r.Height, alignment, true, false, 1f);
            guiTexts[key] = entry;
        }
        entry.LastUsed = frame;
        DrawGlyphs(entry.Layout, entry.Runs, new Vector2(r.X, r.Y), color, false, color.A / 255f);
    }

    void EvictGuiTexts()
    {
        staleGuiTexts.Clear();
        foreach (var (k, v) in guiTexts)
            if (frame - v.LastUsed > 120) staleGuiTexts.Add(k);
        foreach (var k in staleGuiTexts)
            if (guiTexts.Remove(k, out var old)) spareGuiTexts.Push(old); // a label whose text changes every frame reuses these
    }

    // Helpers

    const int Quads = 7; // raylib's RL_QUADS

    /// <summary>A plain rectangle, from the white square of the letters' page so it joins their batch.</summary>
    void Solid(Rectangle dst, RColor color)
    {
        if (color.A == 0 || dst.Width <= 0 || dst.Height <= 0) return;
        var page = fonts.Pages.First;
        Note(page.Id, Quads);
        RL.DrawTexturePro(page, GlyphPages.WhiteSource, dst, Vector2.Zero, 0, color);
    }

    /// <summary>A one-pixel frame just inside <paramref name="r"/> (as raylib's rectangle lines draw it).</summary>
    void Frame(Rectangle r, RColor color)
    {
        Solid(new Rectangle(r.X, r.Y, r.Width, 1), color);
        Solid(new Rectangle(r.X, r.Y + r.Height - 1, r.Width, 1), color);
        Solid(new Rectangle(r.X, r.Y + 1, 1, r.Height - 2), color);
        Solid(new Rectangle(r.X + r.Width - 1, r.Y + 1, 1, r.Height - 2), color);
    }

    static Rectangle ToScreen(RectF r, int screenH) => new(r.X, screenH - r.YMax, r.Width, r.Height);

    static Rectangle Offset(Rectangle r, Vector2 d) => new(r.X + d.X, r.Y + d.Y, r.Width, r.Height);

    static Rectangle FitAspect(Rectangle r, float w, float h)
    {
        if (w <= 0 || h <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        float s = MathF.Min(r.Width / w, r.Height / h);
        float nw = w * s, nh = h * s;
        return new Rectangle(r.X + (r.Width - nw) / 2, r.Y + (r.Height - nh) / 2, nw, nh);
    }

    static RColor ToRaylib(EColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    bool disposed;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (plainShaderOk) RL.UnloadShader(plainShader);
        Rlgl.UnloadRenderBatch(*batch);
        NativeMemory.Free(batch);
        labels.Dispose();
        sprites.Dispose();
        fonts.Dispose();
    }
}

/// <summary>What one UI frame sent to the GPU.</summary>
public struct UiDrawStats
{
    /// <summary>Graphics drawn (canvas items; the GUI's commands are not counted).</summary>
    public int Items;

    /// <summary>Quads and triangles sent.</summary>
    public int Primitives;

    /// <summary>Separate GPU draws: a new one starts at every change of texture or primitive kind.</summary>
    public int DrawCalls;

    /// <summary>Changes of texture between one primitive and the next.</summary>
    public int TextureSwitches;

    /// <summary>Times the batch was sent early (a mask's clip rectangle began or ended).</summary>
    public int Flushes;

    /// <summary>Labels drawn into the label cache (a still screen draws none).</summary>
    public int LabelsCached;

    /// <summary>The overlay's time from sending to drawn, when <see cref="RaylibUiRenderer.TimeEachDraw"/> is on.</summary>
    public double Milliseconds;
}
