using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Fernclaw.Engine;

/// <summary>
/// Stored settings in one SQLite file: a single table (key, type, value).
///
/// Durability: write-ahead log with synchronous=FULL while the game runs, and every commit is
/// one transaction, so a process killed at any moment leaves all of a commit or none of it. At
/// a clean close the file goes back to a rollback journal, so it is whole on its own and can be
/// read where nothing may be written (a read-only folder or disk).
/// </summary>
public sealed class SqliteSettingsBackend : ISettingsBackend
{
    public const string FileName = "settings.db";

    // "FCLW": marks the file as ours, so a stranger's database in the data folder is not
    // mistaken for a settings file.
    const int ApplicationId = 0x46434C57;
    const int SchemaVersion = 1;
    const string TableName = "settings";

    // SQLite result codes that mean the file itself is bad (as opposed to busy, read-only,
    // out of space...). Only these lead to moving the file aside.
    const int SqliteCorrupt = 11;
    const int SqliteFormat = 24;
    const int SqliteNotADatabase = 26;

    static readonly string[] SideFileSuffixes = ["-wal", "-shm", "-journal"];

    readonly SqliteConnection connection;
    readonly SqliteCommand upsert;
    readonly SqliteParameter upsertKey, upsertType, upsertValue;
    readonly SqliteCommand delete;
    readonly SqliteParameter deleteKey;
    readonly SqliteCommand deleteAll;
    readonly EngineLog? log;
    bool disposed;

    SqliteSettingsBackend(string path, SqliteConnection connection, EngineLog? log)
    {
        FilePath = path;
        this.connection = connection;
        this.log = log;

        upsert = connection.CreateCommand();
        upsert.CommandText =
            $"INSERT INTO {TableName} (key, type, value) VALUES ($key, $type, $value) " +
            "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value";
        upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        upsertType = upsert.Parameters.Add("$type", SqliteType.Text);
        upsertValue = upsert.Parameters.Add("$value", SqliteType.Text);
        upsert.Prepare();

        delete = connection.CreateCommand();
        delete.CommandText = $"DELETE FROM {TableName} WHERE key = $key";
        deleteKey = delete.Parameters.Add("$key", SqliteType.Text);
        delete.Prepare();

        deleteAll = connection.CreateCommand();
        deleteAll.CommandText = $"DELETE FROM {TableName}";
    }

    public string FilePath { get; }
    public string Description => FilePath;

    /// <summary>
    /// A pause after every statement inside a commit, as a very slow disk would make: the crash
    /// tests stretch the time a transaction is half written with it, so their kills land there.
    /// Zero in normal play.
    /// </summary>
    public TimeSpan SlowWrites { get; set; }

    /// <summary>
    /// Opens the settings file in <paramref name="dataFolder"/>, creating folder and file
    /// (owner-only) when absent. A damaged file is moved aside (logged as a warning naming both
    /// paths) and a fresh one is made. When no file can be used at all the error is logged and
    /// the settings live in memory for this run, seeded with whatever could still be read.
    /// Never throws.
    /// </summary>
    public static ISettingsBackend OpenOrFallBack(string dataFolder, EngineLog log, IClock clock)
    {
        var path = Path.Combine(dataFolder, FileName);
        const string lost = "settings changed in this run will not be kept";
        try
        {
            DataFolder.Ensure(dataFolder);
        }
        catch (Exception e)
        {
            log.Error($"Stored settings: cannot create the data folder {dataFolder} ({e.Message}); {lost}.");
            return new MemorySettingsBackend();
        }

        try
        {
            return Open(path, log);
        }
        catch (SettingsFileDamagedException damaged)
        {
            string aside;
            try
            {
                aside = MoveAside(path, clock);
            }
            catch (Exception e)
            {
                log.Error($"Stored settings: {path} is damaged ({damaged.Message}) and could not be moved aside ({e.Message}); starting on defaults, {lost}.");
                return new MemorySettingsBackend();
            }
            log.Warning($"Stored settings: {path} is damaged ({damaged.Message}); moved it to {aside} and starting on defaults.");
            try
            {
                return Open(path, log);
            }
            catch (Exception e)
            {
                log.Error($"Stored settings: cannot create a new {path} ({e.Message}); {lost}.");
                return new MemorySettingsBackend();
            }
        }
        catch (Exception e)
        {
            var reason = WhyNotWritable(path, e);
            var (snapshot, how) = TryReadSnapshot(path);
            log.Error($"Stored settings: cannot open {path} for writing ({e.Message}); " +
                      (snapshot.Count > 0 ? $"using the {snapshot.Count} values it holds ({how}), but " : "") + $"{lost}.");
            return new MemorySettingsBackend(snapshot) { Description = path + " (read only)", CannotSaveReason = reason };
        }
    }

    /// <summary>A player's words for why <paramref name="path"/> cannot be written.</summary>
    static string WhyNotWritable(string path, Exception e)
    {
        var folder = Path.GetDirectoryName(path)!;
        try
        {
            using var probe = new FileStream(Path.Combine(folder, $".fernclaw-write-test-{Environment.ProcessId}"),
                System.IO.FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception probe) when (probe is IOException or UnauthorizedAccessException)
        {
            return $"the folder {folder} cannot be written";
        }
        try
        {
            if (File.Exists(path)) using (new FileStream(path, System.IO.FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite)) { }
        }
        catch (Exception probe) when (probe is IOException or UnauthorizedAccessException)
        {
            return $"{path} cannot be written ({probe.Message})";
        }
        return $"{path} cannot be written ({e.Message})";
    }

    /// <summary>
    /// Opens or creates the file at <paramref name="path"/>. Throws
    /// <see cref="SettingsFileDamagedException"/> when it is not a usable settings file, and
    /// other exceptions when it cannot be reached (busy, read-only, missing folder).
    /// </summary>
    public static SqliteSettingsBackend Open(string path, EngineLog? log = null)
    {
        path = Path.GetFullPath(path);
        if (!File.Exists(path))
        {
            // Journal files without their database are leftovers (the player deleted the file
            // to reset the game); replayed onto a new file they would damage it.
            foreach (var suffix in SideFileSuffixes)
                if (File.Exists(path + suffix)) File.Delete(path + suffix);
        }
        DataFolder.EnsurePrivateFile(path);

        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWrite,
            // One connection for the whole run; no pool, so closing really releases the file
            // (it may have to be moved aside).
            Pooling = false,
            // Seconds to wait for another program holding the file; the writer tries again
            // after a pause, so this stays short enough for the wait at quitting.
            DefaultTimeout = 1,
        }.ToString());
        try
        {
            connection.Open();
            Prepare(connection);
            return new SqliteSettingsBackend(path, connection, log);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase or SqliteFormat)
        {
            connection.Dispose();
            throw new SettingsFileDamagedException(e.Message, e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    static void Prepare(SqliteConnection c)
    {
        // The file may come from anywhere: functions with side effects never run from its schema.
        Execute(c, "PRAGMA trusted_schema = OFF");

        var check = Scalar(c, "PRAGMA integrity_check(1)");
        if (check is not "ok") throw new SettingsFileDamagedException($"integrity check: {check}");

        var objects = new List<(string Type, string Name)>();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT type, name FROM sqlite_schema";
            using var r = cmd.ExecuteReader();
            while (r.Read()) objects.Add((r.GetString(0), r.GetString(1)));
        }

        var applicationId = Convert.ToInt64(Scalar(c, "PRAGMA application_id"), CultureInfo.InvariantCulture);
        var version = Convert.ToInt64(Scalar(c, "PRAGMA user_version"), CultureInfo.InvariantCulture);

        if (objects.Count == 0 && applicationId == 0)
        {
            // A new (empty) file.
            Execute(c, "PRAGMA journal_mode = WAL");
            Execute(c, "PRAGMA synchronous = FULL");
            // One transaction: a file is either empty or fully set up, never half of it.
            Execute(c,
                "BEGIN IMMEDIATE; " +
                $"CREATE TABLE {TableName} (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value) WITHOUT ROWID; " +
                $"PRAGMA application_id = {ApplicationId}; PRAGMA user_version = {SchemaVersion}; " +
                "COMMIT");
            return;
        }

        if (applicationId != ApplicationId)
            throw new SettingsFileDamagedException("not a Fernclaw settings file");
        if (version > SchemaVersion)
            throw new SettingsFileDamagedException($"written by a newer version of the game (format {version})");
        if (objects.Count != 1 || objects[0] != ("table", TableName))
            throw new SettingsFileDamagedException("unexpected tables or triggers");

        var columns = new List<string>();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = $"SELECT name, pk FROM pragma_table_info('{TableName}')";
            using var r = cmd.ExecuteReader();
            while (r.Read()) columns.Add(r.GetString(0) + (r.GetInt64(1) != 0 ? "*" : ""));
        }
        if (!columns.SequenceEqual(["key*", "type", "value"]))
            throw new SettingsFileDamagedException($"unexpected columns ({string.Join(", ", columns)})");

        Execute(c, "PRAGMA journal_mode = WAL");
        Execute(c, "PRAGMA synchronous = FULL");
        // SQLite opens a file it may not write read-only without saying so; every write of the
        // run would then fail. Such a file is read as a snapshot instead.
        if (SQLitePCL.raw.sqlite3_db_readonly(c.Handle, "main") == 1)
            throw new UnauthorizedAccessException("attempt to write a readonly database");
    }

    public IReadOnlyDictionary<string, StoredValue> LoadAll()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var result = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        foreach (var problem in ReadRows(connection, result))
            log?.Warning($"Stored settings: {problem} in {FilePath}.");
        return result;
    }

    public void Commit(IReadOnlyList<StoredChange> changes)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        using var transaction = connection.BeginTransaction(deferred: false);
        upsert.Transaction = delete.Transaction = deleteAll.Transaction = transaction;
        foreach (var c in changes)
        {
            if (c.Key is null) deleteAll.ExecuteNonQuery();
            else if (c.Value is { } v) Write(c.Key, v);
            else
            {
                deleteKey.Value = c.Key;
                delete.ExecuteNonQuery();
            }
            if (SlowWrites > TimeSpan.Zero) Thread.Sleep(SlowWrites);
        }
        transaction.Commit();
    }

    void Write(string key, StoredValue value)
    {
        upsertKey.Value = key;
        switch (value.Type)
        {
            case StoredValueType.Int:
                upsertType.Value = "int";
                upsertValue.SqliteType = SqliteType.Integer;
                upsertValue.Value = (long)value.AsInt;
                break;
            case StoredValueType.Float:
                upsertType.Value = "float";
                upsertValue.SqliteType = SqliteType.Real;
                // SQLite stores NaN as NULL; ReadRows reads a NULL float back as NaN.
                upsertValue.Value = float.IsNaN(value.AsFloat) ? DBNull.Value : (double)value.AsFloat;
                break;
            default:
                upsertType.Value = "string";
                upsertValue.SqliteType = SqliteType.Text;
                upsertValue.Value = value.Text ?? "";
                break;
        }
        upsert.ExecuteNonQuery();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        upsert.Dispose();
        delete.Dispose();
        deleteAll.Dispose();
        try
        {
            // Folds the write-ahead log into the file and removes it: the file is whole by
            // itself and opens read-only anywhere. Another program reading it keeps it in WAL.
            Execute(connection, "PRAGMA journal_mode = DELETE");
        }
        catch (SqliteException e)
        {
            log?.Info($"Stored settings: {FilePath} stays in write-ahead mode ({e.Message}).");
        }
        connection.Dispose();
    }

    /// <summary>Reads every row into <paramref name="into"/>; returns what was wrong with the rows it could not read as they stand.</summary>
    static List<string> ReadRows(SqliteConnection c, Dictionary<string, StoredValue> into)
    {
        var problems = new List<string>();
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"SELECT key, type, value FROM {TableName}";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var key = r.GetString(0);
            var raw = r.GetValue(2);
            if (!TryDecode(r.IsDBNull(1) ? null : r.GetString(1), raw, out var value))
            {
                problems.Add($"ignoring unreadable value for \"{key}\"");
                continue;
            }
            into[key] = value;
            if (value.Type == StoredValueType.Int && raw is long l && l != value.AsInt)
                problems.Add($"\"{key}\" holds {l.ToString(CultureInfo.InvariantCulture)}, beyond a 32-bit whole number; read as {value.AsInt.ToString(CultureInfo.InvariantCulture)}");
        }
        return problems;
    }

    // A file edited by hand may hold anything in a row; such a row is skipped, not fatal.
    static bool TryDecode(string? type, object raw, out StoredValue value)
    {
        value = default;
        switch (type)
        {
            case "int" when raw is long l:
                // Beyond 32 bits (a hand edit): the nearest end of the range, not nothing.
                value = StoredValue.FromInt((int)Math.Clamp(l, int.MinValue, int.MaxValue));
                return true;
            case "float":
                switch (raw)
                {
                    case DBNull: value = StoredValue.FromFloat(float.NaN); return true;
                    case double d: value = StoredValue.FromFloat((float)d); return true;
                    case long l: value = StoredValue.FromFloat(l); return true;
                    default: return false;
                }
            case "string" when raw is string s:
                value = StoredValue.FromString(s);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The values a file holds that cannot be written, and how they were read; empty when it
    /// cannot be read at all. A file left in write-ahead mode (the game was killed, or another
    /// program holds it) cannot always be opened read-only where its side files cannot be made,
    /// so then a copy is read from the temporary folder, write-ahead log included.
    /// </summary>
    static (Dictionary<string, StoredValue> Values, string How) TryReadSnapshot(string path)
    {
        var result = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        if (!File.Exists(path)) return (result, "none");
        if (TryRead(path, SqliteOpenMode.ReadOnly, result)) return (result, "read-only");

        var copy = Path.Combine(Path.GetTempPath(), $"fernclaw-settings-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(copy);
            var copied = Path.Combine(copy, FileName);
            File.Copy(path, copied);
            if (File.Exists(path + "-wal")) File.Copy(path + "-wal", copied + "-wal");
            if (TryRead(copied, SqliteOpenMode.ReadWrite, result)) return (result, "from a copy");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        finally
        {
            try { Directory.Delete(copy, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return (result, "none");
    }

    /// <summary>
    /// The values the settings file at <paramref name="path"/> holds now, read through a
    /// connection of its own (what the next run would find), or null when it cannot be read.
    /// </summary>
    public static IReadOnlyDictionary<string, StoredValue>? ReadFile(string path)
    {
        var values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        return File.Exists(path) && TryRead(path, SqliteOpenMode.ReadOnly, values) ? values : null;
    }

    static bool TryRead(string path, SqliteOpenMode mode, Dictionary<string, StoredValue> into)
    {
        into.Clear();
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = mode,
                Pooling = false,
                DefaultTimeout = 1,
            }.ToString());
            c.Open();
            Execute(c, "PRAGMA trusted_schema = OFF");
            ReadRows(c, into);
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or InvalidCastException)
        {
            into.Clear();
            return false;
        }
    }

    /// <summary>
    /// Renames a damaged file (and its journal files) to
    /// <c>settings.db.damaged-yyyyMMdd-HHmmss</c> in the same folder, where the player can find it.
    /// </summary>
    static string MoveAside(string path, IClock clock)
    {
        var stamp = clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (var n = 2; File.Exists(aside) || SideFileSuffixes.Any(s => File.Exists(aside + s)); n++)
            aside = $"{path}.damaged-{stamp}-{n}";

        File.Move(path, aside);
        foreach (var suffix in SideFileSuffixes)
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        return aside;
    }

    static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}

/// <summary>The settings file is not a usable settings database (garbage, corrupt, foreign schema).</summary>
public sealed class SettingsFileDamagedException : Exception
{
    public SettingsFileDamagedException(string message) : base(message) { }
    public SettingsFileDamagedException(string message, Exception inner) : base(message, inner) { }
}
