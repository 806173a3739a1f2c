using System.Text.Json;
using Fernclaw.Engine;

namespace Fernclaw.Services.Social;

/// <summary>
/// Configuration of the local social network, the analytics start-up and the share texts, read
/// from <c>social.json</c> so that a refused login, a failing path, a cancelled share or a slow
/// answer can be tried without touching code. Every value has a working default.
/// </summary>
public sealed class SocialSettings
{
    /// <summary>The player's first name as the profile answers it; null answers a null value.</summary>
    public string? FirstName { get; set; } = "Mara";

    /// <summary>The profile answer leaves out the "first_name" key altogether.</summary>
    public bool OmitFirstName { get; set; }

    /// <summary>Background colour of the profile picture made by code ("#rrggbb").</summary>
    public string PictureColour { get; set; } = "#2f6f4f";

    public List<string> Friends { get; set; } = ["Ivo Brandt", "Lena Okafor", "Tomas Reyes", "Aiko Sato"];

    /// <summary>A session kept from an earlier run: the player is logged in when the game starts.</summary>
    public bool LoggedInAtStart { get; set; }

    /// <summary>When set, a login is refused with this error text.</summary>
    public string? RefuseLogin { get; set; }

    /// <summary>Graph paths (the part before '?', or the whole path) that answer with an error text.</summary>
    public Dictionary<string, string> FailPaths { get; set; } = new();

    /// <summary>A share answers as cancelled by the player.</summary>
    public bool CancelShare { get; set; }

    /// <summary>When set, a share fails with this error text.</summary>
    public string? ShareError { get; set; }

    /// <summary>The first initialisation does not complete (the second one does).</summary>
    public bool FirstInitFails { get; set; }

    /// <summary>Neither initialisation completes.</summary>
    public bool InitFails { get; set; }

    /// <summary>Seconds (real time) from a request to its answer.</summary>
    public float AnswerDelaySeconds { get; set; } = 0.4f;

    /// <summary>Frames a logout takes before the service reports nobody logged in.</summary>
    public int LogoutFrames { get; set; } = 3;

    /// <summary>The address a link share points at: this game's store page.</summary>
    public string ShareLink { get; set; } = "https://play.google.com/store/apps/details?id=com.fernclaw.hunt";

    /// <summary>The title of a link share.</summary>
    public string ShareTitle { get; set; } = "Hunt prehistoric animals through a sniper scope in Fernclaw 3D";

    /// <summary>What the analytics dependency check answers: "Available" or one of the reasons it is not.</summary>
    public string AnalyticsDependencyStatus { get; set; } = nameof(DependencyStatus.Available);

    /// <summary>Seconds the analytics dependency check takes.</summary>
    public float AnalyticsCheckSeconds { get; set; } = 0.2f;

    /// <summary>
    /// Reads settings from JSON text. A file that cannot be read, or whose share link is not an
    /// address the game may open, is reported with its name and field, and the defaults are kept.
    /// </summary>
    public static SocialSettings Parse(string json, string file, Action<string>? warn = null)
    {
        SocialSettings s;
        try
        {
            s = JsonSerializer.Deserialize<SocialSettings>(json, ServiceObject.SettingsJson) ?? new SocialSettings();
        }
        catch (JsonException e)
        {
            warn?.Invoke($"{file}: social settings not readable ({e.Message}); using the defaults");
            return new SocialSettings();
        }
        if (!AddressPolicy.TryAccept(s.ShareLink, out _, out var why) || s.ShareLink.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase))
        {
            warn?.Invoke($"{file}: field \"shareLink\": \"{s.ShareLink}\" is refused ({(why.Length > 0 ? why : "a link share points at a web or store page")}); using the default");
            s.ShareLink = new SocialSettings().ShareLink;
        }
        if (!Enum.TryParse<DependencyStatus>(s.AnalyticsDependencyStatus, out _))
        {
            warn?.Invoke($"{file}: field \"analyticsDependencyStatus\": \"{s.AnalyticsDependencyStatus}\" is not one of {string.Join(", ", Enum.GetNames<DependencyStatus>())}; using Available");
            s.AnalyticsDependencyStatus = nameof(DependencyStatus.Available);
        }
        s.LogoutFrames = Math.Clamp(s.LogoutFrames, 0, 600);
        s.AnswerDelaySeconds = Math.Clamp(s.AnswerDelaySeconds, 0, 60);
        return s;
    }
}

/// <summary>What the analytics dependency check answers; 0 means everything it needs is there.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdateRequired,
    UnavailableOther,
}
