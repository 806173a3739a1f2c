/*
 * Builds the menu's social card, its two pop-up panels and the service components behind them, all
 * in code. Build first puts the login, analytics, sharing and view components on one object, then
 * makes the panels and the card, handing the same widgets to the login and view components through
 * their fields. The card's buttons only show a panel that already exists, and each panel's own
 * CLOSE button hides it again. Sounds go through the settings manager passed to the constructor.
 */
using System.Numerics;
using Fernclaw.Content.Ui;
using Fernclaw.Engine;
using Fernclaw.Game;
using Fernclaw.Services.Analytics;
using Fernclaw.Services.Social;
using static Fernclaw.Content.Ui.UiKit;

namespace Fernclaw.Content.Scenes;

/// <summary>
/// The main menu's social side: the profile card (LOG IN, name and picture, LOG OUT) with its
/// FRIENDS, SHARE and MORE GAMES buttons, the FRIENDS panel, the MORE GAMES carousel, and the
/// social login and analytics start-up behind them. Built once with the menu shell.
/// </summary>
internal sealed class SocialMenu(World world, Transform root, SettingManager settings)
{
    /// <summary>The share-and-rate buttons' behaviour (the main menu's RATE row uses it too).</summary>
    public ShareAndRate ShareRate { get; private set; } = null!;

    /// <summary>The close buttons of the pop-ups, for the menu's Escape key.</summary>
    public List<Button> CloseButtons { get; } = new();

    /// <summary>
    /// Set in Build. The card's buttons read these fields when clicked, not when they are made.
    /// </summary>
    GameObject friendsPanel = null!, moreGamesPanel = null!;

    /// <summary>
    /// Call this once: each call makes new services and panels and adds further entries to
    /// CloseButtons. ShareRate is null until it has run.
    /// </summary>
    public void Build(Transform mainMenu)
    {
        var services = world.CreateObject("SocialServices", root);
        var login = services.AddComponent<FBLogIn>();
        var analytics = services.AddComponent<FireBaseSetup>();
        // Takes the network's Config as it stands at this moment, so SocialServices.Build, which
        // calls Configure, has to come earlier.
        analytics.Analytics = new AnalyticsService(SocialNetwork.For(world).Config);
        ShareRate = services.AddComponent<ShareAndRate>();
        var view = services.AddComponent<SocialCardView>();

        friendsPanel = Friends(login, view);
        moreGamesPanel = MoreGames();
        // Does nothing when the world has no full-screen promotion, as with a stage opened
        // directly, or when its carousel is already in place.
        SocialServices.FillPromotion(world);
        // Must follow the assignment of ShareRate, because the SHARE button binds to that instance
        // while the card is being built.
        ProfileCard(mainMenu, login, view);
        friendsPanel.SetActive(false);
        moreGamesPanel.SetActive(false);
    }

    /// <summary>
    /// The card hangs from the main menu, while the panels hang from root, so a panel is not tied
    /// to the menu object's visibility.
    /// </summary>
    void ProfileCard(Transform parent, FBLogIn login, SocialCardView view)
    {
        var card = Box(parent, "SocialCard", BottomLeft, new Vector2(40, 276), new Vector2(460, 150), CardColor);
        var c = card.Transform;
        var frame = Box(c, "PictureFrame", TopLeft, new Vector2(14, -14), new Vector2(84, 84), new Color(0.06f, 0.1f, 0.08f, 1));
        var placeholder = Box(frame.Transform, "NoPicture", Center, Vector2.Zero, new Vector2(76, 76), White, SocialPictures.Avatar());
        placeholder.RaycastTarget = false;
        var picture = Box(frame.Transform, "ProfilePicture", Center, Vector2.Zero, new Vector2(76, 76), White);
        picture.RaycastTarget = false;
        login.FB_useerDp = picture;
        view.Picture = picture;
        // The avatar and the picture fill the same 76 by 76 square, so the view receives both and
        // can tell them apart.
        view.PicturePlaceholder = placeholder.GameObject;
        Label(c, "Caption", "SOCIAL PROFILE", TopLeft, new Vector2(112, -14), new Vector2(200, 20), 14, TextAnchor.MiddleLeft, Muted);
        login.FB_userName = Label(c, "PlayerName", "", TopLeft, new Vector2(112, -36), new Vector2(200, 34), 26, TextAnchor.MiddleLeft, White, true);
        view.NameLabel = login.FB_userName;
        // LOG IN and LOG OUT share one position and size, so only one should show at a time; the
        // view holds both objects for that.
        view.LoginButton = Btn(c, "LoginBtn", "LOG IN", TopRight, new Vector2(-14, -20), new Vector2(130, 46), new Color(0.22f, 0.4f, 0.75f, 1), login.FBLogin, 20).GameObject;
        view.LogoutButton = Btn(c, "LogoutBtn", "LOG OUT", TopRight, new Vector2(-14, -20), new Vector2(130, 46), DarkGreen, login.CallLogout, 18).GameObject;

        // Left edge of the next button, moved on by each call of Small: 14, then 14 + 132 + 8 =
        // 154, then 154 + 116 + 8 = 278. The last button ends at 450 on a card 460 wide, so a
        // wider caption or a fourth button needs a wider card.
        float x = 14;
        void Small(string name, string caption, Action click, float w)
        {
            Btn(c, name, caption, BottomLeft, new Vector2(x, 12), new Vector2(w, 42), Green, () =>
            {
                settings.PlayBtnSnd();
                click();
            }, 17);
            x += w + 8;
        }
        Small("FriendsBtn", "FRIENDS", () => friendsPanel.SetActive(true), 132);
        Small("ShareBtn", "SHARE", ShareRate.OnAndroidTextSharingClick, 116);
        Small("MoreGamesBtn", "MORE GAMES", () => moreGamesPanel.SetActive(true), 172);
    }

    // ------------------------------------------------------------ friends

    GameObject Friends(FBLogIn login, SocialCardView view)
    {
        var p = Fill(root, "FriendsPanel", new Color(0, 0, 0, 0.55f));
        var card = Box(p.Transform, "Card", Center, Vector2.Zero, new Vector2(900, 500), CardColor);
        var c = card.Transform;
        PopIn.Add(card.GameObject);
        Label(c, "Title", "FRIENDS", Top, new Vector2(0, -24), new Vector2(800, 50), 40, TextAnchor.MiddleCenter, Accent, true);

        var listBox = Box(c, "FriendsView", TopLeft, new Vector2(30, -90), new Vector2(400, 310), new Color(0, 0, 0, 0.35f));
        // Clips rows that scroll beyond the box.
        listBox.GameObject.AddComponent<Mask>();
        var scroll = listBox.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        var list = Node(listBox.Transform, "FriendsList", Top, Vector2.Zero, new Vector2(380, 0));
        // With the pivot on the top edge, a change in height extends the list downwards and the
        // first row stays at the top.
        list.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1);
        list.AddComponent<VerticalLayoutGroup>().Spacing = 4;
        scroll.Content = list.GetComponent<RectTransform>();
        scroll.Viewport = listBox.RectTransform;
        login.GetFriendsPos = list;
        view.FriendsList = list;
        view.FriendsHintText = Label(listBox.Transform, "Hint", "", Center, Vector2.Zero, new Vector2(360, 60), 18, TextAnchor.MiddleCenter, Muted);
        view.FriendsHint = view.FriendsHintText.GameObject;

        // The label each friend gets: a name on a dark row.
        var row = world.CreateTemplate("FriendRow");
        world.DontDestroyOnLoad(row); // the menu shell outlasts every scene, and so must its template
        // As wide as the list. At 40 high with a spacing of 4, seven rows take 7 × 40 + 6 × 4 =
        // 304 of the box's 310 units.
        row.AddComponent<RectTransform>().SizeDelta = new Vector2(380, 40);
        var name = row.AddComponent<Text>();
        name.FontSize = 22;
        name.Alignment = TextAnchor.MiddleLeft;
        name.Color = White;
        name.RaycastTarget = false;
        login.friendstxtprefab = row;

        Btn(c, "ShowFriendsBtn", "SHOW FRIENDS", BottomLeft, new Vector2(30, 26), new Vector2(190, 54), Green, login.GetFriendsPlayingThisGame, 19);
        Btn(c, "ShareLinkBtn", "SHARE ON FERNFOLK", BottomLeft, new Vector2(230, 26), new Vector2(200, 54), new Color(0.22f, 0.4f, 0.75f, 1), login.FacebookSharefeed, 17);

        Label(c, "EventsCaption", "REPORTED EVENTS (kept on this computer)", TopLeft, new Vector2(460, -90), new Vector2(410, 24), 15, TextAnchor.MiddleLeft, Muted);
        var table = Box(c, "EventsBox", TopLeft, new Vector2(460, -118), new Vector2(410, 282), new Color(0, 0, 0, 0.35f));
        view.EventsTable = Label(table.Transform, "EventsTable", "", TopLeft, new Vector2(12, -10), new Vector2(390, 262), 15, TextAnchor.UpperLeft, White);
        Close(c, p, new Vector2(340, 26));
        return p;
    }

    /// <summary>
    /// Adds the panel's CLOSE button and records it in CloseButtons; a pop-up built without this
    /// call would be missing from the list the Escape key uses.
    /// </summary>
    void Close(Transform card, GameObject panel, Vector2 at)
    {
        var close = Btn(card, "CloseBtn", "CLOSE", Bottom, at, new Vector2(160, 54), DarkGreen, () =>
        {
            panel.SetActive(false);
            settings.PlayBtnSnd();
        }, 22);
        CloseButtons.Add(close);
    }

    // ------------------------------------------------------------ more games

    GameObject MoreGames()
    {
        var p = Fill(root, "MoreGamesPanel", new Color(0, 0, 0, 0.6f));
        var card = Box(p.Transform, "Card", Center, Vector2.Zero, new Vector2(820, 560), CardColor);
        var c = card.Transform;
        PopIn.Add(card.GameObject);
        Label(c, "Title", "MORE GAMES", Top, new Vector2(0, -22), new Vector2(760, 50), 40, TextAnchor.MiddleCenter, Accent, true);
        Label(c, "Text", "More from the makers of Fernclaw 3D. Drag the cards or use the arrows.", Top, new Vector2(0, -66), new Vector2(760, 24), 17, TextAnchor.MiddleCenter, Muted);
        var carousel = CrossPromoCarousel.Build(world, c, new Vector2(0, 10), new Vector2(560, 340), CrossPromo.Of(world), fullScreen: false);
        carousel.LerpSpeed = 8;
        // The arrows sit level with the carousel and clear of it: their inner edges are at 340 −
        // 32 = 308 from the centre, the carousel's at 280.
        Btn(c, "CarouselPreBtn", "◀", Center, new Vector2(-340, 10), new Vector2(64, 90), Green, carousel.Pre, 34);
        Btn(c, "CarouselNextBtn", "▶", Center, new Vector2(340, 10), new Vector2(64, 90), Green, carousel.Next, 34);
        Close(c, p, new Vector2(0, 20));
        return p;
    }
}
