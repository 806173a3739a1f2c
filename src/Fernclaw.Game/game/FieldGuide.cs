using System.Globalization;
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>What the field guide shows of one species: its model, made by the scene the first time its page opens.</summary>
public sealed class GuideModel
{
    /// <summary>The model, under the guide's turntable.</summary>
    public required GameObject Root { get; init; }

    /// <summary>The materials of the model's parts by zone kind (0 to 4), and one more for the parts no shot scores on.</summary>
    public required Material[] Materials { get; init; }

    /// <summary>The species' three skins, A to C.</summary>
    public required Texture2D[] Skins { get; init; }

    /// <summary>Where each zone kind sits in the model's own space (the middle of its parts); null where the species has no such zone.</summary>
    public required Vector3?[] ZoneCentres { get; init; }
}

/// <summary>
/// The field guide, opened from the main menu: one page per species. A page the player has not
/// earned yet (no kill of the species) shows the model as a black silhouette and where the
/// species is hunted. After the first kill it shows the model turning in the chosen skin, its hit
/// zones painted and marked on it with each zone's bonus and how many shots of the equipped gun
/// it takes there, and the player's record.
/// </summary>
public class FieldGuide : Behaviour
{
    /// <summary>Makes the model of a species (null when it cannot be built).</summary>
    public Func<EnemyName, GuideModel?>? MakeModel;

    /// <summary>The picture of a species in a skin (0 = A) for the skin buttons.</summary>
    public Func<EnemyName, int, Sprite?>? SkinPicture;

    /// <summary>Draws the turntable into <see cref="View"/>; switched on only while the guide is open.</summary>
    public Camera? ViewCamera;
    public RawImage? View;
    public float degreesPerSecond = 24f;

    public Text? NameText, PageText, HabitatText, StatusText;
    public Text? KillsText, ZoneKillsText, HeadNeckText, BestText, LethalNote;

    /// <summary>Shown only on an opened page.</summary>
    public GameObject? RecordBox, ZonesBox, SkinsBox;

    /// <summary>The three skin buttons' pictures, and the frame that marks the chosen one.</summary>
    public Image[] SkinButtons = [];
    public GameObject?[] SkinFrames = [];

    /// <summary>One legend row per zone kind: its swatch, the swatch's shape glyph, and its text.</summary>
    public GameObject?[] ZoneRows = [];
    public Image?[] ZoneSwatches = [];
    public Text?[] ZoneShapes = [];
    public Text?[] ZoneLines = [];

    /// <summary>One marker per zone kind, kept over its zone on the turning model.</summary>
    public RectTransform?[] Badges = [];
    public Text?[] BadgeShapes = [];

    public IReadOnlyList<LevelProps> Stages = [];
    public IReadOnlyList<GunProperties> Guns = [];

    /// <summary>Colour of a silhouette (an unopened page).</summary>
    public Color SilhouetteColor = new(0.02f, 0.03f, 0.02f, 1f);

    /// <summary>How much of the zone colour is mixed into the skin of a zone's parts.</summary>
    public float ZoneTint = 0.55f;

    static readonly EnemyName[] species = Enum.GetValues<EnemyName>();

    [NotCloned] readonly Dictionary<EnemyName, GuideModel?> models = new();
    [NotCloned] GuideModel? shown;
    [NotCloned] float angle;

    public int Page { get; private set; }
    public int Skin { get; private set; }
    public EnemyName Species => species[Page];

    /// <summary>The page shown is opened (the species has been killed at least once).</summary>
    public bool Opened { get; private set; }

    public static int PageCount => species.Length;

    protected override void OnEnable()
    {
        if (ViewCamera is not null) ViewCamera.Enabled = true;
        ShowPage(Page);
    }

    protected override void OnDisable()
    {
        if (ViewCamera is not null) ViewCamera.Enabled = false;
        shown?.Root.SetActive(false);
        shown = null;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.RightArrow)) Next();
        else if (Input.GetKeyDown(Key.LeftArrow)) Previous();
        if (shown is null) return;
        angle = (angle + degreesPerSecond * Time.UnscaledDeltaTime) % 360f;
        shown.Root.Transform.LocalRotation = MathUtil.FromEuler(0, angle, 0);
        PlaceBadges();
    }

    public void Next() => Turn(1);
    public void Previous() => Turn(-1);

    void Turn(int by)
    {
        ShowPage((Page + by + species.Length) % species.Length);
        SettingManager.Of(World)?.PlayBtnSnd();
    }

    /// <summary>Shows the page of species number <paramref name="page"/> (catalogue order), opened or as a silhouette.</summary>
    public void ShowPage(int page)
    {
        Page = Math.Clamp(page, 0, species.Length - 1);
        var record = FieldGuideRecords.Of(World)[Species];
        Opened = record.Unlocked;
        if (shown is not null) shown.Root.SetActive(false);
        shown = Model(Species);
        shown?.Root.SetActive(true);

        Set(NameText, Species.ToString());
        Set(PageText, $"{Page + 1} / {species.Length}");
        Set(HabitatText, Habitat(Species));
        Set(StatusText, Opened ? "" : "Not hunted yet. Kill one to open its page.");
        RecordBox?.SetActive(Opened);
        ZonesBox?.SetActive(Opened);
        SkinsBox?.SetActive(Opened);
        if (Opened)
        {
            FillRecord(record);
            FillZones();
            for (int i = 0; i < SkinButtons.Length; i++)
                if (SkinButtons[i] is { } b) b.Sprite = SkinPicture?.Invoke(Species, i);
        }
        ShowSkin(Opened ? Skin : 0);
    }

    /// <summary>Puts skin <paramref name="skin"/> (0 = A) on the model of an opened page.</summary>
    public void ShowSkin(int skin)
    {
        Skin = Math.Clamp(skin, 0, 2);
        for (int i = 0; i < SkinFrames.Length; i++) SkinFrames[i]?.SetActive(i == Skin);
        if (shown is null) return;
        for (int k = 0; k < shown.Materials.Length; k++)
        {
            var m = shown.Materials[k];
            if (!Opened)
            {
                m.MainTexture = null;
                m.Color = SilhouetteColor;
                m.Unlit = true;
                continue;
            }
            m.MainTexture = shown.Skins[Skin];
            m.Unlit = false;
            m.Color = k < HitZoneStyle.Count ? Color.Lerp(Color.White, HitZoneStyle.Colour(k), ZoneTint) : Color.White;
        }
        PlaceBadges();
    }

    GuideModel? Model(EnemyName name)
    {
        if (!models.TryGetValue(name, out var m))
        {
            m = MakeModel?.Invoke(name);
            models[name] = m;
            m?.Root.SetActive(false);
        }
        return m;
    }

    void FillRecord(SpeciesRecord r)
    {
        Set(KillsText, $"KILLS  {Num(r.Kills)}");
        var s = new System.Text.StringBuilder();
        for (int k = 0; k < SpeciesRecord.Zones; k++)
        {
            if (k > 0) s.Append("   ");
            s.Append(HitZoneStyle.Caption(k).ToLowerInvariant()).Append(' ').Append(Num(r.KillsByZone[k]));
        }
        Set(ZoneKillsText, "by zone:  " + s);
        Set(HeadNeckText, $"HEAD SHOTS  {Num(r.HeadShots)}      NECK SHOTS  {Num(r.NeckShots)}");
        Set(BestText, $"BEST DISTANCE  {r.BestDistance.ToString("0", CultureInfo.InvariantCulture)} m");
    }

    /// <summary>Each zone's row: bonus, and the shots of the equipped gun it takes there at the species' next health.</summary>
    void FillZones()
    {
        bool shapes = Preferences.ColourBlindMarkers.IsOn(Settings);
        var gun = EquippedGun();
        var stage = NextStage(Species);
        float damage = gun?.Damage ?? 0;
        float health = stage?.EnemyHealth ?? 100f;
        for (int k = 0; k < HitZoneStyle.Count; k++)
        {
            bool has = shown?.ZoneCentres[k] is not null;
            if (k < ZoneRows.Length) ZoneRows[k]?.SetActive(has);
            if (k < ZoneSwatches.Length && ZoneSwatches[k] is { } sw) sw.Color = HitZoneStyle.Colour(k);
            if (k < ZoneShapes.Length && ZoneShapes[k] is { } sh) sh.Value = shapes ? HitZoneStyle.Shape(k) : "";
            if (k < BadgeShapes.Length && BadgeShapes[k] is { } bs) bs.Value = shapes ? HitZoneStyle.Shape(k) : "";
            if (!has || k >= ZoneLines.Length || ZoneLines[k] is not { } line) continue;
            HitZoneTable.TryBonus(k, out float bonus);
            int shots = ShotsToKill(damage, k, health);
            string verdict = shots == 1 ? "<color=#FF6A50><b>LETHAL</b></color> in one shot" : shots == int.MaxValue ? "no harm" : $"{Num(shots)} shots";
            line.Value = $"<b>{HitZoneStyle.Caption(k)}</b>   +{bonus.ToString("0", CultureInfo.InvariantCulture)}   {verdict}";
        }
        Set(LethalNote, gun is null ? "" :
            $"With your {gun.Gunname} ({Num(gun.Damage)} damage) against {health.ToString("0", CultureInfo.InvariantCulture)} health" +
            (stage is not null ? $", as in stage {Num(IndexOf(stage) + 1)}" : ""));
    }

    /// <summary>
    /// Shots of <paramref name="damage"/> into zone kind <paramref name="zoneKind"/> that take
    /// <paramref name="health"/> to zero, counting the zone's bonus as a hit does (a total equal to
    /// the health kills); <see cref="int.MaxValue"/> when a shot does no harm.
    /// </summary>
    public static int ShotsToKill(float damage, int zoneKind, float health)
    {
        HitZoneTable.TryBonus(zoneKind, out float bonus);
        float total = damage + bonus;
        if (total <= 0) return health <= 0 ? 1 : int.MaxValue;
        return Math.Max(1, (int)MathF.Ceiling(health / total - 1e-4f));
    }

    GunProperties? EquippedGun()
    {
        int i = Settings.GetInt(PrefKeys.SelectedGun, 0);
        return i >= 0 && i < Guns.Count ? Guns[i] : Guns.Count > 0 ? Guns[0] : null;
    }

    /// <summary>The first stage with <paramref name="name"/> from the highest playable one on, else its last stage.</summary>
    LevelProps? NextStage(EnemyName name)
    {
        int from = Settings.GetInt(PrefKeys.LevelUnlocked, 0);
        LevelProps? last = null;
        for (int i = 0; i < Stages.Count; i++)
        {
            if (Stages[i]._EnemyName != name) continue;
            if (i >= from) return Stages[i];
            last = Stages[i];
        }
        return last;
    }

    int IndexOf(LevelProps stage)
    {
        for (int i = 0; i < Stages.Count; i++)
            if (ReferenceEquals(Stages[i], stage)) return i;
        return -1;
    }

    /// <summary>"Hunted in stages 3, 17 and 29: standing, walking" (the ways it moves there).</summary>
    string Habitat(EnemyName name)
    {
        var numbers = new List<string>();
        var ways = new List<string>();
        for (int i = 0; i < Stages.Count; i++)
        {
            if (Stages[i]._EnemyName != name) continue;
            numbers.Add(Num(i + 1));
            string way = Stages[i].AI.ToString().ToLowerInvariant();
            if (!ways.Contains(way)) ways.Add(way);
        }
        if (numbers.Count == 0) return "Not hunted in any stage.";
        string list = numbers.Count == 1 ? numbers[0] : string.Join(", ", numbers.Take(numbers.Count - 1)) + " and " + numbers[^1];
        return $"Hunted in stage{(numbers.Count == 1 ? "" : "s")} {list}: {string.Join(", ", ways)}.";
    }

    /// <summary>Keeps each zone's marker over its zone on the turning model; hidden on a silhouette and behind the model's far side.</summary>
    void PlaceBadges()
    {
        bool show = Opened && shown is not null && ViewCamera is not null && View is not null;
        RectF rect = show ? View!.RectTransform.GetScreenRect() : default;
        var size = show ? ViewCamera!.TargetSize : Vector2.One;
        for (int k = 0; k < Badges.Length; k++)
        {
            var b = Badges[k];
            if (b is null) continue;
            var centre = show && k < shown!.ZoneCentres.Length ? shown.ZoneCentres[k] : null;
            if (centre is not { } c)
            {
                if (b.GameObject.ActiveSelf) b.GameObject.SetActive(false);
                continue;
            }
            var p = ViewCamera!.WorldToScreenPoint(shown!.Root.Transform.TransformPoint(c));
            bool inFront = p.Z > 0;
            if (b.GameObject.ActiveSelf != inFront) b.GameObject.SetActive(inFront);
            if (inFront) b.SetScreenPosition(new Vector2(rect.X + p.X / size.X * rect.Width, rect.Y + p.Y / size.Y * rect.Height));
        }
    }

    static void Set(Text? t, string value)
    {
        if (t is not null) t.Value = value;
    }

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
