namespace Fernclaw.Autoplay;

/// <summary>What the scripted player reads of a running hunt: what a player sees on the screen and the HUD.</summary>
public interface IHuntView
{
    /// <summary>A hunt controller is there (a stage scene is loaded).</summary>
    bool HasHunt { get; }
    /// <summary>The hunt HUD is shown: the clock runs and the rifle can be fired.</summary>
    bool Running { get; }
    /// <summary>The bullet camera flies.</summary>
    bool BulletCameraOn { get; }
    /// <summary>The rifle would shoot now: a round in the chamber, no bolt, reload or other clip playing.</summary>
    bool ReadyToFire { get; }
    /// <summary>The magazine is empty and there are rounds to reload.</summary>
    bool NeedsReload { get; }
    int Kills { get; }
    int KillsNeeded { get; }
    int HeadShots { get; }
    int NeckShots { get; }
    /// <summary>Hit zones of living animals, head and neck first.</summary>
    List<AimTarget> Targets();
}
