using System.Diagnostics;
using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Bench;

/// <summary>The player rig: how long it takes to build, what it costs per frame, and one full shot.</summary>
public static class WeaponsBench
{
    public static void Run()
    {
        var w = new World(new WorldOptions { Seed = 1 });
        var hud = w.CreateObject("HUD");
        hud.AddComponent<Canvas>();
        var sw = Stopwatch.StartNew();
        var player = Fernclaw.Content.Player.PlayerRig.Build(w, null, hud);
        Measure.Print("weapons.rig_build_first", sw.Elapsed.TotalMilliseconds, "ms (22 weapons, effect templates, HUD pictures)");
        sw.Restart();
        var hud2 = w.CreateObject("HUD2");
        hud2.AddComponent<Canvas>();
        Fernclaw.Content.Player.PlayerRig.Build(w, null, hud2).SetActive(false);
        Measure.Print("weapons.rig_build_again", sw.Elapsed.TotalMilliseconds, "ms (templates and pictures shared)");

        for (int i = 0; i < 90; i++) w.Step(1f / 60);
        var rifle = player.GetComponentInChildren<sniper>()!;
        rifle.aim = true;
        for (int i = 0; i < 60; i++) w.Step(1f / 60);
        double frame = Measure.MedianSeconds(() => w.Step(1f / 60), 200, 9);
        Measure.Print("weapons.frame_with_rig_aimed", frame * 1e6, "us per frame (rig, HUD labels, looks; nothing else in the world)");

        // A shot at a crate 60 m down range: ray, push, tracer and mark, the clones removed as they expire.
        var crate = w.CreateObject("Crate");
        crate.Transform.Position = player.GetComponentInChildren<raycastfire>()!.Transform.Position + new Vector3(0, 0, 60);
        crate.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 4);
        var firer = player.GetComponentInChildren<raycastfire>()!;
        firer.Transform.Rotation = Quaternion.Identity;
        firer.currentmuzzle = rifle.muzzle;
        w.Step(1f / 60);
        double shot = Measure.MedianSeconds(() => firer.fire(null, null, false), 50, 9);
        Measure.Print("weapons.shot", shot * 1e6, "us per shot (ray, tracer and impact mark clones)");
        Measure.Print("weapons.shot_alloc", Measure.AllocatedPerCall(() => firer.fire(null, null, false), 200), "bytes per shot");
    }
}
