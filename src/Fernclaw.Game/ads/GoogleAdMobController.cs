/*
 * Drives the loading, showing and replacing of ads for one world through a single SDK object.
 * Start sets the SDK up, and the initialisation callback then calls LoadAds and begins listening
 * for app-state changes. Each kind of ad has a field holding its current ad or view: request
 * methods fill it, show methods read it, and null means there is nothing to show. Full-screen
 * loads answer later in a callback, where Loaded checks the answer and Subscribe attaches the
 * handlers. The interstitial and rewarded show methods schedule the next load themselves, while an
 * app-open ad is replaced when it closes.
 */
using System.Globalization;
using Fernclaw.Engine;
using Fernclaw.Services.Ads;

namespace Fernclaw.Game;

/// <summary>
/// Owns every advertisement of the main advertising service: three banners, two interstitials,
/// a rewarded ad, a rewarded interstitial, an app-open ad and a native ad. Falls back to the
/// mediation manager when the main interstitial, the rewarded ad or the app-open ad is not
/// there. A rewarded ad, from either service, pays 50 coins.
/// </summary>
public class GoogleAdMobController : Behaviour
{
    public static GoogleAdMobController? Instance => Live.Get<GoogleAdMobController>();

    /// <summary>The GoogleAdMobController of <paramref name="world"/>, or null.</summary>
    public static GoogleAdMobController? Of(World world) => world.Services.Get<GoogleAdMobController>();

    /// <summary>
    /// The unit ids must be in place before LoadAds runs, since each request reads its id at the
    /// moment it is made. With test on, Start overwrites all nine.
    /// </summary>
    public string BannerID_Menu = "";
    public string BannerID_GamePlay = "";
    public string IntID = "";
    public string RewardedID = "";
    public string OpenAppID = "";
    public string NativeAdanceID = "";
    public string bannerID_Rect = "";
    public string IntID_P = "";
    public string RewardedIntID = "";
    /// <summary>
    /// Read when MakeBanner builds a view, so a later change does not reach banners that already
    /// exist.
    /// </summary>
    public AdPosition BannerPosition = AdPosition.Top;
    public ScreenOrientation _AppOpen_ScreenOrientation = ScreenOrientation.LandscapeLeft;
    /// <summary>
    /// While true, TestAds replaces every unit id with the SDK's sample ids, whatever was set on
    /// the fields.
    /// </summary>
    public bool test = true;
    /// <summary>
    /// Shares its name with the ad class: in an expression such as NativeAd?.SetActive it is this
    /// object, in a type position it is the class.
    /// </summary>
    public GameObject? NativeAd;
    public GameObject? NativeAdCanvas;
    /// <summary>
    /// Added to the clock's time when an app-open ad arrives, so a change affects the next ad
    /// loaded and not the one already held.
    /// </summary>
    public TimeSpan APPOPEN_TIMEOUT = TimeSpan.FromHours(4);
    public DateTime appOpenExpireTime;
    public AppOpenAd? appOpenAd;
    public BannerView? bannerView;
    public BannerView? Adaptive_BannerView;
    public BannerView? Rect_BannerView;
    public InterstitialAd? interstitialAd;
    public InterstitialAd? interstitialAd_P;
    public RewardedAd? rewardedAd;
    public RewardedInterstitialAd? rewardedInterstitialAd;
    /// <summary>
    /// AdmobNative reads this field when it is enabled, so it has to be set before that view is
    /// activated.
    /// </summary>
    public NativeAd? nativeAd;
    /// <summary>
    /// Within this class the banners alone raise this event and OnAdFailedToLoadEvent; full-screen
    /// and native loads do not.
    /// </summary>
    public UiEvent OnAdLoadedEvent = new();
    public UiEvent OnAdFailedToLoadEvent = new();
    /// <summary>
    /// Raised, like OnAdClosedEvent, by banners and by every full-screen kind alike, so a listener
    /// cannot tell from the call which ad it was.
    /// </summary>
    public UiEvent OnAdOpeningEvent = new();
    public UiEvent OnAdClosedEvent = new();
    public bool nativeAdLoaded;

    /// <summary>Identifier of this build's test device (a GUID string), from the ad settings file.</summary>
    public string TestDeviceId = "";

    /// <summary>The reward of a rewarded advertisement, whatever the service reports.</summary>
    public const int RewardCoins = 50;

    /// <summary>
    /// Stays null until Sdk is first read, which lets OnDestroy tell whether the SDK was ever used
    /// here.
    /// </summary>
    MobileAds? sdk;
    MobileAds Sdk => sdk ??= MobileAds.For(World);

    /// <summary>
    /// Registers this controller as the world's service; Start then checks which instance holds
    /// that place.
    /// </summary>
    protected override void Awake() => World.Services.KeepFirst(this);

    protected override void Start()
    {
        // An instance that is not the registered one stops here, so a duplicate neither configures
        // the SDK nor loads a second set of ads.
        if (!ReferenceEquals(World.Services.Get<GoogleAdMobController>(), this)) return;
        NativeAdCanvas?.SetActive(false);
        Sdk.RaiseAdEventsOnUnityMainThread = true;
        // Must come before Initialize, because LoadAds runs from its callback and reads the ids
        // set here.
        TestAds();
        Sdk.SetiOSAppPauseOnBackground(true);
        Sdk.SetRequestConfiguration(new RequestConfiguration
        {
            TagForChildDirectedTreatment = RequestConfiguration.TagForChildDirectedTreatmentUnspecified,
            TestDeviceIds = [RequestConfiguration.SimulatorId, TestDeviceId],
        });
        // Loading waits for initialisation and is passed through RunOnMainThread, since the
        // callback may arrive elsewhere and the ad fields and game objects are used without locks.
        Sdk.Initialize(_ => Sdk.RunOnMainThread(() =>
        {
            LoadAds();
            // Subscribed after LoadAds has cleared and requested the app-open ad, so no state
            // change reaches ShowAppOpenAd before that.
            Sdk.AppStateChanged += OnAppStateChanged;
        }));
    }

    protected override void OnDestroy()
    {
        // Uses the field, not the Sdk property, so that teardown does not fetch the SDK just to
        // unsubscribe. Removing a handler that was not added does nothing.
        if (sdk is not null) sdk.AppStateChanged -= OnAppStateChanged;
    }

    void TestAds()
    {
        if (!test) return;
        BannerID_Menu = BannerID_GamePlay = bannerID_Rect = MobileAds.SampleBanner;
        IntID = IntID_P = MobileAds.SampleInterstitial;
        RewardedID = MobileAds.SampleRewarded;
        RewardedIntID = MobileAds.SampleRewardedInterstitial;
        OpenAppID = MobileAds.SampleAppOpen;
        NativeAdanceID = MobileAds.SampleNative;
    }

    static AdRequest CreateAdRequest() => new();

    /// <summary>
    /// Leaves out the rectangle banner, the second interstitial and the rewarded interstitial,
    /// which are loaded through their own public methods.
    /// </summary>
    void LoadAds()
    {
        RequestBannerAd_GamePlay();
        Request_AdaptiveBannerAd_Menu();
        RequestAndLoadAppOpenAd();
        RequestAndLoadInterstitialAd();
        RequestAndLoadRewardedAd();
        RequestNativeAdvanceAd();
    }

    // ------------------------------------------------------------------ banners

    void RequestBannerAd_GamePlay()
    {
        // An existing view is kept, so repeated requests do not replace it and lose the reference
        // needed to hide or destroy it.
        if (bannerView is not null) return;
        bannerView = MakeBanner(BannerID_GamePlay, AdSize.Banner);
        // Preloaded out of sight; ShowBanner_GamePlay reveals it later.
        bannerView.Hide();
    }

    void Request_AdaptiveBannerAd_Menu()
    {
        if (Adaptive_BannerView is not null) return;
        // No Hide follows here, unlike for the other two banners.
        Adaptive_BannerView = MakeBanner(BannerID_Menu, AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth));
    }

    void Request_RectBanner()
    {
        if (Rect_BannerView is not null) return;
        Rect_BannerView = MakeBanner(bannerID_Rect, AdSize.MediumRectangle);
        Rect_BannerView.Hide();
    }

    BannerView MakeBanner(string unit, AdSize size)
    {
        // The handlers are attached before LoadAd, so even an answer that comes at once is logged
        // and raised.
        var b = new BannerView(Sdk, unit, size, BannerPosition);
        b.OnBannerAdLoaded += () =>
        {
            PrintStatus("Banner ad loaded.");
            OnAdLoadedEvent.Invoke();
        };
        b.OnBannerAdLoadFailed += e =>
        {
            PrintStatus("Banner ad failed to load with error: " + e.GetMessage());
            OnAdFailedToLoadEvent.Invoke();
        };
        b.OnAdFullScreenContentOpened += () =>
        {
            PrintStatus("Banner ad opening.");
            OnAdOpeningEvent.Invoke();
        };
        b.OnAdFullScreenContentClosed += () =>
        {
            PrintStatus("Banner ad closed.");
            OnAdClosedEvent.Invoke();
        };
        b.OnAdPaid += v => PrintStatus(Paid("Banner ad received a paid event.", v));
        b.LoadAd(CreateAdRequest());
        return b;
    }

    public void ShowBanner_GamePlay()
    {
        if (bannerView is not null) bannerView.Show();
        else RequestBannerAd_GamePlay();
    }

    public void HideBanner_GamePlay() => bannerView?.Hide();

    public void Show_AdaptiveBanner_Menu()
    {
        // A null view means no request has been made yet. The request creates one without hiding
        // it, so no Show call is needed on that path.
        if (Adaptive_BannerView is not null) Adaptive_BannerView.Show();
        else Request_AdaptiveBannerAd_Menu();
    }

    public void Hide_AdaptiveBanner_Menu() => Adaptive_BannerView?.Hide();

    public void ShowBanner_Rect()
    {
        if (Rect_BannerView is not null) Rect_BannerView.Show();
        else Request_RectBanner();
    }

    public void HideBanner_Rect() => Rect_BannerView?.Hide();

    void DestroyBannerAd()
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    void DestroyRectBanner()
    {
        Rect_BannerView?.Destroy();
        Rect_BannerView = null;
    }

    // ------------------------------------------------------------------ full-screen ads

    /// <summary>The log texts of one full-screen kind, in the order loaded / failed with error / failed / opened / closed / impression / click / failed to show / paid label.</summary>
    sealed record Texts(string Loaded, string FailedWithError, string Failed, string Opened, string Closed, string Impression, string Click, string FailedToShow, string Paid);

    static readonly Texts InterstitialTexts = new("Interstitial ad loaded.", "Interstitial ad failed to load with error: ", "Interstitial ad failed to load.",
        "Interstitial ad opening.", "Interstitial ad closed.", "Interstitial ad recorded an impression.", "Interstitial ad recorded a click.",
        "Interstitial ad failed to show with error: ", "Interstitial ad received a paid event.");

    static readonly Texts RewardedTexts = new("Rewarded ad loaded.", "Rewarded ad failed to load with error: ", "Rewarded ad failed to load.",
        "Rewarded ad opening.", "Rewarded ad closed.", "Rewarded ad recorded an impression.", "Rewarded ad recorded a click.",
        "Rewarded ad failed to show with error: ", "Rewarded ad received a paid event.");

    static readonly Texts RewardedInterstitialTexts = new("Rewarded interstitial ad loaded.", "Rewarded intersitial ad failed to load with error: ", "Rewarded intersitial ad failed to load.",
        "Rewarded intersitial ad opening.", "Rewarded intersitial ad closed.", "Rewarded intersitial ad recorded an impression.", "Rewarded intersitial ad recorded a click.",
        "Rewarded intersitial ad failed to show with error: ", "Rewarded intersitial ad received a paid event.");

    static readonly Texts AppOpenTexts = new("App Open ad loaded. Please background the app and return.", "App open ad failed to load with error: ", "App open ad failed to load.",
        "App open ad opened.", "App open ad closed.", "App open ad recorded an impression.", "App open ad recorded a click.",
        "App open ad failed to show with error: ", "App open ad received a paid event.");

    /// <summary>Logs the load's answer; on an ad, subscribes the six handlers and returns true.</summary>
    bool Loaded(FullScreenAd? ad, AdError? error, Texts t)
    {
        // The error is tested first, then the missing ad, so true guarantees a non-null ad; the
        // callers' ad! relies on that. Nothing is subscribed here: each caller stores the ad and
        // calls Subscribe itself.
        if (error is not null)
        {
            PrintStatus(t.FailedWithError + error.GetMessage());
            return false;
        }
        if (ad is null)
        {
            PrintStatus(t.Failed);
            return false;
        }
        PrintStatus(t.Loaded);
        return true;
    }

    /// <summary>
    /// Call once per ad, since a second call would log and raise everything twice. The optional
    /// onClose runs after the shared closed event; the app-open ad uses it to load its successor.
    /// </summary>
    void Subscribe(FullScreenAd ad, Texts t, Action? onClose = null)
    {
        ad.OnAdFullScreenContentOpened += () =>
        {
            PrintStatus(t.Opened);
            OnAdOpeningEvent.Invoke();
        };
        ad.OnAdFullScreenContentClosed += () =>
        {
            PrintStatus(t.Closed);
            OnAdClosedEvent.Invoke();
            onClose?.Invoke();
        };
        ad.OnAdImpressionRecorded += () => PrintStatus(t.Impression);
        ad.OnAdClicked += () => PrintStatus(t.Click);
        ad.OnAdFullScreenContentFailed += e => PrintStatus(t.FailedToShow + e.GetMessage());
        ad.OnAdPaid += v => PrintStatus(Paid(t.Paid, v));
    }

    public void RequestAndLoadInterstitialAd()
    {
        // Clears the field first, so until the new load succeeds ShowInterstitialAd takes the
        // mediation path. After a failed load the field stays null until the next request.
        DestroyInterstitialAd();
        InterstitialAd.Load(Sdk, IntID, CreateAdRequest(), (ad, error) =>
        {
            if (!Loaded(ad, error, InterstitialTexts)) return;
            interstitialAd = ad;
            Subscribe(ad!, InterstitialTexts);
        });
    }

    public void DestroyInterstitialAd()
    {
        interstitialAd?.Destroy();
        interstitialAd = null;
    }

    public void ShowInterstitialAd()
    {
        if (interstitialAd is not null && interstitialAd.CanShowAd()) interstitialAd.Show();
        else OM_AdsManager.Of(World)?.ShowInterstitial();
        // Outside the if/else, so a reload is scheduled whether the own ad or the mediation
        // manager was used.
        Invoke(CallNames.RequestAndLoadInterstitialAd, 0.3f);
    }

    public void RequestAndLoadInterstitialAd_P()
    {
        DestroyInterstitialAd_P();
        InterstitialAd.Load(Sdk, IntID_P, CreateAdRequest(), (ad, error) =>
        {
            if (!Loaded(ad, error, InterstitialTexts)) return;
            interstitialAd_P = ad;
            Subscribe(ad!, InterstitialTexts);
        });
    }

    public void ShowInterstitialAd_P()
    {
        // Has no mediation fallback: without a ready ad it logs and schedules a load, so a later
        // call can show one.
        if (interstitialAd_P is not null && interstitialAd_P.CanShowAd())
        {
            interstitialAd_P.Show();
            Invoke(CallNames.RequestAndLoadInterstitialAd_P, 0.3f);
        }
        else
        {
            Invoke(CallNames.RequestAndLoadInterstitialAd_P, 0.3f);
            PrintStatus("Interstitial ad is not ready yet.");
        }
    }

    public void DestroyInterstitialAd_P()
    {
        interstitialAd_P?.Destroy();
        interstitialAd_P = null;
    }

    public void RequestAndLoadRewardedAd()
    {
        RewardedAd.Load(Sdk, RewardedID, CreateAdRequest(), (ad, error) =>
        {
            if (!Loaded(ad, error, RewardedTexts)) return;
            // Replaced only when a load succeeds; a failed load leaves the field as it was.
            rewardedAd = ad;
            Subscribe(ad!, RewardedTexts);
        });
    }

    public void ShowRewardedAd()
    {
        if (rewardedAd is not null)
        {
            rewardedAd.Show(reward =>
            {
                PrintStatus("Rewarded ad granted a reward: " + reward.Amount.ToString(CultureInfo.InvariantCulture));
                // Pays the fixed RewardCoins: a reported amount of 10 is logged as 10, yet
                // increaseCoins receives 50.
                RewardUser();
            });
            Invoke(CallNames.RequestAndLoadRewardedAd, 0.3f);
        }
        else
        {
            // Schedules the own service's next load as well, so the mediation manager need not
            // serve the following request.
            Invoke(CallNames.RequestAndLoadRewardedAd, 0.3f);
            OM_AdsManager.Of(World)?.ShowRewardedVideo();
        }
    }

    public void RequestAndLoadRewardedInterstitialAd()
    {
        RewardedInterstitialAd.Load(Sdk, RewardedIntID, CreateAdRequest(), (ad, error) =>
        {
            if (!Loaded(ad, error, RewardedInterstitialTexts)) return;
            rewardedInterstitialAd = ad;
            Subscribe(ad!, RewardedInterstitialTexts);
        });
    }

    public void ShowRewardedInterstitialAd()
    {
        // With no ad held nothing is shown or paid, but the load below is still scheduled, so a
        // first call can serve as the preload.
        rewardedInterstitialAd?.Show(reward =>
        {
            PrintStatus("Rewarded interstitial granded a reward: " + reward.Amount.ToString(CultureInfo.InvariantCulture));
            RewardUser();
        });
        Invoke(CallNames.RequestAndLoadRewardedInterstitialAd, 0.3f);
    }

    /// <summary>Pays the reward of a rewarded advertisement; the service's amount and type are ignored.</summary>
    public void RewardUser() => currency.Of(World)?.increaseCoins(RewardCoins);

    // ------------------------------------------------------------------ app-open ad

    public bool IsAppOpenAdAvailable =>
        appOpenAd is not null && appOpenAd.CanShowAd() && World.Services.Clock.Now < appOpenExpireTime;

    public void RequestAndLoadAppOpenAd()
    {
        DestroyAppOpenAd();
        AppOpenAd.Load(Sdk, OpenAppID, _AppOpen_ScreenOrientation, CreateAdRequest(), (ad, error) =>
        {
            if (!Loaded(ad, error, AppOpenTexts)) return;
            // Taken from the same clock that IsAppOpenAdAvailable compares with. With the 4-hour
            // default, an ad loaded at 10:00 is offered up to 14:00 but not at 14:00 itself, as
            // the comparison is strict.
            appOpenExpireTime = World.Services.Clock.Now + APPOPEN_TIMEOUT;
            appOpenAd = ad;
            // Passing this method as onClose makes a cycle: closing the ad destroys it, clears the
            // field and requests the next one.
            Subscribe(ad!, AppOpenTexts, RequestAndLoadAppOpenAd);
        });
    }

    public void DestroyAppOpenAd()
    {
        appOpenAd?.Destroy();
        appOpenAd = null;
    }

    public void ShowAppOpenAd()
    {
        // Availability covers three cases, a missing ad, one that cannot be shown and an expired
        // one; each leads to the mediation splash. It also makes the appOpenAd! valid.
        if (IsAppOpenAdAvailable) appOpenAd!.Show();
        else OM_AdsManager.Of(World)?.ShowSplash();
    }

    public void OnAppStateChanged(AppState state) => Sdk.RunOnMainThread(() =>
    {
        // Going to the background is ignored; a return to the foreground triggers the ad.
        if (state == AppState.Foreground) ShowAppOpenAd();
    });

    // ------------------------------------------------------------------ native ad

    void RequestNativeAdvanceAd()
    {
        var loader = new AdLoader.Builder(Sdk, NativeAdanceID).ForNativeAd().Build();
        // Both handlers are attached before LoadAd so that an early answer is not missed.
        loader.OnNativeAdLoaded += HandleNativeAdLoaded;
        loader.OnAdFailedToLoad += HandleAdFailedToLoad;
        loader.LoadAd(CreateAdRequest());
    }

    void HandleNativeAdLoaded(NativeAd ad)
    {
        PrintStatus("Native ad loaded.");
        nativeAdLoaded = true;
        // Set before the object is activated, because AdmobNative fills its widgets in OnEnable
        // from this field and shows nothing new if it is null then.
        nativeAd = ad;
        NativeAd?.SetActive(true);
    }

    /// <summary>
    /// Drops the error without logging. nativeAdLoaded is left unchanged, so if no ad has loaded
    /// yet the next ShowNativeAdvance requests again.
    /// </summary>
    void HandleAdFailedToLoad(AdError error) => _ = error;

    public void ShowNativeAdvance()
    {
        NativeAdCanvas?.SetActive(true);
        // Once an ad has loaded it is reused on every later show, with no new request.
        if (nativeAdLoaded) return;
        // Switched off while waiting, so that the SetActive(true) in HandleNativeAdLoaded is a
        // real activation and OnEnable runs with the new ad.
        NativeAd?.SetActive(false);
        RequestNativeAdvanceAd();
    }

    public void HideNativeAdvance() => NativeAdCanvas?.SetActive(false);

    void DestroyNative() => nativeAd?.Destroy();

    // ------------------------------------------------------------------ inspector and log

    public void OpenAdInspector()
    {
        PrintStatus("Opening Ad inspector.");
        Sdk.OpenAdInspector(error =>
        {
            if (error is not null) PrintStatus("Ad inspector failed to open with error: " + error);
            else PrintStatus("Ad inspector opened successfully.");
        });
    }

    void PrintStatus(string message) => Log.Info(message);

    /// <summary>
    /// The invariant culture keeps the logged number's format the same on every device language.
    /// </summary>
    static string Paid(string label, AdValue v) =>
        string.Format(CultureInfo.InvariantCulture, "{0} (currency: {1}, value: {2}", label, v.CurrencyCode, v.Value);
}
