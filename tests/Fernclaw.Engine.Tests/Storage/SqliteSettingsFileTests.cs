using Microsoft.Data.Sqlite;

namespace Fernclaw.Engine.Tests.Storage;

/// <summary>The settings file on disk: surviving a restart, damaged files, permissions.</summary>
public sealed class SqliteSettingsFileTests : IDisposable
{
    readonly TempFolder folder = new();
    readonly CapturingLogSink capture = new();
    readonly EngineLog log = new();
    readonly ManualClock clock = new(new DateTime(2026, 12, 23, 3, 15, 0));

    public SqliteSettingsFileTests() => log.AddSink(capture);

    public void Dispose() => folder.Dispose();

    string DbPath => folder.File(SqliteSettingsBackend.FileName);

    StoredSettings OpenStore() => StoredSettings.Open(folder.Path, log, clock);

    [Fact]
    public void Values_written_by_one_run_are_read_by_the_next()
    {
        var longText = string.Concat(Enumerable.Repeat("Jäger 🦖 ", 2000));
        using (var first = OpenStore())
        {
            first.SetInt("coins", 1234);
            first.SetInt("golds", int.MinValue);
            first.SetInt("LEVELUNLOCKED", int.MaxValue);
            first.SetFloat("VOL", 0.1f);
            first.SetFloat("LevelProgress", -0f);
            first.SetFloat("far", float.PositiveInfinity);
            first.SetFloat("odd", float.NaN);
            first.SetString("LastRewarded", "638712345678901234");
            first.SetString("empty", "");
            first.SetString("long", longText);
            first.SetString("quote'); DROP TABLE settings;--", "it's fine");
            first.SetInt("UNLOCK3", 1);
            first.DeleteKey("UNLOCK3");
        }

        using var second = OpenStore();
        Assert.IsType<SqliteSettingsBackend>(second.Backend);
        Assert.Equal(1234, second.GetInt("coins"));
        Assert.Equal(int.MinValue, second.GetInt("golds"));
        Assert.Equal(int.MaxValue, second.GetInt("LEVELUNLOCKED"));
        Assert.Equal(0.1f, second.GetFloat("VOL"));
        Assert.True(float.IsNegative(second.GetFloat("LevelProgress", 1f)));
        Assert.Equal(float.PositiveInfinity, second.GetFloat("far"));
        Assert.True(float.IsNaN(second.GetFloat("odd")));
        Assert.Equal("638712345678901234", second.GetString("LastRewarded"));
        Assert.True(second.HasKey("empty"));
        Assert.Equal(longText, second.GetString("long"));
        Assert.Equal("it's fine", second.GetString("quote'); DROP TABLE settings;--"));
        Assert.False(second.HasKey("UNLOCK3"));
        Assert.Empty(capture.Lines);
    }

    [Fact]
    public void A_value_is_in_the_file_once_the_writer_has_caught_up()
    {
        using var store = OpenStore();
        store.SetInt("coins", 77);
        Assert.True(store.WaitForWrites(TimeSpan.FromSeconds(10)));

        // A second connection sees it while the game still runs: nothing waits for a save.
        using var other = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
        other.Open();
        using var cmd = other.CreateCommand();
        cmd.CommandText = "SELECT value FROM settings WHERE key = 'coins'";
        Assert.Equal(77L, cmd.ExecuteScalar());
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        var data = new TheoryData<string, byte[]>
        {
            { "garbage", Enumerable.Range(0, 10_000).Select(i => (byte)(i * 7919 % 251)).ToArray() },
            { "text file", "coins=100\nVOL=1\n"u8.ToArray() },
        };
        data.Add("another program's database", MakeDatabase("CREATE TABLE prefs (name TEXT, data BLOB)"));
        data.Add("our file with a trigger added", MakeDatabase(
            "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value) WITHOUT ROWID;" +
            "CREATE TRIGGER t AFTER INSERT ON settings BEGIN DELETE FROM settings; END;" +
            "PRAGMA application_id = 1178815575; PRAGMA user_version = 1"));
        data.Add("our file cut short", TruncatedStore());
        return data;
    }

    [Theory, MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_and_the_game_starts_on_defaults(string kind, byte[] content)
    {
        File.WriteAllBytes(DbPath, content);

        using (var store = OpenStore())
        {
            Assert.IsType<SqliteSettingsBackend>(store.Backend);
            Assert.Equal(0, store.GetInt("coins"));
            Assert.Equal(1f, store.GetFloat("VOL", 1f));
            store.SetInt("coins", 5);
        }

        var aside = folder.File("settings.db.damaged-20261223-031500");
        Assert.True(File.Exists(aside), kind);
        Assert.Equal(content, File.ReadAllBytes(aside)); // the player's old file is kept as it was
        var warning = Assert.Single(capture.Warnings);
        Assert.Contains(DbPath, warning);
        Assert.Contains(aside, warning);
        Assert.Empty(capture.Errors);

        using var again = OpenStore();
        Assert.Equal(5, again.GetInt("coins"));
        Assert.Single(capture.Warnings);
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_gets_its_own_name()
    {
        File.WriteAllBytes(DbPath, new byte[4096]);
        File.WriteAllText(folder.File("settings.db.damaged-20261223-031500"), "older");
        File.WriteAllText(DbPath, "not a database");

        OpenStore().Dispose();

        Assert.Equal("older", File.ReadAllText(folder.File("settings.db.damaged-20261223-031500")));
        Assert.Equal("not a database", File.ReadAllText(folder.File("settings.db.damaged-20261223-031500-2")));
    }

    [Fact]
    public void Journal_files_left_without_their_database_are_not_replayed_onto_a_new_one()
    {
        using (var store = OpenStore())
            store.SetInt("coins", 1);
        File.WriteAllBytes(DbPath + "-wal", Enumerable.Repeat((byte)0x5A, 8192).ToArray());
        File.Delete(DbPath); // the player resets the game by deleting the file

        using var fresh = OpenStore();
        Assert.IsType<SqliteSettingsBackend>(fresh.Backend);
        Assert.False(fresh.HasKey("coins"));
        fresh.SetInt("coins", 2);
        Assert.Equal(2, fresh.GetInt("coins"));
        Assert.Empty(capture.Warnings);
    }

    [Fact]
    public void Unreadable_rows_are_skipped_an_oversized_whole_number_is_saturated_and_the_rest_is_kept()
    {
        using (var store = OpenStore())
            store.SetInt("coins", 10);
        using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText =
                "INSERT INTO settings VALUES ('golds', 'int', 99999999999);" +
                "INSERT INTO settings VALUES ('VOL', 'colour', 'red');" +
                "INSERT INTO settings VALUES ('MUS', 'float', 0.5)";
            cmd.ExecuteNonQuery();
        }

        using var again = OpenStore();
        Assert.Equal(10, again.GetInt("coins"));
        Assert.Equal(0.5f, again.GetFloat("MUS"));
        Assert.Equal(int.MaxValue, again.GetInt("golds")); // saturated, not lost
        Assert.False(again.HasKey("VOL"));
        Assert.Equal(2, capture.Warnings.Count());
        Assert.Contains(capture.Warnings, w => w.Contains("\"golds\" holds 99999999999, beyond a 32-bit whole number; read as 2147483647"));
        Assert.False(File.Exists(folder.File("settings.db.damaged-20261223-031500")));
    }

    [Fact]
    public void When_no_file_can_be_made_the_settings_live_in_memory_and_an_error_is_logged()
    {
        // A regular file where the data folder should be: nothing can be created under it
        // (this also holds when the tests run as root, unlike a read-only folder).
        var blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "");

        using var store = StoredSettings.Open(Path.Combine(blocker, "fernclaw"), log, clock);
        Assert.IsType<MemorySettingsBackend>(store.Backend);
        store.SetInt("coins", 3);
        Assert.Equal(3, store.GetInt("coins"));
        Assert.Single(capture.Errors);
        Assert.Empty(capture.Warnings);
    }

    [Fact]
    public void Folder_and_file_are_created_for_the_owner_only()
    {
        if (OperatingSystem.IsWindows()) return; // Unix permissions only
        var data = Path.Combine(folder.Path, "share", "fernclaw");

        var file = Path.Combine(data, SqliteSettingsBackend.FileName);

        using (var store = StoredSettings.Open(data, log, clock))
        {
            store.SetInt("coins", 1);
            Assert.Equal(DataFolder.FileMode, File.GetUnixFileMode(file + "-wal"));
        }

        Assert.Equal(DataFolder.FolderMode, File.GetUnixFileMode(data));
        Assert.Equal(DataFolder.FileMode, File.GetUnixFileMode(file));

        // A file left readable by others (copied in by hand) is made private again.
        File.SetUnixFileMode(file, DataFolder.FileMode | UnixFileMode.GroupRead | UnixFileMode.OtherRead | UnixFileMode.OtherWrite);
        using (var store = StoredSettings.Open(data, log, clock))
            Assert.Equal(1, store.GetInt("coins"));
        Assert.Equal(DataFolder.FileMode, File.GetUnixFileMode(file));
        Assert.Empty(capture.Lines);
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_an_error_and_is_left_alone()
    {
        Directory.CreateDirectory(DbPath);

        using var store = OpenStore();
        Assert.IsType<MemorySettingsBackend>(store.Backend);
        Assert.Contains(DbPath, Assert.Single(capture.Errors));
        Assert.True(Directory.Exists(DbPath));
    }

    static byte[] MakeDatabase(string sql)
    {
        var path = Path.Combine(Path.GetTempPath(), "fernclaw-test-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
            {
                c.Open();
                using var cmd = c.CreateCommand();
                cmd.CommandText = sql;
                cmd.ExecuteNonQuery();
            }
            return File.ReadAllBytes(path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>A real settings file with enough data for several pages, cut in the middle.</summary>
    static byte[] TruncatedStore()
    {
        using var temp = new TempFolder();
        using (var store = new StoredSettings(SqliteSettingsBackend.Open(temp.File("s.db"))))
            for (var i = 0; i < 400; i++) store.SetString("key" + i, new string('v', 100));
        var bytes = File.ReadAllBytes(temp.File("s.db"));
        return bytes[..(bytes.Length / 2 + 100)];
    }
}
