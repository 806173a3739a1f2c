using System.Numerics;

namespace Fernclaw.Engine;

/// <summary>
/// Stacks the active children of its element from the top, each as wide as the element and as
/// tall as its own height, with <see cref="Spacing"/> between them; with <see cref="FitHeight"/>
/// the element grows to hold them (a scroll view's content). Laid out late in every frame, so
/// children added during the frame are in place when it is drawn.
/// </summary>
public sealed class VerticalLayoutGroup : Behaviour
{
    public float Spacing = 4;
    public float PaddingTop;
    public bool FitHeight = true;

    protected override void LateUpdate()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        float y = -PaddingTop;
        int placed = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<RectTransform>() is not { } c) continue;
            c.AnchorMin = new Vector2(0, 1);
            c.AnchorMax = new Vector2(1, 1);
            c.Pivot = new Vector2(0.5f, 1);
            c.SizeDelta = new Vector2(0, c.SizeDelta.Y);
            c.AnchoredPosition = new Vector2(0, y);
            y -= c.SizeDelta.Y + Spacing;
            placed++;
        }
        if (FitHeight) rt.SizeDelta = new Vector2(rt.SizeDelta.X, placed == 0 ? 0 : -y - Spacing);
    }
}

/// <summary>
/// Places the active children of its element side by side, centred in it, each at its own size
/// with <see cref="Spacing"/> between them (a row of page markers). Laid out late in every frame.
/// </summary>
public sealed class HorizontalLayoutGroup : Behaviour
{
    public float Spacing = 8;

    protected override void LateUpdate()
    {
        float total = 0;
        int n = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).GameObject is { ActiveSelf: true } g && g.GetComponent<RectTransform>() is { } c)
            {
                total += c.SizeDelta.X;
                n++;
            }
        if (n == 0) return;
        total += Spacing * (n - 1);
        float x = -total / 2;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).GameObject is not { ActiveSelf: true } g || g.GetComponent<RectTransform>() is not { } c) continue;
            c.AnchorMin = c.AnchorMax = new Vector2(0.5f, 0.5f);
            c.Pivot = new Vector2(0.5f, 0.5f);
            c.AnchoredPosition = new Vector2(x + c.SizeDelta.X / 2, 0);
            x += c.SizeDelta.X + Spacing;
        }
    }
}
