/*
 * Checks what a hit on an animal's body zone does: the health it costs, the head and neck
 * counters, the health bar, the floating label and the kill. Most tests take one animal from
 * Grazer, strike a zone by calling Damage or by sending the damage message, and read the AI and
 * the hunt controller. The explosion tests build an animal by hand instead, so that the distances
 * between its zones and the blast are known exactly.
 */
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Hunt;

public sealed class HitZoneTests
{
    /// <summary>
    /// The default health of 1000 lets an animal survive ordinary hits; tests that need a kill pass
    /// a low value. Single also asserts that exactly one animal was placed.
    /// </summary>
    static (HuntFixture, AI) Grazer(float health = 1000f)
    {
        var f = new HuntFixture(StageValues.Standing, count: 1, health: health, toKill: 1);
        f.Begin();
        f.G.Frames(2);
        return (f, f.All<AI>().Single());
    }

    static EnemyDamage Zone(AI ai, EnemyDamage.DamageType kind) =>
        ai.GetComponentsInChildren<EnemyDamage>().First(z => z._damageType == kind);

    /// <summary>
    /// The expected loss is 50 plus the zone's bonus: 30 for the head, 20 for the neck, none for
    /// the body, 5 for leg and tail.
    /// </summary>
    [Theory]
    [InlineData(EnemyDamage.DamageType.HeadShot, 80f, 1, 0)]
    [InlineData(EnemyDamage.DamageType.NeckShot, 70f, 0, 1)]
    [InlineData(EnemyDamage.DamageType.BodyShot, 50f, 0, 0)]
    [InlineData(EnemyDamage.DamageType.LegShot, 55f, 0, 0)]
    [InlineData(EnemyDamage.DamageType.TailShot, 55f, 0, 0)]
    public void A_damage_message_of_50_costs_the_zone_bonus_more_and_counts_head_and_neck_hits(EnemyDamage.DamageType kind, float lost, int heads, int necks)
    {
        var (f, ai) = Grazer();
        // The message goes to the zone's own object, not to the animal, and the zone passes the
        // loss on to the AI.
        Zone(ai, kind).GameObject.SendMessage(GameMessages.Damage, 50f, SendMessageOptions.DontRequireReceiver);
        Assert.Equal(1000f - lost, ai.Health);
        Assert.Equal(heads, f.Hunt.HeadShot);
        Assert.Equal(necks, f.Hunt.NeckShot);
        Assert.True(ai.Showhealth);
    }

    [Theory]
    [InlineData(EnemyDamage.DamageType.HeadShot, false)]
    [InlineData(EnemyDamage.DamageType.HeadShot, true)]
    [InlineData(EnemyDamage.DamageType.TailShot, true)]
    public void The_floating_label_shows_the_zone_in_its_colour_and_with_colour_blind_markers_its_shape(EnemyDamage.DamageType kind, bool colourBlind)
    {
        var (f, ai) = Grazer();
        // Written before the hit, because the label is made and styled when the hit lands.
        Preferences.ColourBlindMarkers.Write(f.G.Settings, colourBlind);
        Zone(ai, kind).Damage(5f);
        // Templates and inactive labels are left out, so Single fails if one hit shows two labels
        // or none.
        var label = f.World.FindObjectsOfType<ZoneLabel>().Single(l => !l.GameObject.IsTemplate && l.GameObject.ActiveInHierarchy);
        Assert.Equal(kind.ToString(), label.Label!.Value);
        Assert.Equal(HitZoneStyle.Colour((int)kind), label.Label.Color);
        Assert.Equal(colourBlind, label.Shape!.GameObject.ActiveSelf);
        if (colourBlind) Assert.Equal(HitZoneStyle.Shape((int)kind), label.Shape.Value);
    }

    [Fact]
    public void A_hit_to_exactly_zero_kills_and_a_second_lethal_message_changes_nothing()
    {
        // 50 plus the head bonus of 30 takes exactly 80, which tests the boundary at zero health.
        var (f, ai) = Grazer(health: 80f);
        var head = Zone(ai, EnemyDamage.DamageType.HeadShot).GameObject;
        // Other routines may already be running, so only the difference from this count means
        // anything.
        int routines = f.World.RoutineCount;
        head.SendMessage(GameMessages.Damage, 50f, SendMessageOptions.DontRequireReceiver);
        Assert.Equal(0f, ai.Health);
        Assert.Equal(AI.AIState.Death, ai.currentState);
        head.SendMessage(GameMessages.Damage, 10000, SendMessageOptions.DontRequireReceiver); // the bullet camera's whole-number amount
        Assert.Equal(1, f.Hunt.EnemyKilled);
        Assert.Equal(1, f.Hunt.HeadShot);
        Assert.Equal(routines + 1, f.World.RoutineCount); // one result routine for this animal
        Assert.False(ai.Showhealth);
    }

    [Fact]
    public void The_bar_hides_one_second_after_the_first_of_two_quick_hits_and_a_label_floats_for_half_a_second()
    {
        var (f, ai) = Grazer();
        var body = Zone(ai, EnemyDamage.DamageType.BodyShot);
        body.Damage(5f);
        f.G.Seconds(0.3f);
        body.Damage(5f);
        Assert.Equal(2, f.World.FindObjectsOfType<Text>().Count(t => t.Value == "BodyShot"));
        // This is 1.05 seconds after the first hit but only 0.75 after the second, so the bar can
        // be hidden only if the second hit did not restart its time. The second label has by then
        // outlived its half second.
        f.G.Seconds(0.75f);
        Assert.False(ai.Showhealth);
        Assert.Equal(0, f.World.FindObjectsOfType<Text>().Count(t => t.Value == "BodyShot" && !t.GameObject.IsTemplate));
    }

    [Fact]
    public void A_zone_whose_brains_are_both_off_drops_the_message_and_a_rock_ignores_it()
    {
        var (f, ai) = Grazer();
        ai.Enabled = false;
        Zone(ai, EnemyDamage.DamageType.HeadShot).Damage(50f);
        Assert.Equal(1000f, ai.Health);
        Assert.Equal(0, f.Hunt.HeadShot);
        // The rock has a collider but nothing that takes the message; DontRequireReceiver keeps
        // that from being logged as an error.
        var rock = f.World.CreateObject("rock");
        rock.AddComponent<BoxCollider>();
        rock.SendMessage(GameMessages.Damage, 50f, SendMessageOptions.DontRequireReceiver);
        Assert.Empty(f.G.Log.Errors);
    }

    [Fact]
    public void Without_a_main_camera_a_hit_still_hurts_counts_and_kills_but_shows_no_label()
    {
        // The neck hit costs 50 + 20 = 70, more than the 60 health, so the kill has to go through
        // without a camera.
        var (f, ai) = Grazer(health: 60f);
        foreach (var c in f.World.FindObjectsOfType<Camera>()) c.Enabled = false;
        Zone(ai, EnemyDamage.DamageType.NeckShot).Damage(50f);
        Assert.Equal(AI.AIState.Death, ai.currentState);
        Assert.Equal(1, f.Hunt.NeckShot);
        Assert.DoesNotContain(f.World.FindObjectsOfType<Text>(), t => t.Value == "NeckShot");
    }

    [Fact]
    public void An_explosion_over_the_head_neck_and_body_zones_sends_180_170_and_150()
    {
        // No animal is spawned by the stage, so the only health and hit counts that change belong
        // to the animal built below.
        var f = new HuntFixture(StageValues.Standing, count: 0, health: 1000f);
        f.Begin();
        var animal = f.World.CreateObject("animal");
        var ai = animal.AddComponent<AI>();
        animal.AddComponent<NavMeshAgent>();
        // The zones stand one unit apart with a radius of 0.3, so they do not overlap and each
        // takes the blast once.
        foreach (var (kind, x) in new[] { (EnemyDamage.DamageType.HeadShot, 0f), (EnemyDamage.DamageType.NeckShot, 1f), (EnemyDamage.DamageType.BodyShot, 2f) })
        {
            var z = f.World.CreateObject(kind.ToString(), animal.Transform);
            z.Layer = GameLayers.GroundHitZone;
            z.Transform.LocalPosition = new Vector3(x, 1, 0);
            z.AddComponent<SphereCollider>().Radius = 0.3f;
            z.AddComponent<EnemyDamage>()._damageType = kind;
        }
        // This zone lies 30 units out and is given no hit-zone layer. A blast that reached it
        // would cost extra health and break the exact sum below.
        var far = f.World.CreateObject("far zone", animal.Transform);
        far.Transform.LocalPosition = new Vector3(30, 1, 0);
        far.AddComponent<SphereCollider>().Radius = 0.3f;
        far.AddComponent<EnemyDamage>()._damageType = EnemyDamage.DamageType.LegShot;
        f.G.Frames(2);
        // Set after the two frames, so nothing the AI does on starting can change the value the
        // blast meets.
        ai.Health = 1000f;
        var blast = f.World.CreateObject("blast");
        blast.Transform.Position = new Vector3(1, 1, 0);
        var e = blast.AddComponent<explosionForce>();
        blast.AddComponent<AudioSource>();
        e.explodeSounds = [new AudioClip("a", new float[100]), new AudioClip("b", new float[100])];
        f.G.Frames(1);
        // The blast sends 150 to each zone, which adds its own bonus; together they cost 500 and
        // leave 500.
        Assert.Equal(1000f - 180f - 170f - 150f, ai.Health);
        Assert.Equal(1, f.Hunt.HeadShot);
        Assert.Equal(1, f.Hunt.NeckShot);
        Assert.Same(e.explodeSounds[1], blast.GetComponent<AudioSource>()!.Clip);
        // The blast object removes itself after about five seconds.
        f.G.Seconds(5.1f);
        Assert.True(blast.IsDestroyed);
    }

    /// <summary>
    /// Either zone's damage alone exceeds the 100 health, so the zone handled first makes the kill
    /// and the later one no longer counts.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]  // the blast on the head: the head shot takes the animal down
    [InlineData(2f, 0)]  // the blast on the body: the body's damage kills first, the head's comes too late
    public void A_lethal_blast_is_taken_by_the_zone_nearest_to_it(float blastX, int headShots)
    {
        var f = new HuntFixture(StageValues.Standing, count: 0, health: 100f);
        f.Begin();
        var animal = f.World.CreateObject("animal");
        var ai = animal.AddComponent<AI>();
        animal.AddComponent<NavMeshAgent>();
        // The head is created first in both cases, so creation order alone could not explain the
        // body winning in the second.
        foreach (var (kind, x) in new[] { (EnemyDamage.DamageType.HeadShot, 0f), (EnemyDamage.DamageType.BodyShot, 2f) })
        {
            var z = f.World.CreateObject(kind.ToString(), animal.Transform);
            z.Layer = GameLayers.GroundHitZone;
            z.Transform.LocalPosition = new Vector3(x, 1, 0);
            z.AddComponent<SphereCollider>().Radius = 0.3f;
            z.AddComponent<EnemyDamage>()._damageType = kind;
        }
        f.G.Frames(2);
        ai.Health = 100f;
        var blast = f.World.CreateObject("blast");
        blast.Transform.Position = new Vector3(blastX, 1, 0);
        blast.AddComponent<explosionForce>();
        f.G.Frames(1);
        Assert.Equal(AI.AIState.Death, ai.currentState);
        Assert.Equal(headShots, f.Hunt.HeadShot);
    }
}
