namespace Fernclaw.Game;

/// <summary>The contract strings of the social network, the analytics start-up and the cross-promotion.</summary>
public static class SocialNames
{
    public const string PublicProfile = "public_profile";
    public const string UserFriends = "user_friends";
    public const string FirstNamePath = "/me?fields=first_name";
    public const string PicturePath = "/me/picture?type=square&height=128&width=128";
    public const string FriendsPath = "/me/friends";
    public const string FirstName = "first_name";
    public const string Data = "data";
    public const string Name = "name";

    public const string SpentCreditsEvent = "fb_mobile_spent_credits";
    public const string ContentIdParameter = "fb_content_id";
    public const string ShareItem = "sharelink";
    public const int ShareCredits = 2;
    public const string ShareDescription = "I just watched 22 times of this channel";

    public const string LoggedInText = "Facebook is Login!";
    public const string NotLoggedInText = "Facebook is not Logged in!";

    /// <summary>Timed routine and timed calls addressed by name.</summary>
    public const string FBLogout = "FBLogout";
    public const string CloseFulScreenAd = "CloseFulScreenAd";
    public const string Showad = "showad";
    public const string ShareAndroidText = "ShareAndroidText";

    /// <summary>The share sheet's title.</summary>
    public const string ShareVia = "Share Via";

    /// <summary>The store's app-details page, after the store address, before the package id.</summary>
    public const string AppDetailsPath = "/store/apps/details?id=";
}
