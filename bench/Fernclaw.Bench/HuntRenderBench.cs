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
        var empty = EmptyWorld();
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
            for (int i = 0; i < Block; i++) stageTimes.Add(Time(host.Frame));
            host.Attach(empty);
            for (int i = 0; i < Block; i++) emptyTimes.Add(Time(host.Frame));
        }
        double s = Bench.Measure.Median([.. stageTimes]), e = Bench.Measure.Median([.. emptyTimes]);
        Bench.Measure.Print($"{name}.frame_median", s * 1e3, $"ms ({stageWorld.Quality.LevelName})");
        Bench.Measure.Print($"{name}.empty_frame_median", e * 1e3, "ms");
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

    static double Time(Action frame)
    {
        long t0 = Stopwatch.GetTimestamp();
        frame();
        return (Stopwatch.GetTimestamp() - t0) / (double)Stopwatch.Frequency;
    }

    static World EmptyWorld()
    {
        var w = new World(new WorldOptions { Seed = 1 });
        w.Scenes.Register("Empty", x =>
        {
            var cam = x.CreateObject("Camera");
            cam.Tag = GameTags.MainCamera;
            var c = cam.AddComponent<Camera>();
            c.ClearFlags = CameraClearFlags.SolidColor;
            var canvas = x.CreateObject("Canvas").AddComponent<Canvas>();
            var label = x.CreateObject("Label", canvas.Transform);
            label.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 40));
            label.AddComponent<Text>().Value = "empty frame";
        });
        w.Scenes.LoadScene("Empty");
        w.Step(0);
        return w;
    }

    /// <summary>The stage scene with a standing herd of eight in front of the hide and the hunt running.</summary>
    static World StageWorld(string scene)
    {
        var w = new World(new WorldOptions { Seed = 3 });
        GameContent.Register(w);
        var holder = w.CreateObject("LevelSelection (bench)");
        w.DontDestroyOnLoad(holder);
        var stage = holder.AddComponent<LevelSelection>();
        LevelSelection.Instance = stage;
        stage.AiType = StageValues.Standing;
        stage.EnemyName = "Stegosaurus";
        stage.EnemyCount = 8;
        stage.EnemyToKill = 8;
        stage.LevelTime = 600f;
        stage.EnemyHealth = 100f;
        stage.DinoColor = StageValues.SkinA;
        stage.LevelEnemy = SpeciesTemplates.Get(w, stage.EnemyName);
        w.Scenes.LoadScene(scene);
        while (w.Scenes.ActiveSceneName != scene)
        {
            w.Step(1f / 60);
            Thread.Sleep(1);
        }
        return w;
    }
}
