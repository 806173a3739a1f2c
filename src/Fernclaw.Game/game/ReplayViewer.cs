using System.Globalization;
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// Plays the stage's kill replay in the 3D view, over the result screen: copies of the recorded
/// animals and the bullet posed moment by moment, seen through the recorded camera or a free
/// camera orbiting the kill; pause, a timeline to scrub, three speeds and the way back. The
/// hunt's own objects are only hidden while it plays (their renderers), never moved or told
/// anything, so the replay changes nothing of the game and plays none of its sounds.
/// </summary>
public sealed class ReplayViewer : Behaviour
{
    public static ReplayViewer? Instance => Live.Get<ReplayViewer>();

    /// <summary>The replay viewer of <paramref name="world"/>, or null.</summary>
    public static ReplayViewer? Of(World world) => world.Services.Get<ReplayViewer>();

    public KillReplay? Replay;

    /// <summary>The replay's camera; its object is switched on only while the replay plays.</summary>
    public Camera? View;

    /// <summary>The replay's controls; shown only while it plays.</summary>
    public GameObject? Hud;
    public Slider? Timeline;
    public Text? TimeText;
    public Text? PlayCaption;
    public Text? CameraCaption;

    /// <summary>The line naming the replay's keys, in the words of the device used last.</summary>
    public Text? KeysText;
    public string KeyboardKeys = "";
    public string GamepadKeys = "";

    /// <summary>One button per speed of <see cref="Speeds"/>; the one in force is coloured <see cref="SpeedOn"/>.</summary>
    public Image[] SpeedButtons = [];
    public Color SpeedOn = new(0.93f, 0.55f, 0.15f, 1f);
    public Color SpeedOff = new(0.13f, 0.28f, 0.17f, 1f);

    /// <summary>The recorded bullet's path, drawn behind the bullet while it flies.</summary>
    public LineRenderer? Trail;

    /// <summary>Lines that show the recorded shots (a shot of a gun without the bullet camera).</summary>
    public LineRenderer[] Tracers = [];

    /// <summary>Seconds of replay a shot's tracer stays.</summary>
    public float TracerSeconds = 0.25f;

    /// <summary>Playback speeds: a quarter, half and full.</summary>
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f];

    /// <summary>Field of view of the free camera, degrees.</summary>
    public float FreeFieldOfView = 50f;

    /// <summary>Free camera: degrees per pixel dragged, degrees per second a key turns, metres per wheel step.</summary>
    public float DragDegrees = 0.3f, KeyDegrees = 90f, WheelMetres = 1.5f;

    public const float MinDistance = 2.5f, MaxDistance = 60f, MinPitch = -10f, MaxPitch = 85f;

    /// <summary>Seconds one press of the left or right arrow moves the playback.</summary>
    public const float StepSeconds = 0.5f;

    public bool Playing { get; private set; }
    public bool Paused { get; private set; }
    public int SpeedIndex { get; private set; } = Speeds.Length - 1;
    public bool FreeCamera { get; private set; }

    /// <summary>Hunt time of the moment shown.</summary>
    public float At { get; private set; }

    public float Yaw { get; private set; }
    public float Pitch { get; private set; }
    public float Distance { get; private set; } = 12f;

    ReplayGhost?[] ghosts = [];
    GameObject? ghostRoot, bullet;
    bool bulletStartKnown;
    Vector3 bulletStart;
    readonly List<MeshRenderer> hidden = new();
    readonly List<GameObject> veiled = new();
    string? shownTime;

    // A press that began on the view, not on the controls (dragging the timeline turns no camera).
    bool viewDrag;

    /// <summary>The copy standing in for the animal of <paramref name="slot"/> (null before the first play, or for an empty slot).</summary>
    internal ReplayGhost? Ghost(int slot) => (uint)slot < (uint)ghosts.Length ? ghosts[slot] : null;

    protected override void Awake() => World.Services.Set(this);

    protected override void OnDestroy() => World.Services.Release(this);

    /// <summary>Starts the replay from a moment before the shot, at full speed, through the recorded camera.</summary>
    public void Play()
    {
        var replay = Replay ?? KillReplay.Of(World);
        if (Playing || replay is not { HasReplay: true }) return;
        Replay = replay;
        if (ghostRoot is null) BuildGhosts(replay);
        HideHunt(replay);
        VeilResult(true);
        ghostRoot!.SetActive(true);
        View?.GameObject.SetActive(true);
        Hud?.SetActive(true);
        if (Timeline is not null)
        {
            Timeline.MinValue = 0f;
            Timeline.MaxValue = MathF.Max(0.01f, replay.EndTime - replay.StartTime);
        }
        Playing = true;
        Paused = false;
        FreeCamera = false;
        SetSpeed(Speeds.Length - 1);
        At = MathF.Max(replay.StartTime, replay.ShotTime - replay.LeadIn);
        Show();
        SettingManager.Of(World)?.PlayBtnSnd();
    }

    /// <summary>Leaves the replay: the hunt's objects and the result screen come back as they were.</summary>
    public void Back()
    {
        if (!Playing) return;
        Playing = false;
        Hud?.SetActive(false);
        View?.GameObject.SetActive(false);
        ghostRoot?.SetActive(false);
        Trail?.GameObject.SetActive(false);
        foreach (var line in Tracers) line.GameObject.SetActive(false);
        foreach (var r in hidden)
            if (r != null) r.Enabled = true;
        hidden.Clear();
        VeilResult(false);
        SettingManager.Of(World)?.PlayBackBtnSnd();
    }

    public void TogglePause()
    {
        if (!Playing) return;
        // At the end, play starts over from the beginning of the replay.
        if (Paused && Replay is { } r && At >= r.EndTime) At = r.StartTime;
        Paused = !Paused;
        Show();
    }

    public void SetSpeed(int index)
    {
        SpeedIndex = Math.Clamp(index, 0, Speeds.Length - 1);
        for (int i = 0; i < SpeedButtons.Length; i++)
            if (SpeedButtons[i] is { } b) b.Color = i == SpeedIndex ? SpeedOn : SpeedOff;
    }

    /// <summary>The timeline moved by the player: that moment is shown, held still.</summary>
    public void Scrub(float secondsFromStart)
    {
        if (!Playing || Replay is not { } r) return;
        At = Math.Clamp(r.StartTime + secondsFromStart, r.StartTime, r.EndTime);
        Paused = true;
        Show();
    }

    /// <summary>Switches between the recorded camera and the free one (which starts where the recorded one is).</summary>
    public void ToggleCamera()
    {
        if (!Playing) return;
        if (FreeCamera) FreeCamera = false;
        else EnterFreeCamera();
        Show();
    }

    protected override void Update()
    {
        if (!Playing || Replay is not { } r) return;
        Keys(r);
        Orbit();
        if (!Paused)
        {
            At += Time.UnscaledDeltaTime * Speeds[SpeedIndex];
            if (At >= r.EndTime)
            {
                At = r.EndTime;
                Paused = true;
            }
        }
        Show();
    }

    void Keys(KillReplay r)
    {
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Backspace) || World.Ui.EventSystem.CancelPressed)
        {
            Back();
            return;
        }
        if (Input.GetKeyDown(Key.Space) || Input.GetPadButtonDown(GamepadButton.Y)) TogglePause();
        if (Input.GetKeyDown(Key.Alpha1)) SetSpeed(0);
        if (Input.GetKeyDown(Key.Alpha2)) SetSpeed(1);
        if (Input.GetKeyDown(Key.Alpha3)) SetSpeed(2);
        if (Input.GetKeyDown(Key.C) || Input.GetPadButtonDown(GamepadButton.X)) ToggleCamera();
        if (Input.GetKeyDown(Key.LeftArrow) || Input.GetPadButtonDown(GamepadButton.LeftBumper)) Scrub(At - r.StartTime - StepSeconds);
        if (Input.GetKeyDown(Key.RightArrow) || Input.GetPadButtonDown(GamepadButton.RightBumper)) Scrub(At - r.StartTime + StepSeconds);
    }

    /// <summary>
    /// Drag with a mouse button (off the controls), W A S D, the wheel and Q / E move the free
    /// camera, and so do a gamepad's right stick and its triggers; moving it also takes it.
    /// </summary>
    void Orbit()
    {
        float dt = Time.UnscaledDeltaTime;
        if (Input.GetMouseButtonDown(MouseButton.Left) || Input.GetMouseButtonDown(MouseButton.Right)) viewDrag = !World.Ui.EventSystem.IsPointerOverUi;
        bool held = Input.GetMouseButton(MouseButton.Left) || Input.GetMouseButton(MouseButton.Right);
        if (!held) viewDrag = false;
        var drag = held && viewDrag ? Input.MouseDelta : Vector2.Zero;
        float turn = (Input.GetKey(Key.D) ? 1f : 0f) - (Input.GetKey(Key.A) ? 1f : 0f) + Input.GetPadAxis(GamepadAxis.RightX);
        float tilt = (Input.GetKey(Key.W) ? 1f : 0f) - (Input.GetKey(Key.S) ? 1f : 0f) + Input.GetPadAxis(GamepadAxis.RightY);
        float zoomKeys = (Input.GetKey(Key.E) ? 1f : 0f) - (Input.GetKey(Key.Q) ? 1f : 0f) + Input.GetPadAxis(GamepadAxis.LeftTrigger) - Input.GetPadAxis(GamepadAxis.RightTrigger);
        float zoom = -Input.MouseScrollDelta.Y * WheelMetres + zoomKeys * 8f * dt;
        if (drag == Vector2.Zero && turn == 0f && tilt == 0f && zoom == 0f) return;
        if (!FreeCamera) EnterFreeCamera();
        Yaw = MathUtil.Wrap360(Yaw + drag.X * DragDegrees + turn * KeyDegrees * dt);
        Pitch = Math.Clamp(Pitch - drag.Y * DragDegrees + tilt * KeyDegrees * dt, MinPitch, MaxPitch);
        Distance = Math.Clamp(Distance + zoom, MinDistance, MaxDistance);
    }

    void EnterFreeCamera()
    {
        FreeCamera = true;
        if (View is null) return;
        var offset = Focus() - View.Transform.Position;
        float length = offset.Length();
        if (length < 1e-3f) return;
        var dir = offset / length;
        Yaw = MathUtil.Wrap360(MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI);
        Pitch = Math.Clamp(MathF.Asin(Math.Clamp(-dir.Y, -1f, 1f)) * 180f / MathF.PI, MinPitch, MaxPitch);
        Distance = Math.Clamp(length, MinDistance, 25f);
    }

    /// <summary>What the free camera turns about: the animal whose death ended the hunt, else the bullet, else the recorded view's point.</summary>
    Vector3 Focus()
    {
        var r = Replay;
        if (r is not null && (uint)r.KilledSlot < (uint)ghosts.Length && ghosts[r.KilledSlot] is { } g && g.Root.ActiveSelf)
            return g.Root.Transform.Position + Vector3.UnitY * 1.5f;
        if (bullet is { ActiveSelf: true }) return bullet.Transform.Position;
        return View is null ? Vector3.Zero : View.Transform.Position + View.Transform.Forward * 10f;
    }

    void BuildGhosts(KillReplay replay)
    {
        var rec = replay.Recording!;
        ghostRoot = World.CreateObject("KillReplayCast");
        ghostRoot.SetActive(false);
        ghosts = new ReplayGhost?[rec.AnimalSlots];
        for (int s = 0; s < ghosts.Length; s++)
            if (replay.Owner(s) is { } animal) ghosts[s] = ReplayGhost.Of(animal, ghostRoot.Transform);
        if (replay.BulletMesh is { } mesh)
        {
            bullet = World.CreateObject("Bullet (replay)", ghostRoot.Transform);
            bullet.Transform.LocalScale = replay.BulletScale;
            var look = bullet.AddComponent<MeshRenderer>();
            look.Mesh = mesh;
            look.Materials = replay.BulletMaterials;
        }
        for (int i = rec.IndexAt(replay.StartTime); i < rec.Count && !bulletStartKnown; i++)
            bulletStartKnown = rec.Bullet(i, out bulletStart, out _);
    }

    /// <summary>The recorded animals' own renderers are switched off while the copies stand in for them.</summary>
    void HideHunt(KillReplay replay)
    {
        for (int s = 0; s < ghosts.Length; s++)
        {
            if (replay.Owner(s) is not { } animal) continue;
            foreach (var r in animal.GetComponentsInChildren<MeshRenderer>(true))
            {
                if (!r.Enabled) continue;
                r.Enabled = false;
                hidden.Add(r);
            }
        }
    }

    /// <summary>Hides the result card, its shade and the level-up pop-up (and shows them again) without stopping the result screen's own work.</summary>
    void VeilResult(bool veil)
    {
        if (!veil)
        {
            foreach (var o in veiled)
                if (o != null) o.SetActive(true);
            veiled.Clear();
            return;
        }
        var result = GameResult.Of(World);
        if (result is null) return;
        foreach (var o in (ReadOnlySpan<GameObject?>)[result.ResultPanel, result.PanelBackGround?.GameObject, result.LevelUpPanel?.GameObject])
        {
            if (o is null || !o.ActiveSelf) continue;
            o.SetActive(false);
            veiled.Add(o);
        }
    }

    /// <summary>Poses everything for the moment <see cref="At"/> and brings the controls up to date.</summary>
    void Show()
    {
        if (Replay?.Recording is not { Count: > 0 } rec) return;
        var r = Replay;
        int i = rec.IndexAt(At);
        int j = Math.Min(i + 1, rec.Count - 1);
        float a = rec.Time(i), b = rec.Time(j);
        float f = b > a ? Math.Clamp((At - a) / (b - a), 0f, 1f) : 0f;
        PoseAnimals(rec, i, j, f);
        PoseBullet(rec, i, j, f);
        PoseShots(rec);
        PoseCamera(rec, i, j, f);
        ShowControls(r);
    }

    void PoseAnimals(ReplayBuffer rec, int i, int j, float f)
    {
        for (int s = 0; s < ghosts.Length; s++)
        {
            var g = ghosts[s];
            if (g is null) continue;
            if (!rec.Animal(i, s, out var pose))
            {
                g.Root.SetActive(false);
                continue;
            }
            if (f > 0f && rec.Animal(j, s, out var next)) pose = Blend(pose, next, f);
            g.Root.SetActive(true);
            g.Apply(pose);
        }
    }

    /// <summary>Between two moments: the root slides and turns, the animation runs on within one state.</summary>
    public static AnimalSample Blend(in AnimalSample from, in AnimalSample to, float f) => new(
        Vector3.Lerp(from.Position, to.Position, f),
        Quaternion.Slerp(from.Rotation, to.Rotation, f),
        from.State,
        ReferenceEquals(from.State, to.State) ? from.StateTime + (to.StateTime - from.StateTime) * f : from.StateTime);

    void PoseBullet(ReplayBuffer rec, int i, int j, float f)
    {
        bool flies = rec.Bullet(i, out var p, out var q);
        if (flies && f > 0f && rec.Bullet(j, out var p1, out var q1))
        {
            p = Vector3.Lerp(p, p1, f);
            q = Quaternion.Slerp(q, q1, f);
        }
        if (bullet is not null)
        {
            bullet.SetActive(flies);
            if (flies) bullet.Transform.SetPositionAndRotation(p, q);
        }
        if (Trail is null) return;
        Trail.GameObject.SetActive(flies && bulletStartKnown);
        if (!flies || !bulletStartKnown) return;
        Trail.PositionCount = 2;
        Trail.SetPosition(0, bulletStart);
        Trail.SetPosition(1, p);
    }

    /// <summary>The shots fired in the last <see cref="TracerSeconds"/> before the moment shown, newest first.</summary>
    void PoseShots(ReplayBuffer rec)
    {
        int shown = 0;
        for (int s = rec.ShotCount - 1; s >= 0 && shown < Tracers.Length; s--)
        {
            var (t, from, to) = rec.Shot(s);
            if (t > At) continue;
            if (At - t > TracerSeconds) break;
            var line = Tracers[shown++];
            line.GameObject.SetActive(true);
            line.PositionCount = 2;
            line.SetPosition(0, from);
            line.SetPosition(1, to);
        }
        for (int k = shown; k < Tracers.Length; k++) Tracers[k].GameObject.SetActive(false);
    }

    void PoseCamera(ReplayBuffer rec, int i, int j, float f)
    {
        if (View is null) return;
        if (FreeCamera)
        {
            var turn = MathUtil.FromEuler(Pitch, Yaw, 0f);
            View.Transform.SetPositionAndRotation(Focus() - Vector3.Transform(Vector3.UnitZ, turn) * Distance, turn);
            View.FieldOfView = FreeFieldOfView;
            return;
        }
        var v = rec.View(i);
        var w = rec.View(j);
        View.Transform.SetPositionAndRotation(Vector3.Lerp(v.Position, w.Position, f), Quaternion.Slerp(v.Rotation, w.Rotation, f));
        View.FieldOfView = v.FieldOfView + (w.FieldOfView - v.FieldOfView) * f;
    }

    void ShowControls(KillReplay r)
    {
        Timeline?.SetValueWithoutNotify(At - r.StartTime);
        if (PlayCaption is not null) PlayCaption.Value = Paused ? "PLAY" : "PAUSE";
        if (CameraCaption is not null) CameraCaption.Value = FreeCamera ? "SHOT CAMERA" : "FREE CAMERA";
        if (KeysText is not null) KeysText.Value = Input.LastDevice == InputDevice.Gamepad ? GamepadKeys : KeyboardKeys;
        if (TimeText is null) return;
        string text = string.Create(CultureInfo.InvariantCulture, $"{At - r.StartTime:0.0} / {r.EndTime - r.StartTime:0.0} s");
        if (text != shownTime)
        {
            shownTime = text;
            TimeText.Value = text;
        }
    }
}
