/*
 * Checks the per-species hunting records: what a hit or kill adds, how the records persist in the
 * settings store, and how damaged text is read. Most tests build a small hunt through Grazers,
 * strike a chosen zone directly and read the record from FieldGuideRecords for that world. The
 * persistence test opens a real store folder twice, one store after the other, while the
 * damaged-text test writes bad values into a store before the world exists. The last test checks
 * the guide's shot arithmetic without a world.
 */
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Hunt;

public sealed class FieldGuideRecordTests
{
    /// <summary>
    /// Three animals with three kills needed keep the one or two kills made by these tests below
    /// the goal. The two frames let the placed animals start before they are searched for. A store
    /// passed in must already hold its test data.
    /// </summary>
    static (HuntFixture f, AI[] animals) Grazers(float health, StoredSettings? store = null)
    {
        var f = new HuntFixture(StageValues.Standing, count: 3, health: health, toKill: 3, settings: store);
        f.Begin();
        f.G.Frames(2);
        return (f, f.All<AI>());
    }

    /// <summary>
    /// First throws when the animal has no zone of this kind, so a missing zone fails the test at
    /// once.
    /// </summary>
    static EnemyDamage Zone(AI ai, EnemyDamage.DamageType kind) =>
        ai.GetComponentsInChildren<EnemyDamage>().First(z => z._damageType == kind);

    [Theory]
    [InlineData(EnemyDamage.DamageType.HeadShot, 1, 0)]
    [InlineData(EnemyDamage.DamageType.NeckShot, 0, 1)]
    [InlineData(EnemyDamage.DamageType.BodyShot, 0, 0)]
    [InlineData(EnemyDamage.DamageType.LegShot, 0, 0)]
    [InlineData(EnemyDamage.DamageType.TailShot, 0, 0)]
    public void A_kill_is_counted_by_the_zone_that_made_it_with_its_distance(EnemyDamage.DamageType kind, int heads, int necks)
    {
        var (f, animals) = Grazers(health: 100f);
        var zone = Zone(animals[0], kind);
        // Even with the head bonus of 30 this costs 40 of 100 health, so the animal lives and the
        // next hit is the one that kills.
        zone.Damage(10f); // a first, harmless hit on the same zone
        zone.Damage(500f);
        var r = FieldGuideRecords.Of(f.World)[EnemyName.Triceratops];
        var expected = new int[SpeciesRecord.Zones];
        // The numeric value of the damage type is the index into KillsByZone, so reordering the
        // enum would change what stored records mean.
        expected[(int)kind] = 1;
        Assert.Equal(expected, r.KillsByZone);
        Assert.Equal(1, r.Kills);
        // Hits are counted, not kills: the harmless hit and the lethal one both land on the zone,
        // which gives 2 for one kill.
        Assert.Equal(2 * heads, r.HeadShots);
        Assert.Equal(2 * necks, r.NeckShots);
        float distance = Vector3.Distance(f.Player.Transform.Position, zone.Transform.Position);
        Assert.Equal(distance, r.BestDistance, 2);
        Assert.True(r.Unlocked);
        Assert.False(FieldGuideRecords.Of(f.World)[EnemyName.Stegosaurus].Unlocked);
    }

    [Fact]
    public void Hits_that_do_not_kill_open_no_page_and_a_dead_animal_adds_nothing_more()
    {
        var (f, animals) = Grazers(health: 1000f);
        Zone(animals[0], EnemyDamage.DamageType.BodyShot).Damage(50f);
        var r = FieldGuideRecords.Of(f.World)[EnemyName.Triceratops];
        Assert.Equal(0, r.Kills);
        Assert.False(r.Unlocked);
        Assert.False(f.G.Settings.HasKey(r.Key)); // nothing to write for a body hit
        var head = Zone(animals[1], EnemyDamage.DamageType.HeadShot);
        head.Damage(5000f);
        head.Damage(5000f); // the bullet camera can deliver a second message to a dead animal
        Assert.Equal(1, r.Kills);
        Assert.Equal(1, r.HeadShots);
    }

    [Fact]
    public void Records_survive_a_restart_through_the_store_file_and_keep_the_longest_kill()
    {
        string folder = Path.Combine(Path.GetTempPath(), "fernclaw-guide-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first store is disposed before the second opens the same folder, so the second
            // can only know what reached the file.
            using (var store = StoredSettings.Open(folder, new EngineLog()))
            {
                var (f, animals) = Grazers(health: 50f, store);
                animals[0].Transform.Position = f.Player.Transform.Position + new Vector3(0, 0, 40);
                animals[1].Transform.Position = f.Player.Transform.Position + new Vector3(0, 0, 90);
                Zone(animals[0], EnemyDamage.DamageType.NeckShot).Damage(100f);
                Zone(animals[1], EnemyDamage.DamageType.LegShot).Damage(100f);
                // A neck hit of 1 costs 21 with its bonus, below the 50 health. The animal
                // survives, so neck hits reach 2 while neck kills stay at 1.
                Zone(animals[2], EnemyDamage.DamageType.NeckShot).Damage(1f);
                // On a busy machine the writer can wait long for a thread; what is tested is the file, not the quit wait.
                Assert.True(store.WaitForWrites(TimeSpan.FromSeconds(60)), "the changes never reached the file");
            }
            using (var store = StoredSettings.Open(folder, new EngineLog()))
            {
                // A bare world without a hunt is enough here, since the record comes from the
                // store alone.
                var g = new GameWorld(settings: store);
                var r = FieldGuideRecords.Of(g.World)[EnemyName.Triceratops];
                Assert.Equal([0, 1, 0, 1, 0], r.KillsByZone);
                Assert.Equal(2, r.NeckShots);
                // The range leaves room for the zone's own offset from the animal's position 90
                // units away; the 40-unit kill must not replace it.
                Assert.InRange(r.BestDistance, 85f, 95f);
                Assert.Empty(g.Log.Warnings);
            }
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Each row holds the damage, the expected kills by zone, the expected head hits and a word the
    /// warning must contain. A kill list is taken whole or not at all: with "2,0,x,0,0" all five
    /// counts read 0, yet head=3 is kept.
    /// </summary>
    public static TheoryData<Action<StoredSettings>, int[], int, string> Damaged => new()
    {
        // one unreadable field costs only that field
        { s => s.SetString("guide.Triceratops", "kills=2,0,x,0,0;head=3;neck=1;best=40.5"), [0, 0, 0, 0, 0], 3, "kills" },
        { s => s.SetString("guide.Triceratops", "kills=2,0,1,0,0;head=-3;neck=1;best=40.5"), [2, 0, 1, 0, 0], 0, "head" },
        { s => s.SetString("guide.Triceratops", "kills=2,0,1,0;head=3"), [0, 0, 0, 0, 0], 3, "kills" },
        { s => s.SetString("guide.Triceratops", "kills=1,0,0,0,0;head=1;best=NaN"), [1, 0, 0, 0, 0], 1, "best" },
        { s => s.SetString("guide.Triceratops", "lots of kills"), [0, 0, 0, 0, 0], 0, "not a field" },
        { s => s.SetString("guide.Triceratops", ""), [0, 0, 0, 0, 0], 0, "no field" },
        { s => s.SetInt("guide.Triceratops", 7), [0, 0, 0, 0, 0], 0, "not a text" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_record_keeps_what_it_can_with_a_warning_and_the_next_kill_writes_it_whole(Action<StoredSettings> damage, int[] kills, int heads, string named)
    {
        var store = new StoredSettings();
        damage(store);
        // A healthy neighbour shows that damage to one species does not spill over to another.
        store.SetString("guide.Stegosaurus", "kills=1,0,0,0,0;head=1;neck=0;best=12.0");
        var (f, animals) = Grazers(health: 50f, store);
        var records = FieldGuideRecords.Of(f.World);
        var r = records[EnemyName.Triceratops];
        Assert.Equal(kills, r.KillsByZone);
        Assert.Equal(heads, r.HeadShots);
        var warning = Assert.Single(f.G.Log.Warnings);
        Assert.Contains("guide.Triceratops", warning);
        Assert.Contains(named, warning);
        Assert.Equal(1, records[EnemyName.Stegosaurus].Kills);

        Zone(animals[0], EnemyDamage.DamageType.BodyShot).Damage(100f);
        // A fresh record parses the text just written; a null result from Parse means it found
        // nothing to report. With kills 2,0,1,0,0 the sum of 3 becomes 4, and a list that was
        // dropped restarts at 1.
        var again = new SpeciesRecord(EnemyName.Triceratops);
        Assert.Null(again.Parse(store.GetString(r.Key)));
        Assert.Equal(kills.Sum() + 1, again.Kills);
    }

    /// <summary>
    /// The count is health divided by damage plus zone bonus, rounded up: 140 / 40 is 3.5 and gives
    /// 4, while 120 / (55 + 5) gives 2. Zero damage on the body, which has no bonus, can never kill
    /// and yields int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(40f, 0, 70f, 1)]   // head: 40 + 30 equals the health, which kills
    [InlineData(40f, 0, 71f, 2)]
    [InlineData(40f, 2, 140f, 4)]  // body: no bonus
    [InlineData(55f, 3, 120f, 2)]  // leg: +5
    [InlineData(0f, 2, 100f, int.MaxValue)]
    public void The_guide_counts_the_shots_a_zone_takes_as_a_hit_scores_them(float damage, int zone, float health, int shots) =>
        Assert.Equal(shots, FieldGuide.ShotsToKill(damage, zone, health));
}
