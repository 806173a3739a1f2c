using System.Diagnostics;
using Fernclaw.Engine;

namespace Fernclaw.EndToEnd.Tests;

/// <summary>
/// An evening of play in a data folder the game cannot write (read-only, or immutable for a
/// root user whom file modes do not stop): the game shows the stored progress and plays on from
/// it, says on screen that progress cannot be saved this run, and ends cleanly with the file
/// exactly as it was.
/// </summary>
public class UnwritableFolderTests
{
    [SkippableFact]
    public void Autoplay_in_a_folder_it_cannot_write_plays_on_from_the_stored_progress_says_so_and_loses_nothing()
    {
        var missing = GameProcess.MissingScenes();
        Skip.If(missing is not null, missing);
        var dir = GameProcess.DataFolderAfter(won: 7, coins: 1200, golds: 40);
        var file = Path.Combine(dir, SqliteSettingsBackend.FileName);
        var before = SqliteSettingsBackend.ReadFile(file)!;
        var blocked = new List<string>();
        try
        {
            Skip.IfNot(Block(dir, blocked), "this machine cannot make a folder the game may not write (file modes do not stop root, and chattr +i is not supported here)");
            var run = GameProcess.Run(["--headless", "--autoplay", "--data-dir", dir, "--seed", "4"], TimeSpan.FromMinutes(5));
            Assert.True(run.ExitCode == 0, $"autoplay exited with {run.ExitCode}:\n{run.Tail()}");
            // It played on from the stored progress: stage 7, the next to win, won; the win held in memory.
            Assert.Contains("hunt 1: stage 7 in", run.Output);
            Assert.Contains("Progress cannot be saved this run: the folder", run.Output);
            Assert.Contains("held for this run only", run.Output);
            Assert.Contains("LEVELUNLOCKED=8", run.Output);
        }
        finally
        {
            Unblock(dir, blocked);
        }
        var after = SqliteSettingsBackend.ReadFile(file)!;
        Assert.Equal(before.OrderBy(kv => kv.Key, StringComparer.Ordinal), after.OrderBy(kv => kv.Key, StringComparer.Ordinal));
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>Makes the folder and its files unwritable: by their modes, or (as root) immutable.</summary>
    static bool Block(string dir, List<string> blocked)
    {
        if (OperatingSystem.IsWindows()) return false;
        var files = Directory.GetFiles(dir);
        if (Environment.UserName != "root")
        {
            foreach (var f in files) File.SetUnixFileMode(f, UnixFileMode.UserRead);
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            blocked.Add(dir);
            return true;
        }
        foreach (var f in files.Append(dir))
        {
            if (!Chattr("+i", f)) return false;
            blocked.Add(f);
        }
        return true;
    }

    static void Unblock(string dir, List<string> blocked)
    {
        if (OperatingSystem.IsWindows()) return;
        if (Environment.UserName != "root")
        {
            if (blocked.Count == 0) return;
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            foreach (var f in Directory.GetFiles(dir)) File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            return;
        }
        foreach (var f in blocked) Chattr("-i", f);
    }

    static bool Chattr(string flag, string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true, UseShellExecute = false })!;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false; // no chattr
        }
    }
}
