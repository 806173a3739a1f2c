/*
 * Checks the player's hit points, from damage and healing to death, and what the body does to the
 * weapon, the yaw and the animators. Tests write to the public fields of rig.Body, as animals and
 * ladder zones do in play, and then step frames so that the body reacts. Death is seen from
 * outside: togle goes false, the weapon root is switched off and a copy of the rig's Dead template
 * appears.
 */
using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Weapons;

public class PlayerBodyTests
{
    /// <summary>
    /// HealthLabel keeps the sign, so -30 gives "-3". Stopping at 0 after death is a separate rule,
    /// checked further down on the label of a running rig.
    /// </summary>
    [Theory]
    [InlineData(1000f, "100")]
    [InlineData(45f, "4")] // 4.5 goes to the even neighbour
    [InlineData(55f, "6")] // 5.5 goes to the even neighbour
    [InlineData(994f, "99")]
    [InlineData(-30f, "-3")]
    public void The_health_label_shows_a_tenth_of_the_hit_points_rounded_half_to_even(float hitpoints, string label) =>
        Assert.Equal(label, playercontroller.HealthLabel(hitpoints));

    [Fact]
    public void A_blast_of_100_is_healed_within_a_second()
    {
        var rig = new PlayerRig();
        rig.Frames(1);
        rig.Body.Damage(100);
        // Read before another frame is stepped: Damage takes the points off at once, 1000 - 100 =
        // 900.
        Assert.Equal(900, rig.Body.hitpoints);
        rig.Seconds(1.02f);
        // Healing goes on in frame steps, so the range allows up to 2 points past 1000.
        Assert.InRange(rig.Body.hitpoints, 1000f, 1002f);
    }

    [Fact]
    public void An_attack_of_100_a_frame_kills_within_ten_frames_and_the_death_is_reported_once()
    {
        var rig = new PlayerRig();
        rig.Armed();
        int frames = 0;
        // The limit of 20 ends the loop if the player never dies.
        while (rig.Body.hitpoints > 0 && frames < 20)
        {
            rig.Body.hitpoints -= 100; // what an attacking animal does each frame
            rig.Frames(1);
            frames++;
        }
        // Ten hits use up 1000 points, but the healing between hits can leave a little over, so an
        // eleventh is allowed.
        Assert.InRange(frames, 1, 11);
        for (int i = 0; i < 30; i++)
        {
            // Holds the points at or below 0, so healing cannot lift the dead player while 30 more
            // frames give a second report its chance.
            rig.Body.hitpoints = MathF.Min(rig.Body.hitpoints, 0);
            rig.Frames(1);
        }
        Assert.False(rig.Body.togle);
        // Counts copies by the start of their name, which allows for a suffix, and leaves out the
        // template itself.
        Assert.Equal(1, rig.W.Objects.Count(o => o.Name.StartsWith(rig.Dead.Name, StringComparison.Ordinal) && !o.IsTemplate));
        Assert.False(rig.WeaponRoot.ActiveSelf);
    }

    [Fact]
    public void The_health_label_and_pain_overlay_stop_at_0_from_the_death_on_while_the_attack_goes_on_and_after()
    {
        var rig = new PlayerRig();
        var label = rig.W.CreateObject("Health").AddComponent<Text>();
        var pain = rig.W.CreateObject("Pain").AddComponent<Image>();
        rig.Body.healthtext = label;
        rig.Body.painflashtexture = pain;
        rig.Armed();
        var seen = new List<string>();
        for (int i = 0; i < 60; i++) // a charging animal keeps draining 100 a frame for a second
        {
            rig.Body.hitpoints -= 100;
            rig.Frames(1);
            // Kept for each frame, since a minus sign shown for one frame would be missed by
            // looking at the last label alone.
            seen.Add(label.Value);
        }
        // 60 drains of 100 take 1000 down to about -5000; the limit of -4000 leaves room for
        // healing.
        Assert.True(rig.Body.hitpoints < -4000, $"the hit points themselves fall on ({rig.Body.hitpoints})");
        Assert.DoesNotContain(seen, v => v.StartsWith('-'));
        Assert.Equal("0", label.Value);
        rig.Body.hitpoints = 50; // grown back after the attack: the player is still dead
        rig.Seconds(0.6f);
        Assert.Equal("0", label.Value);
        Assert.Equal(1f, pain.Color.A, 3);
        Assert.False(rig.Body.togle);
    }

    [Fact]
    public void A_ladder_zone_puts_the_weapon_away_and_turns_the_player_to_the_ladder()
    {
        var rig = new PlayerRig();
        rig.Armed();
        var gun = rig.Rifle.GameObject;
        rig.Body.climbladder = true;
        rig.Body.ladderforward = new System.Numerics.Vector3(1, 0, 0);
        rig.Seconds(0.5f);
        Assert.False(gun.ActiveSelf);
        Assert.True(rig.Yaw.climbing);
        // Facing (1, 0, 0) is a yaw of 90 degrees. The 5 degrees of tolerance allow for a turn
        // still closing in after half a second.
        Assert.True(MathF.Abs(rig.Player.Transform.EulerAngles.Y - 90f) < 5f, $"yaw {rig.Player.Transform.EulerAngles.Y}");

        rig.Body.climbladder = false;
        rig.Seconds(0.5f);
        Assert.True(gun.ActiveSelf);
        Assert.False(rig.Yaw.climbing);
    }

    [Fact]
    public void The_bullet_camera_pauses_the_head_and_weapon_animators()
    {
        var rig = new PlayerRig();
        var head = rig.WeaponRoot.AddComponent<Animator>();
        rig.Body.weaponanimator = head;
        rig.Frames(1);
        ActionCamera.isActionCamOn = true;
        // The body needs a frame to notice the switch, both when it goes on and when it goes off.
        rig.Frames(1);
        Assert.False(head.Enabled);
        ActionCamera.isActionCamOn = false;
        rig.Frames(1);
        Assert.True(head.Enabled);
    }
}
