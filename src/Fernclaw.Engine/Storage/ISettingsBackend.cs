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
/// Where stored settings are kept. <see cref="StoredSettings"/> reads everything once through
/// <see cref="LoadAll"/> and from then on only writes; each write must be durable when it
/// returns (or throw). Called from one thread at a time.
/// </summary>
public interface ISettingsBackend : IDisposable
{
    /// <summary>A short description for log lines (a file path, "memory").</summary>
    string Description { get; }

    IReadOnlyDictionary<string, StoredValue> LoadAll();
    void Write(string key, StoredValue value);
    void Delete(string key);
    void DeleteAll();
}
