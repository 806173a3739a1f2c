using System.Globalization;
using Fernclaw.Engine;

namespace Fernclaw.Services.Ads;

/// <summary>
/// Draws the local advertising services in the window: banners at their anchored place and the
/// top full-screen ad as a labelled card with a close button. While a full-screen ad is up, a
/// top canvas takes every click so nothing under the ad is pressed.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    GameObject? blocker;

    /// <summary>Banner height in pixels at 720 lines; scaled with the window.</summary>
    const float ReferenceHeight = 720f;

    LocalAdScreen Screen => LocalAdScreen.For(World);

    protected override void Awake()
    {
        blocker = World.CreateObject("AdBlocker", Transform);
        blocker.AddComponent<RectTransform>();
        var c = blocker.AddComponent<Canvas>();
        c.SortOrder = 10_000;
        var shade = World.CreateObject("Shade", blocker.Transform);
        shade.AddComponent<RectTransform>().StretchToParent();
        shade.AddComponent<Image>().Color = new Color(0, 0, 0, 0.01f);
        blocker.SetActive(false);
    }

    protected override void Update()
    {
        var s = Screen;
        bool up = s.Presented.Count > 0 || s.InspectorText is not null;
        if (blocker is not null && blocker.ActiveSelf != up) blocker.SetActive(up);
    }

    protected override void OnGui()
    {
        var s = Screen;
        float w = World.Screen.Width, h = World.Screen.Height, k = h / ReferenceHeight;

        foreach (var b in s.Banners)
        {
            if (!b.OnScreen) continue;
            float bw = b.Width <= 0 ? w : b.Width * k, bh = b.Height * k;
            float x = b.Position is 2 or 4 ? 0 : b.Position is 3 or 5 ? w - bw : (w - bw) / 2;
            float y = b.Position is 0 or 2 or 3 ? 0 : b.Position == 6 ? (h - bh) / 2 : h - bh;
            Gui.Color = new Color(0.95f, 0.95f, 0.9f, 0.95f);
            Gui.Box(new RectF(x, y, bw, bh));
            Gui.Color = Color.White;
            Gui.FontSize = (int)(14 * k);
            Gui.LabelAlignment = TextAnchor.MiddleCenter;
            Gui.Label(new RectF(x, y, bw, bh), b.Label + "  ·  Test Ad");
        }

        if (s.InspectorText is { } text)
        {
            Card(w, h, k, "Ad inspector", text);
            if (Gui.Button(new RectF(w / 2 - 90 * k, h / 2 + 120 * k, 180 * k, 44 * k), "Close")) s.CloseInspector();
            return;
        }
        if (s.Presented.Count == 0) return;
        var ad = s.Presented[^1];
        string detail = ad.WatchFor > 0 && !ad.Watched
            ? "Watch to the end for the reward: " + Math.Ceiling(ad.WatchFor - ad.Elapsed).ToString(CultureInfo.InvariantCulture) + " s"
            : ad.WatchFor > 0 ? "Reward granted." : "This is a test advertisement of the local ad service.";
        Card(w, h, k, ad.Label, detail);
        if (Gui.Button(new RectF(w / 2 - 120 * k, h / 2 + 40 * k, 240 * k, 44 * k), "Visit advertiser")) s.ClickTop();
        string close = ad.CanClose ? "✕  Close" : "Close in " + Math.Ceiling(MathF.Max(ad.CloseAfter, ad.WatchFor) - ad.Elapsed).ToString(CultureInfo.InvariantCulture) + " s";
        if (Gui.Button(new RectF(w - 200 * k, 20 * k, 180 * k, 44 * k), close)) s.CloseTop();
    }

    static void Card(float w, float h, float k, string title, string text)
    {
        Gui.Color = new Color(0.02f, 0.02f, 0.05f, 0.93f);
        Gui.Box(new RectF(0, 0, w, h));
        Gui.Color = new Color(0.2f, 0.35f, 0.7f, 1f);
        Gui.Box(new RectF(w / 2 - 320 * k, h / 2 - 180 * k, 640 * k, 300 * k));
        Gui.Color = Color.White;
        Gui.LabelAlignment = TextAnchor.MiddleCenter;
        Gui.FontSize = (int)(40 * k);
        Gui.Label(new RectF(w / 2 - 300 * k, h / 2 - 160 * k, 600 * k, 60 * k), title);
        Gui.FontSize = (int)(20 * k);
        Gui.Label(new RectF(w / 2 - 300 * k, h / 2 - 80 * k, 600 * k, 100 * k), text);
        Gui.FontSize = (int)(14 * k);
        Gui.Label(new RectF(w / 2 - 300 * k, h / 2 + 90 * k, 600 * k, 24 * k), "TEST AD");
    }
}
