/*
 * Plays hunts one after another in a single world and checks that rifle, payout and stage choice
 * still hold after the first. Most tests go from the menu through the Next presses to UntilIntro,
 * which waits for a new hunt's intro panel and closes the ads; FireTwice or a forced win then
 * follows. The last test skips the menus through DirectStageStart. UIManager is fetched once and
 * kept across scene loads, while GameManager belongs to one hunt and has to be read again.
 */
using Fernclaw.Content;
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Flow;

/// <summary>Several hunts in one launch of the real game, as a player plays an evening.</summary>
public class SessionTests
{
    /// <summary>From the intro panel of a loaded stage: into the hunt, then two shots at the ground in front of the hide.</summary>
    static sniper FireTwice(GameWorld g, UIManager ui, ScriptedInput keys)
    {
        ui.Next();
        g.Seconds(2f, 1f / 30); // the rifle comes up
        var rifle = g.World.FindObjectOfType<sniper>()!;
        // Shots that hit something leave a tracer and a mark (a shot into the sky clones neither).
        rifle.rayfirer!.Transform.LocalRotation = MathUtil.FromEuler(50, 0, 0);
        // Compared after two presses, so a shot that was ignored shows up as a wrong count even if
        // nothing throws.
        int before = rifle.currentammo;
        for (int i = 0; i < 2; i++)
        {
            keys.PressButton(GameInput.Fire1);
            g.Seconds(3f, 1f / 30); // fire and bolt clips
        }
        Assert.Equal(before - 2, rifle.currentammo);
        return rifle;
    }

    /// <summary>
    /// Waits for a hunt other than previous. After a restart the scene name can be the same as
    /// before, so the identity of GameManager tells the new hunt from the old one. Pass null for
    /// the first hunt; any existing GameManager then counts as new.
    /// </summary>
    static void UntilIntro(GameWorld g, UIManager ui, GameManager? previous)
    {
        for (int i = 0; i < 20_000 && (GameManager.Instance is null || ReferenceEquals(GameManager.Instance, previous) || !ui.GamePlayIntroPanel!.ActiveSelf); i++)
        {
            g.World.Step(1f / 30);
            if (i > 10) Thread.Sleep(1);
        }
        Assert.True(ui.GamePlayIntroPanel!.ActiveSelf, "the intro panel never showed");
        MenuFlowTests.CloseAds(g);
    }

    /// <summary>
    /// Takes the button as a delegate so that Menu and NextLevel share the same wait. The 1.6 s
    /// after the load gives an ad time to appear before CloseAds looks for it.
    /// </summary>
    static void BackToTheMenuScene(GameWorld g, Action leave)
    {
        leave();
        MenuFlowTests.UntilScene(g, "MainMenu");
        g.Seconds(1.6f, 1f / 30);
        MenuFlowTests.CloseAds(g);
    }

    [Theory]
    [InlineData("Restart")]
    [InlineData("Menu")]
    [InlineData("NextLevel")]
    public void The_rifle_fires_in_the_second_hunt_of_a_launch_as_in_the_first(string way)
    {
        var g = MenuFlowTests.Game();
        MenuFlowTests.UntilScene(g, "MainMenu");
        var ui = UIManager.Instance!;
        g.Seconds(1.2f, 1f / 30);
        ui.DailyRewardPanel!.SetActive(false);
        var keys = new ScriptedInput(new Vector2(640, 360));
        g.World.Input.Source = keys;

        ui.Next();
        g.Frames(2, 1f / 30);
        ui.Next();
        ui.Next();
        UntilIntro(g, ui, null);
        FireTwice(g, ui, keys);
        // Kept so that UntilIntro can tell the second hunt's GameManager from this one.
        var first = GameManager.Instance;

        switch (way)
        {
            case "Restart":
                ui.Restart();
                break;
            case "Menu":
                BackToTheMenuScene(g, ui.Menu);
                ui.Next();
                g.Frames(2, 1f / 30);
                ui.Next();
                ui.Next();
                break;
            // NextLevel comes back with the stage list already open, so two presses reach the hunt
            // where the Menu route needs three.
            case "NextLevel":
                BackToTheMenuScene(g, ui.NextLevel);
                ui.Next();
                ui.Next();
                break;
        }
        UntilIntro(g, ui, first);
        var rifle = FireTwice(g, ui, keys);

        // The rifle found in the second hunt must be a live object, not one left from the first
        // scene.
        Assert.False(rifle.IsDestroyed);
        // The mediation start-up reports its outcome as an error line by design.
        Assert.DoesNotContain(g.Log.Errors, e => !e.StartsWith("isInitOn", StringComparison.Ordinal));
    }

    /// <summary>
    /// The result's buttons pressed at once, twice or one after the other while the wallet is
    /// still counting the payout up: the win is paid once, whatever is pressed and however fast.
    /// </summary>
    [Theory]
    [InlineData("Restart", "Restart")]
    [InlineData("NextLevel", "NextLevel")]
    [InlineData("NextLevel", "Restart")]
    [InlineData("Menu", "Restart")]
    public void A_won_hunt_is_paid_once_whatever_the_result_buttons_are_pressed_during_the_payout(string first, string second)
    {
        var g = MenuFlowTests.Game();
        MenuFlowTests.UntilScene(g, "MainMenu");
        var ui = UIManager.Instance!;
        g.Seconds(1.2f, 1f / 30);
        ui.DailyRewardPanel!.SetActive(false);
        int before = g.Settings.GetInt(PrefKeys.Coins);
        ui.Next();
        g.Frames(2, 1f / 30);
        ui.Next();
        ui.Next();
        UntilIntro(g, ui, null);
        ui.Next();
        g.Seconds(1f, 1f / 30);
        var hunt = GameManager.Instance!;
        // Forces a win without shooting: the kill count is set to the stage's target before
        // CheckResult reads it.
        hunt.EnemyKilled = LevelSelection.Instance!.EnemyToKill;
        hunt.HeadShot = 1;
        hunt.CheckResult(true);
        g.Seconds(2.2f, 1f / 30);
        Assert.True(ui.ResultPanel!.ActiveSelf, "the result never showed");
        int paid = GameResult.Instance!.TotalCoins;
        // With HeadShot at 1, the total is the first stage's coins plus 10.
        Assert.Equal(Catalogues.Stages[0].LevelReward_coins + 10, paid);
        Press(first);
        // A single frame between the presses puts the second one inside the running payout.
        g.Frames(1, 1f / 30);
        Press(second);
        // Ten seconds let the payout and any scene change finish, so a second payment would show
        // in the stored coins.
        g.Seconds(10f, 1f / 30);
        Assert.Equal(before + paid, g.Settings.GetInt(PrefKeys.Coins));
        // The unlock must also happen once: two presses may not move progress from 0 to 2.
        Assert.Equal(1, g.Settings.GetInt(PrefKeys.LevelUnlocked));

        void Press(string button)
        {
            switch (button)
            {
                case "Restart": ui.Restart(); break;
                case "NextLevel": ui.NextLevel(); break;
                default: ui.Menu(); break;
            }
        }
    }

    /// <summary>
    /// A tapped value of -1 means the stage list is not opened at all. In the second case stages 0
    /// to 3 are open and stage 10 is tapped: CurrentLevel is 10 while the list shows, yet the hunt
    /// must start on stage 3 in Autumn.
    /// </summary>
    [Theory]
    [InlineData(0, -1, "Desert", 0)] // a first start: nothing was ever chosen in the list
    [InlineData(3, 10, "Autumn", 3)] // a locked stage was looked at in the list, then MENU, INVENTORY
    public void Inventory_then_hunt_from_the_main_menu_plays_the_stage_the_list_shows_never_a_locked_one(int won, int tapped, string scene, int stage)
    {
        var g = MenuFlowTests.Game();
        // Stored before the menu scene loads, so the menu comes up with this progress.
        g.Settings.SetInt("LEVELUNLOCKED", won);
        MenuFlowTests.UntilScene(g, "MainMenu");
        var ui = UIManager.Instance!;
        g.Seconds(1.2f, 1f / 30);
        ui.DailyRewardPanel!.SetActive(false);
        if (tapped >= 0)
        {
            ui.Next();
            g.Seconds(0.5f, 1f / 30);
            g.World.FindObjectOfType<LevelsScrolRect>()!.GoToButton(tapped);
            g.Seconds(0.5f, 1f / 30);
            Assert.Equal(tapped, LevelSelection.CurrentLevel);
            ui.Back();
        }

        ui.inventoryBtn();
        g.Frames(2, 1f / 30);
        ui.Next();
        MenuFlowTests.UntilScene(g, scene);

        // Number, scene and reward are checked together, since CurrentLevel could be put right
        // while the stage's loaded values still belong to the tapped one.
        Assert.Equal((stage, scene), (LevelSelection.CurrentLevel, LevelSelection.Instance!.LevelScene));
        Assert.Equal(Fernclaw.Content.Catalogues.Stages[stage].LevelReward_coins, LevelSelection.Instance.LevelReward_coins);
    }

    [Fact]
    public void A_stage_opened_directly_ends_with_the_result_when_the_clock_runs_out_and_leads_back_to_the_menu()
    {
        var g = new GameWorld();
        Fernclaw.Content.GameContent.Register(g.World);
        var opener = g.World.CreateObject("DirectStageStart");
        // The opener has to outlive the load of MainMenu below to be able to go on to the stage.
        g.World.DontDestroyOnLoad(opener);
        var direct = opener.AddComponent<DirectStageStart>();
        (direct.Stage, direct.Scene) = (2, "Autumn");
        // Asks for the menu, but the wait is for Autumn: DirectStageStart moves on by itself with
        // no button pressed.
        g.World.Scenes.LoadScene("MainMenu");
        MenuFlowTests.UntilScene(g, "Autumn");
        var ui = UIManager.Instance!;
        // Gives the player canvas up to 600 steps, 20 s of game time, to show before the clock is
        // waited out.
        for (int i = 0; i < 600 && GameManager.Instance?.playerCanvas?.ActiveSelf != true; i++) g.World.Step(1f / 30);
        Assert.False(ui.DailyRewardPanel!.ActiveSelf);
        Assert.Equal(2, LevelSelection.CurrentLevel);

        g.Seconds(LevelSelection.Instance!.LevelTime + 2.5f, 1f / 30);
        Assert.True(ui.ResultPanel!.ActiveSelf);
        Assert.Equal("HUNT FAILED", GameResult.Instance!.HuntresultText!.Value);
        MenuFlowTests.CloseAds(g);
        ui.Menu();
        MenuFlowTests.UntilScene(g, "MainMenu");
        g.Seconds(1.6f, 1f / 30);
        Assert.True(ui.MainMenuPanel!.ActiveSelf);
    }
}
