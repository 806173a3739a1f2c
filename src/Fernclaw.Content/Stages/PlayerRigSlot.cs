using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Game;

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
/// Builds the player for a stage scene: the object named "playerController" tagged "Player"
/// with its view camera, and the rig object the hunt switches on and off with the HUD.
/// </summary>
public static class PlayerRigSlot
{
    public static StageRig Build(World world, StageRigContext ctx)
    {
        var player = world.CreateObject(GameTags.PlayerControllerName);
        player.Tag = GameTags.Player;
        player.Transform.SetPositionAndRotation(ctx.Position, ctx.Rotation);
        player.AddComponent<playercontroller>();

        var view = world.CreateObject("Main Camera", player.Transform);
        view.Tag = GameTags.MainCamera;
        view.Transform.LocalPosition = new Vector3(0, 1.7f, 0);
        view.Transform.LocalRotation = MathUtil.FromEuler(4f, 0f, 0f);
        var cam = view.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.NearClipPlane = 0.3f;
        cam.FarClipPlane = 1500f;

        var rig = world.CreateObject("Rig", player.Transform);
        rig.SetActive(false);
        return new StageRig(player, rig);
    }
}
