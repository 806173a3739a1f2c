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
        int before = rifle.currentammo;
        for (int i = 0; i < 2; i++)
        {
            keys.PressButton(InputBindings.Fire1);
            g.Seconds(3f, 1f / 30); // fire and bolt clips
        }
        Assert.Equal(before - 2, rifle.currentammo);
        return rifle;
    }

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
        var first = GameManager.Instance;

        switch (way)
        {
            case "Restart":
                ui.Restart();
                break;
            case "Menu":
                ui.Menu();
                MenuFlowTests.UntilScene(g, "MainMenu");
                g.Seconds(1.6f, 1f / 30);
                MenuFlowTests.CloseAds(g);
                ui.Next();
                g.Frames(2, 1f / 30);
                ui.Next();
                ui.Next();
                break;
            case "NextLevel":
                ui.NextLevel();
                MenuFlowTests.UntilScene(g, "MainMenu");
                g.Seconds(1.6f, 1f / 30);
                ui.Next();
                ui.Next();
                break;
        }
        UntilIntro(g, ui, first);
        var rifle = FireTwice(g, ui, keys);

        Assert.False(rifle.IsDestroyed);
        // The mediation start-up reports its outcome as an error line by design.
        Assert.DoesNotContain(g.Log.Errors, e => !e.StartsWith("isInitOn", StringComparison.Ordinal));
    }
}
