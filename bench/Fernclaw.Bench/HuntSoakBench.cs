using System.Diagnostics;
using Fernclaw.Content;
using Fernclaw.Content.Species;
using Fernclaw.Content.Stages;
using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Bench;

/// <summary>
/// Every stage scene with every movement type for 30 simulated minutes headless (waves keep
/// coming, escaped animals are removed, a few are shot early on): no error in the log, the
/// number of live objects stays bounded, memory is flat after a forced collection.
/// SOAK_MINUTES shortens or lengthens the run.
/// </summary>
public static class HuntSoakBench
{
    const float Dt = 1f / 20;

    public static void Run()
    {
        float minutes = float.TryParse(Environment.GetEnvironmentVariable("SOAK_MINUTES"), System.Globalization.CultureInfo.InvariantCulture, out var m) ? m : 30f;
        var all = Stopwatch.StartNew();
        int failures = 0;
        foreach (var scene in StageScenes.Names)
            foreach (var ai in new[] { StageValues.Standing, StageValues.Walking, StageValues.Running, StageValues.Flying })
                if (!Soak(scene, ai, minutes)) failures++;
        Measure.Print("soak.wall_time", all.Elapsed.TotalSeconds, "s");
        Measure.Goal("soak.failed_runs", failures, 0, "runs");
    }

    /// <summary>One scene and movement type; true when nothing went wrong.</summary>
    public static bool Soak(string scene, string ai, float minutes)
    {
        var log = new CapturingLogSink();
        var w = new World(new WorldOptions { Seed = 11, LogSinks = [log] });
        GameContent.Register(w);
        string species = ai == StageValues.Flying ? "Pteranodon" : ai == StageValues.Running ? "Velociraptor" : "Stegosaurus";
        var stage = BenchWorlds.ChooseStage(w, ai, species, count: 8, toKill: 1000, levelTime: minutes * 60f + 120f, StageValues.SkinC);
        // Peaceful herds: a charging animal stays at the player by the rules (only death ends an
        // attack), and with the player dead the real game would have left the stage long before.
        stage.Attacker = false;
        var started = Stopwatch.GetTimestamp();
        w.Scenes.LoadScene(scene);
        while (w.Scenes.ActiveSceneName != scene)
        {
            w.Step(Dt);
            Thread.Sleep(1);
        }
        double loaded = Stopwatch.GetElapsedTime(started).TotalSeconds;
        int frames = (int)(minutes * 60f / Dt);
        int maxObjects = 0, objectsAtThird = 0, shots = 0;
        long memoryAtThird = 0;
        var rnd = new Random(5);
        for (int f = 0; f < frames; f++)
        {
            w.Step(Dt);
            int n = w.Objects.Count;
            if (n > maxObjects) maxObjects = n;
            // a shot every 20 seconds in the first five minutes
            if (f % (int)(20f / Dt) == 0 && f * Dt < 300f)
            {
                var zones = w.FindObjectsOfType<Behaviour>().Where(b => b is EnemyDamage or EnemyDamageFly).ToArray();
                if (zones.Length > 0)
                {
                    zones[rnd.Next(zones.Length)].GameObject.SendMessage(GameMessages.Damage, 60f, SendMessageOptions.DontRequireReceiver);
                    shots++;
                }
            }
            if (f == frames / 3)
            {
                objectsAtThird = n;
                memoryAtThird = GC.GetTotalMemory(true);
            }
        }
        double hunted = Stopwatch.GetElapsedTime(started).TotalSeconds - loaded;
        long memoryEnd = GC.GetTotalMemory(true);
        int errors = log.Lines.Count(l => l.Level == LogLevel.Error);
        var hunt = GameManager.Instance;
        string name = $"soak.{scene}.{ai}";
        Measure.Print($"{name}.seconds", loaded + hunted, FormattableString.Invariant($"s ({loaded:0.00} s loading, {hunted:0.00} s hunting)"));
        Measure.Print($"{name}.objects_max", maxObjects, "objects");
        Measure.Print($"{name}.objects_end", w.Objects.Count, $"objects (at a third: {objectsAtThird})");
        Measure.Print($"{name}.memory_growth", (memoryEnd - memoryAtThird) / 1024.0 / 1024.0, "MiB from a third to the end");
        Measure.Print($"{name}.hunt", hunt?.EnemyKilled ?? -1, $"killed, {hunt?.EnemyRan ?? -1} escaped, {shots} shots");
        Measure.Goal($"{name}.errors", errors, 0, "log errors");
        foreach (var e in log.Lines.Where(l => l.Level == LogLevel.Error).Take(3)) Console.WriteLine($"  {e.Message}");
        bool bounded = w.Objects.Count <= objectsAtThird * 1.3 + 60;
        bool flat = memoryEnd - memoryAtThird < 32L * 1024 * 1024;
        return errors == 0 && bounded && flat;
    }
}
