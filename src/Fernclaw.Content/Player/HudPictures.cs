using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Content.Player;

/// <summary>Pictures of the hunt HUD, drawn once into small textures: scope, disc, cross, weapon icons.</summary>
public static class HudPictures
{
    static readonly Lazy<Sprite> scope = new(MakeScope);
    static readonly Lazy<Sprite> disc = new(() => Circle(128, 1f, 0f, "disc"));
    static readonly Lazy<Sprite> ring = new(() => Circle(128, 1f, 0.86f, "ring"));
    static readonly Lazy<Sprite> cross = new(MakeCross);
    static readonly Lazy<Sprite> hitTick = new(() => MakeTicks("hit-tick"));

    /// <summary>The scope picture: black outside the lens, a thin cross with range marks inside.</summary>
    public static Sprite Scope => scope.Value;
    public static Sprite Disc => disc.Value;
    public static Sprite Ring => ring.Value;
    public static Sprite HealthCross => cross.Value;

    /// <summary>Four short diagonal strokes around an empty centre, white with a dark edge: the hit marker (tint it).</summary>
    public static Sprite HitTicks => hitTick.Value;

    static readonly Lazy<Sprite> scopeGlow = new(MakeScopeGlow);

    /// <summary>The scope's fine cross and mil-dots lit from inside (drawn over the lens at night), at the lens picture's scale.</summary>
    public static Sprite ScopeGlow => scopeGlow.Value;

    static Sprite MakeScopeGlow()
    {
        const int n = 512;
        var t = new Texture2D(n, n, "scope glow") { WrapMode = TextureWrapMode.Clamp, FilterMode = FilterMode.Bilinear };
        float c = (n - 1) / 2f, r = n * 0.48f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x - c, dy = y - c;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float line = MathF.Min(MathF.Abs(dx), MathF.Abs(dy));
                // A lit core with a faint glow either side, fading out towards the thick posts.
                float a = d < r * 0.6f ? MathF.Max(0, 1 - line / 1.2f) + 0.35f * MathF.Max(0, 1 - line / 3.5f) : 0;
                // Mil-dots every 22 pixels along the cross: the nearest one on the line this pixel is by.
                float along = MathF.Abs(dx) < MathF.Abs(dy) ? dy : dx;
                float dot = MathF.Round(along / 22f);
                if (dot != 0 && MathF.Abs(dot) <= 5)
                {
                    float dd = MathF.Sqrt(line * line + (along - dot * 22f) * (along - dot * 22f));
                    a = MathF.Max(a, MathF.Max(0, 1 - (dd - 1.6f) / 1.5f));
                }
                a = Math.Clamp(a, 0, 1);
                t.SetPixel(x, y, new Color32(255, 70, 40, (byte)(a * 255)));
            }
        t.Apply();
        return Sprite(t);
    }

    static readonly Lazy<Sprite[]> arrows = new(MakeArrows);

    /// <summary>Edge-marker arrows pointing left, right, up and down (white with a dark rim, tinted by the marker).</summary>
    public static Sprite ArrowLeft => arrows.Value[0];
    public static Sprite ArrowRight => arrows.Value[1];
    public static Sprite ArrowUp => arrows.Value[2];
    public static Sprite ArrowDown => arrows.Value[3];

    // A solid chevron: a triangle whose back is notched, pointing along +x in the first picture.
    static Sprite[] MakeArrows()
    {
        const int n = 48;
        var names = new[] { "arrow left", "arrow right", "arrow up", "arrow down" };
        var result = new Sprite[4];
        for (int k = 0; k < 4; k++)
        {
            var t = new Texture2D(n, n, names[k]) { WrapMode = TextureWrapMode.Clamp, FilterMode = FilterMode.Bilinear };
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    // (u, v): u along the arrow (0 back, 1 tip), v across it (-1..1).
                    float fx = (x + 0.5f) / n, fy = (y + 0.5f) / n;
                    (float u, float v) = k switch
                    {
                        0 => (1 - fx, fy * 2 - 1),
                        1 => (fx, fy * 2 - 1),
                        2 => (fy, fx * 2 - 1),
                        _ => (1 - fy, fx * 2 - 1),
                    };
                    float half = (1 - u) * 0.9f; // the triangle narrows to the tip
                    float notch = 0.25f + MathF.Abs(v) * 0.35f; // the back is cut in a V
                    bool inside = MathF.Abs(v) < half && u > notch && u < 0.95f;
                    bool rim = inside && (MathF.Abs(v) > half - 0.12f || u < notch + 0.06f || u > 0.89f);
                    t.SetPixel(x, y, !inside ? new Color32(0, 0, 0, 0) : rim ? new Color32(40, 20, 10, 255) : new Color32(255, 255, 255, 255));
                }
            t.Apply();
            result[k] = Sprite(t);
        }
        return result;
    }

    static Sprite Sprite(Texture2D t) => new(t, new RectF(0, 0, t.Width, t.Height), t.Name);

    static Sprite MakeScope()
    {
        const int n = 512;
        var t = new Texture2D(n, n, "scope") { WrapMode = TextureWrapMode.Clamp };
        float c = (n - 1) / 2f, r = n * 0.48f;
        var black = new Color32(0, 0, 0, 255);
        var line = new Color32(8, 8, 8, 240);
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            float dx = x - c, dy = y - c;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            Color32 p;
            if (d > r) p = black;
            else if (d > r - 10) p = new Color32(0, 0, 0, (byte)(255 * (d - (r - 10)) / 10)); // soft lens edge
            else
            {
                // Fine lines near the centre, thick posts towards the rim; mil-dots every 20 pixels.
                float ax = MathF.Abs(dx), ay = MathF.Abs(dy);
                bool thin = (ax < 0.8f || ay < 0.8f) && d < r * 0.6f;
                bool post = (ax < 3.5f && ay > r * 0.6f) || (ay < 3.5f && ax > r * 0.6f);
                p = thin || post ? line : new Color32(0, 0, 0, 0);
            }
            t.SetPixel(x, y, p);
        }
        // mil-dots as small discs on the thin lines
        for (int k = 1; k <= 5; k++)
        foreach (var (ox, oy) in new[] { (k * 22, 0), (-k * 22, 0), (0, k * 22), (0, -k * 22) })
            for (int y = -3; y <= 3; y++)
            for (int x = -3; x <= 3; x++)
                if (x * x + y * y <= 6) t.SetPixel((int)c + ox + x, (int)c + oy + y, line);
        t.Apply();
        return Sprite(t);
    }

    static Sprite MakeTicks(string name)
    {
        const int n = 64;
        var t = new Texture2D(n, n, name) { WrapMode = TextureWrapMode.Clamp, FilterMode = FilterMode.Bilinear };
        float c = (n - 1) / 2f;
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            float dx = MathF.Abs(x - c), dy = MathF.Abs(y - c);
            // Distance along the diagonal and across it.
            float along = (dx + dy) * 0.70710678f, across = MathF.Abs(dx - dy) * 0.70710678f;
            bool stroke = along > 11 && along < 28 && across < 2.6f;
            bool edge = along > 9.5f && along < 29.5f && across < 4.2f;
            t.SetPixel(x, y, stroke ? new Color32(255, 255, 255, 255) : edge ? new Color32(0, 0, 0, 170) : new Color32(0, 0, 0, 0));
        }
        t.Apply();
        return Sprite(t);
    }

    static Sprite Circle(int n, float outer, float inner, string name)
    {
        var t = new Texture2D(n, n, name) { WrapMode = TextureWrapMode.Clamp };
        float c = (n - 1) / 2f;
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (n / 2f);
            float a = Math.Clamp((outer - d) * n / 2f, 0f, 1f) * (inner <= 0 ? 1f : Math.Clamp((d - inner) * n / 2f, 0f, 1f));
            t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(255 * a)));
        }
        t.Apply();
        return Sprite(t);
    }

    static Sprite MakeCross()
    {
        const int n = 64;
        var t = new Texture2D(n, n, "health cross") { WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            bool on = (x is >= 22 and < 42 && y is >= 6 and < 58) || (y is >= 22 and < 42 && x is >= 6 and < 58);
            t.SetPixel(x, y, on ? new Color32(255, 255, 255, 255) : new Color32(0, 0, 0, 0));
        }
        t.Apply();
        return Sprite(t);
    }

    /// <summary>
    /// The weapon wheel's pictures, one per catalogue gun and then spare slots up to the wheel's
    /// count: a side view of the gun's kind on a tinted card with its number.
    /// </summary>
    public static Sprite?[] WeaponIcons(IReadOnlyList<GunProperties> guns)
    {
        int count = Math.Max(weaponselector.WheelPictureCount, guns.Count);
        var icons = new Sprite?[count];
        for (int i = 0; i < count; i++)
            icons[i] = i < guns.Count ? GunIcon(i, guns[i].Model) : i == guns.Count ? GunIcon(i, "knife") : EmptySlot(i);
        return icons;
    }

    static readonly Color32[] CategoryTint =
    [
        new(70, 90, 60, 230), new(95, 70, 45, 230), new(55, 70, 95, 230), new(85, 85, 85, 230), new(100, 55, 80, 230),
    ];

    static Sprite GunIcon(int index, string kind)
    {
        const int w = 128, h = 64;
        var t = new Texture2D(w, h, $"gun icon {index}") { WrapMode = TextureWrapMode.Clamp };
        t.Fill(CategoryTint[GunCatalogue.CategoryOf(index)]);
        var ink = new Color32(235, 235, 225, 255);
        void Rect(int x0, int y0, int x1, int y1)
        {
            for (int y = Math.Max(0, y0); y < Math.Min(h, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(w, x1); x++)
                t.SetPixel(x, y, ink);
        }
        // Every kind gets a silhouette of its own: stock, body, barrel, grip, optics, drum or tube.
        switch (kind)
        {
            case "pistol":
            case "revolver":
                Rect(44, 34, 92, 44); Rect(48, 16, 60, 36); if (kind == "revolver") Rect(58, 30, 70, 42);
                break;
            case "pump":
            case "double":
                Rect(10, 28, 40, 38); Rect(40, 30, 70, 40); Rect(70, 34, 120, 38); Rect(70, 30, 110, 33);
                if (kind == "pump") Rect(78, 26, 96, 31);
                break;
            case "assault":
                Rect(12, 28, 36, 40); Rect(36, 28, 84, 42); Rect(84, 34, 118, 38); Rect(56, 12, 66, 30); Rect(44, 42, 70, 46);
                break;
            case "minigun":
                Rect(20, 24, 60, 44); for (int k = 0; k < 3; k++) Rect(60, 26 + 6 * k, 120, 29 + 6 * k);
                break;
            case "launcher":
                Rect(14, 26, 116, 42); Rect(50, 12, 60, 26);
                break;
            case "knife":
                Rect(20, 28, 50, 38); Rect(50, 24, 54, 42); Rect(54, 30, 110, 36); Rect(54, 34, 100, 38); Rect(104, 32, 116, 35);
                break;
            case "shield":
                Rect(34, 8, 94, 56);
                break;
            case "blaster":
                Rect(20, 26, 90, 44); Rect(90, 30, 118, 40); Rect(40, 44, 60, 50);
                break;
            default: // rifles: long barrel and a scope
                Rect(8, 26, 38, 36); Rect(38, 28, 74, 38); Rect(74, 32, 122, 35); Rect(46, 40, 78, 46);
                if (kind == "heavy") Rect(100, 28, 110, 36);
                break;
        }
        Digits(t, index + 1, 4, 4);
        t.Apply();
        return Sprite(t);
    }

    static Sprite EmptySlot(int index)
    {
        var t = new Texture2D(128, 64, $"empty slot {index}") { WrapMode = TextureWrapMode.Clamp };
        t.Fill(new Color32(40, 40, 40, 180));
        Digits(t, index + 1, 4, 4);
        t.Apply();
        return Sprite(t);
    }

    /// <summary>Writes a small number with a 3×5 pixel font, each cell 2 pixels.</summary>
    static void Digits(Texture2D t, int value, int x, int y)
    {
        string[] font = ["111101101101111", "010110010010111", "111001111100111", "111001111001111", "101101111001001",
            "111100111001111", "111100111101111", "111001001001001", "111101111101111", "111101111001111"];
        var ink = new Color32(255, 255, 255, 255);
        var s = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 0; i < s.Length; i++)
        {
            var glyph = font[s[i] - '0'];
            for (int row = 0; row < 5; row++)
            for (int col = 0; col < 3; col++)
                if (glyph[row * 3 + col] == '1')
                    for (int dy = 0; dy < 2; dy++)
                    for (int dx = 0; dx < 2; dx++)
                        t.SetPixel(x + i * 8 + col * 2 + dx, y + (4 - row) * 2 + dy, ink);
        }
    }
}
