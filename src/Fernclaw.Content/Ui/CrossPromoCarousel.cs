using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Game;
using static Fernclaw.Content.Ui.UiKit;

namespace Fernclaw.Content.Ui;

/// <summary>
/// Builds a cross-promotion carousel: a masked view that drags sideways, the strip the cards are
/// cloned into (its size is a card's size), the centre mark, the card and page-mark templates and
/// the row the marks go in. The MORE GAMES panel and the full-screen promotion share it.
/// </summary>
public static class CrossPromoCarousel
{
    /// <summary>Gap between two cards, canvas units.</summary>
    public const int Space = 24;

    /// <summary>Room left at the foot of a full-screen card for the menu banner, canvas units.</summary>
    const float BannerRoom = 64;

    public static ScrolRectSnapLoop Build(World world, Transform parent, Vector2 pos, Vector2 cardSize, CrossPromotionDataBase data, bool fullScreen, GameObject? closeButton = null)
    {
        var view = fullScreen ? Fill(parent, "CarouselView").AddComponent<Image>() : Box(parent, "CarouselView", Center, pos, new Vector2(cardSize.X + 2 * 80, cardSize.Y), new Color(0, 0, 0, 0.3f));
        if (fullScreen) view.Color = new Color(0.02f, 0.03f, 0.03f, 1);
        view.GameObject.AddComponent<Mask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.MovementType = ScrollMovementType.Unrestricted;
        scroll.Inertia = false;
        var centre = Node(view.Transform, "Centre", Center, Vector2.Zero, new Vector2(10, 10));
        var strip = Node(view.Transform, "Strip", Center, Vector2.Zero, cardSize);
        scroll.Content = strip.GetComponent<RectTransform>();
        scroll.Viewport = view.RectTransform;

        var marks = Node(parent, "PageMarks", fullScreen ? Bottom : Center, fullScreen ? new Vector2(0, BannerRoom + 166) : pos - new Vector2(0, cardSize.Y / 2 + 26), new Vector2(400, 20));
        marks.AddComponent<HorizontalLayoutGroup>().Spacing = 10;
        // The templates live as long as the carousel: the menu shell and the full-screen promotion outlast every scene.
        var mark = world.CreateTemplate("PageMark");
        world.DontDestroyOnLoad(mark);
        mark.AddComponent<RectTransform>().SizeDelta = new Vector2(14, 14);
        mark.AddComponent<Image>().RaycastTarget = false;

        var loop = view.GameObject.AddComponent<ScrolRectSnapLoop>();
        loop.CrossPromoData = data;
        loop.AdItem = Card(world, fullScreen).GetComponent<RectTransform>();
        loop.Panel = strip.GetComponent<RectTransform>();
        loop.IndicatorHolder = marks.GetComponent<RectTransform>();
        loop.indicator = mark.GetComponent<RectTransform>();
        loop.centre = centre.GetComponent<RectTransform>();
        loop.space = Space;
        loop.FullScreenAd = fullScreen;
        loop.CloseBtn = closeButton;
        scroll.BeginDrag.AddListener(loop.BeginDrag);
        scroll.EndDrag.AddListener(loop.EndDrag);
        return loop;
    }

    /// <summary>The card template: the game's picture over the whole card, its name on a band, and the button to its store page.</summary>
    static GameObject Card(World world, bool fullScreen)
    {
        var card = world.CreateTemplate("CrossPromoCard");
        world.DontDestroyOnLoad(card);
        card.AddComponent<RectTransform>();
        card.AddComponent<Image>().Color = new Color(0.07f, 0.1f, 0.08f, 1);
        var item = card.AddComponent<CrossPromoItem>();
        var picture = Fill(card.Transform, "Picture", White, fullScreen ? 0 : 6).GetComponent<Image>()!;
        picture.RaycastTarget = false;
        item.AdImag = picture;
        var band = Box(card.Transform, "Band", Bottom, new Vector2(0, fullScreen ? BannerRoom : 0), new Vector2(0, fullScreen ? 150 : 84), new Color(0, 0, 0, 0.6f));
        band.RectTransform.AnchorMin = new Vector2(0, 0);
        band.RectTransform.AnchorMax = new Vector2(1, 0);
        band.RectTransform.Pivot = new Vector2(0.5f, 0);
        band.RaycastTarget = false;
        if (fullScreen) Label(band.Transform, "Tag", "MORE FROM THE MAKERS OF FERNCLAW 3D", TopLeft, new Vector2(60, -18), new Vector2(700, 26), 20, TextAnchor.MiddleLeft, Muted);
        item.Appname = Label(band.Transform, "AppName", "", Left, new Vector2(fullScreen ? 60 : 20, fullScreen ? -12 : 0), new Vector2(fullScreen ? 800 : 300, 60), fullScreen ? 52 : 30, TextAnchor.MiddleLeft, White, true);
        item.DownloadAppbtn = Btn(band.Transform, "DownloadAppbtn", "GET IT", Right, new Vector2(fullScreen ? -60 : -16, 0), fullScreen ? new Vector2(260, 80) : new Vector2(140, 54), Accent, null, fullScreen ? 32 : 22);
        return card;
    }
}
