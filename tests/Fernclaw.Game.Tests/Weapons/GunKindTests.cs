/*
 * Puts one gun of a chosen kind into a PlayerRig and checks its shots, reloads, muzzles and
 * cross-hair. The Rig helper passes clips and parts to the gun before the rig is armed; tests then
 * often overwrite magazine and reserve to reach a case directly. Pull and Reload press a scripted
 * button and step a frame or two, and Follow records a running reload until it ends. Results are
 * read from the gun, from the selector that holds reserve and label, and from the firer that knows
 * the current muzzle. AI.GetAlert is static and outlives a rig, so it has to be cleared before it
 * is read.
 */
using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Weapons;

/// <summary>What each kind of gun does differently from the bolt rifle: its shot, alert, reload arithmetic and order.</summary>
public class GunKindTests
{

    /// <summary>
    /// The cast holds because the rig is asked for exactly the kind T. The callback is optional,
    /// and without it the gun keeps what the rig gives it.
    /// </summary>
    static PlayerRig Rig<T>(Action<T>? setup = null) where T : FirstPersonGun =>
        new(weapons: 1, kind: typeof(T), setup: g => setup?.Invoke((T)g));

    /// <summary>
    /// One press, not a held button, so even an automatic gun gets a single pull.
    /// </summary>
    static void Pull(PlayerRig rig)
    {
        rig.Keys.PressButton(GameInput.Fire1);
        rig.Frames(2);
    }

    /// <summary>
    /// Only one frame is stepped, so a test can still see the clip that the reload begins with.
    /// </summary>
    static void Reload(PlayerRig rig)
    {
        rig.Keys.PressButton(GameInput.Reload);
        rig.Frames(1);
    }

    /// <summary>Steps frame by frame until the reload ends, noting each clip as it starts and each new magazine count.</summary>
    static (List<string> clips, List<int> counts) Follow(PlayerRig rig, FirstPersonGun gun)
    {
        // Call this only after a reload has begun, otherwise the loop ends at once with no clips.
        // The counts begin with the present magazine, and 600 frames is the limit for a reload
        // that never ends.
        var anim = gun.GetComponent<Animation>()!;
        var clips = new List<string>();
        var counts = new List<int> { gun.currentammo };
        for (int i = 0; i < 600 && gun.isreloading; i++)
        {
            var playing = anim.Clips.FirstOrDefault(c => anim.IsPlayingClip(c.Name))?.Name;
            // A clip is noted when its name changes or when its time is under one and a half
            // frames, meaning it has just begun again. Without the second test, two shells in a
            // row would give one "reloadonce" instead of two.
            if (playing is not null && (clips.Count == 0 || clips[^1] != playing || anim[playing]!.Time < PlayerRig.Dt * 1.5f)) clips.Add(playing);
            if (gun.currentammo != counts[^1]) counts.Add(gun.currentammo);
            rig.Frames(1);
        }
        return (clips, counts);
    }

    [Theory]
    [InlineData(typeof(genericShooter), true, true)]
    [InlineData(typeof(machinegun), true, true)]
    [InlineData(typeof(revolver), true, true)]
    [InlineData(typeof(shotgun), true, true)]
    [InlineData(typeof(blaster), true, true)]
    [InlineData(typeof(akimboShooter), true, false)] // only the first gun's shots are heard
    [InlineData(typeof(Thumper), true, true)]
    [InlineData(typeof(shield), false, false)]
    [InlineData(typeof(AutoShooter), false, false)]
    public void Which_shots_alert_the_animals(Type kind, bool first, bool second)
    {
        var rig = new PlayerRig(weapons: 1, kind: kind, setup: g =>
        {
            // These clips last only 0.1 s, so the 0.6 s wait after a shot is long enough for the
            // next pull to be accepted.
            var pump = PlayerRig.Clip(g, "pump", 0.1f);
            if (g is shotgun s) s.pumpAnim = pump;
            if (g is blaster b) b.pumpAnim = pump;
            if (g is akimboShooter a)
            {
                a.fireAnim1 = PlayerRig.Clip(g, "fire1", 0.1f);
                a.fireAnim2 = PlayerRig.Clip(g, "fire2", 0.1f);
            }
        });
        rig.Armed();
        var gun = rig.Guns[0];
        int before = gun.currentammo;
        var heard = new List<bool>();
        for (int i = 0; i < 2; i++)
        {
            // Cleared before each pull, because an alert left by the first shot would make a
            // silent second one look heard.
            AI.GetAlert = false;
            Pull(rig);
            heard.Add(AI.GetAlert);
            // Proves that the gun really fired, so false in a row means a shot nobody heard and
            // not a pull that was refused.
            Assert.Equal(before - 1 - i, gun.currentammo);
            rig.Seconds(0.6f);
        }
        Assert.Equal([first, second], heard);
    }

    [Theory]
    [InlineData(2, 3, 2, 1)] // two missing, three in reserve: exactly two shells, one at a time
    [InlineData(3, 1, 1, 0)] // the reserve runs out first
    public void A_shotgun_loads_shell_by_shell_then_closes(int missing, int reserve, int loaded, int reserveAfter)
    {
        var rig = Rig<shotgun>(s =>
        {
            // Eight rounds at set-up act as the full magazine. In the first row the gun then has 6
            // with 3 in reserve, and loading stops at 8 with one shell left over.
            s.currentammo = 8;
            s.toreloadAnim = PlayerRig.Clip(s, "toreload", 0.2f);
            s.reloadonceAnim = PlayerRig.Clip(s, "reloadonce", 0.3f);
            s.reloadlastAnim = PlayerRig.Clip(s, "reloadlast", 0.25f);
            s.handshell = s.World.CreateObject("handshell", s.Transform);
        });
        var gun = rig.Gun<shotgun>();
        rig.Armed();
        gun.currentammo = 8 - missing;
        gun.ammo = reserve;
        Reload(rig);
        Assert.True(gun.isreloading);
        var (clips, counts) = Follow(rig, gun);

        Assert.Equal(["toreload", .. Enumerable.Repeat("reloadonce", loaded), "reloadlast"], clips);
        // For two missing shells this is 6, 7, 8; for three missing and one in reserve it is 5, 6.
        // A jump of two would fail.
        Assert.Equal(Enumerable.Range(8 - missing, loaded + 1), counts); // one shell at a time
        Assert.False(gun.handshell!.ActiveSelf);
        Assert.Equal((8 - missing + loaded, reserveAfter), (gun.currentammo, gun.ammo));
        // The selector keeps its own copy of the reserve, which must follow the gun's, and
        // switching weapons must be allowed again once the reload is over.
        Assert.Equal(reserveAfter, rig.Selector.WeaponsAmmo[0]);
        Assert.True(rig.Selector.canswitch);
    }

    [Theory]
    [InlineData(5, 100, "reload2")] // a short belt: the long reload
    [InlineData(10, 100, "reload")]
    [InlineData(10, 4, "reload2")]  // a short reserve: the long reload as well
    public void A_machine_gun_chooses_its_reload_by_belt_and_reserve_and_refills_a_third_of_the_way_in(int magazine, int reserve, string clip)
    {
        var rig = Rig<machinegun>(m => m.reload2Anim = PlayerRig.Clip(m, "reload2", 1.2f));
        var gun = rig.Gun<machinegun>();
        rig.Armed();
        gun.currentammo = magazine;
        gun.ammo = reserve;
        Reload(rig);
        Assert.True(gun.GetComponent<Animation>()!.IsPlayingClip(clip));
        float length = clip == "reload" ? PlayerRig.ReloadClip.Length : 1.2f;
        // Checks at 0.3 and 0.4 of the clip bracket the third at which the belt is refilled.
        rig.Seconds(0.3f * length);
        Assert.Equal(magazine, gun.currentammo);
        rig.Seconds(0.1f * length);
        // The new belt replaces the old one and does not add to it: 10 in the belt and 4 in
        // reserve give 4, not 14.
        Assert.Equal(Math.Min(20, reserve), gun.currentammo);
        rig.Seconds(0.6f * length + 0.05f);
        Assert.False(gun.isreloading);
    }

    [Theory]
    [InlineData(typeof(machinegun), 5, 100)] // the long reload
    [InlineData(typeof(machinegun), 10, 100)]
    [InlineData(typeof(sniper), 1, 40)]
    [InlineData(typeof(shotgun), 3, 3)] // shell by shell
    public void The_ammunition_label_changes_magazine_and_reserve_in_the_same_frame_of_a_reload(Type kind, int magazine, int reserve)
    {
        var rig = new PlayerRig(weapons: 1, kind: kind);
        var gun = (FirstPersonGun)rig.Selector.Weapons[0].GetComponent(kind)!;
        rig.Armed();
        gun.currentammo = magazine;
        gun.ammo = reserve;
        // The test changed the gun's numbers directly, so the selector has to be told before the
        // label can show them.
        rig.Selector.UpdateCurrentWeaponAmmo(reserve);
        rig.Frames(2);
        // Collects the pairs of magazine and reserve the gun really held. A shotgun going from 3 /
        // 3 to 4 / 2 must not show 4 / 3 on the way, since that pair never existed.
        var states = new HashSet<string> { weaponselector.AmmoLabel(magazine, reserve) };
        var shown = new List<string>();
        Reload(rig);
        for (int i = 0; i < 600 && gun.isreloading; i++)
        {
            states.Add(weaponselector.AmmoLabel(gun.currentammo, gun.ammo));
            rig.Frames(1);
            shown.Add(rig.Selector.ammotext!.Value);
        }
        rig.Frames(2);
        shown.Add(rig.Selector.ammotext!.Value);
        // Without a change in the magazine the label checks would pass for a reload that did
        // nothing.
        Assert.NotEqual(magazine, gun.currentammo);
        Assert.All(shown, label => Assert.Contains(label, states));
        Assert.Equal(weaponselector.AmmoLabel(gun.currentammo, gun.ammo), shown[^1]);
    }

    [Fact]
    public void A_machine_gun_belt_empties_with_the_last_rounds_and_the_next_cartridge_blinks_with_each_pull()
    {
        // Filled inside the set-up callback and kept here for the checks. Indexes are one below
        // the names, so belt[5] is bullet6.
        var belt = new GameObject[8];
        var rig = Rig<machinegun>(m =>
        {
            for (int i = 0; i < 8; i++) belt[i] = m.World.CreateObject($"bullet{i + 1}", m.Transform);
            (m.bullet1, m.bullet2, m.bullet3, m.bullet4, m.bullet5, m.bullet6, m.bullet7, m.bullet8) =
                (belt[0], belt[1], belt[2], belt[3], belt[4], belt[5], belt[6], belt[7]);
        });
        var gun = rig.Gun<machinegun>();
        rig.Armed();
        rig.Frames(1);
        Assert.All(belt, b => Assert.True(b.ActiveSelf));

        // With five rounds left the first hidden cartridge is bullet7, and bullet6 is the one that
        // will blink next.
        gun.currentammo = 5;
        rig.Frames(1);
        Assert.False(belt[6].ActiveSelf);
        Assert.False(belt[7].ActiveSelf);
        Assert.True(belt[5].ActiveSelf);
        Assert.Same(belt[5], gun.nextbullet);

        rig.Keys.PressButton(GameInput.Fire1); // a shot hides bullet6 first
        rig.Frames(1);
        Assert.Equal(4, gun.currentammo);
        Assert.False(belt[5].ActiveSelf);
        rig.Keys.PressButton(GameInput.Fire1); // a pull while the fire clip plays shows the next one
        // The pull comes while the fire clip still plays, so it costs no round: the count stays at
        // 4 and only the cartridge display moves on to bullet5.
        rig.Frames(1);
        Assert.Equal(4, gun.currentammo);
        Assert.True(belt[4].ActiveSelf);

        gun.currentammo = 0;
        gun.ammo = 0;
        rig.Frames(1);
        Assert.All(belt, b => Assert.False(b.ActiveSelf));
        // An empty belt still points at its first cartridge and not at null.
        Assert.Same(belt[0], gun.nextbullet);
    }

    [Theory]
    [InlineData(36, new[] { 3, 4, 2, 1 }, 6)]
    [InlineData(2, new[] { 3, 4 }, 4)] // the reserve gives out after two chambers
    public void A_revolver_loads_chamber_by_chamber_in_its_order(int reserve, int[] chambers, int loadedAfter)
    {
        // Distinct, known lengths let the test stop inside the opening clip: 0.8 x 0.5 = 0.4 s.
        const float chamberClip = 0.2f, open = 0.5f, close = 0.3f;
        var cylinder = new GameObject[6];
        var rig = Rig<revolver>(r =>
        {
            r.currentammo = 6;
            r.toreloadAnim = PlayerRig.Clip(r, "toreload", open);
            r.reloadlastAnim = PlayerRig.Clip(r, "reloadlast", close);
            r.reloadB1Anim = PlayerRig.Clip(r, "reloadB1", chamberClip);
            r.reloadB2Anim = PlayerRig.Clip(r, "reloadB2", chamberClip);
            r.reloadB3Anim = PlayerRig.Clip(r, "reloadB3", chamberClip);
            r.reloadB4Anim = PlayerRig.Clip(r, "reloadB4", chamberClip);
            r.reloadB5Anim = PlayerRig.Clip(r, "reloadB5", chamberClip);
            r.reloadB6Anim = PlayerRig.Clip(r, "reloadB6", chamberClip);
            for (int i = 0; i < 6; i++) cylinder[i] = r.World.CreateObject($"bullet{i + 1}", r.Transform);
            (r.bullet1, r.bullet2, r.bullet3, r.bullet4, r.bullet5, r.bullet6) = (cylinder[0], cylinder[1], cylinder[2], cylinder[3], cylinder[4], cylinder[5]);
        });
        var gun = rig.Gun<revolver>();
        rig.Armed();
        // Two live rounds sit in chambers 5 and 6, leaving four empty. A reserve of 36 fills 3, 4,
        // 2, 1 and ends at 6; a reserve of 2 fills 3 and 4 and ends at 4.
        gun.currentammo = 2;
        gun.ammo = reserve;
        Reload(rig);
        rig.Seconds(open * 0.8f);
        Assert.Equal(2, cylinder.Count(c => c.ActiveSelf)); // the two live ones, in chambers 5 and 6
        Assert.True(cylinder[4].ActiveSelf && cylinder[5].ActiveSelf);
        var (clips, _) = Follow(rig, gun);

        // Follow begins while the opening clip is already playing, so that clip is filtered out
        // and only the chambers and the closing are compared.
        Assert.Equal([.. chambers.Select(c => $"reloadB{c}"), "reloadlast"], clips.Where(c => c != "toreload"));
        Assert.False(gun.isreloading);
        Assert.Equal(loadedAfter, gun.currentammo);
        Assert.Equal(loadedAfter, cylinder.Count(c => c.ActiveSelf));
    }

    [Fact]
    public void A_revolver_given_more_than_six_holds_six_and_keeps_the_rest_in_reserve()
    {
        var rig = Rig<revolver>(r => { r.currentammo = 8; r.ammo = 30; });
        rig.Armed();
        var gun = rig.Gun<revolver>();
        // Of the 8 rounds given, 6 stay in the cylinder and 2 move to the reserve: 30 + 2 = 32.
        Assert.Equal((6, 6, 32), (gun.clipSize, gun.currentammo, gun.ammo));
        Assert.Equal("6 / 32", rig.Selector.ammotext!.Value);
    }

    [Theory]
    [InlineData(1, 10, 2, 9)] // one barrel loaded for one cartridge
    [InlineData(0, 10, 2, 8)] // both barrels, two cartridges
    [InlineData(0, 1, 1, 0)]  // both fired, one in reserve: one barrel, nothing left
    public void A_double_barrel_reloads_barrel_by_barrel(int loaded, int reserve, int magazineAfter, int reserveAfter)
    {
        var rig = Rig<Thumper>(t => t.reload2Anim = PlayerRig.Clip(t, "reload2", 0.6f));
        var gun = rig.Gun<Thumper>();
        rig.Armed();
        gun.currentammo = loaded;
        gun.ammo = reserve;
        // The key is pressed only when a barrel is still loaded. Empty, the gun must begin the
        // reload by itself in the next frame.
        if (loaded > 0) Reload(rig);
        rig.Frames(1);
        Assert.True(gun.isreloading);
        // The number of loaded barrels picks the clip, not the reserve: an empty gun with a single
        // cartridge left still plays the full reload.
        Assert.True(gun.GetComponent<Animation>()!.IsPlayingClip(loaded == 1 ? "reload2" : PlayerRig.ReloadClip.Name));
        rig.Seconds(1.1f);
        Assert.False(gun.isreloading);
        Assert.Equal((magazineAfter, reserveAfter), (gun.currentammo, gun.ammo));
    }

    [Fact]
    public void A_double_barrel_fires_the_left_barrel_first_and_the_right_with_the_last_cartridge()
    {
        var rig = Rig<Thumper>(t =>
        {
            t.muzzleLeft = t.World.CreateObject("left", t.Transform);
            t.muzzleRight = t.World.CreateObject("right", t.Transform);
        });
        var gun = rig.Gun<Thumper>();
        rig.Armed();
        Pull(rig);
        Assert.Same(gun.muzzleLeft, rig.Firer.currentmuzzle);
        // Lets the first shot's clip run out, so that the second pull fires.
        rig.Seconds(0.5f);
        Pull(rig);
        Assert.Same(gun.muzzleRight, rig.Firer.currentmuzzle);
    }

    [Fact]
    public void A_minigun_fires_only_once_its_barrels_spin_and_stops_when_the_aim_is_let_go()
    {
        var rig = Rig<minigun>(m => m.barrels = m.World.CreateObject("barrels", m.Transform));
        var gun = rig.Gun<minigun>();
        rig.Armed();
        rig.Keys.HoldButton(GameInput.Fire1);
        // Fire alone does not spin the barrels, so half a second of holding it costs no round.
        rig.Seconds(0.5f);
        Assert.Equal(20, gun.currentammo);

        // One press turns the aim on and it stays on. At 0.5 s the spin is still below FiringSpin,
        // at 1.1 s it has passed it and the held fire button takes effect.
        rig.Keys.PressButton(GameInput.Aim);
        rig.Seconds(0.5f);
        Assert.True(gun.wantedspeed < minigun.FiringSpin);
        Assert.Equal(20, gun.currentammo);
        rig.Seconds(0.6f);
        Assert.True(gun.wantedspeed >= minigun.FiringSpin);
        Assert.True(gun.currentammo < 20);
        Assert.True(rig.Aim.ActiveSelf); // the cross-hair shows while it may fire, aimed or not

        rig.Keys.PressButton(GameInput.Aim);
        // Gives the barrels time to slow down before the count is taken. Fire is still held, so an
        // unchanged count afterwards shows that the spin is what stops the shots.
        rig.Seconds(0.3f);
        int left = gun.currentammo;
        rig.Seconds(0.5f);
        Assert.Equal(left, gun.currentammo);
        Assert.False(rig.Aim.ActiveSelf);
    }

    [Fact]
    public void Akimbo_pistols_fire_in_turn_from_their_own_muzzles()
    {
        var rig = Rig<akimboShooter>(a =>
        {
            a.muzzle1 = a.World.CreateObject("m1", a.Transform);
            a.muzzle2 = a.World.CreateObject("m2", a.Transform);
        });
        var gun = rig.Gun<akimboShooter>();
        rig.Armed();
        var muzzles = new List<GameObject?>();
        // Three pulls are needed to see the turn come back to the first muzzle. After this odd
        // number of shots fireleft is true.
        for (int i = 0; i < 3; i++)
        {
            Pull(rig);
            muzzles.Add(rig.Firer.currentmuzzle);
            rig.Seconds(0.3f);
        }
        Assert.Equal([gun.muzzle1, gun.muzzle2, gun.muzzle1], muzzles);
        Assert.True(gun.fireleft);
    }

    [Theory]
    [InlineData(typeof(genericShooter), false)] // down its own iron sights
    [InlineData(typeof(akimboShooter), true)]   // two pistols have no sights to look down
    public void Aimed_the_cross_hair_gives_way_to_a_guns_sights_and_stays_for_the_pistol_pair(Type kind, bool shown)
    {
        var rig = new PlayerRig(weapons: 1, kind: kind);
        rig.Armed();
        Assert.True(rig.Aim.ActiveSelf);
        rig.Keys.PressButton(GameInput.Aim);
        rig.Seconds(0.5f);
        Assert.True(rig.Guns[0].aim);
        Assert.Equal(shown, rig.Aim.ActiveSelf);
        // A shot must not change whether the cross-hair shows while aimed. It also leaves the
        // magazine a round short for the reload below.
        Pull(rig);
        rig.Seconds(0.5f);
        Assert.Equal(shown, rig.Aim.ActiveSelf);
        Reload(rig);
        Assert.True(rig.Guns[0].isreloading);
        Assert.False(rig.Aim.ActiveSelf); // hidden while it reloads, like every gun's
    }

    [Fact]
    public void A_raised_shield_stops_the_pistol_and_lowering_it_lets_it_fire()
    {
        var rig = Rig<shield>(s => s.guardAnim = PlayerRig.Clip(s, "guard", 0.2f));
        var gun = rig.Gun<shield>();
        rig.Armed();
        // The shield is up for as long as the button is held, unlike the aim of other guns, which
        // a single press switches.
        rig.Keys.HoldButton(GameInput.Aim);
        rig.Frames(2);
        Assert.True(gun.isguarding);
        Assert.True(gun.GetComponent<Animation>()!.IsPlayingClip("guard"));
        rig.Keys.HoldButton(GameInput.Fire1);
        rig.Seconds(0.6f);
        Assert.Equal(20, gun.currentammo);
        Assert.False(gun.aim); // a shield does not aim
        // Fire has been held all along, so the pistol starts as soon as the guard is down, without
        // a new press.
        rig.Keys.ReleaseButton(GameInput.Aim);
        rig.Seconds(0.6f);
        Assert.False(gun.isguarding);
        Assert.True(gun.currentammo < 20);
    }

    [Fact]
    public void An_auto_rifle_holding_fire_and_grenade_together_only_fires()
    {
        var rig = Rig<AutoShooter>(a => a.grenade = a.World.CreateTemplate("grenade"));
        var gun = rig.Gun<AutoShooter>();
        rig.Armed();
        rig.Keys.HoldButton(GameInput.Fire1);
        rig.Keys.HoldButton(GameInput.ThrowGrenade);
        rig.Seconds(1f);
        Assert.True(gun.currentammo < 20);
        // The grenade button was held for the full second, yet the count is still the starting 10,
        // so firing takes precedence.
        Assert.Equal(10, rig.Selector.grenade);

        // Only fire is let go. The grenade button is still down, so one throw follows without
        // another press.
        rig.Keys.ReleaseButton(GameInput.Fire1);
        rig.Seconds(0.5f);
        Assert.Equal(9, rig.Selector.grenade);
    }
}
