using System.Numerics;

namespace Fernclaw.Engine;

/// <summary>
/// Routes the mouse pointer to the UI, once per frame right after the input snapshot. The
/// pointer hits the topmost raycast-target graphic (highest canvas sort order, then the latest
/// in hierarchy order) that is active, not under a group that lets the pointer through, and
/// inside every mask above it. Each event then goes to the nearest object, from the hit
/// upwards, that handles it: a label inside a button sends the button its click. A press that
/// moves <see cref="DragThreshold"/> pixels becomes a drag of the nearest drag handler (a scroll
/// view), which cancels the click. While the pointer is captured for mouse look the UI gets nothing;
/// the click that takes a released pointer back reaches the UI like any other.
/// </summary>
public sealed class EventSystem
{
    enum Ev
    {
        Down,
        Up,
        Click,
        Enter,
        Exit,
        InitDrag,
        BeginDrag,
        Drag,
        EndDrag,
        Scroll,
    }

    /// <summary>Pixels the pointer must move with the button held before a drag starts.</summary>
    public const float DragThreshold = 10f;

    readonly World world;
    readonly UiSystem ui;
    readonly PointerEventData data = new();

    GameObject? hover;
    GameObject? pressTarget, clickTarget, dragTarget;
    bool pressing, dragging, eligibleForClick;
    Vector2 lastPosition;
    Vector2 scrollDelta;

    internal EventSystem(World world, UiSystem ui)
    {
        this.world = world;
        this.ui = ui;
    }

    /// <summary>The pointer is over a UI element that catches it (as of this frame's routing).</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The topmost element under the pointer, or null.</summary>
    public GameObject? CurrentRaycast { get; private set; }

    /// <summary>The object being dragged, or null.</summary>
    public GameObject? DragTarget => dragging ? dragTarget : null;

    internal void Process()
    {
        var input = world.Input;
        var pos = input.MousePosition;
        data.Delta = pos - lastPosition;
        data.Position = pos;
        data.Button = MouseButton.Left;
        lastPosition = pos;

        bool captured = input.PointerCaptured;
        bool overGui = !captured && ui.Gui.BlocksPointer(pos, world.Screen.Height); // the GUI is drawn over every canvas
        GameObject? hit = null;
        if (!captured && input.MousePresent && !overGui)
        {
            ui.CollectDrawList();
            hit = ui.RaycastCollected(pos)?.GameObject;
        }
        IsPointerOverUi = overGui || hit is not null;
        CurrentRaycast = hit;
        data.PointerCurrentRaycast = hit;

        UpdateHover(hit);

        if (!input.PointerCaptured && input.GetMouseButtonDown(MouseButton.Left)) Press(hit, pos);
        if (IsPointerOverUi && input.GetMouseButtonDown(MouseButton.Left)) input.CaptureMouseForUi(MouseButton.Left);

        if (pressing) ProcessDrag(pos);

        if (pressing && !input.GetMouseButton(MouseButton.Left)) Release(hit);
        input.SettlePointerTakeBack(onUi: hit is not null || IsPointerOverUi);

        scrollDelta = input.MouseScrollDelta;
        if (hit is not null && scrollDelta != Vector2.Zero)
        {
            var target = FindHandler(hit, Ev.Scroll);
            if (target is not null) Send(target, Ev.Scroll);
        }
        Navigate();
    }

    // Gamepad navigation

    /// <summary>
    /// The named axes that move the focus between the widgets on screen and the named buttons
    /// that press the focused one or go back; the game names them (null: no navigation). They
    /// work while the game does not ask for the pointer (a menu, not a hunt).
    /// </summary>
    public string? NavigateX { get; set; }
    public string? NavigateY { get; set; }
    public string? SubmitButton { get; set; }
    public string? CancelButton { get; set; }

    /// <summary>The focus keeps still and nothing is pressed while set (a screen waits for a button to bind).</summary>
    public bool NavigationPaused { get; set; }

    /// <summary>Seconds a held direction waits before it repeats, and between repeats after that.</summary>
    public float RepeatDelay { get; set; } = 0.4f;
    public float RepeatInterval { get; set; } = 0.15f;

    /// <summary>The colour of the frame drawn around the focused widget.</summary>
    public Color FocusColor { get; set; } = new(1f, 0.8f, 0.2f, 1f);

    /// <summary>The widget the gamepad points at, or null (none yet, or it left the screen).</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>True in the frame the cancel button went down in a menu (the game goes back).</summary>
    public bool CancelPressed { get; private set; }

    /// <summary>The focused widget's screen rectangle while the player navigates with the gamepad (the backend frames it), else null.</summary>
    public RectF? FocusFrame =>
        Focused is { } f && world.Input.LastDevice == InputDevice.Gamepad && Focusable(f) ? UiUtil.RectOf(f.GameObject).GetScreenRect() : null;

    Vector2 heldDirection;
    float repeatIn;

    /// <summary>Moves the focus one widget in a direction (its own frame's answer), or to the widget nearest the screen's middle when none has it.</summary>
    public void MoveFocus(Vector2 direction)
    {
        var focus = Focused is { } f && Focusable(f) ? f : null;
        if (focus is null)
        {
            Focused = Nearest(new Vector2(world.Screen.Width, world.Screen.Height) * 0.5f, Vector2.Zero);
            return;
        }
        if (focus is Slider slider && direction.X != 0 && direction.Y == 0)
        {
            float step = (slider.MaxValue - slider.MinValue) / 20f;
            slider.Value = Math.Clamp(slider.Value + MathF.Sign(direction.X) * step, slider.MinValue, slider.MaxValue);
            return;
        }
        Focused = Nearest(Centre(focus), direction) ?? focus;
    }

    /// <summary>Puts the focus on <paramref name="widget"/> (a screen that opens with a widget to start from).</summary>
    public void SetFocus(Selectable? widget) => Focused = widget;

    void Navigate()
    {
        CancelPressed = false;
        var input = world.Input;
        if (NavigationPaused) return;
        if (input.PointerLocked)
        {
            Focused = null;
            heldDirection = Vector2.Zero;
            return;
        }
        if (Focused is { } f && !Focusable(f)) Focused = null;

        var dir = Vector2.Zero;
        if (NavigateX is not null) dir.X = Step(input.GetAxisRaw(NavigateX));
        if (NavigateY is not null) dir.Y = Step(input.GetAxisRaw(NavigateY));
        if (dir.X != 0 && dir.Y != 0) dir.Y = 0; // a diagonal moves sideways
        if (dir == Vector2.Zero) heldDirection = Vector2.Zero;
        else if (dir != heldDirection)
        {
            heldDirection = dir;
            repeatIn = RepeatDelay;
            MoveFocus(dir);
        }
        else
        {
            repeatIn -= world.Time.UnscaledDeltaTime;
            if (repeatIn <= 0)
            {
                repeatIn = RepeatInterval;
                MoveFocus(dir);
            }
        }

        if (SubmitButton is not null && input.GetButtonDown(SubmitButton))
        {
            input.CaptureButtonForUi(SubmitButton);
            if (Focused is Button b && b.IsActiveAndEnabled && b.IsInteractable()) b.OnClick.Invoke();
            else if (Focused is null) MoveFocus(Vector2.Zero);
        }
        if (CancelButton is not null && input.GetButtonDown(CancelButton))
        {
            input.CaptureButtonForUi(CancelButton);
            CancelPressed = true;
        }
    }

    static float Step(float v) => v >= 0.5f ? 1 : v <= -0.5f ? -1 : 0;

    static Vector2 Centre(Selectable s) => UiUtil.RectOf(s.GameObject).GetScreenRect().Center;

    /// <summary>
    /// On screen, interactable and the topmost thing at its own middle (a widget under a pop-up
    /// or scrolled out of its view cannot take the focus).
    /// </summary>
    bool Focusable(Selectable s)
    {
        if (s.destroyed || !s.live || !s.IsInteractable()) return false;
        var c = Centre(s);
        if (ui.Gui.BlocksPointer(c, world.Screen.Height)) return false;
        var top = ui.Raycast(c);
        for (var t = top?.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.GameObject, s.GameObject)) return true;
        return false;
    }

    /// <summary>
    /// The focusable widget nearest <paramref name="from"/> in <paramref name="direction"/>
    /// (any direction when zero): distance along it plus twice the distance across.
    /// </summary>
    Selectable? Nearest(Vector2 from, Vector2 direction)
    {
        var items = ui.CollectDrawList();
        candidates.Clear();
        for (int i = 0; i < items.Count; i++)
        {
            var sel = UiUtil.RectOf(items[i].Graphic.GameObject).selectable;
            if (sel is not null && !candidates.Contains(sel)) candidates.Add(sel);
        }
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in candidates)
        {
            if (ReferenceEquals(s, Focused) || !Focusable(s)) continue;
            var d = Centre(s) - from;
            float score;
            if (direction == Vector2.Zero) score = d.Length();
            else
            {
                float along = Vector2.Dot(d, direction);
                if (along <= 1f) continue;
                float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
                score = along + 2f * across;
            }
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    readonly List<Selectable> candidates = new();

    void UpdateHover(GameObject? hit)
    {
        var target = hit is null ? null : FindHandler(hit, Ev.Enter);
        if (ReferenceEquals(target, hover) && (hover is null || !hover.destroyed)) return;
        if (hover is not null && !hover.destroyed) Send(hover, Ev.Exit);
        hover = target;
        if (hover is not null) Send(hover, Ev.Enter);
    }

    void Press(GameObject? hit, Vector2 pos)
    {
        pressing = true;
        dragging = false;
        eligibleForClick = true;
        data.PressPosition = pos;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.Delta = Vector2.Zero;
        pressTarget = clickTarget = dragTarget = null;
        if (hit is null)
        {
            data.PointerPress = data.PointerDrag = null;
            return;
        }
        pressTarget = FindHandler(hit, Ev.Down);
        clickTarget = FindHandler(hit, Ev.Click);
        pressTarget ??= clickTarget;
        dragTarget = FindHandler(hit, Ev.Drag);
        data.PointerPress = pressTarget;
        data.PointerDrag = dragTarget;
        if (dragTarget is not null) Send(dragTarget, Ev.InitDrag);
        if (pressTarget is not null) Send(pressTarget, Ev.Down);
    }

    void ProcessDrag(Vector2 pos)
    {
        if (dragTarget is null || dragTarget.destroyed) return;
        if (!dragging)
        {
            bool far = Vector2.DistanceSquared(pos, data.PressPosition) >= DragThreshold * DragThreshold;
            if (!data.UseDragThreshold || far)
            {
                dragging = true;
                data.Dragging = true;
                Send(dragTarget, Ev.BeginDrag);
                if (pressTarget is not null && !ReferenceEquals(pressTarget, dragTarget))
                {
                    Send(pressTarget, Ev.Up);
                    pressTarget = null;
                    data.PointerPress = null;
                }
                eligibleForClick = false;
            }
        }
        if (dragging && data.Delta != Vector2.Zero) Send(dragTarget, Ev.Drag);
    }

    void Release(GameObject? hit)
    {
        if (pressTarget is not null && !pressTarget.destroyed) Send(pressTarget, Ev.Up);
        if (eligibleForClick && clickTarget is not null && !clickTarget.destroyed && hit is not null
            && ReferenceEquals(FindHandler(hit, Ev.Click), clickTarget))
            Send(clickTarget, Ev.Click);
        if (dragging && dragTarget is not null && !dragTarget.destroyed) Send(dragTarget, Ev.EndDrag);
        pressing = dragging = eligibleForClick = false;
        data.Dragging = false;
        pressTarget = clickTarget = dragTarget = null;
        data.PointerPress = data.PointerDrag = null;
    }

    // Dispatch

    /// <summary>The first object from <paramref name="go"/> upwards with a live handler for the event.</summary>
    static GameObject? FindHandler(GameObject go, Ev ev)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (Handles(t.GameObject, ev)) return t.GameObject;
        return null;
    }

    static bool Handles(GameObject go, Ev ev)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed || (c is Behaviour b && !b.live)) continue;
            if (Is(c, ev)) return true;
        }
        return false;
    }

    static bool Is(Component c, Ev ev) => ev switch
    {
        Ev.Down => c is IPointerDownHandler,
        Ev.Up => c is IPointerUpHandler,
        Ev.Click => c is IPointerClickHandler,
        Ev.Enter => c is IPointerEnterHandler,
        Ev.Exit => c is IPointerExitHandler,
        Ev.InitDrag => c is IInitializePotentialDragHandler,
        Ev.BeginDrag => c is IBeginDragHandler,
        Ev.Drag => c is IDragHandler,
        Ev.EndDrag => c is IEndDragHandler,
        Ev.Scroll => c is IScrollHandler,
        _ => false,
    };

    /// <summary>Tells every live handler of the event on <paramref name="go"/>; a failing handler is logged, not thrown.</summary>
    void Send(GameObject go, Ev ev)
    {
        var list = go.components;
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed) continue;
            // Exit and up reach a handler that was switched off meanwhile, so it can let go.
            if (c is Behaviour b && !b.live && ev is not (Ev.Exit or Ev.Up or Ev.EndDrag)) continue;
            try
            {
                switch (ev)
                {
                    case Ev.Down when c is IPointerDownHandler h: h.OnPointerDown(data); break;
                    case Ev.Up when c is IPointerUpHandler h: h.OnPointerUp(data); break;
                    case Ev.Click when c is IPointerClickHandler h: h.OnPointerClick(data); break;
                    case Ev.Enter when c is IPointerEnterHandler h: h.OnPointerEnter(data); break;
                    case Ev.Exit when c is IPointerExitHandler h: h.OnPointerExit(data); break;
                    case Ev.InitDrag when c is IInitializePotentialDragHandler h: h.OnInitializePotentialDrag(data); break;
                    case Ev.BeginDrag when c is IBeginDragHandler h: h.OnBeginDrag(data); break;
                    case Ev.Drag when c is IDragHandler h: h.OnDrag(data); break;
                    case Ev.EndDrag when c is IEndDragHandler h: h.OnEndDrag(data); break;
                    case Ev.Scroll when c is IScrollHandler h: h.OnScroll(data, scrollDelta); break;
                }
            }
            catch (Exception e)
            {
                world.Log.Exception(e, $"pointer {ev} on {c.GetType().Name} of '{go.Name}'");
            }
        }
    }
}
