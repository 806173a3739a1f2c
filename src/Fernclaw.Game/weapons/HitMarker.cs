using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The HUD's answer to a shot that struck an animal: a small tick at the screen centre on a hit,
/// a larger red one on the hit that killed it (with colour-blind friendly markers also a cross), each shown for a moment (real time, so it also
/// shows through a slow bullet camera) and then hidden again.
/// </summary>
public class HitMarker : Behaviour
{
    public GameObject? HitTick;
    public GameObject? KillTick;

    /// <summary>A cross over a kill's tick, with colour-blind friendly markers: a kill then differs from a hit in shape, not only in colour and size.</summary>
    public GameObject? KillShape;

    /// <summary>Seconds a hit's tick stays.</summary>
    public float HitSeconds = 0.3f;

    /// <summary>Seconds a kill's tick stays.</summary>
    public float KillSeconds = 0.7f;

    float left;

    protected override void Start()
    {
        if (left <= 0) Hide();
    }

    protected override void Update()
    {
        if (left > 0 && (left -= Time.UnscaledDeltaTime) <= 0) Hide();
    }

    /// <summary>Shows the tick for a hit, or for a kill when <paramref name="kill"/>; a later shot replaces it.</summary>
    public void Show(bool kill)
    {
        HitTick?.SetActive(!kill);
        KillTick?.SetActive(kill);
        KillShape?.SetActive(kill && Preferences.ColourBlindMarkers.IsOn(Settings));
        left = kill ? KillSeconds : HitSeconds;
    }

    void Hide()
    {
        left = 0;
        HitTick?.SetActive(false);
        KillTick?.SetActive(false);
        KillShape?.SetActive(false);
    }
}
