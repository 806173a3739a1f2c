namespace Fernclaw.Game;

/// <summary>Object tags and fixed object names that the game looks objects up by.</summary>
public static class GameTags
{
    public const string Player = "Player";
    public const string Target = "Target";
    public const string MainCamera = "MainCamera";

    /// <summary>Tag of every animal hit zone (impact effects pick blood by it).</summary>
    public const string Flesh = "flesh";

    /// <summary>The screen overlay that holds the animals' health bars, markers and damage labels.</summary>
    public const string GuiElements = "GUIelements";

    /// <summary>Holders of the two waypoint loops of a stage scene.</summary>
    public const string WalkingWayPoint = "WalkingWayPoint";
    public const string RunningWayPoint = "RunningWayPoint";

    /// <summary>The player's root object.</summary>
    public const string PlayerControllerName = "playerController";

    /// <summary>Child of a health bar whose image shows the fill.</summary>
    public const string HealthFill = "HealthFill";
}
