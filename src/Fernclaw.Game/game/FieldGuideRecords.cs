using System.Globalization;
using System.Text;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The player's hunting record of one species, as the field guide shows it: kills counted by the
/// zone of the killing hit, head and neck hits (every one, lethal or not, as the hunt counts
/// them) and the longest distance of a kill.
/// </summary>
public sealed class SpeciesRecord
{
    /// <summary>Number of zone kinds (head, neck, body, leg, tail).</summary>
    public const int Zones = 5;

    public EnemyName Species { get; }

    /// <summary>The store's key of this record: "guide." and the species' name.</summary>
    public string Key { get; }

    /// <summary>Kills by the zone kind of the killing hit, in zone order.</summary>
    public int[] KillsByZone { get; } = new int[Zones];
    public int HeadShots { get; internal set; }
    public int NeckShots { get; internal set; }

    /// <summary>World units (metres) between the hunter and the animal at the longest kill; 0 before the first.</summary>
    public float BestDistance { get; internal set; }

    public SpeciesRecord(EnemyName species)
    {
        Species = species;
        Key = FieldGuideRecords.KeyPrefix + species;
    }

    public int Kills
    {
        get
        {
            int n = 0;
            foreach (var k in KillsByZone) n += k;
            return n;
        }
    }

    /// <summary>The species' page opens fully with its first kill.</summary>
    public bool Unlocked => Kills > 0;

    /// <summary>
    /// The stored form, fields by name so a later build can add some: "kills=2,0,1,0,0;head=3;neck=1;best=152.4".
    /// </summary>
    public string Format()
    {
        var s = new StringBuilder(64);
        s.Append("kills=");
        for (int i = 0; i < Zones; i++)
        {
            if (i > 0) s.Append(',');
            s.Append(KillsByZone[i].ToString(CultureInfo.InvariantCulture));
        }
        s.Append(";head=").Append(HeadShots.ToString(CultureInfo.InvariantCulture));
        s.Append(";neck=").Append(NeckShots.ToString(CultureInfo.InvariantCulture));
        s.Append(";best=").Append(BestDistance.ToString("0.0", CultureInfo.InvariantCulture));
        return s.ToString();
    }

    /// <summary>
    /// Reads <paramref name="text"/> into this record. A field that cannot be read keeps 0 and is
    /// named in the returned list, so one damaged count does not cost the others; unknown fields
    /// are passed over. Returns null when everything read.
    /// </summary>
    public List<string>? Parse(string text)
    {
        List<string>? damaged = null;
        void Damaged(string what) => (damaged ??= []).Add(what);
        var seen = 0;
        foreach (var field in text.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = field.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0)
            {
                Damaged($"\"{field}\" is not a field");
                continue;
            }
            string name = field[..eq], value = field[(eq + 1)..];
            seen++;
            switch (name)
            {
                case "kills":
                    var parts = value.Split(',');
                    if (parts.Length != Zones || !parts.All(p => Count(p, out _)))
                    {
                        Damaged($"kills \"{value}\" are not {Zones} counts");
                        break;
                    }
                    for (int i = 0; i < Zones; i++) Count(parts[i], out KillsByZone[i]);
                    break;
                case "head":
                    if (Count(value, out int head)) HeadShots = head;
                    else Damaged($"head \"{value}\" is not a count");
                    break;
                case "neck":
                    if (Count(value, out int neck)) NeckShots = neck;
                    else Damaged($"neck \"{value}\" is not a count");
                    break;
                case "best":
                    if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float best) && float.IsFinite(best) && best >= 0) BestDistance = best;
                    else Damaged($"best \"{value}\" is not a distance");
                    break;
                default:
                    seen--;
                    break;
            }
        }
        if (seen == 0 && damaged is null) Damaged("it holds no field");
        return damaged;
    }

    static bool Count(string s, out int n) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out n);
}

/// <summary>
/// The field guide's records of every species, kept in the stored settings under keys of this
/// game's own ("guide." and the species' name, one text each). Read once per world; the hunt
/// adds to them through <see cref="RecordHit"/>, which writes the changed record at once (only
/// on a hit that changes it, never per frame). A stored record that cannot be read is reported
/// in the log and what can still be read of it is kept.
/// </summary>
public sealed class FieldGuideRecords
{
    public const string KeyPrefix = "guide.";

    readonly StoredSettings store;
    readonly SpeciesRecord[] records;

    FieldGuideRecords(StoredSettings store, EngineLog log)
    {
        this.store = store;
        var all = Enum.GetValues<EnemyName>();
        records = new SpeciesRecord[all.Length];
        foreach (var species in all)
        {
            var r = new SpeciesRecord(species);
            records[(int)species] = r;
            Load(r, log);
        }
    }

    /// <summary>The world's records, read from its store the first time they are asked for.</summary>
    public static FieldGuideRecords Of(World world) => world.Services.GetOrAdd(world, static w => new FieldGuideRecords(w.Settings, w.Log));

    public SpeciesRecord this[EnemyName species] => records[(int)species];

    /// <summary>The record of the species named as the stage records name it, or null for an unknown name.</summary>
    public SpeciesRecord? Find(string species) =>
        species.Length > 0 && char.IsLetter(species[0]) && Enum.TryParse<EnemyName>(species, out var e) && Enum.IsDefined(e) ? records[(int)e] : null;

    public IReadOnlyList<SpeciesRecord> All => records;

    void Load(SpeciesRecord r, EngineLog log)
    {
        if (!store.HasKey(r.Key)) return;
        string text = store.GetString(r.Key, "\0");
        if (text == "\0")
        {
            log.Warning($"field guide record \"{r.Key}\" is not a text; the record starts afresh");
            return;
        }
        if (r.Parse(text) is not { } damaged) return;
        log.Warning($"field guide record \"{r.Key}\" is damaged ({string.Join("; ", damaged)}); the rest of it is kept");
    }

    /// <summary>
    /// A hit on <paramref name="species"/>'s zone of kind <paramref name="zoneKind"/>: a head or a
    /// neck hit is counted, and when <paramref name="killed"/> the kill is counted by that zone
    /// and <paramref name="distance"/> (world units) kept when it is the longest. The record is
    /// written when it changed.
    /// </summary>
    public void RecordHit(EnemyName species, int zoneKind, bool killed, float distance)
    {
        var r = records[(int)species];
        bool changed = false;
        if (zoneKind == 0) { r.HeadShots++; changed = true; }
        else if (zoneKind == 1) { r.NeckShots++; changed = true; }
        if (killed && zoneKind >= 0 && zoneKind < SpeciesRecord.Zones)
        {
            r.KillsByZone[zoneKind]++;
            if (float.IsFinite(distance) && distance > r.BestDistance) r.BestDistance = distance;
            changed = true;
        }
        if (changed) store.SetString(r.Key, r.Format());
    }
}
