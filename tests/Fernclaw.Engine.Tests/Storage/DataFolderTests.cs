namespace Fernclaw.Engine.Tests.Storage;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("/srv/saves", "/xdg", "/home/ann", "/srv/saves")]
    [InlineData(null, "/xdg", "/home/ann", "/xdg/fernclaw")]
    [InlineData("", "/xdg", "/home/ann", "/xdg/fernclaw")]
    [InlineData(null, null, "/home/ann", "/home/ann/.local/share/fernclaw")]
    [InlineData(null, "", "/home/ann", "/home/ann/.local/share/fernclaw")]
    [InlineData(null, "relative/xdg", "/home/ann", "/home/ann/.local/share/fernclaw")]
    public void The_data_folder_comes_from_the_option_then_xdg_then_home(string? option, string? xdg, string home, string expected)
    {
        if (OperatingSystem.IsWindows()) return; // Unix paths
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };

        Assert.Equal(expected, DataFolder.Resolve(option, name => env.GetValueOrDefault(name)));
    }

    [Fact]
    public void A_relative_data_dir_option_is_taken_from_the_working_folder()
    {
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), DataFolder.Resolve("saves"));
    }
}
