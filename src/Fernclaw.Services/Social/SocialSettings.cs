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

    /// <summary>Longest delay a file may set, seconds: a longer one would never answer.</summary>
    public const float MaxSeconds = 60;

    /// <summary>
    /// Reads settings from JSON text. A file that cannot be read, or holds a value the services
    /// cannot use (a null list or text, a delay outside 0..60 seconds, a share link the game would
    /// not open, an unknown dependency status), is refused whole with a warning naming the file and
    /// the key, and the defaults are kept.
    /// </summary>
    public static SocialSettings Parse(string json, string file, Action<string>? warn = null)
    {
        SocialSettings? s;
        try
        {
            s = JsonSerializer.Deserialize<SocialSettings>(json, ServiceObject.SettingsJson);
        }
        catch (JsonException e)
        {
            warn?.Invoke($"{file}: social settings not readable ({e.Message}); using the defaults");
            return new SocialSettings();
        }
        var problem = s is null ? "the file holds null instead of the settings" : s.Problem();
        if (problem is null) return s!;
        warn?.Invoke($"{file}: {problem}; using the defaults");
        return new SocialSettings();
    }

    /// <summary>What is wrong with these settings, naming the key, or null when they are sound.</summary>
    string? Problem()
    {
        foreach (var (key, value) in new (string, string?)[] { ("pictureColour", PictureColour), ("shareLink", ShareLink), ("shareTitle", ShareTitle), ("analyticsDependencyStatus", AnalyticsDependencyStatus) })
            if (value is null) return $"\"{key}\" is null, where a text is expected";
        if (Friends is null || Friends.Any(f => f is null)) return "\"friends\" must be a list of names";
        if (FailPaths is null || FailPaths.Values.Any(v => v is null)) return "\"failPaths\" must map graph paths to error texts";
        foreach (var (key, value) in new[] { ("answerDelaySeconds", AnswerDelaySeconds), ("analyticsCheckSeconds", AnalyticsCheckSeconds) })
            if (!float.IsFinite(value) || value < 0 || value > MaxSeconds)
                return $"\"{key}\" is {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}, where 0 to {MaxSeconds} seconds are expected";
        if (LogoutFrames is < 0 or > 600) return $"\"logoutFrames\" is {LogoutFrames}, where 0 to 600 frames are expected";
        bool opens = AddressPolicy.TryAccept(ShareLink, out _, out var why);
        if (!opens || !ShareLink.StartsWith("http", StringComparison.OrdinalIgnoreCase))
            return $"\"shareLink\" is \"{ShareLink}\", which is not a web address the game opens{(why.Length == 0 ? "" : " (" + why + ")")}";
        if (!Enum.TryParse<DependencyStatus>(AnalyticsDependencyStatus, out _) || int.TryParse(AnalyticsDependencyStatus, out _))
            return $"\"analyticsDependencyStatus\" is \"{AnalyticsDependencyStatus}\", which is not one of {string.Join(", ", Enum.GetNames<DependencyStatus>())}";
        return null;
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
