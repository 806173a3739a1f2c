using System.Globalization;
using System.Text.Json;

namespace Fernclaw.Game;

/// <summary>A catalogue file that cannot be used; the message names the file, the record and the field.</summary>
public sealed class CatalogueException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Reads one record of a JSON catalogue (an array of objects) with checked fields, so that a
/// designer's typo stops start-up with a message naming the file, the record index and the field
/// instead of turning into a zero somewhere in a hunt.
/// </summary>
public readonly struct CatalogueRecord
{
    readonly JsonElement element;
    readonly string file;
    readonly int index;

    CatalogueRecord(JsonElement element, string file, int index)
    {
        this.element = element;
        this.file = file;
        this.index = index;
    }

    public int Index => index;

    /// <summary>Parses <paramref name="json"/> and hands every record of its top-level array to <paramref name="read"/>.</summary>
    public static List<T> ReadAll<T>(string file, string json, Func<CatalogueRecord, T> read)
    {
        using (var doc = Parse(file, json))
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
                throw new CatalogueException($"{file}: the top level must be an array of records");
            var list = new List<T>();
            int i = 0;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object)
                    throw new CatalogueException($"{file}: record {i}: must be an object");
                var record = new CatalogueRecord(e, file, i);
                record.RefuseRepeatedFields();
                list.Add(read(record));
                i++;
            }
            return list;
        }
    }

    /// <summary>A field given twice would silently take its last value: the record is refused instead.</summary>
    void RefuseRepeatedFields()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in element.EnumerateObject())
            if (!seen.Add(p.Name)) throw Fail(p.Name, "given twice in the record");
    }

    /// <summary>
    /// Parses <paramref name="json"/> whose top level is one object (a catalogue with settings
    /// beside its list) and hands it to <paramref name="read"/>; its list is read with <see cref="Records"/>.
    /// </summary>
    public static T ReadObject<T>(string file, string json, Func<CatalogueRecord, T> read)
    {
        using (var doc = Parse(file, json))
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new CatalogueException($"{file}: the top level must be an object");
            var top = new CatalogueRecord(doc.RootElement, file, -1);
            top.RefuseRepeatedFields();
            return read(top);
        }
    }

    /// <summary>The records of the array in <paramref name="field"/>, each read by <paramref name="read"/> and named by its index there.</summary>
    public List<T> Records<T>(string field, Func<CatalogueRecord, T> read)
    {
        var v = Get(field);
        if (v.ValueKind != JsonValueKind.Array) throw Fail(field, $"expected a list of records, found {Show(v)}");
        var list = new List<T>();
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object) throw new CatalogueException($"{file}: record {i}: must be an object");
            var record = new CatalogueRecord(e, file, i);
            record.RefuseRepeatedFields();
            list.Add(read(record));
            i++;
        }
        return list;
    }

    /// <summary>A nested object, read with the same file and record in its messages.</summary>
    public CatalogueRecord Object(string field)
    {
        var v = Get(field);
        if (v.ValueKind != JsonValueKind.Object) throw Fail(field, $"expected an object, found {Show(v)}");
        var nested = new CatalogueRecord(v, file, index);
        nested.RefuseRepeatedFields();
        return nested;
    }

    /// <summary>A list of texts.</summary>
    public List<string> Strings(string field)
    {
        var v = Get(field);
        if (v.ValueKind != JsonValueKind.Array) throw Fail(field, $"expected a list of texts, found {Show(v)}");
        var list = new List<string>();
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.String) throw Fail(field, $"expected a list of texts, found {Show(e)} in it");
            list.Add(e.GetString() ?? "");
        }
        return list;
    }

    static JsonDocument Parse(string file, string json)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new CatalogueException($"{file}: not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
    }

    public CatalogueException Fail(string field, string problem) => index < 0
        ? new($"{file}: field \"{field}\": {problem}")
        : new($"{file}: record {index}, field \"{field}\": {problem}");

    JsonElement Get(string field)
    {
        if (!element.TryGetProperty(field, out var v) || v.ValueKind == JsonValueKind.Null)
            throw Fail(field, "missing");
        return v;
    }

    public bool Has(string field) => element.TryGetProperty(field, out var v) && v.ValueKind != JsonValueKind.Null;

    public int Int(string field, int min = int.MinValue, int max = int.MaxValue)
    {
        var v = Get(field);
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n))
            throw Fail(field, $"expected a whole number, found {Show(v)}");
        if (n < min || n > max) throw Fail(field, $"{n} is outside {min}..{max}");
        return n;
    }

    public int Int(string field, int fallback, int min, int max) => Has(field) ? Int(field, min, max) : fallback;

    public float Float(string field, float min = float.MinValue, float max = float.MaxValue)
    {
        var v = Get(field);
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d))
            throw Fail(field, $"expected a number, found {Show(v)}");
        if (d < min || d > max) throw Fail(field, $"{d.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}");
        return (float)d;
    }

    public float Float(string field, float fallback, float min, float max) => Has(field) ? Float(field, min, max) : fallback;

    public bool Bool(string field)
    {
        var v = Get(field);
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(field, $"expected true or false, found {Show(v)}"),
        };
    }

    public string String(string field, bool allowEmpty = false, int maxLength = int.MaxValue)
    {
        var v = Get(field);
        if (v.ValueKind != JsonValueKind.String) throw Fail(field, $"expected a text, found {Show(v)}");
        string s = v.GetString() ?? "";
        if (!allowEmpty && s.Length == 0) throw Fail(field, "must not be empty");
        if (s.Length > maxLength) throw Fail(field, $"{s.Length} characters long, at most {maxLength} fit");
        return s;
    }

    /// <summary>A text that must be one of <paramref name="allowed"/>, compared exactly.</summary>
    public string OneOf(string field, IReadOnlyList<string> allowed)
    {
        string s = String(field);
        if (!allowed.Contains(s, StringComparer.Ordinal))
            throw Fail(field, $"\"{s}\" is not one of {string.Join(", ", allowed)}");
        return s;
    }

    /// <summary>An enumeration given by its value name, compared exactly (case included).</summary>
    public TEnum Enum<TEnum>(string field) where TEnum : struct, System.Enum
    {
        string s = String(field);
        // The untyped calls come compiled ahead of time; the framework's generic ones would be
        // compiled at start-up for each enumeration.
#pragma warning disable CA2263
        var names = System.Enum.GetNames(typeof(TEnum));
        foreach (var name in names)
            if (name == s) return (TEnum)System.Enum.Parse(typeof(TEnum), name);
#pragma warning restore CA2263
        throw Fail(field, $"\"{s}\" is not one of {string.Join(", ", names)}");
    }

    static string Show(JsonElement v) => v.ValueKind == JsonValueKind.String ? $"\"{v.GetString()}\"" : v.GetRawText();
}
