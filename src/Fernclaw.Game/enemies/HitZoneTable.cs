namespace Fernclaw.Game;

/// <summary>The zone bonuses and zone names shared by the ground and flying hit zones.</summary>
public static class HitZoneTable
{
    public const string HeadShot = "HeadShot";
    public const string NeckShot = "NeckShot";

    /// <summary>Health points added to every hit on the zone kind with this value (head, neck, body, leg, tail).</summary>
    static readonly float[] bonus = [30f, 20f, 0f, 5f, 5f];

    /// <summary>True for the values 0 to 4; any other value gives no bonus.</summary>
    public static bool TryBonus(int zoneKind, out float extra)
    {
        extra = 0f;
        if (zoneKind < 0 || zoneKind >= bonus.Length) return false;
        extra = bonus[zoneKind];
        return true;
    }

    // Zone names are the enumeration's member names; cached so a hit allocates nothing.
    static readonly string[] names = ["HeadShot", "NeckShot", "BodyShot", "LegShot", "TailShot"];

    /// <summary>The zone kind named <paramref name="zoneName"/>, or -1 for a name that is none of them.</summary>
    public static int Kind(string zoneName)
    {
        for (int i = 0; i < names.Length; i++)
            if (string.Equals(names[i], zoneName, StringComparison.Ordinal)) return i;
        return -1;
    }

    public static string Name(int zoneKind) => zoneKind >= 0 && zoneKind < names.Length ? names[zoneKind] : zoneKind.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
