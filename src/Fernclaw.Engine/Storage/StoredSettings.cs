namespace Fernclaw.Engine;

// Placeholder store kept small until the persistent backend lands; same public surface.

public interface ISettingsBackend
{
}

public sealed class MemorySettingsBackend : ISettingsBackend
{
}

/// <summary>The persistent key-value store of whole numbers, decimals and texts.</summary>
public sealed class StoredSettings
{
    readonly Dictionary<string, (int Type, object Value)> values = new(StringComparer.Ordinal);

    public StoredSettings(ISettingsBackend backend, EngineLog log)
    {
        _ = backend;
        _ = log;
    }

    public void SetInt(string key, int value) => values[key] = (0, value);
    public void SetFloat(string key, float value) => values[key] = (1, value);
    public void SetString(string key, string value) => values[key] = (2, value ?? "");
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v.Type == 0 ? (int)v.Value : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v.Type == 1 ? (float)v.Value : defaultValue;
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v.Type == 2 ? (string)v.Value : defaultValue;
    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) => values.Remove(key);
    public void DeleteAll() => values.Clear();
    public void Save() { }
}
