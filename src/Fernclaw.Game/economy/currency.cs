#pragma warning disable CS8981 // the wallet keeps its lower-case name: other screens address it as "currency"
using System.Collections;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The wallet: coins and gold, kept in the stored settings and shown in the upper bar with a
/// short counting animation, plus the player level and its bar. One for the whole run.
/// </summary>
public class currency : Behaviour
{
    public static currency? Instance
    {
        get => Live.Get<currency>();
        set => Live.Set(value);
    }

    public int coins;
    public int golds;
    public int MainLevel;
    public float levelProgress;
    public Text? CoinsText;
    public Text? GoldText;
    public Text? MainLevelNoText;
    public Image? LevelProgressBar;
    public AudioSource? CounterAudio;

    /// <summary>Length of the counting animation, seconds of scaled time.</summary>
    const float CountDuration = 1.2f;

    protected override void Awake()
    {
        World.Services.KeepFirst(this);
        coins = Settings.GetInt(PrefKeys.Coins, 0);
        golds = Settings.GetInt(PrefKeys.Golds, 0);
        if (CoinsText is not null) CoinsText.Value = Num(coins);
        if (GoldText is not null) GoldText.Value = Num(golds);
        UpdateLevels();
    }

    protected override void Update()
    {
        // On a desktop R is the reload key: a stray press must not cost 100 coins and 100 gold.
        if (GameOptions.Of(World).Cheats)
        {
            if (Input.GetKeyDown(Key.I))
            {
                increaseCoins(100);
                increaseGold(100);
            }
            if (Input.GetKeyDown(Key.R))
            {
                reduceCoins(100);
                reduceGold(100);
            }
        }
        UpdateLevels();
    }

    public void increaseCoins(int ammount) => ChangeCoins(unchecked(coins + ammount));
    public void reduceCoins(int ammount) => ChangeCoins(unchecked(coins - ammount));
    public void increaseGold(int ammount) => ChangeGold(unchecked(golds + ammount));
    public void reduceGold(int ammount) => ChangeGold(unchecked(golds - ammount));

    void ChangeCoins(int balance)
    {
        coins = balance;
        if (CoinsText is not null)
        {
            CoinsText.Value = Num(coins);
            if (GameObject.ActiveInHierarchy)
                StartCoroutine(CoinsIncrementCoroutine(CoinsText, coins, Settings.GetInt(PrefKeys.Coins, 0)));
        }
        Settings.SetInt(PrefKeys.Coins, coins);
    }

    void ChangeGold(int balance)
    {
        golds = balance;
        if (GoldText is not null)
        {
            GoldText.Value = Num(golds);
            if (GameObject.ActiveInHierarchy)
                StartCoroutine(GoldIncremnetCoroutine(GoldText, golds, Settings.GetInt(PrefKeys.Golds, 0)));
        }
        Settings.SetInt(PrefKeys.Golds, golds);
    }

    public void UpdateLevels()
    {
        levelProgress = Settings.GetFloat(PrefKeys.LevelProgress, 0);
        MainLevel = Settings.GetInt(PrefKeys.LevelNo, 0) + 1;
        if (MainLevelNoText is not null) MainLevelNoText.Value = LevelCaption(MainLevel);
        if (LevelProgressBar is not null) LevelProgressBar.FillAmount = levelProgress / 3f;
    }

    // This runs every frame the shell is up: the caption is made again only when the level changes.
    int captionLevel = -1;
    string levelCaption = "";

    string LevelCaption(int level)
    {
        if (level != captionLevel)
        {
            levelCaption = "Lv. " + Num(level);
            captionLevel = level;
        }
        return levelCaption;
    }

    public IEnumerator CoinsIncrementCoroutine(Text l, int targetValue, int startingValue) => Count(l, targetValue, startingValue);

    public IEnumerator GoldIncremnetCoroutine(Text l, int targetValue, int startingValue) => Count(l, targetValue, startingValue);

    IEnumerator Count(Text l, int targetValue, int startingValue)
    {
        float elapsed = 0;
        l.Value = Num(startingValue);
        while (elapsed < CountDuration)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            float t = Math.Clamp(elapsed / CountDuration, 0f, 1f);
            l.Value = Num((int)(startingValue + (double)(targetValue - startingValue) * t));
            if (CounterAudio is not null && !CounterAudio.IsPlaying) CounterAudio.Play();
        }
        l.Value = Num(targetValue);
    }

    static string Num(int n) => LevelSelection.Num(n);
}
