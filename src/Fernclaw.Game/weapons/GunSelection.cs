using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The gun shop. The hunt reads <see cref="Damage"/> and <see cref="Range"/>: those of the gun
/// last put on show, which is the equipped gun after shop start.
/// </summary>
public class GunSelection : Behaviour
{
    static GunSelection? instance;

    public static GunSelection? Instance
    {
        get => Live.Get(instance);
        set => instance = value;
    }

    public List<GunProperties> GunsProps = new();
    public int GunIndex;
    public string GunName = "";
    public string GunType = "";
    public Sprite? GunSprite;
    public int Price_Coins;
    public int Price_Gold;
    public int Damage;
    public int Force;
    public int Range;
    public int Ammo;
    public int FireRate;
    public int ClipSize;
    public int Quality;

    protected internal override void Awake() => Instance = this;

    protected internal override void Start()
    {
        Settings.SetInt(PrefKeys.Unlock(0), 1);
        UpdateSpec(Settings.GetInt(PrefKeys.SelectedGun, 0));
    }

    /// <summary>Puts catalogue gun <paramref name="index"/> on show.</summary>
    public void UpdateSpec(int index)
    {
        if (index < 0 || index >= GunsProps.Count) return;
        GunIndex = index;
        var g = GunsProps[index];
        GunName = g.Gunname;
        GunType = g.GunType;
        GunSprite = g.GunIcon;
        Price_Coins = g.CoinPrice;
        Price_Gold = g.GoldPrice;
        Damage = g.Damage;
        Force = g.Force;
        Range = g.Range;
        Ammo = g.Ammo;
        FireRate = g.FireRate;
        ClipSize = g.ClipSize;
        Quality = g.Quality;
    }
}
