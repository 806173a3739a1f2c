using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>One promoted game: its name, store package id, picture and whether it suits the child-app filter.</summary>
public sealed class AppDetail
{
    public string AppName = "";
    public string AppPackage = "";
    public Sprite? AdImag;
    public bool ChildApp;
}

/// <summary>The catalogue of the maker's other games (a data asset).</summary>
public sealed class CrossPromotionDataBase : Asset
{
    /// <summary>This game's own package id: its entry is never shown.</summary>
    public string currentAppPackageName = "";

    /// <summary>When true, only entries that are themselves child apps are shown.</summary>
    public bool ChildApp;

    public Sprite? Selected;
    public Sprite? Unselected;
    public List<AppDetail> AppList = new();

    /// <summary>The store's address (scheme and host), before the app-details path; a setting of the catalogue.</summary>
    public string StoreAddress = "https://play.google.com";

    /// <summary>The store's app-details page of <paramref name="package"/>.</summary>
    public static string AppDetailsAddress(string storeAddress, string package) =>
        storeAddress.TrimEnd('/') + SocialNames.AppDetailsPath + package;
}
