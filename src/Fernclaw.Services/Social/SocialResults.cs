using Fernclaw.Engine;

namespace Fernclaw.Services.Social;

/// <summary>The answer to a login: an error text, or the login state the player chose.</summary>
public sealed class LoginResult
{
    public string? Error { get; init; }
    public bool Cancelled { get; init; }
    public string RawResult { get; init; } = "";
    public IReadOnlyList<string> GrantedPermissions { get; init; } = [];
}

/// <summary>The answer to a graph request: an error text (null on success), the raw text, the parsed answer and, for pictures, a texture.</summary>
public sealed class GraphResult
{
    public string? Error { get; init; }
    public string RawResult { get; init; } = "";
    public IDictionary<string, object?> ResultDictionary { get; init; } = new Dictionary<string, object?>();
    public Texture2D? Texture { get; init; }
}

/// <summary>The answer to a link share: an error text, or the raw result (cancelled shares say so).</summary>
public sealed class ShareResult
{
    public string? Error { get; init; }
    public bool Cancelled { get; init; }
    public string RawResult { get; init; } = "";
}

/// <summary>One app event as it would have been reported.</summary>
public sealed record AppEvent(DateTime At, string Name, float? ValueToSum, IReadOnlyDictionary<string, object> Parameters)
{
    /// <summary>"fb_mobile_spent_credits 2 (fb_content_id=sharelink)": one line for the log and the table.</summary>
    public string Describe()
    {
        var value = ValueToSum is { } v ? " " + v.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        var ps = Parameters.Count == 0 ? "" : " (" + string.Join(", ", Parameters.Select(p => $"{p.Key}={p.Value}")) + ")";
        return Name + value + ps;
    }
}
