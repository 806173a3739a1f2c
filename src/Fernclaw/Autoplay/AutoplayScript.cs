using System.Globalization;
using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Autoplay;

/// <summary>
/// The whole road of one hunt as a player walks it: start-up, main menu, stage list, gun shop
/// (buy a sniper rifle it can afford and equip it), loading, intro, the hunt itself, the bullet
/// camera, the result with its payments and back to the main menu; then it checks that the
/// stored state is exactly what the hunt earned. Buttons are found on screen by their object
/// name or label and clicked where they are drawn.
/// </summary>
public sealed class AutoplayScript
{
    // Buttons by what they do; the first name that is on screen is used.
    static readonly string[] NextNames = ["PlayBtn", "GoForHuntBtn", "HuntBtn", "StartBtn", "Next", "PLAY", "NEXT", "HUNT", "START HUNT"];
    static readonly string[] MenuNames = ["MenuBtn", "Menu", "MENU", "MAIN MENU"];
    static readonly string[] BuyNames = ["BuyButton", "Buy", "BUY"];
    static readonly string[] SelectNames = ["SelectButton", "SelectGun", "EQUIP"];
    static readonly string[] ShopListNames = ["BrowseBtn", "BROWSE GUNS"];
    static readonly string[][] CategoryNames =
    [
        ["Category0", "SNIPER RIFLES"],
        ["Category1", "SHOTGUNS"],
        ["Category2", "ASSAULT RIFLES"],
        ["Category3", "PISTOLS"],
        ["Category4", "SPECIAL WEAPONS"],
    ];

    readonly World world;
    readonly ScriptedInput input;
    readonly IHuntView hunt;
    readonly StepRunner runner = new();
    AimPilot? pilot;
    int adCooldown;
    int shotNumber;

    // What the player had before the hunt, and what the hunt should leave.
    Ledger before;
    int stage, reward, gunToBuy = -1, gunPrice, gunGold;
    bool bulletCameraSeen, waitingForPointer, huntWasRunning;
    readonly bool huntOnly, soundCheck;
    int headShots, neckShots;

    public AutoplayScript(World world, ScriptedInput input, IHuntView hunt, Action<string>? shot = null, bool huntOnly = false, bool soundCheck = false)
    {
        this.world = world;
        this.input = input;
        this.hunt = hunt;
        Screenshot = shot;
        this.huntOnly = huntOnly;
        this.soundCheck = soundCheck;
        if (huntOnly) BuildHuntOnly();
        else Build();
    }

    public StepRunner Runner => runner;

    /// <summary>Asked for a picture of each screen the script passes ("03-stage-list"); null without a window.</summary>
    public Action<string>? Screenshot { get; set; }

    /// <summary>A one-line account of the hunt for the log and the tests ("earned 125 coins: ...").</summary>
    public string Summary { get; private set; } = "";

    StoredSettings Store => world.Settings;
    UIManager? Ui => UIManager.Instance;

    void Shot(string screen)
    {
        if (Screenshot is null) return;
        shotNumber++;
        Screenshot(string.Create(CultureInfo.InvariantCulture, $"{shotNumber:00}-{screen}"));
    }

    bool Idle => input.IsIdle;

    /// <summary>Clicks the first of <paramref name="names"/> that is on screen; false when none is (yet).</summary>
    bool Click(params string[] names)
    {
        if (!Idle) return false;
        var b = UiQuery.FindButton(world, names);
        if (b is null) return false;
        input.Click(UiQuery.ClickPoint(world, b));
        return true;
    }

    bool ClickUnder(GameObject? root, params string[] names)
    {
        if (!Idle || root is null) return false;
        var b = UiQuery.FindButtonUnder(world, root, names);
        if (b is null) return false;
        input.Click(UiQuery.ClickPoint(world, b));
        return true;
    }

    string Screen() => $"scene '{world.Scenes.ActiveSceneName}', panels shown: {ShownPanels()}; {UiQuery.Describe(world)}";

    string ShownPanels()
    {
        var ui = Ui;
        if (ui is null) return "no menu controller";
        var shown = new List<string>();
        void Add(string n, GameObject? o) { if (UiQuery.Shown(o)) shown.Add(n); }
        Add("main menu", ui.MainMenuPanel);
        Add("stage list", ui.StageSelectionPanel);
        Add("inventory", ui.InventoryPanel);
        Add("loading", ui.loadingScreen);
        Add("intro", ui.GamePlayIntroPanel);
        Add("pause", ui.PausePanel);
        Add("result", ui.ResultPanel);
        Add("daily reward", ui.DailyRewardPanel);
        return shown.Count == 0 ? "none" : string.Join(", ", shown);
    }

    bool Shown(Func<UIManager, GameObject?> panel) => Ui is { } ui && UiQuery.Shown(panel(ui));

    /// <summary>Waits until <paramref name="panel"/> shows, then clicks <paramref name="names"/> inside it until the panel goes.</summary>
    void ClickThrough(string name, Func<UIManager, GameObject?> panel, float timeout, string[] names)
    {
        bool clicked = false;
        runner.Add(name, timeout, () =>
        {
            if (!Shown(panel)) return clicked && Idle;
            if (Idle && ClickUnder(panel(Ui!), names)) clicked = true;
            return false;
        }, explain: Screen);
    }

    void Build()
    {
        // Things that can pop up over any screen.
        runner.Watch("advertisement", CloseAdvert);
        runner.Watch("daily reward", CollectDailyReward);

        runner.Add("start-up", 5, Settle(0.5f));
        runner.Do("start-up shown", () => Shot("start-up"));
        runner.Add("main menu", 30, () => Shown(u => u.MainMenuPanel) && world.Scenes.ActiveSceneName == SceneNames.MainMenu, explain: Screen);
        runner.Add("main menu settles", 3, Settle(1.5f, () => Shot("main-menu")));
        if (soundCheck) AddSoundCheckSteps();
        ClickThrough("main menu: next", u => u.MainMenuPanel, 10, NextNames);

        runner.Add("stage list", 10, () => Shown(u => u.StageSelectionPanel) && LevelSelection.Instance is not null, explain: Screen);
        runner.Add("stage list settles", 3, Settle(1f, () => Shot("stage-list")));
        runner.Do("stage chosen", () =>
        {
            stage = LevelSelection.CurrentLevel;
            reward = LevelSelection.Instance!.LevelReward_coins;
        });
        ClickThrough("stage list: next", u => u.StageSelectionPanel, 10, NextNames);

        runner.Add("gun shop", 10, () => Shown(u => u.InventoryPanel) && GunSelection.Instance is not null, explain: Screen);
        runner.Add("gun shop settles", 3, Settle(0.5f, () =>
        {
            Shot("gun-shop");
            ChooseGun();
        }));
        AddShopSteps();
        ClickThrough("gun shop: next", u => u.InventoryPanel, 15, NextNames);

        runner.Add("loading", 10, () =>
        {
            if (!Shown(u => u.loadingScreen) && !Shown(u => u.GamePlayIntroPanel)) return false;
            Shot("loading");
            return true;
        }, explain: Screen);
        runner.Add("intro", 30, () => Shown(u => u.GamePlayIntroPanel) && hunt.HasHunt, explain: Screen);
        runner.Add("intro settles", 3, Settle(0.5f, () =>
        {
            Shot("intro");
            before = Ledger.Read(Store);
        }));
        ClickThrough("intro: next", u => u.GamePlayIntroPanel, 10, NextNames);

        AddHuntSteps();
        AddResultSteps();
    }

    /// <summary>A stage scene opened on its own starts its hunt at once: play just that hunt, to the last needed kill.</summary>
    void BuildHuntOnly()
    {
        runner.Add("stage scene", 30, () => hunt.HasHunt && LevelSelection.Instance is not null, explain: Screen);
        AddHuntSteps();
        runner.Add("hunt won", 10, () => hunt.Kills >= hunt.KillsNeeded,
            explain: () => $"kills {hunt.Kills}/{hunt.KillsNeeded} after {pilot?.Shots} shots");
        runner.Do("hunt summary", () =>
        {
            Summary = string.Create(CultureInfo.InvariantCulture,
                $"hunt won: {hunt.Kills}/{hunt.KillsNeeded} kills with {pilot?.Shots} shots, {hunt.HeadShots} head shots, {hunt.NeckShots} neck shots");
            runner.Report?.Invoke(Summary);
        });
    }

    void AddHuntSteps()
    {
        runner.Add("hunt starts", 10, () => hunt.Running, explain: Screen);
        runner.Add("hunt settles", 3, Settle(1f, () =>
        {
            Shot("hunt");
            pilot = new AimPilot(world, input, hunt.Targets, () => hunt.ReadyToFire);
        }));
        runner.Add("hunt", 400, Hunt, explain: () => $"kills {hunt.Kills}/{hunt.KillsNeeded}, shots {pilot?.Shots}, {(waitingForPointer ? "the hunt never captured the pointer for mouse look" : pilot?.Status)}; {Screen()}");
        runner.Add("bullet camera", 20, () =>
        {
            if (hunt.BulletCameraOn && !bulletCameraSeen)
            {
                bulletCameraSeen = true;
                Shot("bullet-camera");
            }
            return !hunt.BulletCameraOn;
        });

    }

    void AddResultSteps()
    {
        runner.Add("result", 15, () => Shown(u => u.ResultPanel), explain: Screen);
        runner.Add("result shows", 2, Settle(0.5f, () =>
        {
            headShots = hunt.HeadShots;
            neckShots = hunt.NeckShots;
            Shot("result");
            if (hunt.Kills < hunt.KillsNeeded)
                runner.Fail($"the hunt was lost: {hunt.Kills} of {hunt.KillsNeeded} animals killed with {pilot?.Shots} shots ({pilot?.Status})");
        }));
        runner.Add("result pays", 15, () => Store.GetInt(PrefKeys.Coins) == Expected().Coins && Store.GetInt(PrefKeys.Golds) == Expected().Golds,
            explain: () => $"coins {Store.GetInt(PrefKeys.Coins)}, expected {Expected().Coins}; gold {Store.GetInt(PrefKeys.Golds)}, expected {Expected().Golds}");
        runner.Add("result paid", 5, Settle(3f, () => Shot("result-paid"))); // the wallet counts up to the new balance
        ClickThrough("result: menu", u => u.ResultPanel, 10, MenuNames);

        runner.Add("back to the main menu", 30, () => Shown(u => u.MainMenuPanel) && world.Scenes.ActiveSceneName == SceneNames.MainMenu && !hunt.HasHunt, explain: Screen);
        runner.Add("main menu again", 3, Settle(1f, () => Shot("main-menu-again")));
        runner.Add("stored state", 1, CheckStore);
    }

    /// <summary>
    /// A condition that holds once <paramref name="seconds"/> of unscaled time have passed since
    /// the step began (the screen has settled); <paramref name="then"/> runs at that moment.
    /// </summary>
    Func<bool> Settle(float seconds, Action? then = null)
    {
        float? start = null;
        return () =>
        {
            start ??= world.Time.UnscaledTime;
            if (world.Time.UnscaledTime - start < seconds || !Idle) return false;
            then?.Invoke();
            return true;
        };
    }

    bool CloseAdvert()
    {
        if (adCooldown > 0) { adCooldown--; return false; }
        if (!Idle) return false;
        // A full-screen test ad has a close button that reads "Close in N s" until it may be
        // closed: a UI button named "CloseAd", or one drawn by the immediate-mode GUI.
        System.Numerics.Vector2? at = UiQuery.FindButton(world, "CloseAd") is { } b ? UiQuery.ClickPoint(world, b)
            : UiQuery.FindGuiButton(world, static label => label.EndsWith("Close", StringComparison.Ordinal));
        if (at is null) return false;
        adCooldown = 30;
        input.Click(at.Value);
        runner.Report?.Invoke("closing an advertisement");
        return true;
    }

    bool CollectDailyReward()
    {
        if (Ui?.DailyRewardPanel is not { } panel || !UiQuery.Shown(panel) || !Idle) return false;
        if (adCooldown > 0) { adCooldown--; return false; }
        adCooldown = 20;
        int day = Store.GetInt(PrefKeys.Day);
        // Collect today's gift when its button is clickable, else close the pop-up.
        return ClickUnder(panel, "Day" + (day + 1).ToString(CultureInfo.InvariantCulture))
            || ClickUnder(panel, "CloseBtn", "CLOSE");
    }

    // Sound check

    /// <summary>Seconds of menu music heard at each setting of the sliders: a few of its beats.</summary>
    public const float SoundCheckListen = 3f;

    /// <summary>With the sound check the deciding shots wait until the clock shows this little (the low-time alarm sounds from 6 s).</summary>
    public const float SoundCheckFireBelow = 5f;

    /// <summary>
    /// In the settings, each slider at full and at half for a whole loop of the menu music, with
    /// a button sound at each overall volume, so a recording shows both following the sliders.
    /// The report lines ("sound check: ...") mark where each setting begins.
    /// </summary>
    void AddSoundCheckSteps()
    {
        SettingManager? Settings() => SettingManager.Instance;
        bool SettingsShown() => Settings()?.VolSlider is { } s && s.GameObject.ActiveInHierarchy;
        void Listen(string name, Func<bool> set)
        {
            runner.Add("sound check: " + name, 5, () => Idle && set(), explain: Screen);
            runner.Add("sound check: listen, " + name, SoundCheckListen + 5, Settle(SoundCheckListen));
        }
        Open("sound check: settings");
        Listen("music 1, overall 1", () => SetSlider(Settings()!.VolSlider!, 1f) && SetSlider(Settings()!.MusSlider!, 1f));
        Listen("music 0.5, overall 1", () => SetSlider(Settings()!.VolSlider!, 0.5f));
        Listen("music 1, overall 0.5", () => SetSlider(Settings()!.VolSlider!, 1f) && SetSlider(Settings()!.MusSlider!, 0.5f));
        // The close button's sound plays at half overall volume, the next open's too; the last close at full.
        Close("sound check: close at half");
        Open("sound check: settings again");
        runner.Add("sound check: overall 1", 5, () => Idle && SetSlider(Settings()!.MusSlider!, 1f), explain: Screen);
        Close("sound check: close");
        // The sliders are on the settings' SOUND tab.
        void Open(string name) => runner.Add(name, 10, () =>
        {
            if (SettingsShown()) return Idle;
            if (Idle && !Click("TabSOUND")) ClickUnder(Ui?.MainMenuPanel, "SettingsBtn", "SETTINGS");
            return false;
        }, explain: Screen);
        void Close(string name) => runner.Add(name, 5, () =>
        {
            if (!SettingsShown()) return Idle;
            if (Idle) Click("CloseBtn");
            return false;
        }, explain: Screen);
        runner.Add("sound check: back in the menu", 5, Settle(0.5f));
    }

    /// <summary>
    /// Presses the slider's track where <paramref name="value"/> lies, as a player does; an end of
    /// the range is reached by dragging from just inside it past the end. True once the slider shows the value.
    /// </summary>
    bool SetSlider(Slider slider, float value)
    {
        if (MathF.Abs(slider.Value - value) < 0.005f) return true;
        if (!Idle) return false;
        float range = slider.MaxValue - slider.MinValue;
        float n = range == 0 ? 0 : (value - slider.MinValue) / range;
        var inside = slider.ScreenPointOf(slider.MinValue + range * Math.Clamp(n, 0.05f, 0.95f));
        var at = slider.ScreenPointOf(value);
        if (n > 0.05f && n < 0.95f) input.Click(at);
        else input.Drag(inside, at + new System.Numerics.Vector2(n >= 0.95f ? 40 : -40, 0), 6);
        return false;
    }

    // Gun shop

    void ChooseGun()
    {
        var shop = GunSelection.Instance!;
        int coins = Store.GetInt(PrefKeys.Coins), golds = Store.GetInt(PrefKeys.Golds);
        int limit = Math.Min(shop.GunsProps.Count, GunCatalogue.CategoryStart[1]); // the sniper rifles
        gunToBuy = -1;
        for (int g = 0; g < limit; g++)
        {
            var p = shop.GunsProps[g];
            if (Store.GetInt(PrefKeys.Unlock(g)) == 1 || p.CoinPrice > coins || p.GoldPrice > golds) continue;
            if (gunToBuy < 0 || p.Damage > shop.GunsProps[gunToBuy].Damage) gunToBuy = g;
        }
        if (gunToBuy < 0)
        {
            runner.Report?.Invoke($"no sniper rifle to buy with {coins} coins and {golds} gold; keeping gun {Store.GetInt(PrefKeys.SelectedGun)}");
            return;
        }
        gunPrice = shop.GunsProps[gunToBuy].CoinPrice;
        gunGold = shop.GunsProps[gunToBuy].GoldPrice;
        runner.Report?.Invoke($"buying gun {gunToBuy} '{shop.GunsProps[gunToBuy].Gunname}' for {gunPrice} coins and {gunGold} gold");
    }

    void AddShopSteps()
    {
        int coinsBefore = 0, goldBefore = 0;
        runner.Add("gun shop: show the gun", 15, () =>
        {
            if (gunToBuy < 0) return true;
            if (!Idle) return false;
            var shop = GunSelection.Instance!;
            if (shop.GunIndex == gunToBuy && UiQuery.FindButton(world, BuyNames) is not null) return true;
            // Tap the gun in its category's list; get there from the overview and the category list.
            if (Click("Gun" + gunToBuy.ToString(CultureInfo.InvariantCulture), shop.GunsProps[gunToBuy].Gunname)) return false;
            if (Click(CategoryNames[0])) return false;
            Click(ShopListNames);
            return false;
        }, explain: () => $"gun on show {GunSelection.Instance?.GunIndex}, want {gunToBuy}; {Screen()}");
        runner.Add("gun shop: buy", 10, () =>
        {
            if (gunToBuy < 0) return true;
            if (Store.GetInt(PrefKeys.Unlock(gunToBuy)) == 1) return Idle;
            Click(BuyNames);
            return false;
        }, () =>
        {
            coinsBefore = Store.GetInt(PrefKeys.Coins);
            goldBefore = Store.GetInt(PrefKeys.Golds);
        }, () => $"UNLOCK{gunToBuy} = {Store.GetInt(PrefKeys.Unlock(Math.Max(0, gunToBuy)))}; {Screen()}");
        runner.Add("gun shop: paid", 5, () =>
        {
            if (gunToBuy < 0) return true;
            int c = Store.GetInt(PrefKeys.Coins), g = Store.GetInt(PrefKeys.Golds);
            if (c == coinsBefore - gunPrice && g == goldBefore - gunGold) return true;
            return false;
        }, explain: () => $"coins {Store.GetInt(PrefKeys.Coins)} (expected {coinsBefore - gunPrice}), gold {Store.GetInt(PrefKeys.Golds)} (expected {goldBefore - gunGold})");
        runner.Add("gun shop: equip", 10, () =>
        {
            if (gunToBuy < 0) return true;
            if (Store.GetInt(PrefKeys.SelectedGun) == gunToBuy) return Idle;
            Click(SelectNames);
            return false;
        }, explain: () => $"SELECTEDGUN = {Store.GetInt(PrefKeys.SelectedGun)}, want {gunToBuy}; {Screen()}");
        runner.Add("gun shop: equipped", 3, Settle(0.5f, () => { if (gunToBuy >= 0) Shot("gun-equipped"); }));
    }

    // The hunt

    bool Hunt()
    {
        if (hunt.BulletCameraOn || Shown(u => u.ResultPanel) || hunt.Kills >= hunt.KillsNeeded && hunt.KillsNeeded > 0) return true;
        if (!hunt.Running)
        {
            // Without a menu there is no result screen: a HUD that went away means the hunt was lost.
            if (huntOnly && huntWasRunning)
                runner.Fail($"the hunt ended without a win: {hunt.Kills} of {hunt.KillsNeeded} animals killed with {pilot?.Shots} shots ({pilot?.Status})");
            return false;
        }
        huntWasRunning = true;
        if (!Idle) return false;
        if (!world.Input.PointerCaptured)
        {
            // Mouse look needs the pointer captured, which the hunt asks for while it runs.
            waitingForPointer = true;
            return false;
        }
        waitingForPointer = false;
        if (SwitchRifle()) return false;
        if (hunt.NeedsReload)
        {
            input.PressButton(InputBindings.Reload).Wait(30);
            return false;
        }
        if (hunt.Scope is { } scope && !ScopeReady(scope)) return false;
        // Listening: the herd is left to call and the clock to run into its alarm before the shot.
        if (soundCheck && hunt.TimeLeft > SoundCheckFireBelow) pilot!.HoldFire = true;
        pilot!.Tick();
        return false;
    }

    // Which rifle and zoom step the look's gain was last learnt for.
    (int Weapon, int Step)? calibratedFor;
    // The weapon the wheel highlighted first in the row it walks, and whether it has moved on since.
    int rowStart = -1;
    bool rowMoved;

    /// <summary>
    /// Raises the scope and zooms in all the way, holds the trigger until the view has stopped
    /// zooming and learns the look's gain again whenever the rifle or the zoom step changed. A reload lowers
    /// the scope and drops it back to its widest step, so this runs after every magazine.
    /// True once the sights are as wanted.
    /// </summary>
    bool ScopeReady(ScopeState scope)
    {
        if (!scope.Raised)
        {
            // The aim button toggles: press it only while not aiming, else wait for the rifle to come up.
            if (!scope.Aiming && scope.CanRaise && !hunt.NeedsReload) input.PressButton(InputBindings.Aim).Wait(10);
            else input.Wait(1);
            return false;
        }
        if (scope.ZoomStep < scope.ZoomSteps - 1)
        {
            input.Scroll(1).Wait(2);
            return false;
        }
        // The look's gain follows the zoom step at once and the pilot projects with the view's
        // present field of view, so it may aim while the view still zooms (a second or two
        // after every reload); only the shot waits for the picture to stop swelling.
        if (calibratedFor != (scope.Weapon, scope.ZoomStep))
        {
            calibratedFor = (scope.Weapon, scope.ZoomStep);
            pilot!.Recalibrate();
        }
        pilot!.HoldFire = !scope.Settled;
        return true;
    }

    /// <summary>
    /// An empty rifle with nothing left to reload is swapped on the weapon wheel (Tab, the arrow
    /// keys, fire to take the highlighted one) for the next scoped rifle that still has rounds,
    /// as a player out of cartridges does. True while the swap is going on.
    /// </summary>
    bool SwitchRifle()
    {
        var (open, highlighted) = hunt.Wheel;
        if (!open)
        {
            rowStart = -1;
            if (!hunt.OutOfRounds || hunt.SpareRifle is null) return false;
            runner.Report?.Invoke($"out of rounds after {pilot?.Shots} shots; taking rifle {hunt.SpareRifle} from the weapon wheel");
            input.PressButton(InputBindings.Inventory).Wait(5);
            return true;
        }
        if (hunt.SpareRifle is not { } want)
        {
            input.PressButton(InputBindings.Inventory).Wait(5); // nothing to take after all: close it again
            return true;
        }
        if (highlighted == want)
        {
            // The wheel closes on the trigger and brings the rifle up; the scope is raised afresh.
            input.PressButton(InputBindings.Fire1).Wait(45);
            calibratedFor = null;
            return true;
        }
        // Down walks a row of the wheel (it takes one step per interval, about two seconds, and
        // ignores presses in between); back at the row's first weapon, Left moves on to the next row.
        if (rowStart < 0) (rowStart, rowMoved) = (highlighted, false);
        else if (highlighted != rowStart) rowMoved = true;
        else if (rowMoved)
        {
            rowStart = -1;
            input.PressKey(Key.LeftArrow).Wait(20);
            return true;
        }
        input.PressKey(Key.DownArrow).Wait(20);
        return true;
    }

    // What the hunt earned

    Ledger Expected()
    {
        var e = before;
        int earned = headShots * 10 + neckShots * 5 + reward;
        e.Coins += earned;
        if (stage >= before.LevelUnlocked)
        {
            e.LevelUnlocked = before.LevelUnlocked + 1;
            if (e.LevelUnlocked % 3 == 0)
            {
                e.LevelNo = before.LevelNo + 1;
                e.LevelProgress = 1;
                e.Coins += e.LevelNo * 30;
                e.Golds += e.LevelNo * 3;
                if (e.LevelUnlocked < 50) e.SelectedGun = e.LevelNo;
            }
            else
            {
                e.LevelProgress = before.LevelProgress + 1;
            }
        }
        return e;
    }

    bool CheckStore()
    {
        var want = Expected();
        var have = Ledger.Read(Store);
        int earned = headShots * 10 + neckShots * 5 + reward;
        Summary = string.Create(CultureInfo.InvariantCulture,
            $"stage {stage} won: earned {earned} coins (reward {reward}, {headShots} head shots, {neckShots} neck shots); stored {have}");
        runner.Report?.Invoke(Summary);
        if (have != want)
        {
            runner.Fail($"the stored state is {have}, but the hunt earned {want}");
            return false;
        }
        return true;
    }

    /// <summary>The stored keys a hunt changes.</summary>
    public record struct Ledger(int Coins, int Golds, int LevelUnlocked, float LevelProgress, int LevelNo, int SelectedGun)
    {
        public static Ledger Read(StoredSettings s) => new(
            s.GetInt(PrefKeys.Coins), s.GetInt(PrefKeys.Golds), s.GetInt(PrefKeys.LevelUnlocked),
            s.GetFloat(PrefKeys.LevelProgress), s.GetInt(PrefKeys.LevelNo), s.GetInt(PrefKeys.SelectedGun));

        public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"coins={Coins} golds={Golds} LEVELUNLOCKED={LevelUnlocked} LevelProgress={LevelProgress} LevelNo={LevelNo} SELECTEDGUN={SelectedGun}");
    }
}
