using Fernclaw.Engine;
using Fernclaw.Raylib.Audio;
using Fernclaw.Raylib.Rendering;
using Raylib_cs;

namespace Fernclaw.Raylib;

/// <summary>How the window opens.</summary>
public sealed class RaylibHostOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public string Title { get; set; } = "Fernclaw 3D";

    /// <summary>Wait for the display's refresh between frames (off for benchmarks).</summary>
    public bool VSync { get; set; } = true;

    /// <summary>Step the world by this many seconds each frame instead of the measured frame time (tests, repeatable shots).</summary>
    public float? FixedStep { get; set; }

    /// <summary>
    /// With <see cref="FixedStep"/>: never run ahead of real time (a frame waits until the steps
    /// before it have passed on the clock), so sounds are as far apart on the device as on the
    /// world's clock. Without it a cheap frame makes a fixed-step run faster than real time.
    /// </summary>
    public bool RealTime { get; set; }

    /// <summary>Folder F12 screenshots go into ("screenshots" under it).</summary>
    public string? DataDirectory { get; set; }

    /// <summary>Open the sound device (off in tests).</summary>
    public bool Audio { get; set; } = true;

    /// <summary>Told of every sound the device starts (see <see cref="RaylibAudio.CueLog"/>).</summary>
    public Action<SoundCue>? SoundLog { get; set; }

    /// <summary>Keep the window out of sight (tests still read its pixels).</summary>
    public bool Hidden { get; set; }

    /// <summary>
    /// Gives the window's icon (the title bar, the task bar), or none for the system's own. Asked
    /// once the window is open, so the picture can be made on another thread meanwhile.
    /// </summary>
    public Func<Engine.Texture2D?>? Icon { get; set; }

    /// <summary>
    /// Builds, in a small world of its own, what the window shows from the moment it opens until
    /// the game's world is made (the loading screen's first look: canvases, no 3D). Without it
    /// the window stays hidden until then.
    /// </summary>
    public Action<World>? Splash { get; set; }
}

/// <summary>
/// Runs a world in a native window: a resizable 1280×720 window, F11 for fullscreen, F12 for a
/// screenshot, one <c>world.Step</c> per displayed frame with the measured frame time. When no
/// display can be had, <see cref="TryOpen"/> says so in the log and returns null, so the
/// caller runs headless instead.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    static bool windowOpen;

    World world;
    readonly RaylibHostOptions options;
    bool disposed;

    // The display wishes the window holds now; later changes are applied at the start of a frame.
    int displayRevision;

    public RaylibRenderer Renderer { get; }
    public RaylibAudio? Audio { get; private set; }

    /// <summary>Draws the canvases and the immediate-mode GUI over the cameras' pictures.</summary>
    public RaylibUiRenderer Ui { get; }

    /// <summary>The world this window shows.</summary>
    public World World => world;

    /// <summary>Frames stepped so far.</summary>
    public int FrameCount { get; private set; }

    RaylibHost(World world, RaylibHostOptions options, RaylibRenderer renderer, RaylibAudio? audio, RaylibUiRenderer ui)
    {
        this.world = world;
        this.options = options;
        Renderer = renderer;
        Audio = audio;
        Ui = ui;
        TakeDisplay(world);
    }

    /// <summary>Why the last <see cref="TryOpen"/> failed, or null.</summary>
    public static string? LastFailure { get; private set; }

    /// <summary>Opens the window and attaches the renderer to <paramref name="world"/>; null (with a log line) when there is no display.</summary>
    public static RaylibHost? TryOpen(World world, RaylibHostOptions? options = null) => TryOpen(world.Log, () => world, options);

    /// <summary>
    /// As <see cref="TryOpen(EngineLog, Func{World?}, RaylibHostOptions?)"/>, with the world made by
    /// the task <paramref name="startMaking"/> starts (its result null when it could not be made):
    /// until it is done the window shows <see cref="RaylibHostOptions.Splash"/>, when there is one.
    /// The making is started once the window is open, not before: a worker loading and compiling
    /// while raylib opens the window slowed the opening by some 20 ms. Without a display it is not
    /// started here (the caller makes the world itself, to run headless).
    /// </summary>
    public static RaylibHost? TryOpen(EngineLog log, Func<Task<World?>> startMaking, RaylibHostOptions? options = null)
    {
        Task<World?>? making = null;
        return TryOpen(log, () => (making ??= startMaking()).GetAwaiter().GetResult(), options,
            () => making?.IsCompleted == true, () => making ??= startMaking());
    }

    /// <summary>
    /// Opens the window, compiles the shaders and loads the fonts while the world is still
    /// being made elsewhere (a worker thread), then waits for it with <paramref name="world"/>
    /// and attaches it. The window stays hidden until the world is there (or shows the splash
    /// meanwhile, see the overload taking the world's task), so a world that could not be made
    /// (<paramref name="world"/> returns null) closes it and this returns null with no failure of its own. Null with a line in <paramref name="log"/> when there is no display.
    /// </summary>
    public static RaylibHost? TryOpen(EngineLog log, Func<World?> world, RaylibHostOptions? options = null) => TryOpen(log, world, options, null, null);

    static RaylibHost? TryOpen(EngineLog log, Func<World?> world, RaylibHostOptions? options, Func<bool>? isMade, Action? windowOpened)
    {
        options ??= new RaylibHostOptions();
        LastFailure = null;
        if (windowOpen) throw new InvalidOperationException("a window is already open; close it before opening another");
        if (DisplayProbe.Check() is { } why)
            return Fail(log, $"{why}: running headless, without a window");
        StartupTimes.Mark("display_probed");
        // The splash's small world is made and stepped once on a worker while raylib opens the
        // window, so its first picture needs only drawing (and the code for it compiled).
        var splashWorld = options.Splash is { } build && isMade?.Invoke() == false && !options.Hidden
            ? Task.Run(() => Splash.Make(build))
            : null;

        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // One sample per pixel: the 3D view is multisampled in a target of its own at the
        // quality's count (the renderer), and a multisampled window would make every frame,
        // the menu's too, pay for resolving it on software OpenGL.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib_cs.Raylib.SetConfigFlags(flags);
        try
        {
            RaylibCaptures.InitWindow(options.Width, options.Height, options.Title);
        }
        finally
        {
            DisplayProbe.Release(); // the window holds its own connection now
        }
        if (!Raylib_cs.Raylib.IsWindowReady())
            return Fail(log, "the window could not be opened (no usable display or OpenGL 3.3): running headless, without a window");
        windowOpen = true;
        StartupTimes.Mark("window_open");
        windowOpened?.Invoke();
        Raylib_cs.Raylib.SetWindowMinSize(320, 180);
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null); // Escape releases the pointer; it never quits
        var renderer = new RaylibRenderer { Log = log };
        var ui = new RaylibUiRenderer(log);
        StartupTimes.Mark("fonts");
        renderer.Overlay = ui.Draw;
        renderer.OverlayPicture = ui.Picture;
        renderer.OverlayPictureVersion = () => ui.PictureVersion;
        renderer.OverlayCoversWindow = ui.CoversWindow;
        // The splash goes up at once. What its picture does not need comes after it: the sound
        // device, the frame rate's cap, the icon, the 3D programs, the slow first mipmap chain,
        // and the wait.
        var splash = options.Splash is { } buildSplash && isMade?.Invoke() == false && !options.Hidden
            ? new Splash(splashWorld?.GetAwaiter().GetResult() ?? Splash.Make(buildSplash), renderer)
            : null;
        // The sound device opens on a worker, not while raylib opens the window nor while the
        // first picture is drawn: the audio library's loading of its back-end libraries and its
        // server's threads held up both (some 25 ms of the first picture each time).
        var soundDevice = options.Audio ? RaylibAudio.OpenDeviceAsync() : null;
        if (options.VSync)
        {
            // A backstop for drivers that ignore the swap interval: never run past the display's rate.
            int hz = Raylib_cs.Raylib.GetMonitorRefreshRate(Raylib_cs.Raylib.GetCurrentMonitor());
            if (hz > 0) Raylib_cs.Raylib.SetTargetFPS(hz);
        }
        if (options.Icon?.Invoke() is { } icon) SetIcon(icon);
        try
        {
            renderer.LoadPrograms();
        }
        catch (InvalidOperationException e)
        {
            splash?.Dispose();
            ui.Dispose();
            renderer.Dispose();
            CloseWindow();
            return Fail(log, soundDevice, $"{e.Message}: running headless, without a window");
        }
        StartupTimes.Mark("shaders");
        WarmUpMipmaps();
        StartupTimes.Mark("mipmaps_warmed");
        if (splash is not null)
            while (!isMade!() && !Raylib_cs.Raylib.WindowShouldClose()) splash.Frame();
        var made = world();
        StartupTimes.Mark("world_ready");
        if (made is null)
        {
            ui.Dispose();
            renderer.Dispose();
            CloseWindow();
            CloseSound(soundDevice);
            return null;
        }
        if (!options.Hidden && splash is null) Raylib_cs.Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        splash?.Dispose();
        renderer.Log = made.Log;
        var audio = options.Audio ? new RaylibAudio(made, soundDevice) { CueLog = options.SoundLog } : null;
        StartupTimes.Mark("audio");
        made.Renderer = renderer;
        UpdateScreen(made);
        var host = new RaylibHost(made, options, renderer, audio, ui);
        host.UseWindowInput(made);
        return host;
    }

    /// <summary>The small world the window shows while the game's is being made, stepped with the frames' real time.</summary>
    sealed class Splash : IDisposable
    {
        readonly World world;

        /// <summary>The splash's world, built and stepped once without a renderer (so on any thread).</summary>
        public static World Make(Action<World> build)
        {
            var world = new World(new WorldOptions { Seed = 0 });
            build(world);
            world.Step(0);
            return world;
        }

        public Splash(World world, RaylibRenderer renderer)
        {
            this.world = world;
            world.Renderer = renderer;
            Raylib_cs.Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            Frame(first: true);
            StartupTimes.Presented();
        }

        public void Frame(bool first = false)
        {
            UpdateScreen(world);
            world.Step(first ? 0f : Raylib_cs.Raylib.GetFrameTime());
        }

        public void Dispose() => world.Renderer = null;
    }

    /// <summary>
    /// Hands the picture to the window system as the icon (our rows run bottom-up, an image's
    /// top-down); the window system copies the pixels, so they are lent only for the call.
    /// </summary>
    static unsafe void SetIcon(Engine.Texture2D icon)
    {
        int w = icon.Width, h = icon.Height;
        var rows = new Engine.Color32[w * h];
        for (int y = 0; y < h; y++) Array.Copy(icon.Pixels, (h - 1 - y) * w, rows, y * w, w);
        fixed (Engine.Color32* px = rows)
            Raylib_cs.Raylib.SetWindowIcon(new Raylib_cs.Image { Data = px, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    /// <summary>
    /// The first mipmap chain a software OpenGL driver builds costs it about 80 ms (it compiles
    /// its blit code then); doing it on a 4×4 texture here, while the world may still be in the
    /// making on its worker, keeps that off the first frame, whose pictures all have mipmaps.
    /// </summary>
    static unsafe void WarmUpMipmaps()
    {
        var px = stackalloc byte[4 * 4 * 4];
        for (int i = 0; i < 64; i++) px[i] = 255;
        var image = new Raylib_cs.Image { Data = px, Width = 4, Height = 4, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var t = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.GenTextureMipmaps(ref t);
        Raylib_cs.Raylib.UnloadTexture(t);
    }

    static RaylibHost? Fail(EngineLog log, Task? soundDevice, string why)
    {
        CloseSound(soundDevice);
        return Fail(log, why);
    }

    // A sound device opened for a window that then did not come.
    static void CloseSound(Task? opening)
    {
        if (opening is null) return;
        opening.GetAwaiter().GetResult();
        if (Raylib_cs.Raylib.IsAudioDeviceReady()) Raylib_cs.Raylib.CloseAudioDevice();
    }

    static RaylibHost? Fail(EngineLog log, string why)
    {
        LastFailure = why;
        log.Warning(why);
        return null;
    }

    // The window's keyboard and mouse, unless the world was given its own source (a scripted feed).
    void UseWindowInput(World world)
    {
        if (world.Input.Source is NullInputSource) world.Input.Source = new RaylibInputSource(keyTaps);
        if (world.Services.Clipboard is MemoryClipboard) world.Services.Clipboard = new RaylibClipboard();
    }

    static void UpdateScreen(World world)
    {
        world.Screen.Width = Math.Max(1, Raylib_cs.Raylib.GetScreenWidth());
        world.Screen.Height = Math.Max(1, Raylib_cs.Raylib.GetScreenHeight());
        world.Screen.Focused = Raylib_cs.Raylib.IsWindowFocused() && !Raylib_cs.Raylib.IsWindowMinimized();
    }

    /// <summary>
    /// Shows another world in the same window (the GPU copies of shared assets stay). Raylib
    /// does not reliably survive closing and reopening its window in one process, so tests and
    /// benchmarks that need several worlds use one window this way.
    /// </summary>
    public void Attach(World next)
    {
        if (ReferenceEquals(next, world)) return;
        if (ReferenceEquals(world.Renderer, Renderer)) world.Renderer = null;
        bool sound = Audio is not null;
        Audio?.Dispose();
        Audio = null;
        world = next;
        Renderer.Log = next.Log;
        next.Renderer = Renderer;
        if (sound) Audio = new RaylibAudio(next) { CueLog = options.SoundLog };
        UpdateScreen(next);
        UseWindowInput(next);
        TakeDisplay(next);
        next.Input.ForgetPointerMotion(); // what the pointer did under the other world is no look here
        FrameCount = 0;
        realClock = null;
    }

    /// <summary>The keys pressed since the last frame, read once at its start for the host's keys and the world's input.</summary>
    readonly KeyTaps keyTaps = new();

    /// <summary>True once the user closed the window or the game asked to quit.</summary>
    public bool ShouldClose => Raylib_cs.Raylib.WindowShouldClose() || world.QuitRequested;

    /// <summary>
    /// Runs frames until the window closes, the game quits or <paramref name="frames"/> have run;
    /// the last frame is saved to <paramref name="screenshotPath"/> when given. Returns the frames run.
    /// </summary>
    public int Run(int? frames = null, string? screenshotPath = null)
    {
        int limit = frames ?? int.MaxValue;
        int n = 0;
        while (n < limit && !ShouldClose)
        {
            if (screenshotPath is not null && n == limit - 1) Renderer.RequestScreenshot(screenshotPath);
            Frame();
            n++;
        }
        // Closed early (window shut): the frame on screen is still the last one.
        if (screenshotPath is not null && n < limit && Renderer.LastScreenshot is null && n > 0)
        {
            Renderer.RequestScreenshot(screenshotPath);
            world.Renderer?.Render(world);
        }
        return n;
    }

    /// <summary>One frame: keys of the window itself, then the world's step (which draws), then the sound.</summary>
    public void Frame()
    {
        keyTaps.Read();
        if (keyTaps.Pressed(KeyboardKey.F11))
            world.Display.Mode = world.Display.Mode == WindowMode.Windowed ? WindowMode.Borderless : WindowMode.Windowed;
        if (keyTaps.Pressed(KeyboardKey.F12)) Renderer.RequestScreenshot(NextScreenshotPath());
        if (world.Display.Revision != displayRevision) ApplyDisplay(world.Display);
        UpdateScreen(world);
        float dt = options.FixedStep ?? (FrameCount == 0 ? 0f : Raylib_cs.Raylib.GetFrameTime());
        if (options.RealTime && options.FixedStep is float step) KeepToRealTime(step);
        world.Step(dt);
        Audio?.Update();
        if (FrameCount == 0)
        {
            StartupTimes.Mark("first_frame");
            StartupTimes.Presented();
        }
        FrameCount++;
    }

    System.Diagnostics.Stopwatch? realClock;

    void KeepToRealTime(float step)
    {
        realClock ??= System.Diagnostics.Stopwatch.StartNew();
        double ahead = FrameCount * (double)step - realClock.Elapsed.TotalSeconds;
        if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
    }

    /// <summary>
    /// A world that has not asked anything of the display yet takes the window as it is (the
    /// host's options opened it); wishes made before the window came (stored choices) are
    /// applied in the first frame. The sizes offered are the monitor's.
    /// </summary>
    void TakeDisplay(World w)
    {
        int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        var d = w.Display;
        d.Resolutions = DisplaySettings.FittingMonitor(Raylib_cs.Raylib.GetMonitorWidth(monitor), Raylib_cs.Raylib.GetMonitorHeight(monitor));
        if (d.Revision == 0)
        {
            d.Size = new Resolution(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
            d.VSync = options.VSync;
            displayRevision = d.Revision;
        }
        else displayRevision = -1;
    }

    void ApplyDisplay(DisplaySettings d)
    {
        displayRevision = d.Revision;
        if (d.VSync) Raylib_cs.Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib_cs.Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        int hz = Raylib_cs.Raylib.GetMonitorRefreshRate(monitor);
        // Vertical sync keeps its backstop at the display's rate (drivers that ignore the swap interval).
        int limit = d.VSync && hz > 0 ? hz : 0;
        if (d.FrameCap > 0) limit = limit > 0 ? Math.Min(limit, d.FrameCap) : d.FrameCap;
        Raylib_cs.Raylib.SetTargetFPS(limit);

        bool fullscreen = Raylib_cs.Raylib.IsWindowFullscreen();
        bool borderless = Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (fullscreen && d.Mode != WindowMode.Fullscreen) Raylib_cs.Raylib.ToggleFullscreen();
        if (borderless && d.Mode != WindowMode.Borderless) Raylib_cs.Raylib.ToggleBorderlessWindowed();
        int mw = Raylib_cs.Raylib.GetMonitorWidth(monitor), mh = Raylib_cs.Raylib.GetMonitorHeight(monitor);
        int w = d.Size.Width, h = d.Size.Height;
        if (mw > 0 && mh > 0) (w, h) = (Math.Min(w, mw), Math.Min(h, mh));
        switch (d.Mode)
        {
            case WindowMode.Windowed:
                Raylib_cs.Raylib.SetWindowSize(w, h);
                break;
            case WindowMode.Borderless:
                if (!borderless) Raylib_cs.Raylib.ToggleBorderlessWindowed();
                break;
            case WindowMode.Fullscreen:
                Raylib_cs.Raylib.SetWindowSize(w, h);
                if (!fullscreen) Raylib_cs.Raylib.ToggleFullscreen();
                break;
        }
        world.Log.Info($"display: {d.Mode.ToString().ToLowerInvariant()}, {w} × {h}, vertical sync {(d.VSync ? "on" : "off")}, frame cap {(d.FrameCap > 0 ? d.FrameCap.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none")}");
    }

    /// <summary>"screenshots/fernclaw-YYYYMMDD-HHMMSS.png" under the data folder (or the working folder).</summary>
    public string NextScreenshotPath() => new ScreenshotNamer(options.DataDirectory ?? Environment.CurrentDirectory, world.Services.Clock).Next();

    /// <summary>Names F12 screenshots by the local time, never over an existing file.</summary>
    public readonly struct ScreenshotNamer(string dataDirectory, IClock clock)
    {
        public string Next()
        {
            var dir = Path.Combine(dataDirectory, "screenshots");
            var stamp = clock.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            var path = Path.Combine(dir, $"fernclaw-{stamp}.png");
            for (int i = 2; File.Exists(path); i++) path = Path.Combine(dir, $"fernclaw-{stamp}-{i}.png");
            return path;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (ReferenceEquals(world.Renderer, Renderer)) world.Renderer = null;
        Audio?.Dispose();
        Ui.Dispose();
        Renderer.Dispose();
        if (world.Input.Source is RaylibInputSource devices)
        {
            world.Input.Source = NullInputSource.Instance;
            devices.Dispose();
        }
        CloseWindow();
    }

    static void CloseWindow()
    {
        Raylib_cs.Raylib.CloseWindow();
        RaylibCaptures.WindowClosed();
        windowOpen = false;
    }
}
