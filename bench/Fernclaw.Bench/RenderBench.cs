using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Fernclaw.Engine;
using Fernclaw.Raylib;
using Fernclaw.Samples;
using Fernclaw.Raylib.Rendering;
using Raylib_cs;
using EColor = Fernclaw.Engine.Color;
using EMaterial = Fernclaw.Engine.Material;
using EMesh = Fernclaw.Engine.Mesh;
using Image = Fernclaw.Engine.Image;

namespace Fernclaw.Bench;

/// <summary>
/// Frame cost of the window renderer at 1280×720: the same 2,000 meshes and terrain drawn
/// and 200 UI elements drawn through the engine and backend against a bare raylib loop that
/// draws the same GPU meshes with the same shader and the same rectangles and labels (ratio of medians), managed bytes allocated per frame of that static
/// scene, and the demo scene's frame times. Needs a display; starts its own Xvfb when there is
/// none and Xvfb is installed.
/// </summary>
public static class RenderBench
{
    const int Objects = 2000;
    const int Warmup = 60;
    const int Block = 10;
    const int Blocks = 40;

    public static void Run()
    {
        using var display = VirtualDisplay.EnsureDisplay();
        if (display.Failure is { } why)
        {
            Console.WriteLine($"render.skipped: {why}");
            return;
        }

        var (world, drawn) = BuildScene();
        using var host = RaylibHost.TryOpen(world, new RaylibHostOptions { VSync = false, FixedStep = 1f / 60f, Audio = false });
        if (host is null)
        {
            Console.WriteLine($"render.skipped: {RaylibHost.LastFailure}");
            return;
        }
        Measure.Print("render.window", world.Screen.Width * 1000 + world.Screen.Height, "(width*1000+height)");
        for (int i = 0; i < Warmup; i++) host.Frame();
        Measure.Print("render.scene_objects", drawn.Count, "meshes + terrain");
        Measure.Print("render.scene_ui_elements", world.FindObjectsOfType<Graphic>().Length, "graphics");
        Measure.Print("render.scene_draw_calls", host.Renderer.Stats.DrawCalls, "draws/frame");

        var bare = new BareLoop(world, drawn);
        for (int i = 0; i < Warmup; i++) bare.Frame();

        // Interleaved blocks, so drift of the machine hits both loops alike.
        var engineTimes = new List<double>();
        var bareTimes = new List<double>();
        for (int b = 0; b < Blocks; b++)
        {
            for (int i = 0; i < Block; i++) engineTimes.Add(Time(host.Frame));
            for (int i = 0; i < Block; i++) bareTimes.Add(Time(bare.Frame));
        }
        double engineMedian = Measure.Median([.. engineTimes]), bareMedian = Measure.Median([.. bareTimes]);
        Measure.Print("render.engine_frame_median", engineMedian * 1e3, "ms");
        Measure.Print("render.bare_raylib_frame_median", bareMedian * 1e3, "ms");
        Measure.Goal("render.overhead_ratio", engineMedian / bareMedian, 1.10, "x");

        long before = GC.GetAllocatedBytesForCurrentThread();
        const int allocFrames = 300;
        for (int i = 0; i < allocFrames; i++) host.Frame();
        Measure.Goal("render.static_scene_alloc", (GC.GetAllocatedBytesForCurrentThread() - before) / (double)allocFrames, 0, "bytes/frame");

        // The demo scene with real frame times, as a player would see it.
        var demo = new World(new WorldOptions { Seed = 1 });
        DemoScene.Register(demo);
        demo.Scenes.LoadScene(DemoScene.Name);
        demo.Step(0);
        host.Attach(demo);
        for (int i = 0; i < Warmup; i++) host.Frame();
        var demoTimes = new double[300];
        for (int i = 0; i < demoTimes.Length; i++) demoTimes[i] = Time(host.Frame);
        Measure.Print("render.demo_frame_median", Measure.Median(demoTimes) * 1e3, "ms");
        Measure.Print("render.demo_frame_p99", Measure.Percentile(demoTimes, 99) * 1e3, "ms");
        Measure.Print("render.demo_draw_calls", host.Renderer.Stats.DrawCalls, "draws/frame (550 props batched)");
        long demoBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < allocFrames; i++) host.Frame();
        Measure.Print("render.demo_alloc", (GC.GetAllocatedBytesForCurrentThread() - demoBefore) / (double)allocFrames, "bytes/frame (smoke, spinning gem, swaying camera)");
    }

    static double Time(Action frame)
    {
        long t0 = Stopwatch.GetTimestamp();
        frame();
        return (Stopwatch.GetTimestamp() - t0) / (double)Stopwatch.Frequency;
    }

    /// <summary>Terrain plus a 50×40 field of mixed shapes and materials, all in view of one camera.</summary>
    static (World, List<MeshRenderer>) BuildScene()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        world.Scenes.Register("RenderBench", w =>
        {
            w.Render.FogStart = 150;
            w.Render.FogEnd = 600;
            const int n = 129;
            const float cell = 3f;
            var heights = new float[n * n];
            for (int z = 0; z < n; z++)
                for (int x = 0; x < n; x++)
                    heights[z * n + x] = 2f * MathF.Sin(x * 0.15f) * MathF.Cos(z * 0.12f);
            var terrain = w.CreateObject("Terrain");
            MeshRenderer.AddTo(terrain, MeshBuilder.Flatten(MeshBuilder.Heightfield(heights, n, n, cell, new Vector3(-192, -1, -60), (_, _) => new EColor(0.4f, 0.6f, 0.3f))), new EMaterial(EColor.White));

            EMesh[] shapes = [MeshBuilder.Cube(1.2f), MeshBuilder.Sphere(0.7f, 12, 8), MeshBuilder.Cylinder(0.5f, 1.5f, 10), MeshBuilder.Cone(0.7f, 1.6f, 10)];
            var mats = new EMaterial[8];
            for (int i = 0; i < mats.Length; i++) mats[i] = new EMaterial(new EColor(0.3f + 0.08f * i, 0.8f - 0.07f * i, 0.4f + 0.05f * (i % 3)));
            for (int i = 0; i < Objects; i++)
            {
                int gx = i % 50, gz = i / 50;
                var go = w.CreateObject($"Prop {i}");
                go.Transform.Position = new Vector3((gx - 24.5f) * 3f, 1f, 10 + gz * 3.5f);
                go.Transform.EulerAngles = new Vector3(0, i * 37 % 360, 0);
                MeshRenderer.AddTo(go, shapes[i % shapes.Length], mats[i % mats.Length]);
            }
            var cam = w.CreateObject("Camera");
            cam.Tag = "MainCamera";
            cam.Transform.Position = new Vector3(0, 45, -45);
            cam.Transform.EulerAngles = new Vector3(35, 0, 0);
            var c = cam.AddComponent<Camera>();
            // Solid clear, as the bare loop does: both draw exactly the same pixels.
            c.ClearFlags = CameraClearFlags.SolidColor;
            c.BackgroundColor = new EColor(0.5f, 0.7f, 0.9f);
            c.FarClipPlane = 1000;

            // 200 UI elements: 100 tiles with a label each, along the window's edges like a HUD.
            var canvas = w.CreateObject("Hud").AddComponent<Canvas>();
            for (int i = 0; i < 100; i++)
            {
                var tile = w.CreateObject($"Tile {i}", canvas.Transform);
                tile.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(10 + i % 10 * 125, -10 - i / 10 * 28), new Vector2(120, 24), new Vector2(0, 1));
                tile.AddComponent<Image>().Color = new EColor(0, 0, 0, 0.5f);
                var label = w.CreateObject("Label", tile.Transform);
                label.AddComponent<RectTransform>().StretchToParent(2);
                var text = label.AddComponent<Text>();
                text.Value = $"Item {i}";
                text.FontSize = 16;
                text.Color = EColor.White;
            }
        });
        world.Scenes.LoadScene("RenderBench");
        world.Step(0);
        return (world, world.FindObjectsOfType<MeshRenderer>().ToList());
    }

    /// <summary>
    /// What a hand-written raylib program would do with the same data: one camera, matrices
    /// computed once, and a DrawMesh per part with the same GPU meshes and the same shader.
    /// </summary>
    sealed class BareLoop
    {
        readonly Raylib_cs.Mesh[] meshes;
        readonly Raylib_cs.Material[] materials;
        readonly Matrix4x4[] transforms;
        readonly Matrix4x4 view, projection;
        readonly Rectangle[] tiles;
        readonly string[] labels;

        public BareLoop(World world, List<MeshRenderer> renderers)
        {
            var parts = new List<(Raylib_cs.Mesh, Raylib_cs.Material, Matrix4x4)>();
            // The same near-to-far order the renderer draws in, so both loops shade the same pixels.
            var eye = Fernclaw.Engine.Camera.Main(world)!.Transform.Position;
            renderers = renderers.OrderBy(r => Vector3.DistanceSquared(Vector3.Clamp(eye, r.WorldBounds.Min, r.WorldBounds.Max), eye)).ToList();
            foreach (var r in renderers)
            {
                var gm = GpuResources.GetMeshParts(r.Mesh!);
                var mat = GpuResources.GetMaterialCopy(r.Material!);
                var m = Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix);
                foreach (var p in gm) parts.Add((p, mat, m));
            }
            meshes = parts.Select(p => p.Item1).ToArray();
            materials = parts.Select(p => p.Item2).ToArray();
            transforms = parts.Select(p => p.Item3).ToArray();
            var cam = Fernclaw.Engine.Camera.Main(world)!;
            view = Matrix4x4.Transpose(cam.WorldToCameraMatrix);
            projection = Matrix4x4.Transpose(Fernclaw.Engine.Camera.Perspective(cam.FieldOfView, 1280f / 720f, cam.NearClipPlane, cam.FarClipPlane));
            var texts = world.FindObjectsOfType<Text>();
            tiles = new Rectangle[texts.Length];
            labels = new string[texts.Length];
            for (int i = 0; i < texts.Length; i++)
            {
                var r = texts[i].GetComponent<RectTransform>()!.GetScreenRect();
                tiles[i] = new Rectangle(r.X, world.Screen.Height - r.YMax, r.Width, r.Height);
                labels[i] = texts[i].Value;
            }
        }

        public void Frame()
        {
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(128, 179, 230, 255));
            Raylib_cs.Raylib.BeginMode3D(default);
            Rlgl.SetMatrixProjection(projection);
            Rlgl.SetMatrixModelView(view);
            for (int i = 0; i < meshes.Length; i++) Raylib_cs.Raylib.DrawMesh(meshes[i], materials[i], transforms[i]);
            Raylib_cs.Raylib.EndMode3D();
            var shade = new Raylib_cs.Color(0, 0, 0, 128);
            for (int i = 0; i < tiles.Length; i++)
            {
                Raylib_cs.Raylib.DrawRectangleRec(tiles[i], shade);
                Raylib_cs.Raylib.DrawText(labels[i], (int)tiles[i].X + 2, (int)tiles[i].Y + 4, 16, Raylib_cs.Color.White);
            }
            Raylib_cs.Raylib.EndDrawing();
        }
    }
}

/// <summary>Starts a private Xvfb for the run when there is no display (and stops it after).</summary>
sealed class VirtualDisplay : IDisposable
{
    Process? xvfb;
    public string? Failure { get; private set; }

    [DllImport("libc", SetLastError = true)]
    static extern int setenv(string name, string value, int overwrite);

    public static VirtualDisplay EnsureDisplay()
    {
        var d = new VirtualDisplay();
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return d;
        try
        {
            var psi = new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1920x1080x24 -nolisten tcp")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            d.xvfb = Process.Start(psi);
            var line = d.xvfb?.StandardOutput.ReadLine();
            if (string.IsNullOrWhiteSpace(line))
            {
                d.Failure = "no display, and Xvfb did not start";
                return d;
            }
            // The window library reads the C environment, not .NET's copy of it.
            setenv("DISPLAY", ":" + line.Trim(), 1);
            Environment.SetEnvironmentVariable("DISPLAY", ":" + line.Trim());
            d.setDisplay = true;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            d.Failure = "no display (DISPLAY is not set) and no Xvfb to start one";
        }
        return d;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int unsetenv(string name);

    bool setDisplay;

    public void Dispose()
    {
        if (xvfb is null) return;
        // The next benchmark of the run starts a display of its own, not this dead one.
        if (setDisplay)
        {
            unsetenv("DISPLAY");
            Environment.SetEnvironmentVariable("DISPLAY", null);
        }
        try
        {
            xvfb.Kill();
            xvfb.WaitForExit(2000);
        }
        catch (InvalidOperationException)
        {
        }
        xvfb.Dispose();
    }
}
