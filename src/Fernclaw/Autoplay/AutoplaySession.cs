using Fernclaw.Engine;
using Fernclaw.Game;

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
        // The same seed plays the same run: a stage's preparation on a worker thread takes no
        // frames, however long it takes on the machine (not in a window: see UseWindow).
        world.Scenes.WaitForPreparation = true;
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
    /// The declared test set-up of <c>--stage N</c> autoplay: the player has got as far as a
    /// player who won the stages before it in order (what the economy walk says): they own the
    /// guns the level-ups granted by then ("UNLOCKn" = 1), and the rifle among their sniper
    /// rifles that should kill the stage's animals soonest is equipped ("SELECTEDGUN").
    /// Returns the line that says what was written.
    /// </summary>
    public static string ArmForStage(StoredSettings settings, int stage)
    {
        var guns = Fernclaw.Content.Catalogues.Guns;
        var stages = Fernclaw.Content.Catalogues.Stages;
        var grants = EconomyWalk.Walk(stages.Select(s => s.LevelReward_coins).ToList(), guns.Count)[stage].Owned.Where(g => g > 0).Order().ToList();
        foreach (int g in grants) settings.SetInt(Fernclaw.Game.PrefKeys.Unlock(g), 1);
        var record = stages[stage];
        int best = 0;
        for (int g = 1; g < guns.Count && Fernclaw.Content.Player.FirstPersonWeapons.IsSniperRifle(g); g++)
        {
            if (settings.GetInt(Fernclaw.Game.PrefKeys.Unlock(g)) != 1) continue;
            // As quick: the harder hitter, which kills with body shots sooner.
            float t = HuntSeconds(guns[g], record), b = HuntSeconds(guns[best], record);
            if (t < b || t == b && guns[g].Damage > guns[best].Damage) best = g;
        }
        settings.SetInt(Fernclaw.Game.PrefKeys.SelectedGun, best);
        string owned = grants.Count == 0 ? "no gun granted yet" : $"guns {string.Join(", ", grants)} granted by the level-ups";
        return $"test set-up: a player who won the {stage} stages before stage {stage} ({owned}); rifle {best} '{guns[best].Gunname}' equipped ({Fernclaw.Game.PrefKeys.SelectedGun} = {best})";
    }

    /// <summary>Rough seconds a rifle needs for the stage's kills with head shots: a second a shot (the bolt), three a magazine change (reload, raise and zoom).</summary>
    static float HuntSeconds(GunProperties gun, LevelProps stage)
    {
        Fernclaw.Game.HitZoneTable.TryBonus(0, out float head);
        float perHit = gun.Damage + head;
        if (perHit <= 0) return float.MaxValue;
        int shots = stage.EnemyToKill * (int)MathF.Ceiling(stage.EnemyHealth / perHit);
        if (shots > gun.Ammo + gun.ClipSize) return float.MaxValue / 2; // runs dry (the wheel offers the others)
        int reloads = (shots - 1) / Math.Max(1, gun.ClipSize);
        return shots + reloads * 3f;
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
        // In a window the loading screen keeps being drawn, and the music fed, while a stage is
        // prepared: only a run without one waits for the preparation.
        world.Scenes.WaitForPreparation = false;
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
