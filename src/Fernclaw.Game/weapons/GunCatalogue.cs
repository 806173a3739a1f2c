namespace Fernclaw.Game;

/// <summary>Gun categories at their fixed catalogue index ranges, and the catalogue loader.</summary>
public static class GunCatalogue
{
    /// <summary>First catalogue index of each category, in panel order: sniper rifles, shotguns, assault rifles, pistols, special weapons.</summary>
    public static readonly int[] CategoryStart = [0, 6, 9, 14, 18];

    public static readonly string[] CategoryNames = ["Sniper rifles", "Shotguns", "Assault rifles", "Pistols", "Special weapons"];

    /// <summary>Category (0..4) of a catalogue index.</summary>
    public static int CategoryOf(int index)
    {
        for (int c = CategoryStart.Length - 1; c >= 0; c--)
            if (index >= CategoryStart[c]) return c;
        return 0;
    }

    /// <summary>Number of guns in category <paramref name="category"/> of a catalogue of <paramref name="count"/> guns.</summary>
    public static int CategoryCount(int category, int count) =>
        (category + 1 < CategoryStart.Length ? CategoryStart[category + 1] : count) - CategoryStart[category];

    /// <summary>The gun models content can build, by the name a record gives in "model".</summary>
    /// <summary>The gun behaviours a record may name.</summary>
    public static readonly string[] Behaviours = [.. GunKinds.ByName.Keys];

    public static readonly string[] Models = ["bolt", "semi", "heavy", "pump", "double", "assault", "pistol", "revolver", "minigun", "launcher", "shield", "blaster"];

    /// <summary>Longest gun name or type, in characters: the shop's cards have room for this many.</summary>
    public const int MaxNameLength = 32;

    /// <summary>Farthest animals of any stage stand this far from the player (world units).</summary>
    public const int FarthestAnimal = 250;

    public static List<GunProperties> Parse(string file, string json)
    {
        var list = CatalogueRecord.ReadAll(file, json, Read);
        if (list.Count <= CategoryStart[^1])
            throw new CatalogueException($"{file}: holds {list.Count} guns; the special weapons start at index {CategoryStart[^1]}, so at least {CategoryStart[^1] + 1} are needed");
        return list;
    }

    static GunProperties Read(CatalogueRecord r) => new()
    {
        Gunname = r.String("name", maxLength: MaxNameLength),
        GunType = r.String("type", maxLength: MaxNameLength),
        Damage = r.Int("damage", 1, 100_000),
        Force = r.Int("force", 0, 100_000),
        Range = r.Int("range", FarthestAnimal, 100_000),
        Ammo = r.Int("ammo", 0, 100_000),
        FireRate = r.Int("fireRate", 0, 100_000),
        ClipSize = r.Int("clipSize", 1, 1000),
        Quality = r.Int("quality", 0, 100),
        CoinPrice = r.Int("coinPrice", 100, 0, 10_000_000),
        GoldPrice = r.Int("goldPrice", 10, 0, 10_000_000),
        GuncamFOV = r.Float("guncamFov", 60, 10, 120),
        Model = r.OneOf("model", Models),
        Behaviour = r.OneOf("behaviour", Behaviours),
    };

}
