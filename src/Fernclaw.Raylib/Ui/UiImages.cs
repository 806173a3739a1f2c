using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Raylib.Rendering;
using Raylib_cs;
using static Fernclaw.Raylib.UiPainter;
using RL = Raylib_cs.Raylib;
using EImage = Fernclaw.Engine.Image;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace Fernclaw.Raylib;

/// <summary>
/// The overlay's pictures: images (sprites from the picture atlas or their own textures, cut to
/// their fill, with outline and shadow copies) and raw images.
/// </summary>
internal sealed class UiImages(UiFonts fonts, UiPainter painter) : IDisposable
{
    readonly Vector2[] fan = new Vector2[8];

    /// <summary>The atlas the small sprites are drawn from.</summary>
    public SpriteAtlas Sprites { get; } = new();

    internal void DrawImage(EImage img, in UiDrawItem it, int screenH)
    {
        var dst = ToScreen(it.ScreenRect, screenH);
        var sprite = img.Sprite;
        RTexture tex = default;
        Rectangle src = default;
        if (sprite is not null)
        {
            var sr = sprite.Rect;
            if (Sprites.TryGet(sprite.Texture, painter.FrameNumber, out int ax, out int ay))
            {
                tex = Sprites.Texture;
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
    /// left out, so a big button costs a thin painter.FrameNumber of pixels instead of four more faces.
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
                painter.Solid(new Rectangle(x0, y0, x1 - x0, y1 - y0), new RColor(c.R, c.G, c.B, ToByte(ak)));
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
            painter.Solid(dst, color);
            return;
        }
        painter.Note(tex.Id, Quads);
        // A negative source height turns the bottom-up engine picture the right way up.
        Gpu.DrawTexturePro(tex, new Rectangle(src.X, src.Y, src.Width, -src.Height), dst, Vector2.Zero, 0, color);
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
        painter.Note(tex.Id, Quads, n - 1);
        Gpu.CheckRenderBatchLimit(4 * n);
        Gpu.SetTexture(tex.Id);
        Gpu.Begin(DrawMode.Quads);
        Gpu.Color4ub(color.R, color.G, color.B, color.A);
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
        Gpu.End();
        Gpu.SetTexture(0);
    }

    static void Vertex(Vector2 p, Rectangle dst, RTexture tex, Rectangle src)
    {
        if (tex.Width > 0 && tex.Height > 0)
        {
            float fx = dst.Width > 0 ? (p.X - dst.X) / dst.Width : 0;
            float fy = dst.Height > 0 ? (p.Y - dst.Y) / dst.Height : 0;
            Gpu.TexCoord2f((src.X + fx * src.Width) / tex.Width, (src.Y + (1 - fy) * src.Height) / tex.Height);
        }
        else Gpu.TexCoord2f(0, 0);
        Gpu.Vertex2f(p.X, p.Y);
    }

    internal void DrawRaw(RawImage raw, in UiDrawItem it, int screenH)
    {
        var dst = ToScreen(it.ScreenRect, screenH);
        var color = ToRaylib(it.Color);
        if (color.A == 0) return;
        RTexture tex;
        if (raw.RenderTexture is not null) tex = GpuResources.GetRenderTexture(raw.RenderTexture);
        else if (raw.Texture is not null) tex = GpuResources.GetTexture(raw.Texture);
        else
        {
            painter.Solid(dst, color);
            return;
        }
        var uv = raw.UvRect;
        var src = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, -uv.Height * tex.Height);
        painter.Note(tex.Id, Quads);
        Gpu.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, color);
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

    public void Dispose() => Sprites.Dispose();
}
