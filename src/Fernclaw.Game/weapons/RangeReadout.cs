using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// A hunting aid: while a scope is up, a label in it gives the distance in metres to what the
/// cross-hair covers, found with the shot's own ray (the firing point's forward, the shot's
/// layers). Nothing within <see cref="MaxRange"/> reads as "— m".
/// </summary>
public class RangeReadout : Behaviour
{
    public Text? Label;
    public raycastfire? Firer;
    public weaponselector? Selector;

    /// <summary>Farthest distance measured, world units.</summary>
    public float MaxRange = 2000;

    /// <summary>The distance shown, whole metres; -1 when nothing is covered.</summary>
    public int Metres { get; private set; } = -2;

    const string Nothing = "— m";
    static readonly string[] labels = new string[2001];

    protected override void LateUpdate()
    {
        bool show = Label is not null && Firer is not null && Preferences.RangeReadout.IsOn(Settings)
            && Selector?.Scope is { ActiveInHierarchy: true };
        if (Label is not null && Label.GameObject.ActiveSelf != show) Label.GameObject.SetActive(show);
        if (!show) return;
        var from = Firer!.Transform;
        int metres = World.Physics.Raycast(from.Position, from.Forward, out var hit, MaxRange, Firer.mask, true)
            ? (int)MathF.Round(hit.Distance)
            : -1;
        if (metres == Metres) return;
        Metres = metres;
        Label!.Value = Text(metres);
    }

    public static string Text(int metres) =>
        metres < 0 ? Nothing
        : metres < labels.Length ? labels[metres] ??= metres.ToString(System.Globalization.CultureInfo.InvariantCulture) + " m"
        : metres.ToString(System.Globalization.CultureInfo.InvariantCulture) + " m";
}
