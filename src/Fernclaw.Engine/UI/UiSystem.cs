using System.Numerics;

namespace Fernclaw.Engine;

/// <summary>One graphic to draw (or hit), with everything above it already applied.</summary>
public struct UiDrawItem
{
    public Graphic Graphic;

    /// <summary>Rectangle on screen in pixels, origin bottom-left.</summary>
    public RectF ScreenRect;

    /// <summary>Screen pixels per canvas unit (for font sizes and effect offsets).</summary>
    public Vector2 Scale;

    /// <summary>Graphic colour times the widget tint times the group opacity.</summary>
    public Color Color;

    /// <summary>Group opacity alone (for effects that do not use the graphic's colour).</summary>
    public float Alpha;

    /// <summary>The visible area when a mask above clips it.</summary>
    public RectF Clip;
    public bool Clipped;

    /// <summary>The graphic's own picture is drawn (a mask may hide its own graphic).</summary>
    public bool Visible;

    /// <summary>The pointer can stop here.</summary>
    public bool Raycastable;

    public Outline? Outline;
    public Shadow? Shadow;
}

/// <summary>
/// The world's UI: the canvases, the pointer routing (<see cref="EventSystem"/>), the list of
/// graphics the backend draws each frame, and the immediate-mode GUI's command list.
/// </summary>
public sealed class UiSystem
{
    readonly World world;
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> order = new();
    int registrations;
    readonly List<UiDrawItem> items = new(256);

    /// <summary>Goes up whenever a rectangle, canvas or UI component set of this world changes; cached layouts compare against it.</summary>
    internal int LayoutEpoch { get; private set; }

    internal void InvalidateLayout() => LayoutEpoch++;

    internal UiSystem(World world)
    {
        this.world = world;
        EventSystem = new EventSystem(world, this);
        Gui = new GuiState(world);
    }

    public EventSystem EventSystem { get; }

    internal GuiState Gui { get; }

    /// <summary>Active canvases, whatever their place (roots and nested ones).</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The graphics of the last <see cref="CollectDrawList"/>, in drawing order (last on top).</summary>
    public IReadOnlyList<UiDrawItem> DrawList => items;

    /// <summary>The immediate-mode GUI commands recorded by this frame's GUI pass, in drawing order.</summary>
    public IReadOnlyList<GuiCommand> GuiCommands => Gui.Commands;

    internal void AddCanvas(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.registrationOrder = registrations++;
        canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    // Frame hooks called by the world

    /// <summary>Right after the input snapshot: routes the pointer to the UI.</summary>
    internal void Step() => EventSystem.Process();

    internal void BeginGui() => Gui.Begin();

    internal void EndGui() => Gui.End();

    // Collecting

    /// <summary>
    /// Walks every active root canvas (lowest sort order first) and lists its graphics in
    /// drawing order, applying group opacity, widget tints and mask clipping. Allocates nothing
    /// once the list has grown to the scene's size.
    /// </summary>
    public IReadOnlyList<UiDrawItem> CollectDrawList()
    {
        items.Clear();
        order.Clear();
        foreach (var c in canvases)
            if (c.live && !c.destroyed && c.IsRootCanvas) order.Add(c);
        // Insertion sort: stable, and the list is short.
        for (int i = 1; i < order.Count; i++)
        {
            var c = order[i];
            int j = i - 1;
            while (j >= 0 && Before(c, order[j]))
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = c;
        }
        var screen = new RectF(0, 0, world.Screen.Width, world.Screen.Height);
        foreach (var c in order) Visit(c.Transform, 1f, true, screen, false);
        return items;
    }

    static bool Before(Canvas a, Canvas b) => a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.registrationOrder < b.registrationOrder);

    void Visit(Transform t, float alpha, bool blocks, RectF clip, bool clipped)
    {
        var go = t.GameObject;
        if (!go.activeInHierarchy || go.destroyed) return;
        var rt = go.GetComponent<RectTransform>();
        if (rt is not null)
        {
            rt.RefreshParts();
            var group = rt.group;
            if (group is not null && group.live)
            {
                if (group.IgnoreParentGroups)
                {
                    alpha = group.Alpha;
                    blocks = group.BlocksRaycasts;
                }
                else
                {
                    alpha *= group.Alpha;
                    blocks &= group.BlocksRaycasts;
                }
            }
            var sel = rt.selectable;
            if (sel is not null && sel.live) sel.ApplyTint();

            var mask = rt.mask is { live: true } ? rt.mask : null;
            var g = rt.graphic;
            if (g is not null && g.live)
            {
                var rect = rt.GetScreenRect();
                var item = new UiDrawItem
                {
                    Graphic = g,
                    ScreenRect = rect,
                    Scale = rt.ScreenScale,
                    Color = g.Color * g.tint * new Color(1, 1, 1, alpha),
                    Alpha = alpha,
                    Clip = clip,
                    Clipped = clipped,
                    Visible = mask is null || mask.ShowMaskGraphic,
                    Raycastable = g.RaycastTarget && blocks,
                    Outline = rt.outline is { live: true } ? rt.outline : null,
                    Shadow = rt.shadow is { live: true } ? rt.shadow : null,
                };
                items.Add(item);
            }
            if (mask is not null)
            {
                clip = Intersect(clip, rt.GetScreenRect());
                clipped = true;
            }
        }
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) Visit(kids[i], alpha, blocks, clip, clipped);
    }

    static RectF Intersect(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return RectF.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    /// <summary>The topmost graphic that catches the pointer at <paramref name="screenPoint"/>, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        CollectDrawList();
        return RaycastCollected(screenPoint);
    }

    internal Graphic? RaycastCollected(Vector2 p)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (!it.Raycastable) continue;
            if (!it.ScreenRect.Contains(p)) continue;
            if (it.Clipped && !it.Clip.Contains(p)) continue;
            return it.Graphic;
        }
        return null;
    }
}
