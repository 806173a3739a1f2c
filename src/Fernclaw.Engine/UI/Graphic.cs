namespace Fernclaw.Engine;

/// <summary>
/// Something drawn on a canvas: a label, an image, a raw picture. Drawn in hierarchy order
/// (children over parents, later siblings over earlier ones). A graphic with
/// <see cref="RaycastTarget"/> catches the pointer for itself and the objects above it.
/// </summary>
public abstract class Graphic : Behaviour
{
    Color color = Color.White;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>The pointer stops here (and its events go to this object or the nearest handler above).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Colour multiplier a button or slider applies for its hover, press and disabled looks.</summary>
    [NotCloned] internal Color tint = Color.White;

    /// <summary>The element's rectangle (added when missing).</summary>
    public RectTransform RectTransform => UiUtil.RectOf(GameObject);

    /// <summary>Per-graphic data the backend keeps (a text layout); never copied to clones.</summary>
    [NotCloned(KeptWhenReused = true)] internal object? BackendCache;

    internal override void EngineEnable()
    {
        UiUtil.RectOf(GameObject).RefreshParts();
        World.Ui.InvalidateLayout();
    }

    internal override void EngineDisable() => World.Ui.InvalidateLayout();
}
