/*
 * Checks the AI2 brain of animals that walk a path: following waypoints, charging the player,
 * escaping, and standing still when there is no path. Walker sets up a stage with a waypoint
 * holder, starts the hunt and returns one of the three animals that appear; the tests then run
 * frames and read the brain's state, its agent's speed and its destination. The last test builds
 * its own fixture, because Walker always adds a path.
 */
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Hunt;

public sealed class PathBrainTests
{
    /// <summary>
    /// The holder and its points must exist before Begin, so that the animals find them when they
    /// appear. The points zigzag, 8 apart in X and 6 in Z, which makes each leg 10 long, and their
    /// order in pathPoints is the order of the walk. The walker with the lowest Z is returned, so
    /// the choice does not hang on the order of the search.
    /// </summary>
    static (HuntFixture, AI2) Walker(bool attacker = false, int points = 4)
    {
        var f = new HuntFixture(StageValues.Walking, attacker: attacker, time: 300f);
        var holder = f.World.CreateObject(GameTags.WalkingWayPoint);
        var path = holder.AddComponent<PathBuilder_Wend>();
        for (int i = 0; i < points; i++)
        {
            var p = f.World.CreateObject($"w{i}", holder.Transform);
            p.Transform.Position = new Vector3(-100 + 8 * i, 0, 50 + 6 * (i % 2));
            path.pathPoints.Add(p);
        }
        f.Begin();
        f.G.Seconds(2.1f);
        var walkers = f.All<AI2>();
        Assert.Equal(3, walkers.Length);
        return (f, walkers.OrderBy(w => w.Transform.Position.Z).First());
    }

    [Fact]
    public void A_walker_visits_its_four_waypoints_in_order_and_wraps_around()
    {
        var (f, w) = Walker();
        var holder = w.myPathBuilder!;
        var visited = new List<int>();
        int last = -1;
        for (int frame = 0; frame < 60 * 40 && visited.Count < 6; frame++)
        {
            f.G.Frames(1);
            // Reads the waypoint from the agent's destination, so visited lists where the walker
            // is sent, not where it has arrived. A destination that matches no point gives -1 and
            // is skipped.
            int target = holder.pathPoints.FindIndex(p => Vector3.Distance(p.Transform.Position, w.agent!.Destination) < 0.01f);
            if (target != last && target >= 0)
            {
                visited.Add(target);
                last = target;
            }
        }
        // The fifth entry shows the wrap: after point 3 the walker is sent to point 0 again.
        Assert.Equal(new[] { 0, 1, 2, 3, 0, 1 }, visited.Take(6).ToArray());
        Assert.Equal(AI2.AIState.Walking, w.currentState);
        Assert.Equal(w.walkingSpeed, w.agent!.Speed);
    }

    [Fact]
    public void On_a_peaceful_stage_no_walker_ever_charges()
    {
        var (f, _) = Walker(attacker: false);
        f.G.Seconds(60);
        Assert.All(f.All<AI2>(), w => Assert.NotEqual(AI2.AIState.RunningToAttacking, w.currentState));
    }

    /// <summary>
    /// The misses 5, 7, 9 and 11 sit right beside the two hits, so a rule written as a range or a
    /// threshold would fail.
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    [InlineData(7, false)]
    [InlineData(9, false)]
    [InlineData(10, true)]
    [InlineData(11, false)]
    [InlineData(19, false)]
    public void A_charge_is_rolled_on_6_and_10_only(int roll, bool charges) => Assert.Equal(charges, AI2.IsChargeRoll(roll));

    [Fact]
    public void On_an_attacking_stage_walkers_charge_the_player_at_running_speed_and_drain_him_in_his_reach()
    {
        var (f, _) = Walker(attacker: true);
        AI2? charger = null;
        // The charge depends on a roll, so the test looks once a second, for up to 400 seconds,
        // until some walker has started one.
        for (int s = 0; s < 400 && charger is null; s++)
        {
            f.G.Seconds(1);
            charger = f.All<AI2>().FirstOrDefault(a => a.currentState == AI2.AIState.RunningToAttacking);
        }
        Assert.NotNull(charger);
        f.G.Frames(2);
        Assert.Equal(charger.runningSpeed, charger.agent!.Speed);
        Assert.Equal(f.Player.Transform.Position.X, charger.agent.Destination.X, 0.5f);
        Assert.True(charger.animator!.GetBool(AnimParams.IsRunning));
        // The player moves by 5, ten times the tolerance, so the check passes only if the charger
        // aims anew in the next frame.
        f.Player.Transform.Position += new Vector3(5, 0, 0);
        f.G.Frames(1);
        Assert.Equal(f.Player.Transform.Position.X, charger.agent.Destination.X, 0.5f);
        var reach = f.Zone("Reach", new Vector3(0, 0, -30), GameLayers.ReachZone);
        charger.agent.Warp(reach.Transform.Position);
        f.G.Frames(2);
        Assert.Equal(AI2.AIState.Attacking, charger.currentState);
        // Read once the attack is under way, so that just the next two frames count, which
        // together cost 200 points.
        float before = f.Body.hitpoints;
        f.G.Frames(2);
        Assert.Equal(before - 200f, f.Body.hitpoints, 1f);
    }

    [Fact]
    public void A_walker_in_the_escape_zone_disappears_and_the_hunt_counts_exactly_one_escape()
    {
        var (f, w) = Walker();
        // The bar is noted first, as it has to vanish along with its animal.
        var bar = w._h;
        w.agent!.Warp(f.WalkingZone.Transform.Position);
        // Several frames pass in the zone, yet the escape may be counted only once.
        f.G.Frames(4);
        Assert.True(f.G.Gone(w.GameObject));
        Assert.True(f.G.Gone(bar!));
        Assert.Equal(1, f.Hunt.EnemyRan);
    }

    [Fact]
    public void Without_a_path_the_animal_stands_but_still_takes_hits()
    {
        var f = new HuntFixture(StageValues.Walking, health: 100f);
        f.Begin();
        f.G.Seconds(2.5f);
        var w = f.All<AI2>().First();
        var at = w.Transform.Position;
        f.G.Seconds(2);
        Assert.Equal(at, w.Transform.Position);
        // The body zone passes its damage on unscaled: 100 less 40 leaves 60.
        w.GetComponentsInChildren<EnemyDamage>().First(z => z._damageType == EnemyDamage.DamageType.BodyShot).Damage(40f);
        Assert.Equal(60f, w.Health);
    }
}
