using System.Globalization;
using System.Numerics;
using Fernclaw.Engine;
using static Fernclaw.Services.Ui.OverlayKit;

namespace Fernclaw.Services.Ads;

/// <summary>
/// Shows the local advertising services in the window: banners at their anchored place (drawn
/// in the GUI pass) and the top full-screen ad as a labelled card on a canvas above every other,
/// which takes every click while it is up. Its "CloseAd" button becomes clickable when the ad may
/// be closed; "VisitAd" is the ad's click.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    GameObject? layer;
    Text? title, detail;
    Button? close, visit;
    Text? closeLabel;

    /// <summary>Banner sizes are given for 720 lines; they scale with the window.</summary>
    const float ReferenceHeight = 720f;

    LocalAdScreen Screen => LocalAdScreen.For(World);

    protected override void Awake()
    {
        layer = Layer(World, Transform, "AdLayer", 10_000);
        Shade(layer.Transform, 0.94f);
        var card = Panel(layer.Transform, "Card", Vector2.Zero, new Vector2(680, 330), new Color(0.16f, 0.28f, 0.58f, 1));
        title = Label(card.Transform, "Title", new Vector2(0, 100), new Vector2(640, 60), 40);
        detail = Label(card.Transform, "Detail", new Vector2(0, 20), new Vector2(640, 80), 22);
        Label(card.Transform, "Tag", new Vector2(0, -140), new Vector2(640, 24), 15, "TEST AD");
        visit = Button(card.Transform, "VisitAd", new Vector2(0, -80), new Vector2(260, 50), "Visit advertiser", out _);
        visit.OnClick.AddListener(() => Screen.ClickTop());
        close = Button(layer.Transform, "CloseAd", Vector2.Zero, new Vector2(200, 48), "Close", out closeLabel);
        var cr = close.GetComponent<RectTransform>()!;
        cr.Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(200, 48));
        close.OnClick.AddListener(() =>
        {
            if (Screen.InspectorText is not null) Screen.CloseInspector();
            else Screen.CloseTop();
        });
        layer.SetActive(false);
    }

    protected override void Update()
    {
        var s = Screen;
        bool up = s.Presented.Count > 0 || s.InspectorText is not null;
        if (layer is null) return;
        if (layer.ActiveSelf != up) layer.SetActive(up);
        // The game beneath may want the pointer for mouse look (a stage that finished loading
        // behind an interstitial): the ad's close button must be clickable, and a click on it no shot.
        Input.PointerHeldFree = up;
        if (!up) return;
        if (s.InspectorText is { } text)
        {
            title!.Value = "Ad inspector";
            detail!.Value = text;
            close!.Interactable = true;
            closeLabel!.Value = "Close";
            visit!.GameObject.SetActive(false);
            return;
        }
        var ad = s.Presented[^1];
        title!.Value = ad.Label;
        detail!.Value = ad.WatchFor > 0 && !ad.Watched
            ? "Watch to the end for the reward: " + Seconds(ad.WatchFor - ad.Elapsed) + " s"
            : ad.WatchFor > 0 ? "Reward granted." : "A test advertisement of the local ad service.";
        visit!.GameObject.SetActive(true);
        close!.Interactable = ad.CanClose;
        closeLabel!.Value = ad.CanClose ? "✕  Close" : "Close in " + Seconds(MathF.Max(ad.CloseAfter, ad.WatchFor) - ad.Elapsed) + " s";
    }

    protected override void OnDisable() => Input.PointerHeldFree = false;

    protected override void OnGui()
    {
        var s = Screen;
        // A full-screen ad covers the banners too.
        if (s.Presented.Count > 0 || s.InspectorText is not null) return;
        float w = World.Screen.Width, h = World.Screen.Height, k = h / ReferenceHeight;
        foreach (var b in s.Banners)
        {
            if (!b.OnScreen) continue;
            float bw = b.Width <= 0 ? w : b.Width * k, bh = b.Height * k;
            float x = b.Position is 2 or 4 ? 0 : b.Position is 3 or 5 ? w - bw : (w - bw) / 2;
            float y = b.Position is 0 or 2 or 3 ? 0 : b.Position == 6 ? (h - bh) / 2 : h - bh;
            Gui.Color = new Color(0.1f, 0.1f, 0.12f, 0.92f);
            Gui.Box(new RectF(x, y, bw, bh));
            Gui.Color = Color.White;
            Gui.FontSize = (int)(14 * k);
            Gui.LabelAlignment = TextAnchor.MiddleCenter;
            Gui.Label(new RectF(x, y, bw, bh), b.Caption);
        }
    }

    static string Seconds(float s) => Math.Ceiling(MathF.Max(0, s)).ToString(CultureInfo.InvariantCulture);
}
