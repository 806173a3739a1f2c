using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The player's choices of look, view, display, cues and hunting aids, each stored under a key of
/// its own ("pref." and a name). Defaults leave a hunt exactly as it plays without them: the look
/// at its scene speeds, the view at 65°, the bullet camera on, every aid off.
/// </summary>
public static class Preferences
{
    /// <summary>Look speed while not aimed, as a factor of the scene's own speed.</summary>
    public static readonly Preference HipSensitivity = Preference.Amount("pref.lookHip", 1f, 0.2f, 3f);

    /// <summary>Look speed while aimed or looking through a scope, as a factor.</summary>
    public static readonly Preference ScopedSensitivity = Preference.Amount("pref.lookScoped", 1f, 0.2f, 3f);

    /// <summary>Moving the mouse up looks down.</summary>
    public static readonly Preference InvertY = Preference.Switch("pref.invertY", false);

    /// <summary>The view's vertical field of view at rest, degrees; aimed views and the weapon camera keep their own.</summary>
    public static readonly Preference FieldOfView = Preference.Choice("pref.fov", 65, 60, 100, 60, 65, 70, 75, 80, 85, 90, 95, 100);

    /// <summary>The hunt's on-screen touch buttons stay shown, instead of only after a press on them.</summary>
    public static readonly Preference TouchButtons = Preference.Switch("pref.touchButtons", false);

    /// <summary>A <see cref="Engine.WindowMode"/>.</summary>
    public static readonly Preference WindowMode = Preference.Choice("pref.windowMode", 0, 0, 2, 0, 1, 2);

    /// <summary>Window width and height when windowed, the video mode in fullscreen, pixels.</summary>
    public static readonly Preference ResolutionWidth = Preference.Choice("pref.resolutionWidth", 1280, 320, 16384);
    public static readonly Preference ResolutionHeight = Preference.Choice("pref.resolutionHeight", 720, 180, 16384);

    public static readonly Preference VSync = Preference.Switch("pref.vsync", true);

    /// <summary>Most frames per second; 0 draws as fast as the display (or the machine) allows.</summary>
    public static readonly Preference FrameCap = Preference.Choice("pref.frameCap", 0, 0, 240, 0, 30, 60, 120, 144, 240);

    public static readonly Preference ShowFrameRate = Preference.Switch("pref.showFps", false);

    /// <summary>The slow bullet camera for the mission-ending kill.</summary>
    public static readonly Preference BulletCamera = Preference.Switch("pref.bulletCamera", true);

    /// <summary>A line on screen naming a sound cue ("Roar to your left").</summary>
    public static readonly Preference Subtitles = Preference.Switch("pref.subtitles", false);

    /// <summary>Markers tell their states apart by shape as well as colour.</summary>
    public static readonly Preference ColourBlindMarkers = Preference.Switch("pref.colourBlind", false);

    // Hunting aids: all off, so a stage plays as it was made unless the player asks for help.

    /// <summary>The scope shows the distance to what the cross-hair covers.</summary>
    public static readonly Preference RangeReadout = Preference.Switch("pref.aid.rangeReadout", false);

    /// <summary>Arrows at the screen's edge point at living targets out of sight.</summary>
    public static readonly Preference EdgeMarkers = Preference.Switch("pref.aid.edgeMarkers", false);

    /// <summary>An arrow, a sound and a line of text when an attacking animal charges.</summary>
    public static readonly Preference ThreatCue = Preference.Switch("pref.aid.threatCue", false);

    /// <summary>The scoped view sways; holding Shift steadies it for a few seconds.</summary>
    public static readonly Preference SteadyAim = Preference.Switch("pref.aid.steadyAim", false);

    public static readonly IReadOnlyList<Preference> All =
    [
        HipSensitivity, ScopedSensitivity, InvertY, TouchButtons, FieldOfView, WindowMode, ResolutionWidth, ResolutionHeight, VSync, FrameCap,
        ShowFrameRate, BulletCamera, Subtitles, ColourBlindMarkers, RangeReadout, EdgeMarkers, ThreatCue, SteadyAim,
    ];

    public static readonly IReadOnlyList<Preference> HuntingAids = [RangeReadout, EdgeMarkers, ThreatCue, SteadyAim];

    /// <summary>
    /// Drops every stored choice that cannot be used (another type, not a number, out of range)
    /// with a warning naming it, so it reads as its default from now on. Returns how many were dropped.
    /// </summary>
    public static int Repair(StoredSettings store, EngineLog log)
    {
        int dropped = 0;
        foreach (var p in All)
        {
            if (p.Damage(store) is not { } why) continue;
            log.Warning($"stored setting \"{p.Key}\" is unusable ({why}); using its default {p.Default.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
            store.DeleteKey(p.Key);
            dropped++;
        }
        return dropped;
    }

    /// <summary>The look's speed factor for the aimed or the free view, with the inversion for the vertical look.</summary>
    public static float LookFactor(StoredSettings store, bool aimed, bool vertical)
    {
        float f = (aimed ? ScopedSensitivity : HipSensitivity).Read(store);
        return vertical && InvertY.IsOn(store) ? -f : f;
    }

    /// <summary>
    /// Passes the stored display choices to the window. Only choices the player has made are
    /// passed: a fresh store leaves the window as the host opened it.
    /// </summary>
    public static void ApplyDisplay(StoredSettings store, DisplaySettings display)
    {
        if (store.HasKey(WindowMode.Key)) display.Mode = (Engine.WindowMode)WindowMode.ReadInt(store);
        if (store.HasKey(ResolutionWidth.Key) && store.HasKey(ResolutionHeight.Key))
            display.Size = new Resolution(ResolutionWidth.ReadInt(store), ResolutionHeight.ReadInt(store));
        if (store.HasKey(VSync.Key)) display.VSync = VSync.IsOn(store);
        if (store.HasKey(FrameCap.Key)) display.FrameCap = FrameCap.ReadInt(store);
    }
}
