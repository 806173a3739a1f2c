using System.Globalization;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The current-stage holder: the one place the hunt, the result screen and the stage card learn
/// which stage is being played. It copies the record the stage list settles on; it is kept
/// across scene loads with the menu shell, so the hunt scene still sees the copy.
/// </summary>
public class LevelSelection : Behaviour
{
    /// <summary>The one holder (null when none lives in the running world).</summary>
    public static LevelSelection? Instance => Live.Get<LevelSelection>();

    /// <summary>The LevelSelection of <paramref name="world"/>, or null.</summary>
    public static LevelSelection? Of(World world) => world.Services.Get<LevelSelection>();

    public List<LevelProps> _LevelProps = new();
    public Text? MissionNoText;
    public Text? MissionDetailText;
    public Text? RewardCountText;
    public Text? TimeText;
    public int EnemyCount;
    public int EnemyToKill;
    public int LevelReward_coins;
    public float LevelTime;
    public float EnemyHealth;
    public string EnemyName = "";
    public string DinoColor = "";
    public string AiType = "";
    public string LevelScene = "";
    public GameObject? LevelEnemy;
    public bool Night;
    public bool Attacker;
    public Sprite? EnemyIcon;
    public Image? Stage1EnemyIcon;
    public Image? Stage2EnemyIcon;
    public Image? MissionBar;
    public GameObject[] LevelButtons = [];
    public Sprite? CurrentLevelSprite;
    public Sprite? UnlockedLevelSprite;
    public Sprite? LockedLevelSprite;
    public Button? GoForHuntBtn;

    /// <summary>Index of the selected stage (of the running world).</summary>
    public static int CurrentLevel
    {
        get => Selected.Running?.Level ?? 0;
        set { if (Selected.Running is { } s) s.Level = value; }
    }

    /// <summary>One world's selected stage.</summary>
    public sealed class Selected : WorldShared<Selected>
    {
        public int Level;
    }

    protected override void Awake()
    {
        if (Of(World) is null) World.Services.Set(this);
    }

    /// <summary>Makes stage <paramref name="_level"/> current: buttons, copied fields, card, cue.</summary>
    public void UpDateLevelDetails(int _level) => Select(_level, cue: true);

    /// <summary>The highest playable stage: the one the stage list centres on when it opens.</summary>
    public int HighestPlayable => Math.Clamp(Settings.GetInt(PrefKeys.LevelUnlocked, 0), 0, Math.Max(0, _LevelProps.Count - 1));

    /// <summary>A stage has been made current and it may be played (it is not above the highest playable one).</summary>
    public bool HoldsPlayableStage => LevelScene.Length > 0 && Selected.Of(World).Level is int level && level >= 0 && level <= Settings.GetInt(PrefKeys.LevelUnlocked, 0);

    /// <summary>Makes the highest playable stage current, quietly (no stage cue): the stage a hunt starts on when the list was not used.</summary>
    public void SelectHighestPlayable() => Select(HighestPlayable, cue: false);

    void Select(int _level, bool cue)
    {
        Selected.Of(World).Level = _level;
        int unlocked = Settings.GetInt(PrefKeys.LevelUnlocked, 0);
        if (GoForHuntBtn is not null) GoForHuntBtn.Interactable = _level <= unlocked;

        for (int b = 0; b < LevelButtons.Length; b++)
        {
            var button = LevelButtons[b];
            if (button is null) continue;
            bool selected = b == _level;
            var anim = button.GetComponent<Pulse>();
            if (anim is not null) anim.Enabled = selected;
            var outline = button.GetComponent<Outline>();
            if (outline is not null) outline.Enabled = selected;
            var image = button.GetComponent<Image>();
            if (image is not null)
                image.Sprite = b > unlocked ? LockedLevelSprite : b < unlocked ? UnlockedLevelSprite : CurrentLevelSprite;
            button.Transform.Find(PadlockName)?.GameObject.SetActive(b > unlocked);
            button.Transform.Find(WonBadgeName)?.GameObject.SetActive(b < unlocked);
        }

        // An index outside the catalogue is the caller's error: the buttons are already set,
        // nothing is copied and the card keeps what it showed.
        if (_level < 0 || _level >= _LevelProps.Count) return;
        var p = _LevelProps[_level];
        Apply(p);
        EnemyIcon = World.Services.Get<ICatalogueAssets>()?.EnemyIcon(p, p._color);
        if (Stage1EnemyIcon is not null) Stage1EnemyIcon.Sprite = EnemyIcon;

        if (MissionDetailText is not null) MissionDetailText.Value = "Kill " + Num(EnemyToKill) + " " + EnemyName;
        if (RewardCountText is not null) RewardCountText.Value = Num(LevelReward_coins);
        if (TimeText is not null) TimeText.Value = General(LevelTime) + "sec";
        if (MissionNoText is not null) MissionNoText.Value = Num(unlocked) + "/ 50";

        if (cue) SettingManager.Of(World)?.PlayLevelSnd();
    }

    /// <summary>
    /// Copies stage record <paramref name="p"/> into the fields the hunt reads, with the world's
    /// animal template for it; the stage list and a stage scene opened on its own both fill the
    /// holder through here.
    /// </summary>
    public void Apply(LevelProps p)
    {
        EnemyCount = p.EnemyCount;
        EnemyToKill = p.EnemyToKill;
        EnemyName = p._EnemyName.ToString();
        LevelTime = p.LevelTime;
        EnemyHealth = p.EnemyHealth;
        LevelReward_coins = p.LevelReward_coins;
        DinoColor = p._color.ToString();
        AiType = p.AI.ToString();
        LevelScene = p._scene.ToString();
        Night = p.Night;
        Attacker = p.Attacker;
        LevelEnemy = World.Services.Get<ICatalogueAssets>()?.EnemyTemplate(p);
    }

    /// <summary>Name of the optional child of a stage button that is shown while the stage is locked.</summary>
    public const string PadlockName = "Padlock";

    /// <summary>The child of a stage button that marks a won stage, shown only on those.</summary>
    public const string WonBadgeName = "WonBadge";

    internal static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The general decimal form: no trailing zeros, no thousands separator (90 → "90", 62.5 → "62.5").</summary>
    internal static string General(float f) => f.ToString(CultureInfo.InvariantCulture);
}
