/*
 * Plays the shipped content headless, from the start-up scene through the menus into a Desert
 * hunt, and checks the panel, scene and stored settings reached on the way. Game builds a world
 * with short ad timings; UntilScene and CloseAds carry it over scene loads and ads, and the other
 * flow tests share these helpers. UIManager, LevelSelection and the like are reached through
 * static Instance members, so a test builds its world before reading them.
 */
using Fernclaw.Content;
using Fernclaw.Engine;
using Fernclaw.Services.Ads;

namespace Fernclaw.Game.Tests.Flow;

public class MenuFlowTests
{
    /// <summary>The real game content in a headless world, from the start-up scene.</summary>
    internal static GameWorld Game(int seed = 1)
    {
        var g = new GameWorld(seed);
        GameContent.Register(g.World, new GameOptions { AdSettings = new AdSettings { LoadDelaySeconds = 0.2f, InitDelaySeconds = 0.1f, CloseAfterSeconds = 0.5f, RewardedWatchSeconds = 1 } });
        g.World.Scenes.LoadScene(GameContent.StartScene);
        // Runs one frame with no time added, so callers start with Startup active and the clock at
        // zero.
        g.World.Step(0);
        return g;
    }

    /// <summary>Steps until the scene has loaded (stage scenes prepare their terrain on a worker thread).</summary>
    internal static void UntilScene(GameWorld g, string name)
    {
        // The cap turns a load that never ends into a failed assertion instead of a hang. The
        // first eleven steps run at full speed; later ones sleep 1 ms each to give the worker real
        // time.
        for (int i = 0; i < 20_000 && g.World.Scenes.ActiveSceneName != name; i++)
        {
            g.World.Step(1f / 30);
            if (i > 10) Thread.Sleep(1);
        }
        Assert.Equal(name, g.World.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// Waits before each close because 0.6 s outlasts the 0.5 s CloseAfterSeconds set in Game;
    /// change the two together. With nothing presented it returns at once, and it gives up after 20
    /// rounds.
    /// </summary>
    internal static void CloseAds(GameWorld g)
    {
        var s = LocalAdScreen.For(g.World);
        for (int i = 0; i < 20 && s.Presented.Count > 0; i++)
        {
            g.Seconds(0.6f, 1f / 30);
            s.CloseTop();
        }
    }

    [Fact]
    public void A_scripted_run_goes_from_start_up_through_a_timed_out_hunt_and_back_to_the_menu()
    {
        var g = Game();
        Assert.Equal("Startup", g.World.Scenes.ActiveSceneName);
        g.Seconds(3.2f, 1f / 30);
        Assert.Equal("MainMenu", g.World.Scenes.ActiveSceneName);
        var ui = UIManager.Instance!;
        Assert.True(ui.MainMenuPanel!.ActiveSelf);
        g.Seconds(1.2f, 1f / 30);
        Assert.True(ui.DailyRewardPanel!.ActiveSelf);
        ui.DailyRewardPanel.SetActive(false);

        ui.Next();
        g.Frames(2, 1f / 30);
        Assert.True(ui.StageSelectionPanel!.ActiveSelf);
        Assert.Equal(0, LevelSelection.CurrentLevel);
        Assert.Equal("Desert", LevelSelection.Instance!.LevelScene);

        ui.Next();
        Assert.True(ui.InventoryPanel!.ActiveSelf);
        ui.Next();
        Assert.True(ui.loadingScreen!.ActiveSelf);
        UntilScene(g, "Desert");
        g.Seconds(1.6f, 1f / 30);
        CloseAds(g);
        Assert.Equal("Desert", g.World.Scenes.ActiveSceneName);
        Assert.True(ui.GamePlayIntroPanel!.ActiveSelf);
        Assert.NotNull(GameManager.Instance);

        ui.Next();
        Assert.False(ui.GamePlayIntroPanel.ActiveSelf);
        float limit = LevelSelection.Instance.LevelTime;
        // Nothing is shot, so the whole clock has to run out; the extra 2.5 s leaves time for the
        // result panel to show.
        g.Seconds(limit + 2.5f, 1f / 30);
        Assert.True(ui.ResultPanel!.ActiveSelf);
        Assert.Equal("HUNT FAILED", GameResult.Instance!.HuntresultText!.Value);
        g.Seconds(3f, 1f / 30);

        ui.Menu();
        UntilScene(g, "MainMenu");
        g.Seconds(1.6f, 1f / 30);
        CloseAds(g);
        Assert.Equal("MainMenu", g.World.Scenes.ActiveSceneName);
        Assert.True(ui.MainMenuPanel.ActiveSelf);
        Assert.Same(ui, UIManager.Instance);

        var s = g.Settings;
        // A failed hunt leaves progress where it began, with stage 0 still the furthest, and the
        // stored coins match the wallet.
        Assert.Equal(0, s.GetInt("LEVELUNLOCKED"));
        Assert.Equal(1, s.GetInt("UNLOCK0"));
        Assert.Equal(0, s.GetInt("SELECTEDGUN"));
        Assert.Equal(currency.Instance!.coins, s.GetInt("coins"));
        Assert.Equal(0, s.GetInt("day"));
    }
}

public class AdOverStageTests
{
    [Fact]
    public void An_interstitial_over_a_stage_that_finished_loading_keeps_the_pointer_free_until_it_closes()
    {
        var g = MenuFlowTests.Game();
        g.Seconds(3.2f, 1f / 30);
        var ui = UIManager.Instance!;
        g.Seconds(1.2f, 1f / 30);
        ui.DailyRewardPanel!.SetActive(false);
        ui.Next();
        g.Frames(2, 1f / 30);
        ui.Next();
        ui.Next();
        MenuFlowTests.UntilScene(g, "Desert");
        // The ad is deliberately not closed here: it must still be up while the pointer is
        // checked.
        g.Frames(3, 1f / 30);
        var ads = LocalAdScreen.For(g.World);
        var input = g.World.Input;
        Assert.NotEmpty(ads.Presented);
        Assert.True(input.PointerLocked, "the stage's look asks for the pointer behind the ad");
        Assert.False(input.PointerCaptured);

        MenuFlowTests.CloseAds(g);
        g.Frames(2, 1f / 30);
        Assert.True(input.PointerCaptured);
    }
}
