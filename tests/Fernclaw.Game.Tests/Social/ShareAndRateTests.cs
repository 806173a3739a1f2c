/*
 * Runs ShareAndRate in a GameWorld whose address opener is replaced by a recorder, so the tests
 * can read the addresses that would have been opened. Sharing goes through the world's ShareSheet,
 * which shows the chooser only after a frame has passed and then offers copying or mailing. Rating
 * skips the sheet and opens the store page in the same call. The recorder has to be in place
 * before the action that opens an address.
 */
using Fernclaw.Engine;
using Fernclaw.Services.Share;

namespace Fernclaw.Game.Tests.Social;

public class ShareAndRateTests
{
    [Fact]
    public void Share_hands_the_title_and_store_page_to_the_Share_Via_sheet_after_the_frame_and_its_targets_copy_or_mail_them()
    {
        var g = new GameWorld();
        var opened = new RecordingAddressOpener();
        g.World.Services.AddressOpener = opened;
        var share = g.Add<ShareAndRate>();
        var sheet = ShareSheet.For(g.World);

        share.OnAndroidTextSharingClick();
        Assert.Null(sheet.Shown); // it waits for the end of the frame
        g.Frames(1);
        var chooser = Assert.IsType<ShareIntent>(sheet.Shown);
        Assert.Equal("Share Via", chooser.Title);
        Assert.Equal(ShareIntent.ActionSend, chooser.Target!.Action);
        Assert.Equal("text/plain", chooser.Target.Type);
        Assert.Equal("Fernclaw 3D", chooser.Target.Extra(ShareIntent.ExtraSubject));
        Assert.Equal("https://play.google.com/store/apps/details?id=com.fernclaw.hunt", chooser.Target.Extra(ShareIntent.ExtraText));

        sheet.CopyToClipboard();
        Assert.Equal("Fernclaw 3D\nhttps://play.google.com/store/apps/details?id=com.fernclaw.hunt", g.World.Services.Clipboard.GetText());
        Assert.NotNull(sheet.Shown); // still up, saying it copied
        Assert.Equal("Copied to the clipboard.", sheet.Status);

        // Mailing works after copying because copying leaves the sheet open. Subject and body are
        // percent-encoded, so the space becomes %20.
        sheet.SendByMail();
        Assert.Equal(["mailto:?subject=Fernclaw%203D&body=https%3A%2F%2Fplay.google.com%2Fstore%2Fapps%2Fdetails%3Fid%3Dcom.fernclaw.hunt"], opened.Opened);
        Assert.Null(sheet.Shown);
    }

    [Fact]
    public void Rate_opens_this_games_page_in_the_store()
    {
        var g = new GameWorld();
        var opened = new RecordingAddressOpener();
        g.World.Services.AddressOpener = opened;
        g.Add<ShareAndRate>().RateUs();
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.fernclaw.hunt"], opened.Opened);
    }
}
