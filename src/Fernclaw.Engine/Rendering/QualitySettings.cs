namespace Fernclaw.Engine;

/// <summary>
/// Graphics quality levels. Each level sets how many pixels the 3D view renders (a scale of the
/// window size), the anti-aliasing samples and how far objects are drawn (world units).
/// </summary>
public sealed class QualitySettings
{
    readonly record struct LevelSpec(string Name, float RenderScale, int AntiAliasing, float DrawDistance);

    static readonly LevelSpec[] levels =
    [
        new("Low", 0.6f, 0, 300f),
        new("Medium", 0.8f, 2, 600f),
        new("High", 1f, 4, 1500f),
    ];

    static readonly string[] names = Array.ConvertAll(levels, l => l.Name);

    int level = levels.Length - 1;

    /// <summary>"Low", "Medium", "High".</summary>
    public IReadOnlyList<string> Names => names;

    /// <summary>Index into <see cref="Names"/>; High at start.</summary>
    public int Level => level;

    public string LevelName => names[level];

    /// <summary>Fraction of the window's size the 3D view is rendered at (then stretched to fill it).</summary>
    public float RenderScale => levels[level].RenderScale;

    /// <summary>Multisample count: 0 off, 2 or 4.</summary>
    public int AntiAliasing => levels[level].AntiAliasing;

    /// <summary>Objects farther than this from the camera (world units) are not drawn.</summary>
    public float DrawDistance => levels[level].DrawDistance;

    /// <summary>Goes up on every level change so the backend can rebuild its targets.</summary>
    public int Version { get; private set; }

    public event Action<int>? LevelChanged;

    /// <summary>Switches level; a number out of range is clamped to the nearest level.</summary>
    public void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        // Cheap or not, every change applies on the next frame.
        index = Math.Clamp(index, 0, levels.Length - 1);
        if (index == level) return;
        level = index;
        Version++;
        LevelChanged?.Invoke(level);
    }

}
