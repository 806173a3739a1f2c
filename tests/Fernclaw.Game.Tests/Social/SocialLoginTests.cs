/*
 * Checks the social login card, friends list, sharing and logout against a simulated
 * SocialNetwork, and also the analytics start and the parsing of the social settings. Fixture
 * builds a world, configures its network and wires an FBLogIn to a label, a picture and a row
 * template. A test then steps one frame to start the component, calls Answer to let delayed
 * replies arrive, and reads the card or the log. Settings must be chosen through the Fixture's
 * callback, because the network is configured before the component becomes active. The last two
 * tests use no Fixture: one waits in real time, the other only parses text.
 */
using Fernclaw.Engine;
using Fernclaw.Services.Analytics;
using Fernclaw.Services.Social;

namespace Fernclaw.Game.Tests.Social;

public class SocialLoginTests
{
    sealed class Fixture
    {
        public readonly GameWorld G = new();
        public readonly SocialNetwork Network;
        public readonly FBLogIn Login;
        public readonly GameObject FriendsParent;

        public Fixture(Action<SocialSettings>? configure = null)
        {
            // Replies take 0.1 s unless the test's callback changes it, which Answer's 0.25 s step
            // comfortably covers.
            var settings = new SocialSettings { AnswerDelaySeconds = 0.1f };
            configure?.Invoke(settings);
            Network = SocialNetwork.For(G.World);
            Network.Configure(settings);
            var go = G.World.CreateObject("social");
            // The object stays inactive until its label, picture, row template and parent are
            // assigned, so FBLogIn does not become active with those references missing.
            go.SetActive(false);
            Login = go.AddComponent<FBLogIn>();
            Login.FB_userName = G.World.CreateObject("name").AddComponent<Text>();
            // A known starting text lets a test tell an untouched label ("before") from an emptied
            // one ("").
            Login.FB_userName.Value = "before";
            Login.FB_useerDp = G.World.CreateObject("picture").AddComponent<Image>();
            var row = G.World.CreateTemplate("row");
            row.AddComponent<Text>();
            Login.friendstxtprefab = row;
            FriendsParent = G.World.CreateObject("friends");
            Login.GetFriendsPos = FriendsParent;
            go.SetActive(true);
        }

        public void Answer() => G.Seconds(0.25f);

        public IEnumerable<string> Lines => G.Log.Lines.Select(l => l.Message);

        /// <summary>
        /// Reads the rows in child order, which is the order they were added. A row without a Text
        /// throws here instead of being skipped.
        /// </summary>
        public List<string> Friends() =>
            Enumerable.Range(0, FriendsParent.Transform.ChildCount).Select(i => FriendsParent.Transform.GetChild(i).GameObject.GetComponent<Text>()!.Value).ToList();

        /// <summary>
        /// Needs a started and initialised component, so callers step a frame and call Answer
        /// first. The dialog opens inside FBLogin itself. The first wait brings the login reply and
        /// the second brings the name and picture requested after it.
        /// </summary>
        public void LogIn()
        {
            Login.FBLogin();
            Assert.True(Network.DialogShown);
            Network.AnswerLogin(true);
            Answer();
            Answer();
        }
    }

    [Fact]
    public void A_player_logged_in_at_start_gets_name_and_picture_without_pressing_anything()
    {
        var f = new Fixture(s => s.LoggedInAtStart = true);
        f.G.Frames(1);
        // Two waits are needed because the requests for name and picture only go out once the
        // initialisation has answered.
        f.Answer(); // the first initialisation answers
        f.Answer(); // and so do the name and the picture
        Assert.Contains("Facebook is Login!", f.Lines);
        Assert.Contains("social network: app activated", f.Lines);
        Assert.Equal("Mara", f.Login.FB_userName!.Value);
        Assert.NotNull(f.Login.FB_useerDp!.Sprite);
        Assert.Equal(new RectF(0, 0, 128, 128), f.Login.FB_useerDp.Sprite!.Rect);
        Assert.Contains("Profile Pic", f.Lines);
    }

    [Fact]
    public void Logging_in_through_the_dialog_fills_the_card_and_a_refused_or_cancelled_login_leaves_it()
    {
        var f = new Fixture();
        f.G.Frames(1);
        f.Answer();
        Assert.Contains("Facebook is not Logged in!", f.Lines);
        Assert.Equal("before", f.Login.FB_userName!.Value);
        f.Login.FBLogin();
        Assert.Equal(0f, f.G.World.Time.TimeScale); // the dialog hides the game
        f.Network.AnswerLogin(false);
        Assert.Equal(1f, f.G.World.Time.TimeScale);
        f.Answer();
        Assert.Equal("before", f.Login.FB_userName.Value);
        f.LogIn();
        Assert.Equal("Mara", f.Login.FB_userName.Value);

        // The player still confirms the dialog here, since LogIn answers true. The network then
        // refuses, so the message is logged and both label and picture stay as they were.
        var refused = new Fixture(s => s.RefuseLogin = "The account is locked.");
        refused.G.Frames(1);
        refused.Answer();
        refused.LogIn();
        Assert.Contains("The account is locked.", refused.Lines);
        Assert.Equal("before", refused.Login.FB_userName!.Value);
        Assert.Null(refused.Login.FB_useerDp!.Sprite);
    }

    [Theory]
    [InlineData(false, null, "")]      // a null first name empties the label
    [InlineData(true, "Mara", "before")] // an answer without the key leaves it
    public void The_first_name_answer_decides_the_label(bool omitKey, string? firstName, string shown)
    {
        var f = new Fixture(s =>
        {
            s.LoggedInAtStart = true;
            s.OmitFirstName = omitKey;
            s.FirstName = firstName;
        });
        f.G.Frames(1);
        f.Answer();
        f.Answer();
        Assert.Equal(shown, f.Login.FB_userName!.Value);
    }

    [Fact]
    public void Asking_for_the_friends_twice_lists_every_friend_twice_and_a_failing_path_adds_none()
    {
        var f = new Fixture(s => s.Friends = ["Ivo", "Lena"]);
        f.G.Frames(1);
        f.Answer();
        f.LogIn();
        // Both requests go out before either is answered. The result Ivo, Lena, Ivo, Lena shows
        // that a reply appends its rows and does not clear the earlier ones.
        f.Login.GetFriendsPlayingThisGame();
        f.Login.GetFriendsPlayingThisGame();
        f.Answer();
        Assert.Equal(["Ivo", "Lena", "Ivo", "Lena"], f.Friends());
        Assert.Contains(f.Lines, l => l.StartsWith("the raw{\"data\":[{\"name\":\"Ivo\"", StringComparison.Ordinal));

        // FailPaths maps a request path to the error it gets, so only the friends request fails
        // and the login before it still succeeds.
        var failing = new Fixture(s => s.FailPaths = new() { ["/me/friends"] = "Friends are not available." });
        failing.G.Frames(1);
        failing.Answer();
        failing.LogIn();
        failing.Login.GetFriendsPlayingThisGame();
        failing.Answer();
        Assert.Empty(failing.Friends());
    }

    [Fact]
    public void Logout_waits_for_the_network_and_with_nobody_logged_in_ends_in_the_first_frame()
    {
        var nobody = new Fixture();
        nobody.G.Frames(1);
        // The picture is filled first so that its clearing can be seen. No frame is stepped
        // between CallLogout and the checks, so with nobody logged in the logout has to finish
        // inside the call.
        nobody.Login.FB_useerDp!.Sprite = new Sprite(Texture2D.Solid(new Color32(1, 2, 3, 255), 4));
        nobody.Login.CallLogout();
        Assert.Contains("Logout Successful", nobody.Lines);
        Assert.DoesNotContain("Logging Out", nobody.Lines);
        Assert.Equal("", nobody.Login.FB_userName!.Value);
        Assert.Null(nobody.Login.FB_useerDp.Sprite);

        var f = new Fixture(s => s.LogoutFrames = 3);
        f.G.Frames(1);
        f.Answer();
        f.LogIn();
        f.Login.CallLogout();
        // Three waiting frames give three "Logging Out" lines. Stepping five leaves room for the
        // success line and would expose a fourth waiting line.
        f.G.Frames(5);
        Assert.Equal(3, f.Lines.Count(l => l == "Logging Out"));
        Assert.Contains("Logout Successful", f.Lines);
        Assert.Equal("", f.Login.FB_userName!.Value);
        Assert.False(f.Network.IsLoggedIn);
    }

    [Theory]
    [InlineData(false, null, LogLevel.Info)]
    [InlineData(true, null, LogLevel.Error)]   // cancelled
    [InlineData(false, "Posting failed.", LogLevel.Error)]
    public void Every_share_answer_reports_one_spent_credits_event_of_two(bool cancel, string? error, LogLevel answerLevel)
    {
        var f = new Fixture(s =>
        {
            s.CancelShare = cancel;
            s.ShareError = error;
        });
        f.G.Frames(1);
        // Sharing is asked for without logging in or waiting for the initialisation.
        f.Login.FacebookSharefeed();
        f.Answer();
        var e = Assert.Single(f.Network.Events);
        Assert.Equal("fb_mobile_spent_credits", e.Name);
        Assert.Equal(2f, e.ValueToSum);
        Assert.Equal("sharelink", e.Parameters["fb_content_id"]);
        var lines = f.G.Log.Lines.ToList();
        int callback = lines.FindIndex(l => l.Message == "ShareCallback");
        // FindIndex gives -1 when nothing matches, and the checks below would then look at the
        // wrong lines. The order matters: callback at n, event at n + 1, the outcome with its
        // level at n + 2.
        Assert.True(callback >= 0);
        Assert.Equal("app event: fb_mobile_spent_credits 2 (fb_content_id=sharelink)", lines[callback + 1].Message);
        Assert.Equal(answerLevel, lines[callback + 2].Level);
    }

    [Fact]
    public void A_share_points_at_the_link_and_title_of_the_settings()
    {
        var f = new Fixture(s =>
        {
            s.ShareLink = "https://example.com/fernclaw";
            s.ShareTitle = "Come hunt";
        });
        f.G.Frames(1);
        f.Login.FacebookSharefeed();
        // The line is already there before any answer, so it is written when the share is
        // requested. Link and title come from the settings, while the text in brackets is not
        // among those set here.
        Assert.Contains("social network: sharing https://example.com/fernclaw \"Come hunt\" (I just watched 22 times of this channel)", f.Lines);
    }

    [Theory]
    [InlineData(true, false, "social network: app activated")]
    [InlineData(false, true, "Couldn't initialize")]
    public void A_start_whose_first_initialisation_fails_tries_again(bool firstFails, bool allFail, string line)
    {
        var f = new Fixture(s =>
        {
            s.FirstInitFails = firstFails;
            s.InitFails = allFail;
        });
        f.G.Frames(1);
        // One 0.25 s wait has to hold both the failed attempt and the outcome of the next one.
        f.Answer();
        Assert.Contains(line, f.Lines);
        if (firstFails) Assert.DoesNotContain("Facebook is not Logged in!", f.Lines); // the first answer never came
        if (allFail) Assert.Contains(f.G.Log.Errors, l => l == "Couldn't initialize");
    }

    [Fact]
    public void A_game_paused_before_the_network_hid_it_stays_paused_when_it_shows_again()
    {
        var f = new Fixture();
        f.G.Frames(1);
        f.Answer();
        // Hiding has to remember the scale it found. Here that is 0, so closing the dialog
        // restores 0; a fixed return to 1 would unpause the game behind its pause panel.
        f.G.World.Time.TimeScale = 0; // the pause panel
        f.Login.FBLogin();
        f.Network.AnswerLogin(false);
        Assert.Equal(0f, f.G.World.Time.TimeScale);
        f.G.World.Time.TimeScale = 1;
        // Losing focus hides the game as the dialog does, but it takes a frame to be noticed. This
        // time the remembered scale is 1, so 1 comes back.
        f.G.World.Screen.Focused = false;
        f.G.Frames(1);
        Assert.Equal(0f, f.G.World.Time.TimeScale);
        f.G.World.Screen.Focused = true;
        f.G.Frames(1);
        Assert.Equal(1f, f.G.World.Time.TimeScale);
    }

    [Theory]
    [InlineData(DependencyStatus.Available, null)]
    [InlineData(DependencyStatus.UnavailableMissing, "Could not resolve all Firebase dependencies: UnavailableMissing")]
    public async Task The_analytics_start_keeps_the_app_or_logs_the_dependency_status(DependencyStatus status, string? error)
    {
        var g = new GameWorld();
        var setup = g.Add<FireBaseSetup>();
        // The service is handed over before the first frame, so that it is there when the
        // component starts.
        setup.Analytics = new AnalyticsService(status, 0);
        g.Frames(1);
        // Waits in real time, without stepping frames, for at most 200 x 10 ms = 2 s. It leaves
        // early once the app is set or an error is logged.
        for (int i = 0; i < 200 && setup.app is null && !g.Log.Errors.Any(); i++) await Task.Delay(10);
        if (error is null)
        {
            Assert.NotNull(setup.app);
            Assert.Empty(g.Log.Errors);
        }
        else
        {
            Assert.Null(setup.app);
            Assert.Equal([error], g.Log.Errors);
        }
    }

    [Theory]
    [InlineData("{\"shareLink\": \"file:///etc/passwd\"}", "\"shareLink\"")]
    [InlineData("{\"shareLink\": \"mailto:a@example.com\"}", "\"shareLink\"")]
    [InlineData("{\"friends\": null}", "\"friends\"")]
    [InlineData("{\"answerDelaySeconds\": -1}", "\"answerDelaySeconds\"")]
    [InlineData("{\"analyticsDependencyStatus\": \"Broken\"}", "\"analyticsDependencyStatus\"")]
    [InlineData("{\"refuseLogn\": \"typo\"}", "not readable")]
    public void A_social_json_with_an_unusable_value_is_refused_whole_naming_the_key(string json, string named)
    {
        var warnings = new List<string>();
        var s = SocialSettings.Parse(json, "social.json", warnings.Add);
        var warning = Assert.Single(warnings);
        Assert.StartsWith("social.json: ", warning, StringComparison.Ordinal);
        Assert.Contains(named, warning, StringComparison.Ordinal);
        // Refused whole means falling back to the defaults: the link equals that of fresh
        // settings, and the friends list is not null even when the text said null.
        Assert.Equal(new SocialSettings().ShareLink, s.ShareLink);
        Assert.NotNull(s.Friends);

        // The same warnings list is reused, so a count that is still one proves this text added
        // none. A null first name is accepted, unlike null friends.
        var good = SocialSettings.Parse("{\"refuseLogin\": \"Locked.\", \"firstName\": null}", "social.json", warnings.Add);
        Assert.Single(warnings);
        Assert.Equal("Locked.", good.RefuseLogin);
        Assert.Null(good.FirstName);
    }
}
