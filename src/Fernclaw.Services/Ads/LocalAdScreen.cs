using Fernclaw.Engine;

namespace Fernclaw.Services.Ads;

/// <summary>A full-screen advertisement on screen: a labelled card over the game with a close button.</summary>
public sealed class AdPresentation
{
    internal AdPresentation(string label, AdFormat format, float closeAfter, float watchFor)
    {
        Label = label;
        Format = format;
        CloseAfter = closeAfter;
        WatchFor = watchFor;
    }

    public string Label { get; }
    public AdFormat Format { get; }
    /// <summary>Seconds (real time) the ad has been on screen.</summary>
    public float Elapsed { get; internal set; }
    public float CloseAfter { get; }
    /// <summary>For rewarded kinds: seconds to watch before it pays (0 for the others).</summary>
    public float WatchFor { get; }
    public bool Watched { get; internal set; }
    public bool CanClose => Elapsed >= MathF.Max(CloseAfter, WatchFor);
    internal Action? OnWatched;
    internal Action? OnClosed;
    internal Action? OnClicked;
}

/// <summary>A banner slot: where a banner is anchored and whether it is on screen.</summary>
public sealed class BannerSlot
{
    internal BannerSlot(string label, int width, int height, int position)
    {
        Label = label;
        Caption = label + "  ·  Test Ad";
        Width = width;
        Height = height;
        Position = position;
    }

    public string Label { get; }
    /// <summary>What the overlay writes on the banner, made once rather than every drawn frame.</summary>
    internal string Caption { get; }
    /// <summary>Size in reference pixels (the menu canvas' 1280×720 units); width 0 = full width.</summary>
    public int Width { get; }
    public int Height { get; }
    /// <summary>0 Top, 1 Bottom, 2 TopLeft, 3 TopRight, 4 BottomLeft, 5 BottomRight, 6 Center.</summary>
    public int Position { get; }
    public bool Loaded { get; internal set; }
    public bool Visible { get; internal set; }
    public bool Destroyed { get; internal set; }
    public bool OnScreen => Loaded && Visible && !Destroyed;
}

/// <summary>
/// The local advertising services' side of the window: a clock in real time (ads keep running
/// while the game is paused), the main-thread queue, and the full-screen ads and banners that are
/// on screen. One per world, kept across scene loads. Drawn by the game's ad overlay.
/// </summary>
public sealed class LocalAdScreen : Behaviour
{
    readonly List<(float Due, Action Action)> timers = new();
    readonly List<Action> queue = new();
    readonly List<Action> running = new();
    float now;

    public AdSettings Config { get; set; } = new();

    /// <summary>Full-screen ads on screen, newest last.</summary>
    public List<AdPresentation> Presented { get; } = new();

    public List<BannerSlot> Banners { get; } = new();

    /// <summary>Lines shown by the ad inspector while it is open (null when closed).</summary>
    public string? InspectorText { get; internal set; }
    internal Action? InspectorClosed;

    /// <summary>The screen of <paramref name="world"/>, created (kept alive) on first use.</summary>
    public static LocalAdScreen For(World world) => ServiceObject.For<LocalAdScreen>(world, "LocalAdScreen");

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of real time, on the main loop.</summary>
    public void After(float seconds, Action action) => timers.Add((now + MathF.Max(0, seconds), action));

    /// <summary>Runs <paramref name="action"/> on the main loop during the next frame.</summary>
    public void Post(Action action)
    {
        lock (queue) queue.Add(action);
    }

    public AdPresentation Present(string label, AdFormat format, float watchFor, Action? onWatched, Action onClosed, Action? onClicked = null)
    {
        var p = new AdPresentation(label, format, Config.CloseAfterSeconds, watchFor) { OnWatched = onWatched, OnClosed = onClosed, OnClicked = onClicked };
        Presented.Add(p);
        return p;
    }

    /// <summary>The close button of the top ad; does nothing until it may be closed.</summary>
    public bool CloseTop()
    {
        if (Presented.Count == 0) return false;
        var p = Presented[^1];
        if (!p.CanClose) return false;
        Presented.RemoveAt(Presented.Count - 1);
        p.OnClosed?.Invoke();
        return true;
    }

    /// <summary>A click on the top ad's body.</summary>
    public void ClickTop()
    {
        if (Presented.Count > 0) Presented[^1].OnClicked?.Invoke();
    }

    /// <summary>The inspector's close button.</summary>
    public void CloseInspector()
    {
        if (InspectorText is null) return;
        InspectorText = null;
        var c = InspectorClosed;
        InspectorClosed = null;
        c?.Invoke();
    }

    internal void OpenInspector(string text, Action closed)
    {
        InspectorText = text;
        InspectorClosed = closed;
    }

    /// <summary>Advances the services' clock; normally done every frame by the screen itself.</summary>
    public void Advance(float realSeconds)
    {
        now += realSeconds;
        foreach (var p in Presented)
        {
            p.Elapsed += realSeconds;
            if (!p.Watched && p.WatchFor > 0 && p.Elapsed >= p.WatchFor)
            {
                p.Watched = true;
                p.OnWatched?.Invoke();
            }
        }
        lock (queue)
        {
            running.AddRange(queue);
            queue.Clear();
        }
        for (int i = 0; i < timers.Count; i++)
        {
            if (timers[i].Due > now) continue;
            running.Add(timers[i].Action);
            timers.RemoveAt(i--);
        }
        foreach (var a in running)
        {
            try
            {
                a();
            }
            catch (Exception e)
            {
                World.Log.Exception(e, "advertising event");
            }
        }
        running.Clear();
    }

    bool focused = true;

    /// <summary>Raised when the window goes to the background (false) or returns to the foreground (true).</summary>
    public event Action<bool>? FocusChanged;

    protected override void Update()
    {
        if (World.Screen.Focused != focused)
        {
            focused = World.Screen.Focused;
            FocusChanged?.Invoke(focused);
        }
        Advance(Time.UnscaledDeltaTime);
    }

    protected override void OnDestroy()
    {
        World.Services.Release(this);
    }
}
