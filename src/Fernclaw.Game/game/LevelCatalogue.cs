namespace Fernclaw.Game;

/// <summary>Loads and checks the stage catalogue (an array of stage records).</summary>
public static class LevelCatalogue
{
    /// <summary>The stage list's progress line counts against this many stages.</summary>
    public const int StageCount = 50;

    public static List<LevelProps> Parse(string file, string json)
    {
        var list = CatalogueRecord.ReadAll(file, json, Read);
        if (list.Count != StageCount)
            throw new CatalogueException($"{file}: holds {list.Count} records, the stage list needs exactly {StageCount}");
        return list;
    }

    static LevelProps Read(CatalogueRecord r)
    {
        var p = new LevelProps
        {
            _scene = r.Enum<LevelScene>("scene"),
            _EnemyName = r.Enum<EnemyName>("enemy"),
            EnemyCount = r.Int("enemyCount", 1, 50),
            EnemyToKill = r.Int("enemyToKill", 1, 50),
            LevelReward_coins = r.Int("rewardCoins", 0, 1_000_000),
            LevelTime = r.Float("time", 10, 3600),
            EnemyHealth = r.Float("health", 1, 100_000),
            Night = r.Bool("night"),
            Attacker = r.Bool("attacker"),
            _color = r.Enum<EnemyColor>("skin"),
            AI = r.Enum<EnemyAiType>("ai"),
        };
        // Standing and flying stages place EnemyCount animals once, so the task must fit in them.
        if (p.AI is EnemyAiType.Standing or EnemyAiType.Flying && p.EnemyToKill > p.EnemyCount)
            throw r.Fail("enemyToKill", $"{p.EnemyToKill} kills asked of only {p.EnemyCount} animals");
        if ((p.AI == EnemyAiType.Flying) != (p._EnemyName == EnemyName.Pteranodon))
            throw r.Fail("ai", "Pteranodon stages fly, and only Pteranodon flies");
        return p;
    }
}
