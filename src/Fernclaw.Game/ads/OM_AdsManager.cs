using Fernclaw.Engine;
using Fernclaw.Services.Mediation;

namespace Fernclaw.Game;

/// <summary>
/// The second source of advertisements, through the mediation service's agent: the fallback of
/// the ad controller for interstitials, rewarded videos and the splash ad. A completed mediation
/// rewarded video pays through the controller's <see cref="GoogleAdMobController.RewardUser"/>.
/// </summary>
public class OM_AdsManager : Behaviour
{
    public static OM_AdsManager? Instance => Live.Get<OM_AdsManager>();

    /// <summary>The OM_AdsManager of <paramref name="world"/>, or null.</summary>
    public static OM_AdsManager? Of(World world) => world.Services.Get<OM_AdsManager>();

    public string appKey = "";
    public string bannerPlacementId = "";
    public string MedRectBannerId = "";
    public string splashPlacementId = "";

    MediationAgent? agent;
    MediationAgent Agent => agent ??= MediationAgent.For(World);

    protected override void Awake() => World.Services.KeepFirst(this);

    protected override void Start()
    {
        if (!ReferenceEquals(World.Services.Get<OM_AdsManager>(), this)) return;
        Agent.SetUserConsent(true);
        AddEvent();
        InitSdk();
    }

    protected override void OnDestroy()
    {
        if (agent is null || !subscribed) return;
        var e = agent.Events;
        e.OnInitSuccess -= OnInitSuccess;
        e.OnInitError -= OnInitError;
        e.OnRewardedVideoRewarded -= RewardedVideoRewarded;
        e.OnSplashClosed -= SplashClosed;
    }

    bool subscribed;

    void AddEvent()
    {
        var e = Agent.Events;
        e.OnInitSuccess += OnInitSuccess;
        e.OnInitError += OnInitError;
        e.OnRewardedVideoRewarded += RewardedVideoRewarded;
        e.OnSplashClosed += SplashClosed;
        // The other events are reported but nothing in the game acts on them.
        subscribed = true;
    }

    void InitSdk() => Agent.Init(appKey);

    void OnInitSuccess()
    {
        // A start that worked is news, not an error: at error level every healthy launch would
        // put an error line in the log, and an error line there means something went wrong.
        Log.Info("isInitOnSuccess " + (Agent.IsInit ? "True" : "False"));
        LoadSplash();
    }

    void OnInitError(string error)
    {
        Log.Error("isInitOnError " + (Agent.IsInit ? "True" : "False"));
    }

    void RewardedVideoRewarded(string type, double amount)
    {
        GoogleAdMobController.Of(World)?.RewardUser();
    }

    void SplashClosed(string placement)
    {
        LoadSplash();
    }

    void LoadSplash() => Agent.LoadSplash(splashPlacementId);

    void LoadBanner() => Agent.LoadBanner(bannerPlacementId, MediationBannerSize.Banner, MediationBannerPosition.Top);

    void LoadRectBanner() => Agent.LoadBanner(MedRectBannerId, MediationBannerSize.MediumRectangle, MediationBannerPosition.Bottom);

    public void ShowInterstitial()
    {
        if (Agent.IsInterstitialReady()) Agent.ShowInterstitial();
    }

    public void ShowRewardedVideo()
    {
        if (Agent.IsRewardedVideoReady()) Agent.ShowRewardedVideo();
    }

    public void ShowSplash()
    {
        if (Agent.IsSplashReady(splashPlacementId)) Agent.ShowSplash(splashPlacementId);
    }

    public void ShowCrossPromotion()
    {
        if (Agent.IsCrossPromotionReady()) Agent.ShowCrossPromotion(150, 300, 0.1f, 0.2f, 20);
    }

    public void HideCrossPromotion() => Agent.HideCrossPromotion();

    public void ShowBanner() => Agent.DisplayBanner(bannerPlacementId);

    public void HideBanner() => Agent.HideBanner(bannerPlacementId);

    public void ShowMRectBanner()
    {
        LoadRectBanner();
        Agent.DisplayBanner(MedRectBannerId);
    }

    public void HideMRectBanner() => Agent.HideBanner(MedRectBannerId);

    /// <summary>Loads the top banner; the game never calls it (kept for scene buttons).</summary>
    public void LoadTopBanner() => LoadBanner();
}
