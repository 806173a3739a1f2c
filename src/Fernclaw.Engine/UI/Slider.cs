using System.Numerics;

namespace Fernclaw.Engine;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging
/// along the slider. The fill rectangle's far anchor and the handle's anchors follow the value.
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    float minValue, maxValue = 1, value;

    /// <summary>Stretches from the start of the slider to the value (its anchors are set).</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Sits at the value (its anchors are set).</summary>
    public RectTransform? HandleRect { get; set; }

    /// <summary>
    /// Shows the value, kept up to date however it changes: the whole number with
    /// <see cref="WholeNumbers"/>, else the share of the range in percent ("75%").
    /// </summary>
    public Text? ValueText { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public bool WholeNumbers { get; set; }

    /// <summary>Runs with the new value whenever the value changes, by the pointer or by code.</summary>
    public UiEvent<float> OnValueChanged { get; private set; } = new();

    public float MinValue
    {
        get => minValue;
        set { minValue = value; Set(this.value, true); }
    }

    public float MaxValue
    {
        get => maxValue;
        set { maxValue = value; Set(this.value, true); }
    }

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0 : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Changes the value without telling the listeners (to show a stored setting).</summary>
    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    /// <summary>The value as <see cref="ValueText"/> shows it.</summary>
    public string ValueCaption => WholeNumbers
        ? ((int)value).ToString(System.Globalization.CultureInfo.InvariantCulture)
        : ((int)MathF.Round(NormalizedValue * 100)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

    void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (ValueText is not null)
        {
            var caption = ValueCaption;
            if (ValueText.Value != caption) ValueText.Value = caption;
        }
        bool vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        bool reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        int axis = vertical ? 1 : 0;
        if (FillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (reversed) Set(ref min, axis, 1 - n);
            else Set(ref max, axis, n);
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = reversed ? 1 - n : n;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x;
        else v.Y = x;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (e.Button == MouseButton.Left && IsInteractable()) SetFromPointer(e.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        if (e.Button == MouseButton.Left && IsInteractable()) SetFromPointer(e.Position);
    }

    // The track is the fill's parent (the fill area), else the slider itself.
    RectTransform Track => FillRect?.ParentRect() ?? HandleRect?.ParentRect() ?? UiUtil.RectOf(GameObject);

    /// <summary>The screen point on the track where a press sets <paramref name="v"/> (clamped to the range).</summary>
    public Vector2 ScreenPointOf(float v)
    {
        var r = Track.GetScreenRect();
        float n = maxValue == minValue ? 0 : Math.Clamp((v - minValue) / (maxValue - minValue), 0f, 1f);
        bool vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) n = 1 - n;
        return vertical ? new Vector2(r.X + r.Width / 2, r.Y + r.Height * n) : new Vector2(r.X + r.Width * n, r.Y + r.Height / 2);
    }

    void SetFromPointer(Vector2 screen)
    {
        var r = Track.GetScreenRect();
        bool vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        bool reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        float n = vertical
            ? (r.Height <= 0 ? 0 : (screen.Y - r.Y) / r.Height)
            : (r.Width <= 0 ? 0 : (screen.X - r.X) / r.Width);
        n = Math.Clamp(n, 0f, 1f);
        NormalizedValue = reversed ? 1 - n : n;
    }
}
