namespace Fernclaw.Game;

/// <summary>Panel names understood by <c>UIManager.PanelSwitch</c>.</summary>
public static class Panels
{
    public const string Menu = "Menu";
    public const string Stage = "Stage";
    public const string Inventory = "Inventory";
    public const string Intro = "Intro";
    public const string GamePlay = "GamePlay";
    public const string Resume = "Resume";
    public const string Pause = "Pause";
    public const string Result = "Result";
    public const string Loading = "Loading";

    /// <summary>True for a name of the panel table (case included).</summary>
    public static bool IsKnown(string? panel) =>
        panel is Menu or Stage or Inventory or Intro or GamePlay or Resume or Pause or Result or Loading;
}

/// <summary>Scene names the game loads by name.</summary>
public static class SceneNames
{
    public const string MainMenu = "MainMenu";
    public const string Desert = "Desert";
    public const string Autumn = "Autumn";
    public const string Forest = "Forest";
    public const string Island = "Island";

    /// <summary>The scenes a hunt is played in.</summary>
    public static readonly string[] Stages = [Desert, Autumn, Forest, Island];

    public static bool IsStage(string? scene) => Array.IndexOf(Stages, scene) >= 0;
}

/// <summary>Names of methods that are called by name (timed calls and named messages).</summary>
public static class CallNames
{
    public const string ShowInt = "showInt";
    public const string AddReward = "AddReward";
    public const string PlayLevelCompleteSnd = "PlayLevelCompleteSnd";
    public const string PlayLevelFailSnd = "PlayLevelFailSnd";
    public const string ActivateRewaredPanel = "ActivateRewaredPanel";
    public const string LoadScene = "LoadScene";
    public const string DisplayTextF = "DisplayTextF";
    public const string RefreshSpec = "RefreshSpec";
    public const string RequestAndLoadInterstitialAd = "RequestAndLoadInterstitialAd";
    public const string RequestAndLoadInterstitialAd_P = "RequestAndLoadInterstitialAd_P";
    public const string RequestAndLoadRewardedAd = "RequestAndLoadRewardedAd";
    public const string RequestAndLoadRewardedInterstitialAd = "RequestAndLoadRewardedInterstitialAd";
}
