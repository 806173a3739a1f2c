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
/// of medians, and the draw calls per frame. Needs a display; starts Xvfb when there is none.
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
        foreach (var scene in StageScenes.Names)
        {
            var stageWorld = StageWorld(scene);
            host.Attach(stageWorld);
            for (int i = 0; i < Warmup; i++) host.Frame();
            int draws = host.Renderer.Stats.DrawCalls;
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
            double s = Measure.Median([.. stageTimes]), e = Measure.Median([.. emptyTimes]);
            Measure.Print($"hunt_render.{scene}.frame_median", s * 1e3, "ms");
            Measure.Print($"hunt_render.{scene}.empty_frame_median", e * 1e3, "ms");
            Measure.Goal($"hunt_render.{scene}.ratio", s / e, 2.0, "x");
            Measure.Goal($"hunt_render.{scene}.draw_calls", draws, 250, "draws/frame");
        }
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
