namespace Fernclaw.Game;

/// <summary>
/// What a player holds along the stage list who wins each stage at the first try, with only the
/// stage rewards (no head or neck shots), the level-up pays and one daily gift a day, and who buys
/// nothing. The economy benchmark prints it; autoplay started on a far stage gives itself the
/// guns such a player would own by then.
/// </summary>
public static class EconomyWalk
{
    /// <summary>First wins a player makes on one day, so one daily gift per this many stages.</summary>
    public const int WinsPerDay = 3;

    /// <summary>What the player holds before the first hunt and after each first win.</summary>
    public sealed record Step(int Wins, int Days, int Coins, int Gold, int Level, IReadOnlySet<int> Owned);

    /// <summary>
    /// The wallet along the stage list: each day starts with its daily gift (the seven gifts in
    /// turn), each first win pays the stage's reward, and every level-up its bonus and gun.
    /// Entry k is what the player holds right after the k-th win (entry 0: before the first hunt).
    /// </summary>
    public static List<Step> Walk(IReadOnlyList<int> rewards, int gunCount)
    {
        var owned = new HashSet<int> { 0 };
        int coins = 0, gold = 0, level = 0, days = 0;
        var steps = new List<Step> { new(0, 0, 0, 0, 0, new HashSet<int>(owned)) };
        for (int won = 0; won < rewards.Count; won++)
        {
            if (won % WinsPerDay == 0)
            {
                var (c, g) = DailyReward.Gifts[days % DailyReward.Gifts.Length];
                coins += c;
                gold += g;
                days++;
            }
            coins += rewards[won];
            if (GameResult.LevelsUp(won + 1))
            {
                level++;
                coins += GameResult.LevelUpCoins(level);
                gold += GameResult.LevelUpGold(level);
                if (won + 1 < GameResult.LastGrantingStage && level < gunCount) owned.Add(level);
            }
            steps.Add(new Step(won + 1, days, coins, gold, level, new HashSet<int>(owned)));
        }
        return steps;
    }
}
