using System.Diagnostics;
using System.Numerics;
using Fernclaw.Content;
using Fernclaw.Content.Species;
using Fernclaw.Content.Stages;
using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Bench;

/// <summary>
/// The hunt headless: how long each stage scene takes to load (terrain, scenery, navigation
/// grid, templates), and the frame cost and allocations of a stage with 60 animals walking,
/// grazing, pathing and drawing their overlay.
/// </summary>
public static class HuntBench
{
    public static void Run()
    {
        foreach (var scene in StageScenes.Names) Load(scene);
        SixtyAnimals();
    }

    static World NewWorld()
    {
        var w = new World(new WorldOptions { Seed = 3 });
        GameContent.Register(w);
        return w;
    }

    static void StepUntilLoaded(World w, string scene)
    {
        while (w.Scenes.ActiveSceneName != scene)
        {
            w.Step(1f / 60);
            if (w.Scenes.ActiveSceneName != scene) Thread.Sleep(1);
        }
    }

    static void Load(string scene)
    {
        var w = NewWorld();
        // the templates of a stage are made with the catalogue, before the hunt scene loads
        var t0 = Stopwatch.GetTimestamp();
        foreach (var name in SpeciesTemplates.Names) SpeciesTemplates.Get(w, name);
        double templates = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        t0 = Stopwatch.GetTimestamp();
        w.Scenes.LoadScene(scene);
        StepUntilLoaded(w, scene);
        double total = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        var (prep, build) = StageScenes.LastLoad(w, scene);
        Measure.Goal($"hunt.load.{scene}", (total + templates) / 1000.0, 1.0, "s");
        Measure.Print($"hunt.load.{scene}.prepare", prep, "ms (worker thread)");
        Measure.Print($"hunt.load.{scene}.build", build, "ms (main thread)");
        Measure.Print("hunt.load.templates_all_14", templates, "ms");
        int draws = 0;
        long vertices = 0;
        foreach (var r in w.FindObjectsOfType<MeshRenderer>())
            if (r.Enabled)
            {
                draws++;
                vertices += r.Mesh?.VertexCount ?? 0;
            }
        Measure.Print($"hunt.load.{scene}.scene_renderers", draws, "renderers");
        Measure.Print($"hunt.load.{scene}.scene_vertices", vertices, "vertices");
    }

    static void SixtyAnimals()
    {
        var w = NewWorld();
        var stage = BenchWorlds.ChooseStage(w, StageValues.Walking, "Triceratops", count: 60, toKill: 1000, levelTime: 600f, StageValues.SkinB);
        w.Scenes.LoadScene("Forest");
        StepUntilLoaded(w, "Forest");
        w.Step(1f / 60); // the scene's first frame starts the hunt, which schedules the waves
        var hunt = GameManager.Instance!;
        hunt.CancelInvoke(); // place the 60 by hand instead of in waves
        // Spread along the walking loop as twenty waves of three would be after a while.
        var loop = w.Find(GameTags.WalkingWayPoint)!.GetComponent<PathBuilder_Wend>()!.pathPoints;
        // a loop of the first six waypoints, so nobody reaches the escape zone while measured
        var keepIn = w.CreateObject("bench loop").AddComponent<PathBuilder_Wend>();
        keepIn.pathPoints.AddRange(loop.Take(6));
        for (int i = 0; i < 60; i++)
        {
            int leg = i % 5; // the first five legs, well before the escape zone
            float k = (i / 5) / 12f;
            var at = Vector3.Lerp(loop[leg].Transform.Position, loop[leg + 1].Transform.Position, k) + new Vector3(0, 0, (i % 3) * 8f);
            var animal = w.Instantiate(stage.LevelEnemy!, at, Quaternion.Identity);
            animal.GetComponent<AI2>()!.destPoint = leg + 1;
        }
        w.Step(1f / 60);
        foreach (var brain in w.FindObjectsOfType<AI2>()) brain.myPathBuilder = keepIn;
        for (int i = 0; i < 60 * 30; i++) w.Step(1f / 60); // settle into their walk
        Measure.SettleJit(() => w.Step(1f / 60));
        int alive = w.FindObjectsOfType<AI2>().Length;
        Measure.Print("hunt.frame.animals", alive, "animals");
        var frame = Measure.MedianSeconds(() => w.Step(1f / 60), 60, 15);
        double bytes = Measure.AllocatedPerCall(() => w.Step(1f / 60), 600);
        Measure.Print("hunt.frame.with_rig_hud.allocated", bytes, "bytes/frame");
        Measure.Print("hunt.frame.with_rig_hud.median", frame * 1000.0, "ms");
        // The hunt's own share: the player rig's HUD pieces (health, ammunition, buttons) switched off,
        // the clock, the kill counter and the animals' overlay kept.
        var hud = GameManager.Instance!.playerCanvas!;
        string[] ours = ["TimeText", "TimeBack", "MissionText"];
        for (int i = 0; i < hud.Transform.ChildCount; i++)
        {
            var c = hud.Transform.GetChild(i).GameObject;
            if (Array.IndexOf(ours, c.Name) < 0) c.SetActive(false);
        }
        foreach (var pc in w.FindObjectsOfType<playercontroller>()) pc.healthtext = null;
        frame = Measure.MedianSeconds(() => w.Step(1f / 60), 60, 15);
        Measure.Goal("hunt.frame.60_animals_median", frame * 1000.0, 0.25, "ms");
        bytes = Measure.AllocatedPerCall(() => w.Step(1f / 60), 600);
        Measure.Goal("hunt.frame.allocated", bytes, 0, "bytes/frame");
        Measure.Print("hunt.frame.trigger_pairs", w.Physics.TriggerPairCount, "pairs");
        if (Environment.GetEnvironmentVariable("HUNT_EXPERIMENT") is not null) Experiments(w);
    }

    static void Experiments(World w)
    {
        void Report(string what) => Console.WriteLine($"exp.{what}: {Measure.MedianSeconds(() => w.Step(1f / 60), 60, 8) * 1000:0.###} ms {Measure.AllocatedPerCall(() => w.Step(1f / 60), 300):0.#} B");
        var hud = GameManager.Instance!.playerCanvas!;
        var keep = new[] { "TimeText", "TimeBack", "MissionText" };
        for (int i = 0; i < hud.Transform.ChildCount; i++)
        {
            var c = hud.Transform.GetChild(i).GameObject;
            if (!keep.Contains(c.Name)) c.SetActive(false);
        }
        Report("only_clock_and_counter");
        GameManager.Instance.TimeText = null;
        Report("clock_not_written");
        foreach (var pc in w.FindObjectsOfType<playercontroller>()) pc.healthtext = null;
        Report("no_health_label");
        hud.SetActive(false);
        Report("no_hud");
        foreach (var a in w.FindObjectsOfType<AI2>()) { a._h?.SetActive(false); a._p?.SetActive(false); a._h = null; a._p = null; }
        Report("no_overlay");
        foreach (var s in w.FindObjectsOfType<SphereCollider>()) if (s.GetComponent<AI>() is not null) s.Enabled = false;
        Report("no_awareness");
        foreach (var b in w.FindObjectsOfType<BoxCollider>()) if (b.GetComponent<EnemyDamage>() is not null) b.Enabled = false;
        Report("no_zones");
        foreach (var a in w.FindObjectsOfType<Animator>()) a.Enabled = false;
        Report("no_anim");
        foreach (var a in w.FindObjectsOfType<AI2>()) a.Enabled = false;
        Report("no_brain");
        foreach (var a in w.FindObjectsOfType<NavMeshAgent>()) a.Enabled = false;
        Report("no_agents");
    }
}
