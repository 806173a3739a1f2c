namespace Fernclaw.Engine;

/// <summary>The three value types a stored setting can hold.</summary>
public enum StoredValueType
{
    Int = 1,
    Float = 2,
    String = 3,
}

/// <summary>
/// One stored value with its type. Ints and floats live in <see cref="Number"/> (a float is kept
/// exactly, widened to double), strings in <see cref="Text"/>.
/// </summary>
public readonly struct StoredValue : IEquatable<StoredValue>
{
    public StoredValueType Type { get; }
    public double Number { get; }
    public string? Text { get; }

    StoredValue(StoredValueType type, double number, string? text)
    {
        Type = type;
        Number = number;
        Text = text;
    }

    public static StoredValue FromInt(int value) => new(StoredValueType.Int, value, null);
    public static StoredValue FromFloat(float value) => new(StoredValueType.Float, value, null);
    public static StoredValue FromString(string value) => new(StoredValueType.String, 0, value);

    public int AsInt => (int)Number;
    public float AsFloat => (float)Number;

    // Bitwise for floats so that NaN equals NaN and -0 differs from +0: "unchanged" means the
    // next run would read back exactly the same thing.
    public bool Equals(StoredValue other) =>
        Type == other.Type
        && BitConverter.DoubleToInt64Bits(Number) == BitConverter.DoubleToInt64Bits(other.Number)
        && string.Equals(Text, other.Text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is StoredValue v && Equals(v);
    public override int GetHashCode() => HashCode.Combine(Type, Number, Text);
    public static bool operator ==(StoredValue a, StoredValue b) => a.Equals(b);
    public static bool operator !=(StoredValue a, StoredValue b) => !a.Equals(b);

    public override string ToString() => Type switch
    {
        StoredValueType.Int => $"int {AsInt}",
        StoredValueType.Float => $"float {AsFloat}",
        _ => $"string \"{Text}\"",
    };
}

/// <summary>
/// One change to the store: a key set to a value, a key deleted (<see cref="Value"/> null) or,
/// with <see cref="Key"/> null, every key deleted.
/// </summary>
public readonly record struct StoredChange(string? Key, StoredValue? Value)
{
    public static StoredChange Set(string key, StoredValue value) => new(key, value);
    public static StoredChange Delete(string key) => new(key, null);
    public static StoredChange DeleteAll => new(null, null);
}

/// <summary>
/// Where stored settings are kept. <see cref="StoredSettings"/> reads everything once through
/// <see cref="LoadAll"/> and from then on only commits changes, from one thread at a time
/// (its writer, not the frame's thread).
/// </summary>
public interface ISettingsBackend : IDisposable
{
    /// <summary>A short description for log lines (a file path, "memory").</summary>
    string Description { get; }

    /// <summary>
    /// Why nothing written this run will be kept (a folder that cannot be written), or null
    /// when the backend saves. Such a backend still answers with the values it could read.
    /// </summary>
    string? CannotSaveReason => null;

    IReadOnlyDictionary<string, StoredValue> LoadAll();

    /// <summary>
    /// Writes <paramref name="changes"/>, in order, as one unit: when it returns they are
    /// durable, and a crash at any moment leaves either all of them or none. Throws when they
    /// could not be written; then none of them are.
    /// </summary>
    void Commit(IReadOnlyList<StoredChange> changes);
}
