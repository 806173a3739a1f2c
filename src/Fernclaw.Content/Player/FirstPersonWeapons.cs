using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Content.Player;

/// <summary>
/// One first-person weapon object per catalogue gun: the gun model on the weapon layer, its
/// clip player, muzzle flash and smoke, the case port and the rifle behaviour wired to the rig.
/// </summary>
public static class FirstPersonWeapons
{
    /// <summary>What every weapon of the rig shares.</summary>
    public sealed record Links(GameObject FirePoint, GameObject Player, GameObject View, Camera WeaponCamera, Transform BulletStart, WeaponEffects Fx);

    /// <summary>Catalogue indexes of the sniper rifles: they have a scope and offer the bullet camera.</summary>
    public static bool IsSniperRifle(int index) => index < GunCatalogue.CategoryStart[1];

    /// <summary>Vertical field of view of the weapon camera at rest, degrees.</summary>
    public const float WeaponFov = 40;

    public static GameObject Build(World w, Transform root, int index, GunProperties gun, Links links)
    {
        var weapon = w.CreateObject($"Weapon{index:00} {gun.Gunname}", root);
        weapon.Layer = GameLayers.Weapon;
        weapon.SetActive(false);

        var model = w.CreateObject(WeaponClips.Model, weapon.Transform);
        model.Layer = GameLayers.Weapon;
        var shape = GunModelBridge.Build(model.Transform, index);
        SetLayer(shape, GameLayers.Weapon);

        Part(w, model, WeaponClips.Bolt, WeaponClips.BoltRest,
            MeshBuilder.Box(new Vector3(0.009f, 0.009f, 0.03f), new Color(0.5f, 0.51f, 0.54f)), new Color(1, 1, 1));
        var magazine = Part(w, model, WeaponClips.Magazine, WeaponClips.MagazineRest,
            MeshBuilder.Box(new Vector3(0.024f, 0.05f, 0.045f), new Color(0.12f, 0.12f, 0.13f)), new Color(1, 1, 1));

        float muzzleZ = GunModelBridge.MuzzleLength(index);
        var muzzle = w.CreateObject("Muzzle", model.Transform);
        muzzle.Layer = GameLayers.Weapon;
        muzzle.Transform.LocalPosition = new Vector3(0, 0.02f, muzzleZ + 0.015f);
        MeshRenderer.AddTo(muzzle, FlashMesh(), new Material(new Color(1f, 0.85f, 0.45f, 0.85f), "muzzle flash") { Unlit = true, DoubleSided = true, Transparent = true });
        muzzle.SetActive(false);

        var smoke = w.CreateObject("MuzzleSmoke", model.Transform);
        smoke.Layer = GameLayers.Weapon;
        smoke.Transform.LocalPosition = new Vector3(0, 0.02f, muzzleZ + 0.02f);
        var puff = smoke.AddComponent<ParticleEmitter>();
        puff.Looping = false;
        puff.EmissionRate = 0;
        puff.Lifetime = 1.4f;
        puff.Speed = 0.25f;
        puff.SpeedVariation = 0.1f;
        puff.Size = 0.03f;
        puff.EndSize = 0.16f;
        puff.StartColor = new Color(0.85f, 0.85f, 0.85f, 0.45f);
        puff.EndColor = new Color(0.9f, 0.9f, 0.9f, 0f);
        puff.Gravity = -0.03f;
        puff.SpreadAngle = 12;

        var port = w.CreateObject("ShellPos", model.Transform);
        port.Transform.LocalPosition = new Vector3(0.03f, 0.04f, 0.05f);
        port.Transform.LocalRotation = MathUtil.FromEuler(0, 90, 0);

        var anim = weapon.AddComponent<Animation>();
        anim.PlayAutomatically = false;
        anim.Clips.AddRange(WeaponClips.All);

        var handling = weapon.AddComponent<AudioSource>();
        handling.PlayOnAwake = false;
        handling.Volume = 0.8f;
        var report = weapon.AddComponent<AudioSource>();
        report.PlayOnAwake = false;

        var rifle = weapon.AddComponent<sniper>();
        bool scoped = IsSniperRifle(index);
        // At rest the gun is held low and only a little right, so that at 16:9 it runs from the
        // bottom edge up towards the middle between the cross-hair and the touch buttons (which
        // fill the lower right corner); the weapon camera's view is WeaponFov wide.
        rifle.normalposition = new Vector3(0.075f, -0.13f, 0.4f);
        rifle.aimposition = new Vector3(0f, -0.06f, 0.3f);
        rifle.retractPos = new Vector3(0.09f, -0.45f, 0.4f);
        rifle.runposition = new Vector3(0.05f, -0.17f, 0.38f);
        rifle.weaponnormalFOV = WeaponFov;
        rifle.speed = 0.6f;
        rifle.aimFOV = scoped ? 14 : 45;
        rifle.scopeZoomSteps = scoped ? [1f, 2f, 4f] : [1f];
        rifle.myAudioSource = handling;
        rifle.fireAudioSource = report;
        rifle.emptySound = WeaponSounds.Empty;
        rifle.fireSound = WeaponSounds.Shot;
        rifle.readySound = WeaponSounds.Bolt;
        rifle.reloadSound = WeaponSounds.Reload;
        rifle.fireAnim = WeaponClips.Fire;
        rifle.reloadAnim = WeaponClips.Reload;
        rifle.readyAnim = WeaponClips.Ready;
        rifle.ejectshellAnim = WeaponClips.Eject;
        rifle.hideAnim = WeaponClips.Hide;
        rifle.shell = links.Fx.Shell;
        rifle.shellPos = port.Transform;
        rifle.shellejectdelay = WeaponClips.Eject.Length * 0.4f;
        // The record's clip and reserve, so the hunt matches what the shop showed.
        if (gun.ClipSize > 0) rifle.currentammo = gun.ClipSize;
        if (gun.Ammo > 0) rifle.ammo = gun.Ammo;
        rifle.damage = gun.Damage;
        rifle.range = gun.Range;
        rifle.muzzle = muzzle;
        rifle.clipShell = magazine;
        rifle.muzzlesmoke = smoke;
        rifle.weaponcamera = links.WeaponCamera;
        rifle.recoilCamera = links.View;
        rifle.rayfirer = links.FirePoint;
        rifle.player = links.Player;
        rifle.ActionCamera = links.Fx.BulletCamera;
        rifle.ActionCameraPosition = links.BulletStart;
        rifle.HaveActionCam = scoped;
        rifle.hasScope = scoped;
        weapon.Transform.LocalPosition = rifle.normalposition;
        return weapon;
    }

    static GameObject Part(World w, GameObject parent, string name, Vector3 at, Mesh mesh, Color tint)
    {
        var part = w.CreateObject(name, parent.Transform);
        part.Layer = GameLayers.Weapon;
        part.Transform.LocalPosition = at;
        MeshRenderer.AddTo(part, mesh, new Material(tint, name));
        return part;
    }

    /// <summary>A star of crossed flat petals facing the shooter, drawn bright and unlit.</summary>
    static Mesh FlashMesh()
    {
        var mb = new MeshBuilder(new Color(1f, 0.9f, 0.5f));
        for (int i = 0; i < 3; i++)
        {
            mb.Transform = Matrix4x4.CreateRotationZ(i * MathF.PI / 3);
            mb.AddFace(new Vector3(0, 0, 0.012f), -Vector3.UnitZ, Vector3.UnitY, new Vector2(0.006f, 0.03f));
        }
        mb.Transform = Matrix4x4.CreateRotationY(MathF.PI / 2);
        mb.AddFace(new Vector3(0, 0, 0.025f), Vector3.UnitX, Vector3.UnitY, new Vector2(0.025f, 0.007f));
        return mb.ToMesh("muzzle flash");
    }

    internal static void SetLayer(GameObject? go, int layer)
    {
        if (go is null) return;
        go.Layer = layer;
        for (int i = 0; i < go.Transform.ChildCount; i++) SetLayer(go.Transform.GetChild(i).GameObject, layer);
    }
}
