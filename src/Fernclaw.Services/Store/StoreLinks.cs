namespace Fernclaw.Services.Store;

/// <summary>Addresses of store pages: the app-details page of a package id.</summary>
public static class StoreLinks
{
    /// <summary>The web form of a package's store page; package ids are letters, digits, '_' and '.', anything else is refused.</summary>
    public static string? AppDetails(string packageId)
    {
        if (string.IsNullOrEmpty(packageId) || packageId.Length > 150) return null;
        foreach (char c in packageId)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '.')) return null;
        return "https://play.google.com/store/apps/details?id=" + packageId;
    }
}
