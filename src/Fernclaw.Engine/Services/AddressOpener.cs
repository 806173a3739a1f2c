using System.ComponentModel;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Fernclaw.Engine;

/// <summary>
/// Which addresses the game may open: http and https pages, store pages given as
/// <c>market://details?id=package.name</c>, and new mails (<c>mailto:</c> with an optional
/// recipient and an escaped subject and body). Store addresses are opened as the store's web page
/// for that package, since a desktop has no store app to take them.
/// </summary>
public static partial class AddressPolicy
{
    public const int MaxLength = 2048;
    /// <summary>Where a store address is sent on the desktop; the package id is appended.</summary>
    public const string DefaultStoreWebPage = "https://play.google.com/store/apps/details?id=";

    /// <summary>
    /// Checks <paramref name="url"/>; on success <paramref name="address"/> is the normalised
    /// address to hand to the system, else <paramref name="reason"/> says why it was refused.
    /// </summary>
    public static bool TryAccept(string? url, out string address, out string reason) =>
        TryAccept(url, DefaultStoreWebPage, out address, out reason);

    public static bool TryAccept(string? url, string storeWebPage, out string address, out string reason)
    {
        address = "";
        if (string.IsNullOrWhiteSpace(url)) { reason = "empty address"; return false; }
        if (url.Length > MaxLength) { reason = $"longer than {MaxLength} characters"; return false; }
        // Whitespace and control characters never belong in an address; letting them through
        // would let a crafted text smuggle a second argument or a terminal escape.
        foreach (var ch in url)
            if (char.IsControl(ch) || char.IsWhiteSpace(ch)) { reason = "contains spaces or control characters"; return false; }
        if (url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase)) return TryAcceptMail(url, out address, out reason);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { reason = "not an absolute address"; return false; }

        switch (uri.Scheme)
        {
            case "http" or "https":
                if (uri.HostNameType is UriHostNameType.Unknown || uri.Host.Length == 0) { reason = "no host"; return false; }
                if (uri.UserInfo.Length > 0) { reason = "contains a user name or password"; return false; }
                address = uri.AbsoluteUri;
                reason = "";
                return true;
            case "market":
                var query = uri.Host == "details" && uri.AbsolutePath is "" or "/" ? uri.Query : "";
                var id = StoreId().Match(query);
                if (!id.Success) { reason = "only store details pages (market://details?id=package) are opened"; return false; }
                address = storeWebPage + id.Groups[1].Value;
                reason = "";
                return true;
            default:
                reason = $"scheme \"{uri.Scheme}\" is not allowed";
                return false;
        }
    }

    /// <summary>
    /// A new mail: <c>mailto:</c>, an optional plain recipient, then only "subject" and "body"
    /// fields whose values are percent-escaped (nothing a mail program could read as a further
    /// field, an attachment or a second recipient).
    /// </summary>
    static bool TryAcceptMail(string url, out string address, out string reason)
    {
        address = "";
        string rest = url["mailto:".Length..];
        int q = rest.IndexOf('?', StringComparison.Ordinal);
        string to = q < 0 ? rest : rest[..q];
        if (to.Length > 0 && !MailRecipient().IsMatch(to)) { reason = "the mail recipient is not one plain address"; return false; }
        if (q >= 0)
        {
            var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            foreach (var field in rest[(q + 1)..].Split('&'))
            {
                int eq = field.IndexOf('=', StringComparison.Ordinal);
                string key = eq < 0 ? field : field[..eq];
                if (key is not ("subject" or "body") || !seen.Add(key)) { reason = "a mail may carry only one subject and one body"; return false; }
                if (!MailValue().IsMatch(eq < 0 ? "" : field[(eq + 1)..])) { reason = $"the mail's {key} is not escaped"; return false; }
            }
        }
        address = "mailto:" + rest;
        reason = "";
        return true;
    }

    /// <summary>A <c>mailto:</c> address for a new mail with <paramref name="subject"/> and <paramref name="body"/>, every character outside letters, digits and "-._~" escaped.</summary>
    public static string MailTo(string subject, string body, string recipient = "") =>
        "mailto:" + recipient + "?subject=" + Uri.EscapeDataString(subject) + "&body=" + Uri.EscapeDataString(body);

    [GeneratedRegex(@"^[A-Za-z0-9._+-]+@[A-Za-z0-9-]+(?:\.[A-Za-z0-9-]+)+$")]
    private static partial Regex MailRecipient();

    [GeneratedRegex(@"^(?:[A-Za-z0-9\-._~]|%[0-9A-Fa-f]{2})*$")]
    private static partial Regex MailValue();

    // A package id: dot-separated identifiers, as store packages are named.
    [GeneratedRegex(@"^\?id=([A-Za-z][A-Za-z0-9_]*(?:\.[A-Za-z][A-Za-z0-9_]*)+)$")]
    private static partial Regex StoreId();
}

/// <summary>
/// Opens addresses with the desktop's opener (<c>xdg-open</c>; <c>open</c> on macOS), the address
/// passed as one argument and never through a shell.
/// </summary>
public sealed class SystemAddressOpener : IAddressOpener
{
    readonly EngineLog? log;
    readonly Func<ProcessStartInfo, bool> start;
    readonly string storeWebPage;

    /// <param name="start">Starts the process; tests pass their own to see what would run.</param>
    /// <param name="storeWebPage">Web page for store addresses, up to the package id (a build setting).</param>
    public SystemAddressOpener(EngineLog? log, Func<ProcessStartInfo, bool>? start = null, string storeWebPage = AddressPolicy.DefaultStoreWebPage)
    {
        this.log = log;
        this.start = start ?? StartDetached;
        this.storeWebPage = storeWebPage;
    }

    public bool Open(string url)
    {
        if (!AddressPolicy.TryAccept(url, storeWebPage, out var address, out var reason))
        {
            log?.Warning($"Not opening \"{Printable(url)}\": {reason}.");
            return false;
        }

        var info = new ProcessStartInfo(OpenerProgram)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(address);
        try
        {
            if (start(info)) return true;
            log?.Warning($"Could not open {address}: {OpenerProgram} did not start.");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log?.Warning($"Could not open {address}: {OpenerProgram} is not available ({e.Message}).");
        }
        return false;
    }

    static string OpenerProgram =>
        OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";

    static bool StartDetached(ProcessStartInfo info)
    {
        var process = Process.Start(info);
        if (process is null) return false;
        // Let the runtime reap the opener when it exits; we never wait for the browser.
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) => process.Dispose();
        return true;
    }

    internal static string Printable(string? text)
    {
        if (text is null) return "";
        var cut = text.Length > 200 ? text[..200] + "..." : text;
        return string.Create(cut.Length, cut, (span, s) =>
        {
            for (var i = 0; i < s.Length; i++) span[i] = char.IsControl(s[i]) ? '?' : s[i];
        });
    }
}

/// <summary>Records the addresses the game opens, with the same rules, and opens nothing.</summary>
public sealed class RecordingAddressOpener : IAddressOpener
{
    readonly List<string> opened = new();
    readonly List<string> refused = new();
    readonly EngineLog? log;

    public RecordingAddressOpener(EngineLog? log = null) => this.log = log;

    /// <summary>Accepted addresses, normalised as they would be opened.</summary>
    public IReadOnlyList<string> Opened => opened;

    /// <summary>Addresses as given that were refused.</summary>
    public IReadOnlyList<string> Refused => refused;

    public bool Open(string url)
    {
        if (AddressPolicy.TryAccept(url, out var address, out var reason))
        {
            opened.Add(address);
            return true;
        }
        refused.Add(url);
        log?.Warning($"Not opening \"{SystemAddressOpener.Printable(url)}\": {reason}.");
        return false;
    }
}
