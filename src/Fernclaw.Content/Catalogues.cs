using Fernclaw.Game;

namespace Fernclaw.Content;

/// <summary>
/// The catalogue data files shipped with the game (under content/), loaded and checked once for
/// the whole process (whichever world asks first) and never changed after.
/// </summary>
public static class Catalogues
{
    public const string StagesFile = "content/stages.json";
    public const string GunsFile = "content/guns.json";
    public const string HintsFile = "content/hints.json";

    // Loaded once on first use; a load that throws is tried again by the next reader.
    static readonly Lazy<List<LevelProps>> stages = new(ParseStages, LazyThreadSafetyMode.PublicationOnly);
    static readonly Lazy<List<GunProperties>> guns = new(ParseGuns, LazyThreadSafetyMode.PublicationOnly);

    /// <summary>The 50 stage records, in stage order. Throws <see cref="CatalogueException"/> on a bad file.</summary>
    public static IReadOnlyList<LevelProps> Stages => stages.Value;

    /// <summary>The gun records in catalogue order. Throws <see cref="CatalogueException"/> on a bad file.</summary>
    public static IReadOnlyList<GunProperties> Guns => guns.Value;

    static List<LevelProps> ParseStages() => LevelCatalogue.Parse(StagesFile, Read(StagesFile));
    static List<GunProperties> ParseGuns() => GunCatalogue.Parse(GunsFile, Read(GunsFile));

    /// <summary>Loads every catalogue now, so a broken file stops the start with its file, record and field.</summary>
    public static void Check()
    {
        // reading a list loads it, and a broken file throws here
        _ = Stages;
        _ = Guns;
        Hints.Check();
        CrossPromo.Parse(CrossPromo.File, Read(CrossPromo.File), pictures: false);
    }

    /// <summary>Reads a shipped data file by its name under content/.</summary>
    public static string Read(string name)
    {
        using var s = typeof(Catalogues).Assembly.GetManifestResourceStream(name)
            ?? throw new CatalogueException($"{name}: not shipped with the game");
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }
}
