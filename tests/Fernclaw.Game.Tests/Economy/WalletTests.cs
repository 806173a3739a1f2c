/*
 * Checks the wallet bar: balances, their counting labels, the level display, the test keys and the
 * rule of a single instance. Wallet seeds the store and then activates a fully wired currency
 * component. A change is stored at once while its label counts towards the new balance, so tests
 * read the store directly but let time pass before they read the final label.
 */
using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Economy;

public class WalletTests
{
    /// <summary>
    /// The balances are stored before the bar is activated, so the wallet starts from them. The
    /// before hook runs ahead of the wallet's creation, for tests that need another component to
    /// exist first.
    /// </summary>
    static (GameWorld G, currency W) Wallet(int coins = 0, int golds = 0, Action<GameWorld>? before = null)
    {
        var g = new GameWorld();
        before?.Invoke(g);
        g.Settings.SetInt("coins", coins);
        g.Settings.SetInt("golds", golds);
        var go = g.World.CreateObject("bar");
        go.SetActive(false);
        var w = go.AddComponent<currency>();
        w.CoinsText = g.World.CreateObject("coins", go.Transform).AddComponent<Text>();
        w.GoldText = g.World.CreateObject("gold", go.Transform).AddComponent<Text>();
        w.MainLevelNoText = g.World.CreateObject("level", go.Transform).AddComponent<Text>();
        w.LevelProgressBar = g.World.CreateObject("bar", go.Transform).AddComponent<Image>();
        go.SetActive(true);
        return (g, w);
    }

    [Fact]
    public void A_first_start_shows_zero_balances_level_one_and_an_empty_bar()
    {
        var (g, w) = Wallet();
        g.Frames(1);
        Assert.Equal("0", w.CoinsText!.Value);
        Assert.Equal("0", w.GoldText!.Value);
        Assert.Equal("Lv. 1", w.MainLevelNoText!.Value);
        Assert.Equal(0f, w.LevelProgressBar!.FillAmount);
    }

    [Fact]
    public void A_coin_change_jumps_then_counts_up_from_the_old_balance_over_one_point_two_seconds()
    {
        var (g, w) = Wallet(coins: 50);
        g.Frames(1);
        w.increaseCoins(200);
        // The label is set to the new balance, then the counting starts from the stored old one.
        Assert.Equal("50", w.CoinsText!.Value);
        Assert.Equal(250, g.Settings.GetInt("coins"));
        // Half of the 1.2 s gives 50 + 200 / 2 = 150, with ten either way for the frame steps.
        // Another 0.7 s passes the end, and the last second shows that the label does not count
        // on.
        g.Seconds(0.6f, 0.1f);
        int mid = int.Parse(w.CoinsText.Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(mid, 140, 160);
        g.Seconds(0.7f, 0.1f);
        Assert.Equal("250", w.CoinsText.Value);
        g.Seconds(1f, 0.1f);
        Assert.Equal("250", w.CoinsText.Value);
    }

    [Fact]
    public void Two_changes_within_the_animation_end_on_the_newest_balance()
    {
        var (g, w) = Wallet(coins: 0);
        g.Frames(1);
        w.increaseCoins(100);
        g.Seconds(0.3f);
        // The second change comes while the first count is still running towards 100. The older
        // count must not leave its own end value on the label.
        w.increaseCoins(1000);
        g.Seconds(2f);
        Assert.Equal("1100", w.CoinsText!.Value);
        Assert.Equal(1100, w.coins);
    }

    [Fact]
    public void A_charge_larger_than_the_balance_leaves_it_negative_and_unchecked()
    {
        var (g, w) = Wallet(golds: 10);
        g.Frames(1);
        w.reduceGold(30);
        g.Seconds(2f);
        Assert.Equal(-20, g.Settings.GetInt("golds"));
        Assert.Equal("-20", w.GoldText!.Value);
    }

    /// <summary>
    /// The sum has to be held at the limit, not wrapped. In the last row -5 - 2147483647 is
    /// -2147483652, four below int.MinValue. The change is negated for the reduce calls, which is
    /// why the rows use -int.MaxValue: int.MinValue has no positive counterpart.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 10, 50, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue + 10, -50, int.MinValue)]
    [InlineData(-5, -int.MaxValue, int.MinValue)]
    public void Balances_stop_at_the_ends_of_their_range_instead_of_wrapping_round(int start, int change, int end)
    {
        var (g, w) = Wallet(coins: start, golds: start);
        g.Frames(1);
        if (change > 0)
        {
            w.increaseCoins(change);
            w.increaseGold(change);
        }
        else
        {
            w.reduceCoins(-change);
            w.reduceGold(-change);
        }
        g.Seconds(2f);
        Assert.Equal((end, end), (g.Settings.GetInt("coins"), g.Settings.GetInt("golds")));
        Assert.Equal(end.ToString(System.Globalization.CultureInfo.InvariantCulture), w.CoinsText!.Value);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2f, 2f / 3)]
    [InlineData(3f, 1f)]
    public void The_level_bar_shows_progress_over_three(float progress, float fill)
    {
        var (g, w) = Wallet();
        // Written after the wallet is active but before the first frame, so the bar must read its
        // progress on that frame. The stored level counts from zero: 4 is shown as "Lv. 5".
        g.Settings.SetFloat("LevelProgress", progress);
        g.Settings.SetInt("LevelNo", 4);
        g.Frames(1);
        Assert.Equal(fill, w.LevelProgressBar!.FillAmount, 4);
        Assert.Equal("Lv. 5", w.MainLevelNoText!.Value);
    }

    [Fact]
    public void The_test_keys_act_only_with_cheats_on()
    {
        var (g, w) = Wallet(coins: 500, golds: 500);
        var input = new ScriptedInput();
        g.World.Input.Source = input;
        input.PressKey(Key.R);
        g.Frames(3);
        Assert.Equal(500, w.coins);
        g.World.Services.Set(new GameOptions { Cheats = true });
        input.PressKey(Key.R);
        g.Frames(3);
        Assert.Equal(400, w.coins);
        Assert.Equal(400, w.golds);
        input.PressKey(Key.I);
        g.Frames(3);
        Assert.Equal(500, g.Settings.GetInt("coins"));
    }

    /// <summary>
    /// Runs with the controls screen created before and after the wallet, so the result cannot
    /// depend on which of them sees the key first in a frame.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_key_pressed_for_the_controls_screen_is_not_a_test_key(bool screenFirst)
    {
        // Binding R to a control (refused: it is the reload's) took 100 coins and 100 gold.
        ControlsMenu menu = null!;
        void Screen(GameWorld g)
        {
            ControlScheme.Install(g.World, Fernclaw.Content.Player.DefaultControls.Bindings, Fernclaw.Content.Player.DefaultControls.Actions);
            menu = g.Add<ControlsMenu>("Controls");
        }
        var (g, w) = Wallet(coins: 500, golds: 500, before: screenFirst ? Screen : null);
        if (!screenFirst) Screen(g);
        g.World.Services.Set(new GameOptions { Cheats = true });
        var input = new ScriptedInput();
        g.World.Input.Source = input;
        g.Frames(1);
        var scheme = ControlScheme.For(g.World)!;
        menu.BeginBind(scheme.IndexOf("Knife"), 1);
        g.Frames(1);
        input.PressKey(Key.R);
        g.Frames(3);
        Assert.Equal(-1, menu.WaitingAction);
        Assert.Equal((500, 500), (w.coins, w.golds));
        // Once the screen has stopped waiting (WaitingAction is -1), the same key must work again;
        // the wallet ignores just the press that the binding used.
        input.PressKey(Key.R);
        g.Frames(3);
        Assert.Equal((400, 400), (w.coins, w.golds));
    }

    [Fact]
    public void A_second_wallet_removes_itself_and_the_first_stays_registered()
    {
        var (g, w) = Wallet();
        var copy = g.World.CreateObject("copy").AddComponent<currency>();
        // The frame gives the copy time to be destroyed; the static Instance must still point at
        // the first wallet afterwards.
        g.Frames(1);
        Assert.Same(w, currency.Instance);
        Assert.True(copy.GameObject.IsDestroyed);
    }
}
