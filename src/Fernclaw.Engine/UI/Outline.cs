using System.Numerics;

namespace Fernclaw.Engine;

/// <summary>Draws the graphic of its object four more times behind itself, offset by <see cref="EffectDistance"/>, in <see cref="EffectColor"/>.</summary>
public sealed class Outline : Behaviour
{
    public Color EffectColor { get; set; } = new(0, 0, 0, 0.5f);

    /// <summary>Offset in canvas units.</summary>
    public Vector2 EffectDistance { get; set; } = new(1, -1);

    /// <summary>The outline fades with the graphic's own alpha.</summary>
    public bool UseGraphicAlpha { get; set; } = true;
}

/// <summary>Draws the graphic once more behind itself, offset by <see cref="EffectDistance"/> (a drop shadow).</summary>
public sealed class Shadow : Behaviour
{
    public Color EffectColor { get; set; } = new(0, 0, 0, 0.5f);
    public Vector2 EffectDistance { get; set; } = new(1, -1);
    public bool UseGraphicAlpha { get; set; } = true;
}
