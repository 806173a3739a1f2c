/*
 * Runs a real SQLite settings file in a temporary folder through locks, read-only modes and
 * immutable flags, and checks what the store shows, logs and finally writes. OpenStore opens it as
 * the game does, while Connect and Scalar go round the store to hold locks, prepare data or read
 * the file itself. For a blocked folder the order is fixed: WriteProgress fills it, Block closes
 * it, and only then is the store opened. Dispose has to lift every block again before the folder
 * can be removed.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Fernclaw.Engine.Tests.Storage;

/// <summary>
/// A settings file that cannot be written for a while (another program holds it) or at all (a
/// read-only or immutable folder): the frame never waits, the player's progress is still shown,
/// and a change made meanwhile lands as soon as the file lets it.
/// </summary>
public sealed class UnwritableStoreTests : IDisposable
{
    readonly TempFolder folder = new();
    readonly CapturingLogSink capture = new();
    readonly EngineLog log = new();
    /// <summary>
    /// Paths on which Block managed to set the immutable flag, so Dispose clears exactly those.
    /// </summary>
    readonly List<string> immutable = new();

    public UnwritableStoreTests() => log.AddSink(capture);

    public void Dispose()
    {
        // Flags come off first, since an immutable file or folder also refuses the mode changes
        // that follow.
        foreach (var path in immutable) Chattr("-i", path);
        if (!OperatingSystem.IsWindows())
        {
            // Without write permission on the folder its entries could not be deleted.
            File.SetUnixFileMode(folder.Path, DataFolder.FolderMode);
            if (File.Exists(DbPath)) File.SetUnixFileMode(DbPath, DataFolder.FileMode);
        }
        folder.Dispose();
    }

    string DbPath => folder.File(SqliteSettingsBackend.FileName);

    StoredSettings OpenStore() => StoredSettings.Open(folder.Path, log);

    /// <summary>
    /// The extra text is appended to the connection string and so must begin with a semicolon, as
    /// in ";Mode=ReadOnly". Pooling is off so that Dispose really closes the file and gives up its
    /// locks.
    /// </summary>
    SqliteConnection Connect(string extra = "")
    {
        var c = new SqliteConnection($"Data Source={DbPath};Pooling=False;Default Timeout=1{extra}");
        c.Open();
        return c;
    }

    /// <summary>
    /// Gives the first column of the first row, or null when the statement returns no rows. SQLite
    /// integers arrive as long, hence 7L and 135L in the assertions.
    /// </summary>
    static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    [Fact]
    public void A_payout_while_another_connection_holds_the_write_lock_lands_once_it_lets_go()
    {
        // Creates the file and its table before the lock is taken; closing this store also
        // finishes its write.
        using (var first = OpenStore()) first.SetInt("coins", 10);

        using var store = new StoredSettings(SqliteSettingsBackend.OpenOrFallBack(folder.Path, log, SystemClock.Instance), log)
        {
            MaxRetryPause = TimeSpan.FromMilliseconds(100),
        };
        var holder = Connect();
        // BEGIN IMMEDIATE takes the write lock at once without changing data, so the store's
        // commits fail as locked until the ROLLBACK.
        Scalar(holder, "BEGIN IMMEDIATE");

        // The payout is decided and answered from memory while the file is held.
        store.Transaction("payout", () =>
        {
            store.SetInt("LEVELUNLOCKED", 7);
            store.SetFloat("LevelProgress", 1);
            store.SetInt("coins", 135);
        });
        Assert.Equal(135, store.GetInt("coins"));
        Assert.False(store.WaitForWrites(TimeSpan.FromSeconds(1.5)));
        // The whole payout still counts as pending: LEVELUNLOCKED, LevelProgress and coins, none
        // dropped by the failed tries.
        Assert.Equal(3, store.PendingChanges);
        var waiting = Assert.Single(capture.Warnings);
        Assert.Contains("payout (LEVELUNLOCKED, LevelProgress, coins)", waiting);
        Assert.Contains("locked", waiting);

        Scalar(holder, "ROLLBACK");
        holder.Dispose();
        Assert.True(store.WaitForWrites(TimeSpan.FromSeconds(10)));

        // A separate connection shows that the values are in the file and not just in the store's
        // memory.
        using var reader = Connect(";Mode=ReadOnly");
        Assert.Equal(7L, Scalar(reader, "SELECT value FROM settings WHERE key = 'LEVELUNLOCKED'"));
        Assert.Equal(135L, Scalar(reader, "SELECT value FROM settings WHERE key = 'coins'"));
        Assert.Contains(capture.Lines, l => l.Level == LogLevel.Info && l.Message.Contains("payout") && l.Message.Contains("landed"));
        Assert.Empty(capture.Errors);
    }

    [Fact]
    public void A_clean_close_leaves_a_file_that_is_whole_without_its_side_files()
    {
        using (var store = OpenStore())
        {
            store.SetInt("LEVELUNLOCKED", 7);
            Assert.True(store.WaitForWrites(TimeSpan.FromSeconds(10)));
            // Shows that the store was in write-ahead mode, without which the missing log after
            // closing would prove nothing.
            Assert.True(File.Exists(DbPath + "-wal"));
        }

        Assert.False(File.Exists(DbPath + "-wal"));
        using var reader = Connect(";Mode=ReadOnly");
        // Write-ahead mode is recorded in the database file and would outlast the connection, so
        // "delete" means the store switched it back on closing.
        Assert.Equal("delete", Scalar(reader, "PRAGMA journal_mode"));
    }

    /// <summary>
    /// The flag is closedCleanly: with false, the newest values are only in the write-ahead log,
    /// which must then be read from a folder that allows no writing.
    /// </summary>
    public static TheoryData<string, bool> Blockers => new()
    {
        { "read-only folder and file", true },
        { "read-only folder and file", false },
        { "immutable folder and file", true },
        { "immutable folder and file", false },
    };

    [Theory, MemberData(nameof(Blockers))]
    public void A_folder_that_cannot_be_written_still_shows_the_stored_progress(string blocker, bool closedCleanly)
    {
        WriteProgress(closedCleanly);
        if (!Block(blocker)) return; // this machine cannot make such a folder (root ignores modes)

        using var store = OpenStore();

        Assert.Equal(7, store.GetInt("LEVELUNLOCKED"));
        Assert.Equal(1200, store.GetInt("coins"));
        Assert.NotNull(store.CannotSaveReason);
        Assert.Contains(folder.Path, store.CannotSaveReason);
        var error = Assert.Single(capture.Errors);
        // The two values are LEVELUNLOCKED and coins, the ones WriteProgress left behind.
        Assert.Contains("using the 2 values it holds", error);

        // The run goes on with what it earns, in memory.
        store.SetInt("coins", 1300);
        Assert.Equal(1300, store.GetInt("coins"));
    }

    [Fact]
    public void A_file_held_in_exclusive_locking_by_another_program_still_shows_the_stored_progress()
    {
        WriteProgress(closedCleanly: true);
        // Declared before the store and therefore disposed after it, so the lock lasts for the
        // store's whole life.
        using var holder = Connect();
        Scalar(holder, "PRAGMA journal_mode = WAL");
        Scalar(holder, "PRAGMA locking_mode = EXCLUSIVE");
        Scalar(holder, "UPDATE settings SET value = value WHERE key = 'coins'"); // takes the lock and keeps it

        using var store = OpenStore();

        Assert.Equal(7, store.GetInt("LEVELUNLOCKED"));
        Assert.Equal(1200, store.GetInt("coins"));
        Assert.NotNull(store.CannotSaveReason);
    }

    /// <summary>A previous run's progress: closed as the game closes, or killed with its write-ahead log left behind.</summary>
    void WriteProgress(bool closedCleanly)
    {
        if (closedCleanly)
        {
            using var store = OpenStore();
            store.SetInt("LEVELUNLOCKED", 7);
            store.SetInt("coins", 1200);
            return;
        }
        // Puts 0 in the main file. A later read of 7 can then only have come from the write-ahead
        // log.
        using (var store = OpenStore()) store.SetInt("LEVELUNLOCKED", 0);
        // Copies of the files taken while a connection is open in write-ahead mode, with the
        // last commit still only in the log: what a killed game leaves.
        using var c = Connect();
        Scalar(c, "PRAGMA journal_mode = WAL");
        // Turns automatic checkpoints off, so the two commits below stay in the log and are not
        // moved into the main file.
        Scalar(c, "PRAGMA wal_autocheckpoint = 0");
        Scalar(c, "INSERT INTO settings VALUES ('coins', 'int', 1200) ON CONFLICT (key) DO UPDATE SET value = excluded.value");
        Scalar(c, "UPDATE settings SET value = 7 WHERE key = 'LEVELUNLOCKED'");
        var killed = Path.Combine(folder.Path, "killed");
        Directory.CreateDirectory(killed);
        foreach (var suffix in new[] { "", "-wal", "-shm" })
            File.Copy(DbPath + suffix, Path.Combine(killed, SqliteSettingsBackend.FileName + suffix));
        // Closing the last connection moves the log into the main file and deletes it. That is why
        // the copies are taken before this and put back after it.
        c.Dispose();
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            // File.Delete accepts a missing file, which matters because the close may already have
            // removed the side files.
            File.Delete(DbPath + suffix);
            File.Move(Path.Combine(killed, SqliteSettingsBackend.FileName + suffix), DbPath + suffix);
        }
        Directory.Delete(killed);
        // Guards the setup: with an empty log, the killed case would no longer differ from a clean
        // close.
        Assert.True(new FileInfo(DbPath + "-wal").Length > 0);
    }

    /// <summary>
    /// Returns false when this machine cannot impose the block, and the caller then ends its test
    /// without checking anything.
    /// </summary>
    bool Block(string blocker)
    {
        var files = Directory.GetFiles(folder.Path);
        if (blocker.StartsWith("read-only", StringComparison.Ordinal))
        {
            if (OperatingSystem.IsWindows() || Environment.UserName == "root") return false;
            foreach (var f in files) File.SetUnixFileMode(f, UnixFileMode.UserRead);
            // Read and execute still allow files in the folder to be found and opened, but none
            // can be created, and that includes SQLite's side files.
            File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            return true;
        }
        // Each path is noted as soon as its flag is set, so if a later one fails, Dispose still
        // clears the earlier ones.
        foreach (var f in files.Append(folder.Path))
        {
            if (!Chattr("+i", f)) return false;
            immutable.Add(f);
        }
        return true;
    }

    /// <summary>
    /// True only if chattr ran and exited with 0; a refusal, for lack of rights or file system
    /// support, gives false.
    /// </summary>
    static bool Chattr(string flag, string path)
    {
        try
        {
            var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true, UseShellExecute = false })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false; // no chattr here
        }
    }
}
