/*
 * Tests the endless card carousel that promotes other games, from the catalogue behind it to the
 * timed full-screen panel. Catalogue makes a list in memory and Fixture builds a carousel from it
 * on a panel that starts inactive; the carousel reads its stored start when the panel is
 * activated, so settings must be in place by then. Tests then drag the strip or call Next, Pre or
 * GotoBtn, and step frames where the strip has to move. The last two tests need no carousel and
 * check how catalogue data is parsed and loaded.
 */
using System.Numerics;
using Fernclaw.Content;
using Fernclaw.Content.Ui;
using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Social;

public class CrossPromotionTests
{
    const float CardWidth = 400;

    /// <summary>
    /// The generated games are all child apps with packages other than this game's own. A test that
    /// needs this game itself or an app not for children adds it through extra, which comes after
    /// the generated ones.
    /// </summary>
    static CrossPromotionDataBase Catalogue(int games, bool childFilter = false, params (string Package, bool Child)[] extra)
    {
        var db = new CrossPromotionDataBase { currentAppPackageName = "com.fernclaw.hunt", ChildApp = childFilter };
        for (int i = 0; i < games; i++) db.AppList.Add(new AppDetail { AppName = "Game " + i, AppPackage = "com.maker.game" + i, ChildApp = true });
        foreach (var (p, c) in extra) db.AppList.Add(new AppDetail { AppName = p, AppPackage = p, ChildApp = c });
        return db;
    }

    sealed class Fixture
    {
        public readonly GameWorld G = new();
        public readonly ScrolRectSnapLoop Loop;
        public readonly GameObject Panel;
        public readonly RecordingAddressOpener Opened = new();

        /// <summary>
        /// Order matters: the opener and the stored start are set before the carousel is built, and
        /// the panel is activated last. With open set to false the caller can still change settings
        /// and activates the panel itself.
        /// </summary>
        public Fixture(CrossPromotionDataBase db, int? storedStart = null, bool fullScreen = false, bool open = true)
        {
            G.World.Services.AddressOpener = Opened;
            if (storedStart is { } s) G.Settings.SetInt(PrefKeys.Start, s);
            var canvas = UiKit.Canvas(G.World, "menu", 10);
            Panel = UiKit.Node(canvas.Transform, "panel", UiKit.Center, Vector2.Zero, new Vector2(1280, 720));
            Panel.SetActive(false);
            var close = fullScreen ? UiKit.Btn(Panel.Transform, "close", "CLOSE", UiKit.TopRight, Vector2.Zero, new Vector2(100, 40), UiKit.Green, null).GameObject : null;
            Loop = CrossPromoCarousel.Build(G.World, Panel.Transform, Vector2.Zero, new Vector2(CardWidth, 300), db, fullScreen, close);
            // A fast lerp lets the strip settle on its card within the 60 frames that the snapping
            // tests allow.
            Loop.LerpSpeed = 20;
            if (open) Panel.SetActive(true);
        }

        public float Step => CardWidth + CrossPromoCarousel.Space;
        /// <summary>
        /// The strip moves against its cards: a card at X is centred when the strip stands at -X,
        /// so card 2 is centred at -2 * Step.
        /// </summary>
        public float StripX => Loop.Panel!.AnchoredPosition.X;
        public float[] CardXs => Loop.Page.Select(p => p.AnchoredPosition.X).ToArray();
    }

    [Theory]
    [InlineData(false, 4)] // every game but this one
    [InlineData(true, 3)]  // only the child apps
    public void The_carousel_leaves_out_this_game_and_with_the_child_filter_every_game_not_for_children(bool childFilter, int cards)
    {
        // Five entries go in: two generated, this game, one grown-up app and one child app.
        // Leaving out this game gives 4 cards, and the child filter takes the grown-up app as
        // well, which gives 3.
        var db = Catalogue(2, childFilter, ("com.fernclaw.hunt", true), ("com.maker.grown", false), ("com.maker.kids", true));
        var f = new Fixture(db);
        Assert.Equal(cards, f.Loop.Page.Count);
        Assert.Equal(cards, f.Loop.PageIndicators.Count);
        var names = f.Loop.Page.Select(p => p.GetComponent<CrossPromoItem>()!.AppPackage).ToList();
        Assert.DoesNotContain("com.fernclaw.hunt", names);
        Assert.Equal(!childFilter, names.Contains("com.maker.grown"));
        // Read before a frame has run, while the cards still stand in plain order; the first frame
        // may wrap the last one to the left.
        Assert.Equal([0f, f.Step, 2 * f.Step], f.CardXs[..3]);
    }

    [Fact]
    public void Dragging_far_wraps_the_end_cards_round_both_ways_so_scrolling_never_ends()
    {
        var f = new Fixture(Catalogue(4));
        f.G.Frames(1);
        // The strip starts on card 0: the last card has wrapped to its left already.
        Assert.Equal(-f.Step, f.CardXs[3]);
        // A drag keeps the strip where the test puts it, instead of letting it be pulled to a
        // card.
        f.Loop.BeginDrag();
        f.Loop.Panel!.AnchoredPosition = new Vector2(-3 * f.Step, 0); // dragged far left
        f.G.Frames(2);
        // A wrapped card moves by the whole row, 4 * Step. Card 3 goes from -1 to 3 steps and card
        // 0 from 0 to 4.
        Assert.Equal(3 * f.Step, f.CardXs[3]);
        Assert.Equal(4 * f.Step, f.CardXs[0]); // the leftmost card jumped to the right end
        f.Loop.Panel.AnchoredPosition = new Vector2(2 * f.Step, 0); // and far right
        f.G.Frames(2);
        // With the strip at 2 * Step the centre lies over -2 * Step, so some card must have
        // wrapped at least that far left.
        Assert.True(f.CardXs.Min() <= -2 * f.Step, string.Join(", ", f.CardXs));
        f.Loop.EndDrag();
        f.G.Frames(60);
        Assert.Equal(-f.Loop.Page[f.Loop.minButtonNum].AnchoredPosition.X, f.StripX); // snapped to the nearest card
    }

    [Fact]
    public void Two_cards_equally_near_the_centre_make_the_higher_one_the_target()
    {
        var f = new Fixture(Catalogue(4));
        f.Loop.BeginDrag();
        // Card 0 is now half a step left of the centre and card 1 half a step right. The distances
        // are equal, so the tie must go to the later index.
        f.Loop.Panel!.AnchoredPosition = new Vector2(-f.Step / 2, 0); // halfway between cards 0 and 1
        f.G.Frames(1);
        Assert.Equal(1, f.Loop.minButtonNum);
    }

    [Fact]
    public void Next_on_the_last_card_goes_to_the_first_and_Pre_on_the_first_to_the_last()
    {
        var f = new Fixture(Catalogue(3));
        f.G.Frames(1);
        f.Loop.Pre();
        Assert.Equal(2, f.Loop.minButtonNum);
        // Nearest-card targeting must be off after a button step, or the next frame would turn the
        // target back to the card still closest to the centre.
        Assert.False(f.Loop.TargetNearestBtn);
        f.Loop.Next();
        Assert.Equal(0, f.Loop.minButtonNum);
        f.Loop.Next();
        // The target has gone from 0 to 2, to 0 and to 1, so the strip must settle one step left,
        // with 1 stored as the start and the second indicator lit.
        f.G.Frames(60);
        Assert.Equal(-f.Step, f.StripX);
        Assert.Equal(1, f.G.Settings.GetInt(PrefKeys.Start));
        Assert.Same(f.Loop.CrossPromoData!.Selected, f.Loop.PageIndicators[1].GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void A_stored_start_of_two_opens_on_the_third_card_and_the_nearest_card_becomes_the_target()
    {
        var f = new Fixture(Catalogue(4), storedStart: 2);
        // Activation alone places the strip, while the target index is still 0. The first frame
        // then finds card 2 nearest and makes it the target.
        Assert.Equal(-2 * f.Step, f.StripX);
        Assert.Equal(0, f.Loop.minButtonNum);
        f.G.Frames(1);
        Assert.Equal(2, f.Loop.minButtonNum);
        Assert.Equal(2, f.G.Settings.GetInt(PrefKeys.Start));
    }

    [Fact]
    public void An_index_outside_the_cards_leaves_the_target_and_is_logged()
    {
        var f = new Fixture(Catalogue(3));
        f.G.Frames(1);
        f.Loop.GotoBtn(2);
        Assert.Equal(2, f.Loop.minButtonNum);
        // With three cards the valid indices are 0 to 2. The values just past either end leave the
        // target at 2 and log one warning each, hence the count of 2.
        f.Loop.GotoBtn(3);
        f.Loop.GotoBtn(-1);
        Assert.Equal(2, f.Loop.minButtonNum);
        Assert.Equal(2, f.G.Log.Warnings.Count(w => w.Contains("no card", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_empty_catalogue_neither_reads_nor_writes_the_stored_start()
    {
        // The only entry is this game itself, so the catalogue has a row but the carousel gets no
        // card. The panel stays shut until the key is deleted, so a key found later must have been
        // written by the carousel.
        var f = new Fixture(Catalogue(0, extra: ("com.fernclaw.hunt", true)), open: false);
        f.G.Settings.DeleteKey(PrefKeys.Start);
        f.Panel.SetActive(true);
        f.G.Frames(10);
        Assert.Empty(f.Loop.Page);
        Assert.False(f.G.Settings.HasKey(PrefKeys.Start));
        // With no cards there is nothing to wrap to, so both calls must leave the index at 0 and
        // not reach 1 or -1.
        f.Loop.Next();
        f.Loop.Pre();
        Assert.Equal(0, f.Loop.minButtonNum);
    }

    [Fact]
    public void A_card_button_opens_its_store_page_and_moves_the_carousel_on()
    {
        var f = new Fixture(Catalogue(3));
        f.G.Frames(1);
        // The recording opener takes the address in place of a browser. The package of the clicked
        // card ends the address, and the target moves from card 0 to card 1.
        f.Loop.Page[0].GetComponent<CrossPromoItem>()!.DownloadAppbtn!.OnClick.Invoke();
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.maker.game0"], f.Opened.Opened);
        Assert.Equal(1, f.Loop.minButtonNum);
    }

    [Fact]
    public void The_full_screen_promotion_opens_five_seconds_after_start_and_its_close_button_two_seconds_later()
    {
        var f = new Fixture(Catalogue(3), fullScreen: true, open: false);
        var holder = f.G.World.CreateObject("promotion");
        // The holder is inactive while the component is added, so FullSizeAd is set before it
        // starts and the five seconds run from the activation below.
        holder.SetActive(false);
        var show = holder.AddComponent<ShowCrossPromInt>();
        show.FullSizeAd = f.Panel;
        holder.SetActive(true);
        var close = f.Loop.CloseBtn!;
        // The checks stand on both sides of each moment: the panel is shut at 4.9 seconds and open
        // at 5.1, and the close button is hidden at 6.9 and shown at 7.2.
        f.G.Seconds(4.9f);
        Assert.False(f.Panel.ActiveSelf);
        f.G.Seconds(0.2f);
        Assert.True(f.Panel.ActiveSelf);
        Assert.Equal(new Vector2(1280, 720), f.Loop.Panel!.SizeDelta); // the strip takes the screen
        f.G.Seconds(1.8f);
        Assert.False(close.ActiveSelf);
        f.G.Seconds(0.3f);
        Assert.True(close.ActiveSelf);

        var menu = new Fixture(Catalogue(3));
        var never = UiKit.Node(menu.Panel.Transform, "close", UiKit.Center, Vector2.Zero, Vector2.One);
        // The fixture has already opened this panel, so it is shut and opened again to activate
        // the carousel with the close button in place. Three seconds is longer than the two a
        // full-screen one takes.
        menu.Panel.SetActive(false);
        menu.Loop.CloseBtn = never;
        menu.Panel.SetActive(true);
        menu.G.Seconds(3);
        Assert.False(never.ActiveSelf); // a carousel that is not full-screen keeps its close button hidden
    }

    [Theory]
    [InlineData("\"storeAddress\": \"ftp://play.example.com\"", "field \"storeAddress\"")]
    [InlineData("\"storeAddress\": \"javascript:alert(1)\"", "field \"storeAddress\"")]
    [InlineData("\"package\": \"com.maker.a&x=1\"", "record 1, field \"package\"")]
    [InlineData("\"package\": \"com.maker a\"", "record 1, field \"package\"")]
    public void A_catalogue_with_an_address_the_game_would_not_open_is_refused_at_load_with_file_record_and_field(string bad, string where)
    {
        string json = """
            { "currentAppPackageName": "com.fernclaw.hunt", "childApp": false, "storeAddress": "https://play.google.com",
              "apps": [ { "name": "A", "package": "com.maker.ok", "childApp": false, "picture": { "motif": "waves", "colours": ["#000000", "#ffffff"] } },
                        { "name": "B", "package": "com.maker.b", "childApp": false, "picture": { "motif": "waves", "colours": ["#000000", "#ffffff"] } } ] }
            """;
        // The document above is valid, so only the swapped field can cause the refusal. The start
        // of the bad text tells which field to replace; a package goes into the second app, which
        // is record 1 because records count from 0.
        if (bad.StartsWith("\"storeAddress\"", StringComparison.Ordinal)) json = json.Replace("\"storeAddress\": \"https://play.google.com\"", bad, StringComparison.Ordinal);
        else json = json.Replace("\"package\": \"com.maker.b\"", bad, StringComparison.Ordinal);
        var e = Assert.Throws<CatalogueException>(() => CrossPromo.Parse("crosspromo.json", json, pictures: false));
        Assert.StartsWith("crosspromo.json: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(where, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_catalogue_loads_with_a_picture_for_every_game()
    {
        var db = CrossPromo.Load();
        Assert.True(db.AppList.Count >= 4);
        Assert.All(db.AppList, a => Assert.NotNull(a.AdImag));
        // The shipped list holds this game too, so it is the carousel's own filter that keeps it
        // off the cards.
        Assert.Contains(db.AppList, a => a.AppPackage == db.currentAppPackageName);
    }
}
