using System.Globalization;
using System.Text.Json;

namespace Fernclaw.Services.Social;

/// <summary>JSON text as nested dictionaries and lists, the way the social network hands answers over.</summary>
public static class SocialJson
{
    /// <summary>
    /// Parses <paramref name="json"/>: objects become <c>Dictionary&lt;string, object?&gt;</c>, arrays
    /// <c>List&lt;object?&gt;</c>, numbers <c>long</c> or <c>double</c>. Text that is not JSON gives null.
    /// </summary>
    public static object? Deserialize(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return Convert(doc.RootElement);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    static object? Convert(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => e.EnumerateObject().ToDictionary(p => p.Name, p => Convert(p.Value), StringComparer.Ordinal),
        JsonValueKind.Array => e.EnumerateArray().Select(Convert).ToList(),
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number => e.TryGetInt64(out long l) ? l : e.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };

    /// <summary>The value as text, as a label shows it (null is empty).</summary>
    public static string Text(object? value) => value switch
    {
        null => "",
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
