using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// Lives through every scene: checks the player's stored choices once (an unusable one is
/// dropped with a warning), passes the display choices to the window, and draws what those
/// choices add on top of every screen: the frame rate in a corner and the subtitle line that
/// names a sound cue.
/// </summary>
public class OptionsOverlay : Behaviour
{
    /// <summary>The overlay of <paramref name="world"/>, or null.</summary>
    public static OptionsOverlay? Of(World world) => world.Services.Get<OptionsOverlay>();

    public Text? FrameRateText;
    public Text? SubtitleText;

    /// <summary>The band behind the subtitle (shown and hidden with it).</summary>
    public Image? SubtitleBack;

    /// <summary>Seconds (unscaled) a subtitle stays up, then fades over the last half second.</summary>
    public float SubtitleSeconds = 3f;

    /// <summary>The subtitle shown now, or null.</summary>
    public string? Subtitle { get; private set; }

    float subtitleLeft;
    bool subtitleIsScenery;
    float fpsClock, fpsFrames;
    int shownFps = -1;
    static readonly string[] fpsLabels = new string[1000];

    protected override void Awake()
    {
        if (!World.Services.KeepFirst(this)) return;
        Preferences.Repair(Settings, Log);
        // Read the field guide's records now, so a damaged one is reported at start.
        FieldGuideRecords.Of(World);
        Preferences.ApplyDisplay(Settings, World.Display);
        ShowSubtitleLine(false);
        FrameRateText?.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        UpdateFrameRate();
        if (subtitleLeft > 0 && SubtitleText is not null)
        {
            subtitleLeft -= Time.UnscaledDeltaTime;
            float a = Math.Clamp(subtitleLeft / 0.5f, 0f, 1f);
            SubtitleText.Color = SubtitleText.Color.WithAlpha(a);
            if (SubtitleBack is not null) SubtitleBack.Color = SubtitleBack.Color.WithAlpha(0.6f * a);
            if (subtitleLeft <= 0)
            {
                Subtitle = null;
                ShowSubtitleLine(false);
            }
        }
    }

    /// <summary>The player has subtitles for sound cues on.</summary>
    public bool SubtitlesOn => Preferences.Subtitles.IsOn(Settings);

    /// <summary>
    /// Puts <paramref name="line"/> on screen for a few seconds when the player has subtitles on;
    /// true when shown. A scenery line (an animal's call) does not cover a warning still up.
    /// </summary>
    public bool ShowSubtitle(string line, bool scenery = false)
    {
        if (!SubtitlesOn) return false;
        if (scenery && Subtitle is not null && !subtitleIsScenery) return false;
        subtitleIsScenery = scenery;
        Subtitle = line;
        subtitleLeft = SubtitleSeconds;
        if (SubtitleText is not null) SubtitleText.Value = line;
        ShowSubtitleLine(true);
        return true;
    }

    void ShowSubtitleLine(bool show)
    {
        var holder = SubtitleBack?.GameObject ?? SubtitleText?.GameObject;
        holder?.SetActive(show);
    }

    /// <summary>Frames per second averaged over half a second of real time, written only when it changes.</summary>
    void UpdateFrameRate()
    {
        if (FrameRateText is null) return;
        bool show = Preferences.ShowFrameRate.IsOn(Settings);
        if (FrameRateText.GameObject.ActiveSelf != show)
        {
            FrameRateText.GameObject.SetActive(show);
            fpsClock = fpsFrames = 0;
        }
        if (!show) return;
        fpsClock += Time.UnscaledDeltaTime;
        fpsFrames++;
        if (fpsClock < 0.5f) return;
        int fps = Math.Clamp((int)MathF.Round(fpsFrames / fpsClock), 0, fpsLabels.Length - 1);
        fpsClock = fpsFrames = 0;
        if (fps == shownFps) return;
        shownFps = fps;
        FrameRateText.Value = fpsLabels[fps] ??= fps.ToString(System.Globalization.CultureInfo.InvariantCulture) + " FPS";
    }
}
