namespace Fernclaw.Engine;

/// <summary>
/// Keeps settings in memory only: for tests, and the fallback when no file can be written.
/// Counts written changes so tests can see which sets reached the backend.
/// </summary>
public sealed class MemorySettingsBackend : ISettingsBackend
{
    readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);
    readonly object gate = new();
    int writeCount;
    readonly List<string[]> commits = new();

    public MemorySettingsBackend() { }

    /// <summary>Starts with the given values, as if a previous run had written them.</summary>
    public MemorySettingsBackend(IEnumerable<KeyValuePair<string, StoredValue>> initial)
    {
        foreach (var (k, v) in initial) values[k] = v;
    }

    public string Description { get; init; } = "memory";

    public string? CannotSaveReason { get; init; }

    /// <summary>Number of changes (sets and deletes) committed so far.</summary>
    public int WriteCount
    {
        get { lock (gate) return writeCount; }
    }

    /// <summary>The keys of every commit so far, in order ("*" for every key deleted).</summary>
    public IReadOnlyList<string[]> Commits
    {
        get { lock (gate) return [.. commits]; }
    }

    public IReadOnlyDictionary<string, StoredValue> Values
    {
        get { lock (gate) return new Dictionary<string, StoredValue>(values, StringComparer.Ordinal); }
    }

    public IReadOnlyDictionary<string, StoredValue> LoadAll() => Values;

    public void Commit(IReadOnlyList<StoredChange> changes)
    {
        lock (gate)
        {
            commits.Add(changes.Select(c => c.Key ?? "*").ToArray());
            foreach (var c in changes)
            {
                writeCount++;
                if (c.Key is null) values.Clear();
                else if (c.Value is { } v) values[c.Key] = v;
                else values.Remove(c.Key);
            }
        }
    }

    public void Dispose() { }
}
