using System.Numerics;
using Fernclaw.Content;
using Fernclaw.Content.Guns;
using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Weapons;

public class IronSightTests
{
    public static TheoryData<int> EveryGun() => [.. Enumerable.Range(0, Catalogues.Guns.Count)];

    /// <summary>
    /// Each catalogue gun, equipped and aimed in the stage rig: a gun without a scope has its front
    /// post's tip and its rear notch on the screen centre, where the shot goes; a scoped rifle has
    /// no iron sights and shows its scope instead.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryGun))]
    public void Aimed_down_its_sights_a_gun_without_a_scope_puts_the_post_on_the_screen_centre(int index)
    {
        var g = new GameWorld();
        var keys = new ScriptedInput();
        g.World.Input.Source = keys;
        g.Settings.SetInt(PrefKeys.Unlock(index), 1);
        g.Settings.SetInt(PrefKeys.SelectedGun, index);
        var hud = g.World.CreateObject("HUD");
        hud.AddComponent<Canvas>();
        var player = Fernclaw.Content.Player.PlayerRig.Build(g.World, null, hud);
        var selector = player.GetComponent<weaponselector>()!;
        var rifle = selector.Weapons[index].GetComponent<FirstPersonGun>()!;
        // The shield's "Aim" raises the shield, and the pistol pair is held either side of the line of sight.
        if (rifle is shield or akimboShooter) return;
        g.Seconds(1.5f);
        // The auto rifle aims while the button is held; the others toggle.
        if (rifle is AutoShooter) keys.HoldButton(GameInput.Aim);
        else keys.PressButton(GameInput.Aim);
        g.Seconds(2f);
        Assert.True(rifle.aim);

        var sights = GunModels.SightsFor(index);
        if (rifle.hasScope)
        {
            Assert.Null(sights);
            Assert.True(selector.Scope!.ActiveSelf);
            return;
        }
        Assert.NotNull(sights);
        var s = sights.Value;
        // The sights are part of the model, not only numbers: the post's tip is a vertex of the mesh.
        Assert.Contains(GunModels.MeshFor(index).Positions, v => MathF.Abs(v.Y - s.Front.Y) < 1e-4f && MathF.Abs(v.Z - s.Front.Z) < 0.01f);

        var model = rifle.Transform.Find("Model")!.GetChild(0);
        var camera = rifle.weaponcamera!;
        var centre = new Vector2(camera.PixelRect.X + camera.PixelRect.Width / 2, camera.PixelRect.Y + camera.PixelRect.Height / 2);
        foreach (var (name, point) in new[] { ("front post", s.Front), ("rear notch", s.Rear) })
        {
            var screen = camera.WorldToScreenPoint(model.TransformPoint(point));
            Assert.True(screen.Z > camera.NearClipPlane, $"{name} of gun {index} is behind the weapon camera's near plane ({screen.Z})");
            Assert.True(Vector2.Distance(new Vector2(screen.X, screen.Y), centre) < 1f,
                $"{name} of gun {index} ({Catalogues.Guns[index].Gunname}) is at {screen.X:0.0},{screen.Y:0.0}, not on the centre {centre}");
        }
        // The shot leaves along the view's forward axis, through that same centre.
        var shot = player.GetComponentInChildren<raycastfire>()!.Transform;
        Assert.True(Vector3.Dot(shot.Forward, camera.Transform.Forward) > 0.9999f);
    }
}
