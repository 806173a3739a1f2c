/*
 * Simulates an ad-mediation service for a world, driving its ads through LocalAdScreen timers and
 * reporting outcomes through MediationEvents. Init runs in two delayed stages: the first sets
 * IsInit, the second raises the readiness flags that the interstitial, rewarded and
 * cross-promotion calls check. Showing an interstitial or rewarded video consumes its flag, and
 * closing it starts a timer that restores it. Splashes and banners are loaded by placement
 * instead, and test IsInit only when their load delay ends. Callers should subscribe to Events
 * before calling Init, since past events are not replayed.
 */
using Fernclaw.Engine;
using Fernclaw.Services.Ads;

namespace Fernclaw.Services.Mediation;

public enum MediationBannerSize { Banner, MediumRectangle }

public enum MediationBannerPosition { Top, Bottom }

/// <summary>
/// The ad-mediation service's single agent, as a local stand-in: initialises with an application
/// key, reports ready interstitials and rewarded videos a little after initialisation, shows them
/// on the same ad screen as the main service and loads splash ads by placement. It reports
/// everything through its event lists.
/// </summary>
public sealed class MediationAgent
{
    readonly LocalAdScreen screen;
    /// <summary>
    /// Placements loaded but not yet shown. LoadSplash moves a placement from splashLoading to
    /// here, and ShowSplash takes it out again.
    /// </summary>
    readonly HashSet<string> splashReady = new();
    readonly HashSet<string> splashLoading = new();
    /// <summary>
    /// Filled by the first LoadBanner for a placement. DisplayBanner and HideBanner look slots up
    /// here, and entries stay for the agent's lifetime.
    /// </summary>
    readonly Dictionary<string, (MediationBannerSize Size, MediationBannerPosition Position, BannerSlot Slot)> banners = new();
    /// <summary>
    /// Raised together at the end of Init's second stage. After that the first two fall and rise
    /// independently with their own ads, while crossPromotionReady stays up.
    /// </summary>
    bool interstitialReady, rewardedReady, crossPromotionReady;

    MediationAgent(World world) => screen = LocalAdScreen.For(world);

    /// <summary>
    /// Returns the world's registered agent as long as its screen still compares unequal to null,
    /// and otherwise registers a new one. A replacement starts uninitialised with its own Events,
    /// so subscriptions and loaded placements do not carry over from the old agent.
    /// </summary>
    public static MediationAgent For(World world)
    {
        var a = world.Services.Get<MediationAgent>();
        if (a is not null && a.screen != null) return a;
        a = new MediationAgent(world);
        world.Services.Set(a);
        return a;
    }

    public bool Consent { get; private set; }
    public bool IsInit { get; private set; }
    public string AppKey { get; private set; } = "";
    /// <summary>Number of loads asked per banner placement (for the tests and the inspector).</summary>
    public Dictionary<string, int> BannerLoads { get; } = new();
    /// <summary>
    /// Counts calls to LoadSplash, including those dropped because the placement was already
    /// loading.
    /// </summary>
    public int SplashLoads { get; private set; }
    public bool CrossPromotionShown { get; private set; }

    public MediationEvents Events { get; } = new();

    public void SetUserConsent(bool consent) => Consent = consent;

    /// <summary>
    /// Stores the key at once, but the outcome arrives only through events after the delay. The
    /// delays add up: with 1 second to initialise and 2 to become ready, ads can be shown about 3
    /// seconds after this call.
    /// </summary>
    public void Init(string appKey)
    {
        AppKey = appKey;
        screen.After(screen.Config.InitDelaySeconds, () =>
        {
            // Settings are read when the timer fires, not when Init is called. If the key is empty
            // and failure is also configured, the missing key is the reason reported.
            if (screen.Config.MediationInitFails || string.IsNullOrEmpty(appKey))
            {
                Events.RaiseInitError(string.IsNullOrEmpty(appKey) ? "missing application key" : "initialisation refused");
                return;
            }
            // Set before the event so that a success handler already sees IsInit as true.
            IsInit = true;
            Events.RaiseInitSuccess();
            screen.After(screen.Config.MediationReadyDelaySeconds, () =>
            {
                // The flags go up before the availability events, so a handler may show an ad
                // straight away.
                interstitialReady = true;
                rewardedReady = true;
                crossPromotionReady = true;
                Events.RaiseRewardedVideoAvailability(true);
                Events.RaiseInterstitialAvailability(true);
            });
        });
    }

    public bool IsRewardedVideoReady() => IsInit && rewardedReady;
    public bool IsInterstitialReady() => IsInit && interstitialReady;
    public bool IsCrossPromotionReady() => IsInit && crossPromotionReady;
    public bool IsSplashReady(string placementId) => splashReady.Contains(placementId);

    /// <summary>
    /// Does nothing and raises no event when no interstitial is ready.
    /// </summary>
    public void ShowInterstitial()
    {
        if (!IsInterstitialReady()) return;
        // Cleared before the shown event, so a handler that calls this method again returns at
        // once instead of presenting a second ad.
        interstitialReady = false;
        Events.RaiseInterstitialShown();
        screen.Present("Test mediation interstitial", AdFormat.Interstitial, 0, null, () =>
        {
            Events.RaiseInterstitialClosed();
            ReadyAgain(() => interstitialReady = true);
        }, Events.RaiseInterstitialClicked);
    }

    public void ShowRewardedVideo()
    {
        if (!IsRewardedVideoReady()) return;
        rewardedReady = false;
        Events.RaiseRewardedVideoShown();
        Events.RaiseRewardedVideoStarted();
        // The first callback ends the video and grants the reward, the second reports the close
        // and starts the wait for the next video. Keeping them apart lets the close be reported
        // without a reward.
        screen.Present("Test mediation rewarded video", AdFormat.Rewarded, screen.Config.RewardedWatchSeconds,
            () =>
            {
                Events.RaiseRewardedVideoEnded();
                Events.RaiseRewardedVideoRewarded("coins", 10);
            },
            () =>
            {
                Events.RaiseRewardedVideoClosed();
                ReadyAgain(() => rewardedReady = true);
            }, Events.RaiseRewardedVideoClicked);
    }

    public void LoadSplash(string placementId)
    {
        SplashLoads++;
        // A placement already loading is not queued twice. Two quick calls for one placement raise
        // SplashLoads by 2 but produce a single loaded or failed event.
        if (!splashLoading.Add(placementId)) return;
        screen.After(screen.Config.LoadDelaySeconds, () =>
        {
            // Removed before the outcome is known, so a failed placement can be requested again,
            // even from inside the failure handler.
            splashLoading.Remove(placementId);
            // Checked after the delay, so a load requested before Init finishes still succeeds if
            // initialisation completes in time.
            if (!IsInit || string.IsNullOrEmpty(placementId))
            {
                Events.RaiseSplashLoadFailed(placementId, "not initialised or no placement");
                return;
            }
            splashReady.Add(placementId);
            Events.RaiseSplashLoaded(placementId);
        });
    }

    public void ShowSplash(string placementId)
    {
        // Remove both tests and consumes the placement, so one load allows one showing and an
        // unloaded placement is ignored.
        if (!splashReady.Remove(placementId)) return;
        Events.RaiseSplashShown(placementId);
        screen.Present("Test mediation splash", AdFormat.Splash, 0, null, () => Events.RaiseSplashClosed(placementId),
            () => Events.RaiseSplashClicked(placementId));
    }

    public void LoadBanner(string placementId, MediationBannerSize size, MediationBannerPosition position)
    {
        BannerLoads[placementId] = BannerLoads.GetValueOrDefault(placementId) + 1;
        // The slot is created once per placement and reused, so the size and position of the first
        // call stay in force on later loads.
        if (!banners.TryGetValue(placementId, out var b))
        {
            // A Banner is 320 by 50 and a MediumRectangle 300 by 250; the slot's last argument is
            // 0 for Top and 1 for Bottom.
            var (w, h) = size == MediationBannerSize.Banner ? (320, 50) : (300, 250);
            b = (size, position, new BannerSlot("Test mediation banner", w, h, position == MediationBannerPosition.Top ? 0 : 1));
            banners[placementId] = b;
            screen.Banners.Add(b.Slot);
        }
        screen.After(screen.Config.LoadDelaySeconds, () =>
        {
            b.Slot.Loaded = IsInit;
            if (IsInit) Events.RaiseBannerLoaded(placementId);
            else Events.RaiseBannerLoadFailed(placementId, "not initialised");
        });
    }

    /// <summary>
    /// Only marks the slot visible, whether or not its load has finished. A placement never passed
    /// to LoadBanner is ignored, and the request is not remembered for later.
    /// </summary>
    public void DisplayBanner(string placementId)
    {
        if (banners.TryGetValue(placementId, out var b)) b.Slot.Visible = true;
    }

    public void HideBanner(string placementId)
    {
        if (banners.TryGetValue(placementId, out var b)) b.Slot.Visible = false;
    }

    /// <summary>
    /// Records the state and raises the event without presenting anything on the ad screen.
    /// Readiness is not consumed, so it can be shown again without waiting.
    /// </summary>
    public void ShowCrossPromotion(float width, float height, float scaleX, float scaleY, float angle)
    {
        if (!IsCrossPromotionReady()) return;
        CrossPromotionShown = true;
        Events.RaiseCrossPromotionShown();
    }

    public void HideCrossPromotion()
    {
        CrossPromotionShown = false;
        Events.RaiseCrossPromotionHidden();
    }

    /// <summary>
    /// Restores a flag after the load delay without raising an availability event, so callers learn
    /// of the next ad by polling the IsReady methods.
    /// </summary>
    void ReadyAgain(Action ready) => screen.After(screen.Config.LoadDelaySeconds, ready);
}

/// <summary>The mediation service's event lists, one per event it reports.</summary>
public sealed class MediationEvents
{
    public event Action? OnInitSuccess;
    public event Action<string>? OnInitError;
    public event Action<bool>? OnRewardedVideoAvailabilityChanged;
    public event Action? OnRewardedVideoShown;
    public event Action? OnRewardedVideoStarted;
    public event Action? OnRewardedVideoEnded;
    public event Action? OnRewardedVideoClicked;
    public event Action? OnRewardedVideoClosed;
    public event Action<string>? OnRewardedVideoShowFailed;
    public event Action<string, double>? OnRewardedVideoRewarded;
    public event Action<bool>? OnInterstitialAvailabilityChanged;
    public event Action? OnInterstitialShown;
    public event Action? OnInterstitialClicked;
    public event Action? OnInterstitialClosed;
    public event Action<string>? OnInterstitialShowFailed;
    public event Action<bool>? OnCrossPromotionAvailabilityChanged;
    public event Action? OnCrossPromotionShown;
    public event Action? OnCrossPromotionClicked;
    public event Action? OnCrossPromotionHidden;
    public event Action<string>? OnCrossPromotionShowFailed;
    public event Action<string>? OnBannerLoaded;
    /// <summary>
    /// Carries the placement first, then the reason, as does OnSplashLoadFailed.
    /// </summary>
    public event Action<string, string>? OnBannerLoadFailed;
    public event Action<string>? OnBannerClicked;
    public event Action<string>? OnImpressionData;
    public event Action<string>? OnImpressionDataError;
    public event Action<string>? OnSplashLoaded;
    public event Action<string, string>? OnSplashLoadFailed;
    public event Action<string>? OnSplashShown;
    public event Action<string>? OnSplashClicked;
    public event Action<string>? OnSplashClosed;
    public event Action<string, string>? OnSplashShowFailed;

    /// <summary>
    /// C# lets only the declaring class invoke an event, so the agent goes through these Raise
    /// methods. Handlers run synchronously inside the agent's call, and an event without
    /// subscribers does nothing. An exception from a handler would cut short the agent's remaining
    /// steps, such as presenting the ad after its shown event.
    /// </summary>
    internal void RaiseInitSuccess() => OnInitSuccess?.Invoke();
    internal void RaiseInitError(string e) => OnInitError?.Invoke(e);
    internal void RaiseRewardedVideoAvailability(bool a) => OnRewardedVideoAvailabilityChanged?.Invoke(a);
    internal void RaiseRewardedVideoShown() => OnRewardedVideoShown?.Invoke();
    internal void RaiseRewardedVideoStarted() => OnRewardedVideoStarted?.Invoke();
    internal void RaiseRewardedVideoEnded() => OnRewardedVideoEnded?.Invoke();
    internal void RaiseRewardedVideoClicked() => OnRewardedVideoClicked?.Invoke();
    internal void RaiseRewardedVideoClosed() => OnRewardedVideoClosed?.Invoke();
    internal void RaiseRewardedVideoShowFailed(string e) => OnRewardedVideoShowFailed?.Invoke(e);
    internal void RaiseRewardedVideoRewarded(string type, double amount) => OnRewardedVideoRewarded?.Invoke(type, amount);
    internal void RaiseInterstitialAvailability(bool a) => OnInterstitialAvailabilityChanged?.Invoke(a);
    internal void RaiseInterstitialShown() => OnInterstitialShown?.Invoke();
    internal void RaiseInterstitialClicked() => OnInterstitialClicked?.Invoke();
    internal void RaiseInterstitialClosed() => OnInterstitialClosed?.Invoke();
    internal void RaiseInterstitialShowFailed(string e) => OnInterstitialShowFailed?.Invoke(e);
    internal void RaiseCrossPromotionAvailability(bool a) => OnCrossPromotionAvailabilityChanged?.Invoke(a);
    internal void RaiseCrossPromotionShown() => OnCrossPromotionShown?.Invoke();
    internal void RaiseCrossPromotionClicked() => OnCrossPromotionClicked?.Invoke();
    internal void RaiseCrossPromotionHidden() => OnCrossPromotionHidden?.Invoke();
    internal void RaiseCrossPromotionShowFailed(string e) => OnCrossPromotionShowFailed?.Invoke(e);
    internal void RaiseBannerLoaded(string p) => OnBannerLoaded?.Invoke(p);
    internal void RaiseBannerLoadFailed(string p, string e) => OnBannerLoadFailed?.Invoke(p, e);
    internal void RaiseBannerClicked(string p) => OnBannerClicked?.Invoke(p);
    internal void RaiseImpressionData(string d) => OnImpressionData?.Invoke(d);
    internal void RaiseImpressionDataError(string e) => OnImpressionDataError?.Invoke(e);
    internal void RaiseSplashLoaded(string p) => OnSplashLoaded?.Invoke(p);
    internal void RaiseSplashLoadFailed(string p, string e) => OnSplashLoadFailed?.Invoke(p, e);
    internal void RaiseSplashShown(string p) => OnSplashShown?.Invoke(p);
    internal void RaiseSplashClicked(string p) => OnSplashClicked?.Invoke(p);
    internal void RaiseSplashClosed(string p) => OnSplashClosed?.Invoke(p);
    internal void RaiseSplashShowFailed(string p, string e) => OnSplashShowFailed?.Invoke(p, e);
}
