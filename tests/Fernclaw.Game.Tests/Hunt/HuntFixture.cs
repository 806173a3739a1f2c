/*
 * Wires up by hand the objects a hunt needs, so that tests can change one stage value and watch
 * the real controller run. The constructor fills in the stage first, then builds HUD, player and
 * target, hands them all to the GameManager, and finally steps the world once. Tests then call
 * Begin, advance frames through G, and find the spawned animals with All. Extra pieces such as a
 * UIManager or result texts are not built here; a test that needs them adds them.
 */
using System.Numerics;
using Fernclaw.Content.Species;
using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Hunt;

/// <summary>
/// A small hunt built in the test: a current stage, a hunt controller with its HUD, spots and
/// escape zones, the overlay, a player with a camera, and the stage's species template.
/// Nothing starts until <see cref="Begin"/>.
/// </summary>
public sealed class HuntFixture
{
    public GameWorld G { get; }
    public World World => G.World;
    public LevelSelection Stage { get; }
    public GameManager Hunt { get; }
    public GameObject Hud { get; }
    public Text Clock { get; }
    public AudioSource Alarm { get; }
    public GameObject Player { get; }
    public playercontroller Body { get; }
    public GameObject Target { get; }
    public GameObject StandingZone { get; }
    public GameObject WalkingZone { get; }
    public GameObject RunningZone { get; }

    /// <summary>
    /// The defaults describe three standing animals of 100 health, a one-minute clock and a fixed
    /// seed, so runs repeat. A test names only what it changes, and passes settings when stored
    /// data matters.
    /// </summary>
    public HuntFixture(string aiType = StageValues.Standing, string species = "Triceratops", int count = 3, int toKill = 3,
        float time = 60f, float health = 100f, bool attacker = false, string skin = StageValues.SkinA, int seed = 7, StoredSettings? settings = null)
    {
        G = new GameWorld(seed, settings);
        GameLayers.RegisterNames(G.World);
        // Names and contact rules are set before any collider exists in this world.
        GameLayers.IgnoreUnheardContacts(G.World.Physics);
        var w = World;
        var holder = w.CreateObject("Holder").AddComponent<LevelSelection>();
        holder.AiType = aiType;
        holder.EnemyCount = count;
        holder.EnemyToKill = toKill;
        holder.LevelTime = time;
        holder.EnemyHealth = health;
        holder.Attacker = attacker;
        holder.DinoColor = skin;
        holder.EnemyName = species;
        // The template is looked up by species name, so the species must suit the movement type: a
        // flying stage needs one that carries a RandomFlyer.
        holder.LevelEnemy = SpeciesTemplates.Get(w, species);
        Stage = holder;

        w.CreateObject(GameTags.GuiElements).AddComponent<Canvas>();
        Hud = w.CreateObject("HUD");
        Hud.AddComponent<Canvas>();
        Clock = w.CreateObject("Clock", Hud.Transform).AddComponent<Text>();
        Alarm = Hud.AddComponent<AudioSource>();
        // The alarm must be silent until the clock sounds it, since tests read IsPlaying. The clip
        // is 22050 samples at 22050 a second, so it lasts one second.
        Alarm.PlayOnAwake = false;
        Alarm.Clip = new AudioClip("beep", new float[22050], 22050);
        // The HUD starts hidden, so a test that finds it active knows the hunt switched it on.
        Hud.SetActive(false);

        Player = w.CreateObject(GameTags.PlayerControllerName);
        Player.Tag = GameTags.Player;
        Body = Player.AddComponent<playercontroller>();
        // Without regeneration lost hit points stay lost, which keeps damage sums exact.
        Body.regen = 0f;
        var cam = w.CreateObject("Camera", Player.Transform);
        cam.Tag = GameTags.MainCamera;
        cam.Transform.LocalPosition = new Vector3(0, 1.7f, 0);
        cam.AddComponent<Camera>();

        Target = w.CreateObject("Target");
        Target.Tag = GameTags.Target;
        Target.Transform.Position = new Vector3(0, 0, 300);

        var gmObject = w.CreateObject("GameManager");
        Hunt = gmObject.AddComponent<GameManager>();
        Hunt.Player = Player;
        Hunt.PlayerController = w.CreateObject("Rig");
        Hunt.playerCanvas = Hud;
        Hunt.TimeText = Clock;
        Hunt.TimeAlertAudio = Alarm;
        // The four player spots differ by one unit on x, enough for a test to tell which was used.
        Hunt.PStandingPoint = Spot("PStanding", new Vector3(0, 0, -10));
        Hunt.PWalkingPoint = Spot("PWalking", new Vector3(1, 0, -10));
        Hunt.PRunningPoint = Spot("PRunning", new Vector3(2, 0, -10));
        Hunt.PFlyingPoint = Spot("PFlying", new Vector3(3, 0, -10));
        var sp = new GameObject[10];
        // The spots run along x from -45 to 45 in steps of ten, all at z 80.
        for (int i = 0; i < sp.Length; i++) sp[i] = Spot($"SP{i}", new Vector3(-45 + i * 10, 0, 80));
        Hunt.SP = sp;
        Hunt.WalkingEnemySpawnPoint = Spot("WalkSpawn", new Vector3(-100, 0, 50));
        Hunt.RunningEnemySpawnPoint = Spot("RunSpawn", new Vector3(100, 0, 50));
        Hunt.FlyingPointIntPoint = Spot("Fly", new Vector3(0, 60, 100));
        StandingZone = Zone("StandingZone", Target.Transform.Position);
        WalkingZone = Zone("WalkingZone", new Vector3(200, 0, 50));
        RunningZone = Zone("RunningZone", new Vector3(-200, 0, 50));
        Hunt.StandingEnemyEndPoint = StandingZone;
        Hunt.WalkingEnemyEnedPoint = WalkingZone;
        Hunt.RunningEnemyEndPoint = RunningZone;
        w.Step(1f / 60); // wake and start what is there
    }

    GameObject Spot(string name, Vector3 p)
    {
        var go = World.CreateObject(name);
        go.Transform.Position = p;
        return go;
    }

    /// <summary>
    /// A trigger box reports entry without blocking movement. It is public so that tests can add
    /// zones on other layers, such as a reach zone for an attacker.
    /// </summary>
    public GameObject Zone(string name, Vector3 p, int layer = GameLayers.EscapeZone)
    {
        var go = World.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = p;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(20, 10, 20);
        return go;
    }

    /// <summary>The panel switch "GamePlay" as the menu makes it.</summary>
    public void Begin()
    {
        // Play is switched on first and placing follows in the same call, with no frame in
        // between; placing also brings in the standing and flying animals.
        Hunt.StartGamePlay(true);
        Hunt.SetPlayerPosition();
    }

    /// <summary>
    /// Returns what exists at this moment, so call it again after frames that may spawn animals.
    /// </summary>
    public T[] All<T>() where T : class => World.FindObjectsOfType<T>();
}
