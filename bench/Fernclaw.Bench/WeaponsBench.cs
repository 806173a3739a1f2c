using System.Diagnostics;
using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Bench;

/// <summary>
/// The player rig: how long it takes to build, what it costs per frame (with each kind of gun at
/// work, against the bolt rifle's), one full shot, and a grenade's blast.
/// </summary>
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
        // A steady burst, 20 shots a second with the world running between them: once the first
        // marks and tracers have had their time they are taken back and handed out again.
        void ShotAndFrame()
        {
            firer.fire(null, null, false);
            w.Step(1f / 20);
        }
        for (int i = 0; i < 200; i++) ShotAndFrame();
        Measure.Print("weapons.shot_alloc", Measure.AllocatedPerCall(ShotAndFrame, 200), "bytes per shot in a steady burst (with a frame of the world after each)");

        Kinds();
        Blast();
    }

    /// <summary>
    /// Each kind of gun armed in one rig and kept at work: aimed where it aims (the minigun spun
    /// up), the trigger held, so its shots, clips, cases and reloads all run. Every kind is first
    /// worked for a while so that none is timed before its code has been compiled for speed (a
    /// hunt runs for minutes), then the kinds take turns over several rounds so that a busy
    /// machine weighs on all of them alike; each figure is a kind's median over the rounds.
    /// Goal: no kind costs more than half as much again as the bolt rifle.
    /// </summary>
    static void Kinds()
    {
        var w = new World(new WorldOptions { Seed = 1, Bindings = Fernclaw.Content.Player.DefaultControls.Bindings });
        GameLayers.IgnoreUnheardContacts(w.Physics); // as every stage sets it
        var keys = new ScriptedInput();
        w.Input.Source = keys;
        var hud = w.CreateObject("HUD");
        hud.AddComponent<Canvas>();
        var player = Fernclaw.Content.Player.PlayerRig.Build(w, null, hud);
        // The hide's floor under the player: the spent cases land on it, ring and come to rest.
        var floor = w.CreateObject("HideFloor");
        floor.Transform.Position = new Vector3(0, -0.1f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(4, 0.2f, 4);
        var selector = player.GetComponent<weaponselector>()!;
        for (int i = 0; i < 60; i++) w.Step(1f / 60);
        var guns = Fernclaw.Content.Catalogues.Guns;
        var kinds = GunKinds.ByName.Keys.ToList();
        var index = kinds.ToDictionary(k => k, k => Enumerable.Range(0, guns.Count).First(i => guns[i].Behaviour == k));
        const int Rounds = 7, Frames = 240;
        var frames = kinds.ToDictionary(k => k, _ => new List<double>());
        var alloc = new Dictionary<string, double>();
        var shots = new Dictionary<string, double>();

        // One turn of a kind: armed, at work for a second and a half, then its frames timed.
        void Turn(string kind, bool timed)
        {
            int n = index[kind];
            foreach (var other in selector.Weapons) other.SetActive(false);
            selector.StartCoroutine(selector.selectWeapon(n));
            for (int i = 0; i < 60; i++) w.Step(1f / 60);
            var gun = selector.Weapons[n].GetComponent<FirstPersonGun>()!;
            gun.ammo = 1_000_000;
            if (gun is AutoShooter) keys.HoldButton(GameInput.Aim);
            else if (gun is not shield) gun.aim = true;
            keys.HoldButton(GameInput.Fire1);
            for (int i = 0; i < 90; i++) w.Step(1f / 60);
            if (timed)
            {
                int before = gun.ammo + gun.currentammo;
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < Frames; i++) w.Step(1f / 60);
                frames[kind].Add((Stopwatch.GetTimestamp() - t0) / (double)Stopwatch.Frequency / Frames);
                alloc[kind] = (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)Frames;
                shots[kind] = (before - gun.ammo - gun.currentammo) * 60.0 / Frames;
            }
            else for (int i = 0; i < 600; i++) w.Step(1f / 60);
            keys.ReleaseButton(GameInput.Fire1).ReleaseButton(GameInput.Aim);
            gun.aim = false;
            for (int i = 0; i < 5; i++) w.Step(1f / 60);
        }

        // Code is compiled quickly first and again for speed once it has run a while and the
        // compiler has had a quiet moment: two passes with pauses get every kind there.
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var kind in kinds) Turn(kind, timed: false);
            Thread.Sleep(300);
        }
        for (int r = 0; r < Rounds; r++)
            foreach (var kind in kinds) Turn(kind, timed: true);

        double rifle = Measure.Median([.. frames[nameof(sniper)]]);
        foreach (var kind in kinds)
        {
            double frame = Measure.Median([.. frames[kind]]);
            string what = FormattableString.Invariant($"us per frame firing (gun {index[kind]}: {shots[kind]:0.#} cartridges a second, {alloc[kind]:0} bytes allocated per frame)");
            if (kind == nameof(sniper)) Measure.Print("weapons.frame_sniper", frame * 1e6, what.Replace(")", ", the reference)"));
            else Measure.Goal($"weapons.frame_{kind}", frame * 1e6, rifle * 1.5e6, what);
        }
    }

    /// <summary>A grenade's blast among a herd's worth of hit zones and loose bodies: the frame it goes off, and a frame of its smoke later.</summary>
    static void Blast()
    {
        var w = new World(new WorldOptions { Seed = 1 });
        var fx = Fernclaw.Content.Player.WeaponEffects.For(w);
        for (int i = 0; i < 40; i++)
        {
            var zone = w.CreateObject($"Zone{i}");
            zone.Transform.Position = new Vector3(MathF.Cos(i) * 4f, 0.5f + i % 3, MathF.Sin(i) * 4f);
            zone.AddComponent<SphereCollider>().Radius = 0.4f;
            if (i % 4 == 0) zone.AddComponent<Rigidbody>();
        }
        w.Step(1f / 60);
        var start = new double[15];
        var later = new double[15];
        for (int n = 0; n < start.Length; n++)
        {
            w.Instantiate(fx.Explosion, Vector3.Zero, Quaternion.Identity);
            long t0 = Stopwatch.GetTimestamp();
            w.Step(1f / 60);
            start[n] = (Stopwatch.GetTimestamp() - t0) / (double)Stopwatch.Frequency;
            for (int i = 0; i < 30; i++) w.Step(1f / 60);
            t0 = Stopwatch.GetTimestamp();
            w.Step(1f / 60);
            later[n] = (Stopwatch.GetTimestamp() - t0) / (double)Stopwatch.Frequency;
            for (int i = 0; i < 400; i++) w.Step(1f / 60); // the blast removes itself
        }
        Measure.Print("weapons.blast_frame", Measure.Median(start) * 1e6, "us for the frame a blast goes off (40 colliders in reach: push, Damage, sound, particles)");
        Measure.Print("weapons.blast_half_second_later", Measure.Median(later) * 1e6, "us per frame while its fire and smoke fly");
    }
}
