using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Game;
using static Fernclaw.Content.Ui.UiKit;

namespace Fernclaw.Content.Stages;

/// <summary>
/// A stage scene's kill replay: the recorder, the viewer with its own camera (off until a replay
/// plays) and the replay's controls: pause, a timeline, three speeds, the camera switch and the
/// way back, with the keys written beneath.
/// </summary>
internal static class ReplayStage
{
    /// <summary>Above the menu shell (whose result card the replay hides), below full-screen advertisements.</summary>
    const int HudSortOrder = 15;

    public const string Keys = "Space pause · 1 2 3 speed · ← → step · drag or W A S D turn the camera · wheel or Q E zoom · C camera · Esc back";

    public const string PadKeys = "Y pause · LB RB step · right stick turns the camera · triggers zoom · X camera · B back · d-pad and A press the buttons";

    public static void Build(World world, float farClip)
    {
        var holder = world.CreateObject("KillReplay");
        var replay = holder.AddComponent<KillReplay>();
        var viewer = holder.AddComponent<ReplayViewer>();
        viewer.Replay = replay;

        var camObject = world.CreateObject("ReplayCamera");
        // The main camera while it plays: the scene's idle camera steps aside for it.
        camObject.Tag = GameTags.MainCamera;
        var cam = camObject.AddComponent<Camera>();
        cam.Depth = 20;
        cam.FieldOfView = 50f;
        cam.NearClipPlane = 0.05f;
        cam.FarClipPlane = farClip;
        cam.CullingMask = Layers.AllLayers & ~Layers.Mask(GameLayers.Weapon);
        camObject.SetActive(false);
        replay.ReplayCamera = cam;
        viewer.View = cam;

        var trailObject = world.CreateObject("BulletTrail (replay)");
        var trail = trailObject.AddComponent<LineRenderer>();
        // Wider than the bullet by far: the path must read from a free camera tens of metres off.
        trail.StartWidth = 0.1f;
        trail.EndWidth = 0.25f;
        trail.StartColor = new Color(1f, 0.85f, 0.5f, 0.25f);
        trail.EndColor = new Color(1f, 0.85f, 0.5f, 0.9f);
        trailObject.SetActive(false);
        viewer.Trail = trail;
        // Shots of guns without the bullet camera: a bright line from the muzzle to the hit for a moment.
        var tracers = new LineRenderer[6];
        for (int i = 0; i < tracers.Length; i++)
        {
            var line = world.CreateObject($"Tracer{i} (replay)").AddComponent<LineRenderer>();
            line.StartWidth = 0.06f;
            line.EndWidth = 0.2f;
            line.StartColor = new Color(1f, 0.95f, 0.7f, 0.3f);
            line.EndColor = new Color(1f, 0.9f, 0.55f, 0.95f);
            line.GameObject.SetActive(false);
            tracers[i] = line;
        }
        viewer.Tracers = tracers;

        viewer.Hud = Hud(world, viewer);
    }

    static GameObject Hud(World world, ReplayViewer viewer)
    {
        var root = Canvas(world, "ReplayHUD", HudSortOrder);
        var t = root.Transform;
        var title = Box(t, "TitleBack", TopLeft, new Vector2(20, -78), new Vector2(300, 50), new Color(0, 0, 0, 0.5f));
        title.RaycastTarget = false;
        Label(title.Transform, "Title", "KILL REPLAY", Center, Vector2.Zero, new Vector2(280, 44), 32, TextAnchor.MiddleCenter, Accent, true);

        var bar = Box(t, "Controls", Bottom, new Vector2(0, 96), new Vector2(1240, 110), new Color(0.03f, 0.06f, 0.04f, 0.88f));
        var b = bar.Transform;
        var play = Btn(b, "PlayBtn", "PAUSE", TopLeft, new Vector2(20, -24), new Vector2(130, 52), Accent, viewer.TogglePause, 22);
        viewer.PlayCaption = Caption(play);
        var timeline = Slider(b, "Timeline", TopLeft, new Vector2(170, -39), new Vector2(470, 22), showValue: false);
        timeline.OnValueChanged.AddListener(viewer.Scrub);
        viewer.Timeline = timeline;
        viewer.TimeText = Label(b, "Time", "", TopLeft, new Vector2(662, -30), new Vector2(104, 40), 20, TextAnchor.MiddleLeft, White);
        string[] names = ["1/4", "1/2", "1x"];
        var speeds = new Image[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            int index = i;
            var s = Btn(b, $"Speed{names[i]}", names[i], TopLeft, new Vector2(770 + i * 62, -24), new Vector2(56, 52), DarkGreen, () => viewer.SetSpeed(index), 20);
            speeds[i] = s.GetComponent<Image>()!;
        }
        viewer.SpeedButtons = speeds;
        viewer.SpeedOn = Accent;
        viewer.SpeedOff = DarkGreen;
        var camera = Btn(b, "CameraBtn", "FREE CAMERA", TopRight, new Vector2(-120, -24), new Vector2(150, 52), Green, viewer.ToggleCamera, 18);
        viewer.CameraCaption = Caption(camera);
        Btn(b, "BackBtn", "BACK", TopRight, new Vector2(-20, -24), new Vector2(90, 52), Red, viewer.Back, 22);
        viewer.KeysText = Label(b, "Keys", Keys, Bottom, new Vector2(0, 8), new Vector2(1200, 24), 16, TextAnchor.MiddleCenter, Muted);
        viewer.KeyboardKeys = Keys;
        viewer.GamepadKeys = PadKeys;
        root.SetActive(false);
        return root;
    }
}
