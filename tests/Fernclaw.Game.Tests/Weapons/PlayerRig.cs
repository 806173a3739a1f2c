/*
 * Builds a complete armed player in code and steps it with scripted input. The constructor makes
 * the world and settings first, then an inactive player with its cameras, the melee weapon and
 * thrower, the guns that refer to them, and last the selector and body, before it switches the
 * player on. Tests queue input on Keys, advance time with Frames, Seconds or Armed, and read the
 * public parts. Guns, knife and melee weapon share one fire point under the view camera, and the
 * clips are static and shared by the rigs.
 */
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Weapons;

/// <summary>
/// A small player rig built in the test: body, selector, view camera with the vertical look,
/// weapon camera, and rifles with short clips. Frames are stepped at 60 per second.
/// </summary>
public sealed class PlayerRig
{
    /// <summary>
    /// Frames and Seconds both pass this on, so a test can work out distances exactly: at 5 units a
    /// second one frame covers 5 * Dt, about 0.083.
    /// </summary>
    public const float Dt = 1f / 60;
    public GameWorld G { get; }
    public World W => G.World;
    public ScriptedInput Keys { get; } = new();
    public GameObject Player { get; }
    public playercontroller Body { get; }
    public playerrotate Yaw { get; }
    public weaponselector Selector { get; }
    public camerarotate Look { get; }
    public Camera MainCam { get; }
    public Camera WeaponCam { get; }
    public GameObject WeaponRoot { get; }
    public GameObject Aim { get; }
    public GameObject Scope { get; }
    public GameObject Dead { get; }
    /// <summary>
    /// Holds the guns in slot order. The knife is not in it; it is found through Knife or as the
    /// last entry of Selector.Weapons.
    /// </summary>
    public List<FirstPersonGun> Guns { get; } = new();
    public raycastfire Firer { get; }

    /// <summary>
    /// Shared by every rig, so a test that changed a clip would change it for the others too. Add a
    /// gun's own clips through Clip instead.
    /// </summary>
    public static readonly AnimationClip FireClip = new("fire", 0.2f, false);
    public static readonly AnimationClip EjectClip = new("eject", 0.3f, false);
    public static readonly AnimationClip ReloadClip = new("reload", 1.0f, false);
    /// <summary>
    /// Armed adds this length to its wait: 0.5 + 0.1 + 0.1 = 0.7 seconds, or 42 frames.
    /// </summary>
    public static readonly AnimationClip ReadyClip = new("ready", 0.1f, false);
    public static readonly AnimationClip HideClip = new("hide", 0.1f, false);
    public static readonly AudioClip Click = new("click", new float[4410], 44100);
    public static readonly AudioClip Bang = new("bang", new float[4410], 44100);

    /// <summary>
    /// The cast throws if the rig was built with a kind that is not a sniper; use Gun with the
    /// right type there.
    /// </summary>
    public sniper Rifle => (sniper)Guns[0];

    /// <summary>The first gun as the kind it was built as.</summary>
    public T Gun<T>() where T : FirstPersonGun => (T)Guns[0];

    /// <summary>
    /// <paramref name="kind"/> is the gun behaviour of every weapon (the bolt rifle by default);
    /// <paramref name="setup"/> runs on each after the shared set-up (add clips with <see cref="Clip"/> there).
    /// </summary>
    public PlayerRig(int weapons = 2, int selected = 0, Action<sniper>? configure = null, int[]? owned = null,
        Type? kind = null, Action<FirstPersonGun>? setup = null, bool withKnife = false)
    {
        G = new GameWorld();
        W.Input.Source = Keys;
        // Selection and unlocks go into the settings before the player is switched on, so they are
        // in place when the selector starts. Zero writes nothing and leaves the settings' own
        // default, and a null owned list unlocks nothing extra.
        if (selected != 0) G.Settings.SetInt(PrefKeys.SelectedGun, selected);
        foreach (int i in owned ?? []) G.Settings.SetInt(PrefKeys.Unlock(i), 1);

        Player = W.CreateObject("playerController");
        Player.Tag = GameTags.Player;
        // Stays off until the end of the constructor, so the behaviours added below do not run
        // with half their fields unset.
        Player.SetActive(false);

        var cam = W.CreateObject("MainCamera", Player.Transform);
        cam.Tag = GameTags.MainCamera;
        cam.Transform.LocalPosition = new Vector3(0, 1.75f, 0);
        MainCam = cam.AddComponent<Camera>();
        MainCam.FieldOfView = 65;
        Look = cam.AddComponent<camerarotate>();
        // A child of the view camera, so shots follow both the pitch of the camera and the yaw of
        // the player.
        var firePoint = W.CreateObject("FirePoint", cam.Transform);
        Firer = firePoint.AddComponent<raycastfire>();

        var weaponCam = W.CreateObject("WeaponCamera", cam.Transform);
        WeaponCam = weaponCam.AddComponent<Camera>();
        WeaponCam.FieldOfView = 32;
        WeaponRoot = W.CreateObject("WeaponRoot", cam.Transform);

        // Both come before the gun loop because each gun stores their game objects.
        Melee = BuildMelee(firePoint);
        Thrower = BuildThrower();
        // With two weapons and the knife there are three slots: guns at 0 and 1, the knife at 2.
        var guns = new GameObject[weapons + (withKnife ? 1 : 0)];
        for (int i = 0; i < weapons; i++)
        {
            var gun = W.CreateObject($"Weapon{i}", WeaponRoot.Transform);
            gun.SetActive(false);
            var anim = gun.AddComponent<Animation>();
            anim.PlayAutomatically = false;
            // The Animation gets the same clip instances that the gun's fields are given below, so
            // what the gun asks to play is known to its player.
            foreach (var c in new[] { FireClip, EjectClip, ReloadClip, ReadyClip, HideClip }) anim.Clips.Add(c);
            // The kind is known only at run time, so the component is added by type; the cast
            // fails at once for a type that is not a FirstPersonGun.
            var rifle = (FirstPersonGun)gun.AddComponent(kind ?? typeof(sniper));
            rifle.fireAnim = FireClip;
            rifle.ejectshellAnim = EjectClip;
            rifle.reloadAnim = ReloadClip;
            rifle.readyAnim = ReadyClip;
            rifle.hideAnim = HideClip;
            // Two sources keep the shot apart from the gun's other sounds.
            rifle.myAudioSource = gun.AddComponent<AudioSource>();
            rifle.fireAudioSource = gun.AddComponent<AudioSource>();
            rifle.emptySound = Click;
            rifle.fireSound = Bang;
            rifle.readySound = Click;
            rifle.reloadSound = Click;
            rifle.speed = 5;
            rifle.normalposition = new Vector3(0.2f, -0.2f, 0.4f);
            rifle.aimposition = new Vector3(0, -0.1f, 0.3f);
            rifle.retractPos = new Vector3(0.2f, -0.6f, 0.3f);
            rifle.rayfirer = firePoint;
            rifle.player = Player;
            rifle.recoilCamera = cam;
            rifle.weaponcamera = WeaponCam;
            rifle.muzzle = W.CreateObject("Muzzle", gun.Transform);
            rifle.muzzle.SetActive(false);
            rifle.clipShell = W.CreateObject("Magazine", gun.Transform);
            rifle.meleeweapon = Melee.GameObject;
            rifle.grenadethrower = Thrower.GameObject;
            // Skipped without notice when the kind is not a sniper. The setup action runs for any
            // kind, and after this one, so it has the last word on shared fields.
            if (rifle is sniper s) configure?.Invoke(s);
            setup?.Invoke(rifle);
            Guns.Add(rifle);
            guns[i] = gun;
        }
        if (withKnife) guns[weapons] = BuildKnife(firePoint);

        Aim = W.CreateObject("AIM");
        Scope = W.CreateObject("Scope");
        Scope.SetActive(false);
        // A template and not a live object: tests count the copies made from it, by its name, to
        // see a death reported.
        Dead = W.CreateTemplate("DeadPlayer");

        Yaw = Player.AddComponent<playerrotate>();
        Selector = Player.AddComponent<weaponselector>();
        Selector.Weapons = guns;
        Selector.AIM = Aim;
        Selector.Scope = Scope;
        Selector.ammotext = W.CreateObject("AmmoText").AddComponent<Text>();
        Selector.grenadetext = W.CreateObject("GrenadeText").AddComponent<Text>();
        // Short, so that tests can change weapons without long waits.
        Selector.selectInterval = 0.2f;
        Selector.nextselect = 0;
        // Each icon gets its own name, gun0 to gun32, so that pictures can be told apart.
        Selector.weaponsprites = Enumerable.Range(0, 33).Select(i => new Sprite(new Texture2D(2, 2), new RectF(0, 0, 2, 2)) { Name = $"gun{i}" }).ToArray<Sprite?>();
        Selector.weaponspriteprefab = W.CreateTemplate("Icon");
        Selector.weaponspriteprefab.AddComponent<Image>();
        Selector.mycanvas = W.CreateObject("Wheel");
        Body = Player.AddComponent<playercontroller>();
        Body.mycamera = cam;
        Body.recoilCamera = cam;
        Body.weaponroot = WeaponRoot;
        Body.Deadplayer = Dead;
        // Must stay last: from here the player's behaviours run with their references filled in.
        Player.SetActive(true);
    }

    public meleeWeapon Melee { get; }
    public throwgrenade Thrower { get; }
    /// <summary>
    /// Null unless the rig was built with withKnife; BuildKnife sets it.
    /// </summary>
    public knife? Knife { get; private set; }

    public static readonly AnimationClip StrikeClip = new("strike", 0.5f, false);
    /// <summary>
    /// Named by the thrower's own constant, so the clip and the name the behaviour uses cannot
    /// drift apart.
    /// </summary>
    public static readonly AnimationClip ThrowClip = new(throwgrenade.ThrowAnim, 1.2f, false);
    /// <summary>
    /// BuildKnife finds these by name, so renaming one here means changing the lookup there.
    /// </summary>
    public static readonly AnimationClip[] KnifeClips =
    [
        new("readytoA", 0.1f, false), new("switchA", 0.2f, false), new("switchB", 0.2f, false),
        new("slashA", 0.4f, false), new("slashB", 0.4f, false), new("hideA", 0.1f, false), new("hideB", 0.1f, false),
    ];

    meleeWeapon BuildMelee(GameObject firePoint)
    {
        var go = W.CreateObject("MeleeWeapon", WeaponRoot.Transform);
        go.SetActive(false);
        var anim = go.AddComponent<Animation>();
        anim.PlayAutomatically = false;
        anim.Clips.Add(StrikeClip);
        anim.Clip = StrikeClip;
        var m = go.AddComponent<meleeWeapon>();
        m.attackAnims = [StrikeClip];
        m.myAudioSource = go.AddComponent<AudioSource>();
        m.attackSound = Click;
        m.rayfirer = firePoint;
        return m;
    }

    /// <summary>The thrower with the grenade template and its blast (fuse and damage at their defaults).</summary>
    throwgrenade BuildThrower()
    {
        var go = W.CreateObject("GrenadeThrower", WeaponRoot.Transform);
        go.SetActive(false);
        go.Transform.LocalPosition = new Vector3(0, 0, 0.6f);
        var anim = go.AddComponent<Animation>();
        anim.PlayAutomatically = false;
        anim.Clips.Add(ThrowClip);
        anim.Clip = ThrowClip;
        var t = go.AddComponent<throwgrenade>();
        t.myAudioSource = go.AddComponent<AudioSource>();
        t.throwSound = Click;
        t.projectile = GrenadeTemplate(W);
        return t;
    }

    /// <summary>
    /// Static and given the world, so a test can make a grenade without a whole rig. The blast is
    /// made first because the grenade refers to it, and both are templates, which Clones leaves
    /// out.
    /// </summary>
    public static GameObject GrenadeTemplate(World w)
    {
        var blast = w.CreateTemplate("Explosion");
        blast.AddComponent<AudioSource>();
        blast.AddComponent<explosionForce>().explodeSounds = [Click, Bang];
        var g = w.CreateTemplate("Grenade");
        g.AddComponent<SphereCollider>().Radius = 0.05f;
        g.AddComponent<Rigidbody>().Mass = 0.3f;
        g.AddComponent<grenade>().explosion = blast;
        return g;
    }

    /// <summary>
    /// Reads Player and Thrower, so both must be built before the call. Besides returning the
    /// object for the weapon slot it stores the behaviour in Knife.
    /// </summary>
    GameObject BuildKnife(GameObject firePoint)
    {
        var go = W.CreateObject("Knife", WeaponRoot.Transform);
        go.SetActive(false);
        var anim = go.AddComponent<Animation>();
        anim.PlayAutomatically = false;
        anim.Clips.AddRange(KnifeClips);
        var k = go.AddComponent<knife>();
        // First throws on an unknown name, so a misspelt clip stops the build and does not leave a
        // null field.
        AnimationClip C(string name) => KnifeClips.First(c => c.Name == name);
        (k.readytoA, k.switchA, k.switchB, k.hideA, k.hideB) = (C("readytoA"), C("switchA"), C("switchB"), C("hideA"), C("hideB"));
        k.fireAnimsA = [C("slashA")];
        k.fireAnimsB = [C("slashB")];
        k.fireSounds = [Bang];
        k.myAudioSource = go.AddComponent<AudioSource>();
        k.fireAudioSource = go.AddComponent<AudioSource>();
        k.player = Player;
        k.rayfirer = firePoint;
        k.grenadethrower = Thrower.GameObject;
        Knife = k;
        return go;
    }

    /// <summary>A clip of <paramref name="length"/> seconds, known to the gun's animation.</summary>
    public static AnimationClip Clip(FirstPersonGun gun, string name, float length)
    {
        var clip = new AnimationClip(name, length, false);
        gun.GetComponent<Animation>()!.Clips.Add(clip);
        return clip;
    }

    public void Frames(int n) => G.Frames(n, Dt);

    public void Seconds(float s) => G.Seconds(s, Dt);

    /// <summary>Steps until the selected gun is out and its ready clip has finished.</summary>
    public void Armed() => Seconds(0.5f + ReadyClip.Length + 0.1f);

    /// <summary>
    /// Matches the start of the name, so pass the full name of the template: "Weapon" would match
    /// WeaponCamera and WeaponRoot as well as Weapon0.
    /// </summary>
    public int Clones(string name) => W.Objects.Count(o => o.Name.StartsWith(name, StringComparison.Ordinal) && !o.IsTemplate && o != null);
}
