/*
 * Follows a hunt from placing to payment: the clock's text and colours, spawn waves, placing by
 * movement type, and the ways a hunt ends. The tests start a HuntFixture, advance game time to
 * just before and just after a deadline, and check both sides. An ending passes through a
 * two-second wait before the result panel shows, and several tests aim at that gap. Stages of type
 * "none" place no animals, which leaves only the clock and the outcome under test.
 */
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Hunt;

public sealed class HuntFlowTests
{
    /// <summary>
    /// 75.5 seconds split into 1 minute, 15 seconds and 0.5 * 100 = 50 hundredths. The hundredths
    /// are rounded without carrying into the seconds, so 0.996 gives 99.6 and then three digits,
    /// 100.
    /// </summary>
    [Theory]
    [InlineData(75.5f, "01:15:50")]
    [InlineData(0f, "00:00:00")]
    [InlineData(0.996f, "00:00:100")]
    [InlineData(59.25f, "00:59:25")]
    [InlineData(600f, "10:00:00")]
    public void The_clock_reads_minutes_seconds_and_rounded_hundredths(float seconds, string shown)
    {
        var f = new HuntFixture();
        f.Hunt.levelTime = seconds;
        f.Hunt.DisplayTime(seconds);
        Assert.Equal(shown, f.Clock.Value);
    }

    // Whole fields are written without formatting floats; they read as the floats' format does.
    [Theory]
    [InlineData(1f, 15f, 50f)]
    [InlineData(0f, 0f, 100f)]
    [InlineData(100f, 59f, 99f)]
    [InlineData(-0f, 0f, 0f)]
    [InlineData(0f, 59.5f, 49.5f)]
    [InlineData(2f, 3f, 37.49999f)]
    public void A_clock_text_reads_as_its_fields_formatted_to_two_digits(float minutes, float seconds, float hundredths) =>
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", minutes, seconds, hundredths),
            GameManager.ClockText(minutes, seconds, hundredths));

    /// <summary>
    /// Each limit belongs to the band below it: exactly 15 is already yellow and exactly 6 is
    /// already red.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 1f, 0f)]
    [InlineData(15.01f, 0f, 1f, 0f)]
    [InlineData(15f, 1f, 0.9215686f, 0.0156863f)]
    [InlineData(6.01f, 1f, 0.9215686f, 0.0156863f)]
    [InlineData(6f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f)]
    public void The_clock_is_green_above_15_yellow_above_6_and_red_below(float left, float r, float g, float b)
    {
        var c = GameManager.ClockColor(left);
        Assert.Equal(new Color(r, g, b, 1f), c);
    }

    [Fact]
    public void A_thirty_second_hunt_turns_yellow_then_red_sounds_the_alarm_and_ends_failed_two_seconds_after_zero()
    {
        var f = new HuntFixture(aiType: "none", time: 30f);
        // The UIManager owns the panel that shows the result; it starts hidden so that its
        // appearance can be timed.
        var ui = f.World.CreateObject("UI").AddComponent<UIManager>();
        ui.ResultPanel = f.World.CreateObject("Result");
        ui.ResultPanel.SetActive(false);
        f.Begin();
        f.G.Seconds(1);
        Assert.Equal(GameManager.ClockGreen, f.Clock.Color);
        // 15.1 seconds have passed and 14.9 are left, just inside yellow and still without alarm.
        f.G.Seconds(14.1f);
        Assert.Equal(GameManager.ClockYellow, f.Clock.Color);
        Assert.False(f.Alarm.IsPlaying);
        // 24.1 seconds have passed and 5.9 are left, just inside red, where the alarm starts.
        f.G.Seconds(9);
        Assert.Equal(GameManager.ClockRed, f.Clock.Color);
        Assert.True(f.Alarm.IsPlaying);
        // 30.1 seconds have passed: the clock stands at zero and the HUD is gone, but the result
        // still waits.
        f.G.Seconds(6);
        Assert.Equal("00:00:00", f.Clock.Value);
        Assert.False(f.Hud.ActiveSelf);
        Assert.False(ui.ResultPanel.ActiveSelf);
        f.G.Seconds(2.05f);
        Assert.True(ui.ResultPanel.ActiveSelf);
        Assert.False(f.Hunt.togle);
    }

    [Fact]
    public void While_paused_neither_the_clock_nor_the_spawn_ticks_move()
    {
        var f = new HuntFixture(StageValues.Running, time: 60f);
        f.Begin();
        // Half of the first one-second tick is used up before the pause.
        f.G.Seconds(0.5f);
        f.World.Time.TimeScale = 0f;
        float clock = f.Hunt.levelTime;
        f.G.Seconds(5);
        Assert.Equal(clock, f.Hunt.levelTime);
        Assert.Empty(f.All<AI2>());
        f.World.Time.TimeScale = 1f;
        // Together with the half second before the pause this makes 1.1 seconds of game time, just
        // past the first wave at 1 second. The five paused seconds must not count.
        f.G.Seconds(0.6f);
        Assert.Equal(3, f.All<AI2>().Length);
    }

    /// <summary>
    /// Running waves are 21 seconds apart and walking waves 31.
    /// </summary>
    [Theory]
    [InlineData(StageValues.Running, new[] { 1f, 22f, 43f })]
    [InlineData(StageValues.Walking, new[] { 2f, 33f, 64f })]
    public void Waves_of_three_come_on_the_tick_schedule(string ai, float[] waveSeconds)
    {
        var f = new HuntFixture(ai, time: 200f);
        f.Begin();
        float elapsed = 0f;
        int wave = 0;
        foreach (float due in waveSeconds)
        {
            // Stops 0.1 seconds before the wave is due and then 0.1 after it. For the first
            // running wave that is 0.9 seconds with no animals and 1.1 seconds with three.
            f.G.Seconds(due - 0.1f - elapsed);
            Assert.Equal(wave * 3, f.All<AI2>().Length);
            f.G.Seconds(0.2f);
            elapsed = due + 0.1f;
            wave++;
            Assert.Equal(wave * 3, f.All<AI2>().Length);
        }
    }

    [Fact]
    public void A_wave_stands_at_plus_2_3_4_on_x_and_0_20_40_on_z_from_its_spawn_point()
    {
        var f = new HuntFixture(StageValues.Running, time: 200f);
        f.Begin();
        f.G.Frames(61); // the first tick, one second after placing
        var origin = f.Hunt.RunningEnemySpawnPoint!.Transform.Position;
        // Sorted by z because the search promises no order; z differs by 20 between animals, so
        // the sort is clear.
        var spawned = f.All<AI2>().Select(a => a.Transform.Position - origin).OrderBy(p => p.Z).ToArray();
        Assert.Equal(3, spawned.Length);
        var want = new[] { new Vector3(2, 0, 0), new Vector3(3, 0, 20), new Vector3(4, 0, 40) };
        for (int i = 0; i < 3; i++)
        {
            // The tolerance of 0.3 allows for movement that may follow the spawn.
            Assert.Equal(want[i].X, spawned[i].X, 0.3f);
            Assert.Equal(want[i].Z, spawned[i].Z, 0.3f);
        }
    }

    /// <summary>
    /// The zone is null for flying, which equals no zone's name, so all three must then be closed.
    /// </summary>
    [Theory]
    [InlineData(StageValues.Standing, "PStanding", "StandingZone")]
    [InlineData(StageValues.Walking, "PWalking", "WalkingZone")]
    [InlineData(StageValues.Running, "PRunning", "RunningZone")]
    [InlineData(StageValues.Flying, "PFlying", null)]
    public void Placing_moves_the_player_to_the_spot_of_the_movement_type_and_opens_only_its_escape_zone(string ai, string spot, string? zone)
    {
        var f = new HuntFixture(ai, species: ai == StageValues.Flying ? "Pteranodon" : "Triceratops");
        f.Begin();
        f.G.Frames(1);
        Assert.Equal(f.World.Find(spot)!.Transform.Position, f.Player.Transform.Position);
        foreach (var z in new[] { f.StandingZone, f.WalkingZone, f.RunningZone }) Assert.Equal(z.Name == zone, z.ActiveSelf);
        if (ai == StageValues.Standing)
        {
            var animals = f.All<AI>();
            Assert.Equal(3, animals.Length);
            // With three animals only the first three of the ten spots may be used.
            Assert.All(animals, a => Assert.Contains(f.Hunt.SP.Take(3), s => Vector3.Distance(s.Transform.Position, a.Transform.Position) < 0.5f));
        }
        if (ai == StageValues.Flying)
            Assert.All(f.All<RandomFlyer>(), r => Assert.True(Vector3.Distance(r.Transform.Position, f.Hunt.FlyingPointIntPoint!.Transform.Position) < 1f));
    }

    [Fact]
    public void An_unknown_movement_type_places_nothing_but_the_clock_still_runs()
    {
        var f = new HuntFixture("Swimming", time: 20f);
        f.Begin();
        f.G.Seconds(3);
        Assert.Empty(f.All<AI>());
        Assert.Equal(17f, f.Hunt.levelTime, 0.1f);
    }

    [Fact]
    public void The_kill_counter_reads_kill_count_name_and_progress_with_its_tags()
    {
        var f = new HuntFixture(toKill: 3, species: "Tyrannosaurus_Rex");
        var label = f.World.CreateObject("Mission").AddComponent<Text>();
        // The component is given the text on its own object and rewrites it as frames run.
        label.GameObject.AddComponent<MissionText>().missionText = label;
        // The count is set directly and Begin is not called: the label follows the controller's
        // fields, not the course of the hunt.
        f.Hunt.EnemyKilled = 1;
        f.G.Frames(2);
        Assert.Equal("Kill <b><color=red>3</color></b> Tyrannosaurus_Rex<b>(1/3)</b>", label.Value);
    }

    [Fact]
    public void Escapes_do_not_end_the_hunt_while_the_clock_runs_but_do_when_it_stands_still()
    {
        var f = new HuntFixture(aiType: "none", toKill: 3, time: 60f);
        f.Begin();
        // As many escapes as the stage has animals, set by hand since none were placed.
        f.Hunt.EnemyRan = 3;
        f.G.Seconds(2);
        Assert.True(f.Hud.ActiveSelf);
        ActionCamera.isActionCamOn = true; // the clock stops while a bullet camera flies
        f.G.Frames(1);
        // The flag is static and would carry over into other tests. It is reset before the
        // assertions, so a failing one cannot leave it on.
        ActionCamera.isActionCamOn = false;
        Assert.False(f.Hud.ActiveSelf);
        Assert.False(f.Hunt.togle);
    }

    /// <summary>
    /// What happens in the gap between the end of the hunt and its result.
    /// </summary>
    public enum Then { ClockRunsOut, AnotherKill, PlayerKilled }

    /// <summary>
    /// The first outcome of a hunt holds and is paid once: a kill beyond the needed count, an
    /// attacker killing the player after the win, or the clock running out in the two seconds
    /// before the result shows used to show and pay a second result (a stage paid twice).
    /// </summary>
    [Theory]
    [InlineData(true, Then.ClockRunsOut, "HUNT COMPLETED", 125)]
    [InlineData(true, Then.AnotherKill, "HUNT COMPLETED", 125)]
    [InlineData(true, Then.PlayerKilled, "HUNT COMPLETED", 125)]
    [InlineData(false, Then.AnotherKill, "HUNT FAILED", 25)]
    public void A_hunt_ends_once_whatever_happens_before_its_result_shows(bool won, Then then, string shown, int paid)
    {
        // The hunt is decided at once, the second event comes a second later, and the clock would
        // run out at 1.5 seconds; all of it falls inside the two-second wait.
        var f = new HuntFixture(aiType: "none", time: 1.5f);
        // With the two head hits and one neck hit below, a win pays 100 plus 25 and a loss only
        // the 25. A second payment would show as a larger sum.
        f.Stage.LevelReward_coins = 100;
        f.World.CreateObject("UI").AddComponent<UIManager>();
        var result = f.World.CreateObject("Result").AddComponent<GameResult>();
        result.HuntresultText = f.World.CreateObject("Outcome").AddComponent<Text>();
        f.World.CreateObject("Wallet").AddComponent<currency>();
        // One frame lets the added UI, result and wallet components start before the hunt does.
        f.G.Frames(1);
        f.Begin();
        f.Hunt.HeadShot = 2;
        f.Hunt.NeckShot = 1;
        if (won) f.Hunt.CheckResult(true); // the last needed kill
        else f.Body.hitpoints = 0;
        f.G.Seconds(1f);
        switch (then)
        {
            case Then.AnotherKill: f.Hunt.CheckResult(true); break;
            case Then.PlayerKilled: f.Body.hitpoints = 0; break;
            default: break; // the clock runs out half a second later
        }
        // Long enough for the clock, the wait and any second result to have run their course
        // before the total is read.
        f.G.Seconds(10f);
        Assert.Equal(shown, result.HuntresultText.Value);
        Assert.Equal(paid, f.G.Settings.GetInt(PrefKeys.Coins));
    }

    [Fact]
    public void An_attacker_that_drains_the_player_to_zero_ends_the_hunt_failed_once()
    {
        // The 300-second clock cannot cause the ending, so only the attack can.
        var f = new HuntFixture(StageValues.Standing, count: 1, attacker: true, time: 300f);
        var ui = f.World.CreateObject("UI").AddComponent<UIManager>();
        ui.ResultPanel = f.World.CreateObject("Result");
        ui.ResultPanel.SetActive(false);
        f.Begin();
        f.G.Frames(2);
        var ai = f.All<AI>().Single();
        var reach = f.Zone("Reach", new Vector3(0, 0, -40), GameLayers.ReachZone);
        // Warping puts the attacker straight into the reach zone, without the walk there.
        ai.agent!.Warp(reach.Transform.Position);
        // Taken before the attack, so the check below sees how many routines the ending started.
        int routines = f.World.RoutineCount;
        // Zero is reached after about ten frames; the remaining ones keep the attacker in reach of
        // a beaten player, and still only one ending may start.
        f.G.Frames(15); // 100 hit points a frame from 1000
        Assert.True(f.Body.hitpoints <= 0f);
        Assert.Equal(routines + 1, f.World.RoutineCount);
        f.G.Seconds(2.1f);
        Assert.True(ui.ResultPanel.ActiveSelf);
    }
}
