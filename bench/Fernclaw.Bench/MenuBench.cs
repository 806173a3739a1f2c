using System.Diagnostics;
using Fernclaw.Content;
using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Bench;

/// <summary>
/// The menus headless: how long the "MainMenu" scene takes to build the first time (shell, 50
/// stage buttons, 22 gun models and their pictures, species portraits), and what one frame costs
/// on the stage list and on the gun shop with its preview camera; the full-screen promotion's
/// one-off opening is its own figure, apart from the main menu's frames.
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
        PromotionOpens(world);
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

    /// <summary>
    /// The full-screen promotion comes up 5 s after the start and makes its cards then, once a
    /// run (as a wave arriving does in a hunt): what that costs, from its frame to the new cards'
    /// first frames; then it is closed and the menu under it measured.
    /// </summary>
    static void PromotionOpens(World world)
    {
        var promo = ShowCrossPromInt.Of(world)?.FullSizeAd;
        if (promo is null) return;
        for (int i = 0; i < 600 && !promo.ActiveInHierarchy; i++)
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            world.Step(1f / 60);
            if (!promo.ActiveInHierarchy) continue;
            for (int k = 0; k < 10; k++) world.Step(1f / 60);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b;
            Measure.Print("menu.promotion_opening.allocated", bytes, "bytes (its cards made, and their first frames)");
        }
        promo.SetActive(false);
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
