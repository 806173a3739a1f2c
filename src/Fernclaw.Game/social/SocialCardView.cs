/*
 * Polls the social network every frame instead of subscribing to changes, and copies its state
 * into whichever widgets are assigned; a null widget is skipped. Update rewrites the cheap
 * switches each time, but calls Table, which builds a new string, only when the remembered count
 * or newest event differs.
 */
using System.Text;
using Fernclaw.Engine;
using Fernclaw.Services.Social;

namespace Fernclaw.Game;

/// <summary>
/// Keeps the menu's social widgets in step with the social network: LOG IN or LOG OUT, the
/// stand-in picture while there is none, a hint while the friends list is empty, and the table of
/// app events that would have been reported.
/// </summary>
public class SocialCardView : Behaviour
{
    public GameObject? LoginButton;
    public GameObject? LogoutButton;
    public Image? Picture;
    public GameObject? PicturePlaceholder;
    public Text? NameLabel;
    public string LoggedOutName = "Not logged in";
    public GameObject? FriendsList;
    public GameObject? FriendsHint;
    public Text? FriendsHintText;
    public string LoggedInHint = "Press SHOW FRIENDS to see who plays.";
    public string LoggedOutHint = "Log in first, then press SHOW FRIENDS.";
    public Text? EventsTable;

    SocialNetwork? network;
    /// <summary>
    /// Starts at -1, which no count equals, so the first Update fills the table even with zero
    /// events.
    /// </summary>
    int shownEvents = -1;
    AppEvent? lastShown;

    protected override void Update()
    {
        var fb = network ??= SocialNetwork.For(World);
        bool inside = fb.IsLoggedIn;
        LoginButton?.SetActive(!inside);
        LogoutButton?.SetActive(inside);
        // A missing Picture also counts as no picture, so the placeholder shows.
        bool hasPicture = Picture?.Sprite is not null;
        if (Picture is not null) Picture.Enabled = hasPicture;
        PicturePlaceholder?.SetActive(!hasPicture);
        // Only an empty label is filled, so text already there stays.
        if (NameLabel is not null && NameLabel.Value.Length == 0 && !inside) NameLabel.Value = LoggedOutName;
        if (FriendsHint is not null && FriendsList is not null)
        {
            FriendsHint.SetActive(FriendsList.Transform.ChildCount == 0);
            if (FriendsHintText is not null) FriendsHintText.Value = inside ? LoggedInHint : LoggedOutHint;
        }
        // The count alone would miss a newest event replaced at equal length, hence the reference
        // check.
        if (EventsTable is not null && (fb.Events.Count != shownEvents || (fb.Events.Count > 0 && !ReferenceEquals(fb.Events[^1], lastShown))))
        {
            shownEvents = fb.Events.Count;
            lastShown = shownEvents > 0 ? fb.Events[^1] : null;
            EventsTable.Value = Table(fb.Events);
        }
    }

    static string Table(IReadOnlyList<AppEvent> events)
    {
        if (events.Count == 0) return "Nothing reported yet.";
        var sb = new StringBuilder();
        // Newest first, at most eight rows: 10 events give indices 9 down to 2, 3 events give 2
        // down to 0.
        for (int i = events.Count - 1; i >= Math.Max(0, events.Count - 8); i--)
            sb.Append(events[i].At.ToString("HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture)).Append("  ").Append(events[i].Describe()).Append('\n');
        return sb.ToString().TrimEnd();
    }
}
