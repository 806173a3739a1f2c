using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Content.Player;

/// <summary>
/// The grenade the player throws, the blast it becomes (flash, fireball, flying dirt, smoke and
/// a scorch on the ground, with its sound), and the grenades lying on the hide to pick up.
/// </summary>
public static class Grenades
{
    /// <summary>Launch force of a throw; with the grenade's mass it leaves at about 27 m/s.</summary>
    public const float ThrowForce = 400f;

    /// <summary>Mass of a grenade, kilograms.</summary>
    public const float Mass = 0.3f;

    static readonly Color Olive = new(0.3f, 0.36f, 0.2f), Lever = new(0.55f, 0.56f, 0.5f);

    public static Mesh GrenadeMesh()
    {
        var mb = new MeshBuilder(Olive);
        mb.AddSphere(Vector3.Zero, 0.045f, 10, 8);
        mb.Color = Lever;
        mb.AddCylinder(new Vector3(0, 0.05f, 0), 0.015f, 0.02f, 8);
        mb.AddBox(new Vector3(0.012f, 0.035f, 0), new Vector3(0.01f, 0.05f, 0.02f));
        mb.Color = new Color(0.7f, 0.65f, 0.3f);
        mb.AddCylinder(new Vector3(-0.018f, 0.062f, 0), 0.008f, 0.003f, 8);
        return mb.ToMesh("grenade");
    }

    internal static GameObject MakeGrenade(World w, GameObject explosion)
    {
        var t = w.CreateTemplate("Grenade");
        MeshRenderer.AddTo(t, GrenadeMesh(), new Material(Color.White, "grenade"));
        t.AddComponent<SphereCollider>().Radius = 0.05f;
        var body = t.AddComponent<Rigidbody>();
        body.Mass = Mass;
        body.Bounciness = 0.35f;
        body.Friction = 0.8f;
        body.Drag = 0.05f;
        var g = t.AddComponent<grenade>();
        g.explosion = explosion;
        return t;
    }

    static readonly Material ScorchMaterial = new(new Color(1, 1, 1, 0.28f), "scorch") { Unlit = true, DoubleSided = true, Transparent = true };

    internal static GameObject MakeExplosion(World w)
    {
        var t = w.CreateTemplate("Explosion");
        t.Layer = Layers.IgnoreRaycast;
        var audio = t.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        audio.Volume = 1f;
        var e = t.AddComponent<explosionForce>();
        e.explodeSounds = WeaponSounds.Explosions;
        e.myrotation = Vector3.Zero;
        e.waitTime = 6f; // the smoke is still thinning out at 5 s

        // The emitters spray along their +Z: turned to point up.
        Burst(w, t, "Flash", count: 3, life: 0.22f, speed: 0.5f, size: 3.5f, endSize: 7f, new Color(1f, 0.95f, 0.75f, 1f), new Color(1f, 0.6f, 0.2f, 0f), spread: 60, additive: true);
        Burst(w, t, "Fireball", count: 40, life: 0.75f, speed: 6f, size: 1.1f, endSize: 2.6f, new Color(1f, 0.6f, 0.15f, 1f), new Color(0.5f, 0.1f, 0.02f, 0f), spread: 85, additive: true, damping: 3f, gravity: -0.6f);
        Burst(w, t, "Dirt", count: 36, life: 1.6f, speed: 11f, size: 0.16f, endSize: 0.1f, new Color(0.22f, 0.18f, 0.13f, 1f), new Color(0.2f, 0.17f, 0.12f, 0.6f), spread: 55, gravity: 9.8f);
        Burst(w, t, "Smoke", count: 28, life: 4f, speed: 2.2f, size: 1.6f, endSize: 6f, new Color(0.28f, 0.26f, 0.24f, 0.75f), new Color(0.5f, 0.48f, 0.46f, 0f), spread: 80, damping: 1.2f, gravity: -0.35f);

        // The scorch: see-through discs laid one on another, so it is darkest in the middle and
        // thins out to nothing at its edge instead of lying there as one hard black plate.
        var scorch = w.CreateObject("Scorch", t.Transform);
        scorch.Layer = Layers.IgnoreRaycast;
        foreach (var (radius, lift) in new[] { (1.2f, 0f), (0.85f, 0.004f), (0.5f, 0.008f) })
        {
            var ring = w.CreateObject("ScorchRing", scorch.Transform);
            ring.Layer = Layers.IgnoreRaycast;
            ring.Transform.LocalRotation = MathUtil.FromEuler(0, radius * 70f, 0); // the corners of the discs do not line up
            var disc = new MeshBuilder(new Color(0.06f, 0.05f, 0.04f)).AddDisc(new Vector3(0, lift, 0), radius, 14).ToMesh("scorch");
            MeshRenderer.AddTo(ring, disc, ScorchMaterial);
        }
        t.AddComponent<BlastScorch>().scorch = scorch.Transform;
        return t;
    }

    static void Burst(World w, GameObject parent, string name, int count, float life, float speed, float size, float endSize,
        Color start, Color end, float spread, bool additive = false, float damping = 0f, float gravity = 0f)
    {
        var go = w.CreateObject(name, parent.Transform);
        go.Layer = Layers.IgnoreRaycast;
        go.Transform.LocalRotation = MathUtil.FromEuler(-90, 0, 0);
        var e = go.AddComponent<ParticleEmitter>();
        e.PlayOnAwake = true;
        e.Looping = false;
        e.Duration = 0.1f;
        e.BurstCount = count;
        e.MaxParticles = count;
        e.Lifetime = life;
        e.LifetimeVariation = life * 0.3f;
        e.Speed = speed;
        e.SpeedVariation = speed * 0.5f;
        e.Size = size;
        e.EndSize = endSize;
        e.StartColor = start;
        e.EndColor = end;
        e.SpreadAngle = spread;
        e.AlphaBlended = !additive;
        e.Damping = damping;
        e.Gravity = gravity;
    }

    /// <summary>A grenade lying on the hide floor: the player stepping over it takes it.</summary>
    public static GameObject PlacePickup(World w, Transform parent, Vector3 position)
    {
        var go = w.CreateObject("GrenadePickup", parent);
        go.Transform.Position = position;
        go.Layer = GameLayers.HidePickup;
        var look = w.CreateObject("Look", go.Transform);
        look.Layer = Layers.IgnoreRaycast;
        look.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        look.Transform.LocalRotation = MathUtil.FromEuler(0, 0, 80);
        MeshRenderer.AddTo(look, GrenadeMesh(), new Material(Color.White, "grenade"));
        var zone = go.AddComponent<SphereCollider>();
        zone.IsTrigger = true;
        zone.Radius = 0.6f;
        go.AddComponent<grenadepickup>();
        return go;
    }
}
