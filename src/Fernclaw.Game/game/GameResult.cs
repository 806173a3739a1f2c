using System.Collections;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The result screen: fills its labels for the ended hunt, works out the coins, advances the
/// stage progress and the player level, runs the level-up pop-up and pays after a short animation.
/// </summary>
public class GameResult : Behaviour
{
    public static GameResult? Instance => Live.Get<GameResult>();

    /// <summary>The GameResult of <paramref name="world"/>, or null.</summary>
    public static GameResult? Of(World world) => world.Services.Get<GameResult>();

    public Text? HuntresultText;
    public Text? missionText;
    public Text? TotalCoinsText;
    public Text? LevelRewardText;

    /// <summary>The line of the stage reward (caption and amount): shown only when the hunt is won and the reward is paid.</summary>
    public GameObject? LevelRewardRow;
    public Text? HeadShotText;
    public Text? NeckShotText;
    public LevelSelection? _levelSelection;
    public GameManager? _gameManager;
    public int HeadShotCount;
    public int NeckShotCount;
    public int TotalCoins;
    public int HeadShotCoins = 10;
    public int NeckShotCoins = 5;
    public int LevelUpcoins;
    public int LevelUpgolds;
    public Text? LevelNoText;
    public Text? levelUpcoinText;
    public Text? LevelUpgoldText;

    /// <summary>The level-up pop-up's line about the gun the new level grants and equips.</summary>
    public Text? LevelUpGunText;
    public GameObject? NextBtn;
    public GameObject? ChangeWeaponBtn;

    /// <summary>Plays the kill replay; shown only when the hunt left one.</summary>
    public GameObject? ReplayBtn;
    public GameObject? ResultPanel;
    public GameObject? RecordPanel;
    public CanvasGroup? LevelUpPanel;
    public CanvasGroup? PanelBackGround;

    /// <summary>Player level-ups stop granting guns once this many stages are won.</summary>
    /// <summary>A level-up once this many stages are won pays its bonus but grants no gun.</summary>
    public const int LastGrantingStage = 50;

    /// <summary>Every third stage won for the first time raises the player level.</summary>
    public static bool LevelsUp(int stagesWon) => stagesWon % 3 == 0;

    /// <summary>The bonus of reaching player level <paramref name="level"/>, in coins and in gold.</summary>
    public static int LevelUpCoins(int level) => level * 30;

    public static int LevelUpGold(int level) => level * 3;

    // The first holder of a world stays registered; a copy brought by a reloaded menu scene does not take over.
    protected override void Awake()
    {
        if (Of(World) is null) World.Services.Set(this);
    }

    protected override void OnEnable()
    {
        var f = FadeManager.Of(World);
        if (f is not null && PanelBackGround is not null) f.StartCoroutine(f.fadeIn(PanelBackGround, 1, 0));
    }

    protected override void OnDisable()
    {
        // Leaving the result before its count-up shows the paid balance at once, and leaving it
        // while the level-up pop-up is up closes the pop-up (its routine stops here and would
        // not fade it out; it would cover the next result).
        currency.Of(World)?.Reveal(int.MaxValue, int.MaxValue);
        if (LevelUpPanel is not null)
        {
            LevelUpPanel.Alpha = 0;
            LevelUpPanel.BlocksRaycasts = false;
            LevelUpPanel.GameObject.SetActive(false);
        }
        var f = FadeManager.Of(World);
        if (f is not null && PanelBackGround is not null && f.IsActiveAndEnabled) f.StartCoroutine(f.fadeOut(PanelBackGround, 0, 1));
    }

    public void RefreshResult(bool _success)
    {
        _levelSelection = LevelSelection.Of(World);
        _gameManager = GameManager.Of(World);
        var stage = _levelSelection;
        int killed = _gameManager?.EnemyKilled ?? 0;
        NeckShotCount = _gameManager?.NeckShot ?? 0;
        HeadShotCount = _gameManager?.HeadShot ?? 0;
        int toKill = stage?.EnemyToKill ?? 0;
        int reward = stage?.LevelReward_coins ?? 0;

        Set(LevelRewardText, Num(reward));
        Set(missionText, "Kill <color=red>" + Num(toKill) + "</color> " + (stage?.EnemyName ?? "") + "<b>(" + Num(killed) + "/" + Num(toKill) + ")</b>");
        Set(HeadShotText, "<color=white>HEAD SHOTS</color>            <b>" + Num(HeadShotCount) + "X" + Num(HeadShotCoins) + "=" + Num(HeadShotCount * HeadShotCoins) + "</b>");
        Set(NeckShotText, "<color=white>NECK SHOTS</color>            <b>" + Num(NeckShotCount) + "X" + Num(NeckShotCoins) + "=" + Num(NeckShotCount * NeckShotCoins) + "</b>");

        if (_success)
        {
            if (HuntresultText is not null)
            {
                HuntresultText.Color = new Color(0, 1, 0, 1);
                HuntresultText.Value = "HUNT COMPLETED";
            }
            TotalCoins = NeckShotCoins * NeckShotCount + HeadShotCoins * HeadShotCount + reward;
            // The whole payout (progress, level, bonus, granted gun, the hunt's coins) is one
            // commit, made now; the screen counts the coins up later from what is stored.
            Settings.Transaction(StoreTransactions.Payout, () =>
            {
                int unlocked = Settings.GetInt(PrefKeys.LevelUnlocked, 0);
                // A stage won before is a replay; a stage above the highest playable one (only a
                // direct start can reach it) is paid but moves no progress: only the next stage to
                // win does, so one stage's win is never credited to another.
                if (LevelSelection.Selected.Of(World).Level != unlocked)
                {
                    StartCoroutine(Animate());
                }
                else
                {
                    int next = unlocked + 1;
                    Settings.SetInt(PrefKeys.LevelUnlocked, next);
                    if (LevelsUp(next))
                    {
                        levelUp();
                        Settings.SetFloat(PrefKeys.LevelProgress, 0);
                    }
                    else
                    {
                        StartCoroutine(Animate());
                    }
                    Settings.SetFloat(PrefKeys.LevelProgress, Settings.GetFloat(PrefKeys.LevelProgress, 0) + 1);
                }
                Pay();
            });
            ChangeWeaponBtn?.SetActive(false);
            LevelRewardRow?.SetActive(true);
            SetClickable(NextBtn, true);
            SettingManager.Of(World)?.Invoke(CallNames.PlayLevelCompleteSnd, 1f);
        }
        else
        {
            if (HuntresultText is not null)
            {
                HuntresultText.Color = new Color(1, 0, 0, 1);
                HuntresultText.Value = "HUNT FAILED";
            }
            TotalCoins = HeadShotCount * HeadShotCoins + NeckShotCount * NeckShotCoins;
            Settings.Transaction(StoreTransactions.Payout, Pay);
            StartCoroutine(Animate());
            ChangeWeaponBtn?.SetActive(true);
            // A lost hunt does not pay the stage reward, so the screen does not list it beside the total.
            LevelRewardRow?.SetActive(false);
            SetClickable(NextBtn, false);
            SettingManager.Of(World)?.Invoke(CallNames.PlayLevelFailSnd, 1f);
        }
        Set(TotalCoinsText, Num(TotalCoins));
        ReplayBtn?.SetActive(KillReplay.Of(World) is { HasReplay: true });
    }

    /// <summary>The result's REPLAY button: the kill replay of the stage just played.</summary>
    public void PlayReplay() => ReplayViewer.Of(World)?.Play();

    public void levelUp()
    {
        int level = Settings.GetInt(PrefKeys.LevelNo, 0) + 1;
        Settings.SetInt(PrefKeys.LevelNo, level);
        LevelUpPanel?.GameObject.SetActive(true);
        Set(LevelNoText, Num(level));
        LevelUpcoins = LevelUpCoins(level);
        LevelUpgolds = LevelUpGold(level);
        currency.Of(World)?.Deposit(LevelUpcoins, LevelUpgolds);
        Set(levelUpcoinText, Num(LevelUpcoins));
        Set(LevelUpgoldText, Num(LevelUpgolds));
        StartCoroutine(LevelUpEffect());
        if (Settings.GetInt(PrefKeys.LevelUnlocked, 0) >= LastGrantingStage)
        {
            Set(LevelUpGunText, "");
            return;
        }
        var shop = GunSelection.Of(World);
        string gun = shop is not null && level < shop.GunsProps.Count ? shop.GunsProps[level].Gunname : "A new gun";
        Set(LevelUpGunText, "<b>" + gun + "</b> is yours and equipped.");
        Settings.SetInt(PrefKeys.Unlock(level), 1);
        Settings.SetInt(PrefKeys.SelectedGun, level);
        GunSelection.Of(World)?.UpdateSpec(level);
    }

    public IEnumerator LevelUpEffect()
    {
        yield return new WaitForSeconds(1.5f);
        var fade = FadeManager.Of(World);
        if (LevelUpPanel is not null)
        {
            if (fade is not null) fade.FadeIn(LevelUpPanel);
            else LevelUpPanel.Alpha = 1;
            LevelUpPanel.BlocksRaycasts = true;
        }
        SettingManager.Of(World)?.PlayLevelUpSnd();
        yield return new WaitForSeconds(1f);
        currency.Of(World)?.Reveal(LevelUpcoins, LevelUpgolds);
        yield return new WaitForSeconds(2f);
        if (LevelUpPanel is not null)
        {
            if (fade is not null) fade.FadeOut(LevelUpPanel);
            else LevelUpPanel.Alpha = 0;
            LevelUpPanel.BlocksRaycasts = false;
        }
        StartCoroutine(Animate());
    }

    public IEnumerator Animate()
    {
        yield return new WaitForSeconds(1f);
        yield return new WaitForSeconds(1f);
        Invoke(CallNames.AddReward, 0.5f);
    }

    /// <summary>Counts the hunt's coins up on the wallet; they were paid when the result was decided.</summary>
    public void AddReward()
    {
        if (TotalCoins > 0) currency.Of(World)?.Reveal(TotalCoins, 0);
    }

    void Pay()
    {
        if (TotalCoins > 0) currency.Of(World)?.Deposit(TotalCoins, 0);
    }

    static void Set(Text? t, string s)
    {
        if (t is not null) t.Value = s;
    }

    static void SetClickable(GameObject? o, bool on)
    {
        var b = o?.GetComponent<Button>();
        if (b is not null) b.Interactable = on;
    }

    static string Num(int n) => LevelSelection.Num(n);
}
