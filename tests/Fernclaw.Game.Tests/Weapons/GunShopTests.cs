/*
 * Tests the gun shop from the outside: buying and equipping, moving between category screens, the
 * snapping carousel of gun buttons, and the preview model with its camera. Fixture builds a game
 * world with in-memory settings, a wallet and a wired GunSelection, and a test then calls the
 * shop's methods and checks the stored keys, the wallet and which objects are active. Carousel and
 * Preview each wrap a Fixture, adding a ScrollRectSnap panel or the poses, model and camera. Time
 * moves only when a test calls Frames or Seconds, so a result that eases in must be given enough
 * of them before it is checked.
 */
using System.Numerics;
using Fernclaw.Content;
using Fernclaw.Content.Ui;
using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Weapons;

public class GunShopTests
{
    /// <summary>
    /// Builds the whole shop under one inactive object and switches that on last, so the component
    /// starts with its references in place. Tests that add more objects do so after this
    /// constructor has already run one frame.
    /// </summary>
    sealed class Fixture
    {
        /// <summary>
        /// Kept as a field so that a test can look at the commits that reached the backend, not
        /// just the values the settings return.
        /// </summary>
        public readonly MemorySettingsBackend Disk = new();
        public readonly GameWorld G;
        public readonly GunSelection Shop;
        public readonly currency Wallet;
        public readonly GameObject Buy, Select, Selected, Owned, Prices;
        public readonly Text Refusal;

        public Fixture(int coins = 0, int golds = 0)
        {
            // The balances go into the settings before the wallet component exists, so they are
            // there to be read however early it loads them.
            G = new GameWorld(settings: new StoredSettings(Disk));
            G.Settings.SetInt("coins", coins);
            G.Settings.SetInt("golds", golds);
            var w = G.World;
            Wallet = w.CreateObject("wallet").AddComponent<currency>();
            var go = w.CreateObject("shop");
            // Inactive while it is being wired. If it were active here, the shop could start up
            // before its guns, buttons and panels were assigned.
            go.SetActive(false);
            Shop = go.AddComponent<GunSelection>();
            // The spread makes a new collection, so a test can replace an entry without changing
            // the catalogue that other tests read.
            Shop.GunsProps = [.. Catalogues.Guns];
            Buy = w.CreateObject("buy", go.Transform);
            Select = w.CreateObject("select", go.Transform);
            Selected = w.CreateObject("selected", go.Transform);
            Owned = w.CreateObject("owned", go.Transform);
            Prices = w.CreateObject("prices", go.Transform);
            (Shop.BuyButton, Shop.SelectButton, Shop.SelectedButton, Shop.StatusOwned, Shop.ShowPrices) = (Buy, Select, Selected, Owned, Prices);
            Refusal = w.CreateObject("refusal", go.Transform).AddComponent<Text>();
            Shop.RefusalText = Refusal;
            // The names matter here, not the pictures: the purchase test tells a locked card from
            // an owned one by reading the sprite's name.
            Shop.LockSprite = new Sprite(new Texture2D(1, 1, "locked"), "locked");
            Shop.UnlockSprite = new Sprite(new Texture2D(1, 1, "owned"), "owned");
            // One card per gun, in catalogue order, so the same index finds both the gun and its
            // card.
            Shop.BtnImag = [.. Shop.GunsProps.Select((_, i) => w.CreateObject($"card{i}", go.Transform).AddComponent<Image>())];
            // Each card gets a child with the name LevelSelection uses for padlocks. The purchase
            // test finds it by that name and expects it to be hidden once the gun is owned.
            foreach (var card in Shop.BtnImag) w.CreateObject(LevelSelection.PadlockName, card.Transform);
            foreach (var n in new[] { "SniperRiflesPanel", "ShotGunsPanel", "AssaultRiflesPanel", "PistolsPanel", "SpecialWeaponsPanel" })
            {
                var p = w.CreateObject(n, go.Transform);
                switch (n)
                {
                    case "SniperRiflesPanel": Shop.SniperRiflesPanel = p; break;
                    case "ShotGunsPanel": Shop.ShotGunsPanel = p; break;
                    case "AssaultRiflesPanel": Shop.AssaultRiflesPanel = p; break;
                    case "PistolsPanel": Shop.PistolsPanel = p; break;
                    // The default case takes the one name left in the list, SpecialWeaponsPanel. A
                    // new name added to the array without its own case would land here and replace
                    // that panel.
                    default: Shop.SpecialWeaponsPanel = p; break;
                }
            }
            Shop.InventoryOverviewPanel = w.CreateObject("overview", go.Transform);
            Shop.WeaponListPanel = w.CreateObject("list", go.Transform);
            Shop.WelcomePanel = w.CreateObject("welcome", go.Transform);
            Shop.Btns = w.CreateObject("btns", go.Transform);
            Shop.SpecsBackGround = w.CreateObject("specs", go.Transform);
            // Activation comes after the last reference is set, and the one frame that follows
            // lets the shop finish starting before the test touches it.
            go.SetActive(true);
            G.Frames(1);
        }

        /// <summary>
        /// Gives the state of the gun on show as one string, in the order buy, select, selected,
        /// owned, prices. An equipped gun reads "False,False,True,True,False", one that is owned
        /// but not equipped "False,True,False,True,False", and a locked one
        /// "True,False,False,False,True".
        /// </summary>
        public string Row() => $"{Buy.ActiveSelf},{Select.ActiveSelf},{Selected.ActiveSelf},{Owned.ActiveSelf},{Prices.ActiveSelf}";
    }

    /// <summary>A catalogue gun that costs 100 coins and 10 gold.</summary>
    static int PricedGun(Fixture f)
    {
        // A copy, so the shared catalogue keeps its prices.
        f.Shop.GunsProps[3] = new GunProperties { Gunname = "Test rifle", Damage = 50, Range = 500, ClipSize = 5, CoinPrice = 100, GoldPrice = 10 };
        return 3;
    }

    /// <summary>
    /// With empty settings the shop must itself store UNLOCK0 as 1 and show gun zero as equipped,
    /// since nothing in the fixture writes either.
    /// </summary>
    [Fact]
    public void First_run_owns_and_equips_gun_zero()
    {
        var f = new Fixture();
        Assert.Equal(1, f.G.Settings.GetInt("UNLOCK0"));
        Assert.Equal(0, f.Shop.GunIndex);
        Assert.Equal(Catalogues.Guns[0].Damage, f.Shop.Damage);
        Assert.Equal(Catalogues.Guns[0].Range, f.Shop.Range);
        Assert.Equal("False,False,True,True,False", f.Row());
    }

    [Fact]
    public void A_stored_gun_index_outside_the_catalogue_shows_gun_zero_with_a_warning()
    {
        // Uses a bare world instead of Fixture because the bad index has to be stored before the
        // shop starts. The panels, buttons and wallet stay unassigned, so this also needs the shop
        // to start without them.
        var g = new GameWorld();
        g.Settings.SetInt("SELECTEDGUN", 99);
        var shop = g.World.CreateObject("shop").AddComponent<GunSelection>();
        shop.GunsProps = [.. Catalogues.Guns];
        g.Frames(1);
        Assert.Equal(0, shop.GunIndex);
        Assert.Equal(Catalogues.Guns[0].Damage, shop.Damage);
        Assert.Contains(g.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("SELECTEDGUN", StringComparison.Ordinal));
    }

    /// <summary>
    /// The price is 100 coins and 10 gold. With 150 and 5 only 5 gold is missing, with 99 and 50
    /// one coin, written in the singular, and with 40 and 3 both are short, by 60 and 7.
    /// </summary>
    [Theory]
    [InlineData(150, 5, "Need 5 more gold")]
    [InlineData(99, 50, "Need 1 more coin")]
    [InlineData(40, 3, "Need 60 more coins and 7 more gold")]
    public void Not_enough_of_either_currency_buys_nothing_and_says_what_is_missing(int coins, int golds, string refusal)
    {
        var f = new Fixture(coins, golds);
        int gun = PricedGun(f);
        f.Shop.UpdateSpec(gun);
        Assert.False(f.Refusal.GameObject.ActiveSelf);
        f.Shop.Buy();
        Assert.Equal(coins, f.Wallet.coins);
        Assert.Equal(golds, f.Wallet.golds);
        // The fallback of -1 tells a stored 0 from a missing key, so this passes only if the
        // locked gun has a 0 written for it.
        Assert.Equal(0, f.G.Settings.GetInt("UNLOCK3", -1));
        Assert.Contains(f.G.Log.Lines, l => l.Message == "not enough price of 100");
        Assert.Equal("True,False,False,False,True", f.Row());
        Assert.True(f.Refusal.GameObject.ActiveSelf);
        Assert.Equal(refusal, f.Refusal.Value);

        // It goes after a few seconds, or at once when another gun is put on show.
        f.G.Seconds(GunSelection.RefusalSeconds + 0.1f);
        Assert.False(f.Refusal.GameObject.ActiveSelf);
        // A second refusal brings the message up again, and this time no clock runs before
        // UpdateSpec, so only the change of gun can have hidden it.
        f.Shop.Buy();
        f.Shop.UpdateSpec(0);
        Assert.False(f.Refusal.GameObject.ActiveSelf);
    }

    [Fact]
    public void Exactly_enough_buys_without_equipping_then_equip_switches_the_row()
    {
        var f = new Fixture(100, 10);
        int gun = PricedGun(f);
        f.Shop.UpdateSpec(gun);
        Assert.Equal("locked", f.Shop.BtnImag[gun].Sprite?.Name);
        var padlock = f.Shop.BtnImag[gun].Transform.Find(LevelSelection.PadlockName)!.GameObject;
        Assert.True(padlock.ActiveSelf);
        // Writes reach the backend later than SetInt returns. Waiting here lets the startup writes
        // land first, so the count taken next marks where the purchase begins.
        Assert.True(f.G.Settings.WaitForWrites(TimeSpan.FromSeconds(10)));
        int commits = f.Disk.Commits.Count;
        f.Shop.Buy();
        Assert.Equal(0, f.Wallet.coins);
        Assert.Equal(0, f.Wallet.golds);
        Assert.Equal(1, f.G.Settings.GetInt("UNLOCK3"));
        Assert.Equal("owned", f.Shop.BtnImag[gun].Sprite?.Name);
        Assert.False(padlock.ActiveSelf);
        Assert.False(f.Refusal.GameObject.ActiveSelf);
        // Both prices and the gun in one commit: no crash can leave the money paid and no gun.
        Assert.True(f.G.Settings.WaitForWrites(TimeSpan.FromSeconds(10)));
        // Skip drops the commits made before the purchase and Single fails unless exactly one
        // remains. The keys are compared in order, so changing the order of the writes in Buy
        // breaks this too.
        Assert.Equal(["coins", "golds", "UNLOCK3"], Assert.Single(f.Disk.Commits.Skip(commits)));
        // Buying must leave the equipped gun alone. The row then offers the select button, and
        // only SelectGun stores 3 and turns it into the selected mark.
        Assert.Equal(0, f.G.Settings.GetInt("SELECTEDGUN"));
        Assert.Equal("False,True,False,True,False", f.Row());
        f.Shop.SelectGun();
        Assert.Equal(3, f.G.Settings.GetInt("SELECTEDGUN"));
        Assert.Equal("False,False,True,True,False", f.Row());
    }

    [Fact]
    public void An_owned_gun_is_not_charged_again_nor_written_away()
    {
        var f = new Fixture(1000, 1000);
        int gun = PricedGun(f);
        // Ownership is stored after the shop has started, so UpdateSpec and Buy have to work from
        // the current setting and not from what was true at startup.
        f.G.Settings.SetInt("UNLOCK3", 1);
        f.Shop.UpdateSpec(gun);
        f.Shop.Buy();
        Assert.Equal(1000, f.Wallet.coins);
        Assert.Equal(1, f.G.Settings.GetInt("UNLOCK3"));

        // The second half repeats the purchase with an empty wallet. A refusal path that wrote the
        // locked state back would turn the 1 into 0 and lose the player's gun.
        var poor = new Fixture(0, 0);
        poor.G.Settings.SetInt("UNLOCK3", 1);
        poor.Shop.UpdateSpec(3);
        poor.Shop.Buy();
        Assert.Equal(1, poor.G.Settings.GetInt("UNLOCK3"));
    }

    /// <summary>
    /// Any category, such as 2 or 5, goes back to the list at 1, the list goes back to the overview
    /// at 0, and the overview stays where it is.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(5, 1)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void Back_steps_up_one_screen(int from, int to)
    {
        var f = new Fixture();
        f.Shop.SelectGunsCatagory(from);
        f.Shop.Back();
        Assert.Equal(to, f.Shop.PanelIndex);
    }

    [Fact]
    public void Category_screens_show_exactly_their_panels()
    {
        var f = new Fixture();
        f.Shop.SelectGunsCatagory(3);
        Assert.True(f.Shop.ShotGunsPanel!.ActiveSelf);
        Assert.False(f.Shop.SniperRiflesPanel!.ActiveSelf);
        Assert.True(f.Shop.Btns!.ActiveSelf);
        Assert.False(f.Shop.WeaponListPanel!.ActiveSelf);
        // 9 has no panel of its own. PanelIndex still takes the value, but the panels are left as
        // they were, so the shotguns from 3 stay visible.
        f.Shop.SelectGunsCatagory(9);
        Assert.Equal(9, f.Shop.PanelIndex);
        Assert.True(f.Shop.ShotGunsPanel.ActiveSelf);
        f.Shop.SelectGunsCatagory(0);
        Assert.True(f.Shop.InventoryOverviewPanel!.ActiveSelf);
        Assert.False(f.Shop.ShotGunsPanel.ActiveSelf);
    }

    // ------------------------------------------------------------------ carousel

    sealed class Carousel
    {
        public readonly Fixture F = new();
        public readonly ScrollRectSnap Snap;
        public readonly RectTransform Content;

        public Carousel(int buttons = 3, int equipped = 0)
        {
            // Stored before the panel is switched on, because the carousel chooses its opening gun
            // from this setting when it becomes active.
            F.G.Settings.SetInt(PrefKeys.SelectedGun, equipped);
            var canvas = UiKit.Canvas(F.G.World, "canvas", 0);
            var panel = UiKit.Fill(canvas.Transform, "panel");
            panel.SetActive(false);
            var centre = UiKit.Node(panel.Transform, "centre", UiKit.Center, Vector2.Zero, new Vector2(100, 80));
            var content = UiKit.Node(panel.Transform, "content", UiKit.Center, Vector2.Zero, new Vector2(100, 80));
            Content = content.GetComponent<RectTransform>()!;
            Snap = panel.AddComponent<ScrollRectSnap>();
            // Button j sits at y = -100 * j inside the content, so the content must move to y =
            // 100 * j to centre it. The position checks in these tests rest on that spacing.
            Snap.AllButtons = Enumerable.Range(0, buttons)
                .Select(j => UiKit.Btn(content.Transform, "g" + j, "", UiKit.Center, new Vector2(0, -j * 100), new Vector2(200, 80), Color.White, null)).ToArray();
            Snap.ScrollPanel = Content;
            Snap.CenterOfCard = centre.GetComponent<RectTransform>();
            // The category must be chosen before the panel wakes, as it decides which catalogue
            // guns the buttons stand for.
            F.Shop.SelectGunsCatagory(3);
            panel.SetActive(true);
            F.G.Frames(1);
        }
    }

    [Fact]
    public void Centring_the_second_shotgun_puts_catalogue_gun_seven_on_show()
    {
        var c = new Carousel();
        c.Snap.GoToButton(1);
        // The content glides to its target instead of jumping, so the test gives it 120 frames to
        // settle at 100.
        c.F.G.Frames(120);
        Assert.Equal(7, c.F.Shop.GunIndex);
        Assert.Equal(100, c.Content.AnchoredPosition.Y, 0);
    }

    [Theory]
    [InlineData(7, 7)] // the equipped shotgun is the one on show
    [InlineData(8, 8)]
    [InlineData(2, 6)] // equipped elsewhere: the category's first gun
    [InlineData(12, 6)]
    public void A_category_opens_at_the_equipped_gun_when_it_holds_it_and_again_after_another_was_looked_at(int equipped, int shown)
    {
        var c = new Carousel(equipped: equipped);
        c.F.G.Frames(120);
        Assert.Equal(shown, c.F.Shop.GunIndex);
        Assert.Equal((shown - 6) * 100, c.Content.AnchoredPosition.Y, 0);

        // looked through to another gun, left and opened again
        c.Snap.GoToButton(shown == 6 ? 1 : 0);
        c.F.G.Frames(120);
        c.Snap.GameObject.SetActive(false);
        c.Snap.GameObject.SetActive(true);
        c.F.G.Frames(120);
        Assert.Equal(shown, c.F.Shop.GunIndex);
    }

    [Fact]
    public void Releasing_a_drag_picks_the_nearest_gun_and_a_tie_goes_to_the_later_one()
    {
        var c = new Carousel();
        c.Snap.StartDrag();
        // At 50 the first button is 50 above the centre and the second, at -100 + 50, is 50 below
        // it. The tie must go to button 1, which is gun 7.
        c.Content.AnchoredPosition = new Vector2(0, 50);
        c.F.G.Frames(1);
        c.Snap.EndDrag();
        c.F.G.Frames(1);
        Assert.Equal(1, c.Snap.minButtonNum);
        Assert.Equal(7, c.F.Shop.GunIndex);
    }

    [Fact]
    public void A_notch_of_the_wheel_down_shows_the_next_gun_and_the_list_stops_at_its_last()
    {
        var c = new Carousel();
        c.Snap.WheelSteps(new Vector2(0, -1));
        c.F.G.Frames(120);
        Assert.Equal(7, c.F.Shop.GunIndex);
        // Five notches from button 1 would reach button 6, but the last is 2, so the list stops at
        // gun 8 with the content at 200.
        c.Snap.WheelSteps(new Vector2(0, -5));
        c.F.G.Frames(120);
        Assert.Equal(8, c.F.Shop.GunIndex);
        Assert.Equal(200, c.Content.AnchoredPosition.Y, 0);
    }

    [Fact]
    public void Dragging_past_the_end_wraps_the_buttons_around()
    {
        var c = new Carousel();
        var last = c.Snap.AllButtons[2].GetComponent<RectTransform>()!;
        float before = last.AnchoredPosition.Y;
        c.Snap.StartDrag();
        // Far enough out for the last button to be moved by one lap, which is three buttons times
        // 100, so its own y rises by 300 within the frame.
        c.Content.AnchoredPosition = new Vector2(0, -1200);
        c.F.G.Frames(1);
        Assert.Equal(before + 300, last.AnchoredPosition.Y, 0);
    }

    // ------------------------------------------------------------------ preview eases

    sealed class Preview
    {
        public readonly Fixture F = new();
        public readonly GameObject Gun, Init, Default, Zoomed;
        public readonly Camera Cam;

        public Preview()
        {
            var w = F.G.World;
            Init = w.CreateObject("init");
            Init.Transform.LocalPosition = new Vector3(-2, 0, 0);
            Default = w.CreateObject("default");
            Default.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
            Zoomed = w.CreateObject("zoom");
            Zoomed.Transform.LocalPosition = new Vector3(0, 0, -1);
            Gun = w.CreateObject("gun");
            Cam = w.CreateObject("cam").AddComponent<Camera>();
            (F.Shop.InItTrans, F.Shop.DefaultTrans, F.Shop.ZoomTrans, F.Shop.Gun, F.Shop.UiCamera) = (Init, Default, Zoomed, Gun, Cam);
        }
    }

    [Fact]
    public void A_newly_shown_gun_glides_from_the_start_pose_to_the_display_pose_in_half_a_second()
    {
        var p = new Preview();
        p.F.Shop.UpdateSpec(1);
        // Checked before any frame runs: UpdateSpec must place the gun at the start pose straight
        // away. At 0.25 s it is between the poses, and at 0.55 s it has arrived.
        Assert.Equal(new Vector3(-2, 0, 0), p.Gun.Transform.Position);
        p.F.G.Seconds(0.25f);
        Assert.InRange(p.Gun.Transform.Position.X, -1.99f, -0.01f);
        p.F.G.Seconds(0.3f);
        Assert.Equal(Vector3.Zero, p.Gun.Transform.LocalPosition);
        Assert.True(Quaternion.Dot(p.Default.Transform.LocalRotation, p.Gun.Transform.LocalRotation) > 0.9999f);
    }

    [Fact]
    public void A_zero_delay_ease_snaps_at_once()
    {
        var p = new Preview();
        // A coroutine runs up to its first yield inside StartCoroutine, so with no delay the gun
        // must be at the zoom pose before a frame has passed.
        p.F.Shop.StartCoroutine(p.F.Shop.ZoomTransform(p.Gun, true, 0));
        Assert.Equal(new Vector3(0, 0, -1), p.Gun.Transform.LocalPosition);
    }

    [Fact]
    public void The_camera_eases_toward_the_guns_field_of_view_and_zoom_stops_that_ease()
    {
        var p = new Preview();
        p.Cam.FieldOfView = 30;
        p.F.Shop.changeCameraFV(60);
        p.F.G.Seconds(0.6f);
        // A range, since the ease only has to come close to 60 in this time.
        Assert.InRange(p.Cam.FieldOfView, 55f, 60f);

        p.Cam.FieldOfView = 30;
        p.F.Shop.changeCameraFV(60);
        p.F.G.Frames(5);
        p.F.Shop.Zoom();
        // Read right after Zoom and compared exactly a second later, so an ease that was still
        // running would show up as a change.
        float stopped = p.Cam.FieldOfView;
        p.F.G.Seconds(1);
        Assert.Equal(stopped, p.Cam.FieldOfView);
        Assert.True(p.F.Shop.zoomIn);
    }

    [Fact]
    public void Zoom_is_ignored_while_a_drag_is_in_progress_and_showing_a_gun_leaves_zoom()
    {
        var p = new Preview();
        p.F.Shop.BeginDrag();
        p.F.Shop.Zoom();
        Assert.False(p.F.Shop.zoomIn);
        p.F.Shop.EndDrag();
        p.F.Shop.Zoom();
        Assert.True(p.F.Shop.zoomIn);
        p.F.Shop.UpdateSpec(2);
        Assert.False(p.F.Shop.zoomIn);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Dragging_spins_the_model_only_while_zoomed_in(bool zoomed, bool spins)
    {
        var p = new Preview();
        var body = p.Gun.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var input = new ScriptedInput(new Vector2(600, 400));
        p.F.G.World.Input.Source = input;
        p.F.G.Frames(2);
        if (zoomed) p.F.Shop.Zoom();
        // Lets the zoom ease finish first. Otherwise its own turning of the gun could be taken for
        // a spin caused by the drag.
        p.F.G.Seconds(0.6f);
        var before = p.Gun.Transform.Rotation;
        p.F.Shop.BeginDrag();
        input.PressMouse();
        for (int i = 0; i < 10; i++) input.MoveMouse(new Vector2(20, 0)).Wait();
        p.F.G.Frames(12);
        input.ReleaseMouse();
        p.F.Shop.EndDrag();
        p.F.G.Frames(5);
        // The dot product of two unit rotations is the cosine of half the angle between them, and
        // Abs is needed because q and -q are the same rotation. The result is 0 for no turn, and
        // 1e-4 corresponds to about 1.6 degrees.
        float turned = 1 - MathF.Abs(Quaternion.Dot(before, p.Gun.Transform.Rotation));
        Assert.Equal(spins, turned > 1e-4f);
    }

    [Fact]
    public void Zooming_fades_the_statistics_away_and_back()
    {
        var p = new Preview();
        p.F.G.World.CreateObject("fades").AddComponent<FadeManager>();
        // The group is added to the panel the shop already holds, and a frame runs before Zoom so
        // that it and the fade manager have started.
        var group = p.F.Shop.SpecsBackGround!.AddComponent<CanvasGroup>();
        p.F.G.Frames(1);
        p.F.Shop.Zoom();
        p.F.G.Seconds(1);
        Assert.Equal(0f, group.Alpha);
        p.F.Shop.Zoom();
        p.F.G.Seconds(1);
        Assert.Equal(1f, group.Alpha);
    }
}
