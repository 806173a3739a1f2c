using Fernclaw.Engine;

namespace Fernclaw.Autoplay;

/// <summary>
/// What the executable does for <c>--autoplay</c>: puts the scripted player into the world
/// before the first frame and, when the run is over, says how it went and gives the exit code.
/// </summary>
public sealed class AutoplaySession
{
    AutoplaySession(AutoplayDriver driver, AutoplayScript script)
    {
        Driver = driver;
        Script = script;
    }

    public AutoplayDriver Driver { get; }
    public AutoplayScript Script { get; }

    /// <summary>
    /// Starts the scripted player: the whole road from start-up through <paramref name="hunts"/> hunts,
    /// or with <paramref name="huntOnly"/> (a stage scene opened on its own) just its hunt. <paramref name="requestScreenshot"/> (window only) is asked
    /// for a picture of every screen the script passes. <paramref name="soundCheck"/> adds the
    /// sliders' tries and a hunt that runs into its alarm (see <see cref="AutoplayScript"/>).
    /// </summary>
    public static AutoplaySession Start(World world, IHuntView hunt, bool huntOnly = false, Action<string>? requestScreenshot = null, int hunts = 1, int? gun = null, bool soundCheck = false)
    {
        var input = new ScriptedInput(new System.Numerics.Vector2(world.Screen.Width / 2f, world.Screen.Height / 2f));
        var script = new AutoplayScript(world, input, hunt, requestScreenshot, huntOnly, hunts, gun, soundCheck);
        var driver = AutoplayDriver.Attach(world, script.Runner, input);
        return new AutoplaySession(driver, script);
    }

    /// <summary>
    /// The declared test set-up of <c>--gun N</c>, before the first scene: the player owns gun N
    /// ("UNLOCKn" = 1), as if bought; a hunt started on its own (no shop to equip it in) also has
    /// it equipped ("SELECTEDGUN"). Returns the line that says what was written.
    /// </summary>
    public static string GiveGun(StoredSettings settings, int gun, bool huntOnly)
    {
        settings.SetInt(Fernclaw.Game.PrefKeys.Unlock(gun), 1);
        if (huntOnly) settings.SetInt(Fernclaw.Game.PrefKeys.SelectedGun, gun);
        var name = Fernclaw.Content.Catalogues.Guns[gun].Gunname;
        return $"test set-up: gun {gun} '{name}' given to the player ({Fernclaw.Game.PrefKeys.Unlock(gun)} = 1{(huntOnly ? $", {Fernclaw.Game.PrefKeys.SelectedGun} = {gun}" : "")})";
    }

    /// <summary>
    /// The picture file of one screen: next to <paramref name="screenshotOption"/> (the
    /// <c>--screenshot</c> file), named after it and the screen ("run.png" → "run-03-stage-list.png").
    /// </summary>
    public static string ScreenshotPath(string screenshotOption, string screen)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(screenshotOption)) ?? ".";
        var stem = Path.GetFileNameWithoutExtension(screenshotOption);
        return Path.Combine(dir, $"{stem}-{screen}.png");
    }

    /// <summary>
    /// The window has opened: the script takes the input back from the window's devices, and
    /// <paramref name="requestScreenshot"/> is asked for a picture of every screen it passes.
    /// </summary>
    public void UseWindow(World world, Action<string>? requestScreenshot)
    {
        world.Input.Source = Driver.Script;
        Script.Screenshot = requestScreenshot;
    }

    /// <summary>Writes the outcome (a clear line on the error stream when it failed) and returns the exit code.</summary>
    public int Finish(TextWriter output, TextWriter errors)
    {
        var r = Driver.Runner;
        if (r.Finished)
        {
            output.WriteLine($"autoplay: passed — {Script.Summary}");
            return 0;
        }
        var why = r.Failure ?? $"stopped in step '{r.CurrentStep?.Name ?? "start"}' before the script was done (frame limit or window closed)";
        errors.WriteLine($"autoplay: FAILED {why}");
        return 1;
    }
}
