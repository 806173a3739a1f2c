using System.Collections;
using System.Globalization;
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The player's weapons: arms the gun equipped in the shop, keeps the reserve ammunition per
/// weapon and the grenades, shows the cross-hair, the scope and the ammunition labels, and offers
/// the weapon wheel ("Inventory").
/// </summary>
public class weaponselector : Behaviour
{
    public GameObject[] Weapons = [];
    public bool[] HaveWeapons = [];

    /// <summary>Reserve cartridges per weapon; -1 means no ammunition is shown for it.</summary>
    public int[] WeaponsAmmo = [];
    public int grenade;

    /// <summary>Time since the scene loaded of the last grenade throw (seconds).</summary>
    public float lastGrenade;

    /// <summary>The stored equipped gun at first and, while the wheel is open, the highlighted column.</summary>
    public int currentweapon;

    /// <summary>
    /// The weapon that is armed: the labels, the reserve operations and the pick-ups use it. Kept
    /// apart from the wheel's column, which says nothing about what the player holds.
    /// </summary>
    public int activeweapon;
    public int previousWeapon;
    public int weaponIndex;
    public int currentammo = 10;

    /// <summary>Seconds between two steps of the wheel.</summary>
    public float selectInterval = 2;
    public float nextselect = 2;
    public bool canswitch;
    public bool hideweapons;
    public bool oldhideweapons;
    public bool inventoryOn;
    public bool oldinventoryOn;
    public AudioClip? switchsound;
    public AudioClip? uiswitchsound;
    public AudioClip? uiswitchsound2;
    public AudioSource? myaudioSource;
    public AudioSource? myaudio;
    public Text? ammotext;
    public Text? grenadetext;
    public GameObject? AIM;
    public GameObject? Scope;
    public int oldAmmo = -1;
    public int oldTotalAmmo = -1;
    public GameObject? mycanvas;
    public Color selectColor = Color.White;
    public Color deselectColor = new(1, 1, 1, 0.4f);
    public Color selectedrowColor = new(1, 1, 1, 0.7f);
    public Vector2 selectedposition;
    public Vector2 vertical1;
    public Vector2 vertical2;
    public Vector2 horizontal1;
    public Vector2 horizontal2;
    public Sprite?[] weaponsprites = [];
    public GameObject? weaponspriteprefab;
    public GameObject? vUI1;
    public GameObject? vUI2;
    public GameObject? hUI1;
    public GameObject? hUI2;
    public GameObject? sUI;
    public int hUI1number;
    public int hUI2number;
    public int vUI1number;
    public int vUI2number;
    public int currentrow;
    public List<List<Sprite?>> categorieslist = new();
    public playercontroller? playercontrol;

    /// <summary>Pictures of each wheel row, by index into <see cref="weaponsprites"/>.</summary>
    static readonly int[][] RowPictures =
    [
        [0, 1, 2, 3],
        [4, 5, 6, 7, 8],
        [9, 10, 11, 12],
        [13, 14, 15, 16, 17, 18, 32],
        [19, 20, 21, 22],
        [23, 24, 25, 26, 27, 28, 29],
        [30, 31],
    ];

    /// <summary>The wheel needs this many pictures.</summary>
    public const int WheelPictureCount = 33;

    /// <summary>The weapon the wheel put away when it opened.</summary>
    int putAway;

    /// <summary>Seconds from a selection to the new weapon's activation, and to put a weapon away or bring it back.</summary>
    const float SelectWait = 0.5f, HideWait = 0.15f;

    protected override void Awake()
    {
        playercontrol = GetComponent<playercontroller>();
        foreach (var w in Weapons) w?.SetActive(false);
        grenade = 10;
        currentweapon = Settings.GetInt(PrefKeys.SelectedGun, 0);
        if (currentweapon < 0 || currentweapon >= Weapons.Length)
        {
            // A damaged store or a shrunken catalogue must not leave the player unarmed.
            if (Weapons.Length > 0) Log.Error($"stored \"{PrefKeys.SelectedGun}\" is {currentweapon}, but the player carries {Weapons.Length} weapons; arming weapon 0");
            currentweapon = 0;
        }
        activeweapon = currentweapon;
        canswitch = true;
        HaveWeapons = Enumerable.Range(0, Weapons.Length).Select(Owns).ToArray();
        if (WeaponsAmmo.Length == 0) WeaponsAmmo = new int[Weapons.Length];
    }

    protected override void Start()
    {
        StartCoroutine(selectWeapon(currentweapon));
        // The wheel and the ladder put away the weapon at weaponIndex, which is the armed one until the wheel picks another.
        weaponIndex = currentweapon;
        inventoryOn = false;
        oldinventoryOn = false;
        currentrow = 0;
        hUI1number = 1;
        hUI2number = 2;
        vUI1number = currentweapon + 1;
        vUI2number = currentweapon + 2;
        BuildWheel();
        ShowIcons(false, false);
    }

    protected override void Update()
    {
        UpdateLabels();

        if (Input.GetButtonDown(GameInput.Inventory) && canswitch && !(playercontrol?.climbladder ?? false))
        {
            inventoryOn = !inventoryOn;
            PlayOn(myaudio, switchsound);
        }

        if (inventoryOn != oldinventoryOn)
        {
            if (inventoryOn)
            {
                putAway = weaponIndex;
                StartCoroutine(hidecurrentWeapon(weaponIndex));
            }
            else StartCoroutine(selectWeapon(weaponIndex));
        }

        if (!inventoryOn)
        {
            ShowIcons(false, false);
            if (playercontrol is not null) playercontrol.respondstoInput = true;
            oldinventoryOn = inventoryOn;
        }
        else
        {
            if (playercontrol is not null) playercontrol.respondstoInput = false;
            Navigate();
        }

        if (hideweapons != oldhideweapons)
        {
            if (hideweapons) StartCoroutine(hidecurrentWeapon(weaponIndex));
            else StartCoroutine(unhidecurrentWeapon(weaponIndex));
        }
    }

    void UpdateLabels()
    {
        if (grenadetext is not null) grenadetext.Value = grenade.ToString(CultureInfo.InvariantCulture);
        int reserve = (uint)activeweapon < (uint)WeaponsAmmo.Length ? WeaponsAmmo[activeweapon] : 0;
        if (currentammo == oldAmmo && reserve == oldTotalAmmo) return;
        oldAmmo = currentammo;
        oldTotalAmmo = reserve;
        if (ammotext is not null) ammotext.Value = AmmoLabel(currentammo, reserve);
    }

    /// <summary>Magazine " / " reserve, or nothing for a weapon without ammunition (reserve -1).</summary>
    public static string AmmoLabel(int magazine, int reserve) =>
        reserve == -1 ? "" : string.Create(CultureInfo.InvariantCulture, $"{magazine} / {reserve}");

    // Operations the weapons call

    public void showAIM(bool show) => AIM?.SetActive(show);

    public void showSniperScope(bool show) => Scope?.SetActive(show);

    public void InitCurrentWeaponAmmo(int amountAmmo)
    {
        if (WeaponsAmmo.Length == 0) WeaponsAmmo = new int[Weapons.Length];
        if ((uint)activeweapon < (uint)WeaponsAmmo.Length) WeaponsAmmo[activeweapon] += amountAmmo;
    }

    public void UpdateCurrentWeaponAmmo(int amountAmmo)
    {
        if ((uint)activeweapon < (uint)WeaponsAmmo.Length) WeaponsAmmo[activeweapon] = amountAmmo;
    }

    public void PickAmmo(int weaponNumber, int amountAmmo)
    {
        if ((uint)weaponNumber >= (uint)WeaponsAmmo.Length) return;
        WeaponsAmmo[weaponNumber] += amountAmmo;
        if (weaponNumber == activeweapon)
            Weapons[activeweapon].BroadcastMessage(GameMessages.PickAmmo, WeaponsAmmo[weaponNumber], SendMessageOptions.RequireReceiver);
    }

    public void playSwithSound()
    {
        if (myaudioSource is not null && switchsound is not null) myaudioSource.PlayOneShot(switchsound, 1f);
    }

    // Selection routines

    public IEnumerator selectWeapon(int index)
    {
        var previous = WeaponAt(previousWeapon);
        previous?.BroadcastMessage(GameMessages.DoRetract, null, SendMessageOptions.DontRequireReceiver);
        yield return new WaitForSeconds(SelectWait);
        previous?.SetActive(false);
        var next = WeaponAt(index);
        if (next is null) yield break;
        activeweapon = index;
        next.SetActive(true);
        next.BroadcastMessage(GameMessages.DoNormal, null, SendMessageOptions.DontRequireReceiver);
    }

    public IEnumerator hidecurrentWeapon(int index)
    {
        var weapon = WeaponAt(index);
        weapon?.BroadcastMessage(GameMessages.DoRetract, null, SendMessageOptions.DontRequireReceiver);
        yield return new WaitForSeconds(HideWait);
        weapon?.SetActive(false);
        oldhideweapons = hideweapons;
    }

    public IEnumerator unhidecurrentWeapon(int index)
    {
        yield return new WaitForSeconds(HideWait);
        var weapon = WeaponAt(index);
        if (weapon is not null)
        {
            weapon.SetActive(true);
            weapon.BroadcastMessage(GameMessages.DoNormal, null, SendMessageOptions.DontRequireReceiver);
        }
        oldhideweapons = hideweapons;
    }

    GameObject? WeaponAt(int index) => (uint)index < (uint)Weapons.Length ? Weapons[index] : null;

    /// <summary>
    /// The player owns the free gun (index 0), every gun the shop has unlocked ("UNLOCKn") and
    /// any weapon that is not a gun (the knife).
    /// </summary>
    bool Owns(int index)
    {
        var weapon = Weapons[index];
        if (index == 0 || (weapon is not null && weapon.GetComponent<FirstPersonGun>() is null)) return true;
        return Settings.GetInt(PrefKeys.Unlock(index), 0) == 1;
    }

    /// <summary>Whether the wheel may hand out weapon <paramref name="index"/>.</summary>
    public bool Offers(int index) => (uint)index < (uint)HaveWeapons.Length && HaveWeapons[index];

    /// <summary>Pictures of weapons the player does not own are painted dark and red.</summary>
    public Color lockedColor = new(0.55f, 0.2f, 0.2f, 0.6f);

    Color Tint(Sprite? picture, Color owned)
    {
        int i = Array.IndexOf(weaponsprites, picture);
        return (uint)i < (uint)Weapons.Length && !Offers(i) ? lockedColor : owned;
    }

    // The wheel

    void BuildWheel()
    {
        if (weaponsprites.Length < WheelPictureCount)
        {
            Log.Error($"the weapon wheel needs {WheelPictureCount} pictures, has {weaponsprites.Length}; the wheel stays closed");
            return;
        }
        categorieslist = RowPictures.Select(row => row.Select(i => weaponsprites[i]).ToList()).ToList();
        if (weaponspriteprefab is null || mycanvas is null) return;
        vUI1 = MakeIcon(selectedrowColor, categorieslist[0][1], vertical1);
        vUI2 = MakeIcon(selectedrowColor, categorieslist[0][2], vertical2);
        hUI1 = MakeIcon(deselectColor, categorieslist[1][0], horizontal1);
        hUI2 = MakeIcon(deselectColor, categorieslist[2][0], horizontal2);
        sUI = MakeIcon(selectColor, categorieslist[0][Math.Clamp(currentweapon, 0, categorieslist[0].Count - 1)], selectedposition);
    }

    GameObject MakeIcon(Color color, Sprite? picture, Vector2 anchor)
    {
        var icon = Instantiate(weaponspriteprefab!, mycanvas!.Transform);
        Paint(icon, color, picture);
        var rect = icon.GetComponent<RectTransform>();
        if (rect is not null) rect.AnchoredPosition = anchor;
        return icon;
    }

    static void Paint(GameObject? icon, Color color, Sprite? picture)
    {
        var image = icon?.GetComponent<Image>();
        if (image is null) return;
        image.Color = color;
        image.Sprite = picture;
    }

    void ShowIcons(bool show, bool secondVertical)
    {
        sUI?.SetActive(show);
        hUI1?.SetActive(show);
        hUI2?.SetActive(show);
        vUI1?.SetActive(show);
        vUI2?.SetActive(show && secondVertical);
    }

    void Navigate()
    {
        if (categorieslist.Count == 0)
        {
            oldinventoryOn = inventoryOn;
            return;
        }

        float h = Input.GetAxis(GameInput.Horizontal);
        if (CanStep() && h != 0)
        {
            PlayOn(myaudio, uiswitchsound);
            currentweapon = 0;
            currentrow += h < 0 ? 1 : -1;
            hUI1number = currentrow + 1;
            hUI2number = currentrow + 2;
            nextselect = Time.Time + selectInterval;
        }

        float v = Input.GetAxis(GameInput.Vertical);
        if (CanStep() && v != 0)
        {
            PlayOn(myaudio, uiswitchsound2);
            currentweapon += v > 0 ? -1 : 1;
            vUI1number = currentweapon + 1;
            vUI2number = currentweapon + 2;
            nextselect = Time.Time + selectInterval;
        }

        int rows = categorieslist.Count;
        if (currentrow > rows - 1) currentrow -= rows;
        if (currentrow < 0) currentrow = rows - 1;
        var row = categorieslist[currentrow];
        if (currentweapon < 0) currentweapon = row.Count - 1;
        if (currentweapon > row.Count - 1) currentweapon = 0;
        hUI1number = Wrap(hUI1number, rows);
        hUI2number = Wrap(hUI2number, rows);
        vUI1number = Wrap(vUI1number, row.Count);
        vUI2number = Wrap(vUI2number, row.Count);

        ShowIcons(true, row.Count > 2);

        currentrow = Math.Clamp(currentrow, 0, rows - 1);
        currentweapon = Math.Clamp(currentweapon, 0, row.Count - 1);
        hUI1number = Math.Clamp(hUI1number, 0, rows - 1);
        hUI2number = Math.Clamp(hUI2number, 0, rows - 1);
        vUI1number = Math.Clamp(vUI1number, 0, row.Count - 1);
        vUI2number = Math.Clamp(vUI2number, 0, row.Count - 1);

        var highlighted = row[currentweapon];
        Paint(sUI, Tint(highlighted, selectColor), highlighted);
        Paint(hUI1, Tint(categorieslist[hUI1number][0], deselectColor), categorieslist[hUI1number][0]);
        Paint(hUI2, Tint(categorieslist[hUI2number][0], deselectColor), categorieslist[hUI2number][0]);
        Paint(vUI1, Tint(row[vUI1number], selectedrowColor), row[vUI1number]);
        Paint(vUI2, Tint(row[vUI2number], selectedrowColor), row[vUI2number]);

        // A picture with no weapon behind it (the wheel has more pictures than the player has
        // guns) or of a gun the player has not bought cannot be chosen: the weapon that was put
        // away comes back instead.
        int picked = Array.IndexOf(weaponsprites, highlighted);
        weaponIndex = Offers(picked) ? picked : putAway;
        oldinventoryOn = inventoryOn;

        if (Input.GetButtonDown(GameInput.Fire1))
        {
            playSwithSound();
            inventoryOn = false;
        }
    }

    bool CanStep() => Time.Time > nextselect && canswitch && !hideweapons;

    /// <summary>Neighbour indexes above range lose the count, negative ones gain it.</summary>
    static int Wrap(int index, int count)
    {
        if (index > count - 1) index -= count;
        if (index < 0) index += count;
        return index;
    }

    static void PlayOn(AudioSource? source, AudioClip? clip)
    {
        if (source is null || clip is null) return;
        source.Clip = clip;
        source.Play();
    }
}
