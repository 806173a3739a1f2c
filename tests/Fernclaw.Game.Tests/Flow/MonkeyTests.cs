using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Services.Ads;

namespace Fernclaw.Game.Tests.Flow;

public class MonkeyTests
{
    static readonly Key[] keys = [Key.Enter, Key.Escape, Key.P, Key.Tab, Key.R, Key.I, Key.Space, Key.A, Key.D];

    /// <summary>
    /// Random clicks, drags and key presses over the menus. After every frame the wallet's
    /// balances equal the stored ones, and nothing throws. Hunts may start; they run out their clock.
    /// </summary>
    [Theory]
    [InlineData(20251223)]
    public void Random_input_over_the_menus_never_throws_and_the_wallet_always_matches_the_store(int seed)
    {
        var g = MenuFlowTests.Game(seed);
        var input = new ScriptedInput(new Vector2(640, 360));
        g.World.Input.Source = input;
        var rnd = new Random(seed);
        var scenes = new HashSet<string>();
        var panels = new HashSet<string>();
        g.World.Scenes.SceneLoaded += n => scenes.Add(n);
        const int frames = 50_000;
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
        }
        Assert.NotNull(UIManager.Instance);
        // The walk must have reached the screens it is meant to test.
        Assert.True(panels.Count >= 6, $"seed {seed}: only saw {string.Join(", ", panels)}; scenes {string.Join(", ", scenes)}");
    }
}
