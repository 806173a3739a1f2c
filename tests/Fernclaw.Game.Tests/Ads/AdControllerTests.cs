/*
 * Checks how GoogleAdMobController and OM_AdsManager load, show and replace ads, and what they pay
 * into the wallet, against a simulated ad service. The controller tests build a Fixture, which
 * makes a GameWorld, sets short delays and switches the ads object on; Ready() then steps past
 * start-up. From there a test calls the controller or the mediation manager, steps game time and
 * reads the outcome from the Presented list, the log, the wallet or the load counters. Sdk, Agent
 * and Screen are looked up by world, so two fixtures in one test stay apart.
 */
using Fernclaw.Engine;
using Fernclaw.Services.Ads;
using Fernclaw.Services.Mediation;

namespace Fernclaw.Game.Tests.Ads;

public class AdControllerTests
{
    sealed class Fixture
    {
        public readonly GameWorld G = new();
        public readonly GoogleAdMobController Ads;
        public readonly OM_AdsManager Mediation;
        public readonly currency Wallet;
        public readonly LocalAdScreen Screen;

        /// <summary>
        /// The tests lean on these delays: initialisation takes 0.2 s, a load 0.5 s, an ad can be
        /// closed after 1 s and a rewarded one pays after 2 s. Changing one means checking the
        /// Seconds(...) steps below. configure runs last, so a test can override a value or add
        /// loads that must fail.
        /// </summary>
        public Fixture(bool test = true, Action<AdSettings>? configure = null)
        {
            Screen = LocalAdScreen.For(G.World);
            var config = new AdSettings { LoadDelaySeconds = 0.5f, InitDelaySeconds = 0.2f, MediationReadyDelaySeconds = 0.5f, CloseAfterSeconds = 1, RewardedWatchSeconds = 2 };
            configure?.Invoke(config);
            Screen.Config = config;
            Wallet = G.World.CreateObject("wallet").AddComponent<currency>();
            var go = G.World.CreateObject("ads");
            // Kept inactive until the fields are filled, so that both components start up with the
            // test flag, the unit ids and the mediation key already in place.
            go.SetActive(false);
            Ads = go.AddComponent<GoogleAdMobController>();
            Ads.test = test;
            // Fills each unit field by name with a recognisable value such as "scene-IntID", so a
            // test can tell a scene unit from a sample one. GetField finds only public fields
            // here; after a rename it returns null and the SetValue call throws.
            foreach (var f in new[] { "BannerID_Menu", "BannerID_GamePlay", "IntID", "RewardedID", "OpenAppID", "NativeAdanceID", "bannerID_Rect", "IntID_P", "RewardedIntID" })
                typeof(GoogleAdMobController).GetField(f)!.SetValue(Ads, "scene-" + f);
            Mediation = go.AddComponent<OM_AdsManager>();
            Mediation.appKey = "key";
            Mediation.splashPlacementId = "splash";
            go.SetActive(true);
        }

        public MobileAds Sdk => MobileAds.For(G.World);
        public MediationAgent Agent => MediationAgent.For(G.World);
        /// <summary>
        /// 1.5 s is enough even if initialisation (0.2 s), the mediation delay (0.5 s) and a load
        /// (0.5 s) run one after another, which makes 1.2 s.
        /// </summary>
        public void Ready() => G.Seconds(1.5f);
        public bool Logged(string line) => G.Log.Lines.Any(l => l.Message == line);
        /// <summary>
        /// Matches the whole message, so rewording a log line in the controller breaks the tests
        /// that count loads by it.
        /// </summary>
        public int Count(string line) => G.Log.Lines.Count(l => l.Message == line);
    }

    /// <summary>
    /// One frame is enough, since the units are swapped at start-up and not when an ad loads.
    /// </summary>
    [Fact]
    public void Test_mode_swaps_every_unit_for_the_sample_units_and_off_keeps_the_scene_units()
    {
        var f = new Fixture();
        f.G.Frames(1);
        Assert.Equal(MobileAds.SampleBanner, f.Ads.BannerID_Menu);
        Assert.Equal(MobileAds.SampleBanner, f.Ads.bannerID_Rect);
        Assert.Equal(MobileAds.SampleInterstitial, f.Ads.IntID_P);
        Assert.Equal(MobileAds.SampleRewardedInterstitial, f.Ads.RewardedIntID);
        Assert.Equal(MobileAds.SampleAppOpen, f.Ads.OpenAppID);
        Assert.Equal(MobileAds.SampleNative, f.Ads.NativeAdanceID);

        var g = new Fixture(test: false);
        g.G.Frames(1);
        Assert.Equal("scene-IntID", g.Ads.IntID);
        Assert.Equal(["SIMULATOR", g.Ads.TestDeviceId], g.Sdk.Configuration!.TestDeviceIds);
        Assert.Equal(-1, g.Sdk.Configuration.TagForChildDirectedTreatment);
    }

    /// <summary>
    /// The units that stay null here are loaded only on request, so code that shows them has to
    /// cope with finding no ad.
    /// </summary>
    [Fact]
    public void Start_up_loads_banners_app_open_interstitial_rewarded_and_native_but_not_the_others()
    {
        var f = new Fixture();
        f.Ready();
        Assert.NotNull(f.Ads.bannerView);
        Assert.NotNull(f.Ads.Adaptive_BannerView);
        Assert.Null(f.Ads.Rect_BannerView);
        Assert.NotNull(f.Ads.appOpenAd);
        Assert.NotNull(f.Ads.interstitialAd);
        Assert.NotNull(f.Ads.rewardedAd);
        Assert.Null(f.Ads.interstitialAd_P);
        Assert.Null(f.Ads.rewardedInterstitialAd);
        Assert.True(f.Ads.nativeAdLoaded);
        // Loaded does not mean visible: the game-play banner is held ready off screen, while the
        // adaptive one shows by itself.
        Assert.False(f.Ads.bannerView!.Slot.OnScreen);
        Assert.True(f.Ads.Adaptive_BannerView!.Slot.OnScreen);
        Assert.True(f.Logged("Interstitial ad loaded."));
        Assert.True(f.Logged("App Open ad loaded. Please background the app and return."));
    }

    /// <summary>
    /// A request made before the banner exists is not remembered. One frame is far short of the 0.2
    /// s initialisation, so the first call finds no view, and only the call after Ready() brings
    /// the banner on screen.
    /// </summary>
    [Fact]
    public void A_game_play_banner_asked_for_before_initialisation_is_created_hidden()
    {
        var f = new Fixture();
        f.G.Frames(1);
        f.Ads.ShowBanner_GamePlay();
        f.Ads.Show_AdaptiveBanner_Menu();
        f.Ready();
        Assert.False(f.Ads.bannerView!.Slot.OnScreen);
        Assert.True(f.Ads.Adaptive_BannerView!.Slot.OnScreen);
        f.Ads.ShowBanner_GamePlay();
        Assert.True(f.Ads.bannerView.Slot.OnScreen);
    }

    /// <summary>
    /// The first show uses the held ad; the second, 0.1 s later, finds it spent and turns to
    /// mediation, yet still schedules its own reload. That gives three loads: one at start-up and
    /// two reloads.
    /// </summary>
    [Fact]
    public void Two_interstitial_shows_schedule_two_reloads_each_destroying_the_held_ad()
    {
        var f = new Fixture();
        f.Ready();
        var first = f.Ads.interstitialAd!;
        f.Ads.ShowInterstitialAd();
        f.G.Seconds(0.1f);
        f.Ads.ShowInterstitialAd();
        Assert.Equal("Test mediation interstitial", f.Screen.Presented[^1].Label); // the shown one cannot show again
        // Now 0.35 s after the first show: the reload has destroyed the old ad, and the field
        // stays null until the new 0.5 s load ends.
        f.G.Seconds(0.25f);
        Assert.True(first.IsDestroyed);
        Assert.Null(f.Ads.interstitialAd);
        f.G.Seconds(1.5f);
        Assert.Equal(3, f.Count("Interstitial ad loaded."));
    }

    /// <summary>
    /// The three main loads are made to fail, so every show has to take its mediation path.
    /// </summary>
    [Fact]
    public void Without_main_ads_the_interstitial_rewarded_and_app_open_fall_back_to_mediation()
    {
        var f = new Fixture(configure: c => c.FailLoads.AddRange(["Interstitial", "Rewarded", "AppOpen"]));
        f.Ready();
        Assert.Null(f.Ads.interstitialAd);
        Assert.True(f.Agent.IsInterstitialReady());
        f.Ads.ShowInterstitialAd();
        Assert.Equal("Test mediation interstitial", f.Screen.Presented[^1].Label);
        // Just past the 1 s of CloseAfterSeconds, so that CloseTop is accepted.
        f.G.Seconds(1.1f);
        Assert.True(f.Screen.CloseTop());

        f.Ads.ShowRewardedAd();
        Assert.Equal("Test mediation rewarded video", f.Screen.Presented[^1].Label);
        f.G.Seconds(2.1f);
        Assert.Equal(50, f.Wallet.coins);
        f.Screen.CloseTop();

        Assert.True(f.Agent.IsSplashReady("splash"));
        f.Ads.OnAppStateChanged(AppState.Foreground);
        f.G.Frames(2);
        Assert.Equal("Test mediation splash", f.Screen.Presented[^1].Label);
        f.G.Seconds(1.1f);
        f.Screen.CloseTop();
        // One splash load belongs to start-up; a second one proves that the splash just used was
        // replaced.
        int loads = f.Agent.SplashLoads;
        Assert.True(loads >= 2);
    }

    /// <summary>
    /// The watch time is 2 s: after 1 s the ad cannot be closed and has paid nothing, after 2.1 s
    /// the wallet holds 50. The 10 in the log is the reward the ad itself reports, and it does not
    /// set the amount paid.
    /// </summary>
    [Fact]
    public void A_rewarded_ad_pays_exactly_fifty_only_when_watched_and_a_reshow_pays_nothing()
    {
        var f = new Fixture();
        f.Ready();
        var ad = f.Ads.rewardedAd!;
        f.Ads.ShowRewardedAd();
        f.G.Seconds(1f);
        Assert.False(f.Screen.CloseTop());
        Assert.Equal(0, f.Wallet.coins);
        f.G.Seconds(1.1f);
        Assert.Equal(50, f.Wallet.coins);
        Assert.True(f.Logged("Rewarded ad granted a reward: 10"));
        f.Screen.CloseTop();

        // Puts the spent ad back into the controller, so that showing it has to fail. The 3 s wait
        // outlasts the watch time, so a payment made late would still be caught.
        f.Ads.rewardedAd = ad;
        f.Ads.ShowRewardedAd();
        f.G.Frames(2);
        Assert.Contains(f.G.Log.Lines, l => l.Message.StartsWith("Rewarded ad failed to show with error: ", StringComparison.Ordinal));
        f.G.Seconds(3);
        Assert.Equal(50, f.Wallet.coins);
    }

    [Fact]
    public void The_rewarded_interstitial_also_pays_fifty()
    {
        var f = new Fixture();
        f.Ready();
        // This ad is not part of the start-up loads, so it is requested here and given 0.6 s for
        // its 0.5 s load.
        f.Ads.RequestAndLoadRewardedInterstitialAd();
        f.G.Seconds(0.6f);
        f.Ads.ShowRewardedInterstitialAd();
        f.G.Seconds(2.1f);
        Assert.Equal(50, f.Wallet.coins);
        Assert.True(f.Logged("Rewarded interstitial granded a reward: 10"));
    }

    [Fact]
    public void A_mediation_reward_pays_once_per_event_and_not_at_all_without_a_controller()
    {
        var f = new Fixture(configure: c => c.FailLoads.Add("Rewarded"));
        f.Ready();
        f.Mediation.ShowRewardedVideo();
        f.G.Seconds(2.1f);
        Assert.Equal(50, f.Wallet.coins);

        // The coins are paid through the controller. Once it is destroyed, a mediation video
        // watched to the end leaves the wallet at 50.
        f.G.World.Destroy(f.Ads);
        f.G.Frames(1);
        f.Screen.CloseTop();
        f.G.Seconds(1);
        f.Mediation.ShowRewardedVideo();
        f.G.Seconds(2.1f);
        Assert.Equal(50, f.Wallet.coins);
    }

    [Fact]
    public void An_app_open_ad_older_than_four_hours_is_not_shown_and_a_closed_one_loads_the_next()
    {
        var f = new Fixture();
        f.Ready();
        Assert.True(f.Ads.IsAppOpenAdAvailable);
        f.Ads.OnAppStateChanged(AppState.Foreground);
        f.G.Frames(2);
        Assert.Equal("Test app-open ad", f.Screen.Presented[^1].Label);
        f.G.Seconds(1.1f);
        f.Screen.CloseTop();
        // Covers the 0.5 s load of the next ad, which follows from closing this one.
        f.G.Seconds(0.6f);
        Assert.True(f.Ads.IsAppOpenAdAvailable);

        // 4.01 hours is 36 seconds over the limit, so the held ad counts as expired and coming to
        // the foreground falls back to the mediation splash.
        f.G.Clock.Now += TimeSpan.FromHours(4.01);
        Assert.False(f.Ads.IsAppOpenAdAvailable);
        f.Ads.OnAppStateChanged(AppState.Foreground);
        f.G.Frames(2);
        Assert.Equal("Test mediation splash", f.Screen.Presented[^1].Label);
    }

    /// <summary>
    /// Reaches the app-open ad through window focus instead of calling OnAppStateChanged. The
    /// frames spent unfocused let the loss be noticed first, and it must present nothing.
    /// </summary>
    [Fact]
    public void Returning_the_window_to_the_foreground_shows_the_app_open_ad()
    {
        var f = new Fixture();
        f.Ready();
        f.G.World.Screen.Focused = false;
        f.G.Frames(3);
        Assert.Empty(f.Screen.Presented);
        f.G.World.Screen.Focused = true;
        f.G.Frames(3);
        Assert.Equal("Test app-open ad", f.Screen.Presented[^1].Label);
    }

    [Fact]
    public void The_native_ad_is_requested_once_per_run()
    {
        var f = new Fixture();
        var canvas = f.G.World.CreateObject("nativeCanvas");
        var view = f.G.World.CreateObject("nativeView", canvas.Transform);
        f.Ads.NativeAdCanvas = canvas;
        f.Ads.NativeAd = view;
        f.Ready();
        // Taken after the start-up load, so any request made by showing, hiding or showing again
        // would raise it.
        int loads = f.Sdk.LoadCount;
        f.Ads.ShowNativeAdvance();
        f.Ads.HideNativeAdvance();
        f.Ads.ShowNativeAdvance();
        Assert.Equal(loads, f.Sdk.LoadCount);
        Assert.True(canvas.ActiveSelf);
        Assert.True(view.ActiveSelf);
    }

    /// <summary>
    /// A bad file is dropped whole: most bad cases also say "test": false, yet Test is expected to
    /// stay true. Misspelt names, nulls, unknown ad kinds and numbers out of range are refused,
    /// while comments are allowed. 1e30 fits a float and is refused with its name and value; 1e300
    /// does not fit, and only the file name is expected at the start of that warning.
    /// </summary>
    [Theory]
    [InlineData("""{"failLoads": ["Interstitial"], "loadDelaySeconds": 5}""", true, 5f, null)]
    [InlineData("""{"failLoad": ["Interstitial"]}""", true, 1f, "ads.json")]
    [InlineData("""{ not json""", true, 1f, "ads.json")]
    [InlineData("// comments are fine\n{\"test\": false}", false, 1f, null)]
    [InlineData("""{"test": false, "failLoads": null}""", true, 1f, "ads.json: \"failLoads\" is null")]
    [InlineData("""{"test": false, "bannerMenu": null}""", true, 1f, "ads.json: \"bannerMenu\" is null")]
    [InlineData("""{"test": false, "closeAfterSeconds": 1e30}""", true, 1f, "ads.json: \"closeAfterSeconds\" is 1E+30")]
    [InlineData("""{"test": false, "loadDelaySeconds": 1e300}""", true, 1f, "ads.json")]
    [InlineData("""{"test": false, "loadDelaySeconds": -0.5}""", true, 1f, "ads.json: \"loadDelaySeconds\" is -0.5")]
    [InlineData("""{"test": false, "rewardedWatchSeconds": 61}""", true, 1f, "ads.json: \"rewardedWatchSeconds\" is 61")]
    [InlineData("""{"test": false, "failShows": ["Popup"]}""", true, 1f, "ads.json: \"failShows\" names \"Popup\"")]
    [InlineData("""{"test": false, "failLoads": [null]}""", true, 1f, "ads.json: \"failLoads\" names null")]
    [InlineData("""{"test": false, "bannerPosition": 7}""", true, 1f, "ads.json: \"bannerPosition\" is 7")]
    [InlineData("null", true, 1f, "ads.json: the file holds null")]
    public void Ad_settings_files_fill_what_they_name_and_a_bad_file_or_value_keeps_the_defaults(string json, bool test, float delay, string? warning)
    {
        var warnings = new List<string>();
        var s = AdSettings.Parse(json, "ads.json", warnings.Add);
        Assert.Equal(test, s.Test);
        Assert.Equal(delay, s.LoadDelaySeconds);
        if (warning is null) Assert.Empty(warnings);
        else Assert.Contains(warnings, w => w.StartsWith(warning, StringComparison.Ordinal));
    }

    /// <summary>
    /// Unlike ShowInterstitialAd, this show does not turn to mediation. It does start a load when
    /// it finds nothing, so the ad is there 1 s later.
    /// </summary>
    [Fact]
    public void The_second_interstitial_has_no_fallback()
    {
        var f = new Fixture();
        f.Ready();
        f.Ads.ShowInterstitialAd_P();
        Assert.True(f.Logged("Interstitial ad is not ready yet."));
        Assert.Empty(f.Screen.Presented);
        f.G.Seconds(1);
        Assert.NotNull(f.Ads.interstitialAd_P);
    }

    [Fact]
    public void Mediation_start_up_logs_its_state_and_loads_a_splash()
    {
        var f = new Fixture();
        f.Ready();
        Assert.Contains(f.G.Log.Lines, l => l.Level == LogLevel.Info && l.Message == "isInitOnSuccess True");
        Assert.DoesNotContain(f.G.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.True(f.Agent.Consent);
        Assert.Equal(1, f.Agent.SplashLoads);
        // Each call asks for a banner again, so two calls count as two loads.
        f.Mediation.ShowMRectBanner();
        f.Mediation.ShowMRectBanner();
        Assert.Equal(2, f.Agent.BannerLoads[""]);
    }
}
