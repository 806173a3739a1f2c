/*
 * Drives the sniper rifle through a whole player rig: keys are pressed or held, frames run on, and
 * the rifle's public state is compared. PlayerRig supplies the animation clips, and their lengths
 * set nearly all the waits, so the tests follow the clips when these change. A test builds the
 * rig, calls Armed, and then acts; the configure callback sets ammunition on the rifle beforehand.
 * The nested behaviours stand in for the grenade and melee holders, or count how often the rifle
 * is armed.
 */
using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Weapons;

public class SniperTests
{
    /// <summary>
    /// Runs two frames for the press to be taken up, but does not wait for the fire and bolt clips;
    /// a caller who wants to act again must let them run out.
    /// </summary>
    static void Shoot(PlayerRig rig)
    {
        rig.Keys.PressButton(GameInput.Fire1);
        rig.Frames(2);
    }

    /// <summary>
    /// First row: one shot leaves 19, these are thrown away, and 20 come from the reserve, 200 - 20
    /// = 180. Second row: the magazine is emptied and takes the 5 that exist, leaving 0.
    /// </summary>
    [Theory]
    [InlineData(20, 200, 1, 20, 180)] // the 19 left in the magazine are dropped
    [InlineData(20, 5, 20, 5, 0)]     // an empty magazine takes the whole small reserve
    public void A_reload_fills_the_magazine_from_the_reserve_and_drops_what_was_left(int magazine, int reserve, int shots, int magazineAfter, int reserveAfter)
    {
        var rig = new PlayerRig(configure: r => { r.currentammo = magazine; r.ammo = reserve; });
        rig.Armed();
        var rifle = rig.Rifle;
        // For 20 shots the counter drops by 19 and the one remaining cartridge is fired properly.
        rifle.currentammo -= shots - 1; // fire the last of them for real
        Shoot(rig);
        rig.Seconds(1f);
        // An empty magazine starts the reload without a key; a part-full one has to be asked.
        if (rifle.currentammo > 0)
        {
            rig.Keys.PressButton(GameInput.Reload);
            rig.Frames(2);
        }
        Assert.True(rifle.isreloading);
        // The reload clip is followed by the bolt clip, and isreloading stays set until both are
        // done.
        rig.Seconds(PlayerRig.ReloadClip.Length + PlayerRig.EjectClip.Length + 0.1f);

        Assert.False(rifle.isreloading);
        Assert.Equal((magazineAfter, reserveAfter), (rifle.currentammo, rifle.ammo));
        // The selector keeps its own record of the reserve, which must follow the rifle's.
        Assert.Equal(reserveAfter, rig.Selector.WeaponsAmmo[0]);
        Assert.True(rig.Selector.canswitch);
        Assert.True(rig.Body.canclimb);
    }

    /// <summary>
    /// Two cartridges: the first shot leaves one to chamber, so the bolt works; the second leaves
    /// none.
    /// </summary>
    [Fact]
    public void A_shot_alerts_the_animals_and_works_the_bolt_but_the_last_cartridge_does_neither()
    {
        var rig = new PlayerRig(configure: r => r.currentammo = 2);
        rig.Armed();
        var rifle = rig.Rifle;
        var anim = rifle.GetComponent<Animation>()!;

        Shoot(rig);
        Assert.True(AI.GetAlert);
        rig.Seconds(PlayerRig.FireClip.Length + 0.02f);
        Assert.True(anim.IsPlayingClip(PlayerRig.EjectClip.Name));
        rig.Seconds(PlayerRig.EjectClip.Length + 0.05f);
        Assert.Equal(1, rifle.currentammo);

        // The flag is static and stays up after the first shot, so it is cleared to see whether
        // the second raises it.
        AI.GetAlert = false;
        Shoot(rig);
        Assert.Equal(0, rifle.currentammo);
        Assert.False(AI.GetAlert);
        rig.Seconds(PlayerRig.FireClip.Length + 0.02f);
        Assert.False(anim.IsPlayingClip(PlayerRig.EjectClip.Name));
        Assert.True(rifle.isreloading); // the frame after the fire clip asks for the reload
    }

    [Fact]
    public void Holding_the_trigger_fires_at_the_pace_of_the_fire_and_bolt_clips()
    {
        var rig = new PlayerRig();
        rig.Armed();
        rig.Keys.HoldButton(GameInput.Fire1);
        float cycle = PlayerRig.FireClip.Length + PlayerRig.EjectClip.Length;
        // Shots fall at 0, 1 and 2 cycles. Stopping 0.05 s short of the third keeps the fourth
        // shot out, hence 20 - 3.
        rig.Seconds(cycle * 3 - 0.05f);
        Assert.Equal(20 - 3, rig.Rifle.currentammo);
    }

    [Fact]
    public void Aim_toggles_the_zoom_but_not_while_running_and_a_reload_holds_the_gun_at_rest()
    {
        var rig = new PlayerRig();
        rig.Armed();
        var rifle = rig.Rifle;

        rig.Keys.PressButton(GameInput.Aim);
        rig.Frames(2);
        Assert.True(rifle.aim);
        // These are the fields the zoom is heading for, set at once; the scope itself appears
        // after the view has had time to get there.
        Assert.Equal((rifle.aimFOV, rifle.weaponaimFOV), (rifle.nextField, rifle.weaponnextfield));
        rig.Seconds(1f);
        Assert.True(rig.Scope.ActiveSelf);
        Assert.False(rig.Aim.ActiveSelf); // no cross-hair in the scope

        rifle.currentammo = 5;
        rig.Keys.PressButton(GameInput.Reload);
        rig.Frames(2);
        Assert.True(rifle.isreloading);
        Assert.Equal(rifle.normalFOV, rifle.nextField);
        Assert.False(rig.Scope.ActiveSelf);
        rig.Keys.PressButton(GameInput.Aim); // refused: no aiming during a reload
        rig.Frames(2);
        // Still true because the press was refused; had it been taken, the toggle would have gone
        // to false. The wish to aim outlives the reload, so the zoom returns by itself afterwards.
        Assert.True(rifle.aim);
        rig.Seconds(PlayerRig.ReloadClip.Length + PlayerRig.EjectClip.Length + 0.1f);
        Assert.Equal(rifle.aimFOV, rifle.nextField);

        rig.Body.running = true;
        rig.Keys.PressButton(GameInput.Aim);
        rig.Frames(2);
        Assert.True(rifle.aim);
        // Running sends the view back to normal without clearing aim.
        Assert.Equal(rifle.normalFOV, rifle.nextField);
    }

    [Fact]
    public void With_nothing_left_the_trigger_clicks_and_letting_go_allows_a_reload_again()
    {
        var rig = new PlayerRig(configure: r => r.ammo = 0);
        rig.Armed();
        var rifle = rig.Rifle;
        // Magazine and reserve are both empty, so the trigger can lead neither to a shot nor to a
        // reload.
        rifle.currentammo = 0;
        rig.Keys.HoldButton(GameInput.Fire1);
        rig.Frames(3);
        var source = rifle.myAudioSource!;
        Assert.True(source.IsPlaying);
        Assert.Same(PlayerRig.Click, source.Clip);
        Assert.Equal(0, rifle.currentammo);
        Assert.False(rifle.canfire);
        rig.Seconds(PlayerRig.Click.Length * 0.6f);
        Assert.True(source.IsPlaying); // the next click, one at a time while held

        rig.Keys.ReleaseButton(GameInput.Fire1);
        rig.Frames(2);
        // Letting go lifts the block, but with no reserve no reload begins.
        Assert.True(rifle.canreload);
        Assert.False(rifle.isreloading);
    }

    /// <summary>
    /// Private to this test, so the rifle can reach it only through its method's name; renaming
    /// throwstuff would break the count. The same holds for melee below.
    /// </summary>
    sealed class Thrower : Behaviour
    {
        public int throws;
        public void throwstuff() => throws++;
    }

    sealed class Slasher : Behaviour
    {
        public int slashes;
        public void melee() => slashes++;
    }

    static GameObject Holder<T>(PlayerRig rig, string name, float clipLength) where T : Behaviour, new()
    {
        var holder = rig.W.CreateObject(name);
        // Off while being built, so the clip is in place before the rifle first switches the
        // holder on.
        holder.SetActive(false);
        var anim = holder.AddComponent<Animation>();
        anim.Clip = new AnimationClip(name, clipLength, false);
        holder.AddComponent<T>();
        return holder;
    }

    [Fact]
    public void Grenades_need_one_second_between_throws_and_a_grenade_to_throw()
    {
        var rig = new PlayerRig();
        var thrower = Holder<Thrower>(rig, "thrower", 0.3f);
        rig.Rifle.grenadethrower = thrower;
        rig.Armed();
        rig.Seconds(0.6f); // more than one second into the scene

        rig.Keys.HoldButton(GameInput.ThrowGrenade);
        // Held for 0.9 s gives one throw; at 1.2 s the second has passed and a second throw is
        // out.
        rig.Seconds(0.9f);
        Assert.Equal(1, thrower.GetComponent<Thrower>()!.throws);
        rig.Seconds(0.3f);
        Assert.Equal(2, thrower.GetComponent<Thrower>()!.throws);

        rig.Keys.ReleaseButton(GameInput.ThrowGrenade);
        // Longer than the 0.3 s clip, so the last throw has ended and the rifle is back in hand.
        rig.Seconds(0.5f);
        Assert.False(thrower.ActiveSelf);
        Assert.False(rig.Rifle.retract);
        Assert.True(rig.Rifle.canfire);
    }

    [Fact]
    public void A_melee_request_while_the_melee_weapon_is_out_is_ignored()
    {
        var rig = new PlayerRig();
        var blade = Holder<Slasher>(rig, "knife", 0.5f);
        rig.Rifle.meleeweapon = blade;
        rig.Armed();
        rig.Keys.HoldButton(GameInput.Melee);
        // Many frames ask for a strike, but the 0.5 s clip is still running, so one slash counts.
        rig.Seconds(0.3f);
        Assert.True(blade.ActiveSelf);
        Assert.Equal(1, blade.GetComponent<Slasher>()!.slashes);
        Assert.True(rig.Rifle.retract);
        // Released before the clip ends, so no new strike follows; 0.7 s in all is past its end.
        rig.Keys.ReleaseButton(GameInput.Melee);
        rig.Seconds(0.4f);
        Assert.False(blade.ActiveSelf);
        Assert.False(rig.Rifle.retract);
    }

    [Theory]
    [InlineData(true)]  // the hunt is paused: the whole rig goes off and comes back
    [InlineData(false)] // the selector arms the rifle again ("doNormal")
    public void A_reload_cut_short_is_finished_when_the_rifle_comes_back(bool pause)
    {
        var rig = new PlayerRig();
        rig.Armed();
        var rifle = rig.Rifle;
        rifle.currentammo = 3;
        rig.Keys.PressButton(GameInput.Reload);
        rig.Seconds(PlayerRig.ReloadClip.Length * 0.75f); // the magazine has been refilled
        Assert.True(rifle.isreloading);
        Assert.Equal((20, 180), (rifle.currentammo, rifle.ammo));

        if (pause)
        {
            rig.Player.SetActive(false);
            rig.Seconds(2f);
            rig.Player.SetActive(true);
        }
        else
        {
            // Here the rifle alone goes off, and the message takes the selector's part.
            rifle.GameObject.SetActive(false);
            rig.Frames(1);
            rifle.GameObject.SetActive(true);
            rifle.GameObject.BroadcastMessage(GameMessages.DoNormal, null, SendMessageOptions.DontRequireReceiver);
        }
        rig.Seconds(0.3f);

        Assert.False(rifle.isreloading);
        Assert.True(rifle.canaim);
        Assert.True(rig.Selector.canswitch);
        Assert.True(rig.Body.canclimb);
        // Unchanged: finishing the reload must not draw on the reserve twice, which would leave
        // 160.
        Assert.Equal((20, 180), (rifle.currentammo, rifle.ammo));
        Shoot(rig);
        Assert.Equal(19, rifle.currentammo);
    }

    [Fact]
    public void A_shot_whose_routine_throws_leaves_the_rifle_able_to_fire_the_next()
    {
        var rig = new PlayerRig();
        rig.Armed();
        var rifle = rig.Rifle;
        // A wall in front and a tracer template that is gone: drawing the tracer throws inside the shot.
        var wall = rig.W.CreateObject("Wall");
        wall.Transform.Position = rig.Firer.Transform.Position + rig.Firer.Transform.Forward * 5;
        wall.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(4, 4, 1);
        // The ray must be able to strike the wall, or no tracer would be drawn and nothing thrown.
        rig.Firer.mask = Layers.AllLayers;
        var gone = rig.W.CreateTemplate("Tracer");
        rig.W.Destroy(gone);
        rig.Frames(1);
        rig.Firer.lineprefab = gone;
        int before = rifle.currentammo;

        Shoot(rig);
        rig.Seconds(1f);
        Assert.Contains(rig.G.Log.Errors, e => e.Contains("cannot clone", StringComparison.Ordinal));
        rig.Firer.lineprefab = null;
        Shoot(rig);
        rig.Seconds(1f);

        // Two pulls but one cartridge gone: the shot that threw cost none, and the next one fired.
        Assert.Equal(before - 1, rifle.currentammo);
    }

    sealed class CountingRifle : sniper
    {
        public int Armings;
        protected override void OnArming() => Armings++;
    }

    [Fact]
    public void Each_activation_arms_the_rifle_once_so_its_ready_sound_plays_once()
    {
        var rig = new PlayerRig(kind: typeof(CountingRifle));
        rig.Armed();
        var rifle = rig.Gun<CountingRifle>();
        Assert.Equal(1, rifle.Armings);

        rig.Player.SetActive(false);
        rig.Frames(1);
        rig.Player.SetActive(true);
        // The message comes on top of the activation in the same frame, and together they must arm
        // the rifle once: 2 in all, not 3.
        rifle.GameObject.BroadcastMessage(GameMessages.DoNormal, null, SendMessageOptions.DontRequireReceiver);
        rig.Seconds(0.3f);
        Assert.Equal(2, rifle.Armings);
    }
}
