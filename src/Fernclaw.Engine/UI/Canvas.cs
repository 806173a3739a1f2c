using System.Numerics;

namespace Fernclaw.Engine;

public enum CanvasScaleMode
{
    /// <summary>Canvas units are scaled so the reference resolution fits the screen.</summary>
    ScaleWithScreenSize,

    /// <summary>One canvas unit is <see cref="Canvas.ConstantScale"/> pixels whatever the screen.</summary>
    ConstantPixelSize,
}

/// <summary>
/// The root of a screen overlay: everything under it is drawn over the cameras' pictures, in
/// hierarchy order, and canvases are stacked by <see cref="SortOrder"/> (higher on top). A root
/// canvas covers the whole screen; its scaling (the scaler of other engines) is built in. A
/// canvas under another canvas is laid out like any element and only starts a new sort order.
/// </summary>
public sealed class Canvas : Behaviour
{
    int sortOrder;
    Vector2 referenceResolution = new(1280, 720);
    float matchWidthOrHeight = 0.5f;
    CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    float constantScale = 1f;

    [NotCloned] internal int registrationOrder;

    /// <summary>Canvases with a higher order are drawn later, on top, and get the pointer first.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set { if (sortOrder != value) { sortOrder = value; World.Ui.InvalidateLayout(); } }
    }

    /// <summary>The screen size the layout was made for, in pixels (1280×720 by default).</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set { if (referenceResolution != value) { referenceResolution = value; World.Ui.InvalidateLayout(); } }
    }

    /// <summary>0 follows the screen's width, 1 its height, values between blend the two.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set { if (matchWidthOrHeight != value) { matchWidthOrHeight = value; World.Ui.InvalidateLayout(); } }
    }

    public CanvasScaleMode ScaleMode
    {
        get => scaleMode;
        set { if (scaleMode != value) { scaleMode = value; World.Ui.InvalidateLayout(); } }
    }

    /// <summary>Pixels per unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScale
    {
        get => constantScale;
        set { if (constantScale != value) { constantScale = value; World.Ui.InvalidateLayout(); } }
    }

    /// <summary>Screen pixels per canvas unit, for the current screen size.</summary>
    public float ScaleFactor
    {
        get
        {
            if (scaleMode == CanvasScaleMode.ConstantPixelSize) return constantScale > 0 ? constantScale : 1f;
            var s = World.Screen;
            return UiLayout.ScaleFactor(new Vector2(s.Width, s.Height), referenceResolution, matchWidthOrHeight);
        }
    }

    /// <summary>No canvas above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { destroyed: false }) return false;
            return true;
        }
    }

    /// <summary>The canvas's rectangle (added when missing).</summary>
    public RectTransform RectTransform => UiUtil.RectOf(GameObject);

    protected override void Awake() => UiUtil.RectOf(GameObject);

    internal override void EngineEnable()
    {
        World.Ui.AddCanvas(this);
        World.Ui.InvalidateLayout();
    }

    internal override void EngineDisable()
    {
        World.Ui.RemoveCanvas(this);
        World.Ui.InvalidateLayout();
    }
}

internal static class UiUtil
{
    /// <summary>The object's rectangle, added on first use so every UI element has one.</summary>
    internal static RectTransform RectOf(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
}
