using Fernclaw.Engine;
using Fernclaw.Game;
using Fernclaw.Services.Share;
using Fernclaw.Services.Social;

namespace Fernclaw.Autoplay;

/// <summary>
/// The main menu's social side on the way to the hunt, as a curious player tries it: log in, look
/// at the friends, share (copy the text), browse MORE GAMES; and in the hunt a pause, which shows
/// the native ad beside the pause panel with the touch buttons off, then back to the hunt. The
/// full-screen cross-promotion that opens after start is closed wherever it shows up.
/// </summary>
public sealed partial class AutoplayScript
{
    bool promotionSeen;

    /// <summary>Closes the full-screen cross-promotion once its close button is there (a picture of it the first time).</summary>
    bool ClosePromotion()
    {
        if (!Idle || UiQuery.FindButton(world, "CrossPromoClose") is not { } close) return false;
        if (!promotionSeen)
        {
            promotionSeen = true;
            Shot("cross-promotion");
        }
        input.Click(UiQuery.ClickPoint(world, close));
        runner.Report?.Invoke("closing the full-screen cross-promotion");
        return true;
    }

    /// <summary>The full-screen promotion is up (it opens on its own 5 seconds after start).</summary>
    bool PromotionShown => ShowCrossPromInt.Of(world)?.FullSizeAd is { ActiveInHierarchy: true };

    /// <summary>A settle step that waits while the full-screen promotion covers the screen, so the picture shows the screen itself.</summary>
    Func<bool> Uncovered(Func<bool> settle) => () => !PromotionShown && settle();

    GameObject? Panel(string name) => Ui?.GameObject.Transform.Find(name)?.GameObject;

    void AddSocialSteps()
    {
        var network = SocialNetwork.For(world);
        runner.Add("profile: log in", 10, () => network.DialogShown || network.IsLoggedIn || (Click("LoginBtn") && false), explain: Screen);
        runner.Add("profile: login dialog", 10, () =>
        {
            if (network.IsLoggedIn) return true;
            if (network.DialogShown && Idle)
            {
                Shot("login-dialog");
                Click("LoginContinue");
            }
            return false;
        }, explain: Screen);
        runner.Add("profile: name and picture", 10, () =>
            network.IsLoggedIn && world.FindObjectOfType<FBLogIn>() is { FB_userName.Value: { Length: > 0 } name, FB_useerDp.Sprite: not null } && name != "Not logged in",
            explain: Screen);
        runner.Add("profile shown", 10, Uncovered(Settle(0.5f, () => Shot("profile"))));

        runner.Add("friends: open", 10, () => UiQuery.Shown(Panel("FriendsPanel")) || (Click("FriendsBtn") && false), explain: Screen);
        runner.Add("friends: listed", 10, () =>
        {
            var list = world.Find("FriendsList");
            if (list is not null && list.Transform.ChildCount > 0) return Idle;
            if (Idle && !asked) asked = ClickUnder(Panel("FriendsPanel"), "ShowFriendsBtn");
            return false;
        }, explain: Screen);
        runner.Add("friends shown", 10, Uncovered(Settle(0.5f, () => Shot("friends"))));
        ClickThrough("friends: close", _ => Panel("FriendsPanel"), 10, ["CloseBtn"]);

        runner.Add("share: open", 10, () => ShareSheet.For(world).Shown is not null || (Click("ShareBtn") && false), explain: Screen);
        runner.Add("share sheet shown", 10, Uncovered(Settle(0.5f, () => Shot("share-sheet"))));
        runner.Add("share: copy", 10, () =>
        {
            if (world.Services.Clipboard.GetText() is { } text && text.Contains("Fernclaw 3D", StringComparison.Ordinal)) return Idle;
            Click("ShareCopy");
            return false;
        }, explain: () => $"clipboard: {world.Services.Clipboard.GetText() ?? "empty"}; {Screen()}");
        runner.Add("share: close", 10, () => ShareSheet.For(world).Shown is null || (Click("ShareCancel") && false), explain: Screen);

        int cardBefore = 0;
        runner.Add("more games: open", 10, () => UiQuery.Shown(Panel("MoreGamesPanel")) || (Click("MoreGamesBtn") && false), explain: Screen);
        runner.Add("more games: next card", 10, () =>
        {
            var loop = Panel("MoreGamesPanel")?.GetComponentInChildren<ScrolRectSnapLoop>();
            if (loop is null || loop.Page.Count == 0) return false;
            if (loop.minButtonNum != cardBefore && Idle) return true;
            ClickUnder(Panel("MoreGamesPanel"), "CarouselNextBtn");
            return false;
        }, () => cardBefore = world.Settings.GetInt(PrefKeys.Start), Screen);
        runner.Add("more games shown", 10, Uncovered(Settle(1.5f, () => Shot("more-games"))));
        ClickThrough("more games: close", _ => Panel("MoreGamesPanel"), 10, ["CloseBtn"]);
    }

    bool asked;

    /// <summary>In a hunt started from the menu: pause, see the native ad with the touch buttons off, and resume.</summary>
    void AddPauseSteps()
    {
        runner.Add("pause: native ad", 10, () =>
        {
            if (Shown(u => u.PausePanel))
                return AdmobNative.Of(world) is { IsActiveAndEnabled: true, adHeadline.Value.Length: > 0 } && TouchInputRig.Find(world) is not { IsOn: true } && Idle;
            if (Idle) input.PressKey(Key.P).Wait(10);
            return false;
        }, explain: () => $"native ad view {(AdmobNative.Of(world) is { IsActiveAndEnabled: true } ? "shown" : "not shown")}, touch buttons {(TouchInputRig.Find(world)?.IsOn == true ? "on" : "off")}; {Screen()}");
        runner.Add("pause shown", 3, Settle(0.5f, () => Shot("pause-native-ad")));
        runner.Add("pause: resume", 10, () =>
        {
            if (!Shown(u => u.PausePanel)) return hunt.Running && TouchInputRig.Find(world) is not { IsOn: false } && Idle;
            ClickUnder(Ui!.PausePanel, "ResumeBtn");
            return false;
        }, explain: Screen);
    }
}
