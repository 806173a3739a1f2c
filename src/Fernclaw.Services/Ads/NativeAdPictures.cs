/*
 * Builds the native ad that AdLoader hands out when a load fills: fixed texts plus three textures
 * computed pixel by pixel, so no image files are needed. TestAd calls one painter per picture;
 * each gets its texture from Canvas, sets every pixel by formula and then applies it. Nothing is
 * cached, so each ad carries newly made textures.
 */
using Fernclaw.Engine;

namespace Fernclaw.Services.Ads;

/// <summary>The local service's test native ad, its pictures drawn in code like the other test ads.</summary>
internal static class NativeAdPictures
{
    /// <summary>
    /// NativeAd copies the names into its own set and removes each as it fails, so every new ad
    /// fails those parts once again.
    /// </summary>
    public static NativeAd TestAd(IEnumerable<string> failRegistrationsOnce) => new(failRegistrationsOnce)
    {
        HeadlineText = "Ridgeline Optics: clear glass for long shots",
        CallToActionText = "SHOP NOW",
        AdvertiserText = "Ridgeline Optics (test ad)",
        IconTexture = Icon(),
        AdChoicesLogoTexture = AdChoices(),
        ImageTextures = [Picture()],
    };

    static Texture2D Canvas(int w, int h, string name)
    {
        // Clamp keeps bilinear sampling at a border from blending in the opposite edge.
        var t = new Texture2D(w, h, name) { FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
        t.Fill(new Color32(0, 0, 0, 0));
        return t;
    }

    /// <summary>A scope lens: a dark ring with a glassy blue centre and cross hairs on an orange tile.</summary>
    static Texture2D Icon()
    {
        const int n = 64;
        var t = Canvas(n, n, "native ad icon");
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // 31.5 is the midpoint of pixels 0 to 63, so the rings are symmetric.
                float dx = x - 31.5f, dy = y - 31.5f, d = MathF.Sqrt(dx * dx + dy * dy);
                Color32 c = new(230, 140, 40, 255);
                if (d < 24) c = new Color32(30, 30, 36, 255);
                // Inside this radius y runs from 13 to 50, so the sums peak at 110 and 170 and fit
                // a byte.
                if (d < 19) c = new Color32((byte)(60 + y), (byte)(120 + y), 210, 255);
                if (d < 19 && (Math.Abs(x - 31.5f) < 1 || Math.Abs(y - 31.5f) < 1)) c = new Color32(20, 20, 20, 255);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>The small ad-choices mark: a blue triangle on white.</summary>
    static Texture2D AdChoices()
    {
        const int n = 32;
        var t = Canvas(n, n, "native ad choices");
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // The half-height shrinks from 10.5 at x = 6 to 0.5 at x = 26, so the triangle
                // points towards higher x.
                bool inside = x >= 6 && x <= 26 && Math.Abs(y - 16) <= (26 - x) * 0.5f + 0.5f;
                t.SetPixel(x, y, inside ? new Color32(40, 150, 220, 255) : new Color32(255, 255, 255, 230));
            }
        t.Apply();
        return t;
    }

    /// <summary>The large image: a dusk sky over layered ridges with a low sun.</summary>
    static Texture2D Picture()
    {
        const int w = 320, h = 160;
        var t = Canvas(w, h, "native ad image");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float v = y / (float)h;
                var sky = Color.Lerp(new Color(0.98f, 0.62f, 0.3f), new Color(0.25f, 0.35f, 0.65f), v);
                float sx = x - 230f, sy = y - 62f;
                if (sx * sx + sy * sy < 22 * 22) sky = new Color(1f, 0.88f, 0.55f);
                float far = 70 + 18 * MathF.Sin(x * 0.03f) + 8 * MathF.Sin(x * 0.11f);
                float near = 38 + 14 * MathF.Sin(x * 0.02f + 2) + 5 * MathF.Sin(x * 0.07f);
                // Row 0 is the ground side. The near ridge is tested first, so it covers the far
                // one, and both hide the sun's lower part.
                var c = y < near ? new Color(0.12f, 0.2f, 0.14f) : y < far ? new Color(0.3f, 0.34f, 0.4f) : sky;
                t.SetPixel(x, y, (Color32)c);
            }
        t.Apply();
        return t;
    }
}
