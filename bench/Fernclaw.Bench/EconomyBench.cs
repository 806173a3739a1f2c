using System.Globalization;
using Fernclaw.Content;
using Fernclaw.Game;

namespace Fernclaw.Bench;

/// <summary>
/// Can a player climb the gun catalogue? A player who wins the stage list in order, each stage
/// at the first try, with only the stage rewards (no head or neck shots), the level-up pays and
/// one daily gift a day (three first wins a day), and who buys nothing: after each tenth of the
/// stages it prints what they hold and which guns they could buy. Goals: a gun beyond the free
/// starting rifle can be bought after at most three wins; a player who buys the cheapest gun of
/// each category as soon as they can has one of every category before stage 20; and the
/// dearest gun can be bought by the end of the list.
/// </summary>
public static class EconomyBench
{
    public static void Run()
    {
        var stages = Catalogues.Stages;
        var guns = Catalogues.Guns;
        var walk = EconomyWalk.Walk(stages.Select(s => s.LevelReward_coins).ToList(), guns.Count);
        int[] firstAffordable = new int[guns.Count], grantedAfter = new int[guns.Count];
        Array.Fill(firstAffordable, -1);
        Array.Fill(grantedAfter, -1);
        foreach (var step in walk)
            for (int g = 1; g < guns.Count; g++)
            {
                if (grantedAfter[g] < 0 && step.Owned.Contains(g)) grantedAfter[g] = step.Wins;
                if (firstAffordable[g] < 0 && grantedAfter[g] < 0 && guns[g].CoinPrice <= step.Coins && guns[g].GoldPrice <= step.Gold)
                    firstAffordable[g] = step.Wins;
            }

        Console.WriteLine($"economy: {stages.Count} stages won in order, stage rewards only, level-up pays, one daily gift per {EconomyWalk.WinsPerDay} wins, nothing bought");
        Console.WriteLine("  wins  days   coins   gold  level  can buy (of the guns not owned)");
        int tenth = Math.Max(1, stages.Count / 10);
        foreach (var step in walk.Where(s => s.Wins > 0 && (s.Wins % tenth == 0 || s.Wins == 3)))
        {
            var affordable = Enumerable.Range(1, guns.Count - 1)
                .Where(g => !step.Owned.Contains(g) && guns[g].CoinPrice <= step.Coins && guns[g].GoldPrice <= step.Gold)
                .ToList();
            string dearest = affordable.Count == 0 ? "" : $", dearest {guns[affordable.MaxBy(g => guns[g].CoinPrice)].Gunname}";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {step.Wins,4}  {step.Days,4}  {step.Coins,6}  {step.Gold,5}  {step.Level,5}  {affordable.Count} of {guns.Count - step.Owned.Count}{dearest}"));
        }
        Console.WriteLine("  first affordable after this many wins, by category:");
        for (int c = 0; c < GunCatalogue.CategoryNames.Length; c++)
        {
            var line = Enumerable.Range(0, guns.Count).Where(g => GunCatalogue.CategoryOf(g) == c && g > 0)
                .Select(g => $"{guns[g].Gunname} {guns[g].CoinPrice}c/{guns[g].GoldPrice}g: "
                    + (firstAffordable[g] >= 0 ? firstAffordable[g].ToString(CultureInfo.InvariantCulture)
                        : grantedAfter[g] >= 0 ? $"granted after {grantedAfter[g].ToString(CultureInfo.InvariantCulture)}" : "never"));
            Console.WriteLine($"    {GunCatalogue.CategoryNames[c]}: {string.Join("; ", line)}");
        }

        int firstGun = Enumerable.Range(1, guns.Count - 1).Where(g => firstAffordable[g] >= 0).Select(g => firstAffordable[g]).DefaultIfEmpty(int.MaxValue).Min();
        int everyCategory = EveryCategory(walk, guns);
        int dearestGun = Enumerable.Range(1, guns.Count - 1).MaxBy(g => (guns[g].CoinPrice, guns[g].GoldPrice));
        Measure.Goal("economy.first_gun_affordable_after_wins", firstGun, 3, "wins");
        // Before stage 20 is played: with stages 0 to 19 won.
        Measure.Goal("economy.every_category_affordable_after_wins", everyCategory, 20, "wins");
        Measure.Goal($"economy.dearest_gun_affordable_after_wins ({guns[dearestGun].Gunname})", firstAffordable[dearestGun] < 0 ? int.MaxValue : firstAffordable[dearestGun], stages.Count, "wins");
    }

    /// <summary>
    /// A player who wants one gun of every category buys the cheapest gun of a category they do
    /// not have yet as soon as the wallet holds its price (the level-ups grant the rifles).
    /// The wins after which the last category is had; int.MaxValue when one never is.
    /// </summary>
    static int EveryCategory(List<EconomyWalk.Step> walk, IReadOnlyList<GunProperties> guns)
    {
        int categories = GunCatalogue.CategoryNames.Length;
        var had = new int[categories];
        Array.Fill(had, -1);
        int spentCoins = 0, spentGold = 0;
        var bought = new List<string>();
        foreach (var step in walk)
        {
            foreach (int g in step.Owned)
                if (had[GunCatalogue.CategoryOf(g)] < 0) had[GunCatalogue.CategoryOf(g)] = step.Wins;
            for (int c = 0; c < categories; c++)
            {
                if (had[c] >= 0) continue;
                var cheapest = Enumerable.Range(0, guns.Count).Where(g => GunCatalogue.CategoryOf(g) == c).MinBy(g => (guns[g].CoinPrice, guns[g].GoldPrice));
                var p = guns[cheapest];
                if (p.CoinPrice > step.Coins - spentCoins || p.GoldPrice > step.Gold - spentGold) continue;
                spentCoins += p.CoinPrice;
                spentGold += p.GoldPrice;
                had[c] = step.Wins;
                bought.Add(string.Create(CultureInfo.InvariantCulture, $"{p.Gunname} after {step.Wins}"));
            }
        }
        Console.WriteLine($"  buying the cheapest gun of each category as soon as it can: {string.Join(", ", bought)}");
        return had.Any(h => h < 0) ? int.MaxValue : had.Max();
    }
}
