using System.Numerics;

namespace Fernclaw.Engine;

/// <summary>
/// Lays the active children of its object out in one centred row, each at its own width with
/// <see cref="Spacing"/> canvas units between them, every frame before drawing: a button that is
/// hidden leaves no gap. Children keep their own vertical place and size.
/// </summary>
public sealed class RowLayout : Behaviour
{
    public float Spacing { get; set; } = 12f;

    protected override void LateUpdate() => Arrange();

    /// <summary>Places the children now (also done each frame).</summary>
    public void Arrange()
    {
        var t = Transform;
        float total = 0;
        int shown = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<RectTransform>() is not { } rt) continue;
            total += rt.SizeDelta.X;
            shown++;
        }
        if (shown == 0) return;
        total += Spacing * (shown - 1);
        float x = -total / 2;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<RectTransform>() is not { } rt) continue;
            float w = rt.SizeDelta.X;
            var at = new Vector2(x + w * rt.Pivot.X, rt.AnchoredPosition.Y);
            if (rt.AnchorMin.X != 0.5f || rt.AnchorMax.X != 0.5f)
            {
                rt.AnchorMin = new Vector2(0.5f, rt.AnchorMin.Y);
                rt.AnchorMax = new Vector2(0.5f, rt.AnchorMax.Y);
            }
            if (rt.AnchoredPosition != at) rt.AnchoredPosition = at;
            x += w + Spacing;
        }
    }
}
