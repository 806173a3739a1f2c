using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>A second stage card that repeats the selected stage's data whenever it is shown.</summary>
public class LevelsSpecsUpdate : Behaviour
{
    public static LevelsSpecsUpdate? Instance
    {
        get => Live.Get<LevelsSpecsUpdate>();
        set => Live.Set(value);
    }

    public Text? MissionNoText;
    public Text? MissionDetailText;
    public Text? RewardCountText;
    public Text? TimeText;
    public Image? EnemyIcon;
    public LevelSelection? _levelSelection;

    // The first holder of a world stays registered; a copy brought by a reloaded menu scene does not take over.
    protected override void Awake()
    {
        if (!Live.In<LevelsSpecsUpdate>(World)) Instance = this;
    }

    protected override void OnEnable()
    {
        var holder = LevelSelection.Instance;
        if (holder is null) return;
        _levelSelection = holder;
        UpdateLevelDetails();
    }

    public void UpdateLevelDetails()
    {
        var h = _levelSelection;
        if (h is null) return;
        if (MissionDetailText is not null) MissionDetailText.Value = "Kill <b>" + LevelSelection.Num(h.EnemyToKill) + "</b> " + h.EnemyName;
        if (RewardCountText is not null) RewardCountText.Value = LevelSelection.Num(h.LevelReward_coins);
        if (TimeText is not null) TimeText.Value = LevelSelection.General(h.LevelTime) + "sec";
        if (MissionNoText is not null) MissionNoText.Value = LevelSelection.Num(Settings.GetInt(PrefKeys.LevelUnlocked, 0)) + "/ 50";
        if (EnemyIcon is not null) EnemyIcon.Sprite = h.EnemyIcon;
    }
}
