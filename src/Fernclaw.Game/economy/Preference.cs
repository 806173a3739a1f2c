using System.Globalization;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// One of the player's own choices kept in the stored settings under a key of this game's own
/// (never one of the progress or sound keys): its type, default, allowed range and, for a choice
/// made by stepping, the values offered. Whole-number choices are stored as ints, the rest as floats.
/// A read never fails: an absent key gives the default, and a value outside the range is held to it.
/// </summary>
public sealed class Preference
{
    public string Key { get; }
    public float Default { get; }
    public float Min { get; }
    public float Max { get; }

    /// <summary>Stored as an int (switches and steps); otherwise as a float.</summary>
    public bool Whole { get; }

    /// <summary>The values a stepper walks through, in order; empty for switches and sliders.</summary>
    public float[] Steps { get; }

    Preference(string key, float defaultValue, float min, float max, bool whole, float[]? steps = null)
    {
        Key = key;
        Default = defaultValue;
        Min = min;
        Max = max;
        Whole = whole;
        Steps = steps ?? [];
    }

    /// <summary>An on/off switch stored as 0 or 1.</summary>
    public static Preference Switch(string key, bool on) => new(key, on ? 1 : 0, 0, 1, true);

    /// <summary>A whole-number choice between <paramref name="min"/> and <paramref name="max"/>; a stepper walks <paramref name="steps"/>.</summary>
    public static Preference Choice(string key, int defaultValue, int min, int max, params float[] steps) => new(key, defaultValue, min, max, true, steps);

    /// <summary>A float setting between <paramref name="min"/> and <paramref name="max"/>.</summary>
    public static Preference Amount(string key, float defaultValue, float min, float max) => new(key, defaultValue, min, max, false);

    public float Read(StoredSettings store)
    {
        float v = Whole ? store.GetInt(Key, (int)Default) : store.GetFloat(Key, Default);
        return float.IsFinite(v) ? Math.Clamp(v, Min, Max) : Default;
    }

    public int ReadInt(StoredSettings store) => (int)MathF.Round(Read(store));

    public bool IsOn(StoredSettings store) => Read(store) >= 0.5f;

    /// <summary>Stores <paramref name="value"/>, held to the range (and rounded for whole numbers); returns what was stored.</summary>
    public float Write(StoredSettings store, float value)
    {
        if (!float.IsFinite(value)) value = Default;
        value = Math.Clamp(value, Min, Max);
        if (Whole)
        {
            int i = (int)MathF.Round(value);
            store.SetInt(Key, i);
            return i;
        }
        store.SetFloat(Key, value);
        return value;
    }

    public void Write(StoredSettings store, bool on) => Write(store, on ? 1f : 0f);

    /// <summary>The next value of <see cref="Steps"/> after (or before, for a negative <paramref name="direction"/>) the stored one, stopping at the ends.</summary>
    public float Step(StoredSettings store, int direction)
    {
        if (Steps.Length == 0) return Read(store);
        float now = Read(store);
        int at = 0;
        for (int i = 1; i < Steps.Length; i++)
            if (MathF.Abs(Steps[i] - now) < MathF.Abs(Steps[at] - now)) at = i;
        at = Math.Clamp(at + Math.Sign(direction), 0, Steps.Length - 1);
        return Write(store, Steps[at]);
    }

    /// <summary>
    /// Why the stored value cannot be used (another type, not a number, out of range), or null
    /// when it is absent or fine.
    /// </summary>
    public string? Damage(StoredSettings store)
    {
        if (!store.HasKey(Key)) return null;
        float v;
        if (Whole)
        {
            int i = store.GetInt(Key, int.MinValue);
            if (i == int.MinValue) return "it is not a whole number";
            v = i;
        }
        else
        {
            v = store.GetFloat(Key, float.NaN);
            if (float.IsNaN(v)) return "it is not a number";
        }
        if (!float.IsFinite(v) || v < Min || v > Max)
            return $"{v.ToString(CultureInfo.InvariantCulture)} is outside {Min.ToString(CultureInfo.InvariantCulture)} to {Max.ToString(CultureInfo.InvariantCulture)}";
        return null;
    }

    public override string ToString() => Key;
}
