using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Game;
using Fernclaw.Services.Ads;

namespace Fernclaw.Content.Scenes;

/// <summary>The long-lived controllers of the first scene: fades, the ad controller and the mediation manager.</summary>
public static class KeptAliveServices
{
    public const string AdSettingsFile = "content/ads.json";

    /// <summary>Builds the kept-alive services unless the running world already has them.</summary>
    public static void Ensure(World world)
    {
        EnsureOptionsOverlay(world);
        if (FadeManager.Of(world) is null)
        {
            var fades = world.CreateObject("FadeManager");
            fades.AddComponent<FadeManager>();
        }
        if (GoogleAdMobController.Of(world) is not null) return;

        var config = GameOptions.Of(world).AdSettings ?? AdSettings.Parse(Catalogues.Read(AdSettingsFile), AdSettingsFile, world.Log.Warning);
        LocalAdScreen.For(world).Config = config;
        world.FindObjectOfType<AdOverlay>(true)?.GameObject.SetActive(true);
        if (world.FindObjectOfType<AdOverlay>() is null)
        {
            var overlay = world.CreateObject("AdOverlay");
            overlay.AddComponent<AdOverlay>();
            world.DontDestroyOnLoad(overlay);
        }

        var ads = world.CreateObject("Ads");
        ads.SetActive(false);
        var c = ads.AddComponent<GoogleAdMobController>();
        c.test = config.Test;
        c.TestDeviceId = config.TestDeviceId;
        c.BannerID_Menu = config.BannerMenu;
        c.BannerID_GamePlay = config.BannerGamePlay;
        c.bannerID_Rect = config.BannerRect;
        c.IntID = config.Interstitial;
        c.IntID_P = config.InterstitialP;
        c.RewardedID = config.Rewarded;
        c.RewardedIntID = config.RewardedInterstitial;
        c.OpenAppID = config.AppOpen;
        c.NativeAdanceID = config.Native;
        c.BannerPosition = (AdPosition)Math.Clamp(config.BannerPosition, 0, 6);
        var m = ads.AddComponent<OM_AdsManager>();
        m.appKey = config.MediationAppKey;
        m.bannerPlacementId = config.MediationBannerPlacement;
        m.MedRectBannerId = config.MediationRectPlacement;
        m.splashPlacementId = config.MediationSplashPlacement;
        SocialServices.Build(world, c);
        ads.SetActive(true);
    }

    /// <summary>
    /// The overlay over every screen that the player's choices add to (frame rate, subtitles);
    /// it also applies the stored display choices. Stage scenes started on their own make it too.
    /// </summary>
    public static void EnsureOptionsOverlay(World world)
    {
        if (OptionsOverlay.Of(world) is not null) return;
        var canvas = Ui.UiKit.Canvas(world, "OptionsOverlay", 60);
        canvas.SetActive(false);
        var overlay = canvas.AddComponent<OptionsOverlay>();
        var fps = Ui.UiKit.Label(canvas.Transform, "FrameRate", "", Ui.UiKit.TopRight, new Vector2(-12, -70), new Vector2(140, 26), 18, TextAnchor.MiddleRight, new Color(0.7f, 1f, 0.6f, 1), true);
        fps.GetComponent<RectTransform>()!.Pivot = new Vector2(1, 1);
        fps.GameObject.AddComponent<Outline>();
        overlay.FrameRateText = fps;
        var back = Ui.UiKit.Box(canvas.Transform, "SubtitleLine", Ui.UiKit.Bottom, new Vector2(0, 150), new Vector2(640, 44), new Color(0, 0, 0, 0.6f));
        back.RaycastTarget = false;
        var line = Ui.UiKit.Label(back.Transform, "Subtitle", "", Ui.UiKit.Center, Vector2.Zero, new Vector2(620, 40), 24, TextAnchor.MiddleCenter, Color.White, true);
        line.RectTransform.StretchToParent(2);
        overlay.SubtitleText = line;
        overlay.SubtitleBack = back;
        canvas.SetActive(true);
    }

    /// <summary>The shop model holder's body: spun by drags, slowed by its own damping.</summary>
    internal static void AddSpinBody(GameObject holder)
    {
        var body = holder.AddComponent<Rigidbody>();
        body.UseGravity = false;
        // Damping per second: a flick turns the gun for about a second.
        body.AngularDrag = 3f;
        body.Drag = 50f;
    }
}
