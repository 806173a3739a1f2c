using System.Collections;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// Fades a panel's group opacity in or out over <see cref="_waitTime"/> seconds. The routines
/// run on the fade manager's own object, so they go on when the caller's panel is switched off.
/// </summary>
public class FadeManager : Behaviour
{
    public static FadeManager? Instance => Live.Get<FadeManager>();

    /// <summary>The FadeManager of <paramref name="world"/>, or null.</summary>
    public static FadeManager? Of(World world) => world.Services.Get<FadeManager>();

    /// <summary>
    /// Fade duration in seconds; also the largest interpolation parameter. The fades count real
    /// time: a pop-up opened over the paused hunt (time scale 0) must still finish its fade.
    /// </summary>
    public float _waitTime = 0.5f;

    protected override void Awake() => World.Services.KeepFirst(this);

    public void FadeIn(CanvasGroup _Can) => StartCoroutine(fadeIn(_Can, 1, 0));

    public void FadeOut(CanvasGroup _Can) => StartCoroutine(fadeOut(_Can, 0, 1));

    public IEnumerator fadeIn(CanvasGroup _Canvas, float _From, float _to) => Fade(_Canvas, _From, _to, 1);

    public IEnumerator fadeOut(CanvasGroup _Canvas, float _From, float _to) => Fade(_Canvas, _From, _to, 0);

    // The parameter t is the time still to run, clamped to 0..1: with the callers' values
    // (fade-in 1 and 0) the first frame shows half opacity and the group rises to full.
    IEnumerator Fade(CanvasGroup canvas, float from, float to, float final)
    {
        float remaining = _waitTime;
        while (remaining > 0)
        {
            float t = Math.Clamp(remaining, 0f, 1f);
            if (canvas != null) canvas.Alpha = from + (to - from) * t;
            remaining -= Time.UnscaledDeltaTime;
            yield return null;
        }
        if (canvas != null) canvas.Alpha = final;
    }
}
