using System.Diagnostics;
using System.Numerics;
using Fernclaw.Content;
using Fernclaw.Content.Species;
using Fernclaw.Content.Stages;
using Fernclaw.Engine;
using Fernclaw.Game;
using Fernclaw.Raylib;

namespace Fernclaw.Bench;

/// <summary>
/// A frame of each stage scene in the 1280×720 window (a standing herd in view, the rig and the
/// HUD up) against an empty frame (clear, one label, present) measured in the same run: the ratio
/// of medians, the draw calls and the triangles per frame. Measured at the quality a new player
/// starts with (the settings' default, "Low") and, for comparison, at "High". Needs a display;
/// starts Xvfb when there is none.
/// </summary>
public static class HuntRenderBench
{
    const int Warmup = 90, Block = 10, Blocks = 30;

    public static void Run()
    {
        using var display = VirtualDisplay.EnsureDisplay();
        if (display.Failure is { } why)
        {
            Console.WriteLine($"hunt_render.skipped: {why}");
            return;
        }
        var empty = BenchWorlds.EmptyFrame();
        using var host = RaylibHost.TryOpen(empty, new RaylibHostOptions { VSync = false, FixedStep = 1f / 60f, Audio = false });
        if (host is null)
        {
            Console.WriteLine($"hunt_render.skipped: {RaylibHost.LastFailure}");
            return;
        }
        int startLevel = SettingManager.DefaultQuality;
        foreach (var scene in StageScenes.Names)
        {
            var stageWorld = StageWorld(scene);
            foreach (int level in new[] { startLevel, 2 }.Distinct())
            {
                stageWorld.Quality.SetQualityLevel(level);
                string tag = level == startLevel ? "" : "." + stageWorld.Quality.LevelName.ToLowerInvariant();
                Measure(host, empty, stageWorld, $"hunt_render.{scene}{tag}", goal: level == startLevel);
            }
        }
    }

    static void Measure(RaylibHost host, World empty, World stageWorld, string name, bool goal)
    {
        host.Attach(stageWorld);
        for (int i = 0; i < Warmup; i++) host.Frame();
        var stats = host.Renderer.Stats;
        host.Attach(empty);
        for (int i = 0; i < Warmup; i++) host.Frame();
        var stageTimes = new List<double>();
        var emptyTimes = new List<double>();
        for (int b = 0; b < Blocks; b++)
        {
            host.Attach(stageWorld);
            for (int i = 0; i < Block; i++) stageTimes.Add(BenchWorlds.Milliseconds(host.Frame));
            host.Attach(empty);
            for (int i = 0; i < Block; i++) emptyTimes.Add(BenchWorlds.Milliseconds(host.Frame));
        }
        double s = Bench.Measure.Median([.. stageTimes]), e = Bench.Measure.Median([.. emptyTimes]);
        Bench.Measure.Print($"{name}.frame_median", s, $"ms ({stageWorld.Quality.LevelName})");
        Bench.Measure.Print($"{name}.empty_frame_median", e, "ms");
        if (goal)
        {
            Bench.Measure.Goal($"{name}.ratio", s / e, 2.0, "x");
            Bench.Measure.Goal($"{name}.draw_calls", stats.DrawCalls, 250, "draws/frame");
        }
        else
        {
            Bench.Measure.Print($"{name}.ratio", s / e, "x");
            Bench.Measure.Print($"{name}.draw_calls", stats.DrawCalls, "draws/frame");
        }
        Bench.Measure.Print($"{name}.triangles", stats.Triangles, "triangles/frame");
    }

    /// <summary>The stage scene with a standing herd of eight in front of the hide and the hunt running.</summary>
    static World StageWorld(string scene)
    {
        var w = new World(new WorldOptions { Seed = 3 });
        GameContent.Register(w);
        BenchWorlds.ChooseStage(w, StageValues.Standing, "Stegosaurus", count: 8, toKill: 8, levelTime: 600f, StageValues.SkinA);
        w.Scenes.LoadScene(scene);
        while (w.Scenes.ActiveSceneName != scene)
        {
            w.Step(1f / 60);
            Thread.Sleep(1);
        }
        return w;
    }
}
