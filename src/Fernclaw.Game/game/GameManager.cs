using System.Collections;
using System.Globalization;
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// Runs one hunt inside a stage scene: places the player and the animals for the stage's
/// movement type, counts the clock down with its colours and alarm, keeps the hunt counters and
/// ends the hunt in one of its three ways.
/// </summary>
public sealed class GameManager : Behaviour
{
    /// <summary>The hunt controller of the loaded stage scene (null outside a stage scene).</summary>
    public static GameManager? Instance => Live.Get<GameManager>();

    /// <summary>The GameManager of <paramref name="world"/>, or null.</summary>
    public static GameManager? Of(World world) => world.Services.Get<GameManager>();

    public GameObject? Player;
    public GameObject? playerCanvas;
    public GameObject? PlayerController;
    public float levelTime;
    public Text? TimeText;
    public Text? MissionText;
    public AudioSource? TimeAlertAudio;
    public int EnemyKilled;
    public int EnemyRan;
    public int HeadShot;
    public int NeckShot;
    public GameObject[] SP = [];
    public GameObject? RunningEnemySpawnPoint;
    public GameObject? WalkingEnemySpawnPoint;
    public GameObject? RunningEnemyEndPoint;
    public GameObject? WalkingEnemyEnedPoint;
    public GameObject? StandingEnemyEndPoint;
    public GameObject? FlyingPointIntPoint;
    public LevelSelection? _levelSelection;
    public GameObject? PStandingPoint;
    public GameObject? PRunningPoint;
    public GameObject? PWalkingPoint;
    public GameObject? PFlyingPoint;
    public float initializeTime;
    public float RunningWaitTime = 20f;
    public float WalkingWaitTime = 30f;
    public bool togle = true;

    /// <summary>Wave offsets from the spawn point, world axes, world units.</summary>
    static readonly Vector3[] waveOffsets = [new(2, 0, 0), new(3, 0, 20), new(4, 0, 40)];

    // Colours of the clock: plenty of time, running low, nearly out.
    public static readonly Color ClockGreen = new(0f, 1f, 0f, 1f);
    public static readonly Color ClockYellow = new(1f, 0.9215686f, 0.0156863f, 1f);
    public static readonly Color ClockRed = new(1f, 0f, 0f, 1f);

    /// <summary>The holder may register itself after this controller woke; fetch it late.</summary>
    LevelSelection? Stage => _levelSelection ??= LevelSelection.Of(World);

    bool HudActive => playerCanvas is not null && playerCanvas.ActiveSelf;

    protected override void Awake()
    {
        World.Services.Set(this);
        _levelSelection = LevelSelection.Of(World);
    }

    protected override void Start()
    {
        EnemyKilled = 0;
        EnemyRan = 0;
        HeadShot = 0;
        NeckShot = 0;
        togle = true;
        Ended = false;
        levelTime = Stage?.LevelTime ?? 0f;
        PrebuildClock(levelTime);
        StockWaves();
        // a few floating zone labels for the first hits (each floats for half a second)
        SpawnPools.Stock(World, Stage?.LevelEnemy?.GetComponent<EnemyBrainBase>()?.DamageText, 4);
    }

    protected override void Update()
    {
        if (!HudActive) return;
        if (levelTime > 0f && !ActionCamera.IsOn(World))
        {
            levelTime = MathF.Max(0f, levelTime - Time.DeltaTime);
            // A clock raised during the hunt (past what its texts were made for) gets its texts
            // made again, once, while it fits the prebuilt range.
            if (levelTime >= clockCovers && levelTime <= PrebuiltMinutes * 60f) PrebuildClock(levelTime);
            DisplayTime(levelTime);
            return;
        }
        int toKill = Stage?.EnemyToKill ?? int.MaxValue;
        if ((levelTime <= 0f || EnemyRan >= toKill) && HudActive && togle && !Ended)
        {
            CheckResult(false);
            playerCanvas!.SetActive(false);
            togle = false;
        }
    }

    protected override void OnDestroy()
    {
        World.Services.Release(this);
    }

    /// <summary>Shows or hides the player rig and the hunt HUD together.</summary>
    public void StartGamePlay(bool _play)
    {
        PlayerController?.SetActive(_play);
        playerCanvas?.SetActive(_play);
    }

    /// <summary>Shows or hides only the hunt HUD.</summary>
    public void PlayerControl(bool _active) => playerCanvas?.SetActive(_active);

    /// <summary>Places the player at the spot of the stage's movement type and starts placing or spawning the animals.</summary>
    public void SetPlayerPosition()
    {
        switch (Stage?.AiType)
        {
            case StageValues.Standing:
                PlaceAt(PStandingPoint);
                ActivateEscapeZone(StandingEnemyEndPoint);
                InstantiateStandingEnemy();
                break;
            case StageValues.Running:
                PlaceAt(PRunningPoint);
                ActivateEscapeZone(RunningEnemyEndPoint);
                InvokeRepeating(GameMessages.InstantantiateRunningEnemy, 1f, 1f);
                break;
            case StageValues.Walking:
                PlaceAt(PWalkingPoint);
                ActivateEscapeZone(WalkingEnemyEnedPoint);
                InvokeRepeating(GameMessages.InstantiateWalkingEnemy, 2f, 1f);
                break;
            case StageValues.Flying:
                PlaceAt(PFlyingPoint);
                ActivateEscapeZone(null);
                InstantiateFlyingEnemy();
                break;
        }
    }

    void PlaceAt(GameObject? spot)
    {
        if (Player is null || spot is null) return;
        Player.Transform.SetPositionAndRotation(spot.Transform.Position, spot.Transform.Rotation);
    }

    void ActivateEscapeZone(GameObject? active)
    {
        foreach (var zone in (ReadOnlySpan<GameObject?>)[StandingEnemyEndPoint, RunningEnemyEndPoint, WalkingEnemyEnedPoint])
            zone?.SetActive(zone == active);
    }

    /// <summary>The hunt's outcome is decided (its result is on the way): a hunt ends once.</summary>
    public bool Ended { get; private set; }

    /// <summary>
    /// Ends the hunt two seconds from now with the given outcome. The first outcome holds: a kill
    /// beyond the needed count, a death after the win or the clock running out meanwhile change
    /// nothing, so the result is shown and paid once.
    /// </summary>
    public void CheckResult(bool success)
    {
        if (Ended) return;
        Ended = true;
        StartCoroutine(CheckResultCo(success));
    }

    public IEnumerator CheckResultCo(bool su)
    {
        yield return new WaitForSeconds(2f);
        if (UIManager.Of(World) is not { } menu) yield break;
        menu.PanelSwitch("Result");
        GameResult.Of(World)?.RefreshResult(su);
    }

    /// <summary>Writes the clock as minutes:seconds:hundredths and colours it by the time left.</summary>
    public void DisplayTime(float timeToDisplay)
    {
        float minutes = MathF.Floor(timeToDisplay / 60f);
        float seconds = MathF.Floor(timeToDisplay % 60f);
        float hundredths = timeToDisplay % 1f * 100f;
        if (TimeText is not null)
        {
            TimeText.Color = ClockColor(levelTime);
            TimeText.Value = FormatClock(minutes, seconds, hundredths);
        }
        if (levelTime <= 6f && TimeAlertAudio is not null && !TimeAlertAudio.IsPlaying)
        {
            TimeAlertAudio.Play();
            OptionsOverlay.Of(World)?.ShowSubtitle(LowTimeLine);
        }
    }

    /// <summary>The low-time alarm's subtitle.</summary>
    public const string LowTimeLine = "Alarm: time is running out";

    internal static Color ClockColor(float secondsLeft) =>
        secondsLeft > 15f ? ClockGreen : secondsLeft > 6f ? ClockYellow : ClockRed;

    // The clock shows a new text nearly every frame. For hunts of up to ten minutes every text
    // it can show is made once at the start (about 1.5 MB for the longest stage), so a running
    // hunt allocates nothing per frame; longer clocks format on demand.
    const int PrebuiltMinutes = 10;
    [NotCloned] string?[]? clockTexts;
    /// <summary>Seconds of clock the prebuilt texts reach (0 when there are none).</summary>
    [NotCloned] float clockCovers;

    static int ClockIndex(float m, float s, float h) => ((int)m * 60 + (int)s) * 101 + (int)h;

    void PrebuildClock(float seconds)
    {
        clockTexts = null;
        clockCovers = 0f;
        if (seconds <= 0f || seconds > PrebuiltMinutes * 60f) return;
        int minutes = (int)(seconds / 60f) + 1;
        clockCovers = minutes * 60f;
        clockTexts = new string?[minutes * 60 * 101];
        for (int i = 0; i < clockTexts.Length; i++)
        {
            int h = i % 101, s = i / 101 % 60, m = i / 101 / 60;
            clockTexts[i] = ClockText(m, s, h);
        }
    }

    string FormatClock(float minutes, float seconds, float hundredths)
    {
        float m = MathF.Round(minutes, MidpointRounding.AwayFromZero), s = MathF.Round(seconds, MidpointRounding.AwayFromZero);
        float h = MathF.Round(hundredths, MidpointRounding.AwayFromZero);
        if (clockTexts is not null && m >= 0 && s >= 0 && h >= 0 && s < 60 && h <= 100)
        {
            int i = ClockIndex(m, s, h);
            if (i < clockTexts.Length) return clockTexts[i] ?? ClockText(m, s, h);
        }
        return ClockText(minutes, seconds, hundredths);
    }

    /// <summary>Each field rounded to a whole number and padded to two digits: 75.5 s reads 01:15:50.</summary>
    internal static string ClockText(float minutes, float seconds, float hundredths) =>
        // Whole fields (every text a hunt makes ahead) are written as whole numbers, the same
        // digits without formatting a float each: a hunt makes six thousand a minute of clock.
        Whole(minutes) && Whole(seconds) && Whole(hundredths)
            ? string.Create(CultureInfo.InvariantCulture, $"{(int)minutes:00}:{(int)seconds:00}:{(int)hundredths:00}")
            : string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", minutes, seconds, hundredths);

    // Not negative (nor -0, which reads "-00"), below a million and without a fraction.
    static bool Whole(float v) => BitConverter.SingleToInt32Bits(v) >= 0 && v < 1e6f && v == MathF.Floor(v);

    public void InstantiateStandingEnemy()
    {
        var stage = Stage;
        if (stage?.LevelEnemy is null) return;
        int count = stage.EnemyCount;
        if (count > SP.Length)
        {
            Log.Warning($"stage wants {count} standing animals but the scene has {SP.Length} spawn spots; placing {SP.Length}");
            count = SP.Length;
        }
        for (int i = 0; i < count; i++)
        {
            if (SP[i] is null) continue;
            Instantiate(stage.LevelEnemy, SP[i].Transform.Position, SP[i].Transform.Rotation);
        }
    }

    public void InstantiateFlyingEnemy()
    {
        var stage = Stage;
        if (stage?.LevelEnemy is null || FlyingPointIntPoint is null) return;
        var t = FlyingPointIntPoint.Transform;
        for (int i = 0; i < stage.EnemyCount; i++) Instantiate(stage.LevelEnemy, t.Position, t.Rotation);
    }

    /// <summary>Spawn tick of running stages (a repeating timed call every second).</summary>
    public void InstantantiateRunningEnemy() => SpawnTick(RunningEnemySpawnPoint, RunningWaitTime);

    /// <summary>Spawn tick of walking stages (a repeating timed call every second).</summary>
    public void InstantiateWalkingEnemy() => SpawnTick(WalkingEnemySpawnPoint, WalkingWaitTime);

    void SpawnTick(GameObject? spawnPoint, float waitTicks)
    {
        if (!HudActive) return;
        if (initializeTime > 0f)
        {
            initializeTime -= 1f;
            return;
        }
        var template = Stage?.LevelEnemy;
        if (template is not null && spawnPoint is not null)
        {
            var origin = spawnPoint.Transform.Position;
            var rotation = spawnPoint.Transform.Rotation;
            var pool = SpawnPools.For(World, template);
            foreach (var offset in waveOffsets) pool.Spawn(origin + offset, rotation);
        }
        initializeTime = waitTicks;
    }

    /// <summary>Most animals a wave pool makes ahead.</summary>
    const int MaxStocked = 60;

    /// <summary>
    /// On a walking or running stage, makes the animals (and their overlay) of the waves that
    /// come before the first ones can have escaped, while the stage loads: from then on escaped
    /// animals come back as the later waves. The count is the walk from the spawn point along the
    /// loop at the brain's speed, in wave periods, plus one wave.
    /// </summary>
    void StockWaves()
    {
        var stage = Stage;
        var template = stage?.LevelEnemy;
        if (template is null) return;
        bool walking = stage!.AiType == StageValues.Walking;
        if (!walking && stage.AiType != StageValues.Running) return;
        var spawn = walking ? WalkingEnemySpawnPoint : RunningEnemySpawnPoint;
        var loop = World.Find(walking ? GameTags.WalkingWayPoint : GameTags.RunningWayPoint)?.GetComponent<PathBuilder_Wend>();
        var brain = template.GetComponent<AI2>();
        if (spawn is null || loop is null || brain is null) return;
        float speed = walking ? brain.walkingSpeed : brain.runningSpeed;
        if (speed <= 0f) return;
        float metres = 0f;
        var at = spawn.Transform.Position;
        foreach (var point in loop.pathPoints)
        {
            if (point is null) continue;
            metres += Vector3.Distance(at, point.Transform.Position);
            at = point.Transform.Position;
        }
        float period = (walking ? WalkingWaitTime : RunningWaitTime) + 1f;
        int waves = (int)MathF.Ceiling(metres / speed / period) + 1;
        int count = Math.Min(MaxStocked, waves * waveOffsets.Length);
        SpawnPools.Stock(World, template, count, AI_Handler.PrepareAhead);
        SpawnPools.Stock(World, brain.EnemyHealthBar, count);
        SpawnPools.Stock(World, brain.EnemyIndicator, count);
        // a bar and a marker for each under the overlay, which would otherwise grow its list of children as they come
        var overlay = World.Find(GameTags.GuiElements);
        overlay?.Transform.EnsureChildCapacity(overlay.Transform.ChildCount + 2 * count);
    }
}
