/*
 * Checks that StoredRanges.Check repairs stored values that lie outside their range, logs a
 * warning for each one, and writes nothing when there is nothing to repair. Each test seeds an
 * in-memory backend, runs the check and waits for the background writes before reading the
 * backend.
 */
using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Game;

public class StoredRangesTests
{
    /// <summary>
    /// Each row gives key, stored value and repaired value. Most go to the nearest bound, such as
    /// 70 to 50, and 1e300 becomes infinity as a float and ends at 3. NaN has no nearest bound: it
    /// becomes 0 for LevelProgress but 1 for MUS.
    /// </summary>
    public static TheoryData<string, StoredValue, StoredValue> OutOfRange => new()
    {
        { "LEVELUNLOCKED", StoredValue.FromInt(-3), StoredValue.FromInt(0) },
        { "LEVELUNLOCKED", StoredValue.FromInt(70), StoredValue.FromInt(50) },
        { "LevelNo", StoredValue.FromInt(-1), StoredValue.FromInt(0) },
        { "LevelProgress", StoredValue.FromFloat((float)1e300), StoredValue.FromFloat(3) },
        { "LevelProgress", StoredValue.FromFloat(float.NaN), StoredValue.FromFloat(0) },
        { "LevelProgress", StoredValue.FromFloat(-0.5f), StoredValue.FromFloat(0) },
        { "day", StoredValue.FromInt(9), StoredValue.FromInt(6) },
        { "VOL", StoredValue.FromFloat(-1), StoredValue.FromFloat(0) },
        { "MUS", StoredValue.FromFloat(float.NaN), StoredValue.FromFloat(1) },
    };

    [Theory, MemberData(nameof(OutOfRange))]
    public void A_stored_value_outside_its_range_is_put_back_in_it_with_a_warning(string key, StoredValue stored, StoredValue expected)
    {
        // The coins are a bystander that must come through the repair unchanged.
        var backend = new MemorySettingsBackend([new(key, stored), new("coins", StoredValue.FromInt(300))]);
        var g = new GameWorld(settings: new StoredSettings(backend));

        // The last argument is the highest unlock count allowed, here 50.
        StoredRanges.Check(g.Settings, g.World.Log, 50);

        Assert.True(g.Settings.WaitForWrites(TimeSpan.FromSeconds(10)));
        Assert.Equal(expected, backend.Values[key]);
        Assert.Equal(StoredValue.FromInt(300), backend.Values["coins"]);
        Assert.Contains(g.Log.Warnings, w => w.StartsWith($"Stored settings: \"{key}\" holds", StringComparison.Ordinal));
    }

    [Fact]
    public void Values_in_range_and_absent_keys_are_left_alone()
    {
        // Both values sit exactly on their upper bound, which belongs to the range.
        var backend = new MemorySettingsBackend([new("LEVELUNLOCKED", StoredValue.FromInt(50)), new("LevelProgress", StoredValue.FromFloat(3))]);
        var g = new GameWorld(settings: new StoredSettings(backend));

        StoredRanges.Check(g.Settings, g.World.Log, 50);

        Assert.True(g.Settings.WaitForWrites(TimeSpan.FromSeconds(10)));
        // No write at all, so absent keys are not filled in with defaults either.
        Assert.Equal(0, backend.WriteCount);
        Assert.Empty(g.Log.Warnings);
    }
}
