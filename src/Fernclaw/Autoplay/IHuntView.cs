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
    /// <summary>How the rifle's scope stands; null without a rifle (nothing to raise or zoom).</summary>
    ScopeState? Scope { get; }
    /// <summary>The armed rifle has no round left, neither in the magazine nor in reserve.</summary>
    bool OutOfRounds { get; }
    /// <summary>The next loaded, scoped rifle the weapon wheel can arm, by wheel slot; null when there is none.</summary>
    int? SpareRifle { get; }
    /// <summary>The behaviour of the armed gun ("sniper", "shotgun", …); null when no gun is out.</summary>
    string? GunKind { get; }
    /// <summary>Grenades left (the HUD's count).</summary>
    int Grenades { get; }
    /// <summary>A quick melee strike is out (the knife of a gun, or the auto rifle's own blow).</summary>
    bool MeleeOut { get; }
    /// <summary>The shield is raised.</summary>
    bool Guarding { get; }
    /// <summary>The weapon wheel is open, and the weapon it would arm on closing.</summary>
    (bool Open, int Highlighted) Wheel { get; }
    /// <summary>Seconds left on the hunt's clock.</summary>
    float TimeLeft { get; }
    /// <summary>The player's hit points reached 0 and the death was reported to the hunt.</summary>
    bool PlayerDead { get; }
    int Kills { get; }
    int KillsNeeded { get; }
    int HeadShots { get; }
    int NeckShots { get; }
    /// <summary>Hit zones of living animals, head and neck first.</summary>
    List<AimTarget> Targets();
}

/// <summary>
/// The rifle's sights: whether aiming was asked for (the aim button toggles it) and the rifle is
/// up at the eye, whether it may be raised now, the scope's zoom step out of how many, and
/// whether the view has finished zooming to the field of view the step asks for.
/// </summary>
public readonly record struct ScopeState(bool Aiming, bool Raised, bool CanRaise, int ZoomStep, int ZoomSteps, bool Settled, int Weapon);
