using System.Numerics;

namespace Fernclaw.Engine;

public enum ImageType
{
    /// <summary>The picture stretched over the rectangle.</summary>
    Simple,

    /// <summary>Drawn as <see cref="Simple"/> (pictures have no borders to keep).</summary>
    Sliced,

    /// <summary>Drawn as <see cref="Simple"/>.</summary>
    Tiled,

    /// <summary>Only the part given by <see cref="Image.FillAmount"/> and <see cref="Image.FillMethod"/> is drawn.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A pie that sweeps a full turn around the centre.</summary>
    Radial360,
}

/// <summary>
/// A picture (or, without a sprite, a plain rectangle in <see cref="Graphic.Color"/>). Bars
/// and dials set <see cref="Type"/> to <see cref="ImageType.Filled"/> and change
/// <see cref="FillAmount"/>; the amount has no effect on other types.
/// </summary>
public sealed class Image : Graphic
{
    float fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>
    /// Where filling starts: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 0 bottom,
    /// 1 right, 2 top, 3 left.
    /// </summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills sweep clockwise (else counter-clockwise).</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Shown fraction 0..1 of a filled image.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keep the picture's proportions inside the rectangle (letterboxed).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the rectangle to the sprite's own size in pixels (nothing without a sprite).</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(Sprite.Rect.Width, Sprite.Rect.Height);
    }
}
