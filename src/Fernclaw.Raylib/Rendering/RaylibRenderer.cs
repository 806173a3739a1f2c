using System.Numerics;
using Fernclaw.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using EColor = Fernclaw.Engine.Color;
using Texture2D = Raylib_cs.Texture2D;
using Image = Raylib_cs.Image;

namespace Fernclaw.Raylib.Rendering;

/// <summary>Counts of the last frame, for tests, benchmarks and the debug overlay.</summary>
public struct RenderStats
{
    public int Cameras;
    public int DrawCalls;

    /// <summary>Triangles sent to the GPU (the parts drawn, after culling and detail levels).</summary>
    public int Triangles;
    public int Culled;
    public int Particles;
    public int Lines;

    /// <summary>Size the 3D view was rendered at (the window's size times the quality's render scale).</summary>
    public int ViewWidth, ViewHeight;

    /// <summary>Multisampling was on for the frame.</summary>
    public bool AntiAliased;

    /// <summary>Samples per pixel of the 3D view (0: one, no multisampling).</summary>
    public int Samples;

    /// <summary>The view is kept between drawings and its edges are smoothed in a pass over each picture, in place of multisampling.</summary>
    public bool Smoothed;
}

/// <summary>
/// Draws a world with raylib: every live camera in depth order (its mask, viewport, clear flags,
/// target), opaque meshes with our lit shader, lines and particles, transparent meshes far to
/// near, then the overlay (the UI). Nothing is allocated per frame once the assets are on the GPU.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IRenderer, IDisposable
{
    // Shader locations of our uniforms (raylib binds the standard ones itself).
    // The lit programs: [0] untextured, [1] textured, [2] textured with alpha cut. Only [2]
    // discards, so the others are depth tested before shading on software GL.
    // [3..5] are the same three for jointed meshes (each vertex follows a bone).
    readonly LitProgram[] litPrograms = new LitProgram[6];
    int litProgramCount;
    readonly Matrix4x4* boneMatrices = (Matrix4x4*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)(Shaders.MaxBones * sizeof(Matrix4x4)));
    int locSkyForward, locSkyRight, locSkyUp, locSkyTop, locSkyHorizon, locSkyGround, locSkyMoon;
    Shader lit, litTextured, litCut, sky, fx;
    int locFxFogColor, locFxFogParams, locFxViewPos;
    RenderTexture2D scaled;       // the 3D view at the quality's render scale, when below 1
    int scaledW, scaledH;
    readonly KeptView kept = new();
    MultisampleTarget multisampled; // the 3D view at the quality's samples, resolved into the above or the window
    (int W, int H, int Samples) multisampleRefused; // the size and samples the driver could not make, not asked again
    Texture2D particleDot;
    Camera[] sortedCameras = new Camera[8];
    // The slice of the depth range each sorted camera draws into (see PlanDepthSlices).
    float[] sliceNear = new float[8], sliceFar = new float[8];
    int sortedCount, sortedVersion = -1;
    object? sortedRegistry;
    // Draw queues sorted by a float key with Array.Sort(keys, items), which allocates nothing.
    readonly DrawQueue transparent = new(64);
    readonly DrawQueue opaque = new(1024);
    readonly System.Numerics.Plane[] planes = new System.Numerics.Plane[6];
    string? screenshotPath;
    bool disposed;

    // Per-pass state, so GL switches are only sent when they change (uniforms: per program).
    int cullState = -1;
    Vector3 fogParams;
    EColor nightTint = EColor.White;

    // Toward the moon and 1 on a night stage (the sky draws its disc), else zero.
    Vector4 moonUniform;

    /// <summary>Drawn after every camera, over the whole window (the UI renderer plugs in here).</summary>
    public Action<World>? Overlay { get; set; }

    /// <summary>
    /// Asked, when the 3D view is about to be stretched over the window, for a window-sized
    /// picture (premultiplied colour) of what the overlay shows that keeps still, or null: the
    /// view and the picture then reach the window in one pass, and <see cref="Overlay"/> draws
    /// only the rest (the UI renderer plugs in here too).
    /// </summary>
    public Func<World, Texture2D?>? OverlayPicture { get; set; }

    /// <summary>
    /// Goes up whenever the picture <see cref="OverlayPicture"/> gives is drawn again: a kept
    /// view and the picture over it are then put together again (see <see cref="Composed"/>).
    /// </summary>
    public Func<int>? OverlayPictureVersion { get; set; }

    /// <summary>
    /// Asked before the cameras draw whether the overlay paints every pixel of the window opaque
    /// (a full-screen panel over everything): the screen cameras are then not drawn at all.
    /// </summary>
    public Func<World, bool>? OverlayCoversWindow { get; set; }

    public RenderStats Stats;

    /// <summary>Draw opaque meshes near to far (on by default; fewer hidden pixels are shaded).</summary>
    public bool SortOpaque { get; set; } = true;

    /// <summary>Where the last screenshot went, once written (null before).</summary>
    public string? LastScreenshot { get; private set; }

    public EngineLog? Log { get; set; }

    /// <summary>
    /// Needs the window (the GL context) to exist. The 3D programs are compiled by
    /// <see cref="LoadPrograms"/>, at the latest in the first frame with a camera: the window's
    /// first picture (the loading screen, canvases only) goes up without waiting for them.
    /// </summary>
    public RaylibRenderer()
    {
        GpuResources.Init();
    }

    bool programsLoaded;

    /// <summary>
    /// Compiles the programs the cameras draw with, once (about 20 ms on software OpenGL); the
    /// host calls it right after the first picture. Throws <see cref="InvalidOperationException"/>
    /// when one of them does not compile.
    /// </summary>
    public void LoadPrograms()
    {
        if (programsLoaded) return;
        programsLoaded = true;
        GlExtras.Load();
        lit = Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        litTextured = Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitTexturedFragment);
        litCut = Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitCutFragment);
        sky = Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        fx = Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.EffectVertex, Shaders.EffectFragment);
        if (!Raylib_cs.Raylib.IsShaderValid(lit) || !Raylib_cs.Raylib.IsShaderValid(litTextured) || !Raylib_cs.Raylib.IsShaderValid(litCut) || !Raylib_cs.Raylib.IsShaderValid(sky) || !Raylib_cs.Raylib.IsShaderValid(fx))
            throw new InvalidOperationException("one of the renderer's shaders failed to compile (see the log above)");
        locFxFogColor = Raylib_cs.Raylib.GetShaderLocation(fx, "fogColor");
        locFxFogParams = Raylib_cs.Raylib.GetShaderLocation(fx, "fogParams");
        locFxViewPos = Raylib_cs.Raylib.GetShaderLocation(fx, "viewPos");
        litPrograms[0] = new LitProgram(lit);
        litPrograms[1] = new LitProgram(litTextured);
        litPrograms[2] = new LitProgram(litCut);
        // The jointed programs wait for the first animal in view: start-up never needs them.
        litProgramCount = 3;
        locSkyForward = Raylib_cs.Raylib.GetShaderLocation(sky, "camForward");
        locSkyRight = Raylib_cs.Raylib.GetShaderLocation(sky, "camRight");
        locSkyUp = Raylib_cs.Raylib.GetShaderLocation(sky, "camUp");
        locSkyTop = Raylib_cs.Raylib.GetShaderLocation(sky, "skyTop");
        locSkyHorizon = Raylib_cs.Raylib.GetShaderLocation(sky, "skyHorizon");
        locSkyGround = Raylib_cs.Raylib.GetShaderLocation(sky, "groundColor");
        locSkyMoon = Raylib_cs.Raylib.GetShaderLocation(sky, "moon");
        GpuResources.LitShader = lit;
        particleDot = MakeDot(32);
        combine = Raylib_cs.Raylib.LoadShaderFromMemory(null, Shaders.CombineFragment);
        combineOk = Raylib_cs.Raylib.IsShaderValid(combine) && combine.Id != Rlgl.GetShaderIdDefault();
        locCombineOverlay = combineOk ? Raylib_cs.Raylib.GetShaderLocation(combine, "overlay") : -1;
        combineOk &= locCombineOverlay >= 0;
        smooth = Raylib_cs.Raylib.LoadShaderFromMemory(null, Shaders.SmoothFragment);
        smoothOk = Raylib_cs.Raylib.IsShaderValid(smooth) && smooth.Id != Rlgl.GetShaderIdDefault();
        locSmoothTexel = smoothOk ? Raylib_cs.Raylib.GetShaderLocation(smooth, "texel") : -1;
        smoothOk &= locSmoothTexel >= 0;
    }

    // A kept view's edges smoothed in one pass over its picture (in place of multisampling).
    Shader smooth;
    bool smoothOk;
    int locSmoothTexel;

    // The stretched view with the overlay's picture over it, in one pass.
    Shader combine;
    bool combineOk;
    int locCombineOverlay;

    bool captureNext;
    DrawList? captureInto;

    /// <summary>
    /// Records the raylib calls of the next frame drawn into <see cref="Captured"/> (benchmarks
    /// replay it): into <paramref name="into"/>, emptied first, when one is given (a list used
    /// again allocates nothing once it has grown to a frame's size), else into a new list.
    /// </summary>
    public void CaptureNextFrame(DrawList? into = null)
    {
        captureNext = true;
        captureInto = into;
    }

    /// <summary>The last frame captured, once one was asked for.</summary>
    public DrawList? Captured { get; private set; }

    /// <summary>Saves the next frame drawn as a PNG at <paramref name="path"/> (folders made as needed).</summary>
    public void RequestScreenshot(string path) => screenshotPath = path;

    public void Render(World world)
    {
        Stats = default;
        composedThisFrame = false;
        TrackScenes(world);
        if (captureNext)
        {
            captureNext = false;
            var into = captureInto ?? new DrawList();
            captureInto = null;
            into.Clear();
            Gpu.Recording = into;
        }
        int screenW = Raylib_cs.Raylib.GetScreenWidth(), screenH = Raylib_cs.Raylib.GetScreenHeight();
        Gpu.BeginDrawing();
        SortCameras(world);
        if (sortedCount > 0) LoadPrograms();

        // A panel over the whole window hides what the cameras see: only those drawing into
        // textures are drawn (the overlay may show them), and the window gets the overlay's
        // picture of what keeps still, or black under the overlay drawn whole.
        bool keep = false;
        float interval = 0;
        int viewW = screenW, viewH = screenH;
        if (Overlay is not null && OverlayCoversWindow?.Invoke(world) == true) DrawCovered(world, screenW, screenH);
        else keep = DrawView(world, screenW, screenH, out interval, out viewW, out viewH);

        Overlay?.Invoke(world);

        if (screenshotPath is { } path)
        {
            screenshotPath = null;
            SaveScreenshot(path);
        }
        Gpu.EndDrawing();
        // The kept view's next picture is drawn once the frame is on screen, while the one before
        // it is shown: the driver draws it while the game makes the next frame.
        if (keep) StepKeptView(world, interval, viewW, viewH, screenW, screenH);
        RaylibCaptures.AfterFrame();
        if (Gpu.Recording is { } list)
        {
            Gpu.Recording = null;
            Captured = list;
        }
    }

    /// <summary>The frame's cameras and their view over the window; true when the view is kept (see <see cref="KeptView"/>).</summary>
    bool DrawView(World world, int screenW, int screenH, out float interval, out int viewW, out int viewH)
    {
        var q = world.Quality;
        int samples = GlExtras.MultisampleTargets ? q.AntiAliasing : 0;
        Gpu.SetMultisample(samples > 0);
        float scale = Math.Clamp(q.RenderScale, 0.25f, 1f);
        // The views go to a target of their own when they are drawn smaller than the window
        // (then stretched over it) or multisampled (then resolved into it): the window itself
        // has one sample, so the UI over the view never pays for multisampling. Screen cameras
        // that all redraw at an interval are shown from a kept picture of the view between
        // their redraws (see KeptView).
        bool scaledView = scale < 0.999f;
        interval = ScreenRedrawInterval();
        bool useView = (scaledView || samples > 0 || interval > 0) && AnyScreenCamera();
        viewW = screenW;
        viewH = screenH;
        RenderTexture2D viewTarget = default;
        bool keep = false;
        if (useView)
        {
            if (scaledView)
            {
                viewW = Math.Max(1, (int)(screenW * scale));
                viewH = Math.Max(1, (int)(screenH * scale));
            }
            keep = interval > 0 && kept.Ensure(viewW, viewH, world.Render.Registry);
            if (keep)
            {
                // A kept view is drawn with one sample and, where the quality asks for
                // multisampling, its edges are smoothed once per picture instead: multisampling
                // costs a software rasteriser more than all the rest of the picture.
                smoothKept = samples > 0 && smoothOk && kept.EnsureRaw();
                samples = 0;
            }
            if (samples > 0 && !EnsureMultisampleTarget(viewW, viewH, samples)) samples = 0;
            if (!keep && scaledView) EnsureScaledTarget(viewW, viewH);
            viewTarget = samples > 0 ? multisampled.AsRenderTexture() : scaled;
            if (samples == 0 && !scaledView && !keep) useView = false; // the target could not be made: straight into the window
        }
        if (!keep)
        {
            EndSlices();
            kept.Release();
            ReleaseComposed();
        }
        // Black behind the views, unless the first one already paints the whole picture (the
        // view's target always covers the window).
        if (!useView && !FirstCameraCoversScreen()) Gpu.ClearBackground(RColor.Black);
        Stats.ViewWidth = viewW;
        Stats.ViewHeight = viewH;
        Stats.AntiAliased = samples > 0;
        Stats.Samples = samples;
        Stats.Smoothed = keep && smoothKept;

        if (keep)
        {
            DrawCameras(world, screen: false, default, 0, 0, screenW, screenH);
            // Nothing to show yet (first frame, another size, other cameras): drawn whole now.
            if (!kept.HasPicture)
            {
                EndSlices();
                DrawKeptView(world, viewW, viewH, screenW, screenH);
                kept.DrawnNow();
            }
        }
        else if (DrawCameras(world, screen: true, viewTarget, viewW, viewH, screenW, screenH) && useView && samples > 0)
        {
            // Full size: resolved straight into the window; smaller: into the plain target stretched below.
            Gpu.Resolve(multisampled.Framebuffer, scaledView ? scaled.Id : 0, viewW, viewH);
        }
        if (useView && (scaledView || keep))
        {
            // Render textures are stored bottom-up: a negative source height turns them right side up.
            var src = new Rectangle(0, 0, viewW, -viewH);
            var dst = new Rectangle(0, 0, screenW, screenH);
            var shown = keep ? kept.Shown : scaled.Texture;
            // The view is opaque: a plain copy, so a software rasteriser does not read back every
            // pixel of the window to blend with it.
            var picture = combineOk && Overlay is not null ? OverlayPicture?.Invoke(world) : null;
            Gpu.DrawRenderBatchActive();
            Gpu.DisableColorBlend();
            if (keep && Composed(shown, picture, src, screenW, screenH) is { } still)
                Gpu.DrawTexturePro(still, new Rectangle(0, 0, screenW, -screenH), dst, Vector2.Zero, 0f, RColor.White);
            else LayView(shown, picture, src, dst);
            Gpu.DrawRenderBatchActive();
            Gpu.EnableColorBlend();
        }

        return keep;
    }

    /// <summary>
    /// The window under an overlay that paints all of it: the cameras drawing into textures,
    /// then the overlay's picture of what keeps still copied over the window (it is opaque
    /// everywhere), or black when there is none. A kept view is drawn afresh once it shows again
    /// (the camera moved on unseen).
    /// </summary>
    void DrawCovered(World world, int screenW, int screenH)
    {
        DrawCameras(world, screen: false, default, 0, 0, screenW, screenH);
        if (kept.HasPicture)
        {
            EndSlices();
            kept.Restart();
        }
        if (OverlayPicture?.Invoke(world) is not { } picture)
        {
            Gpu.ClearBackground(RColor.Black);
            return;
        }
        Gpu.DrawRenderBatchActive();
        Gpu.DisableColorBlend();
        Gpu.DrawTexturePro(picture, new Rectangle(0, 0, screenW, -screenH), new Rectangle(0, 0, screenW, screenH), Vector2.Zero, 0f, RColor.White);
        Gpu.DrawRenderBatchActive();
        Gpu.EnableColorBlend();
    }

    /// <summary>
    /// Draws the cameras in depth order: those with a target texture into it, and, with
    /// <paramref name="screen"/>, the others into <paramref name="view"/> (when it has an id) or
    /// the window. True when a screen camera drew into the view.
    /// </summary>
    bool DrawCameras(World world, bool screen, RenderTexture2D view, int viewW, int viewH, int screenW, int screenH)
    {
        PlanDepthSlices();
        // The views going to the view's target share one pass over it: every switch of target
        // makes a software rasteriser finish all it has queued.
        bool viewOpen = false, viewStarted = false;
        int covered = screen ? LastCoveringScreenCamera() : -1;
        for (int i = 0; i < sortedCount; i++)
        {
            var cam = sortedCameras[i];
            // A screen camera before one that clears the whole picture again is wiped before it
            // is seen (the hunt's camera under the bullet camera's flight): it is not drawn.
            if (i < covered && cam.TargetTexture is null) continue;
            if (cam.TargetTexture is { } rt)
            {
                if (viewOpen)
                {
                    Gpu.EndTextureMode();
                    viewOpen = false;
                }
                var target = GpuResources.GetTarget(rt);
                Gpu.BeginTextureMode(target.Target);
                DrawCamera(world, cam, i, rt.Width, rt.Height);
                Gpu.EndTextureMode();
            }
            else if (!screen) continue;
            else if (view.Id != 0)
            {
                if (!viewOpen)
                {
                    Gpu.BeginTextureMode(view);
                    viewOpen = true;
                    if (!viewStarted && !FirstCameraCoversScreen()) Gpu.ClearBackground(RColor.Black);
                    viewStarted = true;
                }
                DrawCamera(world, cam, i, viewW, viewH);
            }
            else DrawCamera(world, cam, i, screenW, screenH);
        }
        if (viewOpen) Gpu.EndTextureMode();
        return viewStarted;
    }

    /// <summary>Draws the screen cameras into the kept view's next picture (see <see cref="KeptView"/>), its edges smoothed when the quality asks for multisampling.</summary>
    void DrawKeptView(World world, int viewW, int viewH, int screenW, int screenH)
    {
        if (!smoothKept)
        {
            DrawCameras(world, screen: true, kept.Drawing, viewW, viewH, screenW, screenH);
            return;
        }
        DrawCameras(world, screen: true, kept.Raw, viewW, viewH, screenW, screenH);
        SmoothKeptView(viewW, viewH);
    }

    /// <summary>Smooths the edges of the kept view's raw picture into its next picture.</summary>
    void SmoothKeptView(int viewW, int viewH)
    {
        Gpu.BeginTextureMode(kept.Drawing);
        Gpu.DisableColorBlend();
        Gpu.BeginShaderMode(smooth);
        var texel = new Vector2(1f / viewW, 1f / viewH);
        Gpu.SetShaderValue(smooth, locSmoothTexel, &texel, ShaderUniformDataType.Vec2);
        // Both targets are stored bottom-up: the negative source height keeps the copy the same way up.
        Gpu.DrawTexturePro(kept.Raw.Texture, new Rectangle(0, 0, viewW, -viewH), new Rectangle(0, 0, viewW, viewH), Vector2.Zero, 0f, RColor.White);
        Gpu.DrawRenderBatchActive();
        Gpu.EndShaderMode();
        Gpu.EnableColorBlend();
        Gpu.EndTextureMode();
    }

    bool smoothKept;

    // The kept view with the overlay's picture over it, at the window's size, and what it was put together from.
    RenderTexture2D composed;
    int composedView = -1, composedPicture = -1;

    // The kept view and the overlay's picture were put together again in this frame (a window-sized pass of its own).
    bool composedThisFrame;

    /// <summary>
    /// The kept view's picture stretched over the window with the overlay's picture of what keeps
    /// still laid over it, put together again only when either changed, or null when the overlay
    /// cannot tell when its picture changes: most frames then copy one window-sized picture, which
    /// a software rasteriser does much faster than it blends two.
    /// </summary>
    Texture2D? Composed(Texture2D view, Texture2D? picture, Rectangle src, int screenW, int screenH)
    {
        if (picture is not null && OverlayPictureVersion is null) return null;
        if (composed.Id != 0 && (composed.Texture.Width != screenW || composed.Texture.Height != screenH)) ReleaseComposed();
        if (composed.Id == 0)
        {
            composed = Raylib_cs.Raylib.LoadRenderTexture(screenW, screenH);
            if (composed.Id == 0) return null;
        }
        int pictureVersion = picture is null ? -1 : OverlayPictureVersion!();
        if (composedView != kept.ShownVersion || composedPicture != pictureVersion)
        {
            var dst = new Rectangle(0, 0, screenW, screenH);
            Gpu.BeginTextureMode(composed);
            Gpu.DisableColorBlend();
            LayView(view, picture, src, dst);
            Gpu.DrawRenderBatchActive();
            Gpu.EndTextureMode();
            Gpu.DisableColorBlend();
            composedView = kept.ShownVersion;
            composedPicture = pictureVersion;
            composedThisFrame = true;
        }
        return composed.Texture;
    }

    /// <summary>
    /// The view stretched over <paramref name="dst"/>, blending off, with the overlay's picture
    /// laid over it in the same pass when there is one: no second pass reading the target back
    /// to blend a full-window picture with it.
    /// </summary>
    void LayView(Texture2D view, Texture2D? picture, Rectangle src, Rectangle dst)
    {
        if (picture is not { } p)
        {
            Gpu.DrawTexturePro(view, src, dst, Vector2.Zero, 0f, RColor.White);
            return;
        }
        Gpu.BeginShaderMode(combine);
        Gpu.SetShaderValueTexture(combine, locCombineOverlay, p);
        Gpu.DrawTexturePro(view, src, dst, Vector2.Zero, 0f, RColor.White);
        Gpu.DrawRenderBatchActive();
        Gpu.EndShaderMode();
    }

    void ReleaseComposed()
    {
        if (composed.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(composed);
        composed = default;
        composedView = composedPicture = -1;
    }

    /// <summary>The screen cameras' redraw interval when every one of them has one (the least), else 0.</summary>
    float ScreenRedrawInterval()
    {
        float least = float.MaxValue;
        for (int i = 0; i < sortedCount; i++)
        {
            var c = sortedCameras[i];
            if (c.TargetTexture is not null) continue;
            if (c.RedrawInterval <= 0) return 0;
            least = MathF.Min(least, c.RedrawInterval);
        }
        return least == float.MaxValue ? 0 : least;
    }

    // GPU copies the new scene has not used within a few frames of its start are freed.
    World? trackedWorld;
    int sweepAtFrame = -1, sceneStartFrame;

    void TrackScenes(World world)
    {
        int frame = GpuResources.NextFrame();
        if (!ReferenceEquals(world, trackedWorld))
        {
            if (trackedWorld is not null) trackedWorld.Scenes.SceneLoaded -= OnSceneLoaded;
            world.Scenes.SceneLoaded += OnSceneLoaded;
            if (trackedWorld is not null) OnSceneLoaded("");
            trackedWorld = world;
        }
        if (frame == sweepAtFrame)
        {
            int freed = GpuResources.Sweep(sceneStartFrame);
            if (freed > 0) Log?.Info($"freed {freed} GPU copies the new scene does not use");
            sweepAtFrame = -1;
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            int uploads = GpuResources.UploadCount;
            UploadScene(world.Render.Registry);
            if (GpuResources.UploadCount > uploads)
                Log?.Info($"uploaded the scene's {GpuResources.UploadCount - uploads} meshes and textures not yet drawn in {System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0} ms");
        }
    }

    /// <summary>
    /// Puts on the GPU every mesh (each of its detail levels), material and texture the scene's
    /// renderers hold, a few frames into the scene: a chunk first seen later (the bullet camera
    /// flying over the stage, a far detail level coming near) is then not uploaded in the middle
    /// of the hunt, a frame that allocates and stalls.
    /// </summary>
    static void UploadScene(RenderRegistry reg)
    {
        var renderers = reg.Renderers;
        for (int i = 0; i < renderers.Count; i++) Upload(renderers[i]);
    }

    /// <summary>A renderer's meshes (each detail level), materials and textures on the GPU.</summary>
    static void Upload(MeshRenderer mr)
    {
        if (mr.Mesh is { } mesh) GpuResources.GetMesh(mesh);
        foreach (var lod in mr.Lods)
            if (lod.Mesh is { } m) GpuResources.GetMesh(m);
        foreach (var mat in mr.Materials)
            if (mat is not null) GpuResources.GetMaterial(mat, out _);
    }

    void OnSceneLoaded(string _)
    {
        sceneStartFrame = GpuResources.NextFrameNumber;
        sweepAtFrame = sceneStartFrame + 3;
    }

    void SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Gpu.DrawRenderBatchActive();
            var image = Raylib_cs.Raylib.LoadImageFromScreen();
            bool ok = Raylib_cs.Raylib.ExportImage(image, full);
            Raylib_cs.Raylib.UnloadImage(image);
            if (ok)
            {
                LastScreenshot = full;
                Log?.Info($"screenshot saved to {full}");
            }
            else Log?.Error($"could not write the screenshot to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log?.Error($"could not write the screenshot to {path}: {e.Message}");
        }
    }

    void EnsureScaledTarget(int w, int h)
    {
        if (scaledW == w && scaledH == h && scaled.Id != 0) return;
        if (scaled.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(scaled);
        scaled = Raylib_cs.Raylib.LoadRenderTexture(w, h);
        Raylib_cs.Raylib.SetTextureFilter(scaled.Texture, TextureFilter.Bilinear);
        scaledW = w;
        scaledH = h;
    }

    /// <summary>The multisampled view target at this size and sample count (remade when either changes); false when the driver refuses it.</summary>
    bool EnsureMultisampleTarget(int w, int h, int samples)
    {
        if (multisampled.Framebuffer != 0 && multisampled.Width == w && multisampled.Height == h && multisampled.Samples == samples) return true;
        if (multisampleRefused == (w, h, samples)) return false;
        GlExtras.DeleteMultisampleTarget(ref multisampled);
        if (GlExtras.CreateMultisampleTarget(w, h, samples, out multisampled)) return true;
        Log?.Warning($"the driver cannot multisample a {w} × {h} view {samples} times: drawing it without");
        multisampleRefused = (w, h, samples);
        return false;
    }

    bool AnyScreenCamera()
    {
        for (int i = 0; i < sortedCount; i++)
            if (sortedCameras[i].TargetTexture is null) return true;
        return false;
    }

    /// <summary>The last screen camera that clears the whole picture (colour and depth), or -1.</summary>
    int LastCoveringScreenCamera()
    {
        for (int i = sortedCount - 1; i > 0; i--)
        {
            var c = sortedCameras[i];
            if (c.TargetTexture is not null) continue;
            var r = c.Rect;
            if (c.ClearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor && r.X <= 0 && r.Y <= 0 && r.XMax >= 1 && r.YMax >= 1) return i;
        }
        return -1;
    }

    bool FirstCameraCoversScreen()
    {
        for (int i = 0; i < sortedCount; i++)
        {
            var c = sortedCameras[i];
            if (c.TargetTexture is not null) continue;
            var r = c.Rect;
            return c.ClearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor && r.X <= 0 && r.Y <= 0 && r.XMax >= 1 && r.YMax >= 1;
        }
        return false;
    }

    /// <summary>
    /// Most of the depth range a camera clearing depth only may be given: a weapon camera over
    /// the world draws into the front sixty-fourth of it (the world behind), in place of a clear.
    /// </summary>
    const float DepthSlice = 1f / 64;

    /// <summary>
    /// Gives each camera over the window (or the view's target) a slice of the depth range.
    /// A camera clearing depth only after another in the same picture (the weapon over the
    /// world) would write every depth value of the picture once more (every sample, when
    /// multisampled), which software GL pays for on the CPU; instead it draws into a slice in
    /// front of everything the cameras before it drew, which keeps it over them just as a
    /// clear would. A camera that clears colour and depth starts afresh with the whole range but its
    /// front slices; one that clears nothing shares the slice of the camera before it.
    /// </summary>
    void PlanDepthSlices()
    {
        if (sliceNear.Length < sortedCount)
        {
            sliceNear = new float[sortedCameras.Length];
            sliceFar = new float[sortedCameras.Length];
        }
        for (int i = 0; i < sortedCount; i++)
        {
            sliceNear[i] = 0;
            sliceFar[i] = 1;
        }
        if (!GlExtras.DepthRangeAvailable) return;
        int start = -1;
        for (int i = 0; i < sortedCount; i++)
        {
            var cam = sortedCameras[i];
            if (cam.TargetTexture is not null) continue; // a picture of its own, which it clears itself
            if (start >= 0 && cam.ClearFlags is not (CameraClearFlags.Skybox or CameraClearFlags.SolidColor)) continue;
            if (start >= 0) SliceGroup(start, i);
            start = i;
        }
        if (start >= 0) SliceGroup(start, sortedCount);
    }

    // Whether a camera after the first of its picture clears depth only (an "off" one draws nothing).
    bool ClearsDepthOnly(int i) =>
        sortedCameras[i] is { TargetTexture: null, ClearFlags: CameraClearFlags.DepthOnly, CullingMask: not 0 };

    // Cameras [start, end) over one picture, the first of them clearing it or the first of the frame.
    void SliceGroup(int start, int end)
    {
        int over = 0;
        for (int i = start + 1; i < end; i++)
            if (ClearsDepthOnly(i)) over++;
        if (over == 0) return;
        float slice = MathF.Min(DepthSlice, 0.5f / over);
        float near = over * slice, far = 1;
        for (int i = start; i < end; i++)
        {
            if (sortedCameras[i].TargetTexture is not null) continue;
            if (i > start && ClearsDepthOnly(i))
            {
                far = near;
                near -= slice;
            }
            sliceNear[i] = near;
            sliceFar[i] = far;
        }
    }

    void SortCameras(World world)
    {
        var reg = world.Render.Registry;
        // Another world attached can have the same camera count and version: the list is its own.
        if (ReferenceEquals(sortedRegistry, reg) && sortedVersion == reg.CameraVersion && sortedCount == reg.Cameras.Count) return;
        sortedRegistry = reg;
        sortedVersion = reg.CameraVersion;
        sortedCount = reg.Cameras.Count;
        if (sortedCameras.Length < sortedCount) sortedCameras = new Camera[sortedCount * 2];
        for (int i = 0; i < sortedCount; i++) sortedCameras[i] = reg.Cameras[i];
        // Insertion sort: stable (equal depths keep their order) and tiny lists.
        for (int i = 1; i < sortedCount; i++)
        {
            var c = sortedCameras[i];
            int j = i - 1;
            while (j >= 0 && sortedCameras[j].Depth > c.Depth)
            {
                sortedCameras[j + 1] = sortedCameras[j];
                j--;
            }
            sortedCameras[j + 1] = c;
        }
        for (int i = sortedCount; i < sortedCameras.Length; i++) sortedCameras[i] = null!;
    }

    void DrawCamera(World world, Camera cam, int index, int targetW, int targetH)
    {
        var pose = CameraPose.Of(cam);
        if (!BeginCamera(world, cam, index, targetW, targetH, in pose, clear: true, out float aspect, out float drawDistance)) return;
        var settings = world.Render;
        var reg = settings.Registry;
        CollectVisible(reg, cam.CullingMask, in pose, settings, drawDistance, opaque, transparent);
        BeginQueues();
        int all = int.MaxValue;
        DrawOpaque(opaque, 0, 0, ref all);
        DrawAfterOpaque(world, cam, in pose, aspect, transparent);
        EndCamera(index);
    }

    /// <summary>Where a camera looks from and how: taken as a picture is begun (a kept view drawn a slice at a time keeps it to its last slice).</summary>
    readonly struct CameraPose
    {
        public readonly Matrix4x4 View;
        public readonly Vector3 Position;
        public readonly Quaternion Rotation;
        public readonly float FieldOfView, Near, Far;

        CameraPose(Camera cam)
        {
            View = cam.WorldToCameraMatrix;
            Position = cam.Transform.Position;
            Rotation = cam.Transform.Rotation;
            FieldOfView = cam.FieldOfView;
            Near = cam.NearClipPlane;
            Far = cam.FarClipPlane;
        }

        public static CameraPose Of(Camera cam) => new(cam);
    }

    /// <summary>
    /// Sets up a camera's drawing into the target bound now: its viewport, the clear its flags
    /// ask for (with <paramref name="clear"/>), its slice of depth, the projection and view of
    /// <paramref name="pose"/>, the frame's uniforms and the view's planes. False when it draws
    /// nothing (no pixels, or an "off" camera).
    /// </summary>
    bool BeginCamera(World world, Camera cam, int index, int targetW, int targetH, in CameraPose pose, bool clear, out float aspect, out float drawDistance)
    {
        aspect = 1;
        drawDistance = 0;
        var r = cam.Rect;
        int x0 = (int)MathF.Round(Math.Clamp(r.X, 0, 1) * targetW), y0 = (int)MathF.Round(Math.Clamp(r.Y, 0, 1) * targetH);
        int x1 = (int)MathF.Round(Math.Clamp(r.XMax, 0, 1) * targetW), y1 = (int)MathF.Round(Math.Clamp(r.YMax, 0, 1) * targetH);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0) return false;
        if (cam.CullingMask == 0 && cam.ClearFlags is CameraClearFlags.DepthOnly or CameraClearFlags.Nothing) return false; // an "off" camera
        Stats.Cameras++;

        Gpu.DrawRenderBatchActive();
        Gpu.Viewport(x0, y0, w, h);
        Gpu.EnableScissorTest();
        Gpu.Scissor(x0, y0, w, h);

        var settings = world.Render;
        settings.GetSky(out _, out var skyHorizon, out var fogColor);
        aspect = (float)w / h;

        if (clear)
            switch (cam.ClearFlags)
            {
                case CameraClearFlags.Skybox:
                    // The gradient itself is drawn after the opaque surfaces, only where they left the far plane.
                    Gpu.ClearBackground(ToRaylib(skyHorizon));
                    break;
                case CameraClearFlags.SolidColor:
                    Gpu.ClearBackground(ToRaylib(cam.BackgroundColor));
                    break;
                case CameraClearFlags.DepthOnly:
                    // Drawn into a slice of depth in front of what came before, it needs no clear.
                    if (sliceFar[index] < 1) break;
                    if (!Gpu.ClearDepth()) Gpu.ClearScreenBuffers();
                    break;
            }
        if (sliceNear[index] > 0 || sliceFar[index] < 1) Gpu.DepthRange(sliceNear[index], sliceFar[index]);

        // Camera space is +Z forward; the projection maps it to GL clip space, which folds in
        // the mirror between our left-handed frame and GL's right-handed one.
        var proj = Camera.Perspective(pose.FieldOfView, aspect, pose.Near, pose.Far);
        Gpu.BeginMode3D();
        Gpu.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Gpu.SetMatrixModelView(Matrix4x4.Transpose(pose.View));
        Gpu.EnableDepthTest();
        Gpu.EnableDepthMask();

        drawDistance = MathF.Min(pose.Far, world.Quality.DrawDistance);
        SetFrameUniforms(settings, fogColor, pose.Position, drawDistance);
        Camera.CalculateFrustumPlanes(pose.Position, pose.Rotation, pose.FieldOfView, aspect, pose.Near, drawDistance, planes);
        return true;
    }

    /// <summary>Ends what <see cref="BeginCamera"/> began.</summary>
    void EndCamera(int index)
    {
        SetCulling(true);
        if (sliceNear[index] > 0 || sliceFar[index] < 1)
        {
            Gpu.DrawRenderBatchActive();
            Gpu.DepthRange(0, 1);
        }
        Gpu.EndMode3D();
        Gpu.DisableScissorTest();
        Gpu.Viewport(0, 0, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
    }

    /// <summary>
    /// Fills the opaque and transparent queues with what the camera sees of the renderers on its
    /// layers: inside the view (up to the draw distance), at the detail its distance asks for;
    /// the opaque ones sorted near to far (see <see cref="SortOpaque"/>).
    /// </summary>
    void CollectVisible(RenderRegistry reg, int mask, in CameraPose pose, RenderSettings settings, float drawDistance, DrawQueue opaque, DrawQueue transparent)
    {
        transparent.Clear();
        opaque.Clear();
        var camPos = pose.Position;
        float lodScale = Camera.LodDistanceScale(pose.FieldOfView);
        var renderers = reg.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var mr = renderers[i];
            var mesh = mr.Mesh;
            if (mesh is null || (mask & (1 << mr.GameObject.Layer)) == 0) continue;
            var b = mr.WorldBounds;
            if (!Camera.FrustumIntersects(planes, b))
            {
                Stats.Culled++;
                continue;
            }
            float nearSq = Vector3.DistanceSquared(Vector3.Clamp(camPos, b.Min, b.Max), camPos);
            if (mr.Lods.Length > 0)
            {
                mesh = mr.MeshAt(MathF.Sqrt(nearSq) * lodScale);
                if (mesh is null)
                {
                    Stats.Culled++;
                    continue;
                }
                // A renderer made after the scene's start (an animal out of its pool) sends all
                // its detail levels up at its first sight, not each when it first comes near.
                if (mesh.BackendHandle is null) Upload(mr);
            }
            if (mr.Bones.Length > 0 && litProgramCount < litPrograms.Length)
            {
                settings.GetSky(out _, out _, out var fogColor);
                MakeJointedPrograms(settings, fogColor, camPos, drawDistance);
            }
            var mats = mr.Materials;
            for (int m = 0; m < mats.Length; m++)
            {
                var mat = mats[m];
                if (mat is null) continue;
                // Far first for blending (a negative key puts the farthest first); near first for the rest.
                if (mat.Transparent) transparent.Add(-Vector3.DistanceSquared(b.Center, camPos), mr, mesh, mat);
                else opaque.Add(nearSq, mr, mesh, mat);
            }
        }
        // Near to far: with software rasterisers above all, hidden pixels then fail the depth
        // test before they are shaded.
        if (SortOpaque) opaque.Sort();
    }

    /// <summary>Forgets the per-draw state sent before: other draws may have come between.</summary>
    void BeginQueues()
    {
        for (int p = 0; p < litProgramCount; p++) litPrograms[p].Reset();
        cullState = -1;
    }

    /// <summary>
    /// Draws the opaque queue from part <paramref name="part"/> of entry <paramref name="entry"/>
    /// on, until about <paramref name="triangleBudget"/> triangles went out; returns where the
    /// next drawing goes on (the queue's count when all of it is drawn). Entries whose renderer
    /// has gone since the queue was filled are passed over.
    /// </summary>
    (int Entry, int Part) DrawOpaque(DrawQueue queue, int entry, int part, ref int triangleBudget)
    {
        while (entry < queue.Count)
        {
            ref readonly var d = ref queue[entry];
            int next = d.Renderer.IsActiveAndEnabled ? DrawMesh(d.Renderer, d.Mesh, d.Material, alphaCut: true, part, ref triangleBudget) : int.MaxValue;
            if (next != int.MaxValue) return (entry, next);
            entry++;
            part = 0;
            if (triangleBudget <= 0) break;
        }
        return (entry, 0);
    }

    /// <summary>The sky behind the opaque surfaces, lines and smoke, then the transparent queue far to near.</summary>
    void DrawAfterOpaque(World world, Camera cam, in CameraPose pose, float aspect, DrawQueue transparent)
    {
        var settings = world.Render;
        var reg = settings.Registry;
        int mask = cam.CullingMask;
        settings.GetSky(out var skyTop, out var skyHorizon, out var fogColor);
        if (cam.ClearFlags == CameraClearFlags.Skybox)
        {
            Gpu.DrawRenderBatchActive();
            DrawSky(pose.Rotation, pose.FieldOfView, aspect, skyTop, skyHorizon, fogColor);
            cullState = -1;
        }

        if (reg.Lines.Count > 0 || reg.Emitters.Count > 0)
        {
            Gpu.BeginShaderMode(fx);
            DrawLines(reg, mask, pose.Position);
            DrawParticles(reg, mask, pose.Rotation);
            Gpu.EndShaderMode();
        }

        if (transparent.Count > 0)
        {
            transparent.Sort();
            Gpu.DrawRenderBatchActive();
            Gpu.DisableDepthMask();
            int none = int.MaxValue;
            for (int i = 0; i < transparent.Count; i++)
            {
                ref readonly var t = ref transparent[i];
                if (t.Renderer.IsActiveAndEnabled) DrawMesh(t.Renderer, t.Mesh, t.Material, alphaCut: false, 0, ref none);
            }
            Gpu.EnableDepthMask();
        }
    }

    /// <summary>
    /// Draws the mesh's parts from <paramref name="firstPart"/> on (tiles outside the view left
    /// out), taking their triangles off <paramref name="triangleBudget"/> and stopping once it is
    /// spent: returns the part to go on from, or int.MaxValue when the last was drawn.
    /// </summary>
    int DrawMesh(MeshRenderer mr, Fernclaw.Engine.Mesh mesh, Fernclaw.Engine.Material mat, bool alphaCut, int firstPart, ref int triangleBudget)
    {
        var gpu = GpuResources.GetMesh(mesh);
        if (gpu.Parts.Length == 0) return int.MaxValue;
        ref var rm = ref GpuResources.GetMaterial(mat, out bool holes);
        var bones = mr.Bones;
        bool jointed = bones.Length > 0 && mesh.BoneIndices.Length == mesh.VertexCount;
        ref var prog = ref litPrograms[(alphaCut && holes ? 2 : mat.MainTexture is not null ? 1 : 0) + (jointed ? 3 : 0)];
        rm.Shader = prog.Shader;
        float unlit = mat.Unlit ? 1 : 0;
        if (unlit != prog.LastUnlit)
        {
            var surface = new Vector2(unlit, 0);
            Gpu.SetShaderValue(prog.Shader, prog.Surface, &surface, ShaderUniformDataType.Vec2);
            prog.LastUnlit = unlit;
        }
        float fogOn = mat.NoFog ? 0 : fogParams.Z;
        if (fogOn != prog.LastFogOn)
        {
            var fp = new Vector3(fogParams.X, fogParams.Y, fogOn);
            Gpu.SetShaderValue(prog.Shader, prog.FogParams, &fp, ShaderUniformDataType.Vec3);
            prog.LastFogOn = fogOn;
        }
        SetCulling(!mat.DoubleSided);
        var world = jointed ? Matrix4x4.Identity : mr.Transform.LocalToWorldMatrix;
        var model = Matrix4x4.Transpose(world);
        if (jointed)
        {
            int n = Math.Min(bones.Length, Shaders.MaxBones);
            for (int i = 0; i < n; i++) boneMatrices[i] = bones[i] is { } bone ? Matrix4x4.Transpose(bone.LocalToWorldMatrix) : default;
            // Set on the program itself: uniforms stay with it through raylib's draw.
            Gpu.EnableShader(prog.Shader.Id);
            Gpu.SetUniformMatrices(prog.Bones, boneMatrices, n);
        }
        var parts = gpu.Parts;
        for (int p = firstPart; p < parts.Length; p++)
        {
            // Tiles of a big mesh outside the view are skipped, as whole renderers are.
            if (gpu.Tiled && !jointed && !Camera.FrustumIntersects(planes, gpu.PartBounds[p].Transformed(world)))
            {
                Stats.Culled++;
                continue;
            }
            Gpu.DrawMesh(parts[p], rm, model);
            Stats.DrawCalls++;
            Stats.Triangles += parts[p].TriangleCount;
            triangleBudget -= parts[p].TriangleCount;
            if (triangleBudget <= 0 && p + 1 < parts.Length) return p + 1;
        }
        return int.MaxValue;
    }

    void MakeJointedPrograms(RenderSettings settings, EColor fogColor, Vector3 camPos, float drawDistance)
    {
        for (int i = 0; i < 3; i++)
        {
            var fragment = i switch { 0 => Shaders.LitFragment, 1 => Shaders.LitTexturedFragment, _ => Shaders.LitCutFragment };
            var jointed = Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.LitJointedVertex, fragment);
            if (!Raylib_cs.Raylib.IsShaderValid(jointed)) throw new InvalidOperationException("the jointed-mesh shader failed to compile (see the log above)");
            litPrograms[3 + i] = new LitProgram(jointed);
        }
        litProgramCount = litPrograms.Length;
        SetFrameUniforms(settings, fogColor, camPos, drawDistance);
    }

    void SetCulling(bool on)
    {
        int want = on ? 1 : 0;
        if (cullState == want) return;
        Gpu.DrawRenderBatchActive();
        if (on) Gpu.EnableBackfaceCulling();
        else Gpu.DisableBackfaceCulling();
        cullState = want;
    }

    void SetFrameUniforms(RenderSettings settings, EColor fogColor, Vector3 camPos, float drawDistance)
    {
        settings.GetSun(out var sunDir, out var sunColor, out var ambient);
        var sd = Vector3.Normalize(sunDir);
        var sc = new Vector3(sunColor.R, sunColor.G, sunColor.B);
        var am = new Vector3(ambient.R, ambient.G, ambient.B);
        var fc = new Vector3(fogColor.R, fogColor.G, fogColor.B);
        settings.GetFogRange(out float start, out float end);
        var m = settings.MoonDirection;
        moonUniform = settings.Night && m.LengthSquared() > 1e-12f ? new Vector4(Vector3.Normalize(m), 1) : Vector4.Zero;
        if (settings.Fog && end > drawDistance && drawDistance > 0)
        {
            // A shorter draw distance pulls the fog in, so far objects fade out instead of popping.
            float k = drawDistance / end;
            start *= k;
            end = drawDistance;
        }
        fogParams = new Vector3(start, end, settings.Fog ? 1 : 0);
        nightTint = settings.Night
            ? new EColor(MathF.Min(1, ambient.R + sunColor.R * 0.5f), MathF.Min(1, ambient.G + sunColor.G * 0.5f), MathF.Min(1, ambient.B + sunColor.B * 0.5f), 1f)
            : EColor.White;
        var fp = fogParams;
        for (int i = 0; i < litProgramCount; i++)
        {
            ref var p = ref litPrograms[i];
            Gpu.SetShaderValue(p.Shader, p.SunDir, &sd, ShaderUniformDataType.Vec3);
            Gpu.SetShaderValue(p.Shader, p.SunColor, &sc, ShaderUniformDataType.Vec3);
            Gpu.SetShaderValue(p.Shader, p.Ambient, &am, ShaderUniformDataType.Vec3);
            Gpu.SetShaderValue(p.Shader, p.FogColor, &fc, ShaderUniformDataType.Vec3);
            Gpu.SetShaderValue(p.Shader, p.ViewPos, &camPos, ShaderUniformDataType.Vec3);
            Gpu.SetShaderValue(p.Shader, p.FogParams, &fp, ShaderUniformDataType.Vec3);
        }
        Gpu.SetShaderValue(fx, locFxFogColor, &fc, ShaderUniformDataType.Vec3);
        Gpu.SetShaderValue(fx, locFxFogParams, &fp, ShaderUniformDataType.Vec3);
        Gpu.SetShaderValue(fx, locFxViewPos, &camPos, ShaderUniformDataType.Vec3);
    }

    void DrawSky(Quaternion camRot, float fov, float aspect, EColor top, EColor horizon, EColor fog)
    {
        var moon = moonUniform;
        Gpu.SetShaderValue(sky, locSkyMoon, &moon, ShaderUniformDataType.Vec4);
        float tanY = MathF.Tan(fov * MathUtil.Deg2Rad * 0.5f);
        var fwd = Vector3.Transform(Vector3.UnitZ, camRot);
        var right = Vector3.Transform(Vector3.UnitX, camRot) * tanY * aspect;
        var up = Vector3.Transform(Vector3.UnitY, camRot) * tanY;
        var t = new Vector3(top.R, top.G, top.B);
        var hz = new Vector3(horizon.R, horizon.G, horizon.B);
        // Below the horizon the sky fades to a slightly darker haze (only seen past the terrain's edge).
        var gr = new Vector3(fog.R, fog.G, fog.B) * 0.8f;
        Gpu.SetShaderValue(sky, locSkyForward, &fwd, ShaderUniformDataType.Vec3);
        Gpu.SetShaderValue(sky, locSkyRight, &right, ShaderUniformDataType.Vec3);
        Gpu.SetShaderValue(sky, locSkyUp, &up, ShaderUniformDataType.Vec3);
        Gpu.SetShaderValue(sky, locSkyTop, &t, ShaderUniformDataType.Vec3);
        Gpu.SetShaderValue(sky, locSkyHorizon, &hz, ShaderUniformDataType.Vec3);
        Gpu.SetShaderValue(sky, locSkyGround, &gr, ShaderUniformDataType.Vec3);
        // Depth tested against the cleared far plane, never written: pixels under a surface are skipped.
        Gpu.DisableDepthMask();
        Gpu.DisableBackfaceCulling();
        Gpu.BeginShaderMode(sky);
        Gpu.Begin(DrawMode.Quads);
        Gpu.Color4ub(255, 255, 255, 255);
        for (int row = 0; row < Shaders.SkyRows; row++)
        {
            float y0 = -1f + 2f * row / Shaders.SkyRows, y1 = -1f + 2f * (row + 1) / Shaders.SkyRows;
            for (int col = 0; col < Shaders.SkyColumns; col++)
            {
                float x0 = -1f + 2f * col / Shaders.SkyColumns, x1 = -1f + 2f * (col + 1) / Shaders.SkyColumns;
                Gpu.Vertex3f(x0, y0, 0);
                Gpu.Vertex3f(x1, y0, 0);
                Gpu.Vertex3f(x1, y1, 0);
                Gpu.Vertex3f(x0, y1, 0);
            }
        }
        Gpu.End();
        Gpu.EndShaderMode();
        Gpu.EnableDepthMask();
        Gpu.EnableBackfaceCulling();
    }

    void DrawLines(RenderRegistry reg, int mask, Vector3 camPos)
    {
        var lines = reg.Lines;
        if (lines.Count == 0) return;
        SetCulling(false);
        Gpu.SetTexture(Rlgl.GetTextureIdDefault());
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            int n = line.PositionCount;
            if (n < 2 || (mask & (1 << line.GameObject.Layer)) == 0) continue;
            Stats.Lines++;
            int segments = line.Loop ? n : n - 1;
            Gpu.Begin(DrawMode.Quads);
            for (int s = 0; s < segments; s++)
            {
                var a = line.GetWorldPosition(s);
                var b = line.GetWorldPosition((s + 1) % n);
                float ta = (float)s / segments, tb = (float)(s + 1) / segments;
                float wa = line.StartWidth + (line.EndWidth - line.StartWidth) * ta;
                float wb = line.StartWidth + (line.EndWidth - line.StartWidth) * tb;
                var dir = b - a;
                var toCam = camPos - (a + b) * 0.5f;
                var side = Vector3.Cross(dir, toCam);
                if (side.LengthSquared() < 1e-12f) continue;
                side = Vector3.Normalize(side);
                var ca = (Color32)EColor.Lerp(line.StartColor, line.EndColor, ta);
                var cb = (Color32)EColor.Lerp(line.StartColor, line.EndColor, tb);
                Vertex(a - side * (wa * 0.5f), ca);
                Vertex(b - side * (wb * 0.5f), cb);
                Vertex(b + side * (wb * 0.5f), cb);
                Vertex(a + side * (wa * 0.5f), ca);
            }
            Gpu.End();
        }
        Gpu.SetTexture(0);
        Gpu.DrawRenderBatchActive();
    }

    void DrawParticles(RenderRegistry reg, int mask, Quaternion camRot)
    {
        var emitters = reg.Emitters;
        if (emitters.Count == 0) return;
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        // Specks are unlit; at night they take the scene's dim light so smoke does not glow.
        var tint = nightTint;
        Gpu.DrawRenderBatchActive();
        SetCulling(false);
        Gpu.DisableDepthMask();
        for (int e = 0; e < emitters.Count; e++)
        {
            var em = emitters[e];
            var ps = em.Particles;
            if (ps.Length == 0 || (mask & (1 << em.GameObject.Layer)) == 0) continue;
            Gpu.SetBlendMode(em.AlphaBlended ? BlendMode.Alpha : BlendMode.Additive);
            Gpu.SetTexture(particleDot.Id);
            Gpu.Begin(DrawMode.Quads);
            for (int i = 0; i < ps.Length; i++)
            {
                ref readonly var p = ref ps[i];
                var c = (Color32)(em.ColorAt(p.Age / p.Lifetime) * tint);
                var r = right * (p.Size * 0.5f);
                var u = up * (p.Size * 0.5f);
                Gpu.Color4ub(c.R, c.G, c.B, c.A);
                Gpu.TexCoord2f(0, 0); Gpu.Vertex3f(p.Position.X - r.X - u.X, p.Position.Y - r.Y - u.Y, p.Position.Z - r.Z - u.Z);
                Gpu.TexCoord2f(1, 0); Gpu.Vertex3f(p.Position.X + r.X - u.X, p.Position.Y + r.Y - u.Y, p.Position.Z + r.Z - u.Z);
                Gpu.TexCoord2f(1, 1); Gpu.Vertex3f(p.Position.X + r.X + u.X, p.Position.Y + r.Y + u.Y, p.Position.Z + r.Z + u.Z);
                Gpu.TexCoord2f(0, 1); Gpu.Vertex3f(p.Position.X - r.X + u.X, p.Position.Y - r.Y + u.Y, p.Position.Z - r.Z + u.Z);
            }
            Gpu.End();
            Stats.Particles += ps.Length;
            Gpu.DrawRenderBatchActive();
        }
        Gpu.SetTexture(0);
        Gpu.SetBlendMode(BlendMode.Alpha);
        Gpu.EnableDepthMask();
    }

    static void Vertex(Vector3 p, Color32 c)
    {
        Gpu.Color4ub(c.R, c.G, c.B, c.A);
        Gpu.Vertex3f(p.X, p.Y, p.Z);
    }

    static RColor ToRaylib(EColor c)
    {
        var b = (Color32)c;
        return new RColor(b.R, b.G, b.B, b.A);
    }

    // A white disc with soft edges: each particle's shape.
    static Texture2D MakeDot(int size)
    {
        var pixels = new Color32[size * size];
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
                float a = Math.Clamp(1f - d, 0f, 1f);
                pixels[y * size + x] = new Color32(255, 255, 255, (byte)(255 * MathF.Min(1f, a * 2f)));
            }
        fixed (Color32* px = pixels)
        {
            var image = new Image { Data = px, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var t = Raylib_cs.Raylib.LoadTextureFromImage(image);
            Raylib_cs.Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            return t;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (trackedWorld is not null) trackedWorld.Scenes.SceneLoaded -= OnSceneLoaded;
        GpuResources.Shutdown();
        if (scaled.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(scaled);
        EndSlices();
        kept.Release();
        ReleaseComposed();
        GlExtras.DeleteMultisampleTarget(ref multisampled);
        System.Runtime.InteropServices.NativeMemory.Free(boneMatrices);
        if (!programsLoaded) return;
        Raylib_cs.Raylib.UnloadTexture(particleDot);
        Raylib_cs.Raylib.UnloadShader(lit);
        Raylib_cs.Raylib.UnloadShader(litTextured);
        Raylib_cs.Raylib.UnloadShader(litCut);
        for (int i = 3; i < litProgramCount; i++) Raylib_cs.Raylib.UnloadShader(litPrograms[i].Shader);
        Raylib_cs.Raylib.UnloadShader(sky);
        Raylib_cs.Raylib.UnloadShader(fx);
        if (combineOk) Raylib_cs.Raylib.UnloadShader(combine);
        if (smoothOk) Raylib_cs.Raylib.UnloadShader(smooth);
    }

    /// <summary>A lit program's uniform locations and the per-draw values it was last sent.</summary>
    struct LitProgram(Shader shader)
    {
        public readonly Shader Shader = shader;
        public readonly int SunDir = Raylib_cs.Raylib.GetShaderLocation(shader, "sunDir");
        public readonly int SunColor = Raylib_cs.Raylib.GetShaderLocation(shader, "sunColor");
        public readonly int Ambient = Raylib_cs.Raylib.GetShaderLocation(shader, "ambient");
        public readonly int FogColor = Raylib_cs.Raylib.GetShaderLocation(shader, "fogColor");
        public readonly int FogParams = Raylib_cs.Raylib.GetShaderLocation(shader, "fogParams");
        public readonly int ViewPos = Raylib_cs.Raylib.GetShaderLocation(shader, "viewPos");
        public readonly int Surface = Raylib_cs.Raylib.GetShaderLocation(shader, "surface");
        public readonly int Bones = Raylib_cs.Raylib.GetShaderLocation(shader, "boneMatrices");
        public float LastUnlit = -1, LastFogOn = -1;

        public void Reset() => LastUnlit = LastFogOn = -1;
    }

    readonly record struct QueuedDraw(MeshRenderer Renderer, Fernclaw.Engine.Mesh Mesh, Fernclaw.Engine.Material Material);

    sealed class DrawQueue(int capacity)
    {
        float[] keys = new float[capacity];
        QueuedDraw[] items = new QueuedDraw[capacity];

        public int Count { get; private set; }

        public ref readonly QueuedDraw this[int i] => ref items[i];

        public void Clear()
        {
            Array.Clear(items, 0, Count); // let go of the renderers of a scene that may be gone
            Count = 0;
        }

        public void Add(float key, MeshRenderer renderer, Fernclaw.Engine.Mesh mesh, Fernclaw.Engine.Material material)
        {
            if (Count == keys.Length)
            {
                Array.Resize(ref keys, Count * 2);
                Array.Resize(ref items, Count * 2);
            }
            keys[Count] = key;
            items[Count++] = new QueuedDraw(renderer, mesh, material);
        }

        public void Sort() => Array.Sort(keys, items, 0, Count);
    }
}
