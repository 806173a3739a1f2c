using System.Numerics;
using System.Text;
using Fernclaw.Engine;

namespace Fernclaw.Autoplay;

/// <summary>
/// Finds what a player sees on screen in the live UI tree: buttons by their object name or
/// label, whether a button can really be clicked (on screen, interactable and not covered),
/// and a short description of the screen for failure messages.
/// </summary>
public static class UiQuery
{
    /// <summary>Every button under a live root canvas that is active, on screen and interactable.</summary>
    public static List<Button> VisibleButtons(World world)
    {
        var found = new List<Button>();
        var screen = new RectF(0, 0, world.Screen.Width, world.Screen.Height);
        foreach (var canvas in world.Ui.Canvases)
        {
            if (canvas == null || !canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            foreach (var b in canvas.GameObject.GetComponentsInChildren<Button>())
            {
                if (!b.IsActiveAndEnabled || !b.IsInteractable()) continue;
                var r = b.GetComponent<RectTransform>();
                if (r is null || !r.GetScreenRect().Overlaps(screen)) continue;
                if (!found.Contains(b)) found.Add(b);
            }
        }
        return found;
    }

    /// <summary>The label a player reads on a button: the plain text of its first active text, trimmed.</summary>
    public static string Label(Component c)
    {
        foreach (var t in c.GameObject.GetComponentsInChildren<Text>())
        {
            var plain = RichText.Plain(t.Value).Trim();
            if (plain.Length > 0) return plain;
        }
        return "";
    }

    /// <summary>
    /// The first clickable button whose object name or label is one of <paramref name="names"/>
    /// (case does not matter; a label matches when it equals the name or starts with it followed
    /// by a space). Names are tried in order, so the first is preferred.
    /// </summary>
    public static Button? FindButton(World world, params string[] names)
    {
        var buttons = VisibleButtons(world);
        foreach (var name in names)
            foreach (var b in buttons)
                if (Matches(b, name) && IsClickable(world, b)) return b;
        return null;
    }

    /// <summary>Like <see cref="FindButton"/> but only under <paramref name="root"/>.</summary>
    public static Button? FindButtonUnder(World world, GameObject root, params string[] names)
    {
        var buttons = VisibleButtons(world);
        foreach (var name in names)
            foreach (var b in buttons)
                if (IsUnder(b.Transform, root.Transform) && Matches(b, name) && IsClickable(world, b)) return b;
        return null;
    }

    static bool Matches(Button b, string name)
    {
        if (string.Equals(b.GameObject.Name, name, StringComparison.OrdinalIgnoreCase)) return true;
        var label = Label(b);
        return string.Equals(label, name, StringComparison.OrdinalIgnoreCase)
            || label.StartsWith(name + " ", StringComparison.OrdinalIgnoreCase);
    }

    public static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }

    /// <summary>The point a player would click: the middle of the button's visible part on screen.</summary>
    public static Vector2 ClickPoint(World world, Button b)
    {
        var r = b.GetComponent<RectTransform>()!.GetScreenRect();
        var screen = new RectF(0, 0, world.Screen.Width, world.Screen.Height);
        float x0 = MathF.Max(r.X, screen.X), y0 = MathF.Max(r.Y, screen.Y);
        float x1 = MathF.Min(r.X + r.Width, screen.X + screen.Width), y1 = MathF.Min(r.Y + r.Height, screen.Y + screen.Height);
        return new Vector2((x0 + x1) / 2, (y0 + y1) / 2);
    }

    /// <summary>True when a press at the click point reaches the button (nothing drawn over it, not masked away).</summary>
    public static bool IsClickable(World world, Button b)
    {
        var hit = world.Ui.Raycast(ClickPoint(world, b));
        if (hit is null) return false;
        // The hit graphic is the button or one of its children; routing goes up to the button.
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.GameObject, b.GameObject)) return true;
            if (t.GameObject.GetComponent<Button>() is not null) return false;
        }
        return false;
    }

    /// <summary>The name of the graphic that covers the button's click point, for messages.</summary>
    public static string CoveredBy(World world, Button b) =>
        world.Ui.Raycast(ClickPoint(world, b))?.GameObject.Name ?? "nothing (off screen or masked)";

    /// <summary>"buttons on screen: Next 'NEXT', Back 'BACK' (covered by AdCard)" — what the player could press.</summary>
    public static string Describe(World world)
    {
        var sb = new StringBuilder("buttons on screen:");
        var buttons = VisibleButtons(world);
        if (buttons.Count == 0) sb.Append(" none");
        foreach (var b in buttons.Take(24))
        {
            sb.Append(' ').Append(b.GameObject.Name);
            var label = Label(b);
            if (label.Length > 0 && label != b.GameObject.Name) sb.Append(" '").Append(label.Length > 24 ? label[..24] + "…" : label).Append('\'');
            if (!IsClickable(world, b)) sb.Append(" (covered by ").Append(CoveredBy(world, b)).Append(')');
            sb.Append(',');
        }
        if (buttons.Count > 24) sb.Append(" …");
        return sb.ToString().TrimEnd(',');
    }

    /// <summary>
    /// The middle (screen pixels, bottom-left origin) of an immediate-mode GUI button drawn in
    /// the last frame whose label passes <paramref name="label"/>, or null.
    /// </summary>
    public static Vector2? FindGuiButton(World world, Func<string, bool> label)
    {
        foreach (var c in world.Ui.GuiCommands)
        {
            if (c.Kind != GuiCommandKind.Button || c.Text is null || !label(c.Text.Trim())) continue;
            var r = c.Rect; // top-left origin, y down
            return new Vector2(r.X + r.Width / 2, world.Screen.Height - (r.Y + r.Height / 2));
        }
        return null;
    }

    /// <summary>True when the object is there and shown (it and every parent active).</summary>
    public static bool Shown(GameObject? o) => o != null && o.ActiveInHierarchy;
}
