using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// Keeps the on-screen touch buttons out of sight of a player who plays with keyboard and mouse:
/// they are hidden until one of them is touched or clicked (a hidden button still takes the
/// press), and go again after <see cref="HideAfterSeconds"/> of keyboard and mouse play with no
/// press on them. The "keep on-screen buttons" preference shows them all the time.
/// </summary>
public class DesktopTouchButtons : Behaviour
{
    public TouchInputRig? Rig;

    /// <summary>On the rig: its opacity shows or hides the buttons without taking them off the screen's hit test.</summary>
    public CanvasGroup? Group;

    /// <summary>Seconds of keyboard and mouse play after the last press before the buttons go.</summary>
    public float HideAfterSeconds = 4f;

    /// <summary>Opacity change per second while the buttons fade in or out.</summary>
    public float FadeSpeed = 5f;

    public bool Shown;
    float played;
    int presses;

    protected override void Start()
    {
        presses = Rig?.Presses ?? 0;
        Shown = Preferences.TouchButtons.IsOn(Settings);
        if (Group is not null) Group.Alpha = Shown ? 1 : 0;
    }

    protected override void Update()
    {
        int now = Rig?.Presses ?? 0;
        bool pressed = now != presses;
        presses = now;
        var input = Input;
        // Mouse-look and the mouse's own buttons count only while the hunt holds the pointer: a free
        // pointer moving over the screen is on its way to a button, not playing.
        bool desktopPlay = input.AnyKey || (input.PointerCaptured && (input.MouseDelta != System.Numerics.Vector2.Zero
            || input.GetMouseButton(MouseButton.Left) || input.GetMouseButton(MouseButton.Right)));
        (Shown, played) = Next(Shown, played, Preferences.TouchButtons.IsOn(Settings), pressed, desktopPlay, Time.UnscaledDeltaTime, HideAfterSeconds);
        if (Group is not null)
        {
            float target = Shown ? 1 : 0;
            Group.Alpha = MathUtil.MoveTowards(Group.Alpha, target, FadeSpeed * Time.UnscaledDeltaTime);
        }
    }

    /// <summary>
    /// The show and hide rule, one frame: kept shown by the preference; shown (and the count
    /// restarted) by a press on a button; while shown, each frame of keyboard or mouse play adds
    /// its seconds, and once they reach <paramref name="hideAfter"/> the buttons hide.
    /// </summary>
    public static (bool Shown, float Played) Next(bool shown, float played, bool keep, bool pressed, bool desktopPlay, float dt, float hideAfter)
    {
        if (keep || pressed) return (true, 0);
        if (!shown || !desktopPlay) return (shown, played);
        played += dt;
        return played >= hideAfter ? (false, 0) : (true, played);
    }
}
