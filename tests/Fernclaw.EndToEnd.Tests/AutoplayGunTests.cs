namespace Fernclaw.EndToEnd.Tests;

/// <summary>
/// <c>--autoplay --gun N</c> for one gun of each kind besides the bolt rifle (which the other
/// runs hunt with): the run gives itself the gun as a declared set-up, equips it in the shop,
/// throws a grenade, strikes with the knife and wins the first hunt with it, headless.
/// </summary>
public class AutoplayGunTests
{
    [SkippableTheory]
    [InlineData(6, "shotgun")]
    [InlineData(7, "Thumper")]
    [InlineData(9, "genericShooter")]
    [InlineData(10, "AutoShooter")]
    [InlineData(11, "machinegun")]
    [InlineData(14, "akimboShooter")]
    [InlineData(15, "revolver")]
    [InlineData(18, "minigun")]
    [InlineData(20, "shield")]
    [InlineData(21, "blaster")]
    public void Autoplay_wins_the_first_hunt_with_a_given_gun_and_uses_grenade_and_knife(int gun, string kind)
    {
        var missing = GameProcess.MissingScenes();
        Skip.If(missing is not null, missing);
        var dir = GameProcess.DataFolderWith(0, 0);
        var run = GameProcess.Run(["--headless", "--autoplay", "--gun", gun.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dir, "--seed", "5"], TimeSpan.FromMinutes(5));
        Assert.True(run.ExitCode == 0, $"autoplay with gun {gun} exited with {run.ExitCode}:\n{run.Tail()}");
        Assert.Contains($"test set-up: gun {gun} ", run.Output);
        Assert.Contains($"({kind}), given by the test set-up", run.Output);
        Assert.Contains("threw a grenade: 9 left", run.Output);
        Assert.Contains("struck with the knife", run.Output);
        if (kind == "shield") Assert.Contains("raised the shield and lowered it to shoot", run.Output);
        using var store = GameProcess.OpenStore(dir);
        Assert.Equal((gun, 1, 1), (store.GetInt("SELECTEDGUN"), store.GetInt("UNLOCK" + gun), store.GetInt("LEVELUNLOCKED")));
    }
}
