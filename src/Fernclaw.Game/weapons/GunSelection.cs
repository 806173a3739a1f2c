using System.Collections;
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The gun shop: categories, the gun on show with its statistics and prices, buying with coins
/// and gold together, equipping, and the 3D preview (pose eases, camera field of view, zoom and
/// drag spin). The hunt reads <see cref="Damage"/> and <see cref="Range"/>: those of the gun last
/// put on show, which is the equipped gun after shop start.
/// </summary>
public class GunSelection : Behaviour
{
    public static GunSelection? Instance => Live.Get<GunSelection>();

    /// <summary>The GunSelection of <paramref name="world"/>, or null.</summary>
    public static GunSelection? Of(World world) => world.Services.Get<GunSelection>();

    // Catalogue and the gun on show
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

    // Screens: 0 overview, 1 category list, 2..6 one category
    public int PanelIndex;
    public GameObject? InventoryOverviewPanel;
    public GameObject? WeaponListPanel;
    public GameObject? WelcomePanel;
    public GameObject? Btns;
    public GameObject? GunsTrans;
    public GameObject? SpecsBackGround;
    public GameObject? SniperRiflesPanel;
    public GameObject? ShotGunsPanel;
    public GameObject? AssaultRiflesPanel;
    public GameObject? PistolsPanel;
    public GameObject? SpecialWeaponsPanel;

    // Labels
    public Text? DamageText;
    public Text? ForceText;
    public Text? RangeText;
    public Text? AmmoText;
    public Text? FireRateText;
    public Text? ClipSizeText;
    public Text? QualityText;
    public Text? CoinsPriceText;
    public Text? GoldPriceText;
    public Text? GunNameText;

    // Ownership display
    public Image[] BtnImag = [];
    public Sprite? LockSprite;
    public Sprite? UnlockSprite;
    public GameObject? BuyButton;
    public GameObject? SelectButton;
    public GameObject? SelectedButton;
    public GameObject? StatusOwned;
    public GameObject? ShowPrices;

    /// <summary>Says what a refused purchase is short of; hidden again after <see cref="RefusalSeconds"/>.</summary>
    public Text? RefusalText;

    /// <summary>Seconds (unscaled) a refusal stays on screen.</summary>
    public const float RefusalSeconds = 3f;
    float refusalLeft;

    // Models, one per catalogue index
    public GameObject[] GunsModels = [];

    // Preview
    public Camera? UiCamera;
    public float rotSpeed = 20;
    public bool Rot;
    /// <summary>Normalised progress (0..1) of the running ease.</summary>
    public float et;
    public GameObject? InItTrans;
    public GameObject? DefaultTrans;
    public GameObject? ZoomTrans;
    public GameObject? Gun;
    public bool zoomIn;

    protected override void Awake()
    {
        if (Of(World) is null) World.Services.Set(this);
    }

    protected override void Start()
    {
        Settings.SetInt(PrefKeys.Unlock(0), 1);
        int equipped = Settings.GetInt(PrefKeys.SelectedGun, 0);
        if (equipped < 0 || equipped >= GunsProps.Count)
        {
            // A damaged store must not send the player hunting with no gun (damage 0): show gun 0,
            // and leave the stored value for the player to replace by equipping.
            Log.Warning($"Stored {PrefKeys.SelectedGun} {equipped} is not a gun of the catalogue ({GunsProps.Count}); showing gun 0.");
            equipped = 0;
        }
        UpdateSpec(equipped);
    }

    protected override void Update()
    {
        RotateGun();
        if (refusalLeft > 0 && (refusalLeft -= Time.UnscaledDeltaTime) <= 0) HideRefusal();
    }

    /// <summary>
    /// A gun's list card as owned or locked: its face, and its padlock (the card's child named
    /// like a stage card's, drawn over the labels) shown only while the gun is locked.
    /// </summary>
    void ShowOwnership(int index, bool owned)
    {
        if (index >= BtnImag.Length || BtnImag[index] is not { } card) return;
        card.Sprite = owned ? UnlockSprite : LockSprite;
        card.Transform.Find(LevelSelection.PadlockName)?.GameObject.SetActive(!owned);
    }

    /// <summary>Puts catalogue gun <paramref name="index"/> on show.</summary>
    public void UpdateSpec(int index)
    {
        if (index < 0 || index >= GunsProps.Count)
        {
            Log.Error($"Gun shop: no gun at catalogue index {index} (the catalogue holds {GunsProps.Count})");
            return;
        }
        for (int m = 0; m < GunsModels.Length; m++)
            if (GunsModels[m] is not null) GunsModels[m].SetActive(m == index);
        ShowOwnership(index, Settings.GetInt(PrefKeys.Unlock(index), 0) == 1);

        GunIndex = index;
        var g = GunsProps[index];
        GunName = g.Gunname;
        GunType = g.GunType;
        GunSprite = World.Services.Get<ICatalogueAssets>()?.GunIcon(g);
        Price_Coins = g.CoinPrice;
        Price_Gold = g.GoldPrice;
        Damage = g.Damage;
        Force = g.Force;
        Range = g.Range;
        Ammo = g.Ammo;
        FireRate = g.FireRate;
        ClipSize = g.ClipSize;
        Quality = g.Quality;

        Set(GunNameText, GunName);
        Set(CoinsPriceText, Num(Price_Coins));
        Set(GoldPriceText, Num(Price_Gold));
        Set(DamageText, Num(Damage));
        Set(ForceText, Num(Force));
        Set(RangeText, Num(Range));
        Set(AmmoText, Num(Ammo));
        Set(FireRateText, Num(FireRate));
        Set(ClipSizeText, Num(ClipSize));
        Set(QualityText, Num(Quality) + " %");

        HideRefusal();
        CheckUnlockGun();
        ResetGunPos();
        changeCameraFV(g.GuncamFOV);

        if (PanelIndex > 1) SettingManager.Of(World)?.PlayGunSwitchSnd();
    }

    public void SelectGunsCatagory(int _type)
    {
        PanelIndex = _type;
        if (_type < 0 || _type > 6) return;
        for (int c = 0; c < 5; c++) Category(c)?.SetActive(_type == c + 2);
        bool category = _type >= 2;
        Btns?.SetActive(category);
        GunsTrans?.SetActive(category);
        SpecsBackGround?.SetActive(category);
        WeaponListPanel?.SetActive(_type == 1);
        WelcomePanel?.SetActive(_type == 1);
        InventoryOverviewPanel?.SetActive(_type == 0);
        if (_type == 1 && UiCamera is not null) UiCamera.FieldOfView = 60;
    }

    /// <summary>The category panel of category <paramref name="c"/> (0 sniper rifles .. 4 special weapons).</summary>
    public GameObject? Category(int c) => c switch
    {
        0 => SniperRiflesPanel,
        1 => ShotGunsPanel,
        2 => AssaultRiflesPanel,
        3 => PistolsPanel,
        4 => SpecialWeaponsPanel,
        _ => null,
    };

    public void Back()
    {
        if (PanelIndex == 1) SelectGunsCatagory(0);
        else if (PanelIndex >= 2) SelectGunsCatagory(1);
    }

    public void Buy()
    {
        // A gun already owned is not sold again: that would charge twice, and a refusal would
        // write the purchase away.
        if (Settings.GetInt(PrefKeys.Unlock(GunIndex), 0) == 1) return;
        var g = GunsProps[GunIndex];
        var wallet = currency.Of(World);
        if (wallet is not null && wallet.coins >= g.CoinPrice && wallet.golds >= g.GoldPrice)
        {
            // Both prices and the gun are one commit: a crash never takes the money without the gun.
            Settings.Transaction(StoreTransactions.Purchase, () =>
            {
                wallet.reduceCoins(g.CoinPrice);
                wallet.reduceGold(g.GoldPrice);
                Settings.SetInt(PrefKeys.Unlock(GunIndex), 1);
            });
            // The gun's list card shows it owned at once, not only when the gun is next put on show.
            ShowOwnership(GunIndex, true);
            HideRefusal();
            CheckUnlockGun();
        }
        else
        {
            Log.Info("not enough price of " + Num(g.CoinPrice));
            Settings.SetInt(PrefKeys.Unlock(GunIndex), 0);
            ShowRefusal(Shortfall(g.CoinPrice - (wallet?.coins ?? 0), g.GoldPrice - (wallet?.golds ?? 0)));
        }
    }

    /// <summary>
    /// What a purchase lacks, as the shop says it: "Need 7 more gold", "Need 150 more coins", or both
    /// joined by "and". A part that is covered (zero or less missing) is left out.
    /// </summary>
    public static string Shortfall(int coinsMissing, int goldMissing)
    {
        var coins = coinsMissing > 0 ? Num(coinsMissing) + (coinsMissing == 1 ? " more coin" : " more coins") : null;
        var gold = goldMissing > 0 ? Num(goldMissing) + " more gold" : null;
        return (coins, gold) switch
        {
            (not null, not null) => "Need " + coins + " and " + gold,
            (not null, null) => "Need " + coins,
            (null, not null) => "Need " + gold,
            _ => "",
        };
    }

    void ShowRefusal(string text)
    {
        SettingManager.Of(World)?.PlayRefuseSnd();
        if (RefusalText is null || text.Length == 0) return;
        RefusalText.Value = text;
        RefusalText.GameObject.SetActive(true);
        refusalLeft = RefusalSeconds;
    }

    void HideRefusal()
    {
        refusalLeft = 0;
        RefusalText?.GameObject.SetActive(false);
    }

    public void SelectGun()
    {
        Settings.SetInt(PrefKeys.SelectedGun, GunIndex);
        CheckUnlockGun();
    }

    public void CheckUnlockGun()
    {
        int owned = Settings.GetInt(PrefKeys.Unlock(GunIndex), 0);
        bool equipped = Settings.GetInt(PrefKeys.SelectedGun, 0) == GunIndex;
        if (owned == 1)
        {
            BuyButton?.SetActive(false);
            SelectButton?.SetActive(!equipped);
            SelectedButton?.SetActive(equipped);
            StatusOwned?.SetActive(true);
            ShowPrices?.SetActive(false);
        }
        else if (owned == 0)
        {
            BuyButton?.SetActive(true);
            SelectButton?.SetActive(false);
            SelectedButton?.SetActive(false);
            StatusOwned?.SetActive(false);
            ShowPrices?.SetActive(true);
        }
    }

    public void ok() { }

    // ------------------------------------------------------------------ preview

    public void ResetGunPos()
    {
        zoomIn = false;
        FadeProperiesBackGround();
        if (Gun is null || InItTrans is null) return;
        Gun.Transform.Position = InItTrans.Transform.Position;
        if (GameObject.ActiveInHierarchy) StartCoroutine(ChangeTransform(Gun, true, 0.5f));
    }

    public void changeCameraFV(float Val)
    {
        if (GameObject.ActiveInHierarchy) StartCoroutine(ChangeFOV(Val, 0.5f));
    }

    public IEnumerator ChangeFOV(float NewVal, float delay)
    {
        float elapsed = 0;
        while (elapsed < delay)
        {
            et = elapsed / delay;
            if (UiCamera is not null)
                UiCamera.FieldOfView += (NewVal - UiCamera.FieldOfView) * SmoothStep(et);
            elapsed += Time.DeltaTime;
            yield return null;
        }
    }

    public IEnumerator ChangeTransform(GameObject obj, bool enableCamOrbit, float delay) =>
        Ease(obj, enableCamOrbit ? DefaultTrans : InItTrans, delay);

    public IEnumerator ZoomTransform(GameObject obj, bool zoomIn, float delay) =>
        Ease(obj, zoomIn ? ZoomTrans : DefaultTrans, delay);

    // Each frame blends from where the object is now, so the motion eases in fast and settles.
    IEnumerator Ease(GameObject obj, GameObject? target, float delay)
    {
        if (target is null) yield break;
        var t = obj.Transform;
        var goal = target.Transform;
        float elapsed = 0;
        while (elapsed < delay)
        {
            et = elapsed / delay;
            float s = SmoothStep(et);
            t.LocalPosition += (goal.LocalPosition - t.LocalPosition) * s;
            t.LocalRotation = Quaternion.Slerp(t.LocalRotation, goal.LocalRotation, s);
            elapsed += Time.DeltaTime;
            yield return null;
        }
        t.LocalPosition = goal.LocalPosition;
        t.LocalRotation = goal.LocalRotation;
    }

    public void Zoom()
    {
        if (Rot) return;
        zoomIn = !zoomIn;
        StopAllCoroutines();
        if (Gun is not null) StartCoroutine(ZoomTransform(Gun, zoomIn, 0.5f));
        FadeProperiesBackGround();
    }

    public void BeginDrag() => Rot = true;

    public void EndDrag() => Rot = false;

    public void FadeProperiesBackGround()
    {
        var fade = FadeManager.Of(World);
        var group = SpecsBackGround?.GetComponent<CanvasGroup>();
        if (fade is null || group is null || !fade.IsActiveAndEnabled) return;
        if (zoomIn) fade.StartCoroutine(fade.fadeOut(group, 0, 1));
        else fade.StartCoroutine(fade.fadeIn(group, 1, 0));
    }

    /// <summary>Spins the zoomed model while the player drags it; the body's own damping slows it after.</summary>
    public void RotateGun()
    {
        if (!Rot || !zoomIn || Gun is null) return;
        var body = Gun.GetComponent<Rigidbody>();
        if (body is null) return;
        float dt = Time.DeltaTime;
        body.AddTorque(Transform.Up * -(Input.GetAxis("Mouse X") * dt * rotSpeed), ForceMode.VelocityChange);
        body.AddTorque(Transform.Right * (Input.GetAxis("Mouse Y") * dt * rotSpeed), ForceMode.VelocityChange);
    }

    static float SmoothStep(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3 - 2 * x);
    }

    static void Set(Text? t, string s)
    {
        if (t is not null) t.Value = s;
    }

    static string Num(int n) => LevelSelection.Num(n);
}
