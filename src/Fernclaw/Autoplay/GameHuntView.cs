using Fernclaw.Engine;

namespace Fernclaw.Autoplay;

/// <summary>The hunt as the scripted player reads it from the live game.</summary>
public sealed class GameHuntView : IHuntView
{
    readonly World world;

    GameHuntView(World world) => this.world = world;

    public static GameHuntView For(World world) => new(world);

    public bool HasHunt => false;
    public bool Running => false;
    public bool BulletCameraOn => false;
    public bool NeedsReload => false;
    public int Kills => 0;
    public int KillsNeeded => 0;
    public int HeadShots => 0;
    public int NeckShots => 0;
    public List<AimTarget> Targets() => new();

    public override string ToString() => $"hunt view of {world.Scenes.ActiveSceneName}";
}
