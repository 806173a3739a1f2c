using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>One gun of the catalogue: read-only authored data. Its identity is its catalogue index.</summary>
public sealed class GunProperties : Asset
{
    public Sprite? GunIcon;
    public string Gunname = "";
    public string GunType = "";
    /// <summary>Damage per shot in the hunt.</summary>
    public int Damage;
    public int Force;
    /// <summary>Shot reach in world units in the hunt.</summary>
    public int Range;
    public int Ammo;
    public int FireRate;
    public int ClipSize;
    /// <summary>Shown as a percentage.</summary>
    public int Quality;
    public int CoinPrice = 100;
    public int GoldPrice = 10;
    /// <summary>Vertical field of view of the shop camera for this gun, degrees.</summary>
    public float GuncamFOV = 60;
    /// <summary>Which procedural model the shop and the player's hands show (content's choice of look).</summary>
    public string Model = "";
    /// <summary>The gun behaviour the hunt gives it, by name ("sniper", "shotgun", "minigun", …).</summary>
    public string Behaviour = nameof(sniper);
}
