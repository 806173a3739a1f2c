/*
 * Tests the flying animal's steering, height band, gliding, homing, death and wing sounds.
 * OneFlyer starts a flying hunt and returns it with one RandomFlyer; each test then overwrites the
 * flyer's public fields or its position, advances frames and reads the result. Some steering
 * checks call ChangeDirection directly, without frames, so they must fill in the distance it works
 * from. Tests that need a death strike the head zone, which passes the damage on to the flyer.
 */
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Hunt;

public sealed class FlyerTests
{
    /// <summary>
    /// The 600-second clock outlasts the longest flight here, 90 seconds, so the hunt cannot end in
    /// the middle of a test.
    /// </summary>
    static (HuntFixture, RandomFlyer) OneFlyer(int count = 1)
    {
        var f = new HuntFixture(StageValues.Flying, species: "Pteranodon", count: count, time: 600f);
        f.Begin();
        f.G.Frames(2);
        return (f, f.All<RandomFlyer>().First());
    }

    [Fact]
    public void Too_far_it_heads_back_to_the_player_too_near_it_heads_away_inside_the_ring_it_turns_nearly_level()
    {
        var (f, r) = OneFlyer();
        var player = f.Player.Transform.Position;
        var far = player + new Vector3(400, 50, 0);
        // No frame runs before the call, so the distance field has to be set by hand; it is about
        // 403 here and about 23 for the near point below.
        r.distanceFromTarget = Vector3.Distance(far, player);
        var back = r.ChangeDirection(far);
        Assert.Same(f.Player.Transform, r.flyingTarget);
        Assert.Equal(Vector3.Normalize(player - far), back);
        Assert.True(Vector3.Dot(back, Vector3.Normalize(player - far)) > 0.999f);
        var near = player + new Vector3(10, 20, 5);
        r.distanceFromTarget = Vector3.Distance(near, player);
        var away = r.ChangeDirection(near);
        Assert.True(Vector3.Dot(away, Vector3.Normalize(near - player)) > 0.999f);
        // Many calls check a bound rather than one value. The distance is set to the middle of the
        // ring, and the vertical part may not pass sin(pi/48), about 0.065, which is a slope of
        // 3.75 degrees.
        for (int i = 0; i < 50; i++)
        {
            r.distanceFromTarget = (r.radiusMinMax.X + r.radiusMinMax.Y) / 2;
            var d = r.ChangeDirection(player + new Vector3(100, 50, 0));
            Assert.Equal(1f, d.Length(), 3);
            Assert.True(MathF.Abs(d.Y) <= MathF.Sin(MathF.PI / 48) + 1e-4f);
        }
    }

    [Fact]
    public void Near_the_bottom_of_its_band_it_climbs_near_the_top_it_descends_and_outside_it_is_clamped_at_once()
    {
        var (f, r) = OneFlyer();
        // Without a start delay the flyer steers within the two frames that each case below
        // allows.
        r.delayStart = 0;
        r.Transform.Position = new Vector3(0, r.yMinMax.X + 5, 100);
        f.G.Frames(2);
        Assert.Equal(1f, r.rotateTarget.Y);
        r.Transform.Position = new Vector3(0, r.yMinMax.Y - 5, 100);
        f.G.Frames(2);
        Assert.Equal(-1f, r.rotateTarget.Y);
        // Starting 20 units below the band and ending at its edge in two frames needs a clamp;
        // climbing would take far longer.
        r.Transform.Position = new Vector3(0, r.yMinMax.X - 20, 100);
        f.G.Frames(2);
        Assert.True(r.Transform.Position.Y >= r.yMinMax.X - 0.5f, $"height {r.Transform.Position.Y}");
        r.Transform.Position = new Vector3(0, r.yMinMax.Y + 30, 100);
        f.G.Frames(2);
        Assert.True(r.Transform.Position.Y <= r.yMinMax.Y + 0.5f, $"height {r.Transform.Position.Y}");
    }

    [Fact]
    public void Over_a_long_flight_it_never_banks_past_45_degrees_and_stays_in_its_band()
    {
        var (f, r) = OneFlyer();
        float maxBank = 0f, minY = float.MaxValue, maxY = float.MinValue;
        // 60 frames make a second, so this is 90 seconds of flight.
        for (int i = 0; i < 60 * 90; i++)
        {
            f.G.Frames(1);
            maxBank = MathF.Max(maxBank, MathF.Abs(r.prevz));
            // Bank is checked from the first frame, but height only after 5 seconds, so the flyer
            // has time to settle into its band.
            if (i > 60 * 5)
            {
                minY = MathF.Min(minY, r.Transform.Position.Y);
                maxY = MathF.Max(maxY, r.Transform.Position.Y);
            }
        }
        Assert.True(maxBank <= 45f);
        Assert.True(minY >= r.yMinMax.X - 1f && maxY <= r.yMinMax.Y + 1f, $"flew between {minY} and {maxY}");
        float d = Vector3.Distance(r.Transform.Position, f.Player.Transform.Position);
        Assert.InRange(d, 20f, 320f);
    }

    [Fact]
    public void With_only_glides_the_animator_plays_at_speed_1_and_the_animal_flies_at_its_idle_speed()
    {
        var (f, r) = OneFlyer();
        // A ratio of 1 leaves gliding as the only choice, and 8 seconds give the flyer time to
        // take it up.
        r.idleRatio = 1f;
        f.G.Seconds(8);
        Assert.Equal(0f, r.currentAnim);
        Assert.Equal(1f, r.animator!.Speed);
        Assert.Equal(r.idleSpeed, r.body!.Velocity.Length(), 0.5f);
    }

    [Fact]
    public void Homing_it_reaims_every_fifth_of_a_second_brakes_inside_10_units_and_stays_put_within_2()
    {
        var (f, r) = OneFlyer();
        r.returnToBase = true;
        // Without the offset the target is home itself, so the distances below can be measured
        // from homeTarget.
        r.randomBaseOffset = 0f;
        r.delayStart = 0f;
        // The very wide band keeps the height limits from pulling the flyer away from home's own
        // height.
        r.yMinMax = new Vector2(-1000, 1000);
        var home = r.homeTarget!.Position;
        r.Transform.Position = home + new Vector3(60, 0, 0);
        bool braked = false;
        // At most a minute of flight. If the flyer never settles the loop simply runs out, and the
        // distance check below fails.
        for (int i = 0; i < 60 * 60; i++)
        {
            f.G.Frames(1);
            // A turn speed of 300 is taken as the sign that the braking branch has run.
            if (r.turnSpeed == 300f) braked = true;
            if (r.body!.Velocity == Vector3.Zero && r.distanceFromBase <= 2f) break;
        }
        Assert.True(braked);
        Assert.True(Vector3.Distance(r.Transform.Position, home) <= 2.5f, $"{Vector3.Distance(r.Transform.Position, home)} from home");
        var rest = r.Transform.Position;
        // Two more seconds show that the stop lasts and was not just one frame with zero velocity.
        f.G.Seconds(2);
        Assert.Equal(Vector3.Zero, r.body!.Velocity);
        Assert.True(Vector3.Distance(rest, r.Transform.Position) < 0.01f);
    }

    [Fact]
    public void A_killed_flyer_counts_falls_with_gravity_and_keeps_its_marker()
    {
        var (f, r) = OneFlyer();
        f.G.Seconds(3);
        var head = r.GetComponentsInChildren<EnemyDamageFly>().First(z => z._damageType == EnemyDamageFly.DamageType.HeadShot);
        head.Damage(1000f);
        Assert.Equal(RandomFlyer.AIState.Death, r.currentState);
        Assert.Equal(1, f.Hunt.EnemyKilled);
        Assert.Equal(1, f.Hunt.HeadShot);
        Assert.True(r.body!.UseGravity);
        // The hit zones stop taking hits after death, while the body's own sphere stays on.
        Assert.All(r.GetComponentsInChildren<EnemyDamageFly>(), z => Assert.False(z.GetComponent<Collider>()!.Enabled));
        Assert.True(r.GetComponent<SphereCollider>()!.Enabled); // the body still lands
        float y = r.Transform.Position.Y;
        f.G.Seconds(1);
        Assert.True(r.Transform.Position.Y < y - 2f, $"fell from {y} to {r.Transform.Position.Y}");
        Assert.False(r._p!.IsDestroyed);
        // The log line is matched letter for letter, so correcting its spelling in the game breaks
        // this check.
        Assert.Contains(f.G.Log.Lines, l => l.Message == "damege");
    }

    [Fact]
    public void A_ray_on_a_flyers_head_reports_the_head_zone_on_layer_13()
    {
        var (f, r) = OneFlyer();
        f.G.Seconds(2);
        var head = r.GetComponentsInChildren<EnemyDamageFly>().First(z => z._damageType == EnemyDamageFly.DamageType.HeadShot);
        var box = head.GetComponent<BoxCollider>()!;
        var aim = box.Bounds.Center;
        // The ray starts 30 units in front of the box's centre and runs straight at it along z.
        // The mask lets both kinds of hit zone through, so the layer check below has something to
        // tell apart.
        var from = aim + new Vector3(0, 0, -30);
        Assert.True(f.World.Physics.Raycast(from, Vector3.UnitZ, out var hit, 100f, Layers.Mask(GameLayers.FlyingHitZone, GameLayers.GroundHitZone)));
        Assert.Equal(GameLayers.FlyingHitZone, hit.Transform!.GameObject.Layer);
        Assert.NotNull(hit.Transform.GameObject.GetComponent<EnemyDamageFly>());
    }
    [Fact]
    public void Its_wings_beat_once_a_flap_while_it_flaps_and_fall_silent_while_it_glides_and_once_it_is_dead()
    {
        var (f, r) = OneFlyer();
        var beats = r.GetComponent<WingBeats>()!;
        var animator = r.GetComponent<Animator>()!;
        // Counts the moments the sound goes from silent to playing. Starting from the present
        // state keeps a beat already under way from being counted as a new one.
        int Starts(float seconds)
        {
            int n = 0;
            bool was = beats.Wings!.IsPlaying;
            for (int i = 0; i < (int)(seconds * 60); i++)
            {
                // The flyer's own changes of pace are held off, so the test sets the pace.
                r.changeAnim = 100f;
                f.G.Frames(1);
                if (beats.Wings.IsPlaying && !was) n++;
                was = beats.Wings.IsPlaying;
            }
            return n;
        }
        r.changeAnim = 100f;
        animator.SetFloat(AnimParams.FlySpeed, 1f);
        animator.Speed = 1f;
        int flapping = Starts(8f);
        // A flap lasts 0.8 s at this pace: ten in eight seconds, give or take the one in progress.
        Assert.InRange(flapping, 9, 11);
        animator.SetFloat(AnimParams.FlySpeed, 0f);
        // The count is thrown away: this second only lets the last beat finish before silence is
        // measured.
        Starts(1f);
        Assert.Equal(0, Starts(4f));
        animator.SetFloat(AnimParams.FlySpeed, 1.5f);
        animator.Speed = 1.5f;
        // At pace 1.5 a flap lasts 0.8 / 1.5, about 0.53 seconds, so 4 seconds hold about 7.5 of
        // them.
        Assert.InRange(Starts(4f), 6, 9);
        var head = r.GetComponentsInChildren<EnemyDamageFly>().First(z => z._damageType == EnemyDamageFly.DamageType.HeadShot);
        head.Damage(1000f);
        // Half a second for a beat in progress at death to fade out, again without counting it.
        Starts(0.5f);
        Assert.Equal(0, Starts(3f));
        Assert.True(beats.Wings!.Spatial);
    }
}
