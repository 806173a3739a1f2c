namespace Fernclaw.Engine;

/// <summary>
/// Keeps settings in memory only: for tests, and the fallback when no file can be written.
/// Counts writes so tests can see which sets reached the backend.
/// </summary>
public sealed class MemorySettingsBackend : ISettingsBackend
{
    readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);

    public MemorySettingsBackend() { }

    /// <summary>Starts with the given values, as if a previous run had written them.</summary>
    public MemorySettingsBackend(IEnumerable<KeyValuePair<string, StoredValue>> initial)
    {
        foreach (var (k, v) in initial) values[k] = v;
    }

    public string Description => "memory";

    /// <summary>Number of <see cref="Write"/> calls so far.</summary>
    public int WriteCount { get; private set; }

    public IReadOnlyDictionary<string, StoredValue> Values => values;

    public IReadOnlyDictionary<string, StoredValue> LoadAll() => new Dictionary<string, StoredValue>(values, StringComparer.Ordinal);

    public void Write(string key, StoredValue value)
    {
        WriteCount++;
        values[key] = value;
    }

    public void Delete(string key) => values.Remove(key);

    public void DeleteAll() => values.Clear();

    public void Dispose() { }
}
