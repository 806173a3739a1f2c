/*
 * Checks the shipped stage and gun catalogues against the rules the game relies on, and checks
 * that the parsers reject bad records with a message that leads to the mistake. The content tests
 * read Catalogues.Stages and Catalogues.Guns, so an edit to the data can fail them with no change
 * in code. The parser tests hand small JSON texts to LevelCatalogue.Parse and GunCatalogue.Parse,
 * with a file name that the error has to repeat.
 */
using Fernclaw.Content;

namespace Fernclaw.Game.Tests.Game;

public class CatalogueTests
{
    [Fact]
    public void Shipped_stage_catalogue_has_fifty_records_with_every_scene_species_skin_and_movement()
    {
        var s = Catalogues.Stages;
        Assert.Equal(50, s.Count);
        // Compared with the enum's own length, so a scene added to LevelScene needs at least one
        // stage before this passes.
        Assert.Equal(Enum.GetValues<LevelScene>().Length, s.Select(r => r._scene).Distinct().Count());
        Assert.Equal(14, s.Select(r => r._EnemyName).Distinct().Count());
        Assert.Equal(3, s.Select(r => r._color).Distinct().Count());
        Assert.Equal(4, s.Select(r => r.AI).Distinct().Count());
        // The first stage is a short standing hunt of peaceful animals.
        Assert.Equal(EnemyAiType.Standing, s[0].AI);
        Assert.False(s[0].Attacker);
        Assert.True(s.Count(r => r.Night) >= 3);
    }

    [Fact]
    public void Shipped_gun_catalogue_fills_every_category_and_reaches_the_farthest_animal()
    {
        var g = Catalogues.Guns;
        // CategoryCount is given the total number of guns as well as the category; a result of
        // zero would mean an empty shop category.
        for (int c = 0; c < 5; c++) Assert.True(GunCatalogue.CategoryCount(c, g.Count) > 0);
        Assert.All(g, gun => Assert.True(gun.Range >= GunCatalogue.FarthestAnimal, gun.Gunname));
        // Guns 1..16 are granted by player levels: each must be able to finish the stages of its level.
        for (int level = 1; level <= 16; level++)
        {
            // Level 1 is tested on stage 3 and level 16 on stage 48, three stages per level. The
            // cap at 49, the last index, would first matter at level 17.
            var stage = Catalogues.Stages[Math.Min(49, level * 3)];
            Assert.True(stage.EnemyHealth / g[level].Damage <= 6, $"gun {level} needs too many shots on stage {level * 3}");
        }
    }

    [Fact]
    public void Within_each_category_damage_and_range_rise_with_the_price()
    {
        var g = Catalogues.Guns;
        for (int c = 0; c < 5; c++)
        {
            // OrderBy is stable, so guns with equal CoinPrice keep their catalogue order and the
            // later one still may not be weaker. GoldPrice plays no part in the order.
            var guns = Enumerable.Range(GunCatalogue.CategoryStart[c], GunCatalogue.CategoryCount(c, g.Count)).Select(i => g[i]).OrderBy(x => x.CoinPrice).ToList();
            for (int i = 1; i < guns.Count; i++)
            {
                // Equal values pass; the rule is that a dearer gun is not worse than its cheaper
                // neighbour, which by steps covers the whole category.
                Assert.True(guns[i].Damage >= guns[i - 1].Damage, $"{guns[i].Gunname} costs more than {guns[i - 1].Gunname} but hits softer");
                Assert.True(guns[i].Range >= guns[i - 1].Range, $"{guns[i].Gunname} costs more than {guns[i - 1].Gunname} but reaches less");
            }
        }
    }

    /// <summary>
    /// The cases cover a number given as text, a species name that is not accepted, a target of 3
    /// with 2 animals, an unknown skin and a missing field. The last two fail before any record can
    /// be read, so their messages carry no index.
    /// </summary>
    [Theory]
    [InlineData("""[{"scene":"Desert","enemy":"Gastornis","ai":"Walking","skin":"A","enemyCount":3,"enemyToKill":1,"time":"90","health":100,"night":false,"attacker":false,"rewardCoins":100}]""", "record 0, field \"time\"")]
    [InlineData("""[{"scene":"Desert","enemy":"Tyrannosaurus Rex","ai":"Walking","skin":"A","enemyCount":3,"enemyToKill":1,"time":90,"health":100,"night":false,"attacker":false,"rewardCoins":100}]""", "record 0, field \"enemy\"")]
    [InlineData("""[{"scene":"Desert","enemy":"Gastornis","ai":"Standing","skin":"A","enemyCount":2,"enemyToKill":3,"time":90,"health":100,"night":false,"attacker":false,"rewardCoins":100}]""", "record 0, field \"enemyToKill\"")]
    [InlineData("""[{"scene":"Desert","enemy":"Gastornis","ai":"Walking","skin":"D","enemyCount":3,"enemyToKill":1,"time":90,"health":100,"night":false,"attacker":false,"rewardCoins":100}]""", "record 0, field \"skin\"")]
    [InlineData("""[{"scene":"Desert","enemy":"Gastornis","ai":"Walking","skin":"A","enemyCount":3,"enemyToKill":1,"time":90,"night":false,"attacker":false,"rewardCoins":100}]""", "record 0, field \"health\": missing")]
    [InlineData("""{"scene":"Desert"}""", "top level must be an array")]
    [InlineData("""[{"scene":"Desert",""", "not valid JSON")]
    public void A_bad_stage_record_names_file_record_and_field(string json, string expected)
    {
        var e = Assert.Throws<CatalogueException>(() => LevelCatalogue.Parse("content/stages.json", json));
        Assert.StartsWith("content/stages.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Every_gun_behaviour_is_carried_by_a_shipped_gun_and_sniper_rifles_are_sniper()
    {
        var g = Catalogues.Guns;
        // Both sides are sorted and compared whole, so this fails for a behaviour that no gun uses
        // and for a gun whose behaviour is not in GunKinds.
        Assert.Equal(GunKinds.ByName.Keys.Order(), g.Select(x => x.Behaviour).Distinct().Order());
        // Category 0 ends where category 1 starts, at index 6, so guns 0 to 5 are checked.
        for (int i = 0; i < GunCatalogue.CategoryStart[1]; i++) Assert.Equal(nameof(sniper), g[i].Behaviour);
    }

    /// <summary>
    /// Each case replaces a piece of a good record. The first text must occur in that record
    /// exactly as written, or Replace changes nothing and no error is raised. The last case shows
    /// that behaviour names are case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("\"range\":300", "\"range\":20", "field \"range\": 20 is outside 250..100000")]
    [InlineData("\"model\":\"bolt\"", "\"model\":\"crossbow\"", "field \"model\": \"crossbow\" is not one of bolt, semi")]
    [InlineData("\"damage\":10", "\"damage\":10,\"damage\":9000", "field \"damage\": given twice in the record")]
    [InlineData("\"name\":\"A\"", "\"name\":\"The Extremely Long Name Of A Rifle X\"", "field \"name\": 36 characters long, at most 32 fit")]
    [InlineData("\"behaviour\":\"sniper\",", "", "field \"behaviour\": missing")]
    [InlineData("\"behaviour\":\"sniper\"", "\"behaviour\":\"Sniper\"", "field \"behaviour\": \"Sniper\" is not one of sniper, genericShooter")]
    public void A_bad_gun_record_names_its_index_and_field(string good, string bad, string expected)
    {
        string ok = """{"name":"A","type":"t","model":"bolt","behaviour":"sniper","damage":10,"force":1,"range":300,"ammo":1,"fireRate":1,"clipSize":1,"quality":10}""";
        // Seven good records, the bad one and fifteen more make 23, which puts the bad one at
        // index 7. A parser that reported the wrong position would be caught by the index in the
        // message.
        string json = "[" + string.Join(",", Enumerable.Repeat(ok, 7)) + "," + ok.Replace(good, bad) + "," + string.Join(",", Enumerable.Repeat(ok, 15)) + "]";
        var e = Assert.Throws<CatalogueException>(() => GunCatalogue.Parse("content/guns.json", json));
        Assert.Contains("content/guns.json: record 7, " + expected, e.Message);
    }

    /// <summary>
    /// The indexes sit on both sides of category borders: 5 is the last of category 0 and 6 the
    /// first of category 1, and likewise 8 and 9, then 17 and 18.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 0)]
    [InlineData(6, 1)]
    [InlineData(8, 1)]
    [InlineData(9, 2)]
    [InlineData(14, 3)]
    [InlineData(17, 3)]
    [InlineData(18, 4)]
    [InlineData(25, 4)]
    public void Catalogue_index_falls_in_its_category(int index, int category) => Assert.Equal(category, GunCatalogue.CategoryOf(index));
}
