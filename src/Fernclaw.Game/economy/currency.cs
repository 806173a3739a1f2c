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
    public static currency? Instance => Live.Get<currency>();

    /// <summary>The currency of <paramref name="world"/>, or null.</summary>
    public static currency? Of(World world) => world.Services.Get<currency>();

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
        // A key pressed for the controls screen is that screen's, not the wallet's.
        if (GameOptions.Of(World).Cheats && ControlScheme.For(World)?.Busy(Time.FrameCount) != true)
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

    public void increaseCoins(int ammount) => ChangeCoins(Saturated(coins, ammount));
    public void reduceCoins(int ammount) => ChangeCoins(Saturated(coins, -(long)ammount));
    public void increaseGold(int ammount) => ChangeGold(Saturated(golds, ammount));
    public void reduceGold(int ammount) => ChangeGold(Saturated(golds, -(long)ammount));

    // Paid and stored, but not yet counted up on the labels (a payout shown a few seconds after
    // it is decided). The labels show the balance less these.
    int heldCoins, heldGolds;

    /// <summary>
    /// Pays <paramref name="coinsPaid"/> and <paramref name="goldPaid"/> into the balances and the
    /// store at once, but leaves the labels on the old balance until <see cref="Reveal"/> counts
    /// them up: a payout is safe from the moment it is decided, however long the screen waits.
    /// </summary>
    public void Deposit(int coinsPaid, int goldPaid)
    {
        if (coinsPaid != 0)
        {
            int before = coins;
            coins = Saturated(coins, coinsPaid);
            heldCoins = (int)Math.Clamp((long)heldCoins + coins - before, int.MinValue, int.MaxValue);
            Settings.SetInt(PrefKeys.Coins, coins);
        }
        if (goldPaid != 0)
        {
            int before = golds;
            golds = Saturated(golds, goldPaid);
            heldGolds = (int)Math.Clamp((long)heldGolds + golds - before, int.MinValue, int.MaxValue);
            Settings.SetInt(PrefKeys.Golds, golds);
        }
    }

    /// <summary>Counts up, on the labels, up to <paramref name="coinsShown"/> and <paramref name="goldShown"/> of what <see cref="Deposit"/> held back.</summary>
    public void Reveal(int coinsShown, int goldShown)
    {
        if (coinsShown > 0 && heldCoins > 0)
        {
            int from = ShownCoins;
            heldCoins -= Math.Min(coinsShown, heldCoins);
            ShowCoins(from);
        }
        if (goldShown > 0 && heldGolds > 0)
        {
            int from = ShownGolds;
            heldGolds -= Math.Min(goldShown, heldGolds);
            ShowGold(from);
        }
    }

    int ShownCoins => (int)Math.Clamp((long)coins - heldCoins, int.MinValue, int.MaxValue);
    int ShownGolds => (int)Math.Clamp((long)golds - heldGolds, int.MinValue, int.MaxValue);

    /// <summary>A balance changed by <paramref name="change"/>, held at the ends of the int range instead of wrapping round.</summary>
    static int Saturated(int balance, long change) => (int)Math.Clamp(balance + change, int.MinValue, int.MaxValue);

    void ChangeCoins(int balance)
    {
        int from = ShownCoins;
        coins = balance;
        Settings.SetInt(PrefKeys.Coins, coins);
        ShowCoins(from);
    }

    void ChangeGold(int balance)
    {
        int from = ShownGolds;
        golds = balance;
        Settings.SetInt(PrefKeys.Golds, golds);
        ShowGold(from);
    }

    void ShowCoins(int from)
    {
        if (CoinsText is null) return;
        CoinsText.Value = Num(ShownCoins);
        if (GameObject.ActiveInHierarchy) StartCoroutine(CoinsIncrementCoroutine(CoinsText, ShownCoins, from));
    }

    void ShowGold(int from)
    {
        if (GoldText is null) return;
        GoldText.Value = Num(ShownGolds);
        if (GameObject.ActiveInHierarchy) StartCoroutine(GoldIncremnetCoroutine(GoldText, ShownGolds, from));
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
