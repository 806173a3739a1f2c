namespace Fernclaw.Game;

/// <summary>
/// Every key of the stored settings. Values written by one run are read by the next, so the
/// spelling (case included) is a contract between runs: "LEVELUNLOCKED" and "LevelNo" are
/// different keys, as are "MUS" and "VOL".
/// </summary>
public static class PrefKeys
{
    /// <summary>int, default 0: coin balance.</summary>
    public const string Coins = "coins";
    /// <summary>int, default 0: gold balance.</summary>
    public const string Golds = "golds";
    /// <summary>int, default 0: index of the highest playable stage (= stages won).</summary>
    public const string LevelUnlocked = "LEVELUNLOCKED";
    /// <summary>float, default 0: wins counted toward the next player level.</summary>
    public const string LevelProgress = "LevelProgress";
    /// <summary>int, default 0: player level-ups so far (shown level is one more).</summary>
    public const string LevelNo = "LevelNo";
    /// <summary>int, default 0: catalogue index of the equipped gun.</summary>
    public const string SelectedGun = "SELECTEDGUN";
    /// <summary>Prefix of the int ownership flag of a gun; see <see cref="Unlock"/>.</summary>
    public const string UnlockPrefix = "UNLOCK";
    /// <summary>int, default 0: first centred entry of the gun carousel (read only).</summary>
    public const string Gun = "GUN";
    /// <summary>float, default 1: volume of the music source.</summary>
    public const string Vol = "VOL";
    /// <summary>float, default 1: overall output volume.</summary>
    public const string Mus = "MUS";
    /// <summary>int, default 0: graphics quality level.</summary>
    public const string Quality = "QUALITY";
    /// <summary>string, default empty: local moment of the last daily reward, in 100 ns ticks.</summary>
    public const string LastRewarded = "LastRewarded";
    /// <summary>int, default 0: next day (0..6) of the daily reward cycle.</summary>
    public const string Day = "day";
    /// <summary>int, default 0: centred page of the cross-promotion carousel.</summary>
    public const string Start = "START";

    /// <summary>"UNLOCK" followed by the catalogue index in decimal without padding ("UNLOCK12").</summary>
    public static string Unlock(int gunIndex) => UnlockPrefix + gunIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>
/// The named transactions of the store: each is committed as one unit at the moment the game
/// decides it, so a crash never leaves half of one (coins paid and no gun, a win and no pay).
/// </summary>
public static class StoreTransactions
{
    /// <summary>A gun bought: both prices and its ownership flag.</summary>
    public const string Purchase = "purchase";
    /// <summary>A hunt's result: stage progress, player level, coins, gold and a granted gun.</summary>
    public const string Payout = "payout";
    /// <summary>The daily reward: its coins or gold, the moment it was taken and the next day.</summary>
    public const string DailyGift = "daily gift";
}
