using System.Text.Json;
using Fernclaw.Game;

namespace Fernclaw.Content;

/// <summary>Loading-screen hints (content/hints.json): a plain array of texts.</summary>
public static class Hints
{
    // Loaded once on first use; a load that throws is tried again by the next reader.
    static readonly Lazy<string[]> all = new(Load, LazyThreadSafetyMode.PublicationOnly);

    public static string[] All => all.Value;

    internal static void Check() => _ = all.Value;

    static string[] Load() => Parse(Catalogues.HintsFile, Catalogues.Read(Catalogues.HintsFile));

    public static string[] Parse(string file, string json)
    {
        try
        {
            var list = JsonSerializer.Deserialize<string[]>(json) ?? [];
            for (int i = 0; i < list.Length; i++)
                if (string.IsNullOrWhiteSpace(list[i])) throw new CatalogueException($"{file}: record {i}: empty hint");
            if (list.Length == 0) throw new CatalogueException($"{file}: no hints");
            return list;
        }
        catch (JsonException e)
        {
            throw new CatalogueException($"{file}: not an array of texts: {e.Message}", e);
        }
    }
}
