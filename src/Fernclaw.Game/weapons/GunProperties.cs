using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// One gun of the catalogue: authored data, fixed once loaded and shared by every world. Its
/// identity is its catalogue index; its shop picture is the world's, found through <see cref="ICatalogueAssets"/>.
/// </summary>
public sealed class GunProperties : Asset
{
    public string Gunname { get; init; } = "";
    public string GunType { get; init; } = "";
    /// <summary>Damage per shot in the hunt.</summary>
    public int Damage { get; init; }
    public int Force { get; init; }
    /// <summary>Shot reach in world units in the hunt.</summary>
    public int Range { get; init; }
    public int Ammo { get; init; }
    public int FireRate { get; init; }
    public int ClipSize { get; init; }
    /// <summary>Shown as a percentage.</summary>
    public int Quality { get; init; }
    public int CoinPrice { get; init; } = 100;
    public int GoldPrice { get; init; } = 10;
    /// <summary>Vertical field of view of the shop camera for this gun, degrees.</summary>
    public float GuncamFOV { get; init; } = 60;
    /// <summary>Which procedural model the shop and the player's hands show (content's choice of look).</summary>
    public string Model { get; init; } = "";
    /// <summary>The gun behaviour the hunt gives it, by name ("sniper", "shotgun", "minigun", …).</summary>
    public string Behaviour { get; init; } = nameof(sniper);
}
