namespace Fernclaw.Engine;

public enum FilterMode
{
    Point,
    Bilinear,
}

public enum TextureWrapMode
{
    Repeat,
    Clamp,
}

/// <summary>
/// A picture made from pixels. Pixels are row by row with row 0 at the bottom (texture
/// coordinate v = 0), as mesh UVs expect. Change pixels, then call <see cref="Apply"/> so the
/// backend uploads them once.
/// </summary>
public sealed class Texture2D
{
    public string Name { get; set; } = "";
    public int Width { get; }
    public int Height { get; }
    public Color32[] Pixels { get; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>Goes up on every <see cref="Apply"/>.</summary>
    public int Version { get; private set; }

    internal object? BackendHandle;

    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a texture needs a positive size, not {width}x{height}");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new Color32[width * height];
        Array.Fill(Pixels, new Color32(255, 255, 255, 255));
    }

    public Texture2D(int width, int height, Color32[] pixels, string name = "") : this(width, height, name)
    {
        if (pixels.Length != width * height) throw new ArgumentException($"{pixels.Length} pixels for a {width}x{height} texture", nameof(pixels));
        Array.Copy(pixels, Pixels, pixels.Length);
    }

    public Color32 GetPixel(int x, int y) => Pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height) Pixels[y * Width + x] = c;
    }

    public void Fill(Color32 c) => Array.Fill(Pixels, c);

    public void Apply() => Version++;

    /// <summary>A one-colour texture (a white one lets a material be tinted by its colour alone).</summary>
    public static Texture2D Solid(Color32 c, int size = 1)
    {
        var t = new Texture2D(size, size);
        t.Fill(c);
        return t;
    }
}

/// <summary>A picture a camera draws into (a scope view, a preview); shown on screen by a raw image.</summary>
public sealed class RenderTexture
{
    public string Name { get; set; } = "";
    public int Width { get; }
    public int Height { get; }

    internal object? BackendHandle;

    public RenderTexture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a render texture needs a positive size, not {width}x{height}");
        Width = width;
        Height = height;
        Name = name;
    }
}

/// <summary>A part of a texture, in pixels of that texture (origin bottom-left), drawn by UI images.</summary>
public sealed class Sprite
{
    public string Name { get; set; } = "";
    public Texture2D Texture { get; }
    public RectF Rect { get; }

    public Sprite(Texture2D texture, RectF rect, string name = "")
    {
        Texture = texture;
        Rect = rect;
        Name = name;
    }

    /// <summary>The whole texture.</summary>
    public Sprite(Texture2D texture, string name = "") : this(texture, new RectF(0, 0, texture.Width, texture.Height), name)
    {
    }
}
