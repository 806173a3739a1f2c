/*
 * Builds menu widgets in code by stacking small builders. Node creates an object with a placed
 * RectTransform, Box and Label add an Image or a Text to such a node, and Btn, Bar and Slider
 * combine those with Fill. Objects are created in the parent's own world, while Canvas takes a
 * world because it makes a root with no parent. Most builders return the component a caller goes
 * on to change, not the object. The only shared data are the read-only colours and anchor points.
 */
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Content.Ui;

/// <summary>The menu's look: colours, and small builders for the widgets the scenes are made of.</summary>
public static class UiKit
{
    /// <summary>
    /// Colour parts run from 0 to 1 with alpha last, so this backdrop at 0.88 lets a little of what
    /// lies behind show through.
    /// </summary>
    public static readonly Color Backdrop = new(0.04f, 0.07f, 0.05f, 0.88f);
    public static readonly Color PanelColor = new(0.08f, 0.13f, 0.10f, 0.92f);
    public static readonly Color CardColor = new(0.12f, 0.19f, 0.14f, 0.95f);
    public static readonly Color Accent = new(0.93f, 0.55f, 0.15f, 1f);
    public static readonly Color Green = new(0.22f, 0.50f, 0.27f, 1f);
    public static readonly Color DarkGreen = new(0.13f, 0.28f, 0.17f, 1f);
    public static readonly Color Red = new(0.70f, 0.20f, 0.16f, 1f);
    public static readonly Color Gold = new(0.98f, 0.80f, 0.25f, 1f);
    public static readonly Color Coin = new(0.95f, 0.70f, 0.20f, 1f);
    public static readonly Color Muted = new(0.72f, 0.78f, 0.72f, 1f);
    public static readonly Color White = new(1f, 1f, 1f, 1f);

    /// <summary>
    /// Anchor points are fractions of the parent, x from left to right and y from bottom to top, so
    /// Top is (0.5, 1) and BottomRight is (1, 0).
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>An empty element under <paramref name="parent"/> at a fixed place and size.</summary>
    public static GameObject Node(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var go = parent.World.CreateObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        // The RectTransform has to exist before it can be placed, and Box and Label rely on both
        // being done when they add their own component.
        rt.Place(anchor, pos, size);
        return go;
    }

    /// <summary>An element that fills its parent, inset by <paramref name="inset"/> units.</summary>
    public static GameObject Fill(Transform parent, string name, Color? color = null, float inset = 0)
    {
        var go = parent.World.CreateObject(name, parent);
        go.AddComponent<RectTransform>().StretchToParent(inset);
        // Without a colour the element gets no Image and is only a layout area. Bar and Slider
        // pass a colour, and Bar needs it because it fetches that Image straight afterwards.
        if (color is { } c) go.AddComponent<Image>().Color = c;
        return go;
    }

    /// <summary>
    /// The Image sits on the node itself, so its GameObject is the widget's root, where Btn and
    /// Slider attach their behaviour.
    /// </summary>
    public static Image Box(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color, Sprite? sprite = null)
    {
        var go = Node(parent, name, anchor, pos, size);
        var img = go.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        return img;
    }

    public static Text Label(Transform parent, string name, string text, Vector2 anchor, Vector2 pos, Vector2 size, int fontSize,
        TextAnchor align = TextAnchor.MiddleCenter, Color? color = null, bool bold = false)
    {
        var go = Node(parent, name, anchor, pos, size);
        var t = go.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Alignment = align;
        t.Color = color ?? White;
        t.Bold = bold;
        // Text is kept out of pointer hits, so a caption lying over a button does not take the
        // click from the image beneath.
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A button with a centred caption; <paramref name="onClick"/> is bound to its click.</summary>
    public static Button Btn(Transform parent, string name, string caption, Vector2 anchor, Vector2 pos, Vector2 size, Color color,
        Action? onClick, int fontSize = 22, Sprite? sprite = null)
    {
        var img = Box(parent, name, anchor, pos, size, color, sprite);
        var b = img.GameObject.AddComponent<Button>();
        var outline = img.GameObject.AddComponent<Outline>();
        outline.EffectColor = new Color(0, 0, 0, 0.6f);
        outline.EffectDistance = new Vector2(2, -2);
        // An empty caption creates no child at all, which suits buttons that show only a sprite.
        if (caption.Length > 0)
        {
            var t = Label(img.Transform, "Caption", caption, Center, Vector2.Zero, size, fontSize, bold: true);
            // Stretching replaces the fixed placement just given to Label, so the caption follows
            // the button's size with a margin of 4 units.
            t.RectTransform.StretchToParent(4);
        }
        if (onClick is not null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// Finds the text by the child name that Btn gives it, so the two strings must stay equal. Call
    /// it only for a button built with a non-empty caption.
    /// </summary>
    public static Text Caption(Button b) => b.GameObject.Transform.Find("Caption")!.GameObject.GetComponent<Text>()!;

    /// <summary>A horizontal bar whose fill is an image of type Filled.</summary>
    public static Image Bar(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color back, Color fill)
    {
        var bg = Box(parent, name, anchor, pos, size, back);
        // The inset of 2 leaves the back colour visible as a thin border around the fill.
        var f = Fill(bg.Transform, "Fill", fill, 2).GetComponent<Image>()!;
        f.Type = ImageType.Filled;
        f.FillMethod = FillMethod.Horizontal;
        f.FillAmount = 0;
        // Returns the fill and not the background, so the caller moves the bar through FillAmount,
        // which starts at 0, an empty bar.
        return f;
    }

    /// <summary>A root canvas at the reference resolution.</summary>
    public static GameObject Canvas(World world, string name, int sortOrder)
    {
        var go = world.CreateObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        // Halfway between 0 and 1, so width and height weigh equally in the scaling.
        c.MatchWidthOrHeight = 0.5f;
        return go;
    }

    /// <summary>
    /// A slider 0..1 with a fill, a handle and its value shown just left of it; a caller that
    /// shows the value in its own words beside the slider asks for none (<paramref name="showValue"/>).
    /// </summary>
    public static Slider Slider(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, bool showValue = true)
    {
        var bg = Box(parent, name, anchor, pos, size, new Color(0.05f, 0.05f, 0.05f, 0.9f));
        var fillArea = Fill(bg.Transform, "Fill", UiKit.Accent, 3);
        var handle = Box(bg.Transform, "Handle", Left, Vector2.Zero, new Vector2(18, 10), White);
        // The Slider goes on the background object, with the fill and handle as its children, and
        // is handed their rectangles to drive.
        var s = bg.GameObject.AddComponent<Slider>();
        s.FillRect = fillArea.GetComponent<RectTransform>();
        s.HandleRect = handle.RectTransform;
        if (showValue)
        {
            var value = Label(bg.Transform, "Value", "", Left, new Vector2(-14, 0), new Vector2(70, 28), 20, TextAnchor.MiddleRight, Accent, true);
            // The pivot moves to the label's right edge, so the offset of -14 sets where the text
            // ends: 70 units wide, it spans -84 to -14 from the bar's left edge and stays clear of
            // the bar.
            value.RectTransform.Pivot = new Vector2(1, 0.5f);
            s.ValueText = value;
        }
        s.MinValue = 0;
        s.MaxValue = 1;
        return s;
    }
}
