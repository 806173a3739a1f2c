/*
 * Builds the menu scene: a fresh backdrop on each call, and a single canvas of panels that is made
 * only when the world has no UIManager. The nested builder creates that canvas inactive, puts the
 * controllers on it, and runs one method per panel; each method creates widgets and stores them in
 * the controllers' fields. The panel order matters, because later steps read fields that earlier
 * ones fill: the catalogues come before the stage and gun lists, the main menu before the daily
 * reward, and the settings before the social menu and the sounds. Buttons for the forward and back
 * keys are collected along the way and handed to MenuKeys once the panels exist. The canvas is
 * activated last, when the references are in place.
 */
using System.Numerics;
using Fernclaw.Content.Audio;
using Fernclaw.Content.Guns;
using Fernclaw.Content.Ui;
using Fernclaw.Engine;
using Fernclaw.Game;
using static Fernclaw.Content.Ui.UiKit;

namespace Fernclaw.Content.Scenes;

/// <summary>
/// "MainMenu": a backdrop landscape, and (once per run) the menu shell with every panel, the
/// gun shop's preview stage and the kept-alive services. A reloaded menu scene finds the shell
/// alive and only rebuilds the backdrop.
/// </summary>
public static class MainMenuScene
{
    /// <summary>Layer of the gun shop's models; only the shop camera draws it.</summary>
    public const int ShopLayer = 20;

    /// <summary>Daily reward waiting time, seconds: one day.</summary>
    public const int DailyWaitSeconds = 86_400;

    /// <summary>This game's package id (its store page is what the rate button opens).</summary>
    public const string PackageId = "com.fernclaw.hunt";

    /// <summary>
    /// The order is services, backdrop, shell, then the AfterMainMenuBuilt hook, so the hook finds
    /// all three ready. It runs on each call, also when the shell was kept from an earlier one, so
    /// a handler must cope with being called again.
    /// </summary>
    public static void Build(World world)
    {
        KeptAliveServices.Ensure(world);
        Backdrop.Build(world);
        // The presence of a UIManager is the whole test for an existing shell. The Shell object is
        // not stored anywhere: after Build it lives on only through the click handlers that
        // captured its fields.
        if (UIManager.Of(world) is null) new Shell(world).Build();
        GameOptions.Of(world).AfterMainMenuBuilt?.Invoke(world);
    }

    /// <summary>
    /// A builder meant for one Build call. Its fields are the wiring between the panel methods and
    /// start as null; each is filled by one step and read by later ones, either directly, which
    /// makes the order of the steps binding, or inside a click handler, which reads it only when
    /// the button is pressed.
    /// </summary>
    sealed class Shell(World world)
    {
        GameObject root = null!;
        UIManager ui = null!;
        LevelSelection holder = null!;
        GunSelection shop = null!;
        SettingManager settings = null!;
        DailyReward daily = null!;
        GooglePlayLink store = null!;
        /// <summary>
        /// Filled after the main menu and pause panels exist, although their buttons open it. That
        /// works because those buttons use lambdas that read this field at click time; passing the
        /// panel directly as an argument there would pass null.
        /// </summary>
        GameObject settingsPanel = null!;
        GameObject fieldGuidePanel = null!;
        /// <summary>
        /// Buttons for the forward key, in the order the panels are built: play, stage list, the
        /// three HUNT buttons of the inventory, START HUNT, RESUME, and NEXT STAGE.
        /// </summary>
        readonly List<Button> forward = new();
        /// <summary>
        /// Buttons for the back key, with the ones that close an upper layer placed first. Pause
        /// and BackButton append, the pop-ups insert at the front, so the finished order is: social
        /// close buttons, daily close, field guide close, controls back, settings close, resume,
        /// back.
        /// </summary>
        readonly List<Button> backward = new();

        /// <summary>
        /// Runs in three phases: controllers and catalogues, then panels, then hiding and
        /// activation. Before moving a panel call, check which fields it reads directly, since a
        /// field that is still null is passed on without a compile error.
        /// </summary>
        public void Build()
        {
            root = UiKit.Canvas(world, "MenuShell", 10);
            // The canvas stays inactive while it is being filled, so its controllers are not
            // running while their labels, buttons and arrays are still null.
            root.SetActive(false);
            ui = root.AddComponent<UIManager>();
            holder = root.AddComponent<LevelSelection>();
            shop = root.AddComponent<GunSelection>();
            store = root.AddComponent<GooglePlayLink>();
            var keys = root.AddComponent<MenuKeys>();
            // The catalogues must be in the controllers before any panel is built: StageList sizes
            // its row from holder._LevelProps, and Inventory and Carousel size theirs from
            // shop.GunsProps.
            holder._LevelProps = [.. Catalogues.Stages];
            shop.GunsProps = [.. Catalogues.Guns];
            // Every card's pictures and animal template are made now, while the menu builds, not on the first click.
            CatalogueAssets.Of(world).MakeAll();

            var t = root.Transform;
            // Must precede Daily, which hands the icon created here (dailyHint) to the DailyReward
            // component by value.
            ui.MainMenuPanel = MainMenu(t);
            ui.PlayerProfile = Profile(t);
            ui.StageSelectionPanel = StageList(t);
            ui.InventoryPanel = Inventory(t);
            ui.GamePlayIntroPanel = Intro(t);
            ui.PausePanel = Pause(t);
            ui.ResultPanel = Result(t);
            ui.loadingScreen = Loading(t);
            ui.UpperBar = UpperBar(t);
            ui.BackBtn = BackButton(t);
            // Besides the panel, this call creates the SettingManager that SocialMenu, Sounds and
            // the close buttons use, so it has to come before them.
            settingsPanel = Settings(t);
            // The pause panel was built before the settings panel existed, so its Covers list can
            // be filled only here. The array holds the reference itself, not a lambda, which is
            // why this line must follow the Settings call.
            ui.PausePanel.GetComponent<ShowNative>()!.Covers = [settingsPanel];
            fieldGuidePanel = FieldGuidePanel.Build(world, t, out var guideClose);
            // Inserted at the front, not appended, so the guide's close button comes ahead of the
            // settings, resume and back buttons already in the list.
            backward.Insert(0, guideClose);
            ui.DailyRewardPanel = Daily(t);
            // No panel is built for the store; the RATE THE GAME button calls
            // social.ShareRate.RateUs directly.
            ui.GoToPlayStorePanel = null;
            // Takes settings by value, so Settings must have run. The rate button made earlier in
            // MainMenu reads the social field when clicked and so sees this object.
            social = new SocialMenu(world, t, settings);
            social.Build(ui.MainMenuPanel.Transform);
            // Done after Daily has inserted its own button, which puts the social close buttons at
            // the very front. InsertRange keeps their order among themselves.
            backward.InsertRange(0, social.CloseButtons);
            SaveNotice(t);
            Sounds();

            // The spread copies the lists into new collections at this moment. A button added to
            // forward or backward after these two lines would not reach the keys, so new panels
            // must be built above.
            keys.Forward = [.. forward];
            keys.Backward = [.. backward];

            // The menu state: upper bar, main menu and profile shown; every other panel hidden.
            foreach (var p in new[] { ui.StageSelectionPanel, ui.InventoryPanel, ui.GamePlayIntroPanel, ui.PausePanel, ui.ResultPanel, ui.loadingScreen, ui.BackBtn, settingsPanel, fieldGuidePanel, ui.DailyRewardPanel })
                p!.SetActive(false);
            // Activated only after the unwanted panels were switched off, so they do not become
            // active with the canvas even for a moment. This is also the point from which the
            // controllers and the audio sources under the root can start.
            root.SetActive(true);
            // Panel 0 is the armory overview. The call needs the whole inventory wired, because
            // the numbers 0 to 6 select among the panels that Inventory stored in the shop.
            shop.SelectGunsCatagory(0);
        }

        /// <summary>A strip at the foot of the screen that says, once a run, that progress is not being saved.</summary>
        void SaveNotice(Transform parent)
        {
            // The component sits on the root and not on the box, so hiding the box does not switch
            // off the component that controls it.
            var notice = root.AddComponent<SaveNotice>();
            var box = Box(parent, "SaveNotice", Bottom, new Vector2(0, 40), new Vector2(1180, 56), new Color(0.45f, 0.10f, 0.08f, 0.94f));
            // Lets clicks pass through the strip to any button it overlaps.
            box.RaycastTarget = false;
            notice.Box = box.GameObject;
            notice.Message = Label(box.GameObject.Transform, "Message", "", Center, Vector2.Zero, new Vector2(1150, 50), 18, TextAnchor.MiddleCenter, White);
        }

        // ------------------------------------------------------------ main menu

        GameObject MainMenu(Transform parent)
        {
            // Title on the left, a column of buttons on the right. Several handlers refer to
            // panels or objects that do not exist yet, so they are lambdas that look them up on
            // click; only methods of ui, which is already set, are passed directly.
            var p = Fill(parent, "MainMenuPanel");
            Label(p.Transform, "Title", "FERNCLAW 3D", Left, new Vector2(60, 150), new Vector2(640, 90), 72, TextAnchor.MiddleLeft, Accent, true);
            Label(p.Transform, "Subtitle", "Prehistoric sniper hunt", Left, new Vector2(64, 90), new Vector2(640, 40), 28, TextAnchor.MiddleLeft, Muted);

            var col = Node(p.Transform, "Buttons", Right, new Vector2(-60, 10), new Vector2(340, 470));
            var c = col.Transform;
            // Top edge of the next row, counting down from the top of the column. Each row moves
            // it by its height plus 10: PLAY sits at -10, INVENTORY at -100, DAILY REWARD at -168,
            // the shared row at -236, the ad row at -304, RATE at -372 and QUIT at -440.
            float y = -10;
            Button Row(string name, string caption, Color color, Action click, float h = 58)
            {
                // The caption size follows from the height: rows above 60 get size 34, the others
                // 22. Of the rows here only PLAY, at 80, passes the limit.
                var b = Btn(c, name, caption, Top, new Vector2(0, y), new Vector2(340, h), color, click, h > 60 ? 34 : 22);
                // With the pivot on the top edge, y means the top of the button whatever its
                // height; with a centred pivot, rows of 80, 58 and 48 would get uneven gaps.
                b.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1);
                y -= h + 10;
                return b;
            }
            forward.Add(Row("PlayBtn", "PLAY", Accent, ui.Next, 80));
            Row("InventoryBtn", "INVENTORY", Green, ui.inventoryBtn);
            // ui.DailyRewardPanel is still null here, since Build assigns it later, hence the
            // lambda. The leading spaces in the caption leave room for the gift icon laid over the
            // button's left end.
            var dailyBtn = Row("DailyRewardBtn", "     DAILY REWARD", Green, () => ui.ShowPopUp(ui.DailyRewardPanel!));
            var gift = Box(dailyBtn.Transform, "RewardIcon", Left, new Vector2(14, 0), new Vector2(42, 42), White, Pictures.RewardNotAvailable);
            gift.RaycastTarget = false;
            // Kept for Daily, which passes it on as MenurewardBtn so that the DailyReward
            // component can change this icon.
            dailyHint = gift;
            // The field guide and the settings share a row.
            Btn(c, "FieldGuideBtn", "FIELD GUIDE", TopLeft, new Vector2(0, y), new Vector2(165, 58), DarkGreen, () => ui.ShowPopUp(fieldGuidePanel), 20);
            // Two buttons of 165 in a column of 340 leave a gap of 10 between them.
            Btn(c, "SettingsBtn", "SETTINGS", TopRight, new Vector2(0, y), new Vector2(165, 58), DarkGreen, () => ui.ShowPopUp(settingsPanel), 20);
            // The two shared buttons are made without Row, so the cursor is moved by hand by the
            // same amount: 58 for the height and 10 for the gap.
            y -= 68;
            Row("FreeCoinsBtn", "WATCH AD  +50 COINS", new Color(0.25f, 0.35f, 0.55f, 1), ui.RewardedVideo);
            // Needs the lambda: social is null until Build creates it, so naming
            // social.ShareRate.RateUs directly would fail while the menu is being built.
            Row("RateBtn", "RATE THE GAME", DarkGreen, () => social.ShareRate.RateUs());
            // Only raises a flag on the world; nothing is shut down inside the click handler
            // itself.
            Row("QuitBtn", "QUIT", new Color(0.3f, 0.16f, 0.14f, 1), () => world.QuitRequested = true, 48);
            return p;
        }

        /// <summary>
        /// Set by MainMenu and read by Daily. It is null until the main menu has been built.
        /// </summary>
        Image? dailyHint;
        SocialMenu social = null!;

        /// <summary>
        /// The captions are fixed, while the value labels start empty and belong to the
        /// GunSpecsUpdate on the card. Damage and range share one caption label whose inner spaces
        /// place RANGE roughly above its value, so moving a value means adjusting that string as
        /// well.
        /// </summary>
        GameObject Profile(Transform parent)
        {
            var card = Box(parent, "PlayerProfile", BottomLeft, new Vector2(40, 90), new Vector2(460, 170), CardColor);
            var c = card.Transform;
            Box(c, "Avatar", Left, new Vector2(16, 0), new Vector2(110, 110), White, Pictures.Crosshair);
            Label(c, "Name", "HUNTER", TopLeft, new Vector2(142, -14), new Vector2(300, 32), 26, TextAnchor.MiddleLeft, White, true);
            var spec = card.GameObject.AddComponent<GunSpecsUpdate>();
            Label(c, "EquippedCaption", "EQUIPPED", TopLeft, new Vector2(142, -50), new Vector2(300, 22), 16, TextAnchor.MiddleLeft, Muted);
            spec.GunNameText = Label(c, "GunName", "", TopLeft, new Vector2(142, -72), new Vector2(300, 30), 24, TextAnchor.MiddleLeft, Accent, true);
            spec.Guntypetext = Label(c, "GunType", "", TopLeft, new Vector2(142, -102), new Vector2(300, 22), 17, TextAnchor.MiddleLeft, Muted);
            Label(c, "StatsCaption", "DMG        RANGE", TopLeft, new Vector2(142, -128), new Vector2(160, 20), 14, TextAnchor.MiddleLeft, Muted);
            spec.DamageText = Label(c, "Damage", "", TopLeft, new Vector2(142, -146), new Vector2(60, 22), 18, TextAnchor.MiddleLeft);
            spec.RangeText = Label(c, "Range", "", TopLeft, new Vector2(214, -146), new Vector2(80, 22), 18, TextAnchor.MiddleLeft);
            spec.GunImg = Box(c, "GunPicture", Right, new Vector2(-10, -10), new Vector2(130, 130), White);
            spec.GunImg.RaycastTarget = false;
            return card.GameObject;
        }

        // ------------------------------------------------------------ stage list

        GameObject StageList(Transform parent)
        {
            // A masked row of stage buttons above a detail card. LevelsScrolRect steers the row
            // and LevelSelection (holder) owns the buttons, sprites and card texts; this method
            // only creates the widgets and connects the two.
            var p = Fill(parent, "StageSelectionPanel", new Color(0, 0, 0, 0.35f));
            var t = p.Transform;
            Label(t, "Title", "CHOOSE YOUR HUNT", Top, new Vector2(0, -84), new Vector2(800, 50), 38, TextAnchor.MiddleCenter, White, true);

            var view = Box(t, "Row", Center, new Vector2(0, 120), new Vector2(1240, 190), new Color(0, 0, 0, 0.45f));
            // Clips the row to the box, since with 170 units per stage the row grows with the
            // catalogue and can become wider than the 1240 shown.
            view.GameObject.AddComponent<Mask>();
            var scroll = view.GameObject.AddComponent<ScrollRect>();
            scroll.Horizontal = true;
            scroll.Vertical = false;
            // Without an elastic pull-back here, and without inertia on the next line, the
            // ScrollRect leaves the row where the drag ended. Settling on a stage is left to the
            // snap component, which receives the EndDrag event; a glide of the ScrollRect's own
            // would work against it.
            scroll.MovementType = ScrollMovementType.Unrestricted;
            scroll.Inertia = false;

            var frame = Box(view.Transform, "CentreHighlight", Center, Vector2.Zero, new Vector2(162, 162), Accent.WithAlpha(0.55f));
            frame.RaycastTarget = false;
            // An empty node that marks the middle of the view. It is a sibling of the moving row,
            // so it stays put and can serve as the fixed point the buttons are compared with.
            var centre = Node(view.Transform, "CenterOfCard", Center, Vector2.Zero, new Vector2(140, 140));
            var row = Node(view.Transform, "ScrollPanel", Center, Vector2.Zero, new Vector2(160, 160));
            scroll.Content = row.GetComponent<RectTransform>();
            scroll.Viewport = view.RectTransform;

            var snap = p.AddComponent<LevelsScrolRect>();
            var stages = holder._LevelProps;
            // buttons goes to the snap component and objects to LevelSelection. Both use the
            // stage's position in _LevelProps as their index, so the three must stay the same
            // length and order.
            var buttons = new Button[stages.Count];
            var objects = new GameObject[stages.Count];
            for (int i = 0; i < stages.Count; i++)
            {
                // A copy for the lambda below. The loop variable is shared by all passes, so
                // capturing i would make each button ask for the value i has after the loop, which
                // is stages.Count.
                int index = i;
                // Cards of 140 at steps of 170 leave gaps of 30. Stage 1 lies at 0, in the centre
                // of the row node, and stage 3 at 340, so the row must move left by 340 to centre
                // it.
                var b = Btn(row.Transform, $"Stage{i + 1}", "", Center, new Vector2(i * 170, 0), new Vector2(140, 140), White, () => snap.GoToButton(index), sprite: Pictures.StageLocked);
                var outline = b.GetComponent<Outline>()!;
                outline.EffectColor = Gold;
                outline.EffectDistance = new Vector2(5, -5);
                // Outline and pulse are prepared on each card but start disabled, so a new row
                // marks no stage until a controller turns them on.
                outline.Enabled = false;
                var pulse = b.GameObject.AddComponent<Pulse>();
                pulse.MinScale = 0.95f;
                pulse.MaxScale = 1.07f;
                pulse.Enabled = false;
                Label(b.Transform, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Center, new Vector2(0, 14), new Vector2(130, 60), 48, TextAnchor.MiddleCenter, White, true);
                Label(b.Transform, "Scene", stages[i]._scene.ToString().ToUpperInvariant(), Bottom, new Vector2(0, 26), new Vector2(130, 20), 15, TextAnchor.MiddleCenter, new Color(1, 1, 1, 0.85f));
                Label(b.Transform, "Kind", stages[i].AI.ToString() + (stages[i].Night ? " · night" : ""), Bottom, new Vector2(0, 8), new Vector2(130, 18), 13, TextAnchor.MiddleCenter, new Color(1, 1, 1, 0.7f));
                // Named through LevelSelection's constant and not a literal, so the name stays the
                // same as the one that class knows. Renaming the child here alone would break a
                // lookup by that constant.
                var padlock = Box(b.Transform, LevelSelection.PadlockName, TopRight, new Vector2(-6, -6), new Vector2(46, 46), White, Pictures.PadlockBadge);
                padlock.RaycastTarget = false;
                var won = Box(b.Transform, LevelSelection.WonBadgeName, TopRight, new Vector2(-6, -6), new Vector2(46, 46), White, Pictures.WonBadge);
                won.RaycastTarget = false;
                // The won badge has the same corner and size as the padlock, so only one of them
                // should show. A new card starts locked: padlock visible, badge hidden.
                won.GameObject.SetActive(false);
                buttons[i] = b;
                objects[i] = b.GameObject;
            }
            snap.ScrollPanel = row.GetComponent<RectTransform>();
            snap.CenterOfCard = centre.GetComponent<RectTransform>();
            snap.CenteralBorderEffect = frame.GameObject;
            snap.AllButtons = buttons;
            // The snap component must learn both ends of a drag: from StartDrag the player's hand
            // moves the row, and EndDrag gives control back.
            scroll.BeginDrag.AddListener(snap.StartDrag);
            scroll.EndDrag.AddListener(snap.EndDrag);
            // The wheel steps from stage to stage instead of sliding the row between them.
            scroll.ScrollSensitivity = 0;
            scroll.Wheel.AddListener(snap.WheelSteps);

            // Position i in this array is stage i of _LevelProps; sprites and badges would land on
            // the wrong card if the orders differed.
            holder.LevelButtons = objects;
            holder.CurrentLevelSprite = Pictures.StageCurrent;
            holder.UnlockedLevelSprite = Pictures.StageWon;
            holder.LockedLevelSprite = Pictures.StageLocked;

            // The stage card.
            var card = Box(t, "StageCard", Center, new Vector2(-110, -140), new Vector2(820, 230), CardColor);
            var c = card.Transform;
            holder.Stage1EnemyIcon = Box(c, "EnemyIcon", Left, new Vector2(20, 0), new Vector2(180, 180), White);
            // Keeps the picture's own proportions inside the square of 180 instead of stretching
            // it.
            holder.Stage1EnemyIcon.PreserveAspect = true;
            holder.MissionDetailText = Label(c, "MissionDetail", "", TopLeft, new Vector2(224, -22), new Vector2(580, 50), 34, TextAnchor.MiddleLeft, White, true);
            Label(c, "TimeCaption", "TIME LIMIT", TopLeft, new Vector2(224, -88), new Vector2(180, 24), 17, TextAnchor.MiddleLeft, Muted);
            holder.TimeText = Label(c, "Time", "", TopLeft, new Vector2(224, -114), new Vector2(180, 36), 28, TextAnchor.MiddleLeft);
            Label(c, "RewardCaption", "REWARD", TopLeft, new Vector2(420, -88), new Vector2(180, 24), 17, TextAnchor.MiddleLeft, Muted);
            Box(c, "CoinIcon", TopLeft, new Vector2(420, -116), new Vector2(32, 32), White, Pictures.CoinIcon);
            holder.RewardCountText = Label(c, "Reward", "", TopLeft, new Vector2(458, -114), new Vector2(160, 36), 28, TextAnchor.MiddleLeft, Coin);
            Label(c, "ProgressCaption", "STAGES WON", TopLeft, new Vector2(620, -88), new Vector2(180, 24), 17, TextAnchor.MiddleLeft, Muted);
            holder.MissionNoText = Label(c, "MissionNo", "", TopLeft, new Vector2(620, -114), new Vector2(180, 36), 28, TextAnchor.MiddleLeft);
            Label(c, "Hint", "Drag the row or click a stage. Orange: next to win. Green: won. Grey: locked.", BottomLeft, new Vector2(224, 18), new Vector2(580, 24), 15, TextAnchor.MiddleLeft, Muted);

            var go = Btn(t, "GoForHuntBtn", "NEXT  ▶", Center, new Vector2(450, -140), new Vector2(230, 110), Accent, ui.Next, 34);
            holder.GoForHuntBtn = go;
            forward.Add(go);
            return p;
        }

        // ------------------------------------------------------------ inventory (gun shop)

        GameObject Inventory(Transform parent)
        {
            // Builds the panels that shop.SelectGunsCatagory switches between: 0 is the overview,
            // 1 the category list with the welcome text, 2 to 6 one carousel per category. The
            // preview, the buy row and the statistics are separate groups that the shop holds on
            // its own.
            var p = Fill(parent, "InventoryPanel", new Color(0, 0, 0, 0.35f));
            var t = p.Transform;

            // 0: overview
            var overview = Box(t, "InventoryOverviewPanel", Center, new Vector2(0, 0), new Vector2(640, 380), CardColor);
            Label(overview.Transform, "Title", "ARMORY", Top, new Vector2(0, -30), new Vector2(600, 60), 48, TextAnchor.MiddleCenter, Accent, true);
            Label(overview.Transform, "Text", $"{shop.GunsProps.Count} guns in five categories.\nBuy them with coins and gold together, then equip one for the hunt.",
                Center, new Vector2(0, 20), new Vector2(560, 90), 22, TextAnchor.MiddleCenter, Muted);
            Btn(overview.Transform, "BrowseBtn", "BROWSE GUNS", Bottom, new Vector2(-140, 40), new Vector2(250, 70), Green, () => shop.SelectGunsCatagory(1), 24);
            forward.Add(Btn(overview.Transform, "NextBtn", "HUNT  ▶", Bottom, new Vector2(140, 40), new Vector2(250, 70), Accent, ui.Next, 26));
            shop.InventoryOverviewPanel = overview.GameObject;

            // 1: category list and welcome text
            var list = Node(t, "WeaponListPanel", Left, new Vector2(60, -10), new Vector2(380, 470));
            Label(list.Transform, "Title", "CATEGORIES", Top, new Vector2(0, 0), new Vector2(380, 40), 28, TextAnchor.MiddleLeft, White, true);
            for (int cat = 0; cat < 5; cat++)
            {
                // Panels 0 and 1 are taken by the overview and the category list, so category 0
                // opens panel 2 and category 4 panel 6. Declared inside the loop, the variable is
                // also a separate copy for each lambda.
                int panel = cat + 2;
                // The count is put into the caption while the menu is built; a later change of
                // GunsProps would not update it.
                int count = GunCatalogue.CategoryCount(cat, shop.GunsProps.Count);
                var b = Btn(list.Transform, $"Category{cat}", $"{GunCatalogue.CategoryNames[cat].ToUpperInvariant()}  ({count})", Top,
                    new Vector2(0, -60 - cat * 80), new Vector2(380, 68), Green, () => shop.SelectGunsCatagory(panel), 22);
                // The top edge becomes the reference point, so the rows start at -60, -140 and so
                // on to -380, with 12 units between buttons of 68.
                b.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1);
            }
            shop.WeaponListPanel = list;
            var welcome = Box(t, "WelcomePanel", Right, new Vector2(-60, 0), new Vector2(640, 300), CardColor);
            Label(welcome.Transform, "Text", "Pick a category to see its guns.\n\nDamage decides how many shots an animal takes;\nRange how far a shot carries.",
                Center, Vector2.Zero, new Vector2(600, 260), 24, TextAnchor.MiddleCenter, Muted);
            forward.Add(Btn(welcome.Transform, "NextBtn", "HUNT  ▶", BottomRight, new Vector2(-20, 20), new Vector2(200, 60), Accent, ui.Next, 24));
            shop.WelcomePanel = welcome.GameObject;

            // 2..6: one carousel per category
            shop.BtnImag = new Image[shop.GunsProps.Count];
            // BtnImag must already have its full length here, because each Carousel call writes
            // its own guns into it by their index in the whole catalogue.
            for (int cat = 0; cat < 5; cat++)
            {
                var panel = Carousel(t, cat);
                // The panel's category index decides which shop field receives it; default stands
                // for category 4. This order has to match GunCatalogue.CategoryNames, or a
                // category button would open another category's list.
                switch (cat)
                {
                    case 0: shop.SniperRiflesPanel = panel; break;
                    case 1: shop.ShotGunsPanel = panel; break;
                    case 2: shop.AssaultRiflesPanel = panel; break;
                    case 3: shop.PistolsPanel = panel; break;
                    default: shop.SpecialWeaponsPanel = panel; break;
                }
            }
            shop.LockSprite = Pictures.GunLocked;
            shop.UnlockSprite = Pictures.GunOwned;

            // Preview, zoom and the buy / equip row
            var btns = Node(t, "Btns", Center, new Vector2(-40, 20), new Vector2(560, 520));
            var b2 = btns.Transform;
            var view = Node(b2, "Preview", Top, new Vector2(0, 0), new Vector2(560, 360));
            view.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1);
            var raw = view.AddComponent<RawImage>();
            // The picture receives the drag and passes its start and end to the shop, which turns
            // the model. The RawImage therefore keeps its raycast target, unlike the decorative
            // images in this class.
            var drag = view.AddComponent<EventTrigger>();
            drag.BeginDrag.AddListener(shop.BeginDrag);
            drag.EndDrag.AddListener(shop.EndDrag);
            // Saved for the ShopStage.Build call at the end of this method.
            previewImage = raw;
            Btn(b2, "ZoomBtn", "ZOOM", Top, new Vector2(220, -300), new Vector2(100, 44), DarkGreen, shop.Zoom, 18);
            Label(b2, "DragHint", "Zoom in, then drag the gun to turn it", Top, new Vector2(-60, -366), new Vector2(420, 22), 15, TextAnchor.MiddleLeft, Muted);

            // BUY, EQUIP and EQUIPPED occupy the same spot with the same size, so at most one of
            // them should be active. The shop gets them as three game objects to switch between.
            var buy = Btn(b2, "BuyButton", "BUY", BottomLeft, new Vector2(0, 20), new Vector2(200, 70), Accent, shop.Buy, 28);
            shop.BuyButton = buy.GameObject;
            var prices = Node(b2, "ShowPrices", BottomLeft, new Vector2(0, 90), new Vector2(380, 44));
            Box(prices.Transform, "CoinIcon", Left, new Vector2(0, 0), new Vector2(36, 36), White, Pictures.CoinIcon);
            shop.CoinsPriceText = Label(prices.Transform, "Coins", "", Left, new Vector2(42, 0), new Vector2(120, 40), 28, TextAnchor.MiddleLeft, Coin, true);
            Box(prices.Transform, "GoldIcon", Left, new Vector2(170, 0), new Vector2(36, 36), White, Pictures.GoldIcon);
            shop.GoldPriceText = Label(prices.Transform, "Gold", "", Left, new Vector2(212, 0), new Vector2(120, 40), 28, TextAnchor.MiddleLeft, Gold, true);
            shop.ShowPrices = prices;
            shop.SelectButton = Btn(b2, "SelectButton", "EQUIP", BottomLeft, new Vector2(0, 20), new Vector2(200, 70), Green, shop.SelectGun, 28).GameObject;
            var selected = Btn(b2, "SelectedButton", "EQUIPPED", BottomLeft, new Vector2(0, 20), new Vector2(200, 70), DarkGreen, null, 24);
            // The button only displays a state: it has no click handler and cannot be pressed, but
            // keeps the look and place of the two it alternates with.
            selected.Interactable = false;
            shop.SelectedButton = selected.GameObject;
            shop.StatusOwned = Label(b2, "StatusOwned", "OWNED", BottomLeft, new Vector2(0, 96), new Vector2(200, 44), 26, TextAnchor.MiddleLeft, new Color(0.5f, 0.9f, 0.5f, 1), true).GameObject;
            forward.Add(Btn(b2, "NextBtn", "HUNT  ▶", BottomRight, new Vector2(0, 20), new Vector2(170, 70), Accent, ui.Next, 26));
            var refusal = Label(b2, "RefusalText", "", BottomLeft, new Vector2(208, 20), new Vector2(176, 70), 18, TextAnchor.MiddleCenter, new Color(1f, 0.45f, 0.35f, 1), true);
            refusal.GameObject.AddComponent<Outline>().EffectColor = new Color(0, 0, 0, 0.7f);
            // Hidden until there is a refusal to show; the shop holds the label and can fill and
            // activate it.
            refusal.GameObject.SetActive(false);
            shop.RefusalText = refusal;
            shop.Btns = btns;

            // Statistics, faded by group opacity while zoomed
            var specs = Box(t, "SpecsBackGround", Right, new Vector2(-30, 10), new Vector2(330, 500), CardColor);
            // Gives the whole statistics card one common opacity, so it can be faded without
            // touching its labels one by one.
            specs.GameObject.AddComponent<CanvasGroup>();
            var s = specs.Transform;
            shop.GunNameText = Label(s, "GunName", "", Top, new Vector2(0, -20), new Vector2(300, 44), 30, TextAnchor.MiddleCenter, Accent, true);
            // The order is binding: the tuple assignment below the loop maps value 0 to
            // DamageText, 1 to ForceText and so on to 6 for QualityText. Inserting or moving a
            // name here without changing that assignment puts numbers beside the wrong captions.
            string[] names = ["DAMAGE", "FORCE", "RANGE", "AMMO", "FIRE RATE", "CLIP SIZE", "QUALITY"];
            var values = new Text[names.Length];
            for (int i = 0; i < names.Length; i++)
            {
                // Seven rows at steps of 54, from -90 for DAMAGE down to -414 for QUALITY.
                float y = -90 - i * 54;
                Label(s, names[i] + "Caption", names[i], TopLeft, new Vector2(24, y), new Vector2(160, 30), 20, TextAnchor.MiddleLeft, Muted);
                values[i] = Label(s, names[i] + "Value", "", TopRight, new Vector2(-24, y), new Vector2(130, 30), 24, TextAnchor.MiddleRight, White, true);
            }
            (shop.DamageText, shop.ForceText, shop.RangeText, shop.AmmoText, shop.FireRateText, shop.ClipSizeText, shop.QualityText) =
                (values[0], values[1], values[2], values[3], values[4], values[5], values[6]);
            shop.SpecsBackGround = specs.GameObject;

            // Comes last because the stage receives the shop with its panels, buttons and labels
            // already assigned, as well as the preview image made above.
            ShopStage.Build(world, shop, previewImage);
            return p;
        }

        /// <summary>
        /// Null until Inventory creates the preview, and read only by its closing ShopStage.Build
        /// call.
        /// </summary>
        RawImage previewImage = null!;

        /// <summary>
        /// Builds the vertical list of one category and returns its panel. The structure mirrors
        /// the stage list, but it shows only a slice of shop.GunsProps: count guns from first
        /// onward. A category with no guns gives a titled, empty list with an empty button array.
        /// </summary>
        GameObject Carousel(Transform parent, int cat)
        {
            var p = Node(parent, GunCatalogue.CategoryNames[cat].Replace(" ", "", StringComparison.Ordinal) + "Panel", Left, new Vector2(20, -50), new Vector2(290, 480));
            var t = p.Transform;
            Label(t, "Title", GunCatalogue.CategoryNames[cat].ToUpperInvariant(), Top, new Vector2(0, 0), new Vector2(300, 40), 24, TextAnchor.MiddleCenter, White, true);
            var view = Box(t, "List", Center, new Vector2(0, -20), new Vector2(290, 440), new Color(0, 0, 0, 0.4f));
            view.GameObject.AddComponent<Mask>();
            var scroll = view.GameObject.AddComponent<ScrollRect>();
            scroll.Horizontal = false;
            scroll.Vertical = true;
            scroll.MovementType = ScrollMovementType.Unrestricted;
            scroll.Inertia = false;
            var frame = Box(view.Transform, "CentreHighlight", Center, Vector2.Zero, new Vector2(292, 96), Accent.WithAlpha(0.6f));
            frame.RaycastTarget = false;
            var centre = Node(view.Transform, "CenterOfCard", Center, Vector2.Zero, new Vector2(280, 84));
            var content = Node(view.Transform, "ScrollPanel", Center, Vector2.Zero, new Vector2(280, 100));
            scroll.Content = content.GetComponent<RectTransform>();
            scroll.Viewport = view.RectTransform;
            var snap = p.AddComponent<ScrollRectSnap>();
            int first = GunCatalogue.CategoryStart[cat];
            int count = GunCatalogue.CategoryCount(cat, shop.GunsProps.Count);
            var buttons = new Button[count];
            for (int j = 0; j < count; j++)
            {
                // Two indexes are needed. index is the gun's place in the whole catalogue, used
                // for its data, portrait and BtnImag; local is its place in this list, which the
                // snap component expects because its AllButtons holds this category alone. If a
                // category began at 8, its third row would have index 10 and local 2.
                int index = first + j, local = j;
                var g = shop.GunsProps[index];
                // Rows go downward, hence the negative offset; a step of 100 for buttons of 84
                // leaves 16 between them.
                var b = Btn(content.Transform, $"Gun{index}", "", Center, new Vector2(0, -j * 100), new Vector2(270, 84), White, () => snap.GoToButton(local), sprite: Pictures.GunLocked);
                var pic = Box(b.Transform, "Picture", Right, new Vector2(-8, 0), new Vector2(84, 84), White, Portraits.Gun(index));
                pic.RaycastTarget = false;
                Label(b.Transform, "Name", g.Gunname, Left, new Vector2(14, 12), new Vector2(180, 30), 20, TextAnchor.MiddleLeft, White, true);
                Label(b.Transform, "Type", g.GunType, Left, new Vector2(14, -16), new Vector2(180, 22), 14, TextAnchor.MiddleLeft, new Color(1, 1, 1, 0.75f));
                var padlock = Box(b.Transform, LevelSelection.PadlockName, TopRight, new Vector2(-4, -4), new Vector2(30, 30), White, Pictures.PadlockBadge);
                padlock.RaycastTarget = false;
                // Stored under the catalogue index, so the shop can change the sprite of a gun
                // without knowing which carousel holds it.
                shop.BtnImag[index] = b.GetComponent<Image>()!;
                buttons[j] = b;
            }
            snap.ScrollPanel = content.GetComponent<RectTransform>();
            snap.CenterOfCard = centre.GetComponent<RectTransform>();
            snap.CenteralBorderEffect = frame.GameObject;
            // Holds this category's buttons only, in list order, which is what makes
            // GoToButton(local) point at the right row.
            snap.AllButtons = buttons;
            scroll.BeginDrag.AddListener(snap.StartDrag);
            scroll.EndDrag.AddListener(snap.EndDrag);
            // As in the stage list, the wheel steps from gun to gun instead of sliding the list.
            scroll.ScrollSensitivity = 0;
            scroll.Wheel.AddListener(snap.WheelSteps);
            return p;
        }

        // ------------------------------------------------------------ intro, pause, result, loading

        GameObject Intro(Transform parent)
        {
            // The briefing card shown before the hunt. Its LevelsSpecsUpdate owns the icon and the
            // value labels, which are left empty here; only captions and the title have fixed
            // text.
            var p = Fill(parent, "GamePlayIntroPanel", new Color(0, 0, 0, 0.45f));
            var card = Box(p.Transform, "Briefing", Center, Vector2.Zero, new Vector2(760, 500), CardColor);
            var c = card.Transform;
            var spec = card.GameObject.AddComponent<LevelsSpecsUpdate>();
            Label(c, "Title", "MISSION BRIEFING", Top, new Vector2(0, -26), new Vector2(700, 50), 38, TextAnchor.MiddleCenter, Accent, true);
            spec.EnemyIcon = Box(c, "EnemyIcon", Left, new Vector2(40, 40), new Vector2(200, 200), White);
            spec.MissionDetailText = Label(c, "MissionDetail", "", TopLeft, new Vector2(280, -100), new Vector2(460, 50), 32, TextAnchor.MiddleLeft, White);
            Label(c, "TimeCaption", "TIME LIMIT", TopLeft, new Vector2(280, -160), new Vector2(200, 24), 17, TextAnchor.MiddleLeft, Muted);
            spec.TimeText = Label(c, "Time", "", TopLeft, new Vector2(280, -186), new Vector2(200, 36), 28, TextAnchor.MiddleLeft);
            Label(c, "RewardCaption", "REWARD", TopLeft, new Vector2(500, -160), new Vector2(200, 24), 17, TextAnchor.MiddleLeft, Muted);
            spec.RewardCountText = Label(c, "Reward", "", TopLeft, new Vector2(500, -186), new Vector2(200, 36), 28, TextAnchor.MiddleLeft, Coin);
            Label(c, "ProgressCaption", "STAGES WON", TopLeft, new Vector2(280, -236), new Vector2(200, 24), 17, TextAnchor.MiddleLeft, Muted);
            spec.MissionNoText = Label(c, "MissionNo", "", TopLeft, new Vector2(280, -262), new Vector2(200, 36), 28, TextAnchor.MiddleLeft);
            spec.HabitText = Label(c, "Habit", "", Bottom, new Vector2(0, 140), new Vector2(700, 50), 18, TextAnchor.MiddleCenter, Muted);
            // The label starts empty because ControlPrompt writes it: the names in braces stand
            // for controls and are replaced by their current keys, so the line must not be typed
            // out with fixed key names.
            Prompt(Label(c, "Controls", "", Bottom, new Vector2(0, 104), new Vector2(760, 24), 16, TextAnchor.MiddleCenter, Muted),
                "{Aim}: scope · {Fire}: fire · {Reload}: reload · {Pause}: pause");
            forward.Add(Btn(c, "StartBtn", "START HUNT", Bottom, new Vector2(0, 26), new Vector2(300, 70), Accent, ui.Next, 30));
            return p;
        }

        /// <summary>
        /// ShowNative is added here without its Covers, since the settings panel that can lie over
        /// this one does not exist yet; Build sets them later. The method must therefore keep that
        /// component on the returned object itself.
        /// </summary>
        GameObject Pause(Transform parent)
        {
            var p = Fill(parent, "PausePanel", new Color(0, 0, 0, 0.55f));
            p.AddComponent<ShowNative>();
            var card = Box(p.Transform, "Card", Center, new Vector2(0, -10), new Vector2(440, 440), CardColor);
            var c = card.Transform;
            Label(c, "Title", "PAUSED", Top, new Vector2(0, -28), new Vector2(400, 56), 44, TextAnchor.MiddleCenter, Accent, true);
            var resume = Btn(c, "ResumeBtn", "RESUME", Top, new Vector2(0, -110), new Vector2(340, 64), Accent, ui.Resume, 26);
            forward.Add(resume);
            // RESUME is in both lists, so the forward key and the back key both continue the hunt
            // from the pause panel.
            backward.Add(resume);
            Btn(c, "RestartBtn", "RESTART", Top, new Vector2(0, -190), new Vector2(340, 58), Green, ui.Restart, 22);
            Btn(c, "SettingsBtn", "SETTINGS", Top, new Vector2(0, -262), new Vector2(340, 58), DarkGreen, () => ui.ShowPopUp(settingsPanel), 22);
            Btn(c, "MenuBtn", "MAIN MENU", Top, new Vector2(0, -334), new Vector2(340, 58), DarkGreen, ui.Menu, 22);
            return p;
        }

        /// <summary>
        /// The outer node carries GameResult and has no picture of its own. Background, card and
        /// level-up panel are separate children, so GameResult can fade or switch each of them
        /// independently.
        /// </summary>
        GameObject Result(Transform parent)
        {
            var p = Node(parent, "ResultPanel", Center, Vector2.Zero, new Vector2(1280, 720));
            // Replaces the fixed 1280 by 720 size, so the panel follows its parent's size.
            p.GetComponent<RectTransform>()!.StretchToParent();
            var result = p.AddComponent<GameResult>();
            var back = Fill(p.Transform, "PanelBackGround", new Color(0, 0, 0, 0.6f));
            result.PanelBackGround = back.AddComponent<CanvasGroup>();
            var card = Box(p.Transform, "Card", Center, new Vector2(0, -20), new Vector2(760, 500), CardColor);
            var c = card.Transform;
            result.HuntresultText = Label(c, "HuntResult", "", Top, new Vector2(0, -30), new Vector2(700, 60), 48, TextAnchor.MiddleCenter, White, true);
            result.missionText = Label(c, "Mission", "", Top, new Vector2(0, -96), new Vector2(700, 36), 26, TextAnchor.MiddleCenter);
            result.HeadShotText = Label(c, "HeadShots", "", TopLeft, new Vector2(80, -150), new Vector2(600, 32), 22, TextAnchor.MiddleLeft, Coin);
            result.NeckShotText = Label(c, "NeckShots", "", TopLeft, new Vector2(80, -192), new Vector2(600, 32), 22, TextAnchor.MiddleLeft, Coin);
            var rewardRow = Node(c, "StageRewardRow", Top, new Vector2(0, -234), new Vector2(600, 32));
            Label(rewardRow.Transform, "RewardCaption", "<color=white>STAGE REWARD</color>", Left, Vector2.Zero, new Vector2(300, 32), 22, TextAnchor.MiddleLeft, Muted);
            result.LevelRewardText = Label(rewardRow.Transform, "LevelReward", "", Right, Vector2.Zero, new Vector2(200, 32), 24, TextAnchor.MiddleRight, Coin, true);
            // Caption and amount share one parent, so switching this row hides both together.
            result.LevelRewardRow = rewardRow;
            Box(c, "Rule", Top, new Vector2(0, -272), new Vector2(600, 2), Muted.WithAlpha(0.5f));
            Label(c, "TotalCaption", "TOTAL", TopLeft, new Vector2(80, -300), new Vector2(200, 40), 28, TextAnchor.MiddleLeft, White, true);
            Box(c, "CoinIcon", TopRight, new Vector2(-240, -300), new Vector2(36, 36), White, Pictures.CoinIcon);
            result.TotalCoinsText = Label(c, "TotalCoins", "", TopRight, new Vector2(-80, -300), new Vector2(150, 40), 34, TextAnchor.MiddleRight, Coin, true);
            // One row of buttons; the change-weapon button shows only after a lost hunt and leaves no gap when hidden.
            var row = Node(c, "Buttons", Bottom, new Vector2(0, 30), new Vector2(720, 64));
            // The layout places the buttons, which is why they are all created at position zero.
            // With the change-weapon button hidden, the other four need 200 + 130 + 150 + 120 plus
            // three gaps of 14, which is 642 of the 720 available.
            row.AddComponent<RowLayout>().Spacing = 14;
            var r = row.Transform;
            var next = Btn(r, "NextBtn", "NEXT STAGE", Center, Vector2.Zero, new Vector2(200, 64), Accent, ui.NextLevel, 22);
            result.NextBtn = next.GameObject;
            forward.Add(next);
            result.ChangeWeaponBtn = Btn(r, "ChangeWeaponBtn", "CHANGE WEAPON", Center, Vector2.Zero, new Vector2(200, 64), Green, ui.ChangeWeapon, 20).GameObject;
            // The replay button shows only when the hunt left a kill replay.
            result.ReplayBtn = Btn(r, "ReplayBtn", "REPLAY", Center, Vector2.Zero, new Vector2(130, 64), Green, result.PlayReplay, 22).GameObject;
            // Starts hidden, so the button does not appear unless GameResult turns it on.
            result.ReplayBtn.SetActive(false);
            Btn(r, "RestartBtn", "RESTART", Center, Vector2.Zero, new Vector2(150, 64), Green, ui.Restart, 22);
            Btn(r, "MenuBtn", "MENU", Center, Vector2.Zero, new Vector2(120, 64), DarkGreen, ui.Menu, 22);

            var up = Box(p.Transform, "LevelUpPanel", Center, new Vector2(0, 0), new Vector2(520, 340), new Color(0.16f, 0.12f, 0.04f, 0.97f));
            var u = up.Transform;
            var group = up.GameObject.AddComponent<CanvasGroup>();
            // Fully transparent, and on the next line also transparent to clicks: otherwise an
            // invisible panel in the middle of the screen could catch presses meant for the
            // buttons beneath it.
            group.Alpha = 0;
            group.BlocksRaycasts = false;
            Label(u, "Title", "LEVEL UP!", Top, new Vector2(0, -26), new Vector2(480, 56), 46, TextAnchor.MiddleCenter, Gold, true);
            Label(u, "LevelCaption", "PLAYER LEVEL", Top, new Vector2(0, -90), new Vector2(480, 24), 18, TextAnchor.MiddleCenter, Muted);
            result.LevelNoText = Label(u, "LevelNo", "", Top, new Vector2(0, -140), new Vector2(480, 70), 64, TextAnchor.MiddleCenter, White, true);
            Box(u, "CoinIcon", Bottom, new Vector2(-150, 70), new Vector2(40, 40), White, Pictures.CoinIcon);
            result.levelUpcoinText = Label(u, "Coins", "", Bottom, new Vector2(-70, 70), new Vector2(110, 40), 32, TextAnchor.MiddleLeft, Coin, true);
            Box(u, "GoldIcon", Bottom, new Vector2(60, 70), new Vector2(40, 40), White, Pictures.GoldIcon);
            result.LevelUpgoldText = Label(u, "Gold", "", Bottom, new Vector2(140, 70), new Vector2(110, 40), 32, TextAnchor.MiddleLeft, Gold, true);
            result.LevelUpGunText = Label(u, "Grant", "", Bottom, new Vector2(0, 22), new Vector2(480, 30), 22, TextAnchor.MiddleCenter, White);
            up.GameObject.SetActive(false);
            // Handed over as the CanvasGroup and not as a game object, so GameResult can drive the
            // opacity. The object itself was just deactivated, so showing it takes both activation
            // and a higher Alpha.
            result.LevelUpPanel = group;
            // This is the card only, whereas ui.ResultPanel is the whole returned node. Switching
            // the one off leaves the background and the level-up panel alone, switching the other
            // off hides everything.
            result.ResultPanel = card.GameObject;
            return p;
        }

        /// <summary>
        /// The background is fully opaque, so the scene being exchanged behind it cannot be seen.
        /// LoadingBar moves the bar and LoadingInstructions changes the hint text.
        /// </summary>
        GameObject Loading(Transform parent)
        {
            var p = Fill(parent, "loadingScreen", new Color(0.03f, 0.05f, 0.04f, 1));
            var t = p.Transform;
            Label(t, "Title", "LOADING", Center, new Vector2(0, 80), new Vector2(600, 60), 44, TextAnchor.MiddleCenter, Accent, true);
            var bar = Bar(t, "Bar", Center, new Vector2(0, 10), new Vector2(640, 18), new Color(0.1f, 0.14f, 0.11f, 1), Accent);
            var loadBar = p.AddComponent<LoadingBar>();
            loadBar.Bar = bar;
            var hints = p.AddComponent<LoadingInstructions>();
            // The list must hold at least one hint, because the label below starts with element 0;
            // an empty list would throw while the menu is built.
            hints.text = Hints.All;
            hints.DisplayText = Label(t, "Hint", Hints.All[0], Center, new Vector2(0, -70), new Vector2(900, 60), 22, TextAnchor.MiddleCenter, Muted);
            return p;
        }

        // ------------------------------------------------------------ upper bar and back button

        GameObject UpperBar(Transform parent)
        {
            var bar = Box(parent, "UpperBar", Top, Vector2.Zero, new Vector2(1280, 64), new Color(0.03f, 0.06f, 0.04f, 0.92f));
            var r = bar.RectTransform;
            // The box is created with a fixed width and then changed to stretch: anchors at both
            // upper corners tie it to the parent's full width, so a SizeDelta of 0 by 64 means no
            // extra width and a height of 64.
            r.AnchorMin = new Vector2(0, 1);
            r.AnchorMax = new Vector2(1, 1);
            r.Pivot = new Vector2(0.5f, 1);
            r.SizeDelta = new Vector2(0, 64);
            var t = bar.Transform;
            var wallet = bar.GameObject.AddComponent<currency>();
            Box(t, "LevelBadge", Left, new Vector2(16, 0), new Vector2(96, 44), Accent);
            // The level, coins and gold texts given here are only starting values, shown until the
            // currency component writes the player's own.
            wallet.MainLevelNoText = Label(t, "Level", "Lv. 1", Left, new Vector2(16, 0), new Vector2(96, 44), 24, TextAnchor.MiddleCenter, White, true);
            wallet.LevelProgressBar = Bar(t, "LevelBar", Left, new Vector2(124, 0), new Vector2(220, 16), new Color(0.12f, 0.16f, 0.13f, 1), Gold);
            Box(t, "CoinIcon", Right, new Vector2(-500, 0), new Vector2(40, 40), White, Pictures.CoinIcon);
            wallet.CoinsText = Label(t, "Coins", "0", Right, new Vector2(-346, 0), new Vector2(140, 40), 28, TextAnchor.MiddleLeft, Coin, true);
            Box(t, "GoldIcon", Right, new Vector2(-302, 0), new Vector2(40, 40), White, Pictures.GoldIcon);
            wallet.GoldText = Label(t, "Gold", "0", Right, new Vector2(-160, 0), new Vector2(130, 40), 28, TextAnchor.MiddleLeft, Gold, true);
            Btn(t, "SettingsBtn", "SETTINGS", Right, new Vector2(-14, 0), new Vector2(120, 44), DarkGreen, () => ui.ShowPopUp(settingsPanel), 17);
            var tick = bar.GameObject.AddComponent<AudioSource>();
            tick.Clip = UiSounds.CoinTick;
            // The tick belongs to the counting of coins, so it must not sound when the bar becomes
            // active; the currency component gets the source and plays it.
            tick.PlayOnAwake = false;
            tick.Volume = 0.5f;
            wallet.CounterAudio = tick;
            return bar.GameObject;
        }

        /// <summary>
        /// Appended at the end of the backward list, behind the buttons that close pop-ups, so that
        /// leaving a screen ranks after closing what lies on top of it.
        /// </summary>
        GameObject BackButton(Transform parent)
        {
            var b = Btn(parent, "BackBtn", "◀  BACK", TopLeft, new Vector2(20, -80), new Vector2(150, 50), DarkGreen, ui.Back, 22);
            backward.Add(b);
            return b.GameObject;
        }

        // ------------------------------------------------------------ pop-ups

        GameObject Settings(Transform parent)
        {
            // Builds the tabbed options window. SettingManager handles sound and quality,
            // OptionsMenu the tabs and the resolution, and most other lines are tied directly to
            // an entry of Preferences by the OptionLines helper.
            var p = Fill(parent, "SettingsPanel", new Color(0, 0, 0, 0.5f));
            p.AddComponent<CanvasGroup>();
            var card = Box(p.Transform, "Card", Center, new Vector2(0, -10), new Vector2(1000, 560), CardColor);
            var c = card.Transform;
            // Placed on the root and not on this panel, which starts hidden, because the manager
            // also serves the other panels with music, clicks and result sounds.
            settings = root.AddComponent<SettingManager>();
            var options = card.GameObject.AddComponent<OptionsMenu>();
            options.TabColor = DarkGreen;
            options.SelectedTabColor = Accent;
            Label(c, "Title", "SETTINGS", Top, new Vector2(0, -14), new Vector2(900, 46), 34, TextAnchor.MiddleCenter, Accent, true);

            string[] tabs = ["SOUND", "DISPLAY", "CONTROLS", "GAMEPLAY", "HUNTING AIDS"];
            // Pages and Tabs run parallel to the tabs array, and the code below fills pages by
            // fixed numbers 0 to 4. A tab inserted in the middle shifts those numbers.
            options.Pages = new GameObject[tabs.Length];
            options.Tabs = new Image[tabs.Length];
            const float tabWidth = 184;
            for (int i = 0; i < tabs.Length; i++)
            {
                int tab = i;
                // Centred on the third tab: with steps of 184 + 8 = 192 the tabs sit at -384,
                // -192, 0, 192 and 384, which is 952 units in a card of 1000. The factor (i - 2)
                // has to change if the number of tabs does.
                var b = Btn(c, "Tab" + tabs[i].Replace(" ", "", StringComparison.Ordinal), tabs[i], Top, new Vector2((i - 2) * (tabWidth + 8), -78), new Vector2(tabWidth, 44), DarkGreen,
                    () => { options.ShowTab(tab); settings.PlayBtnSnd(); }, 18);
                options.Tabs[i] = b.GetComponent<Image>()!;
                // All pages lie at the same place under the tabs, so they are readable only one at
                // a time; ShowTab chooses which.
                var page = Node(c, "Page" + tabs[i].Replace(" ", "", StringComparison.Ordinal), Top, new Vector2(0, -134), new Vector2(920, 360));
                page.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1);
                options.Pages[i] = page;
            }
            var lines = new OptionLines(options);

            // Sound
            var sound = lines.On(options.Pages[0]);
            // The names do not match the captions: VolSlider with VolumControl is the line for
            // music and menu sounds, while MusSlider with MusicControl is the overall volume. Go
            // by the captions when changing either.
            settings.VolSlider = sound.Slider("VolSlider", "MUSIC AND MENU SOUNDS");
            // The new value passed by the event is ignored, since VolumControl takes the slider
            // itself.
            settings.VolSlider.OnValueChanged.AddListener(_ => settings.VolumControl(settings.VolSlider));
            settings.MusSlider = sound.Slider("MusSlider", "OVERALL VOLUME");
            settings.MusSlider.OnValueChanged.AddListener(_ => settings.MusicControl(settings.MusSlider));
            sound.Switch("Subtitles", "SUBTITLES FOR SOUND CUES", Preferences.Subtitles);

            // Display
            var display = lines.On(options.Pages[1]);
            var names = world.Quality.Names;
            settings.Qualitybtn = new Image[names.Count];
            var qualityRow = display.Caption("GRAPHICS QUALITY");
            for (int q = 0; q < names.Count; q++)
            {
                int level = q;
                const float w = 150;
                // Buttons are laid out from the right edge, so the last level is at 0 and earlier
                // ones lie 158 further left each: three names give -316, -158 and 0. The
                // right-edge pivot set below makes these offsets refer to the button's right side.
                var b = Btn(qualityRow, "Quality" + names[q], names[q].ToUpperInvariant(), Right, new Vector2(-(names.Count - 1 - q) * (w + 8), 0), new Vector2(w, 44), White,
                    () => settings.SetQuality(level), 20, Pictures.QualityNormal);
                b.GetComponent<RectTransform>()!.Pivot = new Vector2(1, 0.5f);
                settings.Qualitybtn[q] = b.GetComponent<Image>()!;
            }
            settings.Normal = Pictures.QualityNormal;
            settings.selected = Pictures.QualitySelected;
            display.Stepper("WindowMode", "WINDOW", Preferences.WindowMode, OptionFormat.WindowMode);
            // Unlike its neighbours this line is tied to no preference: it passes null and lets
            // options.StepResolution handle the arrows. The value label is kept in options so the
            // text can be updated from there.
            options.ResolutionValue = display.Stepper("Resolution", "RESOLUTION", null, OptionFormat.Switch, options.StepResolution);
            display.Switch("VSync", "VERTICAL SYNC", Preferences.VSync);
            display.Stepper("FrameCap", "FRAME-RATE CAP", Preferences.FrameCap, OptionFormat.FrameCap);
            display.Switch("ShowFps", "SHOW FRAME RATE", Preferences.ShowFrameRate);

            // Controls
            var controls = lines.On(options.Pages[2]);
            controls.Amount("HipSensitivity", "LOOK SENSITIVITY", Preferences.HipSensitivity);
            controls.Amount("ScopedSensitivity", "AIMED AND SCOPED SENSITIVITY", Preferences.ScopedSensitivity);
            controls.Switch("InvertY", "INVERT VERTICAL LOOK", Preferences.InvertY);
            controls.Switch("TouchButtons", "KEEP ON-SCREEN BUTTONS SHOWN", Preferences.TouchButtons);
            // The controls screen is a child of the settings panel, beside its card, so it
            // disappears with the panel. Its back button is kept to be placed in the backward list
            // at the end of this method.
            var (controlsPanel, controlsBack) = ControlsScreen.Build(p.Transform, settings);
            var keysLine = controls.Caption("KEYS AND BUTTONS", "KeysAndButtons");
            Btn(keysLine, "KeysAndButtons", "CHANGE  ▶", Right, new Vector2(-20, 0), new Vector2(180, 44), DarkGreen, () =>
            {
                controlsPanel.SetActive(true);
                settings.PlayBtnSnd();
            }, 20).GetComponent<RectTransform>()!.Pivot = new Vector2(1, 0.5f);

            // Gameplay
            var gameplay = lines.On(options.Pages[3]);
            gameplay.Stepper("FieldOfView", "FIELD OF VIEW", Preferences.FieldOfView, OptionFormat.Degrees);
            gameplay.Switch("BulletCamera", "BULLET CAMERA ON THE LAST KILL", Preferences.BulletCamera);
            gameplay.Switch("ColourBlind", "COLOUR-BLIND FRIENDLY MARKERS", Preferences.ColourBlindMarkers);

            // Hunting aids
            var aids = lines.On(options.Pages[4]);
            aids.Note("Help for the hunt; all are off unless you switch them on.");
            aids.Switch("RangeReadout", "RANGE IN THE SCOPE", Preferences.RangeReadout);
            aids.Switch("EdgeMarkers", "MARKERS FOR TARGETS OUT OF SIGHT", Preferences.EdgeMarkers);
            aids.Switch("ThreatCue", "WARNING WHEN AN ANIMAL CHARGES", Preferences.ThreatCue);
            aids.Switch("SteadyAim", "STEADY AIM", Preferences.SteadyAim);
            // LastCaption is the caption of the line made just before, so this call must stay
            // directly after the steady-aim switch. It replaces the plain text with one that names
            // the key to hold.
            Prompt(aids.LastCaption!, "STEADY AIM (SCOPE SWAYS, HOLD {Steady})");

            var close = Btn(c, "CloseBtn", "CLOSE", Bottom, new Vector2(0, 14), new Vector2(200, 48), Green, () =>
            {
                p.SetActive(false);
                settings.PlayBtnSnd();
            }, 22);
            // Goes in front of resume and back, which were added earlier, so that closing the
            // settings ranks before resuming the hunt.
            backward.Insert(0, close);
            backward.Insert(0, controlsBack); // Escape closes the controls screen before the settings
            return p;
        }

        /// <summary>Makes <paramref name="label"/> name the keys of the device used last.</summary>
        static void Prompt(Text label, string template)
        {
            // The component is placed on the label's own object, so it lives and is hidden
            // together with the text it writes.
            var prompt = label.GameObject.AddComponent<ControlPrompt>();
            prompt.Label = label;
            prompt.Template = template;
        }

        /// <summary>
        /// Creates seven day cards, a collect button and a close button, and gives them to
        /// DailyReward, which decides what each shows. MainMenu must have run before, because its
        /// gift icon is passed on here.
        /// </summary>
        GameObject Daily(Transform parent)
        {
            var p = Fill(parent, "DailyRewardPanel", new Color(0, 0, 0, 0.5f));
            p.AddComponent<CanvasGroup>();
            var card = Box(p.Transform, "Card", Center, Vector2.Zero, new Vector2(1000, 440), CardColor);
            var c = card.Transform;
            PopIn.Add(card.GameObject);
            // Sits on the root because the pop-up starts hidden: there the component stays active
            // and can also update the icon in the main menu.
            daily = root.AddComponent<DailyReward>();
            daily.secondsToWait = DailyWaitSeconds;
            Label(c, "Title", "DAILY REWARD", Top, new Vector2(0, -26), new Vector2(900, 50), 40, TextAnchor.MiddleCenter, Gold, true);
            Label(c, "Text", "A gift every day, seven in a row. The cycle starts again after day 7.", Top, new Vector2(0, -74), new Vector2(900, 26), 18, TextAnchor.MiddleCenter, Muted);
            // This array and the two below are indexed by the day, counted from 0, as is
            // DailyReward.Gifts, which must therefore have at least seven entries.
            daily.DayButton = new Image[7];
            daily.AchievedEffect = new GameObject[7];
            daily.ReadyFlareEffect = new GameObject[7];
            for (int d = 0; d < 7; d++)
            {
                // Day 4 (d = 3) is in the middle; a step of 134 puts the days from -402 to 402,
                // with 14 units between cards of 120.
                float x = (d - 3) * 134;
                // Made before the card and 16 units larger in both directions, so 8 units of it
                // show around each side as a glow.
                var flare = Box(c, $"Flare{d}", Center, new Vector2(x, 0), new Vector2(136, 176), Gold.WithAlpha(0.45f));
                flare.RaycastTarget = false;
                daily.ReadyFlareEffect[d] = flare.GameObject;
                // Each card calls the same GetReward with no day number, so pressing a card does
                // not choose the day; DailyReward works out which gift is due.
                var b = Btn(c, $"Day{d}", "", Center, new Vector2(x, 0), new Vector2(120, 160), White, daily.GetReward, sprite: Pictures.DayNormal);
                b.GetComponent<Outline>()!.EffectColor = Gold;
                b.GetComponent<Outline>()!.Enabled = false;
                var pulse = b.GameObject.AddComponent<Pulse>();
                pulse.Enabled = false;
                Label(b.Transform, "Day", $"DAY {d + 1}", Top, new Vector2(0, -14), new Vector2(110, 26), 20, TextAnchor.MiddleCenter, White, true);
                var (coins, gold) = DailyReward.Gifts[d];
                // A gift may lack coins or gold. A part that is zero gets neither icon nor number,
                // and the other keeps its fixed line on the card.
                if (coins > 0)
                {
                    Box(b.Transform, "CoinIcon", Center, new Vector2(-30, 6), new Vector2(30, 30), White, Pictures.CoinIcon).RaycastTarget = false;
                    Label(b.Transform, "Coins", coins.ToString(System.Globalization.CultureInfo.InvariantCulture), Center, new Vector2(24, 6), new Vector2(64, 30), 22, TextAnchor.MiddleLeft, Coin, true);
                }
                if (gold > 0)
                {
                    Box(b.Transform, "GoldIcon", Center, new Vector2(-30, -32), new Vector2(30, 30), White, Pictures.GoldIcon).RaycastTarget = false;
                    Label(b.Transform, "Gold", gold.ToString(System.Globalization.CultureInfo.InvariantCulture), Center, new Vector2(24, -32), new Vector2(64, 30), 22, TextAnchor.MiddleLeft, Gold, true);
                }
                var done = Box(b.Transform, "Collected", Fill01, Vector2.Zero, new Vector2(120, 160), new Color(0.1f, 0.3f, 0.12f, 0.8f));
                done.RectTransform.StretchToParent();
                // The overlay covers the whole card, so presses have to pass through it to the
                // button below.
                done.RaycastTarget = false;
                Label(done.Transform, "Tick", "✓", Center, new Vector2(0, 0), new Vector2(100, 80), 64, TextAnchor.MiddleCenter, new Color(0.6f, 1f, 0.6f, 1), true);
                daily.AchievedEffect[d] = done.GameObject;
                daily.DayButton[d] = b.GetComponent<Image>()!;
            }
            daily.NormalSprite = Pictures.DayNormal;
            daily.CurrentSprite = Pictures.DayCurrent;
            daily.AvailableSprite = Pictures.RewardAvailable;
            daily.NtAvailaableSprite = Pictures.RewardNotAvailable;
            daily.MenurewardBtn = dailyHint;
            // "COLLECT" is a button (it takes the waiting gift); while the next gift is counted down it cannot be pressed.
            var collect = Btn(c, "CollectBtn", "", Bottom, new Vector2(-120, 40), new Vector2(420, 60), Accent, daily.GetReward);
            // The button is created without a caption; the label made next, displayText, serves as
            // its text and can show either the countdown or the call to collect.
            daily.CollectButton = collect;
            daily.displayText = Label(collect.Transform, "Countdown", "", Center, Vector2.Zero, new Vector2(420, 50), 32, TextAnchor.MiddleCenter, White, true);
            var close = Btn(c, "CloseBtn", "CLOSE", Bottom, new Vector2(300, 40), new Vector2(180, 54), Green, () =>
            {
                p.SetActive(false);
                settings.PlayBtnSnd();
            }, 22);
            // Daily runs after Settings and the field guide, so this insertion puts its close
            // button ahead of theirs.
            backward.Insert(0, close);
            return p;
        }

        /// <summary>
        /// The centre as anchor for the collected overlay, used only until StretchToParent replaces
        /// the anchoring.
        /// </summary>
        static readonly Vector2 Fill01 = new(0.5f, 0.5f);

        // ------------------------------------------------------------ sounds

        void Sounds()
        {
            // Creates a silent source on an object of its own under the root. Separate sources let
            // music, result and level-up sounds overlap without cutting each other off.
            AudioSource Source(string name)
            {
                var go = world.CreateObject(name, root.Transform);
                var s = go.AddComponent<AudioSource>();
                s.PlayOnAwake = false;
                return s;
            }
            settings.Aud_Music = Source("Aud_Music");
            settings.Aud_Music.Clip = UiSounds.MenuMusic;
            settings.Aud_Music.Loop = true;
            // Overrides what the helper set. The root is still inactive here, so the music begins
            // once Build activates it, with clip and loop already assigned.
            settings.Aud_Music.PlayOnAwake = true;
            // This source and the next get no clip here; the clips for results and level-ups are
            // stored in the manager's own fields below.
            settings.Aud_GameResult = Source("Aud_GameResult");
            settings.Aud_LevelUp = Source("Aud_LevelUp");
            settings.btnSnd = UiSounds.Click;
            settings.BackBtnSnd = UiSounds.Back;
            settings.GunSwitchSnd = UiSounds.GunSwitch;
            settings.DailyrewardCoinsSnd = UiSounds.DailyCoins;
            settings.LevelBtnSnd = UiSounds.Level;
            settings.LevelUpSnd = UiSounds.LevelUp;
            settings.LevelCompleteSnd = UiSounds.HuntCompleted;
            settings.LevelFailSnd = UiSounds.HuntFailed;
            settings.RefuseSnd = UiSounds.Refuse;
        }
    }
}
