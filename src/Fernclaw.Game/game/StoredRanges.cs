using System.Globalization;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The valid range of each stored value the game reads as a number. A value outside it (a file
/// edited by hand, or left by a broken build) is put back into its range once at start, with a
/// warning, so that no screen ends up with no playable stage or an endless level bar.
/// </summary>
public static class StoredRanges
{
    /// <summary>Clamps every ranged key of <paramref name="settings"/>; <paramref name="stageCount"/> is the catalogue's length.</summary>
    public static void Check(StoredSettings settings, EngineLog log, int stageCount)
    {
        Int(settings, log, PrefKeys.LevelUnlocked, 0, stageCount);
        Int(settings, log, PrefKeys.LevelNo, 0, stageCount);
        Int(settings, log, PrefKeys.Day, 0, 6);
        // Wins toward the next level: the bar is full (3 of 3) for the stage before a level-up.
        Float(settings, log, PrefKeys.LevelProgress, 0, 3, 0);
        Float(settings, log, PrefKeys.Vol, 0, 1, 1);
        Float(settings, log, PrefKeys.Mus, 0, 1, 1);
    }

    static void Int(StoredSettings s, EngineLog log, string key, int min, int max)
    {
        if (!s.HasKey(key)) return;
        int v = s.GetInt(key, min);
        if (v >= min && v <= max) return;
        int fixedValue = Math.Clamp(v, min, max);
        log.Warning($"Stored settings: \"{key}\" holds {v.ToString(CultureInfo.InvariantCulture)}, outside {min}..{max}; using {fixedValue.ToString(CultureInfo.InvariantCulture)}.");
        s.SetInt(key, fixedValue);
    }

    static void Float(StoredSettings s, EngineLog log, string key, float min, float max, float whenNotANumber)
    {
        if (!s.HasKey(key)) return;
        float v = s.GetFloat(key, min);
        if (v >= min && v <= max) return;
        float fixedValue = float.IsNaN(v) ? whenNotANumber : Math.Clamp(v, min, max);
        log.Warning($"Stored settings: \"{key}\" holds {v.ToString(CultureInfo.InvariantCulture)}, outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}; using {fixedValue.ToString(CultureInfo.InvariantCulture)}.");
        s.SetFloat(key, fixedValue);
    }
}
