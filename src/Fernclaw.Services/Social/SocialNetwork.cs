using System.Collections;
using System.Numerics;
using System.Text.Json;
using Fernclaw.Engine;
using static Fernclaw.Services.Ui.OverlayKit;

namespace Fernclaw.Services.Social;

/// <summary>
/// The social network as the desktop game reaches it: a local stand-in with a login dialog, a
/// profile (first name and a picture made by code), a friends list, link sharing and app events,
/// all configured by <see cref="SocialSettings"/>. Answers come after a short delay of real time
/// and are delivered on the main loop; the dialog hides the game while it is up, and so does the
/// window losing focus (the hide-game callback hears both). One per world, kept across scene loads.
/// </summary>
public sealed class SocialNetwork : Behaviour
{
    public const string ProfilePath = "/me?fields=first_name";
    public const string FriendsPath = "/me/friends";
    public const string PicturePrefix = "/me/picture";
    const int PictureSize = 128;
    const int KeptEvents = 40;

    readonly List<AppEvent> events = new();
    int initAttempts;
    Action<bool>? hideGame;
    bool loggedIn, initialized, gameShown = true, focused = true;
    int logoutFramesLeft = -1;
    Texture2D? picture;

    GameObject? dialog;
    Text? dialogText;
    Text? continueLabel;
    Action<LoginResult>? pendingLogin;
    string[] pendingPermissions = [];

    public SocialSettings Config { get; private set; } = new();

    /// <summary>App events as they would have been reported, oldest first (the last few dozen).</summary>
    public IReadOnlyList<AppEvent> Events => events;

    /// <summary>The login dialog is on screen.</summary>
    public bool DialogShown => dialog is not null && dialog.ActiveSelf;

    /// <summary>The network of <paramref name="world"/>, made (and kept alive) on first use.</summary>
    public static SocialNetwork For(World world) => ServiceObject.For<SocialNetwork>(world, "SocialNetwork");

    protected override void OnDestroy() => World.Services.Release(this);

    /// <summary>Uses <paramref name="settings"/> from now on; a session kept from an earlier run logs the player in.</summary>
    public void Configure(SocialSettings settings)
    {
        Config = settings;
        loggedIn = settings.LoggedInAtStart;
        picture = null;
    }

    // ------------------------------------------------------------------ start-up

    public bool IsInitialized => initialized;

    public bool IsLoggedIn => loggedIn;

    /// <summary>
    /// Starts the service. <paramref name="onInitComplete"/> runs on the main loop when it is ready
    /// (never, when the settings make this attempt fail); <paramref name="onHideGame"/> hears false
    /// when the game is covered (the login dialog, the window in the background) and true when it shows again.
    /// </summary>
    public void Init(Action onInitComplete, Action<bool> onHideGame)
    {
        hideGame = onHideGame;
        bool first = initAttempts++ == 0;
        // A first attempt set to fail never answers; an attempt when every one fails answers with
        // the service still not initialised.
        if (first && Config.FirstInitFails && !Config.InitFails) return;
        Later(Config.AnswerDelaySeconds, () =>
        {
            if (!Config.InitFails) initialized = true;
            onInitComplete();
        });
    }

    public void ActivateApp()
    {
        if (initialized) Log.Info("social network: app activated");
    }

    // ------------------------------------------------------------------ login and logout

    /// <summary>Shows the login dialog asking for <paramref name="permissions"/>; the answer comes when the player decides.</summary>
    public void LogInWithReadPermissions(IEnumerable<string> permissions, Action<LoginResult> done)
    {
        if (!initialized)
        {
            Later(0, () => done(new LoginResult { Error = "The social network is not initialised." }));
            return;
        }
        pendingPermissions = [.. permissions];
        pendingLogin = done;
        ShowDialog(true);
    }

    /// <summary>The dialog's choice: continue (true) or cancel.</summary>
    public void AnswerLogin(bool proceed)
    {
        var done = pendingLogin;
        if (done is null) return;
        pendingLogin = null;
        ShowDialog(false);
        Later(Config.AnswerDelaySeconds, () =>
        {
            if (!proceed)
            {
                done(new LoginResult { Cancelled = true, RawResult = "{\"cancelled\":true}" });
                return;
            }
            if (Config.RefuseLogin is { } refused)
            {
                done(new LoginResult { Error = refused, RawResult = JsonSerializer.Serialize(new { error = refused }) });
                return;
            }
            loggedIn = true;
            logoutFramesLeft = -1;
            done(new LoginResult { RawResult = JsonSerializer.Serialize(new { granted_permissions = pendingPermissions }), GrantedPermissions = pendingPermissions });
        });
    }

    /// <summary>Ends the session; the service still reports the player logged in for a few frames.</summary>
    public void LogOut()
    {
        if (!loggedIn) return;
        logoutFramesLeft = Config.LogoutFrames;
        if (logoutFramesLeft == 0) loggedIn = false;
    }

    // ------------------------------------------------------------------ graph requests

    /// <summary>A GET request on a graph path; the answer comes on the main loop after the configured delay.</summary>
    public void Get(string path, Action<GraphResult> done) => Later(Config.AnswerDelaySeconds, () => done(Answer(path)));

    GraphResult Answer(string path)
    {
        string bare = path.Split('?')[0];
        if (Config.FailPaths.TryGetValue(path, out var error) || Config.FailPaths.TryGetValue(bare, out error))
            return Failed(error);
        if (!loggedIn) return Failed("An active access token must be used to query information about the current user.");
        if (path == ProfilePath)
        {
            var body = new Dictionary<string, object?> { ["id"] = "10001" };
            if (!Config.OmitFirstName) body["first_name"] = Config.FirstName;
            return Ok(body);
        }
        if (bare == PicturePrefix)
            return new GraphResult { RawResult = "", Texture = picture ??= ProfilePicture() };
        if (path == FriendsPath)
        {
            var data = Config.Friends.Select((n, i) => (object?)new Dictionary<string, object?> { ["name"] = n, ["id"] = (20001 + i).ToString(System.Globalization.CultureInfo.InvariantCulture) }).ToList();
            return Ok(new Dictionary<string, object?> { ["data"] = data, ["summary"] = new Dictionary<string, object?> { ["total_count"] = data.Count } });
        }
        return Failed($"Unknown path components: {bare}");
    }

    static GraphResult Ok(Dictionary<string, object?> body)
    {
        string raw = JsonSerializer.Serialize(body);
        return new GraphResult { RawResult = raw, ResultDictionary = SocialJson.Deserialize(raw) as Dictionary<string, object?> ?? new() };
    }

    static GraphResult Failed(string error) => new() { Error = error, RawResult = JsonSerializer.Serialize(new { error = new { message = error } }) };

    /// <summary>A 128-pixel square portrait: a head and shoulders in a light tone on the configured colour.</summary>
    Texture2D ProfilePicture()
    {
        var back = Color.TryParseHtml(Config.PictureColour, out var c) ? c : new Color(0.18f, 0.44f, 0.31f);
        var fore = Color.Lerp(back, Color.White, 0.7f);
        var t = new Texture2D(PictureSize, PictureSize, "profile picture") { FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < PictureSize; y++)
            for (int x = 0; x < PictureSize; x++)
            {
                float dx = x - 64f, dy = y - 78f;
                bool head = dx * dx + dy * dy < 26f * 26f;
                float sx = (x - 64f) / 50f, sy = (y - 4f) / 44f;
                bool shoulders = y < 48 && sx * sx + (sy - 1) * (sy - 1) < 1;
                float shade = 0.8f + 0.2f * y / PictureSize;
                var p = head || shoulders ? fore : back * shade;
                t.SetPixel(x, y, (Color32)p.WithAlpha(1));
            }
        t.Apply();
        return t;
    }

    // ------------------------------------------------------------------ sharing and app events

    /// <summary>Shares a link; the answer (posted, cancelled or failed, as configured) comes on the main loop.</summary>
    public void ShareLink(Uri? contentUrl, string contentTitle, string contentDescription, Uri? photoUrl, Action<ShareResult> done)
    {
        // The local network posts no photos, so photoUrl goes unused.
        Log.Info($"social network: sharing {contentUrl} \"{contentTitle}\" ({contentDescription})");
        Later(Config.AnswerDelaySeconds, () =>
        {
            if (Config.ShareError is { } e) done(new ShareResult { Error = e, RawResult = JsonSerializer.Serialize(new { error = e }) });
            else if (Config.CancelShare) done(new ShareResult { Error = "The share was cancelled.", Cancelled = true, RawResult = "{\"cancelled\":true}" });
            else done(new ShareResult { RawResult = JsonSerializer.Serialize(new { postId = "10001_" + (events.Count + 1) }) });
        });
    }

    /// <summary>Logs an app event and keeps it in the table of what would have been reported.</summary>
    public void LogAppEvent(string name, float? valueToSum = null, Dictionary<string, object>? parameters = null)
    {
        var e = new AppEvent(World.Services.Clock.Now, name, valueToSum, parameters ?? new Dictionary<string, object>());
        if (events.Count == KeptEvents) events.RemoveAt(0);
        events.Add(e);
        Log.Info("app event: " + e.Describe());
    }

    // ------------------------------------------------------------------ frame

    protected override void Update()
    {
        if (logoutFramesLeft > 0 && --logoutFramesLeft == 0)
        {
            loggedIn = false;
            logoutFramesLeft = -1;
        }
        if (World.Screen.Focused != focused)
        {
            focused = World.Screen.Focused;
            ReportShown();
        }
    }

    void ReportShown()
    {
        bool shown = focused && !DialogShown;
        if (shown == gameShown) return;
        gameShown = shown;
        hideGame?.Invoke(shown);
    }

    void Later(float seconds, Action action) => StartCoroutine(After(seconds, action));

    static IEnumerator After(float seconds, Action action)
    {
        if (seconds > 0) yield return new WaitForSecondsRealtime(seconds);
        else yield return null;
        action();
    }

    // ------------------------------------------------------------------ the login dialog

    void ShowDialog(bool show)
    {
        if (show && dialog is null) BuildDialog();
        if (dialog is null) return;
        if (show)
        {
            dialogText!.Value = "Fernclaw 3D asks for your " + string.Join(" and ", pendingPermissions.Select(Describe)) + ".";
            continueLabel!.Value = "CONTINUE AS " + (Config.FirstName ?? "PLAYER").ToUpperInvariant();
        }
        dialog.SetActive(show);
        ReportShown();
    }

    static string Describe(string permission) => permission switch
    {
        "public_profile" => "public profile (name and picture)",
        "user_friends" => "friend list",
        _ => permission,
    };

    void BuildDialog()
    {
        dialog = Layer(World, Transform, "SocialLoginDialog", 9_500);
        Shade(dialog.Transform, 0.8f);
        var card = Panel(dialog.Transform, "Card", Vector2.Zero, new Vector2(600, 300), new Color(0.14f, 0.22f, 0.42f, 1));
        var c = card.Transform;
        Label(c, "Title", new Vector2(0, 105), new Vector2(560, 50), 30, "Log in to Fernfolk");
        Label(c, "Tag", new Vector2(0, 70), new Vector2(560, 24), 15, "the local social network (a test service, nothing leaves this computer)").Color = new Color(0.8f, 0.85f, 1f, 1);
        dialogText = Label(c, "Text", new Vector2(0, 10), new Vector2(540, 70), 20);
        var go = Button(c, "LoginContinue", new Vector2(-130, -95), new Vector2(240, 56), "CONTINUE", out continueLabel, new Color(0.22f, 0.45f, 0.85f, 1));
        go.OnClick.AddListener(() => AnswerLogin(true));
        Button(c, "LoginCancel", new Vector2(140, -95), new Vector2(180, 56), "CANCEL", out _).OnClick.AddListener(() => AnswerLogin(false));
        dialog.SetActive(false);
    }
}
