using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Content.Stages;

/// <summary>What a stage scene hands the player rig builder, and what it gets back.</summary>
public sealed class StageRigContext
{
    /// <summary>The hunt HUD canvas (the hunt controller's playerCanvas): the rig's labels and buttons go here.</summary>
    public required GameObject HudCanvas { get; init; }

    /// <summary>Where the player stands at first (the top of the hide).</summary>
    public required Vector3 Position { get; init; }

    public required Quaternion Rotation { get; init; }
}

/// <summary>The player as the stage scene sees it.</summary>
public sealed record StageRig(GameObject Player, GameObject Rig);

/// <summary>
/// Builds the player for a stage scene: the player rig ("playerController", tagged "Player",
/// with its cameras, weapons and HUD pieces) placed on the hide. The rig is also the object the
/// hunt switches on and off with the HUD.
/// </summary>
public static class PlayerRigSlot
{
    public static StageRig Build(World world, StageRigContext ctx)
    {
        var player = Player.PlayerRig.Build(world, null, ctx.HudCanvas);
        player.Transform.SetPositionAndRotation(ctx.Position, ctx.Rotation);
        return new StageRig(player, player);
    }
}
