using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Content.Player;

/// <summary>
/// The player rig of a stage scene: the player object "playerController" (tagged "Player") with
/// its body, horizontal look and weapon selector; the view camera with the vertical look and the
/// firing point; the weapon camera that draws the gun over the world with its own field of view;
/// and one weapon object per catalogue gun. The HUD pieces go under the hunt HUD.
/// </summary>
public static class PlayerRig
{
    /// <summary>Standing eye height, world units.</summary>
    public const float EyeHeight = 1.75f;

    /// <summary>Layers the shots can hit: not the player, the gun models, the zones or effects.</summary>
    public static readonly int ShotMask = Layers.AllLayers & ~Layers.Mask(
        Layers.IgnoreRaycast, Layers.UI, GameLayers.Weapon, GameLayers.PlayerBody, GameLayers.Name,
        GameLayers.EscapeZone, GameLayers.ReachZone, GameLayers.HidePickup);

    /// <summary>What the view camera shows: everything but the first-person guns.</summary>
    public static readonly int ViewMask = Layers.AllLayers & ~Layers.Mask(GameLayers.Weapon);

    /// <summary>
    /// Builds the rig under <paramref name="parent"/>, with its HUD under <paramref name="hud"/>
    /// (the hunt HUD object; it needs a canvas at or above it).
    /// </summary>
    public static GameObject Build(World w, Transform? parent, GameObject hud)
    {
        GameLayers.RegisterNames(w);
        var fx = WeaponEffects.For(w);
        var guns = Catalogues.Guns;

        var player = w.CreateObject(GameTags.PlayerControllerName, parent);
        player.Tag = GameTags.Player;
        player.Layer = GameLayers.PlayerBody;
        // Built switched off so that every behaviour wakes with its fields set.
        player.SetActive(false);

        var head = w.CreateObject("Head", player.Transform);
        var view = w.CreateObject("MainCamera", head.Transform);
        view.Tag = GameTags.MainCamera;
        view.Transform.LocalPosition = new Vector3(0, EyeHeight, 0);
        var mainCam = view.AddComponent<Camera>();
        mainCam.FieldOfView = 65;
        mainCam.NearClipPlane = 0.1f;
        mainCam.FarClipPlane = 1500;
        mainCam.Depth = 0;
        mainCam.CullingMask = ViewMask;
        view.AddComponent<AudioListener>();
        var pitch = view.AddComponent<camerarotate>();
        // Desktop mouse: a pixel is 0.1 of look input, so the scene's sensitivities are lower than a finger's.
        pitch.normalSens = 1.5f;
        pitch.aimSens = 0.5f;

        var firePoint = w.CreateObject("FirePoint", view.Transform);
        var firer = firePoint.AddComponent<raycastfire>();
        firer.mask = ShotMask;
        firer.NameMask = Layers.Mask(GameLayers.Name);
        firer.lineprefab = fx.Tracer;
        firer.impactnormal = fx.ImpactNormal;
        firer.impactconcrete = fx.ImpactConcrete;
        firer.impactwood = fx.ImpactWood;
        firer.impactblood = fx.ImpactBlood;
        firer.impactwater = fx.ImpactWater;
        firer.impactmetal = fx.ImpactMetal;
        firer.impactglass = fx.ImpactGlass;
        firer.impactmelee = fx.ImpactMelee;
        firer.impactnodecal = fx.ImpactNoDecal;

        var bulletStart = w.CreateObject("ActionCameraPosition", view.Transform);
        bulletStart.Transform.LocalPosition = new Vector3(0, -0.03f, 0.6f);

        var weaponView = w.CreateObject("WeaponCamera", view.Transform);
        var weaponCam = weaponView.AddComponent<Camera>();
        weaponCam.FieldOfView = FirstPersonWeapons.WeaponFov;
        weaponCam.NearClipPlane = 0.01f;
        weaponCam.FarClipPlane = 10;
        weaponCam.Depth = 1;
        weaponCam.ClearFlags = CameraClearFlags.DepthOnly;
        weaponCam.CullingMask = Layers.Mask(GameLayers.Weapon);

        var weaponRoot = w.CreateObject("WeaponRoot", view.Transform);
        weaponRoot.Layer = GameLayers.Weapon;

        // One quick-melee knife and one throwing hand serve every weapon: only one is out at a time.
        var melee = CloseCombat.BuildMelee(w, weaponRoot.Transform, firePoint);
        var thrower = CloseCombat.BuildThrower(w, weaponRoot.Transform, fx.Grenade);
        var links = new FirstPersonWeapons.Links(firePoint, player, view, weaponCam, bulletStart.Transform, fx, melee, thrower);
        // The guns by catalogue index, then the knife.
        var weapons = new GameObject[guns.Count + 1];
        for (int i = 0; i < guns.Count; i++) weapons[i] = FirstPersonWeapons.Build(w, weaponRoot.Transform, i, guns[i], links);
        weapons[guns.Count] = CloseCombat.BuildKnife(w, weaponRoot.Transform, links);

        // The gun is not drawn under the bullet camera's view, and its clips wait with the rest of the world.
        player.AddComponent<DisableGUI>().GUICamera = weaponCam;
        foreach (var weapon in weapons) weapon.AddComponent<AnimationControl>().Anim = weapon.GetComponent<Animation>();

        var yaw = player.AddComponent<playerrotate>();
        yaw.normalSens = 1.5f;
        yaw.aimSens = 0.5f;

        var selectorAudio = player.AddComponent<AudioSource>();
        selectorAudio.PlayOnAwake = false;
        var wheelAudio = player.AddComponent<AudioSource>();
        wheelAudio.PlayOnAwake = false;
        wheelAudio.Volume = 0.6f;
        var selector = player.AddComponent<weaponselector>();
        selector.Weapons = weapons;
        selector.switchsound = WeaponSounds.Switch;
        selector.uiswitchsound = WeaponSounds.Tick;
        selector.uiswitchsound2 = WeaponSounds.Tick;
        selector.myaudioSource = selectorAudio;
        selector.myaudio = wheelAudio;
        selector.selectInterval = 0.25f;
        selector.nextselect = 0;

        var silent = player.AddComponent<AudioSource>();
        silent.PlayOnAwake = false;
        var hurtVoice = player.AddComponent<AudioSource>();
        hurtVoice.PlayOnAwake = false;
        var body = player.AddComponent<playercontroller>();
        body.mycamera = view;
        body.recoilCamera = view;
        body.weaponroot = weaponRoot;
        body.head = head;
        body.hurtsounds = [.. WeaponSounds.Hurt];
        body.myAudioSource = silent;
        body.myAudioSource2 = hurtVoice;

        // The body's collider: blasts reach the player through it. Kinematic, so that the stand
        // points' moves report trigger contacts (the grenades lying on the hide, the ladder).
        var shape = player.AddComponent<CapsuleCollider>();
        shape.Center = new Vector3(0, 0.9f, 0);
        shape.Height = 1.8f;
        shape.Radius = 0.3f;
        var solid = player.AddComponent<Rigidbody>();
        solid.IsKinematic = true;
        solid.UseGravity = false;

        PlayerHud.Build(w, hud, selector, body, new PlayerHud.AidLinks(firer, pitch, yaw));

        player.SetActive(true);
        return player;
    }
}
