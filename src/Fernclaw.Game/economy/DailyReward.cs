using System.Globalization;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// One gift per waiting period in a fixed cycle of seven. The current day's button becomes
/// clickable once <see cref="secondsToWait"/> have passed since the last collection; the label
/// shows "COLLECT" or the time left.
/// </summary>
public class DailyReward : Behaviour
{
    /// <summary>Waiting time between two collections, seconds of wall-clock time.</summary>
    public int secondsToWait = 10;
    public bool canGetReward = true;
    public Text? displayText;

    /// <summary>The button <see cref="displayText"/> sits on: it collects the waiting gift, and is clickable only while one waits.</summary>
    public Button? CollectButton;
    public Image[] DayButton = [];
    public GameObject[] AchievedEffect = [];
    public GameObject[] ReadyFlareEffect = [];
    /// <summary>Moment of the last collection, local time in 100 ns ticks; 0 when none.</summary>
    public ulong lastRewarded;
    public ulong difference;
    public ulong milisec;
    public float milisecToWait;
    public float secondsLeft;
    public Sprite? AvailableSprite;
    public Sprite? NtAvailaableSprite;
    public Sprite? NormalSprite;
    public Sprite? CurrentSprite;
    public Image? MenurewardBtn;

    /// <summary>The gifts of days 0..6: coins, gold.</summary>
    public static readonly (int Coins, int Gold)[] Gifts = [(50, 0), (150, 0), (0, 10), (0, 30), (500, 0), (1000, 0), (100, 100)];

    protected override void Awake()
    {
        UpdateDay();
        string stored = Settings.GetString(PrefKeys.LastRewarded, "");
        if (stored.Length > 0)
        {
            // An unreadable moment (a damaged or hand-edited store) counts as no collection yet:
            // the gift is waiting, and the next collection writes a good value over it.
            if (ulong.TryParse(stored, NumberStyles.None, CultureInfo.InvariantCulture, out ulong t)) lastRewarded = t;
            else
            {
                lastRewarded = 0;
                Log.Warning($"Stored \"{PrefKeys.LastRewarded}\" is not a moment (\"{Trim(stored)}\"); the daily reward counts as not collected yet.");
            }
        }
        if (!CanGetReward()) canGetReward = false;
        else
        {
            canGetReward = true;
            Invoke(CallNames.ActivateRewaredPanel, 1f);
        }
        UpdateDay();
    }

    protected override void Update()
    {
        canGetReward = CanGetReward();
        if (CollectButton is not null) CollectButton.Interactable = canGetReward;
        if (canGetReward)
        {
            if (displayText is not null) displayText.Value = "COLLECT";
            shownCountdownStep = int.MinValue; // the countdown is written afresh when it comes back
            int d = Settings.GetInt(PrefKeys.Day, 0);
            if (d >= 0 && d < DayButton.Length && DayButton[d] is not null)
            {
                var img = DayButton[d];
                SetButton(img, true);
                img.Sprite = CurrentSprite;
                SetEffects(img, true);
            }
            SetActive(AchievedEffect, d, false);
            SetActive(ReadyFlareEffect, d, true);
            if (MenurewardBtn is not null) MenurewardBtn.Sprite = AvailableSprite;
        }
        else
        {
            // The countdown is written only while it is on screen, and only when the text it
            // shows can have moved (every half second): not a new string every frame, which
            // would allocate all through a hunt behind the kept-alive menu.
            if (displayText is not null && displayText.GameObject.ActiveInHierarchy)
            {
                int step = (int)MathF.Floor(secondsLeft * 2f);
                if (step != shownCountdownStep)
                {
                    displayText.Value = Countdown(secondsLeft);
                    shownCountdownStep = step;
                }
            }
            if (MenurewardBtn is not null) MenurewardBtn.Sprite = NtAvailaableSprite;
        }
    }

    [NotCloned] int shownCountdownStep = int.MinValue;

    /// <summary>The countdown text of <paramref name="s"/> seconds: hours and minutes truncated, seconds rounded.</summary>
    public static string Countdown(float s)
    {
        int h = (int)s / 3600;
        string text = h.ToString("00", CultureInfo.InvariantCulture) + "h ";
        s -= h * 3600;
        int m = (int)s / 60;
        text += m.ToString("00", CultureInfo.InvariantCulture) + "m ";
        text += (s % 60).ToString("00", CultureInfo.InvariantCulture) + "s";
        return text;
    }

    public bool CanGetReward()
    {
        ulong now = (ulong)World.Services.Clock.Now.Ticks;
        difference = unchecked(now - lastRewarded);
        milisec = difference / 10000;
        milisecToWait = secondsToWait * 1000;
        secondsLeft = (milisecToWait - milisec) / 1000f;
        return secondsLeft < 0;
    }

    public void UpdateDay()
    {
        int d = Settings.GetInt(PrefKeys.Day, 0);
        for (int i = 0; i < DayButton.Length; i++)
        {
            var img = DayButton[i];
            if (img is null) continue;
            SetEffects(img, false);
            img.Sprite = NormalSprite;
            if (i != d) SetButton(img, false);
            SetActive(AchievedEffect, i, i < d);
            SetActive(ReadyFlareEffect, i, false);
        }
        if (MenurewardBtn is not null) MenurewardBtn.Sprite = canGetReward ? AvailableSprite : NtAvailaableSprite;
    }

    public void GetReward()
    {
        if (!canGetReward) return;
        // The gift, its moment and the next day are one commit: a crash cannot pay it twice or not at all.
        Settings.Transaction(StoreTransactions.DailyGift, () =>
        {
            Reward(Settings.GetInt(PrefKeys.Day, 0));
            lastRewarded = (ulong)World.Services.Clock.Now.Ticks;
            Settings.SetString(PrefKeys.LastRewarded, lastRewarded.ToString(CultureInfo.InvariantCulture));
            int next = Settings.GetInt(PrefKeys.Day, 0) + 1;
            Settings.SetInt(PrefKeys.Day, next > 6 ? 0 : next);
        });
        canGetReward = false;
        UpdateDay();
        Log.Info("We got our 'Daily' Reward!");
    }

    public void Reward(int day)
    {
        if (day >= 0 && day < Gifts.Length)
        {
            var w = currency.Of(World);
            if (w is not null)
            {
                if (Gifts[day].Coins > 0) w.increaseCoins(Gifts[day].Coins);
                if (Gifts[day].Gold > 0) w.increaseGold(Gifts[day].Gold);
            }
        }
        Log.Info("given rewarded :" + day.ToString(CultureInfo.InvariantCulture));
        UpdateDay();
        SettingManager.Of(World)?.PlayDailyRewardCoinsSnd();
    }

    public void ActivateRewaredPanel()
    {
        var ui = UIManager.Of(World);
        if (ui is not null && ui.DailyRewardPanel is not null) ui.ShowPopUp(ui.DailyRewardPanel);
    }

    static void SetButton(Image img, bool clickable)
    {
        var b = img.GetComponent<Button>();
        if (b is not null) b.Interactable = clickable;
    }

    static void SetEffects(Image img, bool on)
    {
        var p = img.GetComponent<Pulse>();
        if (p is not null) p.Enabled = on;
        var o = img.GetComponent<Outline>();
        if (o is not null) o.Enabled = on;
    }

    static void SetActive(GameObject[] list, int i, bool on)
    {
        if (i >= 0 && i < list.Length && list[i] is not null) list[i].SetActive(on);
    }

    static string Trim(string s) => s.Length > 40 ? s[..40] + "…" : s;
}
