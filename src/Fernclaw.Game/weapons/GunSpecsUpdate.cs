/*
 * Mirrors the shop's gun on show into its own labels and picture. Awake and OnEnable each schedule
 * RefreshSpec by name; that call first puts the stored equipped gun on show in the shop, then
 * UpdateGunSpecDetail copies the shop's fields across.
 */
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>A read-only card of the equipped gun, shown elsewhere in the menus.</summary>
public class GunSpecsUpdate : Behaviour
{
    public static GunSpecsUpdate? Instance => Live.Get<GunSpecsUpdate>();

    /// <summary>The GunSpecsUpdate of <paramref name="world"/>, or null.</summary>
    public static GunSpecsUpdate? Of(World world) => world.Services.Get<GunSpecsUpdate>();

    public Text? DamageText;
    public Text? ForceText;
    public Text? RangeText;
    public Text? AmmoText;
    public Text? FireRateText;
    public Text? ClipSizeText;
    public Text? QualityText;
    public Text? GunNameText;
    public Text? Guntypetext;
    public Image? GunImg;
    public GunSelection? _gunSelection;

    /// <summary>Delay before the card reads the shop, seconds of scaled time (the shop starts first).</summary>
    const float RefreshDelay = 0.2f;

    protected override void Awake()
    {
        // The first card in a world holds the service slot; a later one still refreshes its own
        // labels, but Of does not return it.
        if (Of(World) is null) World.Services.Set(this);
        Invoke(CallNames.RefreshSpec, RefreshDelay);
    }

    protected override void OnEnable() => Invoke(CallNames.RefreshSpec, RefreshDelay);

    public void RefreshSpec()
    {
        var shop = GunSelection.Of(World);
        if (shop is null) return;
        _gunSelection = shop;
        // This changes the shop too: its Damage and Range become the equipped gun's. An index
        // outside the catalogue is logged there and leaves the shop's previous gun, which the card
        // then copies.
        shop.UpdateSpec(Settings.GetInt(PrefKeys.SelectedGun, 0));
        UpdateGunSpecDetail();
    }

    public void UpdateGunSpecDetail()
    {
        var s = _gunSelection;
        // Null until a refresh has found a shop; the labels then keep their text.
        if (s is null) return;
        if (GunImg is not null) GunImg.Sprite = s.GunSprite;
        Set(GunNameText, s.GunName);
        Set(Guntypetext, s.GunType);
        Set(DamageText, LevelSelection.Num(s.Damage));
        Set(ForceText, LevelSelection.Num(s.Force));
        Set(RangeText, LevelSelection.Num(s.Range));
        Set(AmmoText, LevelSelection.Num(s.Ammo));
        Set(FireRateText, LevelSelection.Num(s.FireRate));
        Set(QualityText, LevelSelection.Num(s.Quality));
    }

    static void Set(Text? t, string v)
    {
        if (t is not null) t.Value = v;
    }
}
