using System.Text.Json;

namespace Fernclaw.Services.Ads;

/// <summary>
/// Configuration of the local advertising and mediation stand-ins, read from a settings file so
/// that faults can be tried without touching code. Every value has a working default.
/// </summary>
public sealed class AdSettings
{
    /// <summary>Use the advertising service's published sample units instead of the configured ones.</summary>
    public bool Test { get; set; } = true;

    /// <summary>Identifier of this build's test device (a GUID string), handed to the request configuration.</summary>
    public string TestDeviceId { get; set; } = "6E2C4B1A-0F3D-4E57-9A8B-3C1D2E4F5A6B";

    public string BannerMenu { get; set; } = "";
    public string BannerGamePlay { get; set; } = "";
    public string BannerRect { get; set; } = "";
    public string Interstitial { get; set; } = "";
    public string InterstitialP { get; set; } = "";
    public string Rewarded { get; set; } = "";
    public string RewardedInterstitial { get; set; } = "";
    public string AppOpen { get; set; } = "";
    public string Native { get; set; } = "";

    /// <summary>Where banners are anchored (0 Top, 1 Bottom, ...).</summary>
    public int BannerPosition { get; set; } = 1;

    /// <summary>Seconds (real time) from a load call to the loaded or failed answer.</summary>
    public float LoadDelaySeconds { get; set; } = 1.0f;

    /// <summary>Seconds from initialisation to its completion.</summary>
    public float InitDelaySeconds { get; set; } = 0.3f;

    /// <summary>A shown full-screen ad can be closed after this many seconds.</summary>
    public float CloseAfterSeconds { get; set; } = 2f;

    /// <summary>A rewarded ad must be watched this long before it pays and can be closed.</summary>
    public float RewardedWatchSeconds { get; set; } = 5f;

    /// <summary>Loads of these formats fail (names of <see cref="AdFormat"/>, e.g. "Interstitial").</summary>
    public List<string> FailLoads { get; set; } = new();

    /// <summary>Shows of these formats fail with a failed-to-show event.</summary>
    public List<string> FailShows { get; set; } = new();

    /// <summary>Parts of a native ad ("Icon", "AdChoices", "Headline", "CallToAction", "Advertiser", "Images0") whose first registration fails.</summary>
    public List<string> FailNativeRegistrations { get; set; } = new();

    /// <summary>When false, only the published sample units fill; any other unit answers "No fill.".</summary>
    public bool FillAnyUnit { get; set; } = true;

    /// <summary>Mediation: the application key and the three placements.</summary>
    public string MediationAppKey { get; set; } = "";
    public string MediationBannerPlacement { get; set; } = "";
    public string MediationRectPlacement { get; set; } = "";
    public string MediationSplashPlacement { get; set; } = "";

    /// <summary>Mediation: initialisation fails (to try the error path).</summary>
    public bool MediationInitFails { get; set; }

    /// <summary>Mediation: seconds after initialisation until an interstitial and a rewarded video are ready.</summary>
    public float MediationReadyDelaySeconds { get; set; } = 2f;

    public bool Fails(AdFormat f) => FailLoads.Contains(f.ToString());
    public bool FailsShow(AdFormat f) => FailShows.Contains(f.ToString());

    /// <summary>Longest delay or duration a file may set, seconds: longer ones would never load or never close.</summary>
    public const float MaxSeconds = 60;

    /// <summary>
    /// Reads settings from JSON text. A file that cannot be read, or holds a value outside its
    /// range (a null, a delay that is not a number of seconds within 0..60, an unknown ad kind, a
    /// banner position that does not exist), is refused whole with a warning naming the file and
    /// the key, and the defaults are kept.
    /// </summary>
    public static AdSettings Parse(string json, string file, Action<string>? warn = null)
    {
        AdSettings? s;
        try
        {
            s = JsonSerializer.Deserialize<AdSettings>(json, ServiceObject.SettingsJson);
        }
        catch (JsonException e)
        {
            warn?.Invoke($"{file}: ad settings not readable ({e.Message}); using the defaults");
            return new AdSettings();
        }
        var problem = s is null ? "the file holds null instead of the settings" : s.Problem();
        if (problem is null) return s!;
        warn?.Invoke($"{file}: {problem}; the file is refused and the defaults are used");
        return new AdSettings();
    }

    /// <summary>What is wrong with these settings, naming the key, or null when they are sound.</summary>
    string? Problem()
    {
        (string Key, string? Value)[] texts =
        [
            ("testDeviceId", TestDeviceId), ("bannerMenu", BannerMenu), ("bannerGamePlay", BannerGamePlay), ("bannerRect", BannerRect),
            ("interstitial", Interstitial), ("interstitialP", InterstitialP), ("rewarded", Rewarded),
            ("rewardedInterstitial", RewardedInterstitial), ("appOpen", AppOpen), ("native", Native),
            ("mediationAppKey", MediationAppKey), ("mediationBannerPlacement", MediationBannerPlacement),
            ("mediationRectPlacement", MediationRectPlacement), ("mediationSplashPlacement", MediationSplashPlacement),
        ];
        foreach (var (key, value) in texts)
            if (value is null) return $"\"{key}\" is null, where a text is expected";

        (string Key, float Value)[] seconds =
        [
            ("loadDelaySeconds", LoadDelaySeconds), ("initDelaySeconds", InitDelaySeconds), ("closeAfterSeconds", CloseAfterSeconds),
            ("rewardedWatchSeconds", RewardedWatchSeconds), ("mediationReadyDelaySeconds", MediationReadyDelaySeconds),
        ];
        foreach (var (key, value) in seconds)
            if (!float.IsFinite(value) || value < 0 || value > MaxSeconds)
                return $"\"{key}\" is {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}, where 0 to {MaxSeconds} seconds are expected";

        if (BannerPosition is < 0 or > 6)
            return $"\"bannerPosition\" is {BannerPosition}, where 0 (top) to 6 (centre) is expected";

        foreach (var (key, kinds) in new[] { ("failLoads", FailLoads), ("failShows", FailShows) })
        {
            if (kinds is null) return $"\"{key}\" is null, where a list of ad kinds is expected";
            foreach (var k in kinds)
                if (k is null || !Enum.GetNames<AdFormat>().Contains(k, StringComparer.Ordinal))
                    return $"\"{key}\" names {(k is null ? "null" : $"\"{k}\"")}, which is not one of {string.Join(", ", Enum.GetNames<AdFormat>())}";
        }
        if (FailNativeRegistrations is null) return "\"failNativeRegistrations\" is null, where a list of native ad parts is expected";
        foreach (var part in FailNativeRegistrations)
            if (part is null || !NativeAd.Parts.Contains(part, StringComparer.Ordinal))
                return $"\"failNativeRegistrations\" names {(part is null ? "null" : $"\"{part}\"")}, which is not one of {string.Join(", ", NativeAd.Parts)}";
        return null;
    }
}

/// <summary>The kinds of advertisement the local service serves.</summary>
public enum AdFormat { Banner, Interstitial, Rewarded, RewardedInterstitial, AppOpen, Native, Splash }
