using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Raylib.Rendering;
using Raylib_cs;
using static Fernclaw.Raylib.UiPainter;
using RL = Raylib_cs.Raylib;
using Color = Fernclaw.Engine.Color;
using EImage = Fernclaw.Engine.Image;
using RColor = Raylib_cs.Color;

namespace Fernclaw.Raylib;

/// <summary>
/// A picture of the overlay's graphics that keep still, kept between frames: a menu at rest
/// reaches the window in the same pass as the 3D view under it, instead of every panel,
/// button and label being drawn again (on software OpenGL each of them costs its pixels every
/// frame). Each frame's draw list is compared with the last one, graphic by graphic: its
/// rectangle, colours, clip and effects, and what it shows (a label's text and style, an
/// image's sprite and fill, a raw image's texture). A graphic that changed within the last
/// <see cref="QuietFrames"/> frames is drawn straight each frame ("live"), and so is every
/// graphic above it in the drawing order that overlaps it, so the order of what overlaps
/// stays as it was; the others are in the picture, drawn again when that set or the list's
/// make-up changes. The picture is used only while what it holds covers a good part of the
/// window (<see cref="MinShare"/>); below that its graphics are drawn straight. A graphic showing a render texture (a live 3D view) changes unseen, so it
/// is always live. The picture holds premultiplied colour, as the label cache does, so laying
/// it over the view gives the pixels drawing its graphics straight would have. A graphic wholly
/// under an opaque plain rectangle drawn after it (a full-screen promotion over the menu) is
/// hidden (<see cref="FindHidden"/>): it is neither drawn nor makes what lies over it live.
/// </summary>
internal sealed class OverlayCache : IDisposable
{
    /// <summary>Frames a graphic that changed once must keep still to go (back) into the picture.</summary>
    public const int QuietFrames = 20;

    /// <summary>
    /// A graphic that changes again within this many frames of its last change (a clock ticking
    /// each second, a blinking hint) must keep still this long instead, so the picture is not
    /// drawn again at every change.
    /// </summary>
    public const int RestlessFrames = 150;

    struct Entry
    {
        public Graphic Graphic;
        public RectF Rect, Clip, Uv;
        public Vector2 Scale;
        public Color Color;
        public float Alpha, Number;
        public bool Clipped, Visible;
        public object? Outline, Shadow, Content;
        public Color OutlineColor, ShadowColor;
        public Vector2 OutlineDistance, ShadowDistance;
        public int Flags, Version, ContentVersion;
    }

    Entry[] last = new Entry[64];
    int[] quiet = new int[64];     // frames each graphic has kept still
    int[] hold = new int[64];      // frames it must keep still to be in the picture
    bool[] inPicture = new bool[64], drawn = new bool[64], hidden = new bool[64];
    int hiddenCount;
    readonly List<RectF> covers = new();
    int lastCount = -1, drawnCount = -1;
    int lastWidth, lastHeight;
    RenderTexture2D target;
    bool valid;
    readonly List<RectF> liveAreas = new();

    /// <summary>Graphic <paramref name="i"/> of the list last given to <see cref="Plan"/> is in the picture.</summary>
    public bool InPicture(int i) => inPicture[i];

    /// <summary>The list last given to <see cref="FindHidden"/> has an opaque plain rectangle over the whole window.</summary>
    public bool CoversWindow { get; private set; }

    /// <summary>Graphic <paramref name="i"/> of the list last given to <see cref="FindHidden"/> is wholly under an opaque graphic drawn after it.</summary>
    public bool Hidden(int i) => i < hiddenCount && hidden[i];

    /// <summary>
    /// Finds the graphics of <paramref name="items"/> nothing of which shows: each lies, with its
    /// effects, wholly outside its clip, or inside an opaque plain rectangle later in the drawing
    /// order (one covering at least a sixteenth of the window; smaller ones rarely hide anything
    /// worth the looking).
    /// </summary>
    public void FindHidden(IReadOnlyList<UiDrawItem> items, int width, int height)
    {
        int n = items.Count;
        if (hidden.Length < n) Array.Resize(ref hidden, Math.Max(n, hidden.Length * 2));
        hiddenCount = n;
        covers.Clear();
        CoversWindow = false;
        float least = width * (float)height / 16;
        for (int i = n - 1; i >= 0; i--)
        {
            var it = items[i];
            var area = Area(in it);
            // Clipped away altogether (a carousel's card beside the one shown), or under a cover.
            hidden[i] = it.Visible && (area.Width <= 0 || area.Height <= 0 || Covered(area));
            if (!hidden[i] && Covers(in it, out var r) && r.Width * r.Height >= least)
            {
                covers.Add(r);
                CoversWindow |= r.X <= 0 && r.Y <= 0 && r.XMax >= width && r.YMax >= height;
            }
        }
    }

    bool Covered(RectF a)
    {
        foreach (var c in covers)
            if (a.X >= c.X && a.XMax <= c.XMax && a.Y >= c.Y && a.YMax <= c.YMax) return true;
        return false;
    }

    /// <summary>The graphic paints every pixel of <paramref name="r"/> opaque: a plain rectangle (no picture, not cut to a fill) at full opacity, inside its clip.</summary>
    static bool Covers(in UiDrawItem it, out RectF r)
    {
        r = default;
        if (!it.Visible || ((Color32)it.Color).A != 255) return false;
        bool plain = it.Graphic switch
        {
            EImage img => img.Sprite is null && (img.Type != ImageType.Filled || img.FillAmount >= 1),
            RawImage raw => raw.Texture is null && raw.RenderTexture is null,
            _ => false,
        };
        if (!plain) return false;
        r = it.ScreenRect;
        if (it.Clipped)
        {
            float x0 = MathF.Max(r.X, it.Clip.X), y0 = MathF.Max(r.Y, it.Clip.Y);
            float x1 = MathF.Min(r.XMax, it.Clip.XMax), y1 = MathF.Min(r.YMax, it.Clip.YMax);
            r = new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
        return r.Width > 0 && r.Height > 0;
    }

    /// <summary>How many graphics the picture holds this frame (0: none, all drawn straight).</summary>
    public int PictureCount { get; private set; }

    public Raylib_cs.Texture2D Texture => target.Texture;

    /// <summary>
    /// Compares <paramref name="items"/> with the last frame's list, keeps it for the next and
    /// settles which graphics the picture holds; true when the picture is to be used this frame
    /// (drawn again first when <paramref name="redraw"/>).
    /// </summary>
    public bool Plan(IReadOnlyList<UiDrawItem> items, int width, int height, out bool redraw)
    {
        redraw = false;
        int n = items.Count;
        bool sameMakeUp = n == lastCount && width == lastWidth && height == lastHeight;
        if (last.Length < n)
        {
            int size = Math.Max(n, last.Length * 2);
            Array.Resize(ref last, size);
            Array.Resize(ref quiet, size);
            Array.Resize(ref hold, size);
            Array.Resize(ref inPicture, size);
            Array.Resize(ref drawn, size);
        }
        for (int i = 0; i < n; i++)
        {
            var e = EntryOf(items[i], out bool live);
            if (sameMakeUp && !ReferenceEquals(e.Graphic, last[i].Graphic)) sameMakeUp = false;
            if (live) quiet[i] = 0;
            else if (Equal(in e, in last[i])) quiet[i] = Math.Min(quiet[i] + 1, 10 * RestlessFrames);
            else
            {
                hold[i] = quiet[i] < RestlessFrames ? RestlessFrames : QuietFrames;
                quiet[i] = 0;
            }
            last[i] = e;
        }
        for (int i = n; i < lastCount && i < last.Length; i++) last[i] = default; // let go of graphics no longer listed
        lastCount = n;
        lastWidth = width;
        lastHeight = height;
        if (!sameMakeUp)
        {
            // Another screen: everything starts live again.
            Array.Clear(quiet, 0, n);
            Array.Fill(hold, QuietFrames, 0, n);
            valid = false;
        }

        // Live: what changed lately, and what lies over it later in the order.
        liveAreas.Clear();
        int pictured = 0;
        float picturedPixels = 0;
        for (int i = 0; i < n; i++)
        {
            var it = items[i];
            if (Hidden(i))
            {
                inPicture[i] = false;
                continue;
            }
            var area = Area(in it);
            bool live = quiet[i] < hold[i] || Overlaps(area);
            if (live && it.Visible) liveAreas.Add(area);
            inPicture[i] = !live;
            if (!live && it.Visible)
            {
                pictured++;
                picturedPixels += OnScreen(area, width, height);
            }
        }
        PictureCount = 0;
        if (pictured == 0) return false;
        if (picturedPixels < width * (float)height * MinShare)
        {
            // Cheaper drawn straight; the picture is drawn afresh when it is used again.
            valid = false;
            return false;
        }
        if (valid && drawnCount == n)
            for (int i = 0; i < n && valid; i++)
                if (drawn[i] != inPicture[i]) valid = false;
        if (!valid)
        {
            if (target.Id != 0 && (target.Texture.Width != width || target.Texture.Height != height))
            {
                RL.UnloadRenderTexture(target);
                target = default;
            }
            if (target.Id == 0) target = RL.LoadRenderTexture(width, height);
            if (target.Id == 0) return false;
            redraw = true;
            Array.Copy(inPicture, drawn, n);
            drawnCount = n;
        }
        PictureCount = pictured;
        return true;
    }

    /// <summary>Where a graphic's pixels can fall: its rectangle and effects, inside its clip.</summary>
    static RectF Area(in UiDrawItem it)
    {
        var (ex, ey) = EffectReach(in it);
        var r = it.ScreenRect;
        float x0 = r.X - ex - 1, y0 = r.Y - ey - 1, x1 = r.XMax + ex + 1, y1 = r.YMax + ey + 1;
        if (it.Clipped)
        {
            x0 = MathF.Max(x0, it.Clip.X);
            y0 = MathF.Max(y0, it.Clip.Y);
            x1 = MathF.Min(x1, it.Clip.XMax);
            y1 = MathF.Min(y1, it.Clip.YMax);
        }
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>
    /// Least share of the window the still graphics must cover for the picture to be used.
    /// Laying the picture over the view reads one more window-sized texture at every pixel of
    /// the window (on software GL about a third of what stretching the view itself costs),
    /// while drawing a graphic straight costs its own pixels only: a hunt's labels and icons,
    /// a tenth of the window, are cheaper drawn straight; a menu's panels are not.
    /// </summary>
    const float MinShare = 0.25f;

    static float OnScreen(RectF a, int width, int height) =>
        MathF.Max(0, MathF.Min(a.XMax, width) - MathF.Max(a.X, 0)) * MathF.Max(0, MathF.Min(a.YMax, height) - MathF.Max(a.Y, 0));

    bool Overlaps(RectF a)
    {
        foreach (var b in liveAreas)
            if (a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax) return true;
        return false;
    }

    /// <summary>Starts drawing the picture: cleared to transparent, colour blended as usual and alpha added up.</summary>
    public void Begin()
    {
        Gpu.BeginTextureMode(target);
        Gpu.ClearBackground(new RColor(0, 0, 0, 0));
        PremultipliedPictureBlend();
    }

    public void End()
    {
        Gpu.EndBlendMode();
        Gpu.EndTextureMode();
        valid = true;
    }

    static Entry EntryOf(in UiDrawItem it, out bool live)
    {
        live = false;
        var e = new Entry
        {
            Graphic = it.Graphic,
            Rect = it.ScreenRect,
            Clip = it.Clip,
            Scale = it.Scale,
            Color = it.Color,
            Alpha = it.Alpha,
            Clipped = it.Clipped,
            Visible = it.Visible,
            Outline = it.Outline,
            Shadow = it.Shadow,
        };
        if (it.Outline is { } o)
        {
            e.OutlineColor = o.EffectColor;
            e.OutlineDistance = o.EffectDistance;
            e.Flags |= o.UseGraphicAlpha ? 1 << 30 : 0;
        }
        if (it.Shadow is { } s)
        {
            e.ShadowColor = s.EffectColor;
            e.ShadowDistance = s.EffectDistance;
            e.Flags |= s.UseGraphicAlpha ? 1 << 29 : 0;
        }
        switch (it.Graphic)
        {
            case Text t:
                e.Version = t.Version;
                e.Flags |= (int)t.Alignment | (int)t.HorizontalOverflow << 8 | (int)t.VerticalOverflow << 12;
                e.Number = t.LineSpacing;
                break;
            case EImage img:
                e.Content = img.Sprite;
                e.ContentVersion = img.Sprite?.Texture.Version ?? 0;
                e.Flags |= (int)img.Type | (int)img.FillMethod << 4 | img.FillOrigin << 8 | (img.FillClockwise ? 1 << 12 : 0) | (img.PreserveAspect ? 1 << 13 : 0);
                e.Number = img.FillAmount;
                break;
            case RawImage raw:
                live = raw.RenderTexture is not null;
                e.Content = raw.Texture;
                e.ContentVersion = raw.Texture?.Version ?? 0;
                e.Uv = raw.UvRect;
                break;
        }
        return e;
    }

    static bool Equal(in Entry a, in Entry b) =>
        ReferenceEquals(a.Graphic, b.Graphic) && a.Rect == b.Rect && a.Clip == b.Clip && a.Uv == b.Uv && a.Scale == b.Scale
        && a.Color == b.Color && a.Alpha == b.Alpha && a.Number == b.Number && a.Clipped == b.Clipped && a.Visible == b.Visible
        && ReferenceEquals(a.Outline, b.Outline) && ReferenceEquals(a.Shadow, b.Shadow) && ReferenceEquals(a.Content, b.Content)
        && a.OutlineColor == b.OutlineColor && a.ShadowColor == b.ShadowColor && a.OutlineDistance == b.OutlineDistance
        && a.ShadowDistance == b.ShadowDistance && a.Flags == b.Flags && a.Version == b.Version && a.ContentVersion == b.ContentVersion;

    public void Dispose()
    {
        if (target.Id != 0) RL.UnloadRenderTexture(target);
        target = default;
    }
}
