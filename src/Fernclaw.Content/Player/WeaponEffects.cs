using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Content.Player;

/// <summary>
/// Templates of the shot's effects: tracer, impact marks per surface, spent case, and the bullet
/// camera with its poses, blood and flight sound. Made once per world and shared by every stage,
/// so they are the world's templates: a stage's unloading leaves them whole for the next stage.
/// </summary>
public sealed class WeaponEffects
{
    public GameObject Tracer { get; }
    public GameObject ImpactNormal { get; }
    public GameObject ImpactConcrete { get; }
    public GameObject ImpactWood { get; }
    public GameObject ImpactBlood { get; }
    public GameObject ImpactWater { get; }
    public GameObject ImpactMetal { get; }
    public GameObject ImpactGlass { get; }
    public GameObject ImpactMelee { get; }
    public GameObject ImpactNoDecal { get; }
    public GameObject Shell { get; }
    public GameObject BulletCamera { get; }

    /// <summary>
    /// The case of a fast-firing gun: gone once it has left the weapon camera's view, so a long
    /// burst does not keep dozens of falling cases in the air.
    /// </summary>
    public GameObject QuickShell { get; }

    /// <summary>Seconds a fast gun's case stays: tossed up at 4 m/s, it has left the top of the view by then.</summary>
    public const float QuickCaseLife = 0.3f;

    /// <summary>The thrown grenade and the blast it turns into.</summary>
    public GameObject Grenade { get; }
    public GameObject Explosion { get; }

    /// <summary>Seconds a tracer and a mark stay.</summary>
    public const float TracerLife = 0.12f, MarkLife = 6f;

    /// <summary>
    /// The world's effect templates: made when the first stage needs them and, being made inside
    /// the world's own slot, kept for every later stage (a scene's template would die with it).
    /// </summary>
    public static WeaponEffects For(World world) => world.Services.GetOrAdd(world, static w => new WeaponEffects(w));

    WeaponEffects(World w)
    {
        Tracer = MakeTracer(w);
        ImpactNormal = MakeMark(w, "ImpactNormal", new Color(0.18f, 0.16f, 0.13f), new Color(0.55f, 0.5f, 0.42f, 0.8f), 0.12f);
        ImpactConcrete = MakeMark(w, "ImpactConcrete", new Color(0.3f, 0.3f, 0.3f), new Color(0.75f, 0.75f, 0.72f, 0.8f), 0.1f);
        ImpactWood = MakeMark(w, "ImpactWood", new Color(0.25f, 0.15f, 0.07f), new Color(0.6f, 0.42f, 0.22f, 0.9f), 0.1f);
        ImpactBlood = MakeMark(w, "ImpactBlood", new Color(0.35f, 0.02f, 0.02f), new Color(0.75f, 0.05f, 0.04f, 0.95f), 0.07f, puffSize: 0.5f);
        ImpactWater = MakeMark(w, "ImpactWater", null, new Color(0.85f, 0.92f, 1f, 0.8f), 0f, puffSize: 0.6f, puffUp: true);
        ImpactMetal = MakeMark(w, "ImpactMetal", new Color(0.12f, 0.12f, 0.14f), new Color(1f, 0.75f, 0.3f, 1f), 0.06f, sparks: true);
        ImpactGlass = MakeMark(w, "ImpactGlass", new Color(0.75f, 0.88f, 0.95f), new Color(0.9f, 0.95f, 1f, 0.8f), 0.1f);
        ImpactMelee = MakeMark(w, "ImpactMelee", new Color(0.12f, 0.1f, 0.09f), new Color(0.5f, 0.45f, 0.4f, 0.6f), 0.08f, puffSize: 0.15f);
        ImpactNoDecal = MakeMark(w, "ImpactNoDecal", null, new Color(0.6f, 0.55f, 0.45f, 0.7f), 0f);
        Shell = MakeShell(w, "SpentCase", 2f);
        QuickShell = MakeShell(w, "SpentCaseQuick", QuickCaseLife);
        BulletCamera = MakeBulletCamera(w);
        Explosion = Grenades.MakeExplosion(w);
        Grenade = Grenades.MakeGrenade(w, Explosion);
    }

    static GameObject MakeTracer(World w)
    {
        var t = w.CreateTemplate("Tracer");
        var line = t.AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.StartWidth = 0.012f;
        line.EndWidth = 0.05f;
        line.StartColor = new Color(1f, 0.95f, 0.7f, 0.9f);
        line.EndColor = new Color(1f, 0.9f, 0.6f, 0.15f);
        line.UseWorldSpace = true;
        t.AddComponent<waitAndDestroy>().waitTime = TracerLife;
        return t;
    }

    /// <summary>A flat mark lying on the surface (its up is the surface normal) and a puff that leaves it.</summary>
    static GameObject MakeMark(World w, string name, Color? markColor, Color puffColor, float radius,
        float puffSize = 0.35f, bool puffUp = false, bool sparks = false)
    {
        var t = w.CreateTemplate(name);
        t.Layer = Layers.IgnoreRaycast;
        if (markColor is Color c && radius > 0)
        {
            var decal = w.CreateObject(raycastfire.DecalName, t.Transform);
            decal.Layer = Layers.IgnoreRaycast;
            var mesh = new MeshBuilder(c).AddDisc(new Vector3(0, 0.01f, 0), radius, 10).ToMesh(name);
            MeshRenderer.AddTo(decal, mesh, new Material(c, name) { Unlit = true, DoubleSided = true });
        }
        var puff = w.CreateObject("Puff", t.Transform);
        puff.Layer = Layers.IgnoreRaycast;
        puff.Transform.LocalRotation = MathUtil.FromEuler(-90, 0, 0); // the spray cone (+Z) points along the normal
        var e = puff.AddComponent<ParticleEmitter>();
        e.Looping = false;
        e.Duration = 0.1f;
        e.PlayOnAwake = true;
        e.BurstCount = sparks ? 14 : 10;
        e.Lifetime = sparks ? 0.35f : 0.9f;
        e.LifetimeVariation = 0.3f;
        e.Speed = sparks ? 4f : puffUp ? 3f : 1.2f;
        e.SpeedVariation = 0.8f;
        e.Size = sparks ? 0.05f : puffSize * 0.4f;
        e.EndSize = sparks ? 0.02f : puffSize;
        e.StartColor = puffColor;
        e.EndColor = puffColor.WithAlpha(0);
        e.Gravity = sparks ? 1f : puffUp ? 0.8f : -0.05f;
        e.Damping = 1.5f;
        e.SpreadAngle = sparks ? 60 : 40;
        e.AlphaBlended = !sparks;
        t.AddComponent<waitAndDestroy>().waitTime = MarkLife;
        return t;
    }

    static GameObject MakeShell(World w, string name, float life)
    {
        var t = w.CreateTemplate(name);
        t.Layer = GameLayers.Weapon;
        var brass = new Color(0.85f, 0.65f, 0.25f);
        var mesh = new MeshBuilder(brass)
        {
            Transform = Matrix4x4.CreateRotationX(MathF.PI / 2),
        }.AddCylinder(Vector3.Zero, 0.006f, 0.05f, 8).ToMesh("case");
        MeshRenderer.AddTo(t, mesh, new Material(brass, "brass"));
        var s = t.AddComponent<shell>();
        s.waitTime = life;
        s.radius = 0.006f;
        s.mass = 0.8f; // thrown at about 2 m/s, it lands a metre or so from the player's feet
        // A fast gun's case is only seen flying off: it lands on nothing, and its clink would be lost in the burst.
        if (life >= 1f)
        {
            // It lands on the hide's floor, the ground and the props, never on the player, a gun or an animal.
            s.landmask = ~Layers.Mask(GameLayers.Weapon, GameLayers.PlayerBody, GameLayers.GroundHitZone, GameLayers.FlyingHitZone,
                GameLayers.Name, GameLayers.EscapeZone, GameLayers.ReachZone, Layers.IgnoreRaycast, Layers.UI);
            var audio = t.AddComponent<AudioSource>();
            audio.PlayOnAwake = false;
            audio.Volume = 0.5f;
            audio.Spatial = true; // the case rings where it lands, beside and below the player
            audio.MinDistance = 1.5f;
            s.myAudioSource = audio;
            s.shellsounds = WeaponSounds.Cases;
        }
        s.desiredmask = Layers.Mask(Layers.IgnoreRaycast);
        return t;
    }

    /// <summary>The bullet camera: a spinning bullet, its camera with three poses, blood and the flight sound.</summary>
    static GameObject MakeBulletCamera(World w)
    {
        var t = w.CreateTemplate("BulletCamera");
        t.Layer = Layers.IgnoreRaycast;
        var box = t.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.3f, 0.3f, 0.6f);
        var body = t.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var audio = t.AddComponent<AudioSource>();
        audio.Clip = WeaponSounds.Flight;
        audio.Loop = true;
        audio.PlayOnAwake = true;
        audio.Volume = 0.8f;

        var bullet = w.CreateObject("Bullet", t.Transform);
        bullet.Layer = Layers.IgnoreRaycast;
        MeshRenderer.AddTo(bullet, BulletMesh(), new Material(Color.White, "bullet"));
        // A faint wake behind the bullet so its path reads in the slow flight: a thin streak that
        // fades out 0.8 m back, and a few wisps of smoke left in the air where it has been.
        var trail = w.CreateObject("Trail", bullet.Transform);
        trail.Layer = Layers.IgnoreRaycast;
        trail.Transform.LocalPosition = new Vector3(0, 0, -BulletLength / 2 - 0.005f);
        trail.Transform.LocalRotation = MathUtil.FromEuler(0, 180, 0);
        var streak = trail.AddComponent<LineRenderer>();
        streak.UseWorldSpace = false;
        streak.SetPositions([Vector3.Zero, new Vector3(0, 0, 0.8f)]); // the trail's +Z looks back along the path
        streak.StartWidth = 0.008f;
        streak.EndWidth = 0.022f;
        streak.StartColor = new Color(0.85f, 0.88f, 0.95f, 0.45f);
        streak.EndColor = new Color(0.85f, 0.88f, 0.95f, 0f);
        var te = trail.AddComponent<ParticleEmitter>();
        te.PlayOnAwake = true;
        te.Looping = true;
        te.EmissionRate = 90;
        te.Lifetime = 0.7f;
        te.Speed = 0.02f;
        te.Size = 0.005f;
        te.EndSize = 0.03f;
        te.StartColor = new Color(0.8f, 0.8f, 0.84f, 0.3f);
        te.EndColor = new Color(0.8f, 0.8f, 0.84f, 0f);
        te.SpreadAngle = 4;

        // Poses of the camera relative to the bullet (+Z points at the target, metres, degrees):
        // a close look from behind, right and above so the nose shows; in flight about 0.4 m back
        // and higher, pitched down so the bullet sits below the middle of the view and the animal
        // above it (that far back the camera is still outside the animal when the bullet reaches
        // the zone); and pulled back and up to the side to watch the hit.
        var init = Pose(w, t, "InItTrans", new Vector3(0.08f, 0.07f, -0.15f), new Vector3(11, -14, 0));
        var flight = Pose(w, t, "DefaultTrans", new Vector3(0.095f, 0.1f, -0.35f), new Vector3(7, -7, 0));
        var impact = Pose(w, t, "FinalTrans", new Vector3(-3.5f, 2.2f, -7f), new Vector3(16, 26, 0));

        var camObject = w.CreateObject("BulletCameraView", t.Transform);
        camObject.Transform.LocalPosition = init.LocalPosition;
        camObject.Transform.LocalRotation = init.LocalRotation;
        var cam = camObject.AddComponent<Camera>();
        cam.Depth = 5;
        cam.NearClipPlane = 0.01f;
        cam.FarClipPlane = 1500f;
        cam.ClearFlags = CameraClearFlags.Skybox;
        cam.CullingMask = Layers.AllLayers & ~Layers.Mask(GameLayers.Weapon);
        camObject.AddComponent<AudioListener>(); // the flight is heard from the bullet's camera, and the herd with it

        var blood = w.CreateObject("BloodFx", t.Transform);
        blood.Layer = Layers.IgnoreRaycast;
        var be = blood.AddComponent<ParticleEmitter>();
        be.PlayOnAwake = true;
        be.Looping = false;
        be.Duration = 0.2f;
        be.BurstCount = 60;
        be.EmissionRate = 120;
        be.Lifetime = 1.1f;
        be.LifetimeVariation = 0.4f;
        be.Speed = 3f;
        be.SpeedVariation = 1.5f;
        be.Size = 0.04f;
        be.EndSize = 0.12f;
        be.StartColor = new Color(0.7f, 0.03f, 0.03f, 1f);
        be.EndColor = new Color(0.4f, 0.01f, 0.01f, 0f);
        be.Gravity = 0.6f;
        be.SpreadAngle = 70;
        blood.Transform.LocalRotation = MathUtil.FromEuler(0, 180, 0); // sprays back towards the camera

        // The bullet's own report of its touch of a hit zone, beside the camera's.
        t.AddComponent<CollisionEnemy>();
        var ac = t.AddComponent<ActionCamera>();
        ac.InItTrans = init;
        ac.DefaultTrans = flight;
        ac.FinalTrans = impact;
        ac.BulletTrans = bullet.Transform;
        ac.Ac_Camera = cam;
        ac.FOV_Current = 45;
        ac.FOV_New = 30;
        ac.EveryThing = Layers.AllLayers & ~Layers.Mask(GameLayers.Weapon);
        ac.Nothing = 0;
        ac.BloodFx = blood;
        return t;
    }

    /// <summary>Length of the bullet model nose to base, metres (a rifle bullet shown twice as big as life, so it reads from the camera behind it).</summary>
    public const float BulletLength = 0.06f;

    /// <summary>
    /// A boat-tailed rifle bullet along +Z: darker brass base taper, brass body with a crimp
    /// groove, and a copper-jacketed tangent-ogive nose ending in a small flat tip.
    /// </summary>
    static Mesh BulletMesh()
    {
        const float r = 0.0065f, half = BulletLength / 2;
        const float tail = 0.008f, nose = 0.027f;
        float bodyFrom = -half + tail, bodyTo = half - nose;
        var mb = new MeshBuilder();
        void Ring(Color c, float z0, float z1, float r0, float r1, bool caps)
        {
            mb.Color = c;
            mb.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, (z0 + z1) / 2);
            mb.AddFrustum(Vector3.Zero, r0, r1, z1 - z0, 16, caps);
        }
        var brass = new Color(0.9f, 0.75f, 0.4f);
        var darkBrass = new Color(0.6f, 0.47f, 0.22f);
        var copper = new Color(0.8f, 0.52f, 0.34f);
        Ring(darkBrass, -half, bodyFrom, r * 0.72f, r, true);
        float groove = bodyFrom + (bodyTo - bodyFrom) * 0.45f;
        Ring(brass, bodyFrom, groove - 0.0008f, r, r, false);
        Ring(darkBrass, groove - 0.0008f, groove + 0.0008f, r * 0.96f, r * 0.96f, false);
        Ring(brass, groove + 0.0008f, bodyTo, r, r, false);
        // Tangent ogive: a circle arc of radius rho meeting the body without a kink.
        float rho = (r * r + nose * nose) / (2 * r);
        const int steps = 7;
        const float meplat = 0.0006f;
        float Profile(float x) => MathF.Max(meplat, MathF.Sqrt(MathF.Max(0, rho * rho - x * x)) + r - rho); // x from the body, metres
        for (int i = 0; i < steps; i++)
        {
            float x0 = nose * i / steps, x1 = nose * (i + 1) / steps;
            Ring(copper, bodyTo + x0, bodyTo + x1, Profile(x0), Profile(x1), i == steps - 1);
        }
        mb.Transform = Matrix4x4.Identity;
        return mb.ToMesh("bullet");
    }

    static Transform Pose(World w, GameObject parent, string name, Vector3 position, Vector3 euler)
    {
        var p = w.CreateObject(name, parent.Transform);
        p.Transform.LocalPosition = position;
        p.Transform.LocalEulerAngles = euler;
        return p.Transform;
    }
}
