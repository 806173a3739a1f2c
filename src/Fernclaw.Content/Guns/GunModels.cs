using System.Collections.Concurrent;
using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Content.Guns;

/// <summary>
/// Procedural low-poly models of the catalogue's guns, one merged vertex-coloured mesh each.
/// Conventions: the muzzle points along +Z, the origin is at the grip (where a hand holds it),
/// +Y is up; a rifle is about 1.1 units long, a pistol about 0.25. Every gun without a scope
/// carries iron sights (a front post and a rear notch, level with each other and parallel to the
/// barrel) and reports where they are through <see cref="SightsFor"/>.
/// </summary>
public static class GunModels
{
    static readonly ConcurrentDictionary<(int, bool), (Mesh Mesh, GunSights? Sights)> cache = new();
    static readonly ConcurrentDictionary<(string, int), Mesh> parts = new();

    /// <summary>The shared material: white, so the vertex colours show as they are.</summary>
    public static Material Material => material.Value;
    static readonly Lazy<Material> material = new(static () => new Material(Color.White, "gun"));

    /// <summary>
    /// Builds the model of catalogue gun <paramref name="catalogueIndex"/> as a new child of
    /// <paramref name="parent"/> and returns it. The mesh is shared between calls.
    /// </summary>
    public static GameObject Build(Transform parent, int catalogueIndex, bool held = false)
    {
        var guns = Catalogues.Guns;
        var g = guns[Math.Clamp(catalogueIndex, 0, guns.Count - 1)];
        var go = parent.World.CreateObject($"Gun{catalogueIndex} {g.Gunname}", parent);
        MeshRenderer.AddTo(go, MeshFor(catalogueIndex, held), Material);
        return go;
    }

    /// <summary>
    /// The mesh of a catalogue gun (built once). The <paramref name="held"/> one leaves out the
    /// parts that move in the hands (a pump's fore-end, a minigun's barrels): those come from
    /// <see cref="PumpMesh"/> and <see cref="BarrelsMesh"/>.
    /// </summary>
    public static Mesh MeshFor(int catalogueIndex, bool held = false) => Made(catalogueIndex, held).Mesh;

    /// <summary>The iron sights of a catalogue gun in model units, or null for a gun with a scope.</summary>
    public static GunSights? SightsFor(int catalogueIndex) => Made(catalogueIndex, false).Sights;

    static (Mesh Mesh, GunSights? Sights) Made(int catalogueIndex, bool held)
    {
        if (cache.TryGetValue((catalogueIndex, held), out var made)) return made;
        var guns = Catalogues.Guns;
        var g = guns[Math.Clamp(catalogueIndex, 0, guns.Count - 1)];
        var b = new MeshBuilder();
        var look = new Look(catalogueIndex);
        GunSights? sights = g.Model switch
        {
            "bolt" => Rifle(b, look, semi: false, heavy: false),
            "semi" => Rifle(b, look, semi: true, heavy: false),
            "heavy" => Rifle(b, look, semi: false, heavy: true),
            "pump" => Shotgun(b, look, pump: true, held),
            "double" => Shotgun(b, look, pump: false),
            "assault" => Assault(b, look),
            "pistol" => Pistol(b, look),
            "revolver" => Revolver(b, look),
            "minigun" => Minigun(b, look, held),
            "launcher" => Launcher(b, look),
            "shield" => Shield(b, look, held),
            "blaster" => Blaster(b, look),
            _ => Rifle(b, look, false, false),
        };
        made = (b.ToMesh(held ? $"gun-{catalogueIndex}-held" : $"gun-{catalogueIndex}"), sights);
        return cache.GetOrAdd((catalogueIndex, held), made);
    }

    /// <summary>Where a pump gun's fore-end sits on the model, and its mesh about that point.</summary>
    public static Vector3 PumpRest(int catalogueIndex) => new(0, -0.005f, 0.28f * new Look(catalogueIndex).Stretch);

    public static Mesh PumpMesh(int catalogueIndex) => parts.GetOrAdd(("pump", catalogueIndex), static i =>
    {
        var b = new MeshBuilder();
        var l = new Look(i.Item2);
        Box(b, l.Furniture, Vector3.Zero, new Vector3(0.05f, 0.05f, 0.16f));
        for (int k = 0; k < 4; k++) Box(b, l.Metal, new Vector3(0, -0.026f, -0.06f + k * 0.04f), new Vector3(0.052f, 0.004f, 0.012f));
        return b.ToMesh($"pump-{i.Item2}");
    });

    /// <summary>The axis a minigun's barrels turn about (on the model), and the barrel cluster about it.</summary>
    public static readonly Vector3 BarrelsAxis = new(0, 0.03f, 0);

    public static Mesh BarrelsMesh(int catalogueIndex) => parts.GetOrAdd(("barrels", catalogueIndex), static i =>
    {
        var b = new MeshBuilder();
        MinigunBarrels(b, new Look(i.Item2), Vector3.Zero);
        return b.ToMesh($"barrels-{i.Item2}");
    });

    /// <summary>Colours and proportions that set guns of one kind apart.</summary>
    readonly struct Look(int index)
    {
        static readonly Color[] woods = [new(0.45f, 0.27f, 0.13f), new(0.33f, 0.2f, 0.1f), new(0.55f, 0.36f, 0.18f)];
        static readonly Color[] furniture = [new(0.16f, 0.16f, 0.17f), new(0.42f, 0.38f, 0.28f), new(0.22f, 0.28f, 0.2f), new(0.12f, 0.12f, 0.14f)];
        public Color Wood => woods[index % woods.Length];
        public Color Furniture => furniture[index % furniture.Length];
        public Color Metal => new(0.2f + 0.04f * (index % 3), 0.21f + 0.04f * (index % 3), 0.23f + 0.04f * (index % 3));
        public Color Steel => new(0.55f, 0.57f, 0.6f);
        /// <summary>Scope tube: a matt dark grey a little lighter and bluer than the gun's metal, so it reads apart.</summary>
        public Color ScopeBody => new(0.27f, 0.28f, 0.31f);
        /// <summary>Coated scope lens: a bright blue-green that catches the eye against the dark tube.</summary>
        public Color Lens => new(0.2f, 0.48f, 0.58f);
        /// <summary>Painted tip of a front sight post: a hot orange that stands out against sky and ground.</summary>
        public Color SightTip => new(1f, 0.55f, 0.1f);
        /// <summary>Length factor: later guns of a kind are a little longer.</summary>
        public float Stretch => 1f + 0.04f * (index % 4);
    }

    // Shape helpers: boxes and cylinders placed in gun space (cylinders along Z unless told).

    static void Box(MeshBuilder b, Color c, Vector3 center, Vector3 size, float pitchDeg = 0)
    {
        b.Color = c;
        b.Transform = Matrix4x4.CreateRotationX(pitchDeg * MathF.PI / 180) * Matrix4x4.CreateTranslation(center);
        b.AddBox(Vector3.Zero, size);
        b.Transform = Matrix4x4.Identity;
    }

    static void Tube(MeshBuilder b, Color c, Vector3 center, float radius, float length, int segments = 10, float topRadius = -1)
    {
        b.Color = c;
        // A Y cylinder turned so its axis lies along +Z.
        b.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(center);
        b.AddFrustum(Vector3.Zero, radius, topRadius < 0 ? radius : topRadius, length, segments);
        b.Transform = Matrix4x4.Identity;
    }

    static void TubeX(MeshBuilder b, Color c, Vector3 center, float radius, float length, int segments = 8)
    {
        b.Color = c;
        b.Transform = Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(center);
        b.AddCylinder(Vector3.Zero, radius, length, segments);
        b.Transform = Matrix4x4.Identity;
    }

    static void Grip(MeshBuilder b, Color c, Vector3 at, float height = 0.12f) =>
        Box(b, c, at + new Vector3(0, -height / 2, 0), new Vector3(0.035f, height, 0.05f), -18);

    static void TriggerGuard(MeshBuilder b, Color c, float z)
    {
        Box(b, c, new Vector3(0, -0.045f, z + 0.04f), new Vector3(0.012f, 0.01f, 0.08f));
        Box(b, c, new Vector3(0, -0.025f, z + 0.08f), new Vector3(0.012f, 0.04f, 0.01f));
    }

    /// <summary>
    /// Iron sights on the line at height <paramref name="line"/>: a thin front post at
    /// <paramref name="frontZ"/> rising from <paramref name="frontBase"/>, its tip painted bright,
    /// and a rear notch at <paramref name="rearZ"/> (two shoulders either side of a gap) on a base
    /// from <paramref name="rearBase"/>. The post's tip and the shoulders' tops are level, so with
    /// the eye on that line the tip sits in the notch, flush with its shoulders.
    /// </summary>
    static GunSights IronSights(MeshBuilder b, Look l, float line, float frontZ, float frontBase, float rearZ, float rearBase, float eyeRelief)
    {
        const float post = 0.005f, tip = 0.004f, gap = 0.009f, shoulder = 0.008f;
        float postHeight = MathF.Max(0.004f, line - frontBase);
        Box(b, l.Metal, new Vector3(0, frontBase + (postHeight - tip) / 2, frontZ), new Vector3(post, postHeight - tip, 0.006f));
        Box(b, l.SightTip, new Vector3(0, line - tip / 2, frontZ), new Vector3(post, tip, 0.006f));
        // The rear sight is a short notched blade on a narrow stem, so it frames the post without hiding the ground below.
        const float blade = 0.01f, stem = 0.007f;
        float rearHeight = MathF.Max(blade, line - rearBase);
        foreach (float side in new[] { -1f, 1f })
            Box(b, l.Metal, new Vector3(side * (gap + shoulder) / 2, line - blade / 2, rearZ), new Vector3(shoulder, blade, 0.006f));
        float stemHeight = rearHeight - blade + 0.004f;
        Box(b, l.Metal, new Vector3(0, rearBase + stemHeight / 2 - 0.004f, rearZ), new Vector3(stem, stemHeight, 0.006f));
        return new GunSights(new Vector3(0, line, frontZ), new Vector3(0, line, rearZ), eyeRelief);
    }

    /// <summary>
    /// A telescopic sight above the receiver: matt tube, objective bell widening to the front and
    /// eyepiece bell to the rear, both lenses, two lighter clamp rings on their mounts, and the
    /// elevation (top) and windage (right) turrets. Sizes in gun units.
    /// </summary>
    static void Scope(MeshBuilder b, Look l, float z, float length, float radius)
    {
        const float y = 0.075f;
        float front = z + length / 2, back = z - length / 2;
        Tube(b, l.ScopeBody, new Vector3(0, y, z), radius, length, 14);
        Tube(b, l.ScopeBody, new Vector3(0, y, front + 0.03f), radius, 0.07f, 14, radius * 1.4f);
        Tube(b, l.ScopeBody, new Vector3(0, y, back - 0.025f), radius * 1.3f, 0.05f, 14, radius);
        // Lenses stand a hair proud of the bells' ends, narrower than the ends so a dark rim frames them.
        Tube(b, l.Lens, new Vector3(0, y, front + 0.066f), radius * 1.25f, 0.003f, 14);
        Tube(b, l.Lens, new Vector3(0, y, back - 0.051f), radius * 1.1f, 0.003f, 14);
        foreach (float at in new[] { z - length * 0.3f, z + length * 0.3f })
        {
            Tube(b, l.Steel, new Vector3(0, y, at), radius * 1.18f, 0.018f, 14);
            Box(b, l.Metal, new Vector3(0, y - radius - 0.008f, at), new Vector3(0.022f, 0.02f, 0.02f));
        }
        // Turrets: short upright and sideways drums in the middle of the tube.
        b.Color = l.Steel;
        b.Transform = Matrix4x4.CreateTranslation(0, y + radius + 0.008f, z);
        b.AddCylinder(Vector3.Zero, radius * 0.55f, 0.016f, 10);
        b.Transform = Matrix4x4.Identity;
        TubeX(b, l.Steel, new Vector3(radius + 0.008f, y, z), radius * 0.5f, 0.016f, 10);
    }

    // ------------------------------------------------------------------ kinds

    static GunSights? Rifle(MeshBuilder b, Look l, bool semi, bool heavy)
    {
        float s = l.Stretch * (heavy ? 1.12f : 1f);
        // Stock: butt, wrist and fore-end in one wooden line (or synthetic for semi-automatics).
        var stock = semi ? l.Furniture : l.Wood;
        Box(b, stock, new Vector3(0, -0.02f, -0.3f), new Vector3(0.045f, 0.11f, 0.32f));
        Box(b, stock, new Vector3(0, -0.05f, -0.44f), new Vector3(0.045f, 0.14f, 0.06f));
        Box(b, stock, new Vector3(0, -0.015f, 0.2f * s), new Vector3(0.05f, 0.05f, 0.42f * s));
        Grip(b, stock, new Vector3(0, -0.01f, -0.08f));
        // Receiver and barrel
        Box(b, l.Metal, new Vector3(0, 0.02f, 0.02f), new Vector3(0.05f, 0.055f, 0.24f));
        float barrel = (heavy ? 0.62f : 0.55f) * s;
        Tube(b, l.Metal, new Vector3(0, 0.025f, 0.14f + barrel / 2), heavy ? 0.016f : 0.011f, barrel, 10, heavy ? 0.014f : 0.009f);
        if (heavy)
        {
            Box(b, l.Metal, new Vector3(0, 0.025f, 0.15f + barrel), new Vector3(0.05f, 0.035f, 0.06f));
            // Bipod folded along the fore-end
            Box(b, l.Metal, new Vector3(0.025f, -0.05f, 0.3f * s), new Vector3(0.008f, 0.008f, 0.2f), 8);
            Box(b, l.Metal, new Vector3(-0.025f, -0.05f, 0.3f * s), new Vector3(0.008f, 0.008f, 0.2f), 8);
        }
        if (semi) Box(b, l.Metal, new Vector3(0, -0.06f, 0.05f), new Vector3(0.03f, 0.1f, 0.06f), 10);
        else TubeX(b, l.Steel, new Vector3(0.04f, 0.03f, -0.02f), 0.008f, 0.05f);
        TriggerGuard(b, l.Metal, -0.06f);
        Scope(b, l, 0.04f, heavy ? 0.3f : 0.24f, heavy ? 0.024f : 0.019f);
        return null;
    }

    static GunSights Shotgun(MeshBuilder b, Look l, bool pump, bool held = false)
    {
        float s = l.Stretch;
        Box(b, l.Wood, new Vector3(0, -0.03f, -0.3f), new Vector3(0.05f, 0.12f, 0.3f), -4);
        Grip(b, l.Wood, new Vector3(0, -0.01f, -0.1f));
        Box(b, l.Metal, new Vector3(0, 0.015f, 0.0f), new Vector3(0.055f, 0.07f, 0.2f));
        if (pump)
        {
            Tube(b, l.Metal, new Vector3(0, 0.03f, 0.1f + 0.28f * s), 0.015f, 0.56f * s);
            Tube(b, l.Metal, new Vector3(0, -0.008f, 0.1f + 0.24f * s), 0.012f, 0.48f * s);
            if (!held) Box(b, l.Furniture, new Vector3(0, -0.005f, 0.28f * s), new Vector3(0.05f, 0.05f, 0.16f));
        }
        else
        {
            Tube(b, l.Metal, new Vector3(0.014f, 0.025f, 0.1f + 0.27f * s), 0.014f, 0.54f * s);
            Tube(b, l.Metal, new Vector3(-0.014f, 0.025f, 0.1f + 0.27f * s), 0.014f, 0.54f * s);
            Box(b, l.Wood, new Vector3(0, -0.005f, 0.2f), new Vector3(0.05f, 0.03f, 0.2f));
        }
        // A rib along the barrel top carries the bead post; the notch sits on the back of the receiver.
        float top = pump ? 0.045f : 0.039f;
        Box(b, l.Metal, new Vector3(0, top + 0.002f, 0.1f + 0.27f * s), new Vector3(0.006f, 0.004f, 0.54f * s));
        TriggerGuard(b, l.Metal, -0.07f);
        return IronSights(b, l, line: 0.062f, frontZ: 0.1f + 0.53f * s, frontBase: top + 0.004f, rearZ: -0.085f, rearBase: 0.05f, eyeRelief: 0.2f);
    }

    static GunSights Assault(MeshBuilder b, Look l)
    {
        float s = l.Stretch;
        Box(b, l.Furniture, new Vector3(0, 0.0f, -0.28f), new Vector3(0.04f, 0.09f, 0.22f));
        Box(b, l.Metal, new Vector3(0, 0.02f, -0.15f), new Vector3(0.02f, 0.02f, 0.08f));
        Box(b, l.Metal, new Vector3(0, 0.02f, 0.02f), new Vector3(0.05f, 0.07f, 0.26f));
        Grip(b, l.Furniture, new Vector3(0, -0.01f, -0.07f), 0.1f);
        Box(b, l.Furniture, new Vector3(0, -0.09f, 0.06f), new Vector3(0.03f, 0.14f, 0.06f), 14);
        Box(b, l.Furniture, new Vector3(0, 0.02f, 0.22f * s), new Vector3(0.055f, 0.06f, 0.16f * s));
        Tube(b, l.Metal, new Vector3(0, 0.025f, 0.3f + 0.14f * s), 0.01f, 0.28f * s);
        Box(b, l.Metal, new Vector3(0, 0.03f, 0.31f + 0.28f * s), new Vector3(0.024f, 0.024f, 0.04f));
        Box(b, l.Metal, new Vector3(0, 0.062f, 0.02f), new Vector3(0.03f, 0.008f, 0.24f));
        // Carry handle sights on the top rail: a hooded post up front, a notch at the back.
        var sights = IronSights(b, l, line: 0.1f, frontZ: 0.3f + 0.24f * s, frontBase: 0.035f, rearZ: -0.08f, rearBase: 0.066f, eyeRelief: 0.18f);
        foreach (float side in new[] { -1f, 1f })
            Box(b, l.Metal, new Vector3(side * 0.011f, 0.075f, 0.3f + 0.24f * s), new Vector3(0.004f, 0.05f, 0.012f));
        TriggerGuard(b, l.Metal, -0.05f);
        return sights;
    }

    static GunSights Pistol(MeshBuilder b, Look l)
    {
        float s = l.Stretch;
        Box(b, l.Metal, new Vector3(0, 0.05f, 0.06f * s), new Vector3(0.032f, 0.035f, 0.18f * s));
        Box(b, l.Furniture, new Vector3(0, 0.02f, 0.05f), new Vector3(0.028f, 0.025f, 0.14f));
        Box(b, l.Furniture, new Vector3(0, -0.04f, -0.01f), new Vector3(0.03f, 0.11f, 0.045f), -14);
        Tube(b, l.Steel, new Vector3(0, 0.05f, 0.06f * s + 0.095f * s), 0.008f, 0.015f);
        TriggerGuard(b, l.Metal, 0.0f);
        return IronSights(b, l, line: 0.078f, frontZ: 0.14f * s, frontBase: 0.0675f, rearZ: -0.02f, rearBase: 0.0675f, eyeRelief: 0.3f);
    }

    static GunSights Revolver(MeshBuilder b, Look l)
    {
        float s = l.Stretch;
        Tube(b, l.Steel, new Vector3(0, 0.05f, 0.09f + 0.07f * s), 0.011f, 0.14f * s);
        Box(b, l.Steel, new Vector3(0, 0.062f, 0.09f + 0.07f * s), new Vector3(0.01f, 0.012f, 0.14f * s));
        Tube(b, l.Metal, new Vector3(0, 0.04f, 0.05f), 0.026f, 0.05f, 6);
        Box(b, l.Metal, new Vector3(0, 0.035f, 0.0f), new Vector3(0.03f, 0.05f, 0.06f));
        Box(b, l.Wood, new Vector3(0, -0.035f, -0.03f), new Vector3(0.032f, 0.1f, 0.045f), -20);
        // The hammer sits low behind the frame, under the line of the sights.
        Box(b, l.Metal, new Vector3(0, 0.055f, -0.035f), new Vector3(0.008f, 0.016f, 0.018f), 30);
        TriggerGuard(b, l.Metal, 0.0f);
        return IronSights(b, l, line: 0.078f, frontZ: 0.09f + 0.13f * s, frontBase: 0.068f, rearZ: 0.0f, rearBase: 0.06f, eyeRelief: 0.3f);
    }

    static GunSights Minigun(MeshBuilder b, Look l, bool held = false)
    {
        if (!held) MinigunBarrels(b, l, BarrelsAxis);
        Box(b, l.Furniture, new Vector3(0, 0.02f, 0.02f), new Vector3(0.12f, 0.12f, 0.22f));
        Box(b, new Color(0.5f, 0.42f, 0.2f), new Vector3(0.09f, -0.02f, 0.0f), new Vector3(0.06f, 0.1f, 0.14f));
        Box(b, l.Metal, new Vector3(0, 0.11f, 0.02f), new Vector3(0.02f, 0.05f, 0.16f));
        Grip(b, l.Furniture, new Vector3(0, -0.04f, -0.06f));
        // A tall post on the front barrel clamp, a notch on the carry rail.
        return IronSights(b, l, line: 0.16f, frontZ: 0.62f, frontBase: 0.075f, rearZ: -0.04f, rearBase: 0.135f, eyeRelief: 0.2f);
    }

    /// <summary>Six barrels round an axis through <paramref name="axis"/>, held by two clamps.</summary>
    static void MinigunBarrels(MeshBuilder b, Look l, Vector3 axis)
    {
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3;
            Tube(b, l.Metal, axis + new Vector3(MathF.Cos(a) * 0.028f, MathF.Sin(a) * 0.028f, 0.42f), 0.009f, 0.6f, 8);
        }
        Tube(b, l.Steel, axis + new Vector3(0, 0, 0.62f), 0.045f, 0.03f, 12);
        Tube(b, l.Steel, axis + new Vector3(0, 0, 0.28f), 0.045f, 0.03f, 12);
        // A painted mark on the front clamp, so the turning shows.
        Box(b, new Color(0.85f, 0.6f, 0.1f), axis + new Vector3(0.042f, 0, 0.62f), new Vector3(0.012f, 0.014f, 0.036f));
    }

    static GunSights Launcher(MeshBuilder b, Look l)
    {
        Tube(b, l.Furniture, new Vector3(0, 0.04f, 0.22f), 0.04f, 0.36f, 12);
        Tube(b, l.Metal, new Vector3(0, 0.04f, 0.41f), 0.046f, 0.03f, 12);
        Tube(b, l.Metal, new Vector3(0, 0.02f, 0.0f), 0.07f, 0.12f, 6);
        Box(b, l.Furniture, new Vector3(0, 0.0f, -0.25f), new Vector3(0.04f, 0.08f, 0.26f));
        Grip(b, l.Furniture, new Vector3(0, -0.03f, -0.1f));
        Box(b, l.Furniture, new Vector3(0, -0.04f, 0.2f), new Vector3(0.03f, 0.08f, 0.04f), -10);
        return IronSights(b, l, line: 0.125f, frontZ: 0.38f, frontBase: 0.08f, rearZ: -0.04f, rearBase: 0.09f, eyeRelief: 0.18f);
    }

    /// <summary>
    /// The shield is carried left of the pistol, clear of its line of sight; in the hands further
    /// left, clear of the middle of the view (where the cross-hair is) until it is raised.
    /// </summary>
    static GunSights Shield(MeshBuilder b, Look l, bool held)
    {
        float x = held ? -0.45f : -0.27f;
        Box(b, new Color(0.3f, 0.33f, 0.3f), new Vector3(x, 0.05f, 0.22f), new Vector3(0.42f, 0.62f, 0.03f));
        var rim = new Color(0.2f, 0.22f, 0.2f); // a frame standing proud of both faces
        Box(b, rim, new Vector3(x, 0.37f, 0.22f), new Vector3(0.45f, 0.025f, 0.04f));
        Box(b, rim, new Vector3(x, -0.27f, 0.22f), new Vector3(0.45f, 0.025f, 0.04f));
        Box(b, rim, new Vector3(x - 0.215f, 0.05f, 0.22f), new Vector3(0.025f, 0.62f, 0.04f));
        Box(b, rim, new Vector3(x + 0.215f, 0.05f, 0.22f), new Vector3(0.025f, 0.62f, 0.04f));
        Box(b, new Color(0.1f, 0.25f, 0.35f), new Vector3(x, 0.25f, 0.238f), new Vector3(0.24f, 0.06f, 0.008f));
        Box(b, new Color(0.8f, 0.75f, 0.2f), new Vector3(x, -0.12f, 0.238f), new Vector3(0.3f, 0.04f, 0.008f));
        return Pistol(b, l);
    }

    static GunSights Blaster(MeshBuilder b, Look l)
    {
        var glow = new Color(0.3f, 0.95f, 1f);
        Box(b, new Color(0.85f, 0.86f, 0.9f), new Vector3(0, 0.03f, 0.05f), new Vector3(0.07f, 0.08f, 0.3f));
        for (int i = 0; i < 4; i++) Tube(b, glow, new Vector3(0, 0.03f, 0.22f + i * 0.06f), 0.035f - i * 0.004f, 0.02f, 12);
        Tube(b, new Color(0.3f, 0.32f, 0.38f), new Vector3(0, 0.03f, 0.3f), 0.014f, 0.26f, 10);
        Box(b, glow, new Vector3(0, 0.075f, 0.0f), new Vector3(0.02f, 0.01f, 0.2f));
        Box(b, new Color(0.3f, 0.32f, 0.38f), new Vector3(0, 0.08f, 0.0f), new Vector3(0.008f, 0.04f, 0.12f), 20);
        Box(b, new Color(0.3f, 0.32f, 0.38f), new Vector3(0, 0.0f, -0.2f), new Vector3(0.04f, 0.08f, 0.18f));
        Grip(b, new Color(0.3f, 0.32f, 0.38f), new Vector3(0, -0.01f, -0.05f));
        return IronSights(b, l, line: 0.13f, frontZ: 0.19f, frontBase: 0.07f, rearZ: -0.1f, rearBase: 0.07f, eyeRelief: 0.2f);
    }
}

/// <summary>
/// Where a gun's iron sights are, in model units: the tip of the front post and the bottom of the
/// rear notch, on one line parallel to the barrel, and how far behind the notch the eye is held
/// (world units) when aiming.
/// </summary>
public readonly record struct GunSights(Vector3 Front, Vector3 Rear, float EyeRelief);
