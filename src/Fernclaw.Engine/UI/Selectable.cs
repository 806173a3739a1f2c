namespace Fernclaw.Engine;

/// <summary>The tints a widget gives its target graphic in each state (multiplied with its colour).</summary>
public struct ColorBlock
{
    public Color Normal;
    public Color Highlighted;
    public Color Pressed;
    public Color Disabled;

    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(0.96f, 0.96f, 0.96f),
        Pressed = new Color(0.78f, 0.78f, 0.78f),
        Disabled = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };
}

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>
/// Base of the widgets the pointer works (buttons, sliders): the interactable flag, and the
/// tint of the target graphic for hover, press and disabled. A widget is interactable only
/// when its own flag is set and no canvas group above it says otherwise.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that is tinted; the object's own graphic when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>Tint the target graphic by state; off leaves its colour alone.</summary>
    public bool ColorTint { get; set; } = true;

    [NotCloned] bool hovered, pressed;

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (pressed) return SelectionState.Pressed;
            return hovered ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>Own flag set and every canvas group above (up to one that ignores its parents) interactable.</summary>
    public bool IsInteractable()
    {
        if (!Interactable) return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.Enabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    internal Graphic? Target => TargetGraphic ?? GetComponent<Graphic>();

    /// <summary>Writes the tint for the current state into the target graphic (each frame, before drawing).</summary>
    internal void ApplyTint()
    {
        var g = Target;
        if (g is null) return;
        if (!ColorTint)
        {
            g.tint = Color.White;
            return;
        }
        var c = Colors;
        g.tint = CurrentState switch
        {
            SelectionState.Disabled => c.Disabled,
            SelectionState.Pressed => c.Pressed,
            SelectionState.Highlighted => c.Highlighted,
            _ => c.Normal,
        };
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (e.Button == MouseButton.Left && IsInteractable()) pressed = true;
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (e.Button == MouseButton.Left) pressed = false;
    }

    public virtual void OnPointerEnter(PointerEventData e) => hovered = true;

    public virtual void OnPointerExit(PointerEventData e) => hovered = false;

    internal override void EngineEnable()
    {
        UiUtil.RectOf(GameObject).RefreshParts();
        World.Ui.InvalidateLayout();
    }

    internal override void EngineDisable()
    {
        hovered = pressed = false;
        var g = Target;
        if (g is not null) g.tint = Color.White;
        World.Ui.InvalidateLayout();
    }
}

/// <summary>A clickable button: <see cref="OnClick"/> runs on a press and release over it, when it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; private set; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != MouseButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}
