using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Fernclaw.EndToEnd.Tests;

/// <summary>
/// The whole game played by <c>--autoplay</c>, started as a player starts it: from the menu
/// through a won hunt and back, headless and in the real window. A returning player with 350
/// coins and 12 gold can afford exactly one rifle (gun 1: 300 coins and 10 gold), so the run
/// also buys and equips it.
/// </summary>
public partial class AutoplayRunTests(ITestOutputHelper output)
{
    const int Coins = 350, Golds = 12, Gun = 1, GunCoins = 300, GunGold = 10;

    [GeneratedRegex(@"earned (\d+) coins")]
    private static partial Regex Earned();

    void CheckStoredProgress(string dir, GameProcess.Result run) => CheckStoredProgress(dir, run, Coins, Golds, Gun, GunCoins, GunGold);

    void CheckStoredProgress(string dir, GameProcess.Result run, int coins, int golds, int gun, int gunCoins, int gunGold)
    {
        var m = Earned().Match(run.Output);
        Assert.True(m.Success, "no summary line from autoplay:\n" + run.Tail());
        int earned = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(earned > 0, "a won first stage pays its reward");
        // Read back from the settings file, as the next run would.
        using var store = GameProcess.OpenStore(dir);
        Assert.Equal(
            (coins - gunCoins + earned, golds - gunGold, 1, 1f, 0, gun, 1),
            (store.GetInt("coins"), store.GetInt("golds"), store.GetInt("LEVELUNLOCKED"), store.GetFloat("LevelProgress"),
             store.GetInt("LevelNo"), store.GetInt("SELECTEDGUN"), store.GetInt("UNLOCK" + gun)));
    }

    [SkippableTheory]
    [InlineData(Coins, Golds, Gun, GunCoins, GunGold)]
    [InlineData(1200, 40, 3, 1200, 40)] // the best rifle it can afford sits below the list's window
    public void Headless_autoplay_buys_the_best_rifle_it_can_afford_wins_the_first_hunt_and_the_settings_file_holds_what_it_earned(
        int coins, int golds, int gun, int gunCoins, int gunGold)
    {
        var missing = GameProcess.MissingScenes();
        Skip.If(missing is not null, missing);
        var dir = GameProcess.DataFolderWith(coins, golds);
        var run = GameProcess.Run(["--headless", "--autoplay", "--data-dir", dir, "--seed", "7"], TimeSpan.FromMinutes(10));
        output.WriteLine(run.Tail(60));
        Assert.True(run.ExitCode == 0, $"autoplay exited with {run.ExitCode} after {run.Took.TotalSeconds:0} s:\n{run.Tail()}");
        Assert.Contains("the settings file holds", run.Output);
        CheckStoredProgress(dir, run, coins, golds, gun, gunCoins, gunGold);
    }

    [SkippableFact]
    public void Autoplay_in_the_real_window_draws_every_screen_it_passes()
    {
        var missing = GameProcess.MissingScenes();
        Skip.If(missing is not null, missing);
        using var display = new VirtualDisplay();
        Skip.If(display.Missing is not null, $"window run skipped: {display.Missing}");
        var dir = GameProcess.DataFolderWith(Coins, Golds);
        // Next to the test build, so runs from other checkouts never share it; kept for looking at.
        var shots = Path.Combine(AppContext.BaseDirectory, "autoplay-shots");
        if (Directory.Exists(shots)) Directory.Delete(shots, recursive: true);
        Directory.CreateDirectory(shots);
        var run = GameProcess.Run(["--autoplay", "--data-dir", dir, "--seed", "7", "--screenshot", Path.Combine(shots, "run.png")],
            TimeSpan.FromMinutes(20), new Dictionary<string, string?> { ["DISPLAY"] = display.Display });
        File.WriteAllText(Path.Combine(shots, "run.log"), run.Output + "\n" + run.Errors);
        output.WriteLine(run.Tail(60));
        Assert.DoesNotContain("running headless", run.Output + run.Errors);
        Assert.True(run.ExitCode == 0, $"autoplay in the window exited with {run.ExitCode} after {run.Took.TotalSeconds:0} s:\n{run.Tail()}");
        CheckStoredProgress(dir, run);

        string[] screens = ["start-up", "main-menu", "stage-list", "gun-shop", "gun-equipped", "loading", "intro", "hunt", "result", "result-paid", "main-menu-again"];
        var files = Directory.GetFiles(shots, "run-*.png").OrderBy(f => f, StringComparer.Ordinal).ToList();
        output.WriteLine($"screenshots in {shots}:");
        var problems = new List<string>();
        foreach (var screen in screens)
            if (!files.Any(f => Path.GetFileNameWithoutExtension(f).EndsWith("-" + screen, StringComparison.Ordinal)))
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
