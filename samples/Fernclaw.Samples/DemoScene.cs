/*
 * Builds a demo world in code and moves it with two small behaviours. Register hands Build to the
 * world's scene list under Name; Build sets sky, fog and sun, then calls one builder each for
 * ground, props, objects, cameras and the label panel. Height is the shared ground function: the
 * terrain mesh samples it and the trees and rocks are stood on it, so a change there moves them
 * together. The other objects use ClearingHeight and SpherePosition instead, which rely on Height
 * flattening the ground around (0, 14). After the build, only DemoSpin and DemoSway run per frame
 * from here.
 */
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Samples;

/// <summary>
/// A small scene that shows what the renderer does before the game's own scenes exist: rolling
/// terrain with a lake, batched trees and rocks, lit objects, smoke, a line, and a rifle drawn
/// by a weapon camera over the world camera. Start it with <c>--scene Demo</c>.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>The layer the demo's weapon sits on: only the weapon camera draws it.</summary>
    public const int WeaponLayer = 8;

    /// <summary>Where the red sphere stands (world units), for tests that look for it.</summary>
    public static readonly Vector3 SpherePosition = new(0, ClearingHeight, 14);

    /// <summary>Ground height of the level clearing the objects stand in.</summary>
    public const float ClearingHeight = 1f;

    /// <summary>
    /// Nothing is created here: only the Build method is handed over under Name, so this has to run
    /// before the scene is asked for by that name.
    /// </summary>
    public static void Register(World world) => world.Scenes.Register(Name, Build);

    /// <summary>Terrain height (world units) at a point; the lake lies below 0.</summary>
    public static float Height(float x, float z)
    {
        // Three waves of falling size and rising frequency give broad hills, smaller bumps and
        // fine ripples. It is a pure function of x and z, so callers get the same height for the
        // same point.
        float h = 4f * MathF.Sin(x * 0.045f) * MathF.Cos(z * 0.05f)
                + 2.2f * MathF.Sin(x * 0.11f + 1.3f) * MathF.Sin(z * 0.09f + 0.4f)
                + 0.6f * MathF.Sin(x * 0.31f) * MathF.Cos(z * 0.27f);
        // Hills rise toward the edges; a lake sits to the right of the view.
        float r = MathF.Sqrt(x * x + z * z);
        // The rise starts 60 units from the origin and the Max keeps it from lowering the ground
        // nearer in. At 100 units it adds (100 - 60) * 0.18 = 7.2.
        h += MathF.Max(0, r - 60f) * 0.18f;
        // The lake bed is a smooth bowl centred on (40, 45), 7 units deep there and fading with
        // distance. BuildTerrain centres the water on the same point, so the two have to be moved
        // together.
        float lx = x - 40f, lz = z - 45f;
        h -= 7f * MathF.Exp(-(lx * lx + lz * lz) / 500f);
        // A level clearing in front of the camera for the objects.
        float cx = x, cz = z - 14f;
        // Weight of the level ground: 1 at (0, 14), the x and z of SpherePosition, and about 0.34
        // at 14 units away.
        float clearing = MathF.Exp(-(cx * cx + cz * cz) / 180f);
        // Blending comes last so that it also flattens the hills and the lake's edge. At (0, 14)
        // the weight is 1 and the result is exactly ClearingHeight; far off it is the untouched h.
        return h * (1 - clearing) + ClearingHeight * clearing;
    }

    static void Build(World world)
    {
        var rs = world.Render;
        // The reset has to come before the assignments below, which it would otherwise undo;
        // settings not named here stay at their defaults.
        rs.ResetToDefaults();
        rs.SkyTopColor = new Color(0.22f, 0.45f, 0.85f);
        rs.SkyHorizonColor = new Color(0.78f, 0.85f, 0.92f);
        // Same colour as the horizon, so distant ground fades into the sky instead of ending in a
        // visible edge. Change both together.
        rs.FogColor = new Color(0.78f, 0.85f, 0.92f);
        rs.FogStart = 70f;
        rs.FogEnd = 320f;
        rs.AmbientColor = new Color(0.4f, 0.43f, 0.5f);

        var sun = world.CreateObject("Sun");
        // The vector is the direction the sun looks along: downward, to the right and away from
        // the main camera, so the sides facing the camera are not lit head on.
        sun.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(0.45f, -0.7f, 0.55f)), Vector3.UnitY);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.85f);
        light.Intensity = 1f;

        // The builders share only Height and the constants; none looks up an object that another
        // has made.
        BuildTerrain(world);
        BuildProps(world);
        BuildObjects(world);
        BuildCameras(world);
        BuildPanel(world);
    }

    /// <summary>The text of the demo's label.</summary>
    public const string LabelText = "<b>Fernclaw 3D</b>  renderer demo\n<color=#ffd040>F11</color> fullscreen   <color=#ffd040>F12</color> screenshot";

    static void BuildPanel(World world)
    {
        var canvas = world.CreateObject("Demo Canvas").AddComponent<Canvas>();
        var panel = world.CreateObject("Demo Panel", canvas.Transform);
        // The corner (0, 1) is the top left, and y grows upward, so the offset (24, -24) puts the
        // panel 24 units in from the left and 24 down from the top.
        panel.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(24, -24), new Vector2(420, 84), new Vector2(0, 1));
        panel.AddComponent<Image>().Color = new Color(0.05f, 0.08f, 0.06f, 0.72f);
        var label = world.CreateObject("Demo Label", panel.Transform);
        // A margin of 14 on each side leaves 392 by 56 of the 420 by 84 panel, enough for the two
        // lines at font size 22.
        label.AddComponent<RectTransform>().StretchToParent(14);
        var text = label.AddComponent<Text>();
        text.Value = LabelText;
        text.FontSize = 22;
        text.Color = Color.White;
        text.Alignment = TextAnchor.MiddleLeft;
    }

    static void BuildTerrain(World world)
    {
        const int n = 129;
        const float cell = 3f;
        var heights = new float[n * n];
        // Centres the grid on the world origin: 128 cells of 3 units start at -192 and end at 192.
        // The props are scattered within 160 units, so they stay on the mesh.
        float origin = -(n - 1) * cell * 0.5f;
        // Stored row by row along z, with x running fastest. The middle sample, x = z = 64, has
        // index 64 * 129 + 64 = 8320 and lies at world (0, 0).
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                heights[z * n + x] = Height(origin + x * cell, origin + z * cell);
        var grass = new Color(0.36f, 0.55f, 0.24f);
        var dry = new Color(0.55f, 0.6f, 0.3f);
        var rock = new Color(0.5f, 0.47f, 0.43f);
        var sand = new Color(0.82f, 0.76f, 0.55f);
        var mesh = MeshBuilder.Heightfield(heights, n, n, cell, new Vector3(origin, 0, origin), (p, normal) =>
        {
            // Tested before the slope, so a steep shore stays sand and never turns to rock.
            if (p.Y < 0.4f) return sand;
            // The sine is moved from -1..1 to 0..1 to serve as a blend factor, which gives wide
            // bands of green and dry grass.
            var c = Color.Lerp(grass, dry, 0.5f + 0.5f * MathF.Sin(p.X * 0.07f + p.Z * 0.05f));
            // Rock begins where the normal's Y drops under 0.82, a slope of about 35 degrees, and
            // grows from nothing so no hard line shows. At 0.72 the blend is 0.1 * 6 = 0.6; below
            // about 0.65 the clamp holds it at full rock.
            return normal.Y < 0.82f ? Color.Lerp(c, rock, Math.Clamp((0.82f - normal.Y) * 6f, 0, 1)) : c;
        });
        var terrain = world.CreateObject("Terrain");
        MeshRenderer.AddTo(terrain, MeshBuilder.Flatten(mesh), new Material(Color.White, "terrain"));

        var water = world.CreateObject("Lake");
        // The water is one flat sheet at -0.3; the shoreline is wherever the terrain rises through
        // it.
        water.Transform.Position = new Vector3(40, -0.3f, 45);
        MeshRenderer.AddTo(water, MeshBuilder.Plane(new Vector2(90, 90)), new Material(new Color(0.2f, 0.45f, 0.65f, 0.7f), "water") { Transparent = true });
    }

    static void BuildProps(World world)
    {
        var props = world.CreateObject("Props");
        var bark = new Material(new Color(0.42f, 0.28f, 0.16f), "bark");
        var leaves = new Material(Color.White, "leaves");
        var stone = new Material(new Color(0.55f, 0.53f, 0.5f), "stone");
        var trunk = MeshBuilder.Cylinder(0.35f, 3f, 6);
        var crown = MeshBuilder.Flatten(new MeshBuilder(new Color(0.2f, 0.42f, 0.2f)).AddCone(new Vector3(0, 1.5f, 0), 2f, 4.5f, 7).AddCone(new Vector3(0, 3.2f, 0), 1.5f, 3.5f, 7).ToMesh("crown"));
        var boulder = MeshBuilder.Flatten(MeshBuilder.Sphere(1f, 7, 5));
        // The fixed seed repeats the layout on each run. Trees and rocks draw from the same
        // sequence, so one more or one fewer draw in the tree loop shifts everything placed after
        // it.
        var rng = new System.Random(7);
        for (int i = 0; i < 400; i++)
        {
            float x = (float)(rng.NextDouble() * 320 - 160), z = (float)(rng.NextDouble() * 320 - 160);
            float h = Height(x, z);
            // && binds tighter than ||: a spot is dropped if it is low, or if it is inside the
            // clearing's rectangle on both axes. A dropped spot has used two random numbers and
            // leaves a gap in the tree names, so fewer than 400 trees may stand.
            if (h < 0.8f || MathF.Abs(x) < 14 && z > -5 && z < 30) continue; // not in the lake, not in the clearing
            float s = 0.7f + (float)rng.NextDouble() * 0.8f;
            var tree = world.CreateObject($"Tree {i}", props.Transform);
            tree.Transform.Position = new Vector3(x, h, z);
            tree.Transform.LocalScale = new Vector3(s);
            tree.Transform.EulerAngles = new Vector3(0, (float)rng.NextDouble() * 360, 0);
            var t = world.CreateObject("Trunk", tree.Transform);
            t.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
            MeshRenderer.AddTo(t, trunk, bark);
            var c = world.CreateObject("Crown", tree.Transform);
            c.Transform.LocalPosition = new Vector3(0, 3.5f, 0);
            MeshRenderer.AddTo(c, crown, leaves);
        }
        for (int i = 0; i < 150; i++)
        {
            float x = (float)(rng.NextDouble() * 300 - 150), z = (float)(rng.NextDouble() * 300 - 150);
            var rock = world.CreateObject($"Rock {i}", props.Transform);
            rock.Transform.Position = new Vector3(x, Height(x, z), z);
            // Each axis is stretched on its own, which makes many different rocks from one shared
            // boulder mesh.
            rock.Transform.LocalScale = new Vector3(0.6f + (float)rng.NextDouble() * 1.4f, 0.4f + (float)rng.NextDouble() * 0.6f, 0.6f + (float)rng.NextDouble() * 1.2f);
            MeshRenderer.AddTo(rock, boulder, stone);
        }
        // Has to follow both loops, so that the trunks, crowns and rocks are all under props when
        // they are combined. Things that move, such as the gem, are kept out of this group.
        StaticBatch.Combine(props);
    }

    static void BuildObjects(World world)
    {
        var sphere = world.CreateObject("Red Sphere");
        // SpherePosition is the spot on the ground; the sphere's own centre is 2.2 higher, at (0,
        // 3.2, 14).
        sphere.Transform.Position = SpherePosition + new Vector3(0, 2.2f, 0);
        MeshRenderer.AddTo(sphere, MeshBuilder.Sphere(2f, 24, 16), new Material(new Color(0.85f, 0.12f, 0.1f), "red"));

        var crateMat = new Material(Crate(), "crate");
        for (int i = 0; i < 3; i++)
        {
            var crate = world.CreateObject($"Crate {i}");
            // The first two crates rest on the clearing with centres at 1 + 0.75 = 1.75. The third
            // is raised by one crate height to 3.25, so its underside is level with their tops at
            // 2.5.
            crate.Transform.Position = new Vector3(-7 + i * 1.3f, ClearingHeight + 0.75f + (i == 2 ? 1.5f : 0), 12 + (i == 2 ? -0.65f : i * 0.2f));
            crate.Transform.EulerAngles = new Vector3(0, i * 17f, 0);
            MeshRenderer.AddTo(crate, MeshBuilder.Cube(1.5f), crateMat);
        }

        var pillar = world.CreateObject("Stone Pillar");
        pillar.Transform.Position = new Vector3(7, ClearingHeight + 2f, 16);
        MeshRenderer.AddTo(pillar, MeshBuilder.Flatten(MeshBuilder.Cylinder(0.9f, 4f, 8)), new Material(new Color(0.7f, 0.68f, 0.62f), "pillar"));
        var top = world.CreateObject("Spinning Gem");
        top.Transform.Position = new Vector3(7, ClearingHeight + 5.3f, 16);
        MeshRenderer.AddTo(top, MeshBuilder.Flatten(new MeshBuilder(new Color(0.2f, 0.8f, 0.9f)).AddCone(new Vector3(0, 0.6f, 0), 0.8f, 1.2f, 6).AddFrustum(new Vector3(0, -0.4f, 0), 0f, 0.8f, 0.8f, 6).ToMesh("gem")), new Material(Color.White, "gem"));
        top.AddComponent<DemoSpin>().DegreesPerSecond = new Vector3(0, 60, 0);

        var capsule = world.CreateObject("Capsule");
        capsule.Transform.Position = new Vector3(3.5f, ClearingHeight + 1f, 10);
        MeshRenderer.AddTo(capsule, MeshBuilder.Capsule(0.5f, 2f, 16), new Material(new Color(0.95f, 0.75f, 0.2f), "gold"));

        var ring = world.CreateObject("Ring Line");
        var line = ring.AddComponent<LineRenderer>();
        var pts = new Vector3[32];
        // The points are 360 / 32 = 11.25 degrees apart and stop at 348.75, so the first is not
        // repeated; Loop draws the closing piece.
        for (int i = 0; i < pts.Length; i++)
        {
            float a = i * MathF.Tau / pts.Length;
            pts[i] = SpherePosition + new Vector3(MathF.Cos(a) * 3.2f, 0.25f, MathF.Sin(a) * 3.2f);
        }
        line.SetPositions(pts);
        line.Loop = true;
        line.StartWidth = line.EndWidth = 0.12f;
        line.StartColor = new Color(1f, 0.9f, 0.2f);
        line.EndColor = new Color(1f, 0.5f, 0.1f);

        var fire = world.CreateObject("Campfire Smoke");
        fire.Transform.Position = new Vector3(-3.5f, ClearingHeight + 0.2f, 19);
        fire.Transform.EulerAngles = new Vector3(-90, 0, 0); // spray upward
        var smoke = fire.AddComponent<ParticleEmitter>();
        // At 25 particles a second living 3 seconds each, about 75 are in the air once the smoke
        // is steady.
        smoke.EmissionRate = 25;
        smoke.Lifetime = 3f;
        smoke.Speed = 1.5f;
        smoke.SpreadAngle = 15;
        smoke.Size = 0.5f;
        smoke.EndSize = 2.2f;
        smoke.Gravity = -0.05f;
        smoke.StartColor = new Color(0.55f, 0.55f, 0.55f, 0.6f);
        // Alpha runs down to 0, so a puff has faded out by the time it is removed.
        smoke.EndColor = new Color(0.8f, 0.8f, 0.8f, 0f);
        smoke.PlayOnAwake = true;
    }

    static void BuildCameras(World world)
    {
        var camObj = world.CreateObject("Main Camera");
        camObj.Tag = "MainCamera";
        camObj.Transform.Position = new Vector3(0, ClearingHeight + 4.5f, -4);
        camObj.Transform.EulerAngles = new Vector3(8, 0, 0);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 60;
        cam.FarClipPlane = 800;
        // All layers but the weapon's, the exact complement of the weapon camera's mask; without
        // this the rifle would be drawn a second time as part of the world.
        cam.CullingMask = Layers.AllLayers & ~(1 << WeaponLayer);
        camObj.AddComponent<DemoSway>();

        // As a child of the main camera it turns with DemoSway, so the rifle keeps its place on
        // the screen while the world pans.
        var weaponCamObj = world.CreateObject("Weapon Camera", camObj.Transform);
        var wcam = weaponCamObj.AddComponent<Camera>();
        wcam.Depth = 1;
        // Keeps the world picture already drawn but clears its depth, so nearby ground or objects
        // cannot cut into the rifle. That needs this camera to draw second, hence the Depth of 1.
        wcam.ClearFlags = CameraClearFlags.DepthOnly;
        wcam.CullingMask = 1 << WeaponLayer;
        wcam.FieldOfView = 50;
        // The short range suits the rifle, which reaches from about 0.35 to 2.05 units in front of
        // the camera.
        wcam.NearClipPlane = 0.05f;
        wcam.FarClipPlane = 10;

        var rifle = world.CreateObject("Rifle", weaponCamObj.Transform);
        // Set before the parts are added, because Part copies the layer from its parent at that
        // moment.
        rifle.Layer = WeaponLayer;
        rifle.Transform.LocalPosition = new Vector3(0.3f, -0.3f, 1.0f);
        rifle.Transform.LocalEulerAngles = new Vector3(0, -4, 0);
        var metal = new Material(new Color(0.18f, 0.19f, 0.21f), "gunmetal") { NoFog = true };
        var wood = new Material(new Color(0.45f, 0.27f, 0.14f), "stock") { NoFog = true };
        Part(rifle, "Body", MeshBuilder.Box(new Vector3(0.09f, 0.12f, 0.6f)), metal, new Vector3(0, 0, 0));
        // The quarter turn about X lays the cylinder, which is built upright, along the rifle's
        // length.
        Part(rifle, "Barrel", MeshBuilder.Cylinder(0.02f, 0.8f, 10), metal, new Vector3(0, 0.02f, 0.65f), new Vector3(90, 0, 0));
        Part(rifle, "Scope", MeshBuilder.Cylinder(0.028f, 0.34f, 12), metal, new Vector3(0, 0.1f, 0.05f), new Vector3(90, 0, 0));
        Part(rifle, "Stock", MeshBuilder.Box(new Vector3(0.08f, 0.16f, 0.4f)), wood, new Vector3(0, -0.04f, -0.45f));
        Part(rifle, "Grip", MeshBuilder.Box(new Vector3(0.07f, 0.18f, 0.08f)), wood, new Vector3(0, -0.13f, -0.12f), new Vector3(-15, 0, 0));
    }

    /// <summary>
    /// Position and rotation are relative to the parent. With no euler given, the part keeps the
    /// rotation it was created with.
    /// </summary>
    static void Part(GameObject parent, string name, Mesh mesh, Material mat, Vector3 pos, Vector3? euler = null)
    {
        var go = parent.World.CreateObject(name, parent.Transform);
        go.Layer = parent.Layer;
        go.Transform.LocalPosition = pos;
        if (euler is { } e) go.Transform.LocalEulerAngles = e;
        MeshRenderer.AddTo(go, mesh, mat);
    }

    // Planks with dark seams, 32×32 pixels.
    static Texture2D Crate()
    {
        var t = new Texture2D(32, 32, "crate");
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                // A frame two pixels wide: columns and rows 0, 1, 30 and 31. It is tested before
                // the seam, so the seam at row 0 is hidden and those at 8, 16 and 24 divide the
                // crate into four planks.
                bool edge = x < 2 || x > 29 || y < 2 || y > 29;
                bool seam = y % 8 == 0;
                // Brightness swings between 0.7 and 1; the small y factor makes the streaks lean
                // slightly.
                float grain = 0.85f + 0.15f * MathF.Sin(x * 0.9f + y * 0.2f);
                var c = edge ? new Color(0.35f, 0.22f, 0.1f) : seam ? new Color(0.45f, 0.3f, 0.15f) : new Color(0.72f * grain, 0.52f * grain, 0.3f * grain);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }
}

/// <summary>Turns its object at a steady rate (degrees per second about each axis).</summary>
public sealed class DemoSpin : Behaviour
{
    public Vector3 DegreesPerSecond = new(0, 45, 0);

    /// <summary>
    /// Scaling by the frame's time keeps the speed the same at any frame rate: the gem's 60 degrees
    /// a second is 1 degree in a frame of 1/60 s.
    /// </summary>
    protected override void Update() => Transform.Rotate(DegreesPerSecond * Time.DeltaTime);
}

/// <summary>Pans the demo camera gently left and right so the scene is seen moving.</summary>
public sealed class DemoSway : Behaviour
{
    public float Degrees = 12f;
    /// <summary>
    /// Seconds for one full swing there and back. It must not be zero, as the division would make
    /// the yaw NaN.
    /// </summary>
    public float Period = 20f;
    Vector3 baseEuler;

    /// <summary>
    /// Remembers the pose the scene gave the camera, so the starting angles have to be set before
    /// Start runs.
    /// </summary>
    protected override void Start() => baseEuler = Transform.EulerAngles;

    protected override void Update()
    {
        // With the defaults the yaw is 12 degrees at 5 s, 0 at 10 s and -12 at 15 s.
        float yaw = Degrees * MathF.Sin(Time.Time * MathF.Tau / Period);
        // Set from the remembered pose and not added to the current one, so no error builds up; it
        // also overwrites any other turn given to this object between frames.
        Transform.EulerAngles = new Vector3(baseEuler.X, baseEuler.Y + yaw, baseEuler.Z);
    }
}
