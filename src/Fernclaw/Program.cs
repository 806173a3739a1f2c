using Fernclaw;
using System.Globalization;
using Fernclaw.Autoplay;
using Fernclaw.Content;
using Fernclaw.Content.Stages;
using Fernclaw.Engine;
using Fernclaw.Game;
using Fernclaw.Hosting;
using Fernclaw.Raylib;
using Fernclaw.Raylib.Audio;
using Fernclaw.Samples;

StartupTimes.Mark("main");
RaylibAudio.PreferLowLatency(); // before any other thread reads the environment
Options options;
try
{
    options = Options.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"fernclaw: {e.Message}");
    return 2;
}
if (options.Help)
{
    Console.WriteLine(Options.Usage);
    return 0;
}

// ---------------------------------------------------------------- set-up

var console = new ConsoleLogSink();
// The settings file and the log live in the data folder; the store reports through the same
// sinks as the world's log, before the world exists.
string dataFolder = DataFolder.Resolve(options.DataDir);
List<ILogSink> sinks = [console];
try { sinks.Add(FileLogSink.InDataFolder(dataFolder)); }
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    console.Write(LogLevel.Warning, $"no log file in {dataFolder}: {e.Message}");
}
var startLog = new EngineLog();
foreach (var s in sinks) startLog.AddSink(s);
// The world (settings, content, catalogues, the first scene) is made on a worker thread: with a
// window, from the moment it is open (the window host starts it) while this thread puts the
// loading screen up, compiles the shaders and loads the fonts; without one, at once. Its
// result is null when made, else the exit code.
StoredSettings? settings = null;
World? world = null;
AutoplaySession? autoplay = null;
Task<int?>? prepare = null;
Task<int?> StartMaking() => prepare ??= Task.Run(MakeWorld);
int? MakeWorld()
{
    settings = StoredSettings.Open(dataFolder, startLog);
    // For the crash tests: FERNCLAW_SLOW_DISK_MS stretches every write of a commit, so that a
    // kill lands in the middle of one.
    if (settings.Backend is SqliteSettingsBackend file
        && int.TryParse(Environment.GetEnvironmentVariable("FERNCLAW_SLOW_DISK_MS"), CultureInfo.InvariantCulture, out int slow) && slow > 0)
        file.SlowWrites = TimeSpan.FromMilliseconds(Math.Min(slow, 1000));
    world = new World(new WorldOptions
    {
        Seed = options.Seed,
        LogSinks = sinks,
        Settings = settings,
        AddressOpener = new SystemAddressOpener(startLog),
    });
    StartupTimes.Mark("world");
    // A broken catalogue stops here with its file, record and field, before any scene is built.
    try
    {
        Catalogues.Check();
    }
    catch (CatalogueException e)
    {
        Console.Error.WriteLine($"fernclaw: {e.Message}");
        return 2;
    }
    if (options.Stage is { } stage && stage >= Catalogues.Stages.Count)
    {
        Console.Error.WriteLine($"fernclaw: --stage {stage} is not in the catalogue: stages are 0 to {Catalogues.Stages.Count - 1}");
        return 2;
    }
    GameContent.Register(world, options.ForGame(dataFolder, world.Log.Warning));
    DemoScene.Register(world);
    StartupTimes.Mark("catalogues");

    // --stage alone plays that stage in its own scene.
    string start = options.Scene
        ?? (options.Stage is int n && n >= 0 && n < Catalogues.Stages.Count ? Catalogues.Stages[n]._scene.ToString() : null)
        ?? GameContent.StartScene;
    if (!world.Scenes.IsRegistered(start))
    {
        Console.Error.WriteLine($"fernclaw: no scene named '{start}' (scenes: {string.Join(", ", world.Scenes.Names)})");
        return 2;
    }
    bool stageScene = StageScenes.Names.Contains(start);
    if (stageScene)
    {
        // A stage opened directly is played as the menu plays one: the menu shell comes first
        // (unseen), so the hunt ends with its result and leads back to the menu.
        var direct = world.CreateObject("DirectStageStart");
        world.DontDestroyOnLoad(direct);
        var opener = direct.AddComponent<DirectStageStart>();
        opener.Stage = StageScenes.DirectStage(start, options.Stage);
        opener.Scene = start;
    }
    bool huntOnly = start != GameContent.StartScene;
    if (options.Gun is int gun)
    {
        if (gun >= Catalogues.Guns.Count)
        {
            Console.Error.WriteLine($"fernclaw: --gun {gun}: the catalogue holds guns 0 to {Catalogues.Guns.Count - 1}");
            return 2;
        }
        Console.WriteLine($"autoplay: {AutoplaySession.GiveGun(world.Settings, gun, huntOnly)}");
    }
    else if (options.Autoplay && huntOnly && options.Stage is int far)
        Console.WriteLine($"autoplay: {AutoplaySession.ArmForStage(world.Settings, far)}");
    world.Scenes.LoadScene(stageScene ? SceneNames.MainMenu : start);
    autoplay = options.Autoplay ? AutoplaySession.Start(world, GameHuntView.For(world), huntOnly, hunts: options.Hunts, gun: options.Gun, soundCheck: options.SoundCheck) : null;
    world.Step(0); // builds the first scene
    StartupTimes.Mark("first_scene_built");
    return null;
}
using var settingsOwner = new DisposeLater(() => settings);
// A request to end (the desktop logging out, kill, Ctrl+C) ends the loop as the QUIT button does,
// so the settings store writes what waits and closes its file cleanly.
using var onTerm = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Quit);
using var onInt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Quit);
void Quit(System.Runtime.InteropServices.PosixSignalContext signal)
{
    if (world is not { } w) return; // still starting: end at once
    signal.Cancel = true;
    w.Log.Info($"asked to end ({signal.Signal}): quitting");
    w.QuitRequested = true;
}

// ---------------------------------------------------------------- the loop

if (!options.Headless)
{
    // No display (or no usable OpenGL) logs why and falls through to the headless loop.
    // Autoplay steps the same fixed 1/60 s as headless, so both runs play the same hunt.
    // A game started at its start-up scene shows that scene's first look as soon as the window
    // is open, while the world is still in the making.
    bool startScreen = options.Scene is null or GameContent.StartScene && options.Stage is null;
    // The icon is drawn on a worker while raylib opens the window.
    var icon = Task.Run(() => GameContent.WindowIcon);
    using var window = RaylibHost.TryOpen(startLog, () => StartMaking().ContinueWith(t => t.GetAwaiter().GetResult() is null ? world : null, TaskScheduler.Default),
        new RaylibHostOptions
        {
            DataDirectory = dataFolder,
            FixedStep = options.Autoplay ? HeadlessHost.Step : null,
            // The sound check is recorded: its sounds must come as far apart as the game plays them.
            RealTime = options.SoundCheck,
            SoundLog = SoundLog.Open(options.SoundLog, startLog),
            Icon = () => icon.GetAwaiter().GetResult(),
            Splash = startScreen ? GameContent.Splash : null,
        });
    if (window is not null)
    {
        autoplay?.UseWindow(window.World, options.Screenshot is { } shots ? screen => window.Renderer.RequestScreenshot(AutoplaySession.ScreenshotPath(shots, screen)) : null);
        window.Run(options.Frames, options.Screenshot);
        return autoplay?.Finish(Console.Out, Console.Error) ?? 0;
    }
}
if (StartMaking().GetAwaiter().GetResult() is { } failed) return failed;
if (options.Screenshot is not null) world!.Log.Warning($"no window, so no screenshot is written to {options.Screenshot}");
HeadlessHost.Run(world!, options.Frames);

// ---------------------------------------------------------------- tear-down (the settings store, by its owner)

return autoplay?.Finish(Console.Out, Console.Error) ?? 0;

/// <summary>
/// The <c>--sound-log</c> file: one tab-separated line per sound the device starts, with the
/// time it started (seconds since 1970, UTC), the clip, the object playing it, its level, pitch
/// and pan; a recording of the output can be laid beside it.
/// </summary>
static class SoundLog
{
    public static Action<SoundCue>? Open(string? file, EngineLog log)
    {
        if (file is null) return null;
        StreamWriter w;
        try
        {
            w = new StreamWriter(file, append: false) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"no sound log in {file}: {e.Message}");
            return null;
        }
        var ic = CultureInfo.InvariantCulture;
        w.WriteLine("time\tclip\tsource\tgain\tpitch\tpan");
        return cue =>
        {
            double t = (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds;
            w.WriteLine(string.Create(ic, $"{t:0.000000}\t{cue.Clip}\t{cue.Source}\t{cue.Gain:0.0000}\t{cue.Pitch:0.0000}\t{cue.Pan:0.000}"));
        };
    }
}

/// <summary>Disposes what the worker made (the settings store) when the program ends.</summary>
sealed class DisposeLater(Func<IDisposable?> target) : IDisposable
{
    public void Dispose() => target()?.Dispose();
}
