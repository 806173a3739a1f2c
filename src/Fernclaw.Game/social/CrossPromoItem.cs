using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>One card of the cross-promotion carousel: a game's name and picture, and a button that opens its store page.</summary>
public class CrossPromoItem : Behaviour
{
    public Text? Appname;
    public string AppPackage = "";
    public Image? AdImag;
    public Button? DownloadAppbtn;

    /// <summary>The store's address the card's page is under (written by the carousel from its catalogue).</summary>
    public string StoreAddress = "https://play.google.com";

    protected override void Start() => DownloadAppbtn?.OnClick.AddListener(DownLoadNow);

    public void DownLoadNow() => World.Services.AddressOpener.Open(CrossPromotionDataBase.AppDetailsAddress(StoreAddress, AppPackage));
}
