using System.Numerics;
using Fernclaw.Content.Guns;
using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Content.Player;

/// <summary>
/// One first-person weapon object per catalogue gun, built as the kind of gun its record names:
/// the gun model on the weapon layer with the moving parts of its kind (bolt, magazine, pump and
/// hand shell, belt, cylinder cartridges, spinning barrels, the second pistol, two muzzles), its
/// clip player, muzzle flashes and smoke, the case port, sounds, and the behaviour wired to the rig.
/// The knife is built here too: a weapon of the rig that every player carries.
/// </summary>
public static class FirstPersonWeapons
{
    /// <summary>What every weapon of the rig shares.</summary>
    public sealed record Links(GameObject FirePoint, GameObject Player, GameObject View, Camera WeaponCamera, Transform BulletStart,
        WeaponEffects Fx, GameObject? Melee = null, GameObject? Thrower = null);

    /// <summary>Catalogue indexes of the sniper rifles: they have a scope and offer the bullet camera.</summary>
    public static bool IsSniperRifle(int index) => index < GunCatalogue.CategoryStart[1];

    /// <summary>Vertical field of view of the weapon camera at rest, degrees.</summary>
    public const float WeaponFov = 40;

    /// <summary>Where a gun is held at rest, aimed, put down and running (local to the view, metres).</summary>
    static readonly Vector3 Rest = new(0.075f, -0.13f, 0.4f), Aimed = new(0f, -0.06f, 0.3f), Down = new(0.09f, -0.45f, 0.4f), Run = new(0.05f, -0.17f, 0.38f);

    static readonly Color Brass = new(0.85f, 0.65f, 0.25f), ShellRed = new(0.7f, 0.12f, 0.1f);

    public static GameObject Build(World w, Transform root, int index, GunProperties gun, Links links)
    {
        var weapon = w.CreateObject($"Weapon{index:00} {gun.Gunname}", root);
        weapon.Layer = GameLayers.Weapon;
        weapon.SetActive(false);
        var kind = GunKinds.ByName.TryGetValue(gun.Behaviour, out var type) ? type : typeof(sniper);
        bool pair = kind == typeof(akimboShooter);

        var model = w.CreateObject(WeaponClips.Model, weapon.Transform);
        model.Layer = GameLayers.Weapon;
        float muzzleZ = GunModelBridge.MuzzleLength(index);
        if (pair)
        {
            PairHalf(w, model, WeaponClips.Right, WeaponClips.RightRest, index);
            PairHalf(w, model, WeaponClips.Left, WeaponClips.LeftRest, index);
        }
        else SetLayer(GunModelBridge.Build(model.Transform, index), GameLayers.Weapon);

        var anim = weapon.AddComponent<Animation>();
        anim.PlayAutomatically = false;
        var clips = new List<AnimationClip>(WeaponClips.Common);
        AnimationClip Use(AnimationClip clip)
        {
            if (!clips.Contains(clip)) clips.Add(clip);
            return clip;
        }

        var handling = weapon.AddComponent<AudioSource>();
        handling.PlayOnAwake = false;
        handling.Volume = 0.8f;
        var report = weapon.AddComponent<AudioSource>();
        report.PlayOnAwake = false;

        var g = (FirstPersonGun)weapon.AddComponent(kind);
        g.normalposition = Rest;
        // Scoped rifles come up under the scope's lens picture; the others look down their iron sights.
        g.aimposition = GunModelBridge.SightedAim(index) ?? Aimed;
        g.retractPos = Down;
        g.runposition = Run;
        g.weaponnormalFOV = WeaponFov;
        g.speed = 0.6f;
        g.aimFOV = 45;
        g.myAudioSource = handling;
        g.fireAudioSource = report;
        g.emptySound = WeaponSounds.Empty;
        g.fireSound = FireSound(gun);
        g.readySound = WeaponSounds.Switch;
        g.reloadSound = WeaponSounds.Reload;
        g.readyAnim = WeaponClips.Ready;
        g.hideAnim = WeaponClips.Hide;
        g.reloadAnim = Use(WeaponClips.Reload);
        g.shell = links.Fx.Shell;
        g.shellejectdelay = 0.05f;
        g.projectilecount = 1;
        // The record's clip and reserve, so the hunt matches what the shop showed.
        if (gun.ClipSize > 0) g.currentammo = gun.ClipSize;
        if (gun.Ammo > 0) g.ammo = gun.Ammo;
        g.damage = gun.Damage;
        g.range = gun.Range;
        g.weaponcamera = links.WeaponCamera;
        g.recoilCamera = links.View;
        g.rayfirer = links.FirePoint;
        g.player = links.Player;
        g.meleeweapon = links.Melee;
        g.grenadethrower = links.Thrower;
        g.ActionCamera = links.Fx.BulletCamera;
        g.ActionCameraPosition = links.BulletStart;
        bool scoped = GunKinds.Scoped(gun.Behaviour);
        g.HaveActionCam = scoped;
        g.hasScope = scoped;
        if (scoped)
        {
            g.aimFOV = 14;
            g.scopeZoomSteps = [1f, 2f, 4f];
        }
        // Down iron sights the gun is magnified only a little, so the sights frame the target instead of hiding it.
        else g.weaponaimFOV = 34;

        if (!pair)
        {
            (g.muzzle, g.muzzlesmoke) = Muzzle(w, model, new Vector3(0, 0.02f, muzzleZ));
            g.shellPos = Port(w, model, GunModelBridge.CasePort(index));
        }
        bool magazine = kind != typeof(shotgun) && kind != typeof(revolver) && kind != typeof(Thumper) && kind != typeof(minigun) && !pair;
        if (magazine) g.clipShell = Part(w, model, WeaponClips.Magazine, WeaponClips.MagazineRest, MeshBuilder.Box(new Vector3(0.024f, 0.05f, 0.045f), new Color(0.12f, 0.12f, 0.13f)));

        switch (g)
        {
            case sniper s:
                Part(w, model, WeaponClips.Bolt, WeaponClips.BoltRest, MeshBuilder.Box(new Vector3(0.009f, 0.009f, 0.03f), new Color(0.5f, 0.51f, 0.54f)));
                s.fireAnim = Use(WeaponClips.Fire);
                s.ejectshellAnim = Use(WeaponClips.Eject);
                s.readySound = WeaponSounds.Bolt;
                s.shellejectdelay = WeaponClips.Eject.Length * 0.4f;
                break;
            case shotgun s:
            {
                var pump = Part(w, model, WeaponClips.Pump, GunModels.PumpRest(index) * GunModelBridge.HeldScale, GunModels.PumpMesh(index), scale: GunModelBridge.HeldScale);
                w.CreateObject(WeaponClips.PumpRestMarker, model.Transform).Transform.LocalPosition = pump.Transform.LocalPosition;
                s.handshell = Part(w, model, WeaponClips.HandShell, WeaponClips.HandShellRest, Cartridge(0.008f, 0.04f, ShellRed));
                s.handshell.SetActive(false);
                s.fireAnim = Use(WeaponClips.FireHeavy);
                s.pumpAnim = Use(WeaponClips.PumpAction);
                s.pumpSound = WeaponSounds.Pump;
                s.shellejectdelay = WeaponClips.PumpAction.Length * 0.35f;
                s.toreloadAnim = Use(WeaponClips.ToReload);
                s.reloadonceAnim = Use(WeaponClips.ReloadOnce);
                s.reloadlastAnim = Use(WeaponClips.ReloadLast);
                s.reloadonceSound = WeaponSounds.ShellIn;
                s.reloadlastSound = WeaponSounds.Pump;
                break;
            }
            case Thumper t:
            {
                const float barrelX = 0.014f * GunModelBridge.HeldScale;
                (t.muzzleLeft, t.muzzlesmokeleft) = Muzzle(w, model, new Vector3(-barrelX, 0.015f, muzzleZ));
                (t.muzzleRight, t.muzzlesmokeright) = Muzzle(w, model, new Vector3(barrelX, 0.015f, muzzleZ));
                t.muzzle = t.muzzleLeft;
                t.clipShellLeft = Part(w, model, "ShellLeft", new Vector3(-barrelX, 0.015f, 0.058f), Cartridge(0.0085f, 0.004f, Brass));
                t.clipShellRight = Part(w, model, "ShellRight", new Vector3(barrelX, 0.015f, 0.058f), Cartridge(0.0085f, 0.004f, Brass));
                t.fireAnim = Use(WeaponClips.FireHeavy);
                t.fireAnimSpeed = 1f;
                t.reloadAnim = Use(WeaponClips.ReloadBoth);
                t.reload2Anim = Use(WeaponClips.ReloadOne);
                t.reloadSound = WeaponSounds.BreakOpen;
                t.reload2Sound = WeaponSounds.BreakOpen;
                t.shellejectdelay = 0.3f;
                break;
            }
            case revolver r:
            {
                var chambers = new GameObject[revolver.Chambers];
                for (int k = 0; k < chambers.Length; k++)
                {
                    // Round the cylinder's back face, chamber 1 at the top, clockwise as the shooter sees it.
                    float a = MathF.PI / 2 - k * MathF.Tau / chambers.Length;
                    var at = new Vector3(0.0095f * MathF.Cos(a), 0.024f + 0.0095f * MathF.Sin(a), 0.0135f);
                    chambers[k] = Part(w, model, $"Chamber{k + 1}", at, Cartridge(0.0036f, 0.004f, Brass));
                }
                (r.bullet1, r.bullet2, r.bullet3, r.bullet4, r.bullet5, r.bullet6) = (chambers[0], chambers[1], chambers[2], chambers[3], chambers[4], chambers[5]);
                r.fireAnim = Use(WeaponClips.FireRevolver);
                r.fireAnimSpeed = 1f;
                r.toreloadAnim = Use(WeaponClips.ToReloadCylinder);
                r.reloadlastAnim = Use(WeaponClips.ReloadLastCylinder);
                r.toreloadSound = WeaponSounds.Cylinder;
                r.reloadonceSound = WeaponSounds.ShellIn;
                r.reloadlastSound = WeaponSounds.Cylinder;
                var b = WeaponClips.ReloadChamber;
                (r.reloadB1Anim, r.reloadB2Anim, r.reloadB3Anim, r.reloadB4Anim, r.reloadB5Anim, r.reloadB6Anim) = (Use(b[0]), Use(b[1]), Use(b[2]), Use(b[3]), Use(b[4]), Use(b[5]));
                r.shellejectdelay = 0.05f;
                r.shellPos = Port(w, model, new Vector3(0, 0.024f, 0.01f));
                break;
            }
            case machinegun m:
            {
                var belt = new GameObject[8];
                for (int i = 0; i < belt.Length; i++)
                {
                    // The belt hangs from the left of the receiver, the cartridge next to the gun leaving last.
                    var at = new Vector3(-0.022f - 0.004f * i, 0.012f - 0.008f * i - 0.0012f * i * i, 0.012f + 0.002f * i);
                    belt[i] = Part(w, model, $"Belt{i + 1}", at, Cartridge(0.0035f, 0.026f, Brass, sideways: true));
                }
                (m.bullet1, m.bullet2, m.bullet3, m.bullet4, m.bullet5, m.bullet6, m.bullet7, m.bullet8) = (belt[0], belt[1], belt[2], belt[3], belt[4], belt[5], belt[6], belt[7]);
                m.fireAnim = Use(WeaponClips.FireAuto);
                m.reloadAnim = Use(WeaponClips.ReloadBelt);
                m.reload2Anim = Use(WeaponClips.Reload2);
                m.reload2Sound = WeaponSounds.Reload;
                break;
            }
            case minigun mg:
            {
                var barrels = Part(w, model, "Barrels", GunModels.BarrelsAxis * GunModelBridge.HeldScale, GunModels.BarrelsMesh(index), scale: GunModelBridge.HeldScale);
                mg.barrels = barrels;
                mg.barrelrotatedirection = new Vector3(0, 0, 1);
                mg.fireAnim = Use(WeaponClips.FireMinigun);
                mg.fireAnimSpeed = 1f;
                var servo = weapon.AddComponent<AudioSource>();
                servo.PlayOnAwake = false;
                servo.Volume = 0.45f;
                mg.servoAudioSource = servo;
                mg.servosound = WeaponSounds.Servo;
                mg.normalposition = new Vector3(0.06f, -0.16f, 0.4f);
                mg.aimFOV = 55;
                // Quicker poses: the gun tips up from its rest angle onto its sights as the barrels spin up.
                mg.speed = 1.2f;
                break;
            }
            case akimboShooter a:
            {
                var right = model.Transform.Find(WeaponClips.Right)!.GameObject;
                var left = model.Transform.Find(WeaponClips.Left)!.GameObject;
                (a.muzzle1, a.muzzlesmoke1) = Muzzle(w, right, new Vector3(0, 0.03f, muzzleZ));
                (a.muzzle2, a.muzzlesmoke2) = Muzzle(w, left, new Vector3(0, 0.03f, muzzleZ));
                a.muzzle = a.muzzle1;
                a.shellPos1 = Port(w, right, new Vector3(0.02f, 0.04f, 0.04f));
                a.shellPos2 = Port(w, left, new Vector3(-0.02f, 0.04f, 0.04f), toTheLeft: true);
                var second = weapon.AddComponent<AudioSource>();
                second.PlayOnAwake = false;
                (a.fireAudioSource1, a.fireAudioSource2) = (report, second);
                a.fireAnim = Use(WeaponClips.FirePistol);
                a.fireAnim1 = Use(WeaponClips.Fire1);
                a.fireAnim2 = Use(WeaponClips.Fire2);
                a.fireAnimSpeed = 1f;
                a.normalposition = new Vector3(0f, -0.1f, 0.32f);
                a.aimposition = new Vector3(0f, -0.07f, 0.28f);
                a.retractPos = new Vector3(0f, -0.42f, 0.32f);
                break;
            }
            case shield sh:
                sh.fireAnim = Use(WeaponClips.FirePistol);
                sh.fireAnimSpeed = 1f;
                sh.guardAnim = Use(WeaponClips.Guard);
                sh.unguardAnim = Use(WeaponClips.Unguard);
                sh.readySound = WeaponSounds.Guard;
                sh.normalposition = new Vector3(0.1f, -0.13f, 0.42f);
                break;
            case blaster bl:
                bl.fireAnim = Use(WeaponClips.Fire);
                bl.pumpAnim = Use(WeaponClips.Vent);
                bl.pumpSound = WeaponSounds.BlasterVent;
                bl.shellejectdelay = 0.1f;
                break;
            case AutoShooter au:
                au.fireAnim = Use(WeaponClips.FireAuto);
                au.grenade = links.Fx.Grenade;
                au.throwforce = Grenades.ThrowForce;
                au.throwdelay = 0.35f;
                au.throwAnim = Use(WeaponClips.Throw);
                au.throwSound = WeaponSounds.Throw;
                au.meleeAnim = Use(WeaponClips.Strike);
                au.meleeSound = WeaponSounds.Swing;
                au.ambientAnim = Use(WeaponClips.Ambient);
                au.reloadClipAnim = Use(WeaponClips.ReloadClip);
                au.reloadClipSound = WeaponSounds.Reload;
                break;
            case genericShooter gs:
                gs.fireAnim = Use(gun.Model switch
                {
                    "assault" => WeaponClips.FireAuto,
                    "pistol" => WeaponClips.FirePistol,
                    _ => WeaponClips.FireHeavy,
                });
                break;
        }
        anim.Clips.AddRange(clips);
        // A gun that fires more than three times a second throws cases that are gone as soon as they
        // leave the view. A bolt or a pump between two shots belongs to the cycle: a rifle's case lands.
        var cycle = (g is akimboShooter a2 ? a2.fireAnim1 : g.fireAnim)?.Length / (g is sniper or shotgun or blaster ? 1f : g.fireAnimSpeed)
            + g switch { sniper sn => sn.ejectshellAnim?.Length ?? 0f, shotgun sg => sg.pumpAnim?.Length ?? 0f, _ => 0f };
        if (cycle < 0.3f) g.shell = links.Fx.QuickShell;
        weapon.Transform.LocalPosition = g.normalposition;
        return weapon;
    }

    /// <summary>The shot sound of a gun, by its kind and look.</summary>
    static AudioClip FireSound(GunProperties gun) => gun.Behaviour switch
    {
        nameof(sniper) => WeaponSounds.Shot,
        nameof(shotgun) or nameof(Thumper) => WeaponSounds.ShotgunBlast,
        nameof(machinegun) or nameof(AutoShooter) => WeaponSounds.AutoShot,
        nameof(minigun) => WeaponSounds.MinigunShot,
        nameof(revolver) => WeaponSounds.RevolverShot,
        nameof(akimboShooter) or nameof(shield) => WeaponSounds.PistolShot,
        nameof(blaster) => WeaponSounds.BlasterShot,
        _ => gun.Model switch
        {
            "assault" => WeaponSounds.AutoShot,
            "pistol" => WeaponSounds.PistolShot,
            "pump" or "launcher" => WeaponSounds.ShotgunBlast,
            _ => WeaponSounds.Shot,
        },
    };

    /// <summary>One pistol of a pair: its own part (the clips kick it alone) with the catalogue model in it.</summary>
    static void PairHalf(World w, GameObject model, string name, Vector3 at, int index)
    {
        var half = w.CreateObject(name, model.Transform);
        half.Layer = GameLayers.Weapon;
        half.Transform.LocalPosition = at;
        SetLayer(GunModelBridge.Build(half.Transform, index), GameLayers.Weapon);
    }

    static (GameObject flash, GameObject smoke) Muzzle(World w, GameObject parent, Vector3 at)
    {
        var muzzle = w.CreateObject("Muzzle", parent.Transform);
        muzzle.Layer = GameLayers.Weapon;
        muzzle.Transform.LocalPosition = at + new Vector3(0, 0, 0.015f);
        MeshRenderer.AddTo(muzzle, FlashMesh(), new Material(new Color(1f, 0.85f, 0.45f, 0.85f), "muzzle flash") { Unlit = true, DoubleSided = true, Transparent = true });
        muzzle.SetActive(false);

        var smoke = w.CreateObject("MuzzleSmoke", parent.Transform);
        smoke.Layer = GameLayers.Weapon;
        smoke.Transform.LocalPosition = at + new Vector3(0, 0, 0.02f);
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
        return (muzzle, smoke);
    }

    /// <summary>
    /// The case port. A case is thrown along its x and y axes, mostly along y; rolled 55° to the
    /// right, the port throws it out of the gun's right side, a little up, so it clears the view
    /// at its right edge (below the sights of a gun aimed down them) and falls beside the player.
    /// The pair's left pistol throws its cases the same way to the left (rolled 97° the other way).
    /// </summary>
    static Transform Port(World w, GameObject parent, Vector3 at, bool toTheLeft = false)
    {
        var port = w.CreateObject("ShellPos", parent.Transform);
        port.Transform.LocalPosition = at;
        port.Transform.LocalRotation = MathUtil.FromEuler(0, 0, toTheLeft ? 97 : -55);
        return port.Transform;
    }

    internal static GameObject Part(World w, GameObject parent, string name, Vector3 at, Mesh mesh, float scale = 1f)
    {
        var part = w.CreateObject(name, parent.Transform);
        part.Layer = GameLayers.Weapon;
        part.Transform.LocalPosition = at;
        if (scale != 1f) part.Transform.LocalScale = new Vector3(scale);
        MeshRenderer.AddTo(part, mesh, new Material(Color.White, name));
        return part;
    }

    /// <summary>A small cartridge: a coloured case with a brass head, along Z (or X when it lies sideways).</summary>
    static Mesh Cartridge(float radius, float length, Color color, bool sideways = false)
    {
        var mb = new MeshBuilder(color)
        {
            Transform = sideways ? Matrix4x4.CreateRotationZ(MathF.PI / 2) : Matrix4x4.CreateRotationX(MathF.PI / 2),
        };
        mb.AddCylinder(Vector3.Zero, radius, length, 8);
        mb.Color = color == Brass ? new Color(0.6f, 0.45f, 0.2f) : Brass;
        mb.AddCylinder(new Vector3(0, -length / 2, 0), radius * 1.1f, length * 0.2f, 8);
        return mb.ToMesh("cartridge");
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
