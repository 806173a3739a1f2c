using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The floating label of a hit (on the damage label's template): the zone's name in the zone's
/// colour and, with colour-blind friendly markers, the zone's own shape above it.
/// </summary>
public sealed class ZoneLabel : Behaviour
{
    public Text? Label;
    public Text? Shape;

    /// <summary>Writes zone <paramref name="zone"/> (its name as the hit names it) into the label before it is cloned.</summary>
    public void Show(string zone, bool shapes)
    {
        int kind = HitZoneTable.Kind(zone);
        if (Label is not null)
        {
            Label.Value = zone;
            Label.Color = HitZoneStyle.Colour(kind);
        }
        if (Shape is null) return;
        Shape.Value = HitZoneStyle.Shape(kind);
        Shape.Color = HitZoneStyle.Colour(kind);
        if (Shape.GameObject.ActiveSelf != shapes) Shape.GameObject.SetActive(shapes);
    }
}
