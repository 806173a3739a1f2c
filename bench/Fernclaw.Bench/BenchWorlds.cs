using System.Diagnostics;
using System.Numerics;
using Fernclaw.Content.Species;
using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Bench;

/// <summary>The worlds several benchmarks measure against or play in, made one way.</summary>
public static class BenchWorlds
{
    /// <summary>A camera's clear, one label, present: the least a frame of the window does.</summary>
    public static World EmptyFrame()
    {
        var w = new World(new WorldOptions { Seed = 1 });
        var cam = w.CreateObject("Camera");
        cam.Tag = "MainCamera";
        var c = cam.AddComponent<Camera>();
        c.ClearFlags = CameraClearFlags.SolidColor;
        c.BackgroundColor = new Color(0.19f, 0.3f, 0.47f);
        var canvas = w.CreateObject("Canvas").AddComponent<Canvas>();
        var label = w.CreateObject("Label", canvas.Transform);
        label.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 60));
        var text = label.AddComponent<Text>();
        text.Value = "Fernclaw 3D";
        text.FontSize = 32;
        w.Step(0);
        return w;
    }

    /// <summary>Milliseconds one call of <paramref name="frame"/> takes.</summary>
    public static double Milliseconds(Action frame)
    {
        long t0 = Stopwatch.GetTimestamp();
        frame();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>
    /// The stage choice a stage scene reads, as the menu leaves it: kept across the scene load,
    /// with the species' template made. Callers set whatever else their stage needs.
    /// </summary>
    public static LevelSelection ChooseStage(World w, string aiType, string species, int count, int toKill, float levelTime, string skin)
    {
        var holder = w.CreateObject("LevelSelection (bench)");
        w.DontDestroyOnLoad(holder);
        var stage = holder.AddComponent<LevelSelection>();
        w.Services.Set(stage);
        stage.AiType = aiType;
        stage.EnemyName = species;
        stage.EnemyCount = count;
        stage.EnemyToKill = toKill;
        stage.LevelTime = levelTime;
        stage.EnemyHealth = 100f;
        stage.DinoColor = skin;
        stage.LevelEnemy = SpeciesTemplates.Get(w, species);
        return stage;
    }
}
