using System.Numerics;
using Fernclaw.Content.Player;
using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Content.Stages;

/// <summary>
/// The player's places on the hide: the left and right stand points (A and D, or the on-screen
/// arrows, step between them), a grenade lying on each, the ladder zone up the back of the hide,
/// and the body left behind when the hunter falls, with a camera that looks down on it.
/// </summary>
internal static class PlayerPlaces
{
    /// <summary>The stand points lie this far left and right of the middle of the hide's floor, metres.</summary>
    public const float StandOffset = 1.7f;

    public static void Build(World world, GameObject player, Transform hide, Vector3 top)
    {
        var left = Point(world, hide, "LeftPoint", top + new Vector3(-StandOffset, 0, 0));
        var right = Point(world, hide, "RightPoint", top + new Vector3(StandOffset, 0, 0));
        var clamp = player.AddComponent<ClampPlayerPosition>();
        clamp.LeftPoint = left;
        clamp.RightPoint = right;
        foreach (var p in new[] { left, right }) Grenades.PlacePickup(world, hide, p.Position + new Vector3(0, 0.05f, 0.6f));

        // The ladder up the back of the hide: its zone covers the rungs from the ground to the floor.
        var ladder = world.CreateObject("Ladder", hide);
        ladder.Layer = GameLayers.HidePickup;
        ladder.Transform.LocalPosition = new Vector3(0, StageLayout.HideHeight * 0.5f, -3.1f);
        ladder.Transform.LocalRotation = MathUtil.FromEuler(0, 180, 0);
        var zone = ladder.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(1.4f, StageLayout.HideHeight, 0.8f);
        var rungs = ladder.AddComponent<Ladder>();
        rungs.ladderBottom = Point(world, ladder.Transform, "ladderBottom", ladder.Transform.Position - new Vector3(0, StageLayout.HideHeight * 0.5f, 0));
        rungs.ladderTop = Point(world, ladder.Transform, "ladderTop", ladder.Transform.Position + new Vector3(0, StageLayout.HideHeight * 0.5f, 0));

        player.GetComponent<playercontroller>()!.Deadplayer = FallenHunter(world);
    }

    static Transform Point(World world, Transform parent, string name, Vector3 position)
    {
        var go = world.CreateObject(name, parent);
        go.Transform.Position = position;
        return go.Transform;
    }

    /// <summary>The hunter lying on the floor of the hide, and a camera that slowly follows the body round from above.</summary>
    static GameObject FallenHunter(World world)
    {
        var t = world.CreateTemplate("DeadPlayer");
        var body = world.CreateObject("Body", t.Transform);
        body.Transform.LocalRotation = MathUtil.FromEuler(0, 25, 0);
        var mb = new MeshBuilder(new Color(0.28f, 0.3f, 0.22f));
        mb.AddBox(new Vector3(0, 0.15f, 0), new Vector3(0.45f, 0.25f, 0.75f));
        mb.Color = new Color(0.2f, 0.2f, 0.22f);
        mb.AddBox(new Vector3(-0.12f, 0.1f, -0.75f), new Vector3(0.16f, 0.16f, 0.8f));
        mb.AddBox(new Vector3(0.12f, 0.1f, -0.72f), new Vector3(0.16f, 0.16f, 0.8f));
        mb.Color = new Color(0.78f, 0.58f, 0.45f);
        mb.AddSphere(new Vector3(0, 0.15f, 0.52f), 0.13f, 10, 8);
        mb.Color = new Color(0.35f, 0.25f, 0.15f);
        mb.AddBox(new Vector3(0.35f, 0.06f, 0.2f), new Vector3(0.06f, 0.06f, 0.9f));
        MeshRenderer.AddTo(body, mb.ToMesh("fallen hunter"), new Material(Color.White, "fallen hunter"));
        body.AddComponent<Turntable>().degreesPerSecond = 12f;

        var view = world.CreateObject("DeathCamera", t.Transform);
        view.Transform.LocalPosition = new Vector3(0, 3.2f, -3.2f);
        var cam = view.AddComponent<Camera>();
        cam.Depth = 3;
        cam.FieldOfView = 50;
        cam.CullingMask = PlayerRig.ViewMask;
        var follow = view.AddComponent<FollowCamera>();
        follow.target = body.Transform;
        follow.damping = 2f;
        return t;
    }
}
