namespace Fernclaw.Engine;

/// <summary>How the window covers the screen.</summary>
public enum WindowMode
{
    Windowed = 0,

    /// <summary>A window without a frame as large as the monitor (fast to switch, keeps the desktop's video mode).</summary>
    Borderless = 1,

    /// <summary>Exclusive fullscreen at the chosen resolution.</summary>
    Fullscreen = 2,
}

/// <summary>A window or video-mode size in pixels.</summary>
public readonly record struct Resolution(int Width, int Height)
{
    public override string ToString() => $"{Width} × {Height}";
}

/// <summary>
/// What the game asks of the window: its mode and size, vertical sync and a frame-rate cap.
/// The game writes the wishes; the backend applies them at the start of the next frame (every
/// change moves <see cref="Revision"/>) and fills in what the display offers. Headless, the
/// wishes are kept and nothing else happens.
/// </summary>
public sealed class DisplaySettings
{
    WindowMode mode = WindowMode.Windowed;
    Resolution size = new(1280, 720);
    bool vSync = true;
    int frameCap;

    /// <summary>Counts changes; the backend compares it with the last one it applied.</summary>
    public int Revision { get; private set; }

    public WindowMode Mode
    {
        get => mode;
        set => Change(ref mode, value);
    }

    /// <summary>The window's size when windowed, the video mode in fullscreen; borderless always covers the monitor.</summary>
    public Resolution Size
    {
        get => size;
        set
        {
            if (value.Width < 1 || value.Height < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "a resolution needs a positive width and height");
            Change(ref size, value);
        }
    }

    /// <summary>Wait for the display's refresh between frames.</summary>
    public bool VSync
    {
        get => vSync;
        set => Change(ref vSync, value);
    }

    /// <summary>Most frames per second the game draws; 0 for no cap (vertical sync still holds it to the display's rate).</summary>
    public int FrameCap
    {
        get => frameCap;
        set => Change(ref frameCap, Math.Max(0, value));
    }

    /// <summary>
    /// The sizes this display can take, smallest first (the backend fills it from the monitor);
    /// a common list until then.
    /// </summary>
    public IReadOnlyList<Resolution> Resolutions { get; set; } = CommonResolutions;

    /// <summary>Common 16:9 and 16:10 sizes a desktop monitor takes.</summary>
    public static readonly IReadOnlyList<Resolution> CommonResolutions =
    [
        new(960, 540), new(1024, 576), new(1280, 720), new(1280, 800), new(1366, 768), new(1440, 900),
        new(1600, 900), new(1680, 1050), new(1920, 1080), new(1920, 1200), new(2560, 1440), new(2560, 1600), new(3840, 2160),
    ];

    /// <summary>The common sizes that fit a monitor of the given size, plus the monitor's own.</summary>
    public static IReadOnlyList<Resolution> FittingMonitor(int monitorWidth, int monitorHeight)
    {
        var list = new List<Resolution>();
        foreach (var r in CommonResolutions)
            if (r.Width <= monitorWidth && r.Height <= monitorHeight) list.Add(r);
        var own = new Resolution(monitorWidth, monitorHeight);
        if (monitorWidth > 0 && monitorHeight > 0 && !list.Contains(own)) list.Add(own);
        list.Sort((a, b) => (a.Width * a.Height).CompareTo(b.Width * b.Height));
        return list;
    }

    void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Revision++;
    }
}
