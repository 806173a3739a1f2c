using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Services.Ads;

namespace Fernclaw.Game.Tests.Flow;

public class MonkeyTests
{
    static readonly Key[] keys = [Key.Enter, Key.Escape, Key.P, Key.Tab, Key.R, Key.I, Key.Space, Key.A, Key.D];

    /// <summary>
    /// Random clicks, drags and key presses over the menus and hunts, through the engine's input
    /// layer. After every frame: the wallet's balances equal the stored ones, coins and gold
    /// changed only by a purchase, a payout, a daily gift or an ad's reward, nothing threw, and
    /// the screen leads on (a button to press, a hunt to play, a load under way or an ad to
    /// close) within a few seconds. Hunts may start; they run out their clock.
    /// </summary>
    [Theory]
    [InlineData(20251223)]
    public void Random_input_never_throws_never_strands_the_player_and_moves_money_only_by_the_rules(int seed)
    {
        var g = MenuFlowTests.Game(seed);
        var input = new ScriptedInput(new Vector2(640, 360));
        g.World.Input.Source = input;
        var rnd = new Random(seed);
        var scenes = new HashSet<string>();
        var panels = new HashSet<string>();
        g.World.Scenes.SceneLoaded += n => scenes.Add(n);
        const int frames = 50_000;
        int strandedSince = -1;
        var money = (Coins: g.Settings.GetInt("coins"), Golds: g.Settings.GetInt("golds"));
        for (int frame = 0; frame < frames; frame++)
        {
            if (input.IsIdle)
            {
                var p = new Vector2(rnd.Next(1280), rnd.Next(720));
                switch (rnd.Next(10))
                {
                    case < 6: input.Click(p); break;
                    case 6: input.Drag(p, p + new Vector2(rnd.Next(-400, 400), rnd.Next(-300, 300)), 8); break;
                    case 7: input.PressKey(keys[rnd.Next(keys.Length)]); break;
                    default: input.Wait(rnd.Next(1, 30)); break;
                }
            }
            g.World.Step(1f / 30);
            var ui = UIManager.Instance;
            // A stage scene prepares its terrain on a worker thread: give it real time, or a busy
            // machine (the other tests running alongside) keeps the walk on the loading panel.
            if (ui?.loadingScreen is { ActiveInHierarchy: true }) Thread.Sleep(1);
            if (ui is not null)
                foreach (var o in new[] { ui.MainMenuPanel, ui.StageSelectionPanel, ui.InventoryPanel, ui.GamePlayIntroPanel, ui.PausePanel, ui.ResultPanel, ui.loadingScreen, ui.DailyRewardPanel })
                    if (o is not null && o.ActiveSelf) panels.Add(o.Name);
            // Ads close themselves now and then, as a player would.
            if (frame % 90 == 0) LocalAdScreen.For(g.World).CloseTop();
            var w = currency.Instance;
            if (w is not null && (w.coins != g.Settings.GetInt("coins") || w.golds != g.Settings.GetInt("golds")))
                Assert.Fail($"seed {seed}, frame {frame}: wallet {w.coins}/{w.golds} but stored {g.Settings.GetInt("coins")}/{g.Settings.GetInt("golds")}");
            var error = g.Log.Lines.FirstOrDefault(l => l.Level == LogLevel.Error && l.Message.Contains("Exception", StringComparison.Ordinal));
            if (error.Message is not null) Assert.Fail($"seed {seed}, frame {frame}: {error.Message}");

            var now = (Coins: g.Settings.GetInt("coins"), Golds: g.Settings.GetInt("golds"));
            if (now != money)
            {
                var change = (now.Coins - money.Coins, now.Golds - money.Golds);
                if (!Explained(change))
                    Assert.Fail($"seed {seed}, frame {frame}: coins and gold moved by {change} with no purchase, payout, gift or ad to pay it; {Screen(g.World)}");
                money = now;
            }

            if (LeadsOn(g.World)) strandedSince = -1;
            else if (strandedSince < 0) strandedSince = frame;
            else if (frame - strandedSince > 150) // five seconds with nothing to press
                Assert.Fail($"seed {seed}, frame {frame}: nothing on screen leads on; {Screen(g.World)}");
        }
        Assert.NotNull(UIManager.Instance);
        // The walk must have reached the screens it is meant to test.
        Assert.True(panels.Count >= 6, $"seed {seed}: only saw {string.Join(", ", panels)}; scenes {string.Join(", ", scenes)}");
    }

    /// <summary>A change of (coins, gold) that a purchase, a payout, a daily gift or a rewarded ad makes.</summary>
    static bool Explained((int Coins, int Golds) change)
    {
        if (change == (50, 0)) return true; // a rewarded ad
        if (DailyReward.Gifts.Contains(change)) return true;
        if (GunSelection.Instance is { } shop && shop.GunIndex >= 0 && shop.GunIndex < shop.GunsProps.Count)
        {
            var gun = shop.GunsProps[shop.GunIndex];
            if (change == (-gun.CoinPrice, -gun.GoldPrice)) return true;
        }
        if (GameResult.Instance is { } result)
        {
            if (change == (result.TotalCoins, 0)) return true;
            if (change == (result.TotalCoins + result.LevelUpcoins, result.LevelUpgolds)) return true;
        }
        return false;
    }

    /// <summary>Something on screen leads on: a button that can be pressed, a hunt in play, a load under way or an ad to close.</summary>
    static bool LeadsOn(World world)
    {
        var ui = UIManager.Instance;
        if (ui is null) return true; // the start-up screen goes on by itself
        if (ui.loadingScreen is { ActiveInHierarchy: true }) return true;
        if (LocalAdScreen.For(world).Presented.Count > 0) return true;
        var managed = new[] { ui.MainMenuPanel, ui.StageSelectionPanel, ui.InventoryPanel, ui.GamePlayIntroPanel, ui.PausePanel, ui.ResultPanel, ui.loadingScreen };
        if (GameManager.Instance is not null && !managed.Any(p => p is { ActiveInHierarchy: true })) return true; // the hunt's keys and buttons
        var screen = new RectF(0, 0, world.Screen.Width, world.Screen.Height);
        foreach (var canvas in world.Ui.Canvases)
        {
            if (canvas == null || !canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            foreach (var b in canvas.GameObject.GetComponentsInChildren<Button>())
                if (b.IsActiveAndEnabled && b.IsInteractable() && b.GetComponent<RectTransform>() is { } r && r.GetScreenRect().Overlaps(screen))
                    return true;
        }
        return false;
    }

    static string Screen(World world)
    {
        var ui = UIManager.Instance;
        var shown = ui is null ? [] : new[] { ui.MainMenuPanel, ui.StageSelectionPanel, ui.InventoryPanel, ui.GamePlayIntroPanel, ui.PausePanel, ui.ResultPanel, ui.loadingScreen, ui.DailyRewardPanel }
            .Where(p => p is { ActiveInHierarchy: true }).Select(p => p!.Name);
        return $"scene '{world.Scenes.ActiveSceneName}', panels {string.Join(", ", shown)}";
    }
}
