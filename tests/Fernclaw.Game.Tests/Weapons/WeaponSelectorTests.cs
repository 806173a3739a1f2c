/*
 * Tests how the weapon selector arms a gun, opens and closes its picture wheel, labels ammunition
 * and passes on picked-up reserves. Most tests build a PlayerRig with a given number of weapons,
 * let time pass through Seconds or Frames, and then read the selector's public state. The wheel
 * tests press the inventory button, hold the left arrow to change rows, and press fire to close
 * the wheel again.
 */
using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Weapons;

public class WeaponSelectorTests
{
    [Fact]
    public void The_equipped_gun_comes_out_half_a_second_into_the_hunt()
    {
        var rig = new PlayerRig(weapons: 3, selected: 2);
        var gun = rig.Selector.Weapons[2];
        // The checks at 0.45 s and 0.55 s bracket the half second, so a gun that comes out too
        // early fails as well as one that comes too late.
        rig.Seconds(0.45f);
        Assert.False(gun.ActiveSelf);
        rig.Seconds(0.1f);
        Assert.True(gun.ActiveSelf);
        Assert.All(rig.Selector.Weapons.Take(2), w => Assert.False(w.ActiveSelf));
        Assert.Equal(200, rig.Selector.WeaponsAmmo[2]); // the rifle registered its reserve once
        rig.Seconds(1f);
        Assert.Equal(200, rig.Selector.WeaponsAmmo[2]);
    }

    [Fact]
    public void A_stored_gun_beyond_the_weapons_arms_the_first_one_and_says_so()
    {
        // Index 40 lies far beyond the two weapons (0 and 1), so the selector has to fall back to
        // weapon 0 and log a line naming the stored setting.
        var rig = new PlayerRig(weapons: 2, selected: 40);
        rig.Seconds(0.6f);
        Assert.True(rig.Selector.Weapons[0].ActiveSelf);
        Assert.Contains(rig.G.Log.Lines, l => l.Message.Contains("SELECTEDGUN", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(20, 180, "20 / 180")]
    [InlineData(7, 0, "7 / 0")]
    [InlineData(20, -1, "")] // a weapon without ammunition shows nothing
    public void The_ammunition_label(int magazine, int reserve, string text) =>
        Assert.Equal(text, weaponselector.AmmoLabel(magazine, reserve));

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a gun the player has not bought is shown locked and keeps the current weapon
    public void Opening_the_wheel_puts_the_gun_away_and_closing_it_brings_out_the_chosen_one_if_owned(bool owned)
    {
        // A reserve of 70 instead of the 200 seen in other tests lets the label check at the end
        // tell that this rig's own number arrived.
        var rig = new PlayerRig(weapons: 8, owned: owned ? [4] : null, configure: r => r.ammo = 70);
        rig.Armed();
        var first = rig.Selector.Weapons[0];
        Assert.True(first.ActiveSelf);

        rig.Keys.PressButton(GameInput.Inventory);
        rig.Frames(2);
        Assert.True(rig.Selector.inventoryOn);
        Assert.False(rig.Body.respondstoInput);
        rig.Seconds(0.2f);
        Assert.False(first.ActiveSelf);
        Assert.True(rig.Selector.sUI!.ActiveSelf);

        rig.Keys.HoldKey(Key.LeftArrow); // "Horizontal" below 0: next row, whose first picture is gun 4
        rig.Seconds(0.1f);
        rig.Keys.ReleaseKey(Key.LeftArrow);
        rig.Seconds(0.3f);
        Assert.Equal(1, rig.Selector.currentrow);
        Assert.Equal(owned ? 4 : 0, rig.Selector.weaponIndex);
        // The picture has the locked colour exactly when the gun is not owned, so the comparison
        // itself must equal the owned flag.
        Assert.Equal(owned, rig.Selector.sUI!.GetComponent<Image>()!.Color != rig.Selector.lockedColor);

        rig.Keys.PressButton(GameInput.Fire1);
        rig.Frames(3);
        Assert.False(rig.Selector.inventoryOn);
        Assert.True(rig.Body.respondstoInput);
        rig.Seconds(0.45f);
        int expected = owned ? 4 : 0;
        Assert.False(rig.Selector.Weapons[expected].ActiveSelf);
        // Time since closing is now past half a second plus the length of the ready clip, so the
        // gun must be out by here.
        rig.Seconds(0.1f + PlayerRig.ReadyClip.Length);
        Assert.True(rig.Selector.Weapons[expected].ActiveSelf);
        Assert.False(rig.Selector.sUI!.ActiveSelf);
        // The label shows the armed gun's own magazine and reserve, whatever column the wheel was on.
        Assert.Equal(expected, rig.Selector.activeweapon);
        Assert.Equal("20 / 70", rig.Selector.ammotext!.Value);
    }

    [Fact]
    public void A_wheel_picture_without_a_weapon_brings_back_the_weapon_that_was_put_away()
    {
        var rig = new PlayerRig(weapons: 8);
        rig.Armed();
        rig.Keys.PressButton(GameInput.Inventory);
        rig.Seconds(0.3f);
        rig.Keys.HoldKey(Key.LeftArrow);
        // The bound of 120 frames makes a wheel that never reaches row 3 fail at the check below
        // instead of looping forever.
        for (int i = 0; i < 120 && rig.Selector.currentrow != 3; i++) rig.Frames(1); // row 3 starts at picture 13
        rig.Keys.ReleaseKey(Key.LeftArrow);
        rig.Frames(2);
        Assert.Equal(3, rig.Selector.currentrow);
        // Eight weapons have indexes 0 to 7, so picture 13 has none behind it and the chosen index
        // stays 0.
        Assert.Equal(0, rig.Selector.weaponIndex);

        rig.Keys.PressButton(GameInput.Fire1);
        rig.Seconds(0.7f);
        Assert.True(rig.Selector.Weapons[0].ActiveSelf);
    }

    [Fact]
    public void A_picked_up_reserve_reaches_the_active_rifle()
    {
        var rig = new PlayerRig();
        rig.Armed();
        rig.Selector.PickAmmo(0, 40);
        Assert.Equal(240, rig.Selector.WeaponsAmmo[0]);
        // The reserve is held in two places, the selector's table and the rifle itself; both must
        // go from 200 to 240.
        Assert.Equal(240, rig.Rifle.ammo);
    }
}
