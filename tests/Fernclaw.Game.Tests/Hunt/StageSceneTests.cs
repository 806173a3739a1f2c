/*
 * Plays and inspects the full stage scenes that the game content builds. There are two ways in:
 * Load goes through the scene manager and steps the world until the scene is active, for tests
 * that play a hunt, while StageScenes.BuildNow builds the scene at once, for tests that inspect
 * its set-up or throw a grenade. GameManager.Instance and LevelSelection.Instance are static, so
 * the tests that use them read them only after Load has returned.
 */
using System.Numerics;
using Fernclaw.Content;
using Fernclaw.Content.Stages;
using Fernclaw.Engine;
using Xunit.Abstractions;

namespace Fernclaw.Game.Tests.Hunt;

public sealed class StageSceneTests(ITestOutputHelper output)
{
    /// <summary>
    /// The fixed seed makes random choices repeat from run to run. A null stage is passed on as a
    /// null StageIndex.
    /// </summary>
    static GameWorld Load(string scene, int? stage = null)
    {
        var g = new GameWorld(seed: 5);
        GameContent.Register(g.World, new GameOptions { StageIndex = stage });
        g.World.Scenes.LoadScene(scene);
        // the scene is prepared on a worker thread; step until it has replaced the empty one
        for (int i = 0; i < 600 && g.World.Scenes.ActiveSceneName != scene; i++)
        {
            g.World.Step(1f / 60);
            // Steps advance only game time, so the sleep gives the worker thread real time to
            // finish. 600 tries of 5 ms allow about 3 seconds before the assert below fails and
            // names the scene that is still active.
            if (g.World.Scenes.ActiveSceneName != scene) Thread.Sleep(5);
        }
        Assert.Equal(scene, g.World.Scenes.ActiveSceneName);
        return g;
    }

    /// <summary>
    /// Scans the catalogue in order and returns the index of the first stage that matches both
    /// scene and kind. The result is -1 when there is none, which the eight-minute test answers by
    /// taking a Forest stage.
    /// </summary>
    static int FirstStage(LevelScene scene, EnemyAiType ai)
    {
        for (int i = 0; i < Catalogues.Stages.Count; i++)
            if (Catalogues.Stages[i].AI == ai && Catalogues.Stages[i]._scene == scene) return i;
        return -1;
    }

    [Fact]
    public void A_stage_scene_opened_on_its_own_runs_a_walking_hunt_along_its_loop()
    {
        var g = Load("Forest", FirstStage(LevelScene.Forest, EnemyAiType.Walking));
        var gm = GameManager.Instance!;
        // Read before time runs, so that the clock can be checked against it: 40 seconds later
        // levelTime must be 40 lower, give or take 1.
        float start = LevelSelection.Instance!.LevelTime;
        g.Seconds(40);
        var animals = g.World.FindObjectsOfType<AI2>();
        Assert.Equal(6, animals.Length); // waves at 2 and 33 seconds
        Assert.Equal(start - 40f, gm.levelTime, 1f);
        Assert.All(animals, a => Assert.Equal(AI2.AIState.Walking, a.currentState));
        // the first wave has moved on along the loop, well away from its spawn point
        var first = animals.MaxBy(a => a.destPoint)!;
        Assert.True(first.destPoint >= 2, $"first walker heads for waypoint {first.destPoint}");
        output.WriteLine($"first walker at {first.Transform.Position}");
    }

    [Theory]
    [InlineData("Island", EnemyAiType.Running)]
    [InlineData("Autumn", EnemyAiType.Walking)]
    public void Over_eight_minutes_waves_keep_coming_escapes_are_removed_with_their_overlay_and_nothing_goes_wrong(string scene, EnemyAiType ai)
    {
        var sceneValue = Enum.Parse<LevelScene>(scene);
        int stage = FirstStage(sceneValue, ai);
        // A scene with no stage of the wanted kind borrows one from Forest, so the scene is still
        // played with that kind of hunt.
        if (stage < 0) stage = FirstStage(LevelScene.Forest, ai);
        var g = Load(scene, stage);
        // The selection and the running manager each hold a time. Both are raised far above the
        // 480 seconds played, so the hunt does not end on the clock.
        LevelSelection.Instance!.LevelTime = 10000f;
        GameManager.Instance!.levelTime = 10000f;
        LevelSelection.Instance.Attacker = false;
        int peak = 0, atTwoMinutes = 0;
        // 8 * 60 * 20 is 9600 steps of a twentieth of a second. The object count at step 2400, two
        // minutes in, is the base line for the growth check at the end.
        for (int f = 0; f < 8 * 60 * 20; f++)
        {
            g.World.Step(1f / 20);
            peak = Math.Max(peak, g.World.Objects.Count);
            if (f == 2 * 60 * 20) atTwoMinutes = g.World.Objects.Count;
        }
        var hunt = GameManager.Instance!;
        Assert.True(hunt.EnemyRan > 0, "no animal reached its escape zone");
        var animals = g.World.FindObjectsOfType<AI2>();
        var overlay = g.World.Find(GameTags.GuiElements)!;
        // every bar and marker under the overlay belongs to a live animal
        Assert.Equal(animals.Length * 2, overlay.Transform.ChildCount);
        Assert.Empty(g.Log.Errors);
        // The margin of 200 lets the number of live animals vary between the two moments, while
        // objects left behind by wave after wave would add up over the remaining six minutes.
        Assert.True(g.World.Objects.Count < atTwoMinutes + 200, $"{g.World.Objects.Count} objects now, {atTwoMinutes} after two minutes, peak {peak}");
        output.WriteLine($"{scene} {ai}: {animals.Length} on the ground, {hunt.EnemyRan} escaped, peak {peak} objects");
    }

    [Theory]
    [InlineData("Desert")]
    [InlineData("Autumn")]
    [InlineData("Forest")]
    [InlineData("Island")]
    public void Every_stage_scene_holds_what_the_hunt_expects(string scene)
    {
        var g = new GameWorld(seed: 2);
        GameContent.Register(g.World);
        // No frame is stepped in this test, so the checks read the scene just as the builder
        // leaves it, with the escape zones still inactive.
        StageScenes.BuildNow(g.World, scene);
        var w = g.World;
        var gm = w.FindObjectOfType<GameManager>()!;
        Assert.NotNull(gm.Player);
        Assert.Equal(GameTags.Player, gm.Player!.Tag);
        Assert.Equal(GameTags.PlayerControllerName, gm.Player.Name);
        Assert.NotNull(gm.playerCanvas);
        Assert.NotNull(gm.TimeText);
        Assert.NotNull(gm.TimeAlertAudio);
        Assert.True(gm.SP.Length >= 8);
        foreach (var spot in new[] { gm.PStandingPoint, gm.PWalkingPoint, gm.PRunningPoint, gm.PFlyingPoint, gm.FlyingPointIntPoint,
                     gm.WalkingEnemySpawnPoint, gm.RunningEnemySpawnPoint })
            Assert.NotNull(spot);
        var zones = new[] { gm.StandingEnemyEndPoint!, gm.WalkingEnemyEnedPoint!, gm.RunningEnemyEndPoint! };
        Assert.All(zones, z => Assert.Equal(GameLayers.EscapeZone, z.Layer));
        Assert.All(zones, z => Assert.False(z.ActiveSelf));
        Assert.All(zones, z => Assert.True(z.GetComponent<BoxCollider>()!.IsTrigger));
        Assert.NotNull(w.FindWithTag(GameTags.Target));
        Assert.NotNull(w.Find(GameTags.GuiElements)!.GetComponent<Canvas>());
        // The player must carry a trigger sphere on the reach layer, since contact with that layer
        // is what turns a running attacker to attacking.
        Assert.Contains(gm.Player.GetComponentsInChildren<SphereCollider>(), c => c.IsTrigger && c.GameObject.Layer == GameLayers.ReachZone);
        Assert.NotNull(Camera.Main(w));
        Assert.True(w.Navigation.IsBaked);
        Assert.NotEmpty(w.FindObjectsOfType<OffMeshLink>());

        // the spots and every waypoint stand on walkable ground, and each loop ends inside its escape zone
        foreach (var spot in gm.SP.Append(gm.WalkingEnemySpawnPoint!).Append(gm.RunningEnemySpawnPoint!))
            Assert.True(w.Navigation.SamplePosition(spot.Transform.Position, out _, 3f), $"{spot.Name} is off the mesh");
        foreach (var (holder, zone) in new[] { (GameTags.WalkingWayPoint, gm.WalkingEnemyEnedPoint!), (GameTags.RunningWayPoint, gm.RunningEnemyEndPoint!) })
        {
            var path = w.Find(holder)!.GetComponent<PathBuilder_Wend>()!;
            Assert.True(path.pathPoints.Count >= 4);
            foreach (var p in path.pathPoints) Assert.True(w.Navigation.SamplePosition(p.Transform.Position, out _, 3f), $"{holder}/{p.Name} is off the mesh");
            var last = path.pathPoints[^1].Transform.Position;
            var box = zone.GetComponent<BoxCollider>()!;
            // Compares on the ground plane only, as an offset from the zone's origin with rotation
            // left out. For a box 20 wide, X must lie between -10 and 10; height does not count.
            var local = last - zone.Transform.Position;
            Assert.True(MathF.Abs(local.X) < box.Size.X / 2 && MathF.Abs(local.Z) < box.Size.Z / 2, $"{holder} ends outside its escape zone");
        }
        // animals are met both nearer and farther than the 100-unit marker rule
        var hide = gm.PStandingPoint!.Transform.Position;
        var d = gm.SP.Select(s => Vector3.Distance(s.Transform.Position, hide)).ToArray();
        Assert.InRange(d.Min(), 40f, 100f);
        Assert.InRange(d.Max(), 100f, 250f);

        // the trunks and rocks stop a shot and pick its mark, and meet nothing else
        var solids = w.Objects.Where(o => !o.IsTemplate && o.Layer == GameLayers.Scenery).ToList();
        Assert.True(solids.Count > 100, $"{solids.Count} solid props");
        Assert.All(solids, o => Assert.Contains(o.Tag, new[] { GameTags.Wood, GameTags.Concrete }));
        // Runs through layers 0 to 31, Scenery itself included. With these pairs ignored nothing
        // collides with a prop, yet the ray below still hits one because it goes by its own mask.
        Assert.All(Enumerable.Range(0, 32), layer => Assert.True(w.Physics.GetIgnoreLayerCollision(GameLayers.Scenery, layer)));
        var one = solids.MinBy(o => Vector3.Distance(o.Transform.Position, hide))!;
        // The ray starts one box height above the prop's origin and points down, so it must meet
        // this prop before anything beneath it.
        var top = one.Transform.Position + Vector3.UnitY * one.GetComponent<BoxCollider>()!.Size.Y;
        Assert.True(w.Physics.Raycast(top, -Vector3.UnitY, out var hit, 100f, Fernclaw.Content.Player.PlayerRig.ShotMask, true));
        Assert.Same(one, hit.Transform.GameObject);
    }

    [Theory]
    [InlineData(1.05f)]
    [InlineData(1.15f)]
    [InlineData(1.25f)]
    [InlineData(1.35f)] // where it leaves the hand decides where its steps fall about the boards
    public void A_grenade_thrown_at_the_players_feet_stays_on_the_hide_floor_and_its_blast_hurts_the_player(float handHeight)
    {
        var g = new GameWorld(seed: 2);
        GameContent.Register(g.World);
        StageScenes.BuildNow(g.World, "Desert");
        var w = g.World;
        var player = w.FindObjectOfType<GameManager>()!.Player!;
        var body = player.GetComponent<playercontroller>()!;
        // Regeneration is set to 0 so that hit points lost to the blast are not restored before
        // the last assert reads them.
        body.regen = 0f;
        g.Frames(2);
        // Taken from the player after two frames, so the check for sinking is relative to where
        // the player stands in this scene.
        float floor = player.Transform.Position.Y;
        // What the thrower does looking straight down: the grenade leaves the hand half a metre below the eye at full force.
        var grenade = w.Instantiate(Fernclaw.Content.Player.WeaponEffects.For(w).Grenade, player.Transform.Position + new Vector3(0.1f, handHeight, 0.2f), Quaternion.Identity);
        // The forward part is a quarter of the downward part, so the push leans about 14 degrees
        // from the vertical.
        grenade.GetComponent<Rigidbody>()!.AddForce(new Vector3(0, -Fernclaw.Content.Player.Grenades.ThrowForce, Fernclaw.Content.Player.Grenades.ThrowForce * 0.25f));
        float lowest = float.MaxValue;
        // Watches for up to 110 frames, a little under two seconds. The grenade can be destroyed
        // within the frame just stepped, so it is tested again before its position is read.
        for (int i = 0; i < 110 && !grenade.IsDestroyed; i++)
        {
            g.Frames(1);
            if (!grenade.IsDestroyed) lowest = MathF.Min(lowest, grenade.Transform.Position.Y);
        }
        Assert.True(lowest > floor - 0.1f, $"the grenade went down to {lowest - floor:0.00} m under the floor");
        // Together with the loop above this allows about 3.3 seconds from the throw for the blast
        // to happen.
        g.Seconds(1.5f);
        Assert.True(body.hitpoints < 1000f, $"the blast at the player's feet left {body.hitpoints} hit points");
    }
}
