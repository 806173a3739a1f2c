using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Fernclaw.EndToEnd.Tests;

/// <summary>
/// The whole game played by <c>--autoplay</c>, started as a player starts it: an evening of
/// hunts in one launch, from the menu through each hunt's result and back, headless and in the
/// real window. After every hunt the scripted player checks that the stored state is what the
/// hunts earned and that the log is free of errors; here the settings file is read back as the
/// next launch would read it.
/// </summary>
public partial class AutoplayRunTests(ITestOutputHelper output)
{
    [GeneratedRegex(@"stored coins=(\d+) golds=(\d+) LEVELUNLOCKED=(\d+) LevelProgress=([\d.]+) LevelNo=(\d+) SELECTEDGUN=(\d+)\s*$", RegexOptions.Multiline)]
    private static partial Regex Stored();

    [GeneratedRegex(@"autoplay: passed — (\d+) hunts: (\d+) won, (\d+) lost by the clock, (\d+) lost to an attacker; scenes ([^;]*); movement ([^;]*); reached by ([^;]*);")]
    private static partial Regex Session();

    /// <summary>The settings file holds what the check after the last hunt said was stored.</summary>
    static void CheckStoredProgress(string dir, GameProcess.Result run)
    {
        var all = Stored().Matches(run.Output);
        Assert.True(all.Count > 0, "no summary line from autoplay:\n" + run.Tail());
        var m = all[^1];
        int N(int g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        using var store = GameProcess.OpenStore(dir);
        Assert.Equal(
            (N(1), N(2), N(3), float.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture), N(5), N(6)),
            (store.GetInt("coins"), store.GetInt("golds"), store.GetInt("LEVELUNLOCKED"), store.GetFloat("LevelProgress"),
             store.GetInt("LevelNo"), store.GetInt("SELECTEDGUN")));
    }

    [SkippableFact]
    public void A_headless_evening_of_twelve_hunts_plays_every_scene_and_movement_loses_twice_on_purpose_and_keeps_its_earnings()
    {
        var missing = GameProcess.MissingScenes();
        Skip.If(missing is not null, missing);
        // Five stages won (and gun 1 with the first level): the next ones go through all four
        // scenes, every movement type and the first attacking animals. The wallet buys gun 2 first.
        var gun = Fernclaw.Content.Catalogues.Guns[2];
        var dir = GameProcess.DataFolderAfter(won: 5, coins: gun.CoinPrice + 50, golds: gun.GoldPrice + 2);
        var run = GameProcess.Run(["--headless", "--autoplay", "--hunts", "12", "--data-dir", dir, "--seed", "7"], TimeSpan.FromMinutes(15));
        output.WriteLine(run.Tail(60));
        Assert.True(run.ExitCode == 0, $"autoplay exited with {run.ExitCode} after {run.Took.TotalSeconds:0} s:\n{run.Tail()}");
        var m = Session().Match(run.Output);
        Assert.True(m.Success, "no session line from autoplay:\n" + run.Tail());
        Assert.Equal(("12", "1", "1"), (m.Groups[1].Value, m.Groups[3].Value, m.Groups[4].Value));
        Assert.Equal("Autumn, Desert, Forest, Island", m.Groups[5].Value);
        Assert.Equal("Flying, Running, Standing, Walking", m.Groups[6].Value);
        Assert.Equal("from the main menu, NEXT STAGE, RESTART, MENU → PLAY, MENU → INVENTORY → HUNT", m.Groups[7].Value);
        Assert.Contains("buying gun 2", run.Output);
        CheckStoredProgress(dir, run);
        using var store = GameProcess.OpenStore(dir);
        Assert.Equal(1, store.GetInt("UNLOCK2"));
    }

    [SkippableFact]
    public void A_player_with_money_buys_the_best_rifle_it_can_afford_though_it_sits_below_the_shop_list_window()
    {
        var missing = GameProcess.MissingScenes();
        Skip.If(missing is not null, missing);
        var gun = Fernclaw.Content.Catalogues.Guns[3];
        var dir = GameProcess.DataFolderWith(gun.CoinPrice, gun.GoldPrice);
        var run = GameProcess.Run(["--headless", "--autoplay", "--data-dir", dir, "--seed", "7"], TimeSpan.FromMinutes(10));
        output.WriteLine(run.Tail(60));
        Assert.True(run.ExitCode == 0, $"autoplay exited with {run.ExitCode} after {run.Took.TotalSeconds:0} s:\n{run.Tail()}");
        Assert.Contains("buying gun 3", run.Output);
        CheckStoredProgress(dir, run);
        using var store = GameProcess.OpenStore(dir);
        Assert.Equal((1, 3), (store.GetInt("UNLOCK3"), store.GetInt("SELECTEDGUN")));
    }

    [SkippableFact]
    public void Autoplay_in_the_real_window_plays_three_hunts_and_draws_every_screen_it_passes()
    {
        var missing = GameProcess.MissingScenes();
        Skip.If(missing is not null, missing);
        using var display = new VirtualDisplay();
        Skip.If(display.Missing is not null, $"window run skipped: {display.Missing}");
        // A returning player who can afford exactly one rifle, gun 1.
        var gun = Fernclaw.Content.Catalogues.Guns[1];
        var dir = GameProcess.DataFolderWith(gun.CoinPrice + 50, gun.GoldPrice + 2);
        // Next to the test build, so runs from other checkouts never share it; kept for looking at.
        var shots = Path.Combine(AppContext.BaseDirectory, "autoplay-shots");
        if (Directory.Exists(shots)) Directory.Delete(shots, recursive: true);
        Directory.CreateDirectory(shots);
        var run = GameProcess.Run(["--autoplay", "--hunts", "3", "--data-dir", dir, "--seed", "7", "--screenshot", Path.Combine(shots, "run.png")],
            TimeSpan.FromMinutes(20), new Dictionary<string, string?> { ["DISPLAY"] = display.Display });
        File.WriteAllText(Path.Combine(shots, "run.log"), run.Output + "\n" + run.Errors);
        output.WriteLine(run.Tail(60));
        Assert.DoesNotContain("running headless", run.Output + run.Errors);
        Assert.True(run.ExitCode == 0, $"autoplay in the window exited with {run.ExitCode} after {run.Took.TotalSeconds:0} s:\n{run.Tail()}");
        CheckStoredProgress(dir, run);
        using (var store = GameProcess.OpenStore(dir))
            Assert.Equal((1, 2), (store.GetInt("UNLOCK1"), store.GetInt("LEVELUNLOCKED")));

        string[] screens = ["start-up", "main-menu", "stage-list", "gun-shop", "gun-equipped", "loading", "intro", "hunt", "result", "result-paid", "replay", "replay-free-camera",
            "hunt2-stage-list", "hunt2-hunt", "hunt2-result", "hunt3-intro", "hunt3-result", "hunt3-main-menu-again"];
        var files = Directory.GetFiles(shots, "run-*.png").OrderBy(f => f, StringComparer.Ordinal).ToList();
        output.WriteLine($"screenshots in {shots}:");
        var problems = new List<string>();
        foreach (var screen in screens)
            if (!files.Any(f => Path.GetFileNameWithoutExtension(f)[7..] == screen))
                problems.Add($"{screen}: no screenshot");
        foreach (var f in files)
        {
            var v = ScreenshotCheck.Check(Png.Read(f));
            output.WriteLine($"  {Path.GetFileName(f)}: {v.Why}");
            if (!v.Drawn) problems.Add($"{Path.GetFileName(f)}: {v.Why}");
        }
        Assert.True(problems.Count == 0, "screens not drawn:\n" + string.Join("\n", problems));
    }
}
