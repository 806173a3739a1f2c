using System.Diagnostics;
using Fernclaw.Content;
using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Bench;

/// <summary>
/// The menus headless: how long the "MainMenu" scene takes to build the first time (shell, 50
/// stage buttons, 22 gun models and their pictures, species portraits), and what one frame costs
/// on the stage list and on the gun shop with its preview camera.
/// </summary>
public static class MenuBench
{
    public static void Run()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        GameContent.Register(world);
        var build = Stopwatch.StartNew();
        world.Scenes.LoadScene(SceneNames.MainMenu);
        world.Step(0);
        build.Stop();
        Measure.Print("menu.first_build_ms", build.Elapsed.TotalMilliseconds, "ms");

        var ui = UIManager.Instance ?? throw new InvalidOperationException("no menu shell");
        ui.DailyRewardPanel!.SetActive(false);
        ui.PanelSwitch(Panels.Stage);
        Measure.Print("menu.stage_list_frame_us", Measure.MedianSeconds(() => world.Step(1f / 60), 60, 15) * 1e6, "us");
        ui.PanelSwitch(Panels.Inventory);
        GunSelection.Instance!.SelectGunsCatagory(2);
        Measure.Print("menu.gun_shop_frame_us", Measure.MedianSeconds(() => world.Step(1f / 60), 60, 15) * 1e6, "us");

        var reload = Stopwatch.StartNew();
        world.Scenes.LoadScene(SceneNames.MainMenu);
        world.Step(1f / 60);
        reload.Stop();
        Measure.Print("menu.reload_ms", reload.Elapsed.TotalMilliseconds, "ms");
    }
}
