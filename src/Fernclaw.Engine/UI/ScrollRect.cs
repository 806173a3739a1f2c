using System.Numerics;

namespace Fernclaw.Engine;

public enum ScrollMovementType
{
    /// <summary>The content moves freely (carousels that wrap their items themselves).</summary>
    Unrestricted,

    /// <summary>The content may be pulled past its edges and springs back.</summary>
    Elastic,

    /// <summary>The content stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// A drag area that moves its <see cref="Content"/> inside its <see cref="Viewport"/>: the
/// pointer drags it, and on release it glides on at its <see cref="Velocity"/>, slowing by
/// <see cref="DecelerationRate"/> (the fraction of speed kept per second). <see cref="BeginDrag"/>,
/// <see cref="Drag"/> and <see cref="EndDrag"/> tell game code (a snapping carousel) what the
/// pointer does; behaviours on the same object that implement the drag interfaces hear it too.
/// Positions are the content's anchored position, in canvas units; time is real (unscaled) time,
/// so scroll views keep working on a paused screen.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>Canvas units moved per notch of the mouse wheel, times <see cref="ScrollSensitivity"/>.</summary>
    public const float UnitsPerNotch = 30f;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;

    /// <summary>Seconds the content takes (roughly) to spring back after being pulled past an edge.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the glide speed kept after one second (0 stops at once, 1 never slows).</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public float ScrollSensitivity { get; set; } = 1f;

    /// <summary>Current speed of the content in canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    public UiEvent BeginDrag { get; private set; } = new();
    public UiEvent Drag { get; private set; } = new();
    public UiEvent EndDrag { get; private set; } = new();

    /// <summary>Runs with the wheel's notches (x sideways, y up) when the wheel turns over the view, before the content moves by <see cref="ScrollSensitivity"/>.</summary>
    public UiEvent<Vector2> Wheel { get; private set; } = new();

    /// <summary>Runs with <see cref="NormalizedPosition"/> whenever the scroll view moves the content.</summary>
    public UiEvent<Vector2> OnValueChanged { get; private set; } = new();

    [NotCloned] bool dragging;
    [NotCloned] Vector2 contentStart, pointerStart, previousPosition;

    public bool IsDragging => dragging;

    RectTransform ViewRect => Viewport ?? UiUtil.RectOf(GameObject);

    // Pointer events

    public void OnInitializePotentialDrag(PointerEventData e) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (e.Button != MouseButton.Left || Content is null) return;
        dragging = true;
        contentStart = Content.AnchoredPosition;
        pointerStart = e.PressPosition; // follow the pointer from where it went down, not from where the drag was recognised
        previousPosition = contentStart;
        BeginDrag.Invoke();
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || Content is null) return;
        var scale = ParentScale();
        var moved = new Vector2(Div(e.Position.X - pointerStart.X, scale.X), Div(e.Position.Y - pointerStart.Y, scale.Y));
        var pos = contentStart + moved;
        if (!Horizontal) pos.X = Content.AnchoredPosition.X;
        if (!Vertical) pos.Y = Content.AnchoredPosition.Y;

        if (MovementType != ScrollMovementType.Unrestricted)
        {
            var offset = CalculateOffset(pos - Content.AnchoredPosition);
            pos += offset;
            if (MovementType == ScrollMovementType.Elastic)
            {
                var view = ViewSize();
                if (offset.X != 0) pos.X -= RubberDelta(offset.X, view.X);
                if (offset.Y != 0) pos.Y -= RubberDelta(offset.Y, view.Y);
            }
        }
        SetContentPosition(pos);
        Drag.Invoke();
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!dragging) return;
        dragging = false;
        EndDrag.Invoke();
    }

    public void OnScroll(PointerEventData e, Vector2 scrollDelta)
    {
        if (Content is null) return;
        Wheel.Invoke(scrollDelta);
        var d = scrollDelta * UnitsPerNotch * ScrollSensitivity;
        if (Vertical && !Horizontal) d = new Vector2(0, d.Y == 0 ? d.X : d.Y);
        else if (Horizontal && !Vertical) d = new Vector2(d.X == 0 ? d.Y : d.X, 0);
        // A wheel turned towards the user shows what lies further down: the content moves up.
        var pos = Content.AnchoredPosition + new Vector2(-d.X, -d.Y);
        if (MovementType == ScrollMovementType.Clamped) pos += CalculateOffset(pos - Content.AnchoredPosition);
        SetContentPosition(pos);
    }

    protected override void OnDisable()
    {
        dragging = false;
        Velocity = Vector2.Zero;
    }

    // Glide and spring, once per frame after the game's own updates

    protected override void LateUpdate()
    {
        if (Content is null) return;
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        var pos = Content.AnchoredPosition;
        if (!dragging)
        {
            var offset = MovementType == ScrollMovementType.Unrestricted ? Vector2.Zero : CalculateOffset(Vector2.Zero);
            var v = Velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                float o = Get(offset, axis);
                if (MovementType == ScrollMovementType.Elastic && o != 0)
                {
                    float speed = Get(v, axis);
                    float p = SmoothDamp(Get(pos, axis), Get(pos, axis) + o, ref speed, Elasticity, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                    Put(ref pos, axis, p);
                    Put(ref v, axis, speed);
                }
                else if (Inertia)
                {
                    float speed = Get(v, axis) * MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                    Put(ref v, axis, speed);
                    Put(ref pos, axis, Get(pos, axis) + speed * dt);
                }
                else Put(ref v, axis, 0);
            }
            if (!Horizontal) v.X = 0;
            if (!Vertical) v.Y = 0;
            Velocity = v;
            if (MovementType == ScrollMovementType.Clamped) pos += CalculateOffset(pos - Content.AnchoredPosition);
            if (pos != Content.AnchoredPosition) SetContentPosition(pos);
        }
        else if (Inertia)
        {
            var measured = (Content.AnchoredPosition - previousPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, measured, MathF.Min(1, dt * 10));
        }
        previousPosition = Content.AnchoredPosition;
    }

    // Position

    /// <summary>Scroll position 0..1 per axis: 0 shows the left / bottom edge of the content, 1 the right / top edge.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            HorizontalNormalizedPosition = value.X;
            VerticalNormalizedPosition = value.Y;
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>Stops the glide.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    float Normalized(int axis)
    {
        if (Content is null) return 0;
        Bounds(out var cMin, out var cMax, out var vMin, out var vMax);
        float extra = (Get(cMax, axis) - Get(cMin, axis)) - (Get(vMax, axis) - Get(vMin, axis));
        if (extra <= 0) return Get(vMin, axis) > Get(cMin, axis) ? 1 : 0;
        return (Get(vMin, axis) - Get(cMin, axis)) / extra;
    }

    void SetNormalized(int axis, float value)
    {
        if (Content is null) return;
        Bounds(out var cMin, out var cMax, out var vMin, out var vMax);
        float extra = (Get(cMax, axis) - Get(cMin, axis)) - (Get(vMax, axis) - Get(vMin, axis));
        float wantedMin = Get(vMin, axis) - value * extra;
        float shift = wantedMin - Get(cMin, axis);
        if (MathF.Abs(shift) < 1e-4f) return;
        var pos = Content.AnchoredPosition;
        Put(ref pos, axis, Get(pos, axis) + shift);
        SetContentPosition(pos);
    }

    void SetContentPosition(Vector2 pos)
    {
        if (Content is null || pos == Content.AnchoredPosition) return;
        Content.AnchoredPosition = pos;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    // Bounds, in the content's parent units

    Vector2 ParentScale() => Content?.ParentRect()?.ScreenScale ?? Vector2.One;

    Vector2 ViewSize()
    {
        var s = ParentScale();
        var r = ViewRect.GetScreenRect();
        return new Vector2(Div(r.Width, s.X), Div(r.Height, s.Y));
    }

    void Bounds(out Vector2 cMin, out Vector2 cMax, out Vector2 vMin, out Vector2 vMax)
    {
        var s = ParentScale();
        var c = Content!.GetScreenRect();
        var v = ViewRect.GetScreenRect();
        cMin = new Vector2(Div(c.XMin, s.X), Div(c.YMin, s.Y));
        cMax = new Vector2(Div(c.XMax, s.X), Div(c.YMax, s.Y));
        vMin = new Vector2(Div(v.XMin, s.X), Div(v.YMin, s.Y));
        vMax = new Vector2(Div(v.XMax, s.X), Div(v.YMax, s.Y));
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to fill the view.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        if (Content is null) return Vector2.Zero;
        Bounds(out var cMin, out var cMax, out var vMin, out var vMax);
        cMin += delta;
        cMax += delta;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            if (cMax.X - cMin.X < vMax.X - vMin.X) offset.X = vMin.X - cMin.X; // smaller than the view: keep it at the left edge
            else if (cMin.X > vMin.X) offset.X = vMin.X - cMin.X;
            else if (cMax.X < vMax.X) offset.X = vMax.X - cMax.X;
        }
        if (Vertical)
        {
            if (cMax.Y - cMin.Y < vMax.Y - vMin.Y) offset.Y = vMax.Y - cMax.Y; // keep it at the top
            else if (cMax.Y < vMax.Y) offset.Y = vMax.Y - cMax.Y;
            else if (cMin.Y > vMin.Y) offset.Y = vMin.Y - cMin.Y;
        }
        return offset;
    }

    static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>Critically damped spring towards <paramref name="target"/> reaching it in about <paramref name="smoothTime"/> seconds.</summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        if ((target - current > 0) == (result > target))
        {
            result = target;
            velocity = 0;
        }
        return result;
    }

    static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    static void Put(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x;
        else v.Y = x;
    }

    static float Div(float a, float b) => b == 0 ? 0 : a / b;
}
