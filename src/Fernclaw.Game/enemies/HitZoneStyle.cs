using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// How a hit zone is shown to the player, wherever it is shown (the floating zone label of a hit,
/// the field guide): a colour per zone kind and, for colour-blind friendly markers, a shape of
/// its own, so no two zones differ by colour alone.
/// </summary>
public static class HitZoneStyle
{
    static readonly Color[] colours =
    [
        new(0.95f, 0.25f, 0.18f), // head
        new(0.98f, 0.62f, 0.12f), // neck
        new(0.35f, 0.65f, 0.98f), // body
        new(0.50f, 0.85f, 0.35f), // leg
        new(0.78f, 0.52f, 0.95f), // tail
    ];

    static readonly string[] shapes = ["●", "◆", "■", "▲", "✚"];
    static readonly string[] captions = ["HEAD", "NECK", "BODY", "LEG", "TAIL"];

    /// <summary>Zone kinds: head, neck, body, leg, tail.</summary>
    public const int Count = 5;

    /// <summary>The zone's colour; white for a kind outside 0 to 4.</summary>
    public static Color Colour(int zoneKind) => zoneKind >= 0 && zoneKind < Count ? colours[zoneKind] : Color.White;

    /// <summary>The zone's own shape, one glyph; empty for a kind outside 0 to 4.</summary>
    public static string Shape(int zoneKind) => zoneKind >= 0 && zoneKind < Count ? shapes[zoneKind] : "";

    /// <summary>The zone's short name in capitals ("HEAD").</summary>
    public static string Caption(int zoneKind) => zoneKind >= 0 && zoneKind < Count ? captions[zoneKind] : "";
}
