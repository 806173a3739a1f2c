using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// Says on screen, once a run, that the player's progress cannot be saved and why (a folder
/// that cannot be written, a file another program holds): what the hunts earn is kept in
/// memory for this run only, and the player should know before playing on.
/// </summary>
public class SaveNotice : Behaviour
{
    public GameObject? Box;
    public Text? Message;

    /// <summary>How long the notice stays up, seconds of unscaled time.</summary>
    public float ShowSeconds = 12f;

    bool shown;
    float hideAt;

    protected override void Start() => Box?.SetActive(false);

    protected override void Update()
    {
        if (shown)
        {
            if (Box is not null && Box.ActiveSelf && Time.UnscaledTime >= hideAt) Box.SetActive(false);
            return;
        }
        if (Settings.CannotSaveReason is not { } reason) return;
        shown = true;
        hideAt = Time.UnscaledTime + ShowSeconds;
        if (Message is not null) Message.Value = "Progress cannot be saved this run: " + reason + ".";
        Box?.SetActive(true);
        Log.Warning("Told the player that progress cannot be saved this run: " + reason + ".");
    }
}
