using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// A hunting aid: arrows at the edge of the screen pointing at the hunt's living animals that
/// are out of sight, and (with the threat cue on) red arrows for animals that charge. With
/// colour-blind friendly markers a threat arrow also carries a "!" badge, so the two differ in
/// shape as well as colour. The arrows are made by the scene; there are as many as it made.
/// </summary>
public class EdgeMarkers : Behaviour
{
    /// <summary>The arrows, each with an optional "!" badge (the same index in <see cref="Badges"/>).</summary>
    public Image[] Arrows = [];
    public GameObject?[] Badges = [];
    public Sprite? PointLeft;
    public Sprite? PointRight;
    public Sprite? PointUp;
    public Sprite? PointDown;
    public Color TargetColor = new(1f, 0.62f, 0.1f, 0.95f);
    public Color ThreatColor = new(0.95f, 0.15f, 0.1f, 1f);

    /// <summary>Pixels between an arrow's centre and the screen's border.</summary>
    public float Inset = 36;
    public ThreatCue? Threats;

    /// <summary>Arrows shown this frame.</summary>
    public int Shown { get; private set; }

    protected override void LateUpdate()
    {
        Shown = 0;
        bool targets = Preferences.EdgeMarkers.IsOn(Settings);
        bool threats = Threats is not null && Preferences.ThreatCue.IsOn(Settings);
        var cam = Camera.Main(World);
        if ((targets || threats) && cam is not null && !ActionCamera.IsOn(World))
        {
            bool badges = Preferences.ColourBlindMarkers.IsOn(Settings);
            var view = cam.PixelRect;
            var animals = HuntAnimals.Of(World).Brains;
            for (int i = 0; i < animals.Count && Shown < Arrows.Length; i++)
            {
                var a = animals[i];
                if (!a.IsAlive) continue;
                bool threat = threats && Threats!.IsThreat(a);
                if (!targets && !threat) continue;
                var screen = cam.WorldToScreenPoint(a.Transform.Position);
                var edge = EdgeMarkerMath.Place(new Vector3(screen.X - view.X, screen.Y - view.Y, screen.Z), view.Width, view.Height, Inset, out var at);
                if (edge == ScreenEdge.None) continue;
                Show(Shown++, edge, at + new Vector2(view.X, view.Y), threat, threat && badges);
            }
        }
        for (int i = Shown; i < Arrows.Length; i++)
            if (Arrows[i] is not null && Arrows[i].GameObject.ActiveSelf) Arrows[i].GameObject.SetActive(false);
    }

    void Show(int i, ScreenEdge edge, Vector2 at, bool threat, bool badge)
    {
        var arrow = Arrows[i];
        if (arrow is null) return;
        arrow.Sprite = edge switch
        {
            ScreenEdge.Left => PointLeft,
            ScreenEdge.Right => PointRight,
            ScreenEdge.Top => PointUp,
            _ => PointDown,
        };
        arrow.Color = threat ? ThreatColor : TargetColor;
        arrow.RectTransform.SetScreenPosition(at);
        if (!arrow.GameObject.ActiveSelf) arrow.GameObject.SetActive(true);
        var b = i < Badges.Length ? Badges[i] : null;
        if (b is not null && b.ActiveSelf != badge) b.SetActive(badge);
    }
}
