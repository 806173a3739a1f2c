/*
 * Checks the player rig and shot effects that the game content builds, as opposed to the small rig
 * made for the other tests. One test carries the effects across a scene change, and the other
 * builds the stage rig with a chosen gun and follows it from drawing through aiming to zooming.
 * The order matters in the second: the selected gun is set before Build, and the zoom step needs
 * the scope already up.
 */
using Fernclaw.Content;
using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Weapons;

public class PlayerRigContentTests
{
    [Fact]
    public void The_shot_effects_made_in_one_stage_still_serve_the_next()
    {
        var g = new GameWorld();
        g.World.Scenes.Register("First", w => Fernclaw.Content.Player.WeaponEffects.For(w));
        g.World.Scenes.Register("Second", _ => { });
        g.World.Scenes.LoadScene("First");
        g.Frames(1);
        var fx = Fernclaw.Content.Player.WeaponEffects.For(g.World);
        // Leaving the first scene must not take the effect templates with it: the tracer is copied
        // from fx afterwards, and asking again must return the same object, not a new set.
        g.World.Scenes.LoadScene("Second");
        g.Frames(1);

        var tracer = g.World.Instantiate(fx.Tracer, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        Assert.NotNull(tracer.GetComponent<LineRenderer>());
        Assert.Same(fx, Fernclaw.Content.Player.WeaponEffects.For(g.World));
    }

    [Fact]
    public void The_stage_rig_arms_the_equipped_gun_shows_its_counts_and_puts_the_scope_up_when_aimed()
    {
        var g = new GameWorld();
        var keys = new ScriptedInput();
        g.World.Input.Source = keys;
        g.Settings.SetInt(PrefKeys.SelectedGun, 1);
        var hud = g.World.CreateObject("HUD");
        hud.AddComponent<Canvas>();
        // The full name is needed because the plain name PlayerRig means the test rig in this
        // namespace.
        var player = Fernclaw.Content.Player.PlayerRig.Build(g.World, null, hud);
        var selector = player.GetComponent<weaponselector>()!;

        // Every catalogue gun is built as the kind its record names, and the knife comes last.
        Assert.Equal(Catalogues.Guns.Count + 1, selector.Weapons.Length);
        // The type must match exactly, so a gun built as a subclass of the named kind would fail
        // too.
        for (int i = 0; i < Catalogues.Guns.Count; i++)
            Assert.IsType(GunKinds.ByName[Catalogues.Guns[i].Behaviour], selector.Weapons[i].GetComponent<FirstPersonGun>());
        Assert.NotNull(selector.Weapons[^1].GetComponent<knife>());
        Assert.True(selector.weaponsprites.Length >= weaponselector.WheelPictureCount);
        Assert.Equal(GameTags.Player, player.Tag);
        Assert.NotNull(Camera.Main(g.World));

        g.Seconds(1.2f);
        var gun = Catalogues.Guns[1];
        var rifle = selector.Weapons[1].GetComponent<sniper>()!;
        Assert.True(rifle.GameObject.ActiveSelf);
        Assert.Equal($"{gun.ClipSize} / {gun.Ammo}", selector.ammotext!.Value);
        Assert.Equal("10", selector.grenadetext!.Value);
        // The label shows a tenth of the hit points, so "100" stands for a full 1000.
        Assert.Equal("100", player.GetComponent<playercontroller>()!.healthtext!.Value);
        Assert.True(selector.AIM!.ActiveSelf);
        Assert.Equal(gun.Damage, player.GetComponentInChildren<raycastfire>()!.damage);

        keys.PressButton(GameInput.Aim);
        g.Seconds(1.5f);
        Assert.True(selector.Scope!.ActiveSelf);
        Assert.False(selector.AIM.ActiveSelf);
        Assert.Equal(0, rifle.weaponcamera!.CullingMask); // the view is through the optics

        keys.Scroll(1);
        g.Seconds(1.5f);
        Assert.Equal(1, rifle.scopeZoomStep);
        // One scroll step halves the field of view: an aimFOV of 20 would give 10. Zero decimals
        // are compared, so a zoom still settling by a fraction of a degree passes.
        Assert.Equal(rifle.aimFOV / 2f, Camera.Main(g.World)!.FieldOfView, 0);
    }
}
