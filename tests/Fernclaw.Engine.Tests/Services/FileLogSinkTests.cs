using Fernclaw.Engine.Tests.Storage;

namespace Fernclaw.Engine.Tests.Services;

public sealed class FileLogSinkTests : IDisposable
{
    readonly TempFolder folder = new();
    readonly ManualClock clock = new(new DateTime(2026, 12, 23, 3, 15, 0, 250), TimeSpan.FromHours(1));

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Lines_are_appended_with_time_and_level_across_runs()
    {
        var path = folder.File(FileLogSink.FileName);
        using (var first = new FileLogSink(path, clock))
            first.Write(LogLevel.Info, "Loading scene MainMenu");
        using (var second = new FileLogSink(path, clock))
        {
            second.Write(LogLevel.Warning, "ad failed to load");
            second.Write(LogLevel.Error, "two\nlines");
        }

        Assert.Equal(
            "2026-12-23T02:15:00.250Z info: Loading scene MainMenu\n" +
            "2026-12-23T02:15:00.250Z warning: ad failed to load\n" +
            "2026-12-23T02:15:00.250Z error: two\n    lines\n",
            File.ReadAllText(path));
        if (!OperatingSystem.IsWindows()) Assert.Equal(DataFolder.FileMode, File.GetUnixFileMode(path));
    }

    [Fact]
    public void A_message_cannot_forge_log_lines_or_send_terminal_escapes()
    {
        var line = FileLogSink.Format(clock.UtcNow, LogLevel.Info, "Welcome \u001b[31mEvil\r\n2026-01-01T00:00:00.000Z error: fake");
        Assert.Equal("2026-12-23T02:15:00.250Z info: Welcome \\u001b[31mEvil\n    2026-01-01T00:00:00.000Z error: fake\n", line);
    }

    [Fact]
    public void A_full_log_moves_to_dot_1_and_a_new_one_starts()
    {
        var path = folder.File(FileLogSink.FileName);
        using (var sink = new FileLogSink(path, clock, maxBytes: 1000))
            for (var i = 0; i < 60; i++) sink.Write(LogLevel.Info, $"line {i:00} " + new string('.', 40));

        var current = File.ReadAllText(path);
        var previous = File.ReadAllText(path + ".1");
        Assert.InRange(new FileInfo(path).Length, 1, 1000);
        Assert.InRange(new FileInfo(path + ".1").Length, 1, 1000);
        Assert.EndsWith("line 59 " + new string('.', 40) + "\n", current);
        // Nothing lost at the seam: .1 ends right before the current file's first line.
        var firstNow = int.Parse(current.Split(' ')[3]);
        Assert.Contains($"line {firstNow - 1:00} ", previous.Split('\n')[^2]);
    }

    [Fact]
    public void A_log_that_cannot_be_written_is_given_up_quietly()
    {
        var blocker = folder.File("file");
        File.WriteAllText(blocker, "");
        using var sink = new FileLogSink(Path.Combine(blocker, "fernclaw.log"), clock);

        sink.Write(LogLevel.Error, "first");
        sink.Write(LogLevel.Error, "second");
    }
}
