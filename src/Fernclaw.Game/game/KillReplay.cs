using System.Collections;
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// Records the last seconds of a hunt, every frame it is in play, into a ring made when the
/// hunt starts: each animal's root pose and animation state, the camera the player looks
/// through and the bullet of the bullet camera. The kill that completes the mission stops the
/// recording a moment later, and the result screen can then play it back
/// (<see cref="ReplayViewer"/>). Recording allocates nothing from frame to frame.
/// </summary>
public sealed class KillReplay : Behaviour
{
    /// <summary>The recorder of the loaded stage scene (null outside a stage scene).</summary>
    public static KillReplay? Instance => Live.Get<KillReplay>();

    /// <summary>The recorder of <paramref name="world"/>, or null.</summary>
    public static KillReplay? Of(World world) => world.Services.Get<KillReplay>();

    /// <summary>Seconds of hunt time the recording keeps.</summary>
    public float RecordSeconds = 10f;

    /// <summary>Seconds recorded after the mission-ending kill: the animal's fall.</summary>
    public float HoldAfterKill = 1.5f;

    /// <summary>Seconds of the recording shown before the shot when a replay starts.</summary>
    public float LeadIn = 3f;

    /// <summary>The replay's own camera: never recorded as the player's view.</summary>
    public Camera? ReplayCamera;

    /// <summary>A shot without a bullet camera counts as the kill's when it came this many seconds before it at most.</summary>
    public const float ShotBeforeKill = 1f;

    /// <summary>Shortest gap between two recorded moments, seconds (at most about 60 a second are kept).</summary>
    public const float MomentGap = 0.75f / 60f;

    /// <summary>Animals a walking or running stage can have in the recording at once (waves coming, escaped ones leaving, the fallen staying).</summary>
    public const int WaveStageAnimals = 64;

    [NotCloned] ReplayBuffer? recording;
    [NotCloned] GameObject?[] owners = [];
    [NotCloned] Animator?[] animators = [];
    [NotCloned] float[] lastSeen = [];
    [NotCloned] int[] seenIn = [];
    [NotCloned] bool[] alive = [];
    [NotCloned] Dictionary<GameObject, int>? slotOf;
    [NotCloned] int moments;
    [NotCloned] float lastMoment = float.NegativeInfinity;
    [NotCloned] float killedAt = -1f;
    [NotCloned] int lastDeath = -1;
    [NotCloned] bool reportedFull;

    /// <summary>The recording (null before the hunt started).</summary>
    public ReplayBuffer? Recording => recording;

    /// <summary>The recording has stopped after the mission-ending kill.</summary>
    public bool Frozen { get; private set; }

    /// <summary>A finished recording of the mission-ending kill can be played.</summary>
    public bool HasReplay => Frozen && recording is { Count: >= 2 };

    /// <summary>The slot of the animal whose death completed the mission (-1 when unknown).</summary>
    public int KilledSlot { get; private set; } = -1;

    /// <summary>Hunt time of the shot: the bullet camera's first moment, else the kill.</summary>
    public float ShotTime { get; private set; }

    // The bullet's look, taken from the bullet camera when it first flies (its object is gone before the replay).
    [NotCloned] bool bulletLooked;

    /// <summary>The recorded bullet's mesh (null when no bullet camera flew).</summary>
    public Mesh? BulletMesh { get; private set; }

    public Material[] BulletMaterials { get; private set; } = [];

    /// <summary>The recorded bullet's size in the world.</summary>
    public Vector3 BulletScale { get; private set; } = Vector3.One;

    /// <summary>The recorded animal of <paramref name="slot"/> (null for an empty slot, or one destroyed since).</summary>
    public GameObject? Owner(int slot)
    {
        var o = (uint)slot < (uint)owners.Length ? owners[slot] : null;
        return o == null ? null : o;
    }

    /// <summary>Hunt time the playback starts and ends: the kept window, the last <see cref="RecordSeconds"/> at most.</summary>
    public float StartTime
    {
        get
        {
            if (recording is not { Count: > 0 } rec) return 0f;
            float from = rec.LastTime - RecordSeconds;
            int i = rec.IndexAt(from);
            if (rec.Time(i) < from && i + 1 < rec.Count) i++;
            return rec.Time(i);
        }
    }

    public float EndTime => recording?.LastTime ?? 0f;

    protected override void Awake() => World.Services.Set(this);

    protected override void Start() => StartCoroutine(RecordEachFrame());

    protected override void OnDestroy() => World.Services.Release(this);

    /// <summary>Room for the animals of a stage: its herd, or a wave stage's many.</summary>
    public static int AnimalRoom(LevelSelection? stage) =>
        stage?.AiType is StageValues.Walking or StageValues.Running ? WaveStageAnimals : Math.Clamp(stage?.EnemyCount ?? 1, 1, WaveStageAnimals);

    /// <summary>Makes the ring for a hunt with room for <paramref name="animalSlots"/> animals; the recording starts empty.</summary>
    public void Begin(int animalSlots)
    {
        int capacity = (int)MathF.Ceiling(RecordSeconds / MomentGap) + 2;
        recording = new ReplayBuffer(capacity, animalSlots);
        owners = new GameObject?[animalSlots];
        animators = new Animator?[animalSlots];
        lastSeen = new float[animalSlots];
        seenIn = new int[animalSlots];
        alive = new bool[animalSlots];
        slotOf = new Dictionary<GameObject, int>(animalSlots, ReferenceEqualityComparer.Instance);
        moments = 0;
        lastMoment = float.NegativeInfinity;
        killedAt = -1f;
        lastDeath = -1;
        KilledSlot = -1;
        Frozen = false;
    }

    // After the frame is drawn: the poses recorded are the ones on screen.
    IEnumerator RecordEachFrame()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            RecordFrame();
        }
    }

    /// <summary>One frame of recording (run at the end of every frame).</summary>
    internal void RecordFrame()
    {
        if (Frozen) return;
        var hunt = GameManager.Of(World);
        if (hunt?.PlayerController is not { ActiveInHierarchy: true })
        {
            // Paused or ended between the kill and its moment after: keep what there is.
            if (killedAt >= 0f) Freeze();
            return;
        }
        if (recording is null) Begin(AnimalRoom(LevelSelection.Of(World)));
        float t = Time.Time;
        bool missionDone = killedAt < 0f && MissionComplete(hunt, LevelSelection.Of(World));
        if (missionDone || t - lastMoment >= MomentGap)
        {
            Record(t);
            lastMoment = t;
        }
        if (missionDone)
        {
            killedAt = t;
            KilledSlot = lastDeath;
        }
        if (killedAt >= 0f && t - killedAt >= HoldAfterKill) Freeze();
    }

    /// <summary>A shot of the player's gun: a line from the muzzle to what it struck (or to its range).</summary>
    public void NoteShot(Vector3 from, Vector3 to)
    {
        if (Frozen || recording is null) return;
        recording.AddShot(Time.Time, from, to);
    }

    static bool MissionComplete(GameManager hunt, LevelSelection? stage) => stage is not null && hunt.EnemyKilled >= stage.EnemyToKill;

    void Record(float t)
    {
        var rec = recording!;
        rec.Add(t);
        moments++;
        var animals = HuntAnimals.Of(World).Brains;
        for (int i = 0; i < animals.Count; i++)
        {
            var brain = animals[i];
            int slot = SlotOf(brain);
            if (slot < 0) continue;
            seenIn[slot] = moments;
            lastSeen[slot] = t;
            bool living = brain.IsAlive;
            if (alive[slot] && !living) lastDeath = slot;
            alive[slot] = living;
            var tr = brain.Transform;
            var anim = animators[slot];
            rec.SetAnimal(slot, new AnimalSample(tr.Position, tr.Rotation, anim?.CurrentState, anim?.StateTime ?? 0f));
        }
        ReleaseGone(t);
        if (View() is { } view) rec.SetView(new ViewSample(view.Transform.Position, view.Transform.Rotation, view.FieldOfView));
        RecordBullet(rec);
    }

    int SlotOf(EnemyBrainBase brain)
    {
        var go = brain.GameObject;
        // The slot the animal was last given, while it is still the animal's in this recording:
        // asked for every animal every frame, so the table is looked in only on a change.
        int known = brain.replaySlot;
        if ((uint)known < (uint)owners.Length && ReferenceEquals(owners[known], go)) return known;
        if (slotOf!.TryGetValue(go, out int slot)) return brain.replaySlot = slot;
        for (int s = 0; s < owners.Length; s++)
        {
            if (owners[s] is not null) continue;
            owners[s] = go;
            animators[s] = go.GetComponent<Animator>();
            alive[s] = brain.IsAlive;
            slotOf[go] = s;
            return brain.replaySlot = s;
        }
        if (!reportedFull)
        {
            reportedFull = true;
            Log.Info($"kill replay: room for {owners.Length} animals is taken; later ones are not recorded");
        }
        return -1;
    }

    /// <summary>A slot whose animal has been gone longer than the recording reaches back is free for another.</summary>
    void ReleaseGone(float t)
    {
        for (int s = 0; s < owners.Length; s++)
        {
            var o = owners[s];
            if (o is null || seenIn[s] == moments || t - lastSeen[s] <= RecordSeconds) continue;
            slotOf!.Remove(o);
            owners[s] = null;
            animators[s] = null;
        }
    }

    /// <summary>What the player sees: the highest full-screen camera drawing the world (the bullet camera in its flight).</summary>
    Camera? View()
    {
        Camera? best = null;
        var cams = Camera.AllCameras(World);
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (c == ReplayCamera || !c.IsActiveAndEnabled || c.TargetTexture is not null || c.CullingMask == 0 || c.ClearFlags != CameraClearFlags.Skybox) continue;
            if (best is null || c.Depth > best.Depth) best = c;
        }
        return best;
    }

    void RecordBullet(ReplayBuffer rec)
    {
        var flight = ActionCamera.Flight.Of(World).Current;
        var bullet = flight?.BulletTrans;
        if (bullet is null || !bullet.GameObject.ActiveInHierarchy) return;
        rec.SetBullet(bullet.Position, bullet.Rotation);
        if (bulletLooked) return;
        bulletLooked = true;
        if (bullet.GetComponentInChildren<MeshRenderer>() is { } look)
        {
            BulletScale = look.Transform.LossyScale;
            BulletMesh = look.Mesh;
            BulletMaterials = look.Materials;
        }
    }

    void Freeze()
    {
        Frozen = true;
        var rec = recording;
        if (rec is null) return;
        ShotTime = killedAt >= 0f ? killedAt : rec.LastTime;
        // The last shot at most a second before the kill fired it, unless a bullet camera flew.
        for (int i = rec.ShotCount - 1; i >= 0; i--)
        {
            float t = rec.Shot(i).Time;
            if (t > ShotTime) continue;
            if (ShotTime - t <= ShotBeforeKill) ShotTime = t;
            break;
        }
        for (int i = rec.IndexAt(StartTime); i < rec.Count; i++)
        {
            if (!rec.Bullet(i, out _, out _)) continue;
            ShotTime = rec.Time(i);
            break;
        }
        Log.Info($"kill replay: {EndTime - StartTime:0.0} s kept, the shot at {ShotTime - StartTime:0.0} s");
    }
}
