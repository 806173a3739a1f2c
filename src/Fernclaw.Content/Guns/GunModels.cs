using System.Collections.Concurrent;
using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Content.Guns;

/// <summary>
/// Procedural low-poly models of the catalogue's guns, one merged vertex-coloured mesh each.
/// Conventions: the muzzle points along +Z, the origin is at the grip (where a hand holds it),
/// +Y is up; a rifle is about 1.1 units long, a pistol about 0.25.
/// </summary>
public static class GunModels
{
    static readonly ConcurrentDictionary<int, Mesh> cache = new();
    static Material? material;

    /// <summary>The shared material: white, so the vertex colours show as they are.</summary>
    public static Material Material => LazyInitializer.EnsureInitialized(ref material, static () => new Material(Color.White, "gun"));

    /// <summary>
    /// Builds the model of catalogue gun <paramref name="catalogueIndex"/> as a new child of
    /// <paramref name="parent"/> and returns it. The mesh is shared between calls.
    /// </summary>
    public static GameObject Build(Transform parent, int catalogueIndex)
    {
        var guns = Catalogues.Guns;
        var g = guns[Math.Clamp(catalogueIndex, 0, guns.Count - 1)];
        var go = parent.World.CreateObject($"Gun{catalogueIndex} {g.Gunname}", parent);
        MeshRenderer.AddTo(go, MeshFor(catalogueIndex), Material);
        return go;
    }

    /// <summary>The mesh of a catalogue gun (built once).</summary>
    public static Mesh MeshFor(int catalogueIndex)
    {
        if (cache.TryGetValue(catalogueIndex, out var m)) return m;
        var guns = Catalogues.Guns;
        var g = guns[Math.Clamp(catalogueIndex, 0, guns.Count - 1)];
        var b = new MeshBuilder();
        var look = new Look(catalogueIndex);
        switch (g.Model)
        {
            case "bolt": Rifle(b, look, semi: false, heavy: false); break;
            case "semi": Rifle(b, look, semi: true, heavy: false); break;
            case "heavy": Rifle(b, look, semi: false, heavy: true); break;
            case "pump": Shotgun(b, look, pump: true); break;
            case "double": Shotgun(b, look, pump: false); break;
            case "assault": Assault(b, look); break;
            case "pistol": Pistol(b, look); break;
            case "revolver": Revolver(b, look); break;
            case "minigun": Minigun(b, look); break;
            case "launcher": Launcher(b, look); break;
            case "shield": Shield(b, look); break;
            case "blaster": Blaster(b, look); break;
            default: Rifle(b, look, false, false); break;
        }
        m = b.ToMesh($"gun-{catalogueIndex}");
        return cache.GetOrAdd(catalogueIndex, m);
    }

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

    static void Rifle(MeshBuilder b, Look l, bool semi, bool heavy)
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
    }

    static void Shotgun(MeshBuilder b, Look l, bool pump)
    {
        float s = l.Stretch;
        Box(b, l.Wood, new Vector3(0, -0.03f, -0.3f), new Vector3(0.05f, 0.12f, 0.3f), -4);
        Grip(b, l.Wood, new Vector3(0, -0.01f, -0.1f));
        Box(b, l.Metal, new Vector3(0, 0.015f, 0.0f), new Vector3(0.055f, 0.07f, 0.2f));
        if (pump)
        {
            Tube(b, l.Metal, new Vector3(0, 0.03f, 0.1f + 0.28f * s), 0.015f, 0.56f * s);
            Tube(b, l.Metal, new Vector3(0, -0.008f, 0.1f + 0.24f * s), 0.012f, 0.48f * s);
            Box(b, l.Furniture, new Vector3(0, -0.005f, 0.28f * s), new Vector3(0.05f, 0.05f, 0.16f));
        }
        else
        {
            Tube(b, l.Metal, new Vector3(0.014f, 0.025f, 0.1f + 0.27f * s), 0.014f, 0.54f * s);
            Tube(b, l.Metal, new Vector3(-0.014f, 0.025f, 0.1f + 0.27f * s), 0.014f, 0.54f * s);
            Box(b, l.Wood, new Vector3(0, -0.005f, 0.2f), new Vector3(0.05f, 0.03f, 0.2f));
        }
        Box(b, l.Steel, new Vector3(0, 0.05f, 0.1f + 0.54f * s), new Vector3(0.006f, 0.01f, 0.006f));
        TriggerGuard(b, l.Metal, -0.07f);
    }

    static void Assault(MeshBuilder b, Look l)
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
        // Red-dot sight
        Box(b, l.Metal, new Vector3(0, 0.085f, 0.02f), new Vector3(0.035f, 0.04f, 0.05f));
        Box(b, new Color(0.85f, 0.15f, 0.1f), new Vector3(0, 0.09f, 0.046f), new Vector3(0.02f, 0.02f, 0.002f));
        TriggerGuard(b, l.Metal, -0.05f);
    }

    static void Pistol(MeshBuilder b, Look l)
    {
        float s = l.Stretch;
        Box(b, l.Metal, new Vector3(0, 0.05f, 0.06f * s), new Vector3(0.032f, 0.035f, 0.18f * s));
        Box(b, l.Furniture, new Vector3(0, 0.02f, 0.05f), new Vector3(0.028f, 0.025f, 0.14f));
        Box(b, l.Furniture, new Vector3(0, -0.04f, -0.01f), new Vector3(0.03f, 0.11f, 0.045f), -14);
        Tube(b, l.Steel, new Vector3(0, 0.05f, 0.06f * s + 0.095f * s), 0.008f, 0.015f);
        Box(b, l.Steel, new Vector3(0, 0.072f, 0.14f * s), new Vector3(0.006f, 0.008f, 0.006f));
        TriggerGuard(b, l.Metal, 0.0f);
    }

    static void Revolver(MeshBuilder b, Look l)
    {
        float s = l.Stretch;
        Tube(b, l.Steel, new Vector3(0, 0.05f, 0.09f + 0.07f * s), 0.011f, 0.14f * s);
        Box(b, l.Steel, new Vector3(0, 0.062f, 0.09f + 0.07f * s), new Vector3(0.01f, 0.012f, 0.14f * s));
        Tube(b, l.Metal, new Vector3(0, 0.04f, 0.05f), 0.026f, 0.05f, 6);
        Box(b, l.Metal, new Vector3(0, 0.035f, 0.0f), new Vector3(0.03f, 0.05f, 0.06f));
        Box(b, l.Wood, new Vector3(0, -0.035f, -0.03f), new Vector3(0.032f, 0.1f, 0.045f), -20);
        Box(b, l.Metal, new Vector3(0, 0.07f, -0.01f), new Vector3(0.008f, 0.02f, 0.02f), 30);
        TriggerGuard(b, l.Metal, 0.0f);
    }

    static void Minigun(MeshBuilder b, Look l)
    {
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3;
            Tube(b, l.Metal, new Vector3(MathF.Cos(a) * 0.028f, 0.03f + MathF.Sin(a) * 0.028f, 0.42f), 0.009f, 0.6f, 8);
        }
        Tube(b, l.Steel, new Vector3(0, 0.03f, 0.62f), 0.045f, 0.03f, 12);
        Tube(b, l.Steel, new Vector3(0, 0.03f, 0.28f), 0.045f, 0.03f, 12);
        Box(b, l.Furniture, new Vector3(0, 0.02f, 0.02f), new Vector3(0.12f, 0.12f, 0.22f));
        Box(b, new Color(0.5f, 0.42f, 0.2f), new Vector3(0.09f, -0.02f, 0.0f), new Vector3(0.06f, 0.1f, 0.14f));
        Box(b, l.Metal, new Vector3(0, 0.11f, 0.02f), new Vector3(0.02f, 0.05f, 0.16f));
        Grip(b, l.Furniture, new Vector3(0, -0.04f, -0.06f));
    }

    static void Launcher(MeshBuilder b, Look l)
    {
        Tube(b, l.Furniture, new Vector3(0, 0.04f, 0.22f), 0.04f, 0.36f, 12);
        Tube(b, l.Metal, new Vector3(0, 0.04f, 0.41f), 0.046f, 0.03f, 12);
        Tube(b, l.Metal, new Vector3(0, 0.02f, 0.0f), 0.07f, 0.12f, 6);
        Box(b, l.Furniture, new Vector3(0, 0.0f, -0.25f), new Vector3(0.04f, 0.08f, 0.26f));
        Grip(b, l.Furniture, new Vector3(0, -0.03f, -0.1f));
        Box(b, l.Furniture, new Vector3(0, -0.04f, 0.2f), new Vector3(0.03f, 0.08f, 0.04f), -10);
        Box(b, l.Metal, new Vector3(0, 0.1f, 0.15f), new Vector3(0.012f, 0.04f, 0.012f));
    }

    static void Shield(MeshBuilder b, Look l)
    {
        Box(b, new Color(0.3f, 0.33f, 0.3f), new Vector3(-0.12f, 0.05f, 0.22f), new Vector3(0.42f, 0.62f, 0.03f));
        Box(b, new Color(0.1f, 0.25f, 0.35f), new Vector3(-0.12f, 0.25f, 0.238f), new Vector3(0.24f, 0.06f, 0.008f));
        Box(b, new Color(0.8f, 0.75f, 0.2f), new Vector3(-0.12f, -0.12f, 0.238f), new Vector3(0.3f, 0.04f, 0.008f));
        Pistol(b, l);
    }

    static void Blaster(MeshBuilder b, Look l)
    {
        var glow = new Color(0.3f, 0.95f, 1f);
        Box(b, new Color(0.85f, 0.86f, 0.9f), new Vector3(0, 0.03f, 0.05f), new Vector3(0.07f, 0.08f, 0.3f));
        for (int i = 0; i < 4; i++) Tube(b, glow, new Vector3(0, 0.03f, 0.22f + i * 0.06f), 0.035f - i * 0.004f, 0.02f, 12);
        Tube(b, new Color(0.3f, 0.32f, 0.38f), new Vector3(0, 0.03f, 0.3f), 0.014f, 0.26f, 10);
        Box(b, glow, new Vector3(0, 0.075f, 0.0f), new Vector3(0.02f, 0.01f, 0.2f));
        Box(b, new Color(0.3f, 0.32f, 0.38f), new Vector3(0, 0.1f, 0.0f), new Vector3(0.008f, 0.05f, 0.12f), 20);
        Box(b, new Color(0.3f, 0.32f, 0.38f), new Vector3(0, 0.0f, -0.2f), new Vector3(0.04f, 0.08f, 0.18f));
        Grip(b, new Color(0.3f, 0.32f, 0.38f), new Vector3(0, -0.01f, -0.05f));
    }
}
