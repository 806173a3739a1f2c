using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Services.Ui;

/// <summary>
/// The few widgets the services' own windows are made of (the ad card, the login dialog, the
/// share sheet): centred elements, labels and plain buttons on a canvas above the game's.
/// </summary>
internal static class OverlayKit
{
    /// <summary>A root canvas over every game canvas, hidden until the service shows it.</summary>
    public static GameObject Layer(World world, Transform parent, string name, int sortOrder)
    {
        var layer = world.CreateObject(name, parent);
        layer.AddComponent<RectTransform>();
        layer.AddComponent<Canvas>().SortOrder = sortOrder;
        return layer;
    }

    /// <summary>A dark shade over the whole screen that takes every click outside the window above it.</summary>
    public static void Shade(Transform layer, float alpha)
    {
        var shade = Element(layer, "Shade", Vector2.Zero, Vector2.Zero);
        shade.GetComponent<RectTransform>()!.StretchToParent();
        shade.AddComponent<Image>().Color = new Color(0.02f, 0.02f, 0.05f, alpha);
    }

    public static GameObject Element(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var go = parent.World.CreateObject(name, parent);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), pos, size);
        return go;
    }

    public static Image Panel(Transform parent, string name, Vector2 pos, Vector2 size, Color color)
    {
        var img = Element(parent, name, pos, size).AddComponent<Image>();
        img.Color = color;
        return img;
    }

    public static Text Label(Transform parent, string name, Vector2 pos, Vector2 size, int fontSize, string text = "")
    {
        var t = Element(parent, name, pos, size).AddComponent<Text>();
        t.FontSize = fontSize;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Color = Color.White;
        t.RaycastTarget = false;
        t.Value = text;
        return t;
    }

    public static Button Button(Transform parent, string name, Vector2 pos, Vector2 size, string caption, out Text label, Color? color = null)
    {
        var go = Element(parent, name, pos, size);
        go.AddComponent<Image>().Color = color ?? new Color(0.25f, 0.25f, 0.3f, 1);
        var b = go.AddComponent<Button>();
        label = Label(go.Transform, "Caption", Vector2.Zero, size, 18, caption);
        return b;
    }
}
