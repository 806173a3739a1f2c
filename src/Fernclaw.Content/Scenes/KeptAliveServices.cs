using Fernclaw.Engine;
using Fernclaw.Game;
using Fernclaw.Services.Ads;

namespace Fernclaw.Content.Scenes;

/// <summary>The long-lived controllers of the first scene: fades, the ad controller and the mediation manager.</summary>
public static class KeptAliveServices
{
    public const string AdSettingsFile = "content/ads.json";

    /// <summary>Ad settings used by the next <see cref="Ensure"/>; the executable may replace them (a file in the data folder).</summary>
    public static AdSettings? AdSettingsOverride;

    /// <summary>Builds the kept-alive services unless the running world already has them.</summary>
    public static void Ensure(World world)
    {
        if (FadeManager.Instance is null)
        {
            var fades = world.CreateObject("FadeManager");
            fades.AddComponent<FadeManager>();
        }
        if (GoogleAdMobController.Instance is not null) return;

        var config = AdSettingsOverride ?? AdSettings.Parse(Catalogues.Read(AdSettingsFile), AdSettingsFile, world.Log.Warning);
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
