namespace Fernclaw.Engine;

/// <summary>
/// The persistent key-value store: one typed value (int, float or string) per key.
///
/// Rules:
/// - Keys are case-sensitive and compared ordinally ("VOL" and "vol" are two keys).
/// - A get of an absent key returns the caller's default (0, 0f or "" when none is given).
/// - A key holds one value. Setting it with another type replaces the old value and type.
/// - A get with a type other than the stored one returns the default, as the usual editor
///   preferences do: an int key read with <see cref="GetFloat"/> does not turn into a float, and
///   a float key never reads as a rounded int. <see cref="HasKey"/> is true whatever the type.
/// - Every set writes through to the backend before it returns, so <see cref="Save"/> has
///   nothing to do. A set that leaves the value exactly as it is (same type, same bits) is
///   skipped: some screens set their key every frame.
/// - Reads come from an in-memory copy loaded once at start; they cost no I/O.
/// - A failing backend never throws into the game: the value is kept for this run and the
///   failure is logged (once, until a write succeeds again).
/// </summary>
public sealed class StoredSettings : IDisposable
{
    readonly Dictionary<string, StoredValue> cache;
    readonly ISettingsBackend backend;
    readonly EngineLog? log;
    readonly object gate = new();
    bool failing;

    /// <summary>A store that lives in memory only.</summary>
    public StoredSettings() : this(new MemorySettingsBackend()) { }

    public StoredSettings(ISettingsBackend backend, EngineLog? log = null)
    {
        this.backend = backend;
        this.log = log;
        IReadOnlyDictionary<string, StoredValue> loaded;
        try
        {
            loaded = backend.LoadAll();
        }
        catch (Exception e)
        {
            log?.Error($"Stored settings: could not read {backend.Description} ({e.Message}); starting on defaults.");
            loaded = new Dictionary<string, StoredValue>();
        }
        cache = new Dictionary<string, StoredValue>(loaded, StringComparer.Ordinal);
    }

    /// <summary>
    /// Opens the settings file in <paramref name="dataFolder"/> (see <see cref="DataFolder"/>),
    /// moving a damaged file aside, and falls back to memory when no file can be used.
    /// </summary>
    public static StoredSettings Open(string dataFolder, EngineLog log, IClock? clock = null) =>
        new(SqliteSettingsBackend.OpenOrFallBack(dataFolder, log, clock ?? SystemClock.Instance), log);

    public ISettingsBackend Backend => backend;

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
            return cache.TryGetValue(key, out var v) && v.Type == StoredValueType.Int ? v.AsInt : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate)
            return cache.TryGetValue(key, out var v) && v.Type == StoredValueType.Float ? v.AsFloat : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate)
            return cache.TryGetValue(key, out var v) && v.Type == StoredValueType.String ? v.Text! : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (gate) return cache.ContainsKey(key);
    }

    public void SetInt(string key, int value) => Set(key, StoredValue.FromInt(value));
    public void SetFloat(string key, float value) => Set(key, StoredValue.FromFloat(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, StoredValue.FromString(value));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (!cache.Remove(key)) return;
            try { backend.Delete(key); Succeeded(); }
            catch (Exception e) { Failed("delete", key, e); }
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            cache.Clear();
            try { backend.DeleteAll(); Succeeded(); }
            catch (Exception e) { Failed("delete", null, e); }
        }
    }

    /// <summary>Nothing to do: every set has already been written.</summary>
    public void Save() { }

    public void Dispose()
    {
        lock (gate)
        {
            try { backend.Dispose(); }
            catch (Exception e) { log?.Warning($"Stored settings: closing {backend.Description} failed: {e.Message}"); }
        }
    }

    void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (cache.TryGetValue(key, out var old) && old == value) return;
            cache[key] = value;
            try { backend.Write(key, value); Succeeded(); }
            catch (Exception e) { Failed("write", key, e); }
        }
    }

    void Succeeded()
    {
        if (!failing) return;
        failing = false;
        log?.Info($"Stored settings: writing to {backend.Description} works again.");
    }

    void Failed(string what, string? key, Exception e)
    {
        // The value stays in memory for this run. One line per failing stretch, not one per
        // frame for a key set every frame.
        if (failing) return;
        failing = true;
        var target = key is null ? "all keys" : $"\"{key}\"";
        log?.Error($"Stored settings: could not {what} {target} in {backend.Description} ({e.Message}); the change is kept for this run only.");
    }
}
