using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The native ad view: whenever it becomes active it fills its widgets from the ad controller's
/// native ad and registers each widget's object as the one that shows that part of the ad.
/// </summary>
public class AdmobNative : Behaviour
{
    public RawImage? adIcon;
    public RawImage? BodyImage;
    public RawImage? adChoices;
    public Text? adHeadline;
    public Text? adCallToAction;
    public Text? adAdvertiser;

    public static AdmobNative? Instance => Live.Get<AdmobNative>();

    /// <summary>The AdmobNative of <paramref name="world"/>, or null.</summary>
    public static AdmobNative? Of(World world) => world.Services.Get<AdmobNative>();

    protected override void Awake()
    {
        if (World.Services.Get<AdmobNative>() is null) World.Services.Set(this);
    }

    protected override void OnEnable()
    {
        if (GoogleAdMobController.Of(World) is { nativeAd: { } ad }) DisplayAd(ad);
    }

    void DisplayAd(Services.Ads.NativeAd ad)
    {
        var icon = ad.GetIconTexture();
        var logo = ad.GetAdChoicesLogoTexture();
        var images = ad.GetTexture2DImages();
        if (images.Count > 0 && BodyImage is not null)
        {
            BodyImage.Texture = images[0];
            ad.RegisterImageGameObjects([BodyImage.GameObject]);
        }
        string headline = ad.GetHeadlineText();
        string callToAction = ad.GetCallToActionText();
        string advertiser = ad.GetAdvertiserText();
        if (adIcon is not null) adIcon.Texture = icon;
        if (adChoices is not null) adChoices.Texture = logo;
        if (adHeadline is not null) adHeadline.Value = headline;
        if (adAdvertiser is not null) adAdvertiser.Value = advertiser;
        if (adCallToAction is not null) adCallToAction.Value = callToAction;
        // A registration that answers false is tried once more; the second answer is not examined.
        if (adIcon is not null && !ad.RegisterIconImageGameObject(adIcon.GameObject)) ad.RegisterIconImageGameObject(adIcon.GameObject);
        if (adChoices is not null && !ad.RegisterAdChoicesLogoGameObject(adChoices.GameObject)) ad.RegisterAdChoicesLogoGameObject(adChoices.GameObject);
        if (adHeadline is not null && !ad.RegisterHeadlineTextGameObject(adHeadline.GameObject)) ad.RegisterHeadlineTextGameObject(adHeadline.GameObject);
        if (adCallToAction is not null && !ad.RegisterCallToActionGameObject(adCallToAction.GameObject)) ad.RegisterCallToActionGameObject(adCallToAction.GameObject);
        if (adAdvertiser is not null && !ad.RegisterAdvertiserTextGameObject(adAdvertiser.GameObject)) ad.RegisterAdvertiserTextGameObject(adAdvertiser.GameObject);
    }
}
