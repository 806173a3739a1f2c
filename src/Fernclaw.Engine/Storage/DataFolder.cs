namespace Fernclaw.Engine;

/// <summary>
/// The folder that holds the player's data (settings file, log): <c>--data-dir</c> when given,
/// else <c>$XDG_DATA_HOME/fernclaw</c>, else <c>~/.local/share/fernclaw</c>.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "fernclaw";

    /// <summary>Owner-only: the folder holds the player's progress and log.</summary>
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static string Resolve(string? overrideDir) => Resolve(overrideDir, Environment.GetEnvironmentVariable);

    internal static string Resolve(string? overrideDir, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);

        // Relative values of XDG_DATA_HOME are invalid and must be ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);

        var home = environment("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath(); // no home at all: still somewhere writable
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    /// <summary>
    /// Creates the folder (and missing parents) if needed; a folder this call creates is
    /// owner-only on Unix. An existing folder keeps its permissions: it may be one the player
    /// chose with <c>--data-dir</c>. Throws when the folder cannot be made.
    /// </summary>
    public static void Ensure(string folder)
    {
        if (Directory.Exists(folder)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else Directory.CreateDirectory(folder, FolderMode);
    }

    /// <summary>
    /// Creates an empty owner-only file if it is absent, and takes group and other permissions
    /// off an existing one (the files in the data folder are ours alone).
    /// </summary>
    internal static void EnsurePrivateFile(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            if (!File.Exists(path)) File.WriteAllBytes(path, []);
            return;
        }
        if (!File.Exists(path))
        {
            var options = new FileStreamOptions
            {
                Mode = System.IO.FileMode.CreateNew,
                Access = FileAccess.Write,
                UnixCreateMode = FileMode,
            };
            try
            {
                using (new FileStream(path, options)) { }
                return;
            }
            catch (IOException) when (File.Exists(path))
            {
                // Created by someone else between the two calls: fall through and tighten it.
            }
        }
        var mode = File.GetUnixFileMode(path);
        if ((mode & ~FileMode) != 0) File.SetUnixFileMode(path, mode & FileMode);
    }
}
