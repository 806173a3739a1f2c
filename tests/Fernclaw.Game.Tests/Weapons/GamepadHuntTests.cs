using System.Numerics;
using Fernclaw.Content;
using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Weapons;

/// <summary>The hunt played with a gamepad alone, through the game's own controls table and the stage rig.</summary>
public class GamepadHuntTests
{
    [Fact]
    public void A_gamepad_looks_aims_zooms_fires_reloads_strikes_and_throws()
    {
        var g = new GameWorld();
        var pad = new ScriptedInput();
        g.World.Input.Source = pad;
        g.Settings.SetInt(PrefKeys.SelectedGun, 1);
        var hud = g.World.CreateObject("HUD");
        hud.AddComponent<Canvas>();
        var player = Fernclaw.Content.Player.PlayerRig.Build(g.World, null, hud);
        var selector = player.GetComponent<weaponselector>()!;
        var wall = g.World.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0, 1.7f, 1.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(30, 30, 0.2f);
        var hits = wall.AddComponent<DamageCounter>();
        g.Seconds(1.2f);
        var gun = Catalogues.Guns[1];
        var rifle = selector.Weapons[1].GetComponent<sniper>()!;
        Assert.True(rifle.GameObject.ActiveSelf);

        // The right stick turns the view.
        var turn = player.GetComponent<playerrotate>()!;
        pad.TiltPad(GamepadAxis.RightX, 1f);
        g.Seconds(0.25f);
        pad.TiltPad(GamepadAxis.RightX, 0f);
        g.Frames(1);
        Assert.InRange(turn.rotationX, 30f, 45f); // 150° a second at full tilt
        turn.rotationX = 0;
        g.Seconds(0.5f);

        // Left trigger: the scope; right trigger: a shot.
        pad.HoldPad(GamepadButton.LeftTrigger);
        g.Seconds(1.5f);
        Assert.True(selector.Scope!.ActiveSelf);
        pad.PressPad(GamepadButton.DPadUp);
        g.Seconds(0.2f);
        Assert.Equal(1, rifle.scopeZoomStep);
        pad.PressPad(GamepadButton.RightTrigger);
        g.Seconds(2f);
        Assert.Equal($"{gun.ClipSize - 1} / {gun.Ammo}", selector.ammotext!.Value);
        pad.ReleasePad(GamepadButton.LeftTrigger);
        g.Seconds(1f);

        // X reloads.
        pad.PressPad(GamepadButton.X);
        g.Seconds(6f);
        Assert.StartsWith($"{gun.ClipSize} / ", selector.ammotext.Value, StringComparison.Ordinal);
        Assert.NotEqual($"{gun.ClipSize} / {gun.Ammo}", selector.ammotext.Value);

        // B strikes with the knife, Y throws a grenade.
        pad.PressPad(GamepadButton.B);
        g.Seconds(1.5f);
        Assert.Equal([50f], hits.Hits); // the wall is no animal: only the knife's blow counts on it
        pad.PressPad(GamepadButton.Y);
        g.Seconds(1.5f);
        Assert.Equal("9", selector.grenadetext!.Value);
        Assert.DoesNotContain(g.Log.Lines, l => l.Level >= LogLevel.Warning);
    }
}
