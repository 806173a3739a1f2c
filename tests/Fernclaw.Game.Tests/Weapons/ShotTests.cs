/*
 * Exercises the ray shots and the melee ray of raycastfire in a small world built in code.
 * ShootingRange makes the gun, the hunt counters and the mark, tracer and camera templates; a test
 * adds targets, steps the world so they are in place, then pulls the trigger through Fire or
 * fireMelee. Results are read back from the "Damage" messages a Probe recorded, from clones
 * counted by name, and from the place and scale of the marks. ActionCamera keeps static state, so
 * a test that depends on its flag writes it before the shot.
 */
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Weapons;

/// <summary>A firing point at the origin looking along +Z, a hunt with its counters, and targets placed down range.</summary>
public sealed class ShootingRange
{
    public GameWorld G { get; } = new();
    public World W => G.World;
    public raycastfire Gun { get; }
    public GameManager Hunt { get; }
    public LevelSelection Stage { get; }
    public GameObject Hud { get; }
    public GameObject BulletCamera { get; }
    public GameObject Normal { get; }
    public GameObject NoDecal { get; }
    public GameObject Blood { get; }
    public GameObject Melee { get; }

    public ShootingRange()
    {
        Stage = W.CreateObject("Stage").AddComponent<LevelSelection>();
        Hud = W.CreateObject("HUD");
        var hunt = W.CreateObject("Hunt");
        // The object is off while its GameManager is added and given the canvas, so playerCanvas
        // is already set when the hunt is switched on.
        hunt.SetActive(false);
        Hunt = hunt.AddComponent<GameManager>();
        Hunt.playerCanvas = Hud;
        hunt.SetActive(true);
        Gun = W.CreateObject("FirePoint").AddComponent<raycastfire>();
        Gun.currentmuzzle = Gun.GameObject;
        // Tracer, marks and bullet camera are templates, which Count skips; a count of 1 therefore
        // means one copy made by a shot, not the pattern itself.
        Gun.lineprefab = W.CreateTemplate("Tracer");
        Gun.lineprefab.AddComponent<LineRenderer>();
        Normal = Gun.impactnormal = W.CreateTemplate("MarkNormal");
        NoDecal = Gun.impactnodecal = W.CreateTemplate("MarkNoDecal");
        Blood = Gun.impactblood = W.CreateTemplate("MarkBlood");
        Melee = Gun.impactmelee = W.CreateTemplate("MarkMelee");
        BulletCamera = W.CreateTemplate("BulletCam");
        BulletCamera.AddComponent<ActionCamera>();
        W.Step(1f / 60);
    }

    /// <summary>Sets the hunt so that the next kill is the last one needed (or not).</summary>
    public void Kills(int killed, int toKill)
    {
        // With 2 and 3 the next kill is the third and last; with 0 and 3 two more would still be
        // needed after it.
        Hunt.EnemyKilled = killed;
        Stage.EnemyToKill = toKill;
    }

    /// <summary>A ground animal with one hit zone at <paramref name="z"/> units; the probe records the "Damage" messages.</summary>
    public (AI brain, Probe probe, GameObject zone) Animal(float z, EnemyDamage.DamageType kind, float health, bool flying = false)
    {
        var root = W.CreateObject("Animal");
        root.Transform.Position = new Vector3(0, 0, z);
        // The zone is a unit cube centred on the root, so an animal at 20 shows the gun its near
        // face at 19.5.
        var zone = W.CreateObject("Zone", root.Transform);
        zone.Layer = flying ? GameLayers.FlyingHitZone : GameLayers.GroundHitZone;
        zone.Tag = GameTags.Flesh;
        zone.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        AI brain = root.AddComponent<AI>();
        if (flying)
        {
            // A flyer is driven by RandomFlyer instead. The AI stays on the object, switched off,
            // because the tuple still returns it and the health is still written to it.
            brain.Enabled = false;
            root.AddComponent<RandomFlyer>();
            zone.AddComponent<EnemyDamageFly>();
        }
        else
        {
            zone.AddComponent<EnemyDamage>()._damageType = kind;
        }
        // The probe sits on the zone beside the damage component, so a message sent to the struck
        // object reaches both.
        var probe = zone.AddComponent<Probe>();
        W.Step(1f / 60);
        // Written after the step, so whatever the components do in their first frame, the test's
        // number stands when the shot comes.
        brain.Health = health;
        return (brain, probe, zone);
    }

    /// <summary>
    /// Matches the start of the name, so "Mark" counts marks of all kinds while "MarkBlood" counts
    /// one kind. Templates are left out.
    /// </summary>
    public int Count(string name) => W.Objects.Count(o => !o.IsTemplate && o.Name.StartsWith(name, StringComparison.Ordinal));

    /// <summary>
    /// The camera template is passed in either case; haveActionCam alone tells the gun whether it
    /// may use it.
    /// </summary>
    public void Fire(bool haveActionCam = true) => Gun.fire(BulletCamera, Gun.Transform, haveActionCam);
}

/// <summary>Records every "Damage" its object receives.</summary>
public sealed class Probe : Behaviour
{
    /// <summary>
    /// Kept in order of arrival. Tests compare the whole list, so a second, unwanted hit fails them
    /// as surely as a missing one.
    /// </summary>
    public List<float> Hits = new();
    public void Damage(float damage) => Hits.Add(damage);
}

public class ShotTests
{
    [Theory]
    [InlineData(50f, 80f, true)]   // 50 + head bonus 30 equals the health: lethal
    [InlineData(50f, 80.5f, false)]
    [InlineData(50f, 200f, false)]
    public void The_last_needed_kill_waits_for_the_bullet_camera_and_equal_counts_as_lethal(float damage, float health, bool bulletCamera)
    {
        var r = new ShootingRange();
        // Two of three are down in each row, so the outcome turns on the health alone: 80 is
        // matched exactly, while 80.5 is half a point too much and the shot lands directly.
        r.Kills(2, 3);
        r.Gun.damage = damage;
        var (_, probe, zone) = r.Animal(20, EnemyDamage.DamageType.HeadShot, health);

        r.Fire();

        Assert.Equal(bulletCamera ? 1 : 0, r.Count("BulletCam"));
        if (bulletCamera)
        {
            Assert.Empty(probe.Hits); // the bullet delivers it
            Assert.Same(zone, ActionCamera.RayTarget);
        }
        else
        {
            // The message carries the gun's plain 50; the head bonus counts in judging the shot
            // lethal but is not in the number sent.
            Assert.Equal([damage], probe.Hits);
        }
    }

    /// <summary>
    /// Each row breaks one of the conditions for the bullet camera and keeps the other two, so a
    /// condition that is dropped from the gun shows up as its own failing row.
    /// </summary>
    [Theory]
    [InlineData(0, 3, true, false)]  // not the last needed kill
    [InlineData(2, 3, false, false)] // this gun offers no bullet camera
    [InlineData(2, 3, true, true)]   // a bullet camera already flies
    public void A_lethal_shot_hits_at_once_unless_it_is_the_last_needed_kill_of_a_free_bullet_camera_gun(int killed, int toKill, bool haveCam, bool camFlying)
    {
        var r = new ShootingRange();
        r.Kills(killed, toKill);
        // 10 health against the gun's 50 makes the shot lethal in all rows; lethality is not what
        // holds the camera back here.
        var (_, probe, _) = r.Animal(20, EnemyDamage.DamageType.BodyShot, 10);
        // The flag is static, so each row writes it, false as well as true, instead of relying on
        // what an earlier shot left.
        ActionCamera.isActionCamOn = camFlying;

        r.Fire(haveCam);

        Assert.Equal(0, r.Count("BulletCam"));
        Assert.Equal([50f], probe.Hits);
    }

    [Theory]
    [InlineData(100f, false, false)] // 50 of 100 health: a hit
    [InlineData(40f, true, false)]   // the same shot kills
    [InlineData(100f, false, true)]  // colour-blind friendly markers: a hit is as before,
    [InlineData(40f, true, true)]    // a kill is crossed as well
    public void A_shot_that_strikes_an_animal_shows_a_tick_and_a_killing_shot_its_own_for_a_moment(float health, bool kill, bool colourBlind)
    {
        var r = new ShootingRange();
        // Three kills are still needed and Fire is told there is no camera, so the damage lands at
        // once and the marker can be read straight after the shot.
        r.Kills(0, 3);
        Preferences.ColourBlindMarkers.Write(r.G.Settings, colourBlind);
        var marker = r.W.CreateObject("HitMarker").AddComponent<HitMarker>();
        marker.HitTick = r.W.CreateObject("HitTick", marker.Transform);
        marker.KillTick = r.W.CreateObject("KillTick", marker.Transform);
        marker.KillShape = r.W.CreateObject("KillCross", marker.Transform);
        r.Gun.hitmarker = marker;
        var (brain, _, _) = r.Animal(20, EnemyDamage.DamageType.BodyShot, health);
        // One frame for the marker to start; both ticks must be off before the shot, or the checks
        // after it would prove nothing.
        r.G.Frames(1);
        Assert.False(marker.HitTick.ActiveSelf || marker.KillTick.ActiveSelf);

        r.Fire(haveActionCam: false);

        // 100 less 50 leaves the animal alive, while 40 does not survive 50. The ticks below must
        // agree with this, one or the other but not both.
        Assert.Equal(kill, brain.Health <= 0);
        Assert.Equal(!kill, marker.HitTick.ActiveSelf);
        Assert.Equal(kill, marker.KillTick.ActiveSelf);
        // The extra shape needs both a kill and the setting; a plain hit with the setting on
        // leaves it hidden.
        Assert.Equal(kill && colourBlind, marker.KillShape.ActiveSelf);
        // The same wait serves hits and kills, so the plain tick too must be gone within
        // KillSeconds plus a tenth.
        r.G.Seconds(marker.KillSeconds + 0.1f);
        Assert.False(marker.HitTick.ActiveSelf || marker.KillTick.ActiveSelf || marker.KillShape.ActiveSelf);
    }

    /// <summary>
    /// All three projectiles are lethal for the one kill needed, and each gets its own bullet
    /// camera. Were the flag read afresh for each projectile, the first camera could turn the other
    /// two into direct hits.
    /// </summary>
    [Fact]
    public void A_volley_is_judged_against_the_flag_before_the_pull()
    {
        var r = new ShootingRange();
        r.Kills(0, 1);
        r.Animal(20, EnemyDamage.DamageType.BodyShot, 10);
        r.Gun.projectilecount = 3;
        r.Fire();
        Assert.Equal(3, r.Count("BulletCam"));

        // A fresh range, since the first already holds three cameras. With no projectiles there is
        // neither damage nor tracer, although the animal stands in the line of fire.
        var none = new ShootingRange();
        none.Gun.projectilecount = 0;
        var (_, probe, _) = none.Animal(20, EnemyDamage.DamageType.BodyShot, 100);
        none.Fire();
        Assert.Empty(probe.Hits);
        Assert.Equal(0, none.Count("Tracer"));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_flying_zone_gets_the_damage_only_while_its_brain_is_on_and_never_a_bullet_camera(bool brainOn, int hits)
    {
        var r = new ShootingRange();
        r.Kills(0, 1); // would be the mission's kill
        var (brain, probe, _) = r.Animal(20, EnemyDamage.DamageType.BodyShot, 10, flying: true);
        // For a flyer the brain that counts is RandomFlyer; the AI is off in both rows.
        brain.GetComponent<RandomFlyer>()!.Enabled = brainOn;
        r.Fire();
        Assert.Equal(hits, probe.Hits.Count);
        Assert.Equal(0, r.Count("BulletCam"));
    }

    /// <summary>
    /// The last row uses a tag without a mark of its own: no mark is left, yet the tracer is drawn
    /// and the body is still pushed.
    /// </summary>
    [Theory]
    [InlineData(GameTags.Untagged, "MarkNormal")]
    [InlineData(GameTags.NoDecal, "MarkNoDecal")]
    [InlineData(GameTags.Flesh, "MarkBlood")]
    [InlineData("snow", null)]
    public void The_impact_mark_follows_the_surface_tag_and_sticks_to_what_was_hit(string tag, string? mark)
    {
        var r = new ShootingRange();
        var rock = r.W.CreateObject("Rock");
        rock.Tag = tag;
        rock.Transform.Position = new Vector3(0, 0, 15);
        rock.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        var body = rock.AddComponent<Rigidbody>();
        // Without gravity, and at rest before the shot, the body owes its later speed along Z to
        // the shot.
        body.UseGravity = false;
        r.W.Step(1f / 60);

        r.Fire();

        Assert.Equal(1, r.Count("Tracer"));
        foreach (var name in new[] { "MarkNormal", "MarkNoDecal", "MarkBlood" })
            Assert.Equal(name == mark ? 1 : 0, r.Count(name));
        if (mark is not null)
        {
            var placed = r.W.Objects.First(o => !o.IsTemplate && o.Name.StartsWith(mark, StringComparison.Ordinal));
            Assert.Same(rock.Transform, placed.Transform.Parent);
            // The rock is 2 deep and centred on 15, so its near face lies at 14.
            Assert.Equal(14f, placed.Transform.Position.Z, 2); // on the face the ray met
            // The face looks back at the gun, along -Z, and the mark's up axis must follow that
            // normal.
            Assert.True(Vector3.Dot(placed.Transform.Up, -Vector3.UnitZ) > 0.99f, "the mark lies on the face");
        }
        // The push shows in the velocity only once the physics has stepped.
        r.W.Step(1f / 60);
        Assert.True(body.Velocity.Z > 0, "the shot pushes the body along the shot");
    }

    /// <summary>
    /// The numbers fit growth of distance / 25 held between 1 and 12, and stretch of distance /
    /// height held to 8. For 10 and 50 the distance is 50.99: 50.99 / 25 = 2.04 and 50.99 / 10 =
    /// 5.1. For 5 and 150 the stretch would be 30, so it stops at 8, and 150 / 25 gives 6. At 600
    /// the growth would be 24 and stops at 12.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 1f, 1f)]        // straight down, near: as made
    [InlineData(10f, 50f, 5.1f, 2.04f)]  // a slant of 1 in 5 at 51 units: drawn out five times, twice the size
    [InlineData(5f, 150f, 8f, 6f)]       // grazing at 150 units: drawn out to the limit, six times the size
    [InlineData(5f, 600f, 8f, 12f)]      // far beyond: both at their limits
    public void A_mark_at_range_grows_and_one_struck_at_a_slant_is_drawn_out_along_the_shot_so_it_reads_round_from_the_gun(
        float height, float ahead, float stretch, float grow)
    {
        var r = new ShootingRange();
        // The farthest row strikes about 600 units away, so the range must reach beyond that.
        r.Gun.range = 1000;
        // The decal is a child of the template, found by name in each copy; the gun can then
        // stretch it apart from the rest of the mark.
        r.W.CreateObject(raycastfire.DecalName, r.Normal.Transform);
        var ground = r.W.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        // One unit thick and centred half a unit down, so the top is at y = 0 and the gun's height
        // is its true height above the surface.
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000, 1, 2000);
        var way = Vector3.Normalize(new Vector3(0, -height, ahead));
        r.Gun.Transform.Position = new Vector3(0, height, 0);
        r.Gun.Transform.Rotation = MathUtil.LookRotation(way, Vector3.UnitY);
        r.W.Step(1f / 60);

        r.Fire();

        var mark = r.W.Objects.First(o => !o.IsTemplate && o.Name.StartsWith("MarkNormal", StringComparison.Ordinal)).Transform;
        Assert.Equal(ahead, mark.Position.Z, 1);
        // Growth is on the whole mark, stretch on the decal's own Z below; the decal's X stays 1,
        // so it is lengthened without being widened.
        Assert.Equal(grow, mark.LocalScale.X, 1);
        var decal = mark.Find(raycastfire.DecalName)!;
        Assert.Equal(stretch, decal.LocalScale.Z, 1);
        Assert.Equal(1f, decal.LocalScale.X, 3);
        Assert.True(Vector3.Dot(decal.Up, Vector3.UnitY) > 0.999f, "the decal lies on the ground");
        // A shot straight down has no direction along the ground, so the first row has nothing to
        // check here.
        if (ahead > 0) Assert.True(Vector3.Dot(decal.Forward, Vector3.UnitZ) > 0.999f, "drawn out along the shot");

        // On an animal the mark keeps its size and shape (its hit zone is a box about a rounded body); its spray grows.
        ground.Tag = GameTags.Flesh;
        r.W.CreateObject(raycastfire.DecalName, r.Blood.Transform);
        var spray = r.W.CreateObject("Spray", r.Blood.Transform).AddComponent<ParticleEmitter>();
        // Starting from 1, the size read at the end is the growth factor itself.
        spray.Size = 1f;
        r.Fire();
        var blood = r.W.Objects.First(o => !o.IsTemplate && o.Name.StartsWith("MarkBlood", StringComparison.Ordinal)).Transform;
        Assert.Equal(Vector3.One, blood.LocalScale);
        Assert.Equal(1f, blood.Find(raycastfire.DecalName)!.LocalScale.Z, 3);
        Assert.Equal(grow, blood.GetComponentInChildren<ParticleEmitter>()!.Size, 1);
    }

    [Fact]
    public void Marks_and_tracers_come_back_as_new_for_the_next_shots_and_go_with_what_they_were_stuck_to()
    {
        var r = new ShootingRange();
        r.Gun.range = 1000;
        r.W.CreateObject(raycastfire.DecalName, r.Normal.Transform);
        var puff = r.W.CreateObject("Puff", r.Normal.Transform).AddComponent<ParticleEmitter>();
        puff.BurstCount = 5;
        puff.PlayOnAwake = true;
        puff.Size = 1f;
        // A mark lives 1 second and a tracer 0.1. The steps below use this: 30 are half a second,
        // 70 in all about 1.17.
        r.Normal.AddComponent<waitAndDestroy>().waitTime = 1f;
        r.Gun.lineprefab!.AddComponent<waitAndDestroy>().waitTime = 0.1f;
        var ground = r.W.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000, 1, 2000);
        var rock = r.W.CreateObject("Rock");
        // Out of the first shot's way: that ray falls 5 over 150, so at z = 100 it is near y =
        // 1.7, below the rock's underside at 4.
        rock.Transform.Position = new Vector3(0, 5, 100);
        rock.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        r.W.Step(1f / 60);

        // far and grazing: grown and drawn out
        r.Gun.Transform.Position = new Vector3(0, 5, 0);
        r.Gun.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(0, -5, 150)), Vector3.UnitY);
        r.Fire();
        var first = r.W.Objects.Single(o => !o.IsTemplate && o.Name.StartsWith("MarkNormal", StringComparison.Ordinal));
        // About 150 units away gives a scale near 6, plain enough that a scale left over on the
        // second use would be noticed.
        Assert.True(first.Transform.LocalScale.X > 5f);
        Assert.Same(ground.Transform, first.Transform.Parent);
        for (int i = 0; i < 30; i++) r.W.Step(1f / 60);
        Assert.Equal(1, r.Count("MarkNormal")); // stays its time
        for (int i = 0; i < 40; i++) r.W.Step(1f / 60);
        Assert.Equal(0, r.Count("MarkNormal"));
        Assert.Equal(0, r.Count("Tracer"));

        // square on and near, at the rock moving away: the same mark, as made, on the rock and moving with it
        r.Gun.Transform.Rotation = Quaternion.Identity;
        r.Gun.range = 1000;
        // Now straight ahead of the gun at the same height, its near face at z = 9.
        rock.Transform.Position = new Vector3(0, 5, 10);
        r.W.Step(1f / 60);
        r.Fire();
        var second = r.W.Objects.Single(o => !o.IsTemplate && o.Name.StartsWith("MarkNormal", StringComparison.Ordinal));
        // The very same object must return, no longer on the ground but on the rock. The checks
        // that follow make sure that the scale, the stretch and the puff size of the far shot were
        // undone.
        Assert.Same(first, second);
        Assert.Same(rock.Transform, second.Transform.Parent);
        Assert.Equal(Vector3.One, second.Transform.LocalScale);
        Assert.Equal(1f, second.Transform.Find(raycastfire.DecalName)!.LocalScale.Z, 3);
        var again = second.GetComponentInChildren<ParticleEmitter>()!;
        Assert.Equal(1f, again.Size, 3);
        r.W.Step(1f / 60);
        Assert.True(again.ParticleCount > 0, "the puff plays again");
        // The mark was struck at x = 0, so if it rides on the rock it is now at 3.
        rock.Transform.Position += new Vector3(3, 0, 0);
        Assert.Equal(3f, second.Transform.Position.X, 3);

        // the rock goes: its mark goes with it, and the next shot still leaves one
        r.W.Destroy(rock);
        // The step lets the destruction take effect. The mark is the rock's child and goes too, so
        // the next shot must not count on getting that object back.
        r.W.Step(1f / 60);
        Assert.Equal(0, r.Count("MarkNormal"));
        r.Gun.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(0, -5, 20)), Vector3.UnitY);
        r.Fire();
        Assert.Equal(1, r.Count("MarkNormal"));
    }

    [Fact]
    public void A_miss_does_nothing_at_all()
    {
        var r = new ShootingRange();
        // The animal's near face is at 19.5, well beyond a range of 10.
        r.Gun.range = 10;
        var (_, probe, _) = r.Animal(20, EnemyDamage.DamageType.BodyShot, 10);
        r.Fire();
        Assert.Empty(probe.Hits);
        Assert.Equal(0, r.Count("Tracer"));
        // The short prefix covers all four kinds of mark.
        Assert.Equal(0, r.Count("Mark"));
    }

    [Fact]
    public void The_melee_ray_pushes_with_500_and_hurts_with_50_whatever_the_gun()
    {
        // Each call builds its own range, so the two pushes share nothing. The gun's force varies
        // and its damage is set to 999, which would show in the hits if the melee used it.
        Vector3 Push(float force)
        {
            var r = new ShootingRange();
            r.Gun.force = force;
            r.Gun.damage = 999;
            var crate = r.W.CreateObject("Crate");
            crate.Transform.Position = new Vector3(0, 0, 2);
            // The collider is on the child, the body and the probe on the parent: the ray strikes
            // the lid, but push and damage must find their way up to the crate.
            var part = r.W.CreateObject("Lid", crate.Transform);
            part.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
            var body = crate.AddComponent<Rigidbody>();
            body.UseGravity = false;
            var probe = crate.AddComponent<Probe>();
            r.W.Step(1f / 60);
            r.Gun.fireMelee();
            r.W.Step(1f / 60);
            Assert.Equal([50f], probe.Hits); // reached the hit object's ancestors
            Assert.Equal(1, r.Count("MarkMelee"));
            return body.Velocity;
        }
        var weak = Push(1);
        var strong = Push(5000);
        // Rules out two equal pushes of zero before the pushes are compared.
        Assert.True(weak.Z > 0);
        Assert.Equal(weak.Z, strong.Z, 3);
    }
}
