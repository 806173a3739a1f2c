using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Fernclaw.Engine.Tests.Storage;

/// <summary>
/// The game killed at any moment while it writes (power button, kill -9, a crash): the file
/// must open afterwards, pass SQLite's integrity check and hold every value the store confirmed
/// as written, and every transaction whole.
/// </summary>
public sealed class StoreCrashTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_writer_killed_mid_write_leaves_a_sound_file_with_every_confirmed_value()
    {
        var random = new Random(20261223);
        var lastConfirmed = 0;
        for (var round = 0; round < 15; round++)
        {
            var (ready, confirmed) = RunWriterAndKill(TimeSpan.FromMilliseconds(random.Next(5, 250)));
            Assert.True(ready == lastConfirmed || ready == lastConfirmed + 1,
                $"round {round}: the writer started from {ready} but {lastConfirmed} was confirmed before");
            Assert.True(confirmed > ready, $"round {round}: the writer confirmed nothing before the kill");

            Assert.Equal("ok", IntegrityCheck());
            var capture = new CapturingLogSink();
            var log = new EngineLog();
            log.AddSink(capture);
            using (var store = StoredSettings.Open(folder.Path, log))
            {
                Assert.IsType<SqliteSettingsBackend>(store.Backend);
                var counter = store.GetInt("counter");
                // Every confirmed set is kept; at most the one in flight at the kill went further.
                Assert.InRange(counter, confirmed, confirmed + 1);
                // The writer sets note, progress and counter in one transaction: all three are
                // whole and from the same step.
                Assert.Equal(counter * 0.5f, store.GetFloat("progress"));
                Assert.Equal(Note(counter), store.GetString("note"));
                lastConfirmed = counter;
            }
            Assert.Empty(capture.Lines);
        }
    }

    static string Note(int i) => new string('x', i % 500) + i;

    /// <summary>Starts the writer, lets it write for a while after it is ready, then SIGKILLs it.</summary>
    (int Ready, int Confirmed) RunWriterAndKill(TimeSpan writeFor)
    {
        var info = WriterStartInfo();
        info.ArgumentList.Add(folder.Path);
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        using var writer = Process.Start(info)!;

        var ready = -1;
        var confirmed = 0;
        var gotReady = new ManualResetEventSlim();
        var reader = new Thread(() =>
        {
            while (writer.StandardOutput.ReadLine() is { } line)
            {
                if (line.StartsWith("ready ", StringComparison.Ordinal))
                {
                    ready = int.Parse(line.AsSpan(6));
                    gotReady.Set();
                }
                else if (int.TryParse(line, out var n))
                {
                    Volatile.Write(ref confirmed, n);
                }
            }
            gotReady.Set();
        });
        reader.Start();
        var errors = writer.StandardError.ReadToEndAsync();

        var started = gotReady.Wait(TimeSpan.FromSeconds(60));
        // Wait for a few confirmed writes, then the random extra time, so the kill lands mid-stream.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (started && !writer.HasExited && Volatile.Read(ref confirmed) < ready + 3 && DateTime.UtcNow < deadline)
            Thread.Sleep(1);
        Thread.Sleep(writeFor);
        var exitedByItself = writer.HasExited;
        if (!exitedByItself) writer.Kill(); // SIGKILL on Unix: no clean-up runs in the writer
        writer.WaitForExit();
        reader.Join();

        Assert.False(exitedByItself, $"the writer stopped by itself: {errors.Result}");
        Assert.True(started, $"the writer never became ready: {errors.Result}");
        return (ready, confirmed);
    }

    static ProcessStartInfo WriterStartInfo()
    {
        var baseDir = AppContext.BaseDirectory;
        var appHost = Path.Combine(baseDir, OperatingSystem.IsWindows() ? "Fernclaw.StoreWriter.exe" : "Fernclaw.StoreWriter");
        if (File.Exists(appHost)) return new ProcessStartInfo(appHost) { UseShellExecute = false };
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo(dotnet) { UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(baseDir, "Fernclaw.StoreWriter.dll"));
        return info;
    }

    string IntegrityCheck()
    {
        // Read-write, as the game opens it: SQLite recovers the write-ahead log on the way in.
        using var c = new SqliteConnection($"Data Source={folder.File(SqliteSettingsBackend.FileName)};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check";
        return (string)cmd.ExecuteScalar()!;
    }
}
