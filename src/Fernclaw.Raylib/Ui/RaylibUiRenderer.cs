using System.Numerics;
using System.Runtime.InteropServices;
using Fernclaw.Engine;
using Fernclaw.Raylib.Rendering;
using Raylib_cs;
using static Fernclaw.Raylib.UiPainter;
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
    readonly UiPainter painter;
    readonly UiLabels labels;
    readonly UiImages images;
    readonly UiGuiDrawer gui;
    readonly UiBatches ordering = new();
    readonly OverlayCache overlay = new();

    // The overlay's own batch (see Draw). The window's first picture needs few quads, so its
    // frame gets a batch of one buffer; the full one (16 buffers of 4096 quads, about 16 MB with
    // their GPU copies and some 15 ms to make) takes over from the next frame on, once that
    // picture is on screen. So does the plain program (see Batch).
    readonly RenderBatch* batch;
    bool fullBatch;
    bool drawnOnce;
    const int BatchBuffers = 16, BatchQuads = 4096;

    Shader plainShader;
    bool plainShaderOk;
    readonly EngineLog? log;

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
        painter = new UiPainter(fonts);
        labels = new UiLabels(fonts, painter);
        images = new UiImages(fonts, painter);
        gui = new UiGuiDrawer(fonts, painter);
        batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(1, BatchQuads);
        this.log = log;
    }

    /// <summary>True when the DejaVu fonts were missing and the built-in font is drawn instead.</summary>
    public bool UsingFallbackFont => fonts.UsingFallback;

    /// <summary>What the last <see cref="Draw"/> sent to the GPU (for benchmarks and tests).</summary>
    public UiDrawStats Stats => painter.Stats;

    /// <summary>
    /// Times each <see cref="Draw"/> on its own (<see cref="UiDrawStats.Milliseconds"/>): the
    /// GPU finishes what came before, then the overlay is drawn and finished. That stalls the
    /// frame's pipelining, so only benchmarks turn it on.
    /// </summary>
    public bool TimeEachDraw { get; set; }

    /// <summary>Shows canvases that keep still from a picture of them kept between frames (on by default; benchmarks compare).</summary>
    public bool KeepPicture { get; set; } = true;

    public void Draw(World world)
    {
        long t0 = 0;
        if (TimeEachDraw)
        {
            Gpu.DrawRenderBatchActive();
            GlFinish.Wait();
            t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        }
        // The overlay's own batch, with vertex buffers enough for its flushes: raylib's one
        // buffer is refilled at every flush, and refilling a buffer the GPU still has to read
        // makes software OpenGL finish the whole frame drawn so far, there and then.
        Gpu.SetRenderBatchActive(Batch());
        try
        {
            if (!planned && !collected) Collect(world);
            planned = collected = false;
            int screenH = RL.GetScreenHeight();
            DrawItems(world.Ui.DrawList, screenH, intoPicture: false, pictureInUse ? Only.Live : Only.All);
            pictureInUse = false;
            DrawFocus(world, screenH);
            gui.DrawGui(world.Ui.GuiCommands);
        }
        finally
        {
            Gpu.SetRenderBatchActive(null);
            drawnOnce = true;
        }
        if (TimeEachDraw)
        {
            Gpu.DrawRenderBatchActive();
            GlFinish.Wait();
            painter.Stats.Milliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
    }

    bool planned, collected, pictureInUse;

    /// <summary>
    /// True when this frame's graphics paint every pixel of the window opaque (a full-screen
    /// panel over everything), so nothing under the overlay shows. It collects the frame's
    /// graphics, so it is asked before the cameras draw.
    /// </summary>
    public bool CoversWindow(World world)
    {
        Gpu.SetRenderBatchActive(Batch());
        try
        {
            Collect(world);
            collected = true;
            return KeepPicture && overlay.CoversWindow;
        }
        finally
        {
            Gpu.SetRenderBatchActive(null);
        }
    }

    /// <summary>Goes up each time <see cref="Picture"/> draws its picture again (what it shows changed).</summary>
    public int PictureVersion { get; private set; }

    /// <summary>
    /// The overlay's batch, made full once a frame has been drawn (its quads were sent when it
    /// was last let go). The plain program comes then too: the first picture draws its plain
    /// rectangles from the letters' white square, with the letters' own program, which looks
    /// the same and spares that picture compiling a program and software OpenGL's first draw
    /// with it (some 10 ms).
    /// </summary>
    RenderBatch* Batch()
    {
        if (!fullBatch && drawnOnce)
        {
            Rlgl.UnloadRenderBatch(*batch);
            *batch = Rlgl.LoadRenderBatch(BatchBuffers, BatchQuads);
            fullBatch = true;
            plainShader = RL.LoadShaderFromMemory(null, PlainFragment);
            plainShaderOk = RL.IsShaderValid(plainShader) && plainShader.Id != Rlgl.GetShaderIdDefault();
            if (!plainShaderOk) log?.Warning("the UI's plain-colour program did not compile; plain panels are drawn from the letters' texture");
        }
        return batch;
    }

    /// <summary>
    /// The picture of this frame's graphics that keep still (<see cref="OverlayCache"/>), drawn
    /// again first when that set changed, or null when there is none; <see cref="Draw"/> then
    /// draws only the rest. Called by the renderer before the 3D view reaches the window, which
    /// lays the picture over the view in the same pass.
    /// </summary>
    public RTexture? Picture(World world)
    {
        Gpu.SetRenderBatchActive(Batch());
        try
        {
            if (!collected) Collect(world);
            collected = false;
            planned = true;
            int screenW = RL.GetScreenWidth(), screenH = RL.GetScreenHeight();
            var items = world.Ui.DrawList;
            if (!KeepPicture || !overlay.Plan(items, screenW, screenH, out bool redraw)) return null;
            pictureInUse = true;
            if (redraw)
            {
                overlay.Begin();
                painter.NoteFlush();
                DrawItems(items, screenH, intoPicture: true, Only.Pictured);
                overlay.End();
                painter.NoteFlush();
                painter.Stats.PictureDrawn = true;
                PictureVersion++;
            }
            painter.Stats.PictureItems = overlay.PictureCount;
            return overlay.Texture;
        }
        finally
        {
            Gpu.SetRenderBatchActive(null);
        }
    }

    /// <summary>The frame's list of graphics, and the labels that are new or changed drawn into the label cache.</summary>
    void Collect(World world)
    {
        painter.BeginFrame();
        var items = world.Ui.CollectDrawList();
        overlay.FindHidden(items, RL.GetScreenWidth(), RL.GetScreenHeight());
        labels.CacheLabels(items, RL.GetScreenHeight());
    }

    enum Only { All, Live, Pictured }

    /// <summary>The canvases' graphics, onto the window or into the overlay's picture (<see cref="OverlayCache"/>).</summary>
    void DrawItems(IReadOnlyList<UiDrawItem> items, int screenH, bool intoPicture, Only only)
    {
        int i = 0;
        bool scissor = false;
        RectF clip = default;
        while (i < items.Count)
        {
            // A run of graphics under the same clip (or none): one scissor state for all of it.
            var first = items[i];
            int end = i + 1;
            while (end < items.Count && items[end].Clipped == first.Clipped && (!first.Clipped || items[end].Clip == first.Clip)) end++;
            int n = Prepare(items, i, end, screenH, only);
            if (n > 0)
            {
                if (first.Clipped)
                {
                    if (!scissor || clip != first.Clip)
                    {
                        if (scissor) Gpu.EndScissorMode();
                        painter.NoteFlush();
                        clip = first.Clip;
                        Gpu.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(screenH - clip.YMax), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
                        scissor = true;
                    }
                }
                else if (scissor)
                {
                    Gpu.EndScissorMode();
                    painter.NoteFlush();
                    scissor = false;
                }
                int batches = ordering.Order(n);
                for (int b = 0; b < batches; b++)
                {
                    // The cache holds premultiplied colour; plain panels need no texture, opaque ones no blending.
                    uint key = ordering.Textures[b];
                    bool premultiplied = key != 0 && key == labels.CacheTexture;
                    if (premultiplied)
                    {
                        Gpu.BeginBlendMode(BlendMode.AlphaPremultiply);
                        painter.NoteFlush();
                    }
                    else if (key is PlainBlended or PlainOpaque)
                    {
                        Gpu.BeginShaderMode(plainShader);
                        if (key == PlainOpaque) Gpu.DisableColorBlend();
                        painter.NoteFlush();
                    }
                    for (int k = 0; k < n; k++)
                    {
                        if (ordering.Ops[k].Batch != b) continue;
                        var it = items[ordering.Ops[k].Item];
                        switch (it.Graphic)
                        {
                            case Text t: labels.DrawText(t, in it, screenH); break;
                            case EImage img: images.DrawImage(img, in it, screenH); break;
                            case RawImage raw: images.DrawRaw(raw, in it, screenH); break;
                        }
                    }
                    if (premultiplied)
                    {
                        Gpu.EndBlendMode();
                        if (intoPicture) PremultipliedPictureBlend();
                        painter.NoteFlush();
                    }
                    else if (key is PlainBlended or PlainOpaque)
                    {
                        Gpu.DrawRenderBatchActive();
                        if (key == PlainOpaque) Gpu.EnableColorBlend();
                        Gpu.EndShaderMode();
                        painter.NoteFlush();
                    }
                }
            }
            i = end;
        }
        if (scissor)
        {
            Gpu.EndScissorMode();
            painter.NoteFlush();
        }
    }

    /// <summary>A frame around the widget the gamepad has focused, three pixels wide, just outside it.</summary>
    void DrawFocus(World world, int screenH)
    {
        var events = world.Ui.EventSystem;
        if (events.FocusFrame is not { } r) return;
        var c = events.FocusColor;
        var color = new RColor((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255));
        const float w = 3;
        float x = r.X - w, y = screenH - r.YMax - w, width = r.Width + 2 * w, height = r.Height + 2 * w;
        painter.Solid(new Rectangle(x, y, width, w), color);
        painter.Solid(new Rectangle(x, y + height - w, width, w), color);
        painter.Solid(new Rectangle(x, y + w, w, height - 2 * w), color);
        painter.Solid(new Rectangle(x + width - w, y + w, w, height - 2 * w), color);
    }

    /// <summary>Fills the batches' graphics with the visible graphics of items [start, end); returns how many.</summary>
    int Prepare(IReadOnlyList<UiDrawItem> items, int start, int end, int screenH, Only only)
    {
        int n = 0;
        for (int i = start; i < end; i++)
        {
            var it = items[i];
            if (!it.Visible || Unseen(in it) || overlay.Hidden(i)) continue;
            if (only != Only.All && overlay.InPicture(i) != (only == Only.Pictured)) continue;
            painter.Stats.Items++;
            var op = new UiBatches.Op { Item = i };
            var r = it.ScreenRect;
            float x0 = r.X, y0 = screenH - r.YMax, x1 = r.XMax, y1 = screenH - r.Y;
            switch (it.Graphic)
            {
                case Text t:
                {
                    var layout = labels.Layout(t, in it);
                    if (layout is null) continue;
                    var o = UiLabels.TextOrigin(in it, screenH);
                    if (labels.IsCached(layout))
                    {
                        op.Texture = labels.CacheTexture;
                        op.X0 = o.X + layout.CacheLeft;
                        op.Y0 = o.Y + layout.CacheTop;
                        op.X1 = op.X0 + layout.CacheW;
                        op.Y1 = op.Y0 + layout.CacheH;
                        ordering.Set(n++, in op);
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
                        : images.Sprites.TryGet(sprite.Texture, painter.FrameNumber, out _, out _) ? images.Sprites.TextureId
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
            ordering.Set(n++, in op);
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

    bool disposed;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (plainShaderOk) RL.UnloadShader(plainShader);
        Rlgl.UnloadRenderBatch(*batch);
        NativeMemory.Free(batch);
        overlay.Dispose();
        labels.Dispose();
        images.Dispose();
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

    /// <summary>Graphics shown from the overlay's kept picture of what keeps still (laid over the 3D view with it).</summary>
    public int PictureItems;

    /// <summary>The picture was drawn again this frame (what it holds changed).</summary>
    public bool PictureDrawn;

    /// <summary>The overlay's time from sending to drawn, when <see cref="RaylibUiRenderer.TimeEachDraw"/> is on.</summary>
    public double Milliseconds;
}
