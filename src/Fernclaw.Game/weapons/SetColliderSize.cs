using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>Fits the box collider of an interface element to its rectangle.</summary>
public class SetColliderSize : Behaviour
{
    protected override void OnEnable()
    {
        var box = GetComponent<BoxCollider>();
        var rect = GetComponent<RectTransform>();
        if (box is null || rect is null) return;
        var r = rect.Rect;
        box.Size = new Vector3(r.Width, r.Height, box.Size.Z);
    }
}
