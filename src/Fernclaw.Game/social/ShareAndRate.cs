using System.Collections;
using Fernclaw.Engine;
using Fernclaw.Services.Share;

namespace Fernclaw.Game;

/// <summary>The share and rate buttons: hands a short text about the game to the share sheet, and opens the game's store page.</summary>
public class ShareAndRate : Behaviour
{
    public string subject = "Fernclaw 3D";
    public string body = CrossPromotionDataBase.AppDetailsAddress("https://play.google.com", GamePackage);

    /// <summary>This game's store package id (a setting of the build).</summary>
    public const string GamePackage = "com.fernclaw.hunt";

    /// <summary>The store app's own address form of this game's page (a setting of the build).</summary>
    public string RateAddress = "market://details?id=" + GamePackage;

    public void OnAndroidTextSharingClick() => StartCoroutine(SocialNames.ShareAndroidText);

    public void OniOSTextSharingClick()
    {
    }

    IEnumerator ShareAndroidText()
    {
        yield return WaitForEndOfFrame.Instance;
        var intent = new ShareIntent();
        intent.SetAction(ShareIntent.ActionSend);
        intent.SetType("text/plain");
        intent.PutExtra(ShareIntent.ExtraSubject, subject);
        intent.PutExtra(ShareIntent.ExtraText, body);
        var chooser = ShareIntent.CreateChooser(intent, SocialNames.ShareVia);
        ShareSheet.For(World).StartActivity(chooser);
    }

    public void RateUs() => World.Services.AddressOpener.Open(RateAddress);
}
