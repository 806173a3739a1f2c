using System.Numerics;

namespace Fernclaw.Engine;

/// <summary>What a pointer event handler is told. Positions are screen pixels, origin bottom-left.</summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the button went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public int Button { get; internal set; }

    /// <summary>A drag is in progress.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>The object that received the press (or null).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object that receives the drag (or null).</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The topmost element under the pointer now.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>
    /// A drag starts only after the pointer moved <see cref="EventSystem.DragThreshold"/>
    /// pixels; a slider turns this off on the press so it follows at once.
    /// </summary>
    public bool UseDragThreshold { get; set; } = true;
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData e);
}

/// <summary>A press and release on the same element without a drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData e);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData e);
}

/// <summary>Told at the press when this object would receive a drag (a scroll view stops its glide).</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData e);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData e);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData e);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData e);
}

/// <summary>The mouse wheel turned over this element.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData e, Vector2 scrollDelta);
}

/// <summary>
/// Calls scene-bound listeners on pointer events of its object: the place to bind a game
/// behaviour's drag start and end (say <c>trigger.BeginDrag.AddListener(snap.StartDrag)</c>).
/// Like any drag handler it takes drags that start on it or its children.
/// </summary>
public sealed class EventTrigger : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public UiEvent PointerDown { get; private set; } = new();
    public UiEvent PointerUp { get; private set; } = new();
    public UiEvent PointerClick { get; private set; } = new();
    public UiEvent BeginDrag { get; private set; } = new();
    public UiEvent Drag { get; private set; } = new();
    public UiEvent EndDrag { get; private set; } = new();

    public void OnPointerDown(PointerEventData e) => PointerDown.Invoke();
    public void OnPointerUp(PointerEventData e) => PointerUp.Invoke();
    public void OnPointerClick(PointerEventData e) => PointerClick.Invoke();
    public void OnBeginDrag(PointerEventData e) => BeginDrag.Invoke();
    public void OnDrag(PointerEventData e) => Drag.Invoke();
    public void OnEndDrag(PointerEventData e) => EndDrag.Invoke();
}
