using System.Numerics;

namespace Fernclaw.Engine;

public enum RectAxis
{
    Horizontal,
    Vertical,
}

/// <summary>
/// The rectangle of a UI element, laid out inside its parent's rectangle. Anchors are fractions
/// of the parent's rectangle (0..1); the pivot is the fraction of this rectangle that sits at
/// the anchored position. Sizes and positions are in canvas units: one unit is one pixel at the
/// canvas's reference resolution and <see cref="Canvas.ScaleFactor"/> pixels on the real screen.
/// The object's <see cref="Transform.LocalScale"/> scales the element and its children about
/// its pivot; the transform's position and rotation play no part in UI layout — move an
/// element with <see cref="AnchoredPosition"/>, <see cref="Position"/> or <see cref="SetScreenPosition"/>.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 anchorMin = new(0.5f, 0.5f);
    Vector2 anchorMax = new(0.5f, 0.5f);
    Vector2 pivot = new(0.5f, 0.5f);
    Vector2 anchoredPosition;
    Vector2 sizeDelta = new(100, 100);

    // Layout cache, valid while nothing in the UI changed since it was made.
    [NotCloned] int cacheEpoch = -1;
    [NotCloned] int cacheVersion = -1;
    [NotCloned] int cacheScreenW, cacheScreenH;
    [NotCloned] Vector2 size, pivotScreen, scale;

    // The UI components on the same object, found once and refreshed when components change.
    [NotCloned] int partsCount = -1;
    [NotCloned] internal Graphic? graphic;
    [NotCloned] internal CanvasGroup? group;
    [NotCloned] internal Mask? mask;
    [NotCloned] internal Canvas? canvas;
    [NotCloned] internal Selectable? selectable;
    [NotCloned] internal Outline? outline;
    [NotCloned] internal Shadow? shadow;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { if (anchorMin != value) { anchorMin = value; World.Ui.InvalidateLayout(); } }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { if (anchorMax != value) { anchorMax = value; World.Ui.InvalidateLayout(); } }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set { if (pivot != value) { pivot = value; World.Ui.InvalidateLayout(); } }
    }

    /// <summary>Position of the pivot relative to the anchors' reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set { if (anchoredPosition != value) { anchoredPosition = value; World.Ui.InvalidateLayout(); } }
    }

    /// <summary>Size beyond the distance between the anchors (the plain size when both anchors are equal).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { if (sizeDelta != value) { sizeDelta = value; World.Ui.InvalidateLayout(); } }
    }

    /// <summary>This element's rectangle in its own units, relative to its pivot.</summary>
    public RectF Rect
    {
        get
        {
            Refresh();
            return new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle on screen in pixels (origin bottom-left, y up).</summary>
    public RectF GetScreenRect()
    {
        Refresh();
        var w = size * scale;
        var min = pivotScreen - pivot * w;
        var max = min + w;
        return RectF.MinMaxRect(MathF.Min(min.X, max.X), MathF.Min(min.Y, max.Y), MathF.Max(min.X, max.X), MathF.Max(min.Y, max.Y));
    }

    /// <summary>
    /// The pivot's position on screen in pixels, which is the element's world position on a
    /// screen-space canvas. Setting it moves the element there (through its anchored position).
    /// </summary>
    public Vector3 Position
    {
        get
        {
            Refresh();
            return new Vector3(pivotScreen, 0);
        }
        set => SetScreenPosition(new Vector2(value.X, value.Y));
    }

    /// <summary>Screen pixels per canvas unit of this element's contents (canvas scale times local scales).</summary>
    public Vector2 ScreenScale
    {
        get
        {
            Refresh();
            return scale;
        }
    }

    /// <summary>Moves the element so that its pivot is at <paramref name="screenPoint"/> (pixels, bottom-left origin).</summary>
    public void SetScreenPosition(Vector2 screenPoint)
    {
        ParentFrame(out var parentPivotScreen, out var parentScale, out var parentSize, out var parentPivot);
        var local = new Vector2(SafeDiv(screenPoint.X - parentPivotScreen.X, parentScale.X), SafeDiv(screenPoint.Y - parentPivotScreen.Y, parentScale.Y));
        AnchoredPosition = local - AnchorReference(parentSize, parentPivot);
    }

    /// <summary>A screen point in this element's units, relative to its pivot.</summary>
    public Vector2 ScreenToLocalPoint(Vector2 screenPoint)
    {
        Refresh();
        return new Vector2(SafeDiv(screenPoint.X - pivotScreen.X, scale.X), SafeDiv(screenPoint.Y - pivotScreen.Y, scale.Y));
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => GetScreenRect().Contains(screenPoint);

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float value)
    {
        ParentFrame(out _, out _, out var parentSize, out _);
        var d = sizeDelta;
        if (axis == RectAxis.Horizontal) d.X = value - parentSize.X * (anchorMax.X - anchorMin.X);
        else d.Y = value - parentSize.Y * (anchorMax.Y - anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Fills the parent's rectangle, inset by <paramref name="inset"/> canvas units on every side.</summary>
    public void StretchToParent(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * inset, -2 * inset);
    }

    /// <summary>Places a fixed-size element at an anchor point of the parent (both anchors at <paramref name="anchor"/>).</summary>
    public void Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = anchoredPosition;
        SizeDelta = size;
    }

    // Layout

    void Refresh()
    {
        var screen = World.Screen;
        int epoch = World.Ui.LayoutEpoch;
        int version = Transform.Version;
        if (cacheEpoch == epoch && cacheVersion == version && cacheScreenW == screen.Width && cacheScreenH == screen.Height) return;

        var rootCanvas = RootCanvasHere();
        if (rootCanvas is not null)
        {
            // A root canvas covers the screen; its own anchors do not apply.
            float sf = rootCanvas.ScaleFactor;
            var screenSize = new Vector2(screen.Width, screen.Height);
            size = screenSize / sf;
            pivotScreen = screenSize * pivot;
            scale = new Vector2(sf, sf);
        }
        else
        {
            ParentFrame(out var parentPivotScreen, out var parentScale, out var parentSize, out var parentPivot);
            var parentMin = -parentPivot * parentSize;
            var aMin = parentMin + anchorMin * parentSize;
            var aMax = parentMin + anchorMax * parentSize;
            size = aMax - aMin + sizeDelta;
            var local = aMin + (aMax - aMin) * pivot + anchoredPosition;
            pivotScreen = parentPivotScreen + local * parentScale;
            var ls = Transform.LocalScale;
            scale = parentScale * new Vector2(ls.X, ls.Y);
        }
        cacheEpoch = epoch;
        cacheVersion = version;
        cacheScreenW = screen.Width;
        cacheScreenH = screen.Height;
    }

    Vector2 AnchorReference(Vector2 parentSize, Vector2 parentPivot)
    {
        var parentMin = -parentPivot * parentSize;
        var aMin = parentMin + anchorMin * parentSize;
        var aMax = parentMin + anchorMax * parentSize;
        return aMin + (aMax - aMin) * pivot;
    }

    /// <summary>The frame this element is laid out in: the nearest rectangle above, else the whole screen at scale 1.</summary>
    void ParentFrame(out Vector2 pivotScreenOut, out Vector2 scaleOut, out Vector2 sizeOut, out Vector2 pivotOut)
    {
        var parent = ParentRect();
        if (parent is not null)
        {
            parent.Refresh();
            pivotScreenOut = parent.pivotScreen;
            scaleOut = parent.scale;
            sizeOut = parent.size;
            pivotOut = parent.pivot;
            return;
        }
        var screen = World.Screen;
        pivotScreenOut = Vector2.Zero;
        scaleOut = Vector2.One;
        sizeOut = new Vector2(screen.Width, screen.Height);
        pivotOut = Vector2.Zero;
    }

    /// <summary>The nearest rectangle among the ancestors (objects without one are passed through).</summary>
    internal RectTransform? ParentRect()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var rt = t.GameObject.GetComponent<RectTransform>();
            if (rt is not null) return rt;
        }
        return null;
    }

    Canvas? RootCanvasHere()
    {
        RefreshParts();
        if (canvas is null || !canvas.IsRootCanvas) return null;
        return canvas;
    }

    /// <summary>Finds the UI components of this object again when its component list changed.</summary>
    internal void RefreshParts()
    {
        var list = GameObject.components;
        if (partsCount == list.Count && !Stale(graphic) && !Stale(group) && !Stale(mask) && !Stale(canvas) && !Stale(selectable) && !Stale(outline) && !Stale(shadow)) return;
        graphic = null;
        group = null;
        mask = null;
        canvas = null;
        selectable = null;
        outline = null;
        shadow = null;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed) continue;
            switch (c)
            {
                case Graphic g: graphic ??= g; break;
                case CanvasGroup cg: group ??= cg; break;
                case Mask m: mask ??= m; break;
                case Canvas cv: canvas ??= cv; break;
                case Selectable s: selectable ??= s; break;
                case Outline o: outline ??= o; break;
                case Shadow sh: shadow ??= sh; break;
            }
        }
        partsCount = list.Count;
        World.Ui.InvalidateLayout();
    }

    static bool Stale(Component? c) => c is not null && c.destroyed;

    static float SafeDiv(float a, float b) => b == 0 ? 0 : a / b;

    internal override void EngineCloned(Component source, CloneContext context) => World.Ui.InvalidateLayout();
}

/// <summary>Pure layout maths shared by the rectangles and the canvases.</summary>
public static class UiLayout
{
    /// <summary>
    /// Pixels per canvas unit for a canvas that scales with the screen: the geometric blend of
    /// the width ratio and the height ratio, by <paramref name="matchWidthOrHeight"/> (0 = match
    /// width, 1 = match height).
    /// </summary>
    public static float ScaleFactor(Vector2 screen, Vector2 reference, float matchWidthOrHeight)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        float logW = MathF.Log2(screen.X / reference.X);
        float logH = MathF.Log2(screen.Y / reference.Y);
        float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2, logW + (logH - logW) * m);
    }
}
