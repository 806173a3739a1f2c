using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>A second stage card that repeats the selected stage's data whenever it is shown.</summary>
public class LevelsSpecsUpdate : Behaviour
{
    public static LevelsSpecsUpdate? Instance => Live.Get<LevelsSpecsUpdate>();

    /// <summary>The LevelsSpecsUpdate of <paramref name="world"/>, or null.</summary>
    public static LevelsSpecsUpdate? Of(World world) => world.Services.Get<LevelsSpecsUpdate>();

    public Text? MissionNoText;
    public Text? MissionDetailText;
    public Text? RewardCountText;
    public Text? TimeText;
    public Image? EnemyIcon;

    /// <summary>How the stage's animals move and, on an attacking stage, the danger they are.</summary>
    public Text? HabitText;
    public LevelSelection? _levelSelection;

    // The first holder of a world stays registered; a copy brought by a reloaded menu scene does not take over.
    protected override void Awake()
    {
        if (Of(World) is null) World.Services.Set(this);
    }

    protected override void OnEnable()
    {
        var holder = LevelSelection.Of(World);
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
        if (HabitText is not null) HabitText.Value = Habit(h.AiType, h.Attacker, h.Night);
    }

    /// <summary>
    /// One or two lines for the briefing: how the animals move, whether it is night, and, on a stage
    /// whose animals attack, a warning in red that they come for the hunter.
    /// </summary>
    public static string Habit(string aiType, bool attacker, bool night)
    {
        string moves = aiType switch
        {
            StageValues.Standing => attacker ? "They graze in place, and charge when alarmed." : "They graze in place, and run off when alarmed.",
            StageValues.Walking => "They walk along their trails.",
            StageValues.Running => "They run along their trails: lead your shots.",
            StageValues.Flying => "They fly around your hide: lead your shots.",
            _ => "",
        };
        if (night) moves += moves.Length > 0 ? " It is night." : "It is night.";
        if (!attacker) return moves;
        const string warning = "<color=#ff5a3c><b>DANGER: they attack! Stop them before they reach you.</b></color>";
        return moves.Length > 0 ? warning + "\n" + moves : warning;
    }
}
