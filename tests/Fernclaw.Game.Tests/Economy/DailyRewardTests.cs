/*
 * Checks the seven-day gift calendar in DailyReward: when a gift is ready, what each day pays and
 * how the countdown reads. Two settings carry the state between runs, "day" for the next gift's
 * index from 0 to 6 and "LastRewarded" for the moment of the last collection as ticks in text. A
 * test can write them through the fixture's before action, then moves G.Clock.Now and steps a
 * frame so that the component looks at the clock again. GetReward collects, and the wallet, the
 * buttons and the settings show the outcome.
 */
using System.Globalization;
using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Economy;

public class DailyRewardTests
{
    sealed class Fixture
    {
        public readonly GameWorld G = new();
        public readonly DailyReward Daily;
        public readonly currency Wallet;
        public readonly UIManager Ui;
        public readonly GameObject Popup;

        public Fixture(Action<StoredSettings>? before = null)
        {
            // Runs before any component exists, so start-up reads the values a test has put in the
            // settings.
            before?.Invoke(G.Settings);
            var w = G.World;
            Wallet = w.CreateObject("wallet").AddComponent<currency>();
            var shell = w.CreateObject("shell");
            Ui = shell.AddComponent<UIManager>();
            Popup = w.CreateObject("popup");
            Popup.SetActive(false);
            Ui.DailyRewardPanel = Popup;
            var go = w.CreateObject("daily");
            // Inactive until the label and the three arrays of seven are filled, since the
            // component uses them once it starts.
            go.SetActive(false);
            Daily = go.AddComponent<DailyReward>();
            Daily.secondsToWait = 86_400;
            Daily.displayText = w.CreateObject("label", go.Transform).AddComponent<Text>();
            Daily.DayButton = new Image[7];
            Daily.AchievedEffect = new GameObject[7];
            Daily.ReadyFlareEffect = new GameObject[7];
            for (int d = 0; d < 7; d++)
            {
                var b = w.CreateObject("day" + d, go.Transform);
                Daily.DayButton[d] = b.AddComponent<Image>();
                b.AddComponent<Button>();
                Daily.AchievedEffect[d] = w.CreateObject("done" + d, b.Transform);
                Daily.ReadyFlareEffect[d] = w.CreateObject("flare" + d, b.Transform);
            }
            go.SetActive(true);
        }

        public Button Button(int d) => Daily.DayButton[d].GetComponent<Button>()!;
    }

    [Fact]
    public void First_start_has_a_gift_waiting_opens_the_pop_up_after_a_second_and_day_zero_pays_fifty()
    {
        var f = new Fixture();
        // The pop-up waits 1 s: still closed at 0.9 s, open at 1.1 s.
        f.G.Seconds(0.9f);
        Assert.False(f.Popup.ActiveSelf);
        f.G.Seconds(0.2f);
        Assert.True(f.Popup.ActiveSelf);
        Assert.Equal("COLLECT", f.Daily.displayText!.Value);
        Assert.True(f.Button(0).Interactable);
        Assert.False(f.Button(1).Interactable);
        f.Daily.GetReward();
        Assert.Equal(50, f.Wallet.coins);
        Assert.Equal(1, f.G.Settings.GetInt("day"));
        Assert.Equal(f.G.Clock.Now.Ticks.ToString(CultureInfo.InvariantCulture), f.G.Settings.GetString("LastRewarded"));
        Assert.Contains(f.G.Log.Lines, l => l.Message.Contains("given rewarded :0", StringComparison.Ordinal));
    }

    [Fact]
    public void Right_after_collecting_the_countdown_reads_a_full_day_and_a_second_press_does_nothing()
    {
        var f = new Fixture();
        f.G.Frames(1);
        f.Daily.GetReward();
        // Just under 86,400 s are left. Hours and minutes are cut to 23 and 59 while the remaining
        // 59.99 s round up to 60, hence "23h 59m 60s".
        f.G.Clock.Now += TimeSpan.FromMilliseconds(5);
        f.G.Frames(1);
        Assert.Equal("23h 59m 60s", f.Daily.displayText!.Value);
        f.Daily.GetReward();
        Assert.Equal(50, f.Wallet.coins);
        Assert.Equal(1, f.G.Settings.GetInt("day"));
    }

    /// <summary>
    /// Rounded seconds are not carried into the minutes: 59.7 s reads "00h 00m 60s", not one
    /// minute. 3725.4 s is 1 h, 2 min and 5.4 s, which reads 05.
    /// </summary>
    [Theory]
    [InlineData(3725.4f, "01h 02m 05s")]
    [InlineData(59.7f, "00h 00m 60s")]
    [InlineData(0.2f, "00h 00m 00s")]
    [InlineData(86399.99f, "23h 59m 60s")]
    public void Countdown_truncates_hours_and_minutes_and_rounds_seconds(float left, string text) =>
        Assert.Equal(text, DailyReward.Countdown(left));

    /// <summary>
    /// No collection is stored, so the gift of the given day is ready at once. Only day 6 pays both
    /// coins and gold, and it sets the index back to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 50, 0)]
    [InlineData(1, 150, 0)]
    [InlineData(2, 0, 10)]
    [InlineData(3, 0, 30)]
    [InlineData(4, 500, 0)]
    [InlineData(5, 1000, 0)]
    [InlineData(6, 100, 100)]
    public void Each_day_pays_its_gift_and_day_six_wraps_to_zero(int day, int coins, int gold)
    {
        var f = new Fixture(s => s.SetInt("day", day));
        f.G.Frames(1);
        f.Daily.GetReward();
        Assert.Equal(coins, f.Wallet.coins);
        Assert.Equal(gold, f.Wallet.golds);
        Assert.Equal(day == 6 ? 0 : day + 1, f.G.Settings.GetInt("day"));
    }

    [Fact]
    public void The_next_gift_waits_a_full_day_and_a_clock_set_back_makes_it_available_at_once()
    {
        var f = new Fixture();
        f.G.Frames(1);
        f.Daily.GetReward();
        f.G.Clock.Now += TimeSpan.FromHours(23);
        f.G.Frames(1);
        Assert.False(f.Daily.canGetReward);
        Assert.False(f.Button(1).Interactable);
        // 23 h and 1.01 h make 24.01 h, just past the wait. Button 1 opens because collecting day
        // 0 moved the index on.
        f.G.Clock.Now += TimeSpan.FromHours(1.01);
        f.G.Frames(1);
        Assert.True(f.Daily.canGetReward);
        Assert.True(f.Button(1).Interactable);

        var g = new Fixture(s =>
        {
            // A last collection 30 days ahead, as after setting the clock back, must not lock the
            // gift until that date comes round.
            s.SetString("LastRewarded", DateTime.Now.AddDays(30).Ticks.ToString(CultureInfo.InvariantCulture));
        });
        g.G.Frames(1);
        Assert.True(g.Daily.canGetReward);
    }

    [Fact]
    public void Days_already_collected_show_their_mark_and_cannot_be_pressed()
    {
        var f = new Fixture(s =>
        {
            s.SetInt("day", 3);
            s.SetString("LastRewarded", DateTime.Now.Ticks.ToString(CultureInfo.InvariantCulture));
        });
        // The stored moment comes from the machine's clock, so the game clock is set to match and
        // next to no time has passed since the collection.
        f.G.Clock.Now = DateTime.Now;
        f.G.Frames(1);
        for (int d = 0; d < 7; d++)
        {
            Assert.Equal(d < 3, f.Daily.AchievedEffect[d].ActiveSelf);
            // Day 3 is left out here, being the next gift; that it is not ready yet is checked
            // through canGetReward.
            Assert.False(f.Button(d).Interactable && d != 3);
        }
        Assert.False(f.Daily.canGetReward);
    }

    /// <summary>
    /// One value is no number, one is negative and one is too large for 64 bits. Each leaves the
    /// gift available, and collecting it replaces the bad text with a readable moment.
    /// </summary>
    [Theory]
    [InlineData("yesterday")]
    [InlineData("-5")]
    [InlineData("99999999999999999999999999")]
    public void An_unreadable_stored_moment_counts_as_not_collected_with_a_warning(string stored)
    {
        var f = new Fixture(s => s.SetString("LastRewarded", stored));
        f.G.Frames(1);
        Assert.True(f.Daily.canGetReward);
        Assert.Contains(f.G.Log.Lines, l => l.Message.Contains("LastRewarded", StringComparison.Ordinal));
        f.Daily.GetReward();
        Assert.True(ulong.TryParse(f.G.Settings.GetString("LastRewarded"), out _));
    }
}
