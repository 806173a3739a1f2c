using Fernclaw.Engine;

namespace Fernclaw.Services.Ads;

public sealed class AdRequest
{
    public List<string> Keywords { get; } = new();
    public Dictionary<string, string> Extras { get; } = new();
}

public sealed class AdError(string message)
{
    public string GetMessage() => message;
    public override string ToString() => message;
}

public sealed class AdValue(string currencyCode, long value)
{
    public string CurrencyCode { get; } = currencyCode;
    public long Value { get; } = value;
}

public sealed class Reward(string type, double amount)
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}

public sealed class AdInspectorError(string message)
{
    public string GetMessage() => message;
    public override string ToString() => message;
}

public sealed class InitializationStatus;

/// <summary>Where a banner is anchored; the numbers are the advertising service's.</summary>
public enum AdPosition { Top = 0, Bottom = 1, TopLeft = 2, TopRight = 3, BottomLeft = 4, BottomRight = 5, Center = 6 }

public enum ScreenOrientation { Portrait = 1, PortraitUpsideDown = 2, LandscapeLeft = 3, LandscapeRight = 4 }

/// <summary>Foreground and background notifications; the values are the service's.</summary>
public enum AppState { Background = 0, Foreground = 1 }

public sealed class AdSize(int width, int height, string name)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public string Name { get; } = name;

    public static readonly AdSize Banner = new(320, 50, "banner");
    public static readonly AdSize MediumRectangle = new(300, 250, "medium rectangle");

    /// <summary>An anchored adaptive banner as wide as the screen (width in reference pixels; 0 = full width).</summary>
    public static AdSize GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(int width) => new(width, 60, "anchored adaptive");

    /// <summary>The full screen width, as the service asks for it.</summary>
    public const int FullWidth = 0;
}

/// <summary>The child-directed tag and the test devices handed to the service before initialisation.</summary>
public sealed class RequestConfiguration
{
    public const int TagForChildDirectedTreatmentUnspecified = -1;
    public const string SimulatorId = "SIMULATOR";
    public int TagForChildDirectedTreatment { get; set; } = TagForChildDirectedTreatmentUnspecified;
    public List<string> TestDeviceIds { get; set; } = new();
}

/// <summary>
/// The mobile advertising service as the desktop game reaches it: a local stand-in that answers
/// loads after a short delay (or fails them when told to), shows full-screen ads as a labelled
/// card over the window and keeps banners in their anchored place. One per world.
/// </summary>
public sealed class MobileAds
{
    /// <summary>The published sample units of the service, one per format.</summary>
    public const string SampleBanner = "ca-app-pub-3940256099942544/6300978111";
    public const string SampleInterstitial = "ca-app-pub-3940256099942544/1033173712";
    public const string SampleRewarded = "ca-app-pub-3940256099942544/5224354917";
    public const string SampleRewardedInterstitial = "ca-app-pub-3940256099942544/5354046379";
    public const string SampleAppOpen = "ca-app-pub-3940256099942544/3419835294";
    public const string SampleNative = "ca-app-pub-3940256099942544/2247696110";

    static readonly HashSet<string> samples = [SampleBanner, SampleInterstitial, SampleRewarded, SampleRewardedInterstitial, SampleAppOpen, SampleNative];

    MobileAds(World world)
    {
        World = world;
        Screen = LocalAdScreen.For(world);
        Screen.FocusChanged += focused => ReportAppState(focused ? AppState.Foreground : AppState.Background);
    }

    public World World { get; }
    public LocalAdScreen Screen { get; }
    public AdSettings Config => Screen.Config;

    /// <summary>The service of <paramref name="world"/>.</summary>
    public static MobileAds For(World world)
    {
        var s = world.Services.Get<MobileAds>();
        if (s is not null && s.Screen != null) return s;
        s = new MobileAds(world);
        world.Services.Set(s);
        return s;
    }

    public bool RaiseAdEventsOnUnityMainThread { get; set; }
    public bool IosAppPauseOnBackground { get; private set; }
    public RequestConfiguration? Configuration { get; private set; }
    public bool Initialized { get; private set; }
    public int LoadCount { get; private set; }

    /// <summary>Raised when the app goes to the background or returns to the foreground.</summary>
    public event Action<AppState>? AppStateChanged;

    public void SetiOSAppPauseOnBackground(bool pause) => IosAppPauseOnBackground = pause;

    public void SetRequestConfiguration(RequestConfiguration configuration) => Configuration = configuration;

    public void Initialize(Action<InitializationStatus> completed) =>
        Screen.After(Config.InitDelaySeconds, () =>
        {
            Initialized = true;
            completed(new InitializationStatus());
        });

    /// <summary>Called by the host when the window loses or regains focus.</summary>
    public void ReportAppState(AppState state) => AppStateChanged?.Invoke(state);

    /// <summary>Runs <paramref name="action"/> on the main loop during the next frame.</summary>
    public void RunOnMainThread(Action action) => Screen.Post(action);

    public void OpenAdInspector(Action<AdInspectorError?> closed) =>
        Screen.OpenInspector(
            $"Ad inspector\nInitialised: {Initialized}\nLoads asked: {LoadCount}\nTest: {Config.Test}",
            () => closed(null));

    /// <summary>Answers a load after the configured delay: true when it fills, false with an error message.</summary>
    internal void Answer(AdFormat format, string unit, Action<AdError?> done)
    {
        LoadCount++;
        Screen.After(Config.LoadDelaySeconds, () =>
        {
            if (string.IsNullOrEmpty(unit)) done(new AdError("Invalid ad unit."));
            else if (Config.Fails(format)) done(new AdError("Request failed (the local service is set to fail " + format + " loads)."));
            else if (!Config.FillAnyUnit && !samples.Contains(unit)) done(new AdError("No fill."));
            else done(null);
        });
    }

    internal static string Title(AdFormat f) => f switch
    {
        AdFormat.Interstitial => "Test interstitial",
        AdFormat.Rewarded => "Test rewarded video",
        AdFormat.RewardedInterstitial => "Test rewarded interstitial",
        AdFormat.AppOpen => "Test app-open ad",
        AdFormat.Splash => "Test splash ad",
        _ => "Test ad",
    };
}

/// <summary>A banner view: created once, then loaded, shown and hidden.</summary>
public sealed class BannerView
{
    readonly MobileAds sdk;
    readonly string unit;

    public BannerView(MobileAds sdk, string adUnitId, AdSize size, AdPosition position)
    {
        this.sdk = sdk;
        unit = adUnitId;
        Slot = new BannerSlot("Test banner " + size.Name, size.Width, size.Height, (int)position) { Visible = true };
        sdk.Screen.Banners.Add(Slot);
    }

    public BannerSlot Slot { get; }
    public event Action? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdValue>? OnAdPaid;

    public void LoadAd(AdRequest request)
    {
        sdk.Answer(AdFormat.Banner, unit, error =>
        {
            if (Slot.Destroyed) return;
            if (error is not null)
            {
                OnBannerAdLoadFailed?.Invoke(error);
                return;
            }
            Slot.Loaded = true;
            OnBannerAdLoaded?.Invoke();
            if (Slot.Visible) OnAdPaid?.Invoke(new AdValue("USD", 120));
        });
    }

    public void Show() => Slot.Visible = true;
    public void Hide() => Slot.Visible = false;

    public void Destroy()
    {
        Slot.Destroyed = true;
        sdk.Screen.Banners.Remove(Slot);
    }

    /// <summary>A click on the banner opens its full-screen content (the local service shows a card).</summary>
    public void Click()
    {
        if (!Slot.OnScreen) return;
        OnAdFullScreenContentOpened?.Invoke();
        sdk.Screen.Present("Banner landing page", AdFormat.Banner, 0, null, () => OnAdFullScreenContentClosed?.Invoke());
    }
}

/// <summary>What every full-screen ad kind shares: events, can-show, show and destroy.</summary>
public abstract class FullScreenAd
{
    private protected readonly MobileAds sdk;
    private protected bool shown, destroyed;

    private protected FullScreenAd(MobileAds sdk, AdFormat format)
    {
        this.sdk = sdk;
        Format = format;
    }

    public AdFormat Format { get; }
    public bool IsDestroyed => destroyed;
    public int TimesShown { get; private set; }

    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action<AdError>? OnAdFullScreenContentFailed;
    public event Action<AdValue>? OnAdPaid;

    /// <summary>A loaded ad can be shown once; a shown or destroyed one cannot.</summary>
    public bool CanShowAd() => !shown && !destroyed;

    public void Destroy() => destroyed = true;

    private protected void Present(Action<Reward>? reward)
    {
        TimesShown++;
        if (destroyed || shown || sdk.Config.FailsShow(Format))
        {
            string why = destroyed ? "The ad has been destroyed." : shown ? "The ad has already been shown." : "The local service is set to fail shows.";
            sdk.Screen.Post(() => OnAdFullScreenContentFailed?.Invoke(new AdError(why)));
            return;
        }
        shown = true;
        bool rewarded = reward is not null;
        OnAdFullScreenContentOpened?.Invoke();
        OnAdImpressionRecorded?.Invoke();
        OnAdPaid?.Invoke(new AdValue("USD", rewarded ? 9000 : 4000));
        sdk.Screen.Present(MobileAds.Title(Format), Format,
            rewarded ? sdk.Config.RewardedWatchSeconds : 0,
            rewarded ? () => reward!(new Reward("coins", 10)) : null,
            () => OnAdFullScreenContentClosed?.Invoke(),
            () => OnAdClicked?.Invoke());
    }

    private protected static void Load<T>(MobileAds sdk, AdFormat format, string unit, Func<T> make, Action<T?, AdError?> done) where T : FullScreenAd =>
        sdk.Answer(format, unit, error =>
        {
            if (error is not null) done(null, error);
            else done(make(), null);
        });
}

public sealed class InterstitialAd : FullScreenAd
{
    InterstitialAd(MobileAds sdk) : base(sdk, AdFormat.Interstitial) { }

    public static void Load(MobileAds sdk, string adUnitId, AdRequest request, Action<InterstitialAd?, AdError?> done) =>
        Load(sdk, AdFormat.Interstitial, adUnitId, () => new InterstitialAd(sdk), done);

    public void Show() => Present(null);
}

public sealed class RewardedAd : FullScreenAd
{
    RewardedAd(MobileAds sdk) : base(sdk, AdFormat.Rewarded) { }

    public static void Load(MobileAds sdk, string adUnitId, AdRequest request, Action<RewardedAd?, AdError?> done) =>
        Load(sdk, AdFormat.Rewarded, adUnitId, () => new RewardedAd(sdk), done);

    /// <summary>Shows the ad; <paramref name="rewarded"/> runs only when it has been watched to the end.</summary>
    public void Show(Action<Reward> rewarded) => Present(rewarded);
}

public sealed class RewardedInterstitialAd : FullScreenAd
{
    RewardedInterstitialAd(MobileAds sdk) : base(sdk, AdFormat.RewardedInterstitial) { }

    public static void Load(MobileAds sdk, string adUnitId, AdRequest request, Action<RewardedInterstitialAd?, AdError?> done) =>
        Load(sdk, AdFormat.RewardedInterstitial, adUnitId, () => new RewardedInterstitialAd(sdk), done);

    public void Show(Action<Reward> rewarded) => Present(rewarded);
}

public sealed class AppOpenAd : FullScreenAd
{
    AppOpenAd(MobileAds sdk, ScreenOrientation orientation) : base(sdk, AdFormat.AppOpen) => Orientation = orientation;

    public ScreenOrientation Orientation { get; }

    public static void Load(MobileAds sdk, string adUnitId, ScreenOrientation orientation, AdRequest request, Action<AppOpenAd?, AdError?> done) =>
        Load(sdk, AdFormat.AppOpen, adUnitId, () => new AppOpenAd(sdk, orientation), done);

    public void Show() => Present(null);
}

/// <summary>
/// A native ad: texts and pictures that the game draws with its own widgets, and registers the
/// objects that show each part (the service counts impressions and clicks on them).
/// </summary>
public sealed class NativeAd
{
    readonly Dictionary<string, GameObject> registered = new(StringComparer.Ordinal);
    readonly HashSet<string> failOnce;

    internal NativeAd(IEnumerable<string>? failRegistrationsOnce = null) => failOnce = new(failRegistrationsOnce ?? [], StringComparer.Ordinal);

    /// <summary>The parts of an ad that a view registers, by the names the settings use.</summary>
    public const string Icon = "Icon", AdChoices = "AdChoices", Headline = "Headline", CallToAction = "CallToAction", Advertiser = "Advertiser", Images = "Images";

    /// <summary>Every part's name as registrations and the settings give it (the first image is "Images0").</summary>
    public static readonly string[] Parts = [Icon, AdChoices, Headline, CallToAction, Advertiser, Images + "0"];

    public string HeadlineText { get; init; } = "";
    public string CallToActionText { get; init; } = "";
    public string AdvertiserText { get; init; } = "";
    public Texture2D? IconTexture { get; init; }
    public Texture2D? AdChoicesLogoTexture { get; init; }
    public List<Texture2D> ImageTextures { get; init; } = new();
    public bool IsDestroyed { get; private set; }

    /// <summary>Every registration call made, in order, with its answer ("Icon true").</summary>
    public List<string> Registrations { get; } = new();

    public IReadOnlyDictionary<string, GameObject> Registered => registered;

    public string GetHeadlineText() => HeadlineText;
    public string GetCallToActionText() => CallToActionText;
    public string GetAdvertiserText() => AdvertiserText;
    public Texture2D? GetIconTexture() => IconTexture;
    public Texture2D? GetAdChoicesLogoTexture() => AdChoicesLogoTexture;
    public List<Texture2D> GetTexture2DImages() => ImageTextures;

    public bool RegisterIconImageGameObject(GameObject view) => Register(Icon, view);
    public bool RegisterAdChoicesLogoGameObject(GameObject view) => Register(AdChoices, view);
    public bool RegisterHeadlineTextGameObject(GameObject view) => Register(Headline, view);
    public bool RegisterCallToActionGameObject(GameObject view) => Register(CallToAction, view);
    public bool RegisterAdvertiserTextGameObject(GameObject view) => Register(Advertiser, view);

    /// <summary>Registers the objects that show the ad's images; answers how many were taken.</summary>
    public int RegisterImageGameObjects(List<GameObject> views)
    {
        int n = 0;
        foreach (var v in views)
            if (v is not null && Register(Images + n, v)) n++;
        return n;
    }

    bool Register(string part, GameObject view)
    {
        // A part the settings name fails its first registration (as a view not yet laid out does).
        bool ok = !IsDestroyed && view is not null && !failOnce.Remove(part);
        if (ok) registered[part] = view!;
        Registrations.Add(part + (ok ? " true" : " false"));
        return ok;
    }

    public void Destroy() => IsDestroyed = true;
}

/// <summary>Loads native ads for one ad unit.</summary>
public sealed class AdLoader
{
    readonly MobileAds sdk;
    readonly string unit;

    AdLoader(MobileAds sdk, string unit)
    {
        this.sdk = sdk;
        this.unit = unit;
    }

    public event Action<NativeAd>? OnNativeAdLoaded;
    public event Action<AdError>? OnAdFailedToLoad;

    public void LoadAd(AdRequest request)
    {
        sdk.Answer(AdFormat.Native, unit, error =>
        {
            if (error is not null) OnAdFailedToLoad?.Invoke(error);
            else OnNativeAdLoaded?.Invoke(NativeAdPictures.TestAd(sdk.Config.FailNativeRegistrations));
        });
    }

    public sealed class Builder(MobileAds sdk, string adUnitId)
    {
        bool native;

        public Builder ForNativeAd()
        {
            native = true;
            return this;
        }

        public AdLoader Build() => native ? new AdLoader(sdk, adUnitId) : throw new InvalidOperationException("the loader serves native ads only");
    }
}
