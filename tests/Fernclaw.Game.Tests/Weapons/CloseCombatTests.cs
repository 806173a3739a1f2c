/*
 * Tests fighting at close range with a PlayerRig: the knife, a gun's quick melee, thrown grenades
 * and their blasts, plus the keys that move the player between two stand points. Most tests arm
 * the rig, press a scripted button and step the clock to just before and just after the expected
 * moment, which pins a delay between two checks. Blows are read from a DamageCounter on a box in
 * front of the eye, and grenades and blasts are counted among the live objects of the world. The
 * stand point test needs no rig and builds its own small world.
 */
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Weapons;

/// <summary>Counts the "Damage" messages that reach it.</summary>
public sealed class DamageCounter : Behaviour
{
    public readonly List<float> Hits = new();
    /// <summary>
    /// Found by its name as a message, so the name and the single float have to match what the
    /// sender uses.
    /// </summary>
    public void Damage(float damage) => Hits.Add(damage);
}

/// <summary>The knife, the guns' quick melee, the grenade thrower, grenades and their blasts, and the stand points.</summary>
public class CloseCombatTests
{
    /// <summary>Something solid 1.5 m in front of the eye that counts the blows it takes.</summary>
    static DamageCounter Target(PlayerRig rig)
    {
        var go = rig.W.CreateObject("Target");
        go.Transform.Position = new Vector3(0, 1.75f, 1.5f);
        // The box is 0.2 deep around z = 1.5, so its near face is 1.4 m from the origin.
        go.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 0.2f);
        return go.AddComponent<DamageCounter>();
    }

    /// <summary>Grenades and blasts in the scene (not their templates).</summary>
    static int Live<T>(PlayerRig rig) where T : Component => rig.W.Objects.Count(o => !o.IsTemplate && !o.IsDestroyed && o.GetComponent<T>() is not null);

    static PlayerRig KnifeOut()
    {
        // With one gun at index 0 the knife takes index 1, which is why the ammunition checks read
        // WeaponsAmmo[1].
        var rig = new PlayerRig(weapons: 1, selected: 1, withKnife: true);
        rig.Armed();
        return rig;
    }

    [Fact]
    public void The_knife_blanks_the_ammunition_label_and_its_slash_lands_0_3_seconds_in()
    {
        var rig = KnifeOut();
        var target = Target(rig);
        Assert.True(rig.Knife!.IsActiveAndEnabled);
        // A reserve of -1 belongs to a weapon without ammunition, and the label is then empty
        // instead of showing a number.
        Assert.Equal(-1, rig.Selector.WeaponsAmmo[1]);
        Assert.Equal("", rig.Selector.ammotext!.Value);

        rig.Keys.PressButton(GameInput.Fire1);
        // 0.27 s is too early and 0.27 + 0.06 = 0.33 s is late enough, which brackets the 0.3 s.
        rig.Seconds(0.27f);
        Assert.Empty(target.Hits);
        rig.Seconds(0.06f);
        Assert.Equal([50f], target.Hits);
    }

    [Fact]
    public void Aim_switches_the_grip_a_slash_follows_the_grip_and_waits_for_the_switch_and_rearming_returns_to_grip_A()
    {
        var rig = KnifeOut();
        var knife = rig.Knife!;
        var anim = knife.GetComponent<Animation>()!;
        rig.Keys.PressButton(GameInput.Aim);
        rig.Frames(1);
        Assert.False(knife.isA);
        Assert.True(anim.IsPlayingClip("switchB"));
        rig.Keys.PressButton(GameInput.Fire1); // refused: the switch still plays
        rig.Frames(1);
        Assert.True(anim.IsPlayingClip("switchB"));
        // Gives the switch clip time to end. The same button that was refused a moment ago now
        // starts the slash of the new grip.
        rig.Seconds(0.25f);
        rig.Keys.PressButton(GameInput.Fire1);
        rig.Frames(1);
        Assert.True(anim.IsPlayingClip("slashB"));

        rig.Seconds(0.5f);
        knife.doNormal();
        Assert.True(knife.isA);
        Assert.Equal(-1, rig.Selector.WeaponsAmmo[1]); // a later arming leaves the reserve alone
    }

    [Fact]
    public void A_guns_quick_melee_brings_out_the_knife_strikes_after_its_delay_and_puts_it_away()
    {
        var rig = new PlayerRig(weapons: 1);
        rig.Armed();
        var target = Target(rig);
        rig.Keys.PressButton(GameInput.Melee);
        rig.Frames(1);
        Assert.True(rig.Melee.GameObject.ActiveSelf);
        Assert.True(rig.Rifle.retract);
        // With the single frame above, the blow has to fall a little over 0.17 s and no later than
        // a little over 0.23 s after the press.
        rig.Seconds(0.17f);
        Assert.Empty(target.Hits);
        rig.Keys.PressButton(GameInput.Melee); // ignored while the knife is out
        rig.Seconds(0.06f);
        Assert.Equal([50f], target.Hits);
        rig.Seconds(PlayerRig.StrikeClip.Length);
        Assert.False(rig.Melee.GameObject.ActiveSelf);
        Assert.False(rig.Rifle.retract);
        // Still one blow after the whole clip, so the second press was dropped and not kept for
        // later.
        Assert.Single(target.Hits);
    }

    [Fact]
    public void Ten_grenades_are_thrown_one_a_second_and_the_eleventh_does_nothing()
    {
        var rig = new PlayerRig(weapons: 1);
        rig.Armed();
        rig.Keys.HoldButton(GameInput.ThrowGrenade);
        // The count drops from 10 to 9 early in the throw, well before the grenade itself appears.
        rig.Seconds(0.5f);
        Assert.Equal(9, rig.Selector.grenade);
        Assert.Equal("9", rig.Selector.grenadetext!.Value);
        // Allows the clip and 0.3 s more for eleven throws, one more than there are grenades, so a
        // count below zero would show.
        rig.Seconds((PlayerRig.ThrowClip.Length + 0.3f) * 11);
        Assert.Equal(0, rig.Selector.grenade);
        Assert.Equal("0", rig.Selector.grenadetext!.Value);
        // A thrower told to throw with none left plays nothing.
        rig.Keys.ReleaseButton(GameInput.ThrowGrenade);
        rig.Seconds(1.5f);
        rig.Thrower.GameObject.SetActive(true);
        rig.Thrower.throwstuff();
        Assert.False(rig.Thrower.GetComponent<Animation>()!.IsPlaying);
    }

    [Fact]
    public void A_grenade_leaves_the_hand_a_second_after_the_throw_and_goes_off_two_seconds_later()
    {
        var rig = new PlayerRig(weapons: 1);
        rig.Armed();
        rig.Seconds(0.5f); // no grenade in the hunt's first second
        rig.Keys.PressButton(GameInput.ThrowGrenade);
        // Times after the press: none at 0.95 s, one in the air at 1.05 s, no blast yet at 2.95 s,
        // blast at 3.10 s. That fits one second in the hand and two of fuse.
        rig.Seconds(0.95f);
        Assert.Equal(0, Live<grenade>(rig));
        rig.Seconds(0.1f);
        Assert.Equal(1, Live<grenade>(rig));
        rig.Seconds(1.9f);
        Assert.Equal(0, Live<explosionForce>(rig));
        rig.Seconds(0.15f);
        Assert.Equal(0, Live<grenade>(rig));
        Assert.Equal(1, Live<explosionForce>(rig));
    }

    [Fact]
    public void A_blast_sets_off_a_grenade_in_its_reach_at_once_and_hurts_the_player_in_it()
    {
        var rig = new PlayerRig(weapons: 1);
        // Gives the player a body for the blast to find.
        rig.Player.AddComponent<CapsuleCollider>().Center = new Vector3(0, 0.9f, 0);
        rig.Frames(2);
        var template = PlayerRig.GrenadeTemplate(rig.W);
        var near = rig.W.Instantiate(template, new Vector3(0, 0.3f, 3f), Quaternion.Identity);
        var far = rig.W.Instantiate(template, new Vector3(40, 0.3f, 0), Quaternion.Identity);
        // Kinematic grenades are not moved by gravity or by the blast, so the distances stay as
        // placed.
        foreach (var g in new[] { near, far }) g.GetComponent<Rigidbody>()!.IsKinematic = true;
        rig.Frames(2);
        near.GetComponent<grenade>()!.explode();
        rig.Frames(4);
        Assert.True(rig.G.Gone(near));
        // The first blast reaches the second grenade only if it lies within the radius: this one does not.
        Assert.False(rig.G.Gone(far));
        Assert.True(rig.Body.hitpoints < 1000 - 100); // 150 taken, a few frames of healing back

        // Brings the far grenade to 3 units from the third, so the blast of one can reach the
        // other.
        far.Transform.Position = new Vector3(0, 0.3f, 6f);
        var third = rig.W.Instantiate(template, new Vector3(0, 0.3f, 9f), Quaternion.Identity);
        third.GetComponent<Rigidbody>()!.IsKinematic = true;
        rig.Frames(2);
        far.GetComponent<grenade>()!.explode();
        rig.Frames(4);
        Assert.True(rig.G.Gone(third)); // set off by the blast at once, long before its fuse
        // The three are the blasts of near, far and third. The earliest is still in the scene, so
        // the count covers the whole test.
        Assert.Equal(3, Live<explosionForce>(rig));
    }

    [Theory]
    [InlineData(Key.D, 1f, 2f)]   // towards the right point, and no further
    [InlineData(Key.A, 1f, -2f)]
    [InlineData(Key.D, 0.2f, 1f)] // five units a second
    public void The_stand_point_keys_move_the_player_towards_their_point_and_stop_there(Key key, float seconds, float x)
    {
        var g = new GameWorld();
        var keys = new ScriptedInput();
        g.World.Input.Source = keys;
        var left = g.World.CreateObject("Left").Transform;
        left.Position = new Vector3(-2, 0, 0);
        var right = g.World.CreateObject("Right").Transform;
        right.Position = new Vector3(2, 0, 0);
        var clamp = g.Add<ClampPlayerPosition>("player");
        clamp.LeftPoint = left;
        clamp.RightPoint = right;
        g.Frames(1);
        keys.HoldKey(key);
        g.Seconds(seconds);
        // Compared to two decimals. At five units a second the point 2 units away is reached after
        // 0.4 s, so a full second also tests the stop, while 0.2 s gives 0.2 x 5 = 1.
        Assert.Equal(x, clamp.Transform.Position.X, 2);
    }
}
