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
        Allocations(world, "main_menu");
        ui.PanelSwitch(Panels.Stage);
        Measure.Print("menu.stage_list_frame_us", Measure.MedianSeconds(() => world.Step(1f / 60), 60, 15) * 1e6, "us");
        Allocations(world, "stage_list");
        ui.PanelSwitch(Panels.Inventory);
        GunSelection.Instance!.SelectGunsCatagory(2);
        Measure.Print("menu.gun_shop_frame_us", Measure.MedianSeconds(() => world.Step(1f / 60), 60, 15) * 1e6, "us");
        Allocations(world, "gun_shop");

        var reload = Stopwatch.StartNew();
        world.Scenes.LoadScene(SceneNames.MainMenu);
        world.Step(1f / 60);
        reload.Stop();
        Measure.Print("menu.reload_ms", reload.Elapsed.TotalMilliseconds, "ms");
    }

    /// <summary>Bytes allocated per frame on a panel once it has settled (2 s of frames).</summary>
    static void Allocations(World world, string panel)
    {
        for (int i = 0; i < 120; i++) world.Step(1f / 60);
        const int frames = 600;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) world.Step(1f / 60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes; // before the figure's name is made
        Measure.Goal($"menu.{panel}.allocated_per_frame", allocated / (double)frames, 0, "bytes/frame");
    }
}
