using System.Collections;
using Fernclaw.Engine;
using Fernclaw.Services.Social;

namespace Fernclaw.Game;

/// <summary>
/// The social login: starts the social network and reports app activation, logs the player in
/// with read permissions, shows the first name and profile picture, lists the friends as labels,
/// shares the game's link and reports a spent-credits event when a share answers. Keeps no login
/// state of its own; it asks the network each time.
/// </summary>
public class FBLogIn : Behaviour
{
    public Text? FB_userName;
    public Image? FB_useerDp;
    public GameObject? friendstxtprefab;
    public GameObject? GetFriendsPos;

    SocialNetwork? network;
    SocialNetwork FB => network ??= SocialNetwork.For(World);

    /// <summary>The time scale in force when the network hid the game; it comes back when the game shows again.</summary>
    float? scaleBeforeHidden;

    protected override void Start()
    {
        FB.Init(SetInit, OnHideUnity);
        if (FB.IsInitialized)
        {
            FB.ActivateApp();
            return;
        }
        FB.Init(() =>
        {
            if (FB.IsInitialized) FB.ActivateApp();
            else Log.Error("Couldn't initialize");
        }, OnHideUnity);
    }

    void SetInit()
    {
        Log.Info(FB.IsLoggedIn ? SocialNames.LoggedInText : SocialNames.NotLoggedInText);
        DealWithFbMenus(FB.IsLoggedIn);
    }

    // The network's windows cover the game: it stands still behind them. A game that was already
    // paused stays paused when it shows again.
    void OnHideUnity(bool isGameShown)
    {
        if (!isGameShown)
        {
            scaleBeforeHidden ??= Time.TimeScale;
            Time.TimeScale = 0;
        }
        else
        {
            Time.TimeScale = scaleBeforeHidden ?? 1;
            scaleBeforeHidden = null;
        }
    }

    public void FBLogin() => FB.LogInWithReadPermissions([SocialNames.PublicProfile, SocialNames.UserFriends], AuthCallBack);

    void AuthCallBack(LoginResult result)
    {
        if (result.Error is not null)
        {
            Log.Info(result.Error);
            return;
        }
        Log.Info(FB.IsLoggedIn ? SocialNames.LoggedInText : SocialNames.NotLoggedInText);
        DealWithFbMenus(FB.IsLoggedIn);
    }

    void DealWithFbMenus(bool isLoggedIn)
    {
        if (!isLoggedIn) return;
        FB.Get(SocialNames.FirstNamePath, DisplayUsername);
        FB.Get(SocialNames.PicturePath, DisplayProfilePic);
    }

    void DisplayUsername(GraphResult result)
    {
        if (result.Error is not null)
        {
            Log.Info(result.Error);
            return;
        }
        if (!result.ResultDictionary.TryGetValue(SocialNames.FirstName, out var value)) return;
        string name = SocialJson.Text(value);
        if (FB_userName is not null) FB_userName.Value = name;
        Log.Info(name);
    }

    void DisplayProfilePic(GraphResult result)
    {
        if (result.Texture is null)
        {
            Log.Info(result.Error ?? "");
            return;
        }
        Log.Info("Profile Pic");
        if (FB_useerDp is not null) FB_useerDp.Sprite = new Sprite(result.Texture, new RectF(0, 0, 128, 128));
    }

    public void GetFriendsPlayingThisGame() => FB.Get(SocialNames.FriendsPath, result =>
    {
        Log.Info("the raw" + result.RawResult);
        if (SocialJson.Deserialize(result.RawResult) is not Dictionary<string, object?> answer
            || !answer.TryGetValue(SocialNames.Data, out var data) || data is not List<object?> friends) return;
        foreach (var entry in friends)
        {
            // An entry without a name ends the list here, as the answer cannot be read further.
            if (entry is not Dictionary<string, object?> friend || !friend.TryGetValue(SocialNames.Name, out var name)) return;
            if (friendstxtprefab is null || GetFriendsPos is null) continue;
            var label = Instantiate(friendstxtprefab);
            label.Transform.SetParent(GetFriendsPos.Transform, false);
            label.SetActive(true);
            var text = label.GetComponent<Text>() ?? label.GetComponentInChildren<Text>(true);
            if (text is not null) text.Value = SocialJson.Text(name);
        }
    });

    /// <summary>Shares this game's link (address and title are settings of the build, in social.json).</summary>
    public void FacebookSharefeed()
    {
        var link = Uri.TryCreate(FB.Config.ShareLink, UriKind.Absolute, out var u) ? u : null;
        var world = World;
        FB.ShareLink(link, FB.Config.ShareTitle, SocialNames.ShareDescription, null, r => ShareCallback(world, r));
    }

    static void ShareCallback(World world, ShareResult result)
    {
        var log = world.Log;
        log.Info("ShareCallback");
        SpentCoins(world, SocialNames.ShareCredits, SocialNames.ShareItem);
        if (result.Error is not null) log.Error(result.Error);
        else log.Info(result.RawResult);
    }

    /// <summary>Reports the spent-credits app event in the running world (the class-wide form; game code names its world).</summary>
    public static void SpentCoins(int coins, string item) =>
        SpentCoins(World.Current ?? throw new InvalidOperationException("no world is running on this thread"), coins, item);

    /// <summary>Reports the spent-credits app event of <paramref name="world"/>: <paramref name="coins"/> to sum, <paramref name="item"/> as the content id.</summary>
    public static void SpentCoins(World world, int coins, string item) =>
        SocialNetwork.For(world).LogAppEvent(SocialNames.SpentCreditsEvent, coins,
            new Dictionary<string, object> { [SocialNames.ContentIdParameter] = item });

    public void CallLogout() => StartCoroutine(SocialNames.FBLogout);

    IEnumerator FBLogout()
    {
        FB.LogOut();
        while (FB.IsLoggedIn)
        {
            Log.Info("Logging Out");
            yield return null;
        }
        Log.Info("Logout Successful");
        if (FB_useerDp is not null) FB_useerDp.Sprite = null;
        if (FB_userName is not null) FB_userName.Value = "";
    }
}
