namespace Fernclaw.Engine;

/// <summary>A key of an <see cref="AnimationCurve"/>: a value at a time.</summary>
public readonly record struct Keyframe(float Time, float Value);

/// <summary>
/// A function of one variable given by keys, linearly interpolated between them and held flat
/// beyond the first and last key. A curve without keys is 0 everywhere.
/// </summary>
public sealed class AnimationCurve
{
    readonly List<Keyframe> keys = new();

    public AnimationCurve(params Keyframe[] keys)
    {
        foreach (var k in keys) AddKey(k.Time, k.Value);
    }

    public IReadOnlyList<Keyframe> Keys => keys;

    public int Length => keys.Count;

    /// <summary>Adds a key, keeping the keys ordered by time; a key at an existing time replaces it.</summary>
    public void AddKey(float time, float value)
    {
        int i = 0;
        while (i < keys.Count && keys[i].Time < time) i++;
        if (i < keys.Count && keys[i].Time == time) keys[i] = new Keyframe(time, value);
        else keys.Insert(i, new Keyframe(time, value));
    }

    public float Evaluate(float time)
    {
        int n = keys.Count;
        if (n == 0) return 0f;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[n - 1].Time) return keys[n - 1].Value;
        int hi = 1;
        while (keys[hi].Time < time) hi++;
        var a = keys[hi - 1];
        var b = keys[hi];
        float span = b.Time - a.Time;
        return span <= 0f ? b.Value : a.Value + (b.Value - a.Value) * ((time - a.Time) / span);
    }

    /// <summary>Rises from 0 to <paramref name="peak"/> at the middle and back to 0 at time 1.</summary>
    public static AnimationCurve Hump(float peak) => new(new Keyframe(0, 0), new Keyframe(0.5f, peak), new Keyframe(1, 0));
}
