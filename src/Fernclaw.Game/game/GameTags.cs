namespace Fernclaw.Game;

/// <summary>Object tags and fixed object names that the game looks objects up by.</summary>
public static class GameTags
{
    public const string Player = "Player";
    public const string Target = "Target";
    public const string MainCamera = "MainCamera";

    /// <summary>The tag of an object nobody has tagged.</summary>
    public const string Untagged = "Untagged";

    /// <summary>Surface tags: a shot leaves the impact mark that belongs to the surface it hit.</summary>
    public const string Concrete = "concrete";
    public const string NoDecal = "nodecal";
    public const string Metal = "metal";
    public const string Wood = "wood";
    public const string Water = "water";
    public const string Glass = "glass";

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
