namespace Fernclaw.Engine;

/// <summary>A whole texture or a camera's render texture stretched over the rectangle.</summary>
public sealed class RawImage : Graphic
{
    /// <summary>The picture shown (ignored while <see cref="RenderTexture"/> is set).</summary>
    public Texture2D? Texture { get; set; }

    /// <summary>A camera target shown live (a scope, a preview).</summary>
    public RenderTexture? RenderTexture { get; set; }

    /// <summary>The part of the texture shown, in texture coordinates 0..1 (origin bottom-left).</summary>
    public RectF UvRect { get; set; } = new(0, 0, 1, 1);
}
