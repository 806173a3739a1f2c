/*
 * Follows the AI brain of a standing stage through its states: idle, eating and walking while
 * undisturbed, alert and running after the alarm, then attack, death or escape. Each test builds a
 * HuntFixture, calls Begin and steps at least one frame before it uses the animals. It then drives
 * them by letting time pass, by setting a state or a static switch, by dealing damage, or by
 * warping an agent to a new place. AI.GetAlert and ActionCamera.isActionCamOn are static, so one
 * assignment reaches the whole herd.
 */
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Hunt;

public sealed class StandingBrainTests
{
    /// <summary>
    /// Single throws unless exactly one animal exists, so the helper also checks that the count was
    /// kept. The frame lets the brain run before the test touches it.
    /// </summary>
    static (HuntFixture F, AI Brain) OneStanding(bool attacker = false, int seed = 7)
    {
        var f = new HuntFixture(StageValues.Standing, count: 1, attacker: attacker, seed: seed);
        f.Begin();
        f.G.Frames(1);
        return (f, f.All<AI>().Single());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_grazing_animal_waits_then_eats_14_to_21_seconds_then_walks_up_to_29_units_then_eats_again(int seed)
    {
        var (f, ai) = OneStanding(seed: seed);
        Assert.Equal(AI.AIState.Idle, ai.currentState);
        Assert.InRange(ai.actionTimer, 0.08f, 2f);
        f.G.Seconds(2.1f);
        Assert.Equal(AI.AIState.Eating, ai.currentState);
        // Eating began somewhere within the 2.1 seconds just stepped, so about 2 seconds may
        // already be gone from a timer that started at 14 to 21; hence the lower bound of 12.
        Assert.InRange(ai.actionTimer, 12f, 21f);
        Assert.True(ai.animator!.GetBool(AnimParams.IsEating));
        var start = ai.Transform.Position;
        float ate = 0f;
        // The 40 second cap ends the loop if the animal never stops eating, and the assert on
        // Walking then fails instead of the test hanging.
        while (ai.currentState == AI.AIState.Eating && ate < 40f)
        {
            f.G.Frames(1);
            ate += 1f / 60;
        }
        Assert.Equal(AI.AIState.Walking, ai.currentState);
        Assert.InRange(ate, 11.9f, 25f); // 14..21 s from the start of eating, plus the rest of the eating loop
        Assert.True(ai.animator.GetBool(AnimParams.IsWalking));
        Assert.True(Vector3.Distance(start, ai.agent!.Destination) <= 29.5f);
        f.G.Seconds(20);
        // arrived, idle for a frame, then eating again at once
        Assert.Equal(AI.AIState.Eating, ai.currentState);
    }

    [Fact]
    public void The_herd_alarm_freezes_every_grazer_in_an_alert_pose_for_3_to_6_seconds_then_it_runs_for_the_goal()
    {
        var f = new HuntFixture(StageValues.Standing, count: 4);
        f.Begin();
        f.G.Frames(3);
        AI.GetAlert = true;
        f.G.Frames(2);
        var herd = f.All<AI>();
        Assert.All(herd, a => Assert.Equal(AI.AIState.Alert, a.currentState));
        // Two frames have already run off the timer, about 0.03 seconds, so an alert of 3 seconds
        // may read 2.97 here. The 6.2 seconds stepped below outlast even the longest alert.
        Assert.All(herd, a => Assert.InRange(a.alertTime, 2.9f, 6f));
        Assert.All(herd, a => Assert.Equal(0f, a.agent!.Speed));
        f.G.Seconds(6.2f);
        Assert.All(herd, a => Assert.Equal(AI.AIState.Running, a.currentState));
        Assert.All(herd, a => Assert.Equal(f.Target.Transform.Position.Z, a.agent!.Destination.Z, 1f));
        Assert.All(herd, a => Assert.Equal(a.runningSpeed, a.agent!.Speed));
    }

    [Fact]
    public void A_running_or_attacking_animal_ignores_the_alarm()
    {
        var (f, ai) = OneStanding();
        // Setting the state by hand skips the alert, so a state that is unchanged two frames after
        // the alarm shows that it was ignored.
        ai.currentState = AI.AIState.Running;
        AI.GetAlert = true;
        f.G.Frames(2);
        Assert.Equal(AI.AIState.Running, ai.currentState);
    }

    [Fact]
    public void An_alerted_attacker_runs_at_the_player_and_in_the_reach_zone_drains_100_hit_points_a_frame()
    {
        var (f, ai) = OneStanding(attacker: true);
        AI.GetAlert = true;
        f.G.Seconds(6.5f);
        Assert.Equal(AI.AIState.Running, ai.currentState);
        // An attacker heads for the player, where the herd in the alarm test heads for the
        // fixture's target.
        Assert.Equal(f.Player.Transform.Position.Z, ai.agent!.Destination.Z, 1f);
        // the reach zone comes to the animal
        var reach = f.Zone("Reach", new Vector3(0, 0, -40), GameLayers.ReachZone);
        ai.agent.Warp(reach.Transform.Position);
        f.G.Frames(2);
        Assert.Equal(AI.AIState.Attacking, ai.currentState);
        // Read only once the attack has begun, because the frames after the warp may already have
        // cost hit points. The drain goes by frames, so the three that follow take 3 * 100 = 300.
        float before = f.Body.hitpoints;
        f.G.Frames(3);
        Assert.Equal(before - 300f, f.Body.hitpoints, 1f);
        Assert.Equal(0f, ai.agent.Speed);
    }

    [Fact]
    public void An_escape_is_counted_once_and_removes_the_animal_and_its_overlay()
    {
        var (f, ai) = OneStanding();
        // The overlay objects are kept in locals so that they can still be checked once the animal
        // is gone.
        var bar = ai._h;
        var marker = ai._p;
        Assert.NotNull(bar);
        ai.agent!.Warp(f.StandingZone.Transform.Position);
        f.G.Frames(3);
        // Three frames have passed since the warp, so counting the same animal again on a later
        // frame would show here as 2 or 3.
        Assert.Equal(1, f.Hunt.EnemyRan);
        Assert.True(f.G.Gone(ai.GameObject));
        Assert.True(f.G.Gone(bar!));
        Assert.True(f.G.Gone(marker!));
    }

    [Fact]
    public void The_kill_that_reaches_the_target_ends_the_hunt_with_success_and_a_later_kill_starts_no_second_result()
    {
        var f = new HuntFixture(StageValues.Standing, count: 3, toKill: 2, health: 10f);
        var ui = f.World.CreateObject("UI").AddComponent<UIManager>();
        ui.ResultPanel = f.World.CreateObject("Result");
        ui.ResultPanel.SetActive(false);
        f.Begin();
        f.G.Frames(2);
        var herd = f.All<AI>();
        // A rise in the routine count shows that a result was started. With a target of 2, the
        // second kill must add exactly one routine, and the first and third none, though the third
        // still counts as a kill.
        int routines = f.World.RoutineCount;
        herd[0].EnemyDamage(20f, "BodyShot", herd[0].Transform);
        Assert.Equal(routines, f.World.RoutineCount);
        herd[1].EnemyDamage(20f, "BodyShot", herd[1].Transform);
        Assert.Equal(routines + 1, f.World.RoutineCount);
        herd[2].EnemyDamage(20f, "BodyShot", herd[2].Transform);
        Assert.Equal(routines + 1, f.World.RoutineCount);
        Assert.Equal(3, f.Hunt.EnemyKilled);
        Assert.All(herd, a => Assert.Equal(AI.AIState.Death, a.currentState));
        Assert.All(herd, a => Assert.All(a.GetComponentsInChildren<Collider>(), c => Assert.False(c.Enabled)));
        Assert.All(herd, a => Assert.False(a.agent!.Enabled));
        f.G.Seconds(2.1f);
        Assert.True(ui.ResultPanel.ActiveSelf);
        Assert.All(herd, a => Assert.False(a.GameObject.IsDestroyed)); // the bodies stay where they fell
    }

    [Fact]
    public void While_the_bullet_camera_flies_the_animal_freezes_and_its_overlay_vanishes()
    {
        var (f, ai) = OneStanding();
        // A walking animal has a reason to move, so a speed of 0 must come from the camera switch
        // and not from standing about.
        ai.currentState = AI.AIState.Walking;
        ai._p!.SetActive(true);
        ActionCamera.isActionCamOn = true;
        f.G.Frames(2);
        Assert.False(ai.animator!.Enabled);
        Assert.Equal(0f, ai.agent!.Speed);
        Assert.False(ai._p.ActiveSelf);
        ActionCamera.isActionCamOn = false;
        f.G.Frames(1);
        Assert.True(ai.animator.Enabled);
    }

    [Fact]
    public void The_location_marker_shows_beyond_100_units_and_keeps_its_state_nearer()
    {
        var (f, ai) = OneStanding();
        ai.Transform.Position = new Vector3(0, 0, 150);
        ai.agent!.Warp(ai.Transform.Position);
        f.G.Frames(1);
        Assert.True(ai._p!.ActiveSelf);
        ai.agent.Warp(new Vector3(0, 0, 40));
        f.G.Frames(1);
        Assert.True(ai._p.ActiveSelf);
        // Hidden by hand at 40 units: a brain that set the marker at this range, either on or off,
        // would fail one of the two checks around this line.
        ai._p.SetActive(false);
        f.G.Frames(1);
        Assert.False(ai._p.ActiveSelf);
    }
}
