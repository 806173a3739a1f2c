using System.Numerics;
using Fernclaw.Content.Ui;
using Fernclaw.Engine;
using Fernclaw.Game;
using Fernclaw.Services.Social;
using static Fernclaw.Content.Ui.UiKit;

namespace Fernclaw.Content.Scenes;

/// <summary>
/// The long-lived social and promotion pieces of the first scene: the social network's settings,
/// the native ad canvas the ad controller shows beside the pause panel, and the full-screen
/// cross-promotion that opens 5 seconds after start.
/// </summary>
public static class SocialServices
{
    public const string SettingsFile = "content/social.json";

    /// <summary>Sort order of the full-screen promotion: over the menu and the hunt, under the services' own windows.</summary>
    const int FullScreenOrder = 9_000;

    /// <summary>Builds them for the ad controller <paramref name="ads"/> (before it starts, so it finds its native ad objects).</summary>
    public static void Build(World world, GoogleAdMobController ads)
    {
        SocialNetwork.For(world).Configure(GameOptions.Of(world).SocialSettings ?? SocialSettings.Parse(Catalogues.Read(SettingsFile), SettingsFile, world.Log.Warning));
        (ads.NativeAdCanvas, ads.NativeAd) = NativeAdCanvas(world);
        // A stage opened directly goes straight into its hunt: a promotion opening over it 5 s
        // later would hold a captured pointer's game behind a card nobody can close.
        if (world.FindObjectOfType<DirectStageStart>(true) is null) FullScreenPromotion(world);
    }

    static (GameObject Canvas, GameObject View) NativeAdCanvas(World world)
    {
        var canvas = UiKit.Canvas(world, "NativeAdCanvas", 20);
        world.DontDestroyOnLoad(canvas);
        // Beside the pause card, on the right.
        var frame = Box(canvas.Transform, "NativeAdFrame", Center, new Vector2(430, -10), new Vector2(370, 440), new Color(0.93f, 0.93f, 0.9f, 0.97f));
        frame.RaycastTarget = false;
        Label(frame.Transform, "Sponsored", "SPONSORED", TopLeft, new Vector2(14, -8), new Vector2(200, 22), 14, TextAnchor.MiddleLeft, new Color(0.35f, 0.38f, 0.4f, 1), true);
        Label(frame.Transform, "Waiting", "An advertisement is on its way…", Center, Vector2.Zero, new Vector2(340, 40), 17, TextAnchor.MiddleCenter, new Color(0.35f, 0.38f, 0.4f, 1));

        var view = Node(frame.Transform, "NativeAd", Center, Vector2.Zero, new Vector2(370, 440));
        view.AddComponent<Image>().Color = new Color(0.97f, 0.97f, 0.95f, 1);
        var ad = view.AddComponent<AdmobNative>();
        var v = view.Transform;
        var badge = Box(v, "AdBadge", TopLeft, new Vector2(12, -10), new Vector2(34, 20), new Color(0.9f, 0.6f, 0.1f, 1));
        badge.RaycastTarget = false;
        Label(badge.Transform, "Text", "Ad", Center, Vector2.Zero, new Vector2(34, 20), 14, TextAnchor.MiddleCenter, White, true);
        ad.adChoices = Raw(v, "AdChoices", TopRight, new Vector2(-10, -10), new Vector2(20, 20));
        ad.BodyImage = Raw(v, "BodyImage", Top, new Vector2(0, -38), new Vector2(346, 173));
        ad.adIcon = Raw(v, "AdIcon", TopLeft, new Vector2(12, -226), new Vector2(64, 64));
        ad.adHeadline = Label(v, "Headline", "", TopLeft, new Vector2(88, -222), new Vector2(270, 52), 19, TextAnchor.UpperLeft, new Color(0.1f, 0.1f, 0.12f, 1), true);
        ad.adAdvertiser = Label(v, "Advertiser", "", TopLeft, new Vector2(88, -274), new Vector2(270, 22), 15, TextAnchor.MiddleLeft, new Color(0.35f, 0.38f, 0.4f, 1));
        var cta = Box(v, "CallToAction", Bottom, new Vector2(0, 22), new Vector2(320, 58), new Color(0.2f, 0.45f, 0.85f, 1));
        ad.adCallToAction = Label(cta.Transform, "Text", "", Center, Vector2.Zero, new Vector2(300, 50), 22, TextAnchor.MiddleCenter, White, true);
        return (canvas, view);
    }

    static RawImage Raw(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var img = Node(parent, name, anchor, pos, size).AddComponent<RawImage>();
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// The promotion's timer starts with the app; its cards (the carousel and the games' pictures)
    /// are made with the menu shell, which comes before the promotion opens, so they cost the
    /// first frame nothing.
    /// </summary>
    static void FullScreenPromotion(World world)
    {
        var root = world.CreateObject("CrossPromotion");
        root.SetActive(false);
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = FullScreenOrder;
        var full = Fill(root.Transform, "FullSizeAd");
        Btn(full.Transform, "CrossPromoClose", "✕  CLOSE", TopRight, new Vector2(-24, -24), new Vector2(170, 56), new Color(0.1f, 0.1f, 0.1f, 0.85f), () => full.SetActive(false), 22);
        full.SetActive(false);
        var show = root.AddComponent<ShowCrossPromInt>();
        show._canasScale = canvas;
        show.FullSizeAd = full;
        root.SetActive(true);
    }

    /// <summary>Puts the carousel into the full-screen promotion, once (the menu shell calls it when it is built).</summary>
    public static void FillPromotion(World world)
    {
        if (ShowCrossPromInt.Of(world)?.FullSizeAd is not { } full || full.GetComponentInChildren<ScrolRectSnapLoop>(true) is not null) return;
        var close = full.Transform.Find("CrossPromoClose")?.GameObject;
        var loop = CrossPromoCarousel.Build(world, full.Transform, Vector2.Zero, new Vector2(1280, 720), CrossPromo.Of(world), fullScreen: true, close);
        loop.LerpSpeed = 6;
        close?.Transform.SetSiblingIndex(full.Transform.ChildCount - 1);
    }
}
