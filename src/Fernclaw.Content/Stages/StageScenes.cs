using System.Diagnostics;
using System.Numerics;
using Fernclaw.Content.Audio;
using Fernclaw.Content.Species;
using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Content.Stages;

/// <summary>
/// The four stage scenes "Desert", "Autumn", "Forest" and "Island". The terrain, the merged
/// scenery and the navigation grid are made on a worker thread; the main thread then places the
/// objects the hunt expects: the hunt controller with its spots, spawn points and escape zones,
/// the run-off goal, the waypoint loops, the overlay and HUD, the player and the off-mesh links.
/// </summary>
public static class StageScenes
{
    public static IEnumerable<string> Names
    {
        get
        {
            foreach (var s in StageStyle.All) yield return s.Name;
        }
    }

    /// <summary>Milliseconds the last preparation and build of each scene took in one world.</summary>
    sealed class LoadTimes
    {
        public readonly Dictionary<string, (double PrepareMs, double BuildMs)> Scenes = new();
    }

    /// <summary>Milliseconds the last preparation and build of scene <paramref name="name"/> took in <paramref name="world"/> (for the load benchmark).</summary>
    public static (double PrepareMs, double BuildMs) LastLoad(World world, string name) =>
        world.Services.Get<LoadTimes>()?.Scenes.GetValueOrDefault(name) ?? default;

    public static void Register(World world)
    {
        GameLayers.RegisterNames(world);
        foreach (var style in StageStyle.All)
        {
            var s = style;
            world.Scenes.Register(new SceneDefinition(s.Name, (w, prepared) => Build(w, (StageData)prepared!), () => Prepare(s)));
        }
    }

    internal static StageData Prepare(StageStyle style)
    {
        var sw = Stopwatch.StartNew();
        Ambience.Prepare(style.Name);
        Player.WeaponSounds.Prepare();
        var data = StageGenerator.Generate(style);
        data.PrepareMs = sw.Elapsed.TotalMilliseconds;
        return data;
    }

    /// <summary>Prepares and builds a stage scene at once, on the calling thread (tests and tools).</summary>
    public static void BuildNow(World world, string name)
    {
        foreach (var s in StageStyle.All)
            if (s.Name == name)
            {
                Build(world, Prepare(s));
                return;
            }
        throw new ArgumentException($"no stage scene named '{name}'", nameof(name));
    }

    static readonly Material sceneryMaterial = new(Color.White, "scenery");
    // Opaque: a see-through sea would blend over half the screen every frame.
    static readonly Material waterMaterial = new(Color.White, "water");

    static void Detailed(World world, Transform parent, DetailedMesh m)
    {
        var piece = world.CreateObject(m.Mesh.Name, parent);
        MeshRenderer.AddTo(piece, m.Mesh, sceneryMaterial).Lods = m.Lods;
    }

    internal static void Build(World world, StageData data)
    {
        var sw = Stopwatch.StartNew();
        var style = data.Style;
        GameLayers.RegisterNames(world);
        GameLayers.IgnoreUnheardContacts(world.Physics);
        EnsureStage(world, style.Name);
        Scenes.KeptAliveServices.EnsureOptionsOverlay(world);

        // Sky, fog and light
        var render = world.Render;
        render.SkyTopColor = style.SkyTop;
        render.SkyHorizonColor = style.SkyHorizon;
        render.Fog = true;
        render.FogColor = style.Fog;
        render.FogStart = style.FogStart;
        render.FogEnd = style.FogEnd;
        render.SunColor = style.Sun;
        render.AmbientColor = style.Ambient;
        render.SunDirection = Vector3.Normalize(new Vector3(0.4f, -0.75f, 0.5f));
        render.Night = LevelSelection.Of(world)?.Night ?? false;

        // The land's own sound under the hunt: its wind and birds, or the night's crickets.
        var ambience = world.CreateObject("Ambience").AddComponent<AudioSource>();
        ambience.Clip = Ambience.For(style.Name, render.Night);
        ambience.Loop = true;
        ambience.Volume = 1f;
        ambience.Play();
        ambience.GameObject.AddComponent<HuntMix>();

        // Ground and scenery
        var terrain = world.CreateObject("Terrain");
        terrain.Transform.Position = StageLayout.TerrainOrigin;
        terrain.AddComponent<TerrainCollider>().Heightfield = data.Heights;
        foreach (var m in data.Terrain) Detailed(world, terrain.Transform, m);
        var scenery = world.CreateObject("Scenery");
        foreach (var m in data.Scenery) Detailed(world, scenery.Transform, m);
        // What a shot strikes among the props: trunks and rocks, on a layer that only rays meet.
        var solids = world.CreateObject("Solid props", scenery.Transform);
        foreach (var solid in data.Solids)
        {
            var box = world.CreateObject("Solid", solids.Transform);
            box.Layer = GameLayers.Scenery;
            box.Tag = solid.Tag;
            box.Transform.Position = solid.Centre;
            box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, solid.Yaw);
            box.AddComponent<BoxCollider>().Size = solid.Size;
        }
        if (data.Water is not null) MeshRenderer.AddTo(world.CreateObject("Sea"), data.Water, waterMaterial);

        var hideBase = data.Ground(StageLayout.Hide);
        var hide = world.CreateObject("Hide");
        hide.Transform.Position = hideBase;
        MeshRenderer.AddTo(hide, Props.Hide(StageLayout.HideHeight), sceneryMaterial);
        // The floor's solid reaches a metre down under its boards: a grenade thrown at the
        // player's feet covers half a metre a physics step and would pass through a thin one.
        var hideSolid = world.CreateObject("Hide floor", hide.Transform);
        hideSolid.Transform.LocalPosition = new Vector3(0, StageLayout.HideHeight - 0.5f, 0);
        hideSolid.AddComponent<BoxCollider>().Size = new Vector3(4.8f, 1f, 4.8f);

        world.Navigation.SetGrid(data.Grid);

        // Overlay, HUD and player
        StageHud.BuildOverlay(world);
        var hud = StageHud.Build(world);
        var top = hideBase + new Vector3(0, StageLayout.HideHeight, 0);
        var rig = PlayerRigSlot.Build(world, new StageRigContext { HudCanvas = hud.Canvas, Position = top, Rotation = Quaternion.Identity });
        StageHud.BringClockToFront(hud);
        // Nothing shows past the fog: the view ends there, so far scenery is not drawn at all.
        foreach (var cam in rig.Player.GetComponentsInChildren<Camera>(true))
            if (cam.FarClipPlane > style.FogEnd + 40f) cam.FarClipPlane = style.FogEnd + 40f;
        PlayerPlaces.Build(world, rig.Player, hide.Transform, top);
        var reach = world.CreateObject("ReachZone", rig.Player.Transform);
        reach.Layer = GameLayers.ReachZone;
        var reachSphere = reach.AddComponent<SphereCollider>();
        reachSphere.IsTrigger = true;
        reachSphere.Radius = 3f;
        reach.Transform.LocalPosition = new Vector3(0, 1f, 0);
        var intro = world.CreateObject("IntroCamera");
        intro.Transform.Position = top + new Vector3(0, 8f, -14f);
        intro.Transform.LookAt(data.Ground(new Vector2(0, 20)));
        var introCam = intro.AddComponent<Camera>();
        introCam.FieldOfView = 55f;
        introCam.FarClipPlane = style.FogEnd + 40f;
        introCam.Depth = -5;
        intro.AddComponent<IntroCamera>();

        // The hunt controller and the places it uses
        var hunt = world.CreateObject("GameManager");
        var gm = hunt.AddComponent<GameManager>();
        gm.Player = rig.Player;
        gm.PlayerController = rig.Rig;
        gm.playerCanvas = hud.Canvas;
        gm.TimeText = hud.Clock;
        gm.MissionText = hud.Kills;
        gm.TimeAlertAudio = hud.Alarm;
        gm.PStandingPoint = Spot(world, hunt, "PStandingPoint", top);
        gm.PWalkingPoint = Spot(world, hunt, "PWalkingPoint", top);
        gm.PRunningPoint = Spot(world, hunt, "PRunningPoint", top);
        gm.PFlyingPoint = Spot(world, hunt, "PFlyingPoint", top);
        var spots = new GameObject[StageLayout.StandingSpots.Length];
        for (int i = 0; i < spots.Length; i++)
        {
            var p = StageLayout.StandingSpots[i];
            // each animal faces a little across the view, not all the same way
            var facing = MathUtil.FromEuler(0, 60f + i * 47f, 0);
            spots[i] = Spot(world, hunt, $"SP{i}", data.Ground(p), facing);
        }
        gm.SP = spots;
        gm.WalkingEnemySpawnPoint = Spot(world, hunt, "WalkingEnemySpawnPoint", data.Ground(StageLayout.WalkingSpawn), MathUtil.FromEuler(0, 90, 0));
        gm.RunningEnemySpawnPoint = Spot(world, hunt, "RunningEnemySpawnPoint", data.Ground(StageLayout.RunningSpawn), MathUtil.FromEuler(0, -90, 0));
        gm.WalkingEnemyEnedPoint = EscapeZone(world, "WalkingEnemyEnedPoint", data.Ground(StageLayout.WalkingEscape));
        gm.RunningEnemyEndPoint = EscapeZone(world, "RunningEnemyEndPoint", data.Ground(StageLayout.RunningEscape));
        var target = world.CreateObject("Target");
        target.Tag = GameTags.Target;
        target.Transform.Position = data.Ground(StageLayout.Target);
        gm.StandingEnemyEndPoint = EscapeZone(world, "StandingEnemyEndPoint", target.Transform.Position);
        gm.FlyingPointIntPoint = Spot(world, hunt, "FlyingPointIntPoint", StageLayout.FlyingStart + new Vector3(0, data.HeightAt(StageLayout.FlyingStart.X, StageLayout.FlyingStart.Z), 0));

        Waypoints(world, data, GameTags.WalkingWayPoint, StageLayout.WalkingLoop, new Color(0.2f, 0.6f, 1f));
        Waypoints(world, data, GameTags.RunningWayPoint, StageLayout.RunningLoop, new Color(1f, 0.4f, 0.2f));
        ShelfLinks(world, data);

        ReplayStage.Build(world, style.FogEnd + 40f);
        hunt.AddComponent<HuntDirectStart>();
        world.Services.GetOrAdd(static () => new LoadTimes()).Scenes[style.Name] = (data.PrepareMs, sw.Elapsed.TotalMilliseconds);
    }

    static GameObject Spot(World world, GameObject parent, string name, Vector3 position, Quaternion? rotation = null)
    {
        var go = world.CreateObject(name, parent.Transform);
        go.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        return go;
    }

    /// <summary>An escape zone: a trigger box on layer 11, inactive until the hunt picks it.</summary>
    static GameObject EscapeZone(World world, string name, Vector3 ground)
    {
        var zone = world.CreateObject(name);
        zone.Layer = GameLayers.EscapeZone;
        zone.Transform.Position = ground + new Vector3(0, 4f, 0);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(30f, 14f, 40f);
        zone.SetActive(false);
        return zone;
    }

    static void Waypoints(World world, StageData data, string holderName, Vector2[] loop, Color color)
    {
        var holder = world.CreateObject(holderName);
        var path = holder.AddComponent<PathBuilder_Wend>();
        path.gizmoColor = color;
        path.pathFinder = holder;
        for (int i = 0; i < loop.Length; i++)
        {
            var point = world.CreateObject($"pathPoint{i}", holder.Transform);
            point.Transform.Position = data.Ground(loop[i]);
            point.AddComponent<PathPointMarker>();
            path.pathPoints.Add(point);
        }
    }

    static void ShelfLinks(World world, StageData data)
    {
        var links = world.CreateObject("ShelfLinks");
        for (int i = 0; i < StageLayout.ShelfLinks.Length; i++)
        {
            float z = StageLayout.ShelfLinks[i];
            var low = new Vector2(StageLayout.ShelfX - 5f, z);
            var high = new Vector2(StageLayout.ShelfX + 4f, z);
            var link = world.CreateObject($"ShelfLink{i}", links.Transform);
            var start = world.CreateObject("Start", link.Transform);
            start.Transform.Position = data.Ground(low);
            var end = world.CreateObject("End", link.Transform);
            end.Transform.Position = data.Ground(high);
            var l = link.AddComponent<OffMeshLink>();
            l.StartTransform = start.Transform;
            l.EndTransform = end.Transform;
            l.BiDirectional = true;
        }
    }

    /// <summary>
    /// The catalogue stage a stage scene opened on its own plays: <paramref name="index"/> when
    /// it names one, else the first stage played in that scene (else the first stage).
    /// </summary>
    public static int DirectStage(string sceneName, int? index)
    {
        var stages = Catalogues.Stages;
        if (index is int i && i >= 0 && i < stages.Count) return i;
        for (int s = 0; s < stages.Count; s++)
            if (stages[s]._scene.ToString() == sceneName) return s;
        return 0;
    }

    /// <summary>
    /// A stage scene opened on its own (no menu before it) still needs a current stage: the first
    /// stage of the catalogue played in this scene, or the one the world's <see cref="GameOptions.StageIndex"/> names.
    /// </summary>
    static void EnsureStage(World world, string sceneName)
    {
        if (LevelSelection.Of(world) is not null) return;
        var stages = Catalogues.Stages;
        int index = DirectStage(sceneName, GameOptions.Of(world).StageIndex);
        var p = stages[index];
        var holderObject = world.CreateObject("LevelSelection (direct start)");
        var holder = holderObject.AddComponent<LevelSelection>();
        world.Services.Set(holder);
        LevelSelection.Selected.Of(world).Level = index;
        holder.Apply(p);
        holder.LevelScene = sceneName;
    }
}
