using System.Globalization;
using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Autoplay;

/// <summary>
/// An evening of play as a player walks it: start-up, main menu, stage list, gun shop (buy a
/// sniper rifle it can afford and equip it), loading, intro, the hunt, the bullet camera and the
/// result with its payments, for as many hunts as asked; between hunts it moves on by NEXT STAGE,
/// RESTART, MENU → PLAY and INVENTORY → HUNT in turn. A session of four hunts or more also loses
/// one on purpose (it lets the clock run out on a replayed stage) and lets an attacking animal
/// kill the player once. After every hunt it checks that the stored state is exactly what the
/// hunts earned and that the log holds no error. Buttons are found on screen by their object
/// name or label and clicked where they are drawn.
/// </summary>
public sealed partial class AutoplayScript
{
    // Buttons by what they do; the first name that is on screen is used.
    static readonly string[] NextNames = ["PlayBtn", "GoForHuntBtn", "HuntBtn", "StartBtn", "Next", "PLAY", "NEXT", "HUNT", "START HUNT"];
    static readonly string[] PlayNames = ["PlayBtn", "PLAY"];
    static readonly string[] InventoryNames = ["InventoryBtn", "INVENTORY"];
    static readonly string[] MenuNames = ["MenuBtn", "Menu", "MENU", "MAIN MENU"];
    static readonly string[] NextStageNames = ["NextBtn", "NEXT STAGE"];
    static readonly string[] RestartNames = ["RestartBtn", "RESTART"];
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

    /// <summary>Error lines the game writes on purpose: a mediation start-up that failed reports it so.</summary>
    static readonly string[] ExpectedErrors = ["isInitOnError "];

    /// <summary>How a hunt after the first is reached from the result of the one before.</summary>
    public enum Way
    {
        Start,
        NextStage,
        Restart,
        MenuPlay,
        InventoryHunt,
    }

    /// <summary>What the scripted player means to do in a hunt.</summary>
    enum Intent
    {
        Win,
        LoseByClock,
        DieToAttacker,
    }

    static readonly Way[] Rotation = [Way.NextStage, Way.Restart, Way.MenuPlay, Way.InventoryHunt];

    readonly World world;
    readonly ScriptedInput input;
    readonly IHuntView hunt;
    readonly StepRunner runner = new();
    readonly CapturingLogSink log = new();
    readonly int hunts;
    AimPilot? pilot;
    int adCooldown;
    int shotNumber;

    // The hunt being played: its number (from 0), how it was reached and what the player means to do.
    int huntIndex;
    Way way;
    Intent intent;
    int rotation;
    bool lastWon;

    // What the player had before the hunt, and what the hunt should leave.
    Ledger before;
    int stage, reward, gunToBuy = -1, gunPrice, gunGold;
    bool stageAttacks;
    bool bulletCameraSeen, waitingForPointer, huntWasRunning, alarmFired;
    readonly bool huntOnly, soundCheck;
    int headShots, neckShots;

    /// <summary>The gun the test set-up gave the player (--gun): equipped in the shop and hunted with.</summary>
    readonly int? givenGun;

    // What the session has been through.
    int won, lostByClock, deaths;
    readonly SortedSet<string> scenes = new(StringComparer.Ordinal);
    readonly SortedSet<string> movements = new(StringComparer.Ordinal);
    readonly SortedSet<Way> ways = new();

    public AutoplayScript(World world, ScriptedInput input, IHuntView hunt, Action<string>? shot = null, bool huntOnly = false, int hunts = 1, int? gun = null, bool soundCheck = false)
    {
        this.world = world;
        this.input = input;
        this.hunt = hunt;
        Screenshot = shot;
        this.huntOnly = huntOnly;
        givenGun = gun;
        this.soundCheck = soundCheck;
        this.hunts = Math.Max(1, hunts);
        world.Log.AddSink(log);
        if (huntOnly) BuildHuntOnly();
        else Build();
    }

    public StepRunner Runner => runner;

    /// <summary>Asked for a picture of each screen the script passes ("03-stage-list"); null without a window.</summary>
    public Action<string>? Screenshot { get; set; }

    /// <summary>A one-line account of the session for the log and the tests ("earned 125 coins: ...").</summary>
    public string Summary { get; private set; } = "";

    /// <summary>The deliberate loss and death belong to sessions at least this long.</summary>
    public const int HuntsWithLosses = 4;

    StoredSettings Store => world.Settings;
    UIManager? Ui => UIManager.Of(world);

    void Shot(string screen)
    {
        if (Screenshot is null) return;
        shotNumber++;
        string prefix = huntIndex > 0 ? string.Create(CultureInfo.InvariantCulture, $"hunt{huntIndex + 1}-") : "";
        Screenshot(string.Create(CultureInfo.InvariantCulture, $"{shotNumber:00}-{prefix}{screen}"));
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
        }, () => clicked = false, Screen);
    }

    void Build()
    {
        // Things that can pop up over any screen.
        runner.Watch("advertisement", CloseAdvert);
        runner.Watch("daily reward", CollectDailyReward);
        runner.Watch("cross-promotion", ClosePromotion);
        runner.Watch("cannot-save notice", SeeSaveNotice);

        runner.Add("start-up", 5, Settle(0.5f));
        runner.Do("start-up shown", () => Shot("start-up"));
        AddMainMenu("main menu", "main-menu");
        AddSocialSteps();
        // After the social tour: the full-screen promotion that opens after start has come and gone.
        if (soundCheck) AddSoundCheckSteps();
        AddHunt(0, Way.Start);
    }

    /// <summary>The steps of hunt <paramref name="index"/>, reached by <paramref name="how"/>; the steps of the next one are added when it ends.</summary>
    void AddHunt(int index, Way how)
    {
        runner.Do(string.Create(CultureInfo.InvariantCulture, $"hunt {index + 1} of {hunts}: {Describe(how)}"), () =>
        {
            huntIndex = index;
            way = how;
            ways.Add(how);
        });
        switch (how)
        {
            case Way.Start:
                AddFromMainMenu(PlayNames);
                break;
            case Way.NextStage:
                ClickThrough("result: next stage", u => u.ResultPanel, 10, NextStageNames);
                AddStageList();
                AddShop();
                break;
            case Way.Restart:
                ClickThrough("result: restart", u => u.ResultPanel, 10, RestartNames);
                break;
            case Way.MenuPlay:
                ClickThrough("result: menu", u => u.ResultPanel, 10, MenuNames);
                AddMainMenu("back to the main menu", "main-menu-again");
                AddFromMainMenu(PlayNames);
                break;
            case Way.InventoryHunt:
                ClickThrough("result: menu", u => u.ResultPanel, 10, MenuNames);
                AddMainMenu("back to the main menu", "main-menu-again");
                AddFromMainMenu(InventoryNames);
                break;
        }
        AddLoadingAndIntro();
        AddHuntSteps(firstHunt: index == 0);
        AddResultSteps();
        runner.Do("what comes next", () =>
        {
            if (index + 1 < hunts) AddHunt(index + 1, NextWay());
            else AddEnd();
        });
    }

    static string Describe(Way how) => how switch
    {
        Way.Start => "from the main menu",
        Way.NextStage => "NEXT STAGE",
        Way.Restart => "RESTART",
        Way.MenuPlay => "MENU → PLAY",
        _ => "MENU → INVENTORY → HUNT",
    };

    /// <summary>The ways in turn; NEXT STAGE only follows a won hunt (the button is not clickable after a lost one).</summary>
    Way NextWay()
    {
        var w = Rotation[rotation++ % Rotation.Length];
        if (w == Way.NextStage && !lastWon) w = Rotation[rotation++ % Rotation.Length];
        return w;
    }

    void AddMainMenu(string name, string screen)
    {
        runner.Add(name, 30, () => Shown(u => u.MainMenuPanel) && world.Scenes.ActiveSceneName == SceneNames.MainMenu && !hunt.HasHunt, explain: Screen);
        runner.Add(name + " settles", 3, Settle(1.5f, () => Shot(screen)));
    }

    /// <summary>From the main menu: PLAY (through the stage list) or INVENTORY, then the gun shop.</summary>
    void AddFromMainMenu(string[] button)
    {
        ClickThrough("main menu: " + button[^1], u => u.MainMenuPanel, 10, button);
        if (ReferenceEquals(button, PlayNames)) AddStageList();
        AddShop();
    }

    void AddStageList()
    {
        runner.Add("stage list", 30, () => Shown(u => u.StageSelectionPanel) && LevelSelection.Of(world) is not null, explain: Screen);
        runner.Add("stage list settles", 3, Settle(1f, () => Shot("stage-list")));
        ClickThrough("stage list: next", u => u.StageSelectionPanel, 10, NextNames);
    }

    void AddShop()
    {
        runner.Add("gun shop", 10, () => Shown(u => u.InventoryPanel) && GunSelection.Of(world) is not null, explain: Screen);
        runner.Add("gun shop settles", 3, Settle(0.5f, () =>
        {
            Shot("gun-shop");
            ChooseGun();
        }));
        AddShopSteps();
        if (soundCheck) runner.Do("sound check: a short clock", ShortenClock);
        ClickThrough("gun shop: next", u => u.InventoryPanel, 15, NextNames);
    }

    /// <summary>
    /// The sound check's declared test set-up: the chosen stage's clock starts at
    /// <see cref="SoundCheckClock"/> seconds, so the hunt comes to its low-time alarm without a
    /// minute and more of waiting (the recording is heard, not played).
    /// </summary>
    void ShortenClock()
    {
        var holder = LevelSelection.Of(world);
        if (holder is null || holder.LevelTime <= SoundCheckClock) return;
        runner.Report?.Invoke(string.Create(CultureInfo.InvariantCulture,
            $"sound check: the hunt's clock starts at {SoundCheckClock} s instead of the stage's {holder.LevelTime} s (a test set-up)"));
        holder.LevelTime = SoundCheckClock;
    }

    void AddLoadingAndIntro()
    {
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
            TakeStage();
        }));
        ClickThrough("intro: next", u => u.GamePlayIntroPanel, 10, NextNames);
    }

    /// <summary>Notes the stage the hunt plays, checks it may be played, and decides what to do in it.</summary>
    void TakeStage()
    {
        var holder = LevelSelection.Of(world)!;
        stage = LevelSelection.Selected.Of(world).Level;
        reward = holder.LevelReward_coins;
        stageAttacks = holder.Attacker;
        scenes.Add(world.Scenes.ActiveSceneName);
        movements.Add(holder.AiType);
        if (stage > before.LevelUnlocked && !huntOnly)
            runner.Fail($"stage {stage} is locked (the highest playable is {before.LevelUnlocked}), but {Describe(way)} started it");
        bool chargers = stageAttacks && holder.AiType != StageValues.Standing;
        intent = hunts < HuntsWithLosses ? Intent.Win
            : deaths == 0 && stageAttacks ? Intent.DieToAttacker
            // Standing animals attack only once a shot has alarmed them; walkers and runners may charge at any time.
            : lostByClock == 0 && way == Way.Restart && !chargers ? Intent.LoseByClock
            : Intent.Win;
        alarmFired = false;
        runner.Report?.Invoke(string.Create(CultureInfo.InvariantCulture,
            $"hunt {huntIndex + 1}: stage {stage} in {world.Scenes.ActiveSceneName}, {holder.AiType}{(stageAttacks ? ", attacking" : "")}; the player means to {intent switch { Intent.Win => "win", Intent.LoseByClock => "let the clock run out", _ => "be killed by an attacker" }}"));
    }

    /// <summary>A stage scene opened on its own starts its hunt at once: play just that hunt, then its result when the menu shell is there.</summary>
    void BuildHuntOnly()
    {
        runner.Watch("advertisement", CloseAdvert);
        runner.Add("stage scene", 30, () => hunt.HasHunt && LevelSelection.Of(world) is not null, explain: Screen);
        runner.Do("stage taken", () =>
        {
            before = Ledger.Read(Store);
            TakeStage();
            intent = Intent.Win;
        });
        AddHuntSteps();
        runner.Add("hunt won", 10, () => hunt.Kills >= hunt.KillsNeeded,
            explain: () => $"kills {hunt.Kills}/{hunt.KillsNeeded} after {pilot?.Shots} shots{HowLost()}");
        runner.Do("after the hunt", () =>
        {
            if (Ui is null)
            {
                // A stage scene built without the menu shell (tests, benchmarks) has no result screen.
                Summary = string.Create(CultureInfo.InvariantCulture,
                    $"hunt won: {hunt.Kills}/{hunt.KillsNeeded} kills with {pilot?.Shots} shots, {hunt.HeadShots} head shots, {hunt.NeckShots} neck shots");
                runner.Report?.Invoke(Summary);
                return;
            }
            AddResultSteps();
            AddEnd();
        });
    }

    void AddHuntSteps(bool firstHunt = true)
    {
        runner.Add("hunt starts", 10, () => hunt.Running, () =>
        {
            bulletCameraSeen = false;
            huntWasRunning = false;
            huntStarted = -1;
        }, Screen);
        if (!huntOnly && firstHunt) AddPauseSteps();
        runner.Add("hunt settles", 3, Settle(1f, () =>
        {
            Shot("hunt");
            pilot = new AimPilot(world, input, hunt.Targets, () => hunt.ReadyToFire);
            calibratedFor = null;
            if (stageAttacks) Brace(pilot);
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
            CheckOutcome();
        }));
        runner.Add("result pays", 15, () => Store.GetInt(PrefKeys.Coins) == Expected().Coins && Store.GetInt(PrefKeys.Golds) == Expected().Golds,
            explain: () => $"coins {Store.GetInt(PrefKeys.Coins)}, expected {Expected().Coins}; gold {Store.GetInt(PrefKeys.Golds)}, expected {Expected().Golds}");
        var paid = Settle(3f, () => Shot("result-paid")); // the wallet counts up to the new balance
        bool levelUpSeen = false;
        runner.Add("result paid", 5, () =>
        {
            // A level-up's pop-up is up from 1.5 s to 4.5 s after the result.
            if (!levelUpSeen && GameResult.Of(world)?.LevelUpPanel is { Alpha: > 0.95f } popUp && UiQuery.Shown(popUp.GameObject))
            {
                levelUpSeen = true;
                Shot("level-up");
            }
            return paid();
        });
        AddReplaySteps();
        runner.Add("stored state", 1, CheckStore);
        runner.Add("log", 1, CheckLog);
    }

    /// <summary>
    /// After the first hunt, when it was won: REPLAY plays the kill, at a quarter of the speed,
    /// then through the free camera turned by a drag, and BACK returns to the result. The stored
    /// state is checked after it, so a replay that paid or moved anything fails the session.
    /// </summary>
    void AddReplaySteps()
    {
        bool skip = false, clicked = false, settled = false, dragged = false;
        runner.Do("replay offered", () =>
        {
            skip = huntIndex != 0 || !lastWon;
            if (!skip && KillReplay.Of(world) is not { HasReplay: true }) runner.Fail("a won hunt left no kill replay to play");
        });
        runner.Add("replay plays", 10, () =>
        {
            if (skip) return true;
            if (!clicked && GameResult.Of(world)?.ResultPanel is { } card) clicked = ClickUnder(card, "ReplayBtn");
            return ReplayViewer.Of(world) is { Playing: true };
        }, () => clicked = false, Screen);
        var watched = Settle(1.5f, () => Shot("replay"));
        runner.Add("replay at a quarter speed", 5, () =>
        {
            if (skip) return true;
            settled = settled || watched();
            if (!settled) return false;
            if (ReplayViewer.Of(world) is { SpeedIndex: 0 }) return true;
            Click("Speed1/4");
            return false;
        }, () => settled = false, Screen);
        var slow = Settle(1f);
        runner.Add("replay through the free camera", 10, () =>
        {
            if (skip) return true;
            settled = settled || slow();
            if (!settled) return false;
            if (!dragged && Idle)
            {
                var middle = new System.Numerics.Vector2(world.Screen.Width * 0.5f, world.Screen.Height * 0.55f);
                input.Drag(middle, middle + new System.Numerics.Vector2(160, 40), 12);
                dragged = true;
            }
            return dragged && Idle && ReplayViewer.Of(world) is { FreeCamera: true };
        }, () => (settled, dragged) = (false, false), Screen);
        var turned = Settle(1f, () => Shot("replay-free-camera"));
        runner.Add("replay back to the result", 10, () =>
        {
            if (skip) return true;
            settled = settled || turned();
            if (!settled) return false;
            if (ReplayViewer.Of(world) is { Playing: true, Hud: { } hud }) ClickUnder(hud, "BackBtn");
            return ReplayViewer.Of(world) is { Playing: false } && GameResult.Of(world)?.ResultPanel is { ActiveInHierarchy: true };
        }, () => settled = false, Screen);
    }

    /// <summary>The hunt ended as the player meant it to: won, lost when the clock ran out, or lost to an attacker.</summary>
    void CheckOutcome()
    {
        bool success = hunt.Kills >= hunt.KillsNeeded;
        lastWon = success;
        string shots = string.Create(CultureInfo.InvariantCulture, $"{hunt.Kills} of {hunt.KillsNeeded} animals killed with {pilot?.Shots} shots ({pilot?.Status})");
        switch (intent)
        {
            case Intent.Win when !success:
                runner.Fail("the hunt was lost: " + shots + HowLost());
                break;
            case Intent.Win:
                won++;
                break;
            case Intent.LoseByClock when success || hunt.PlayerDead:
                runner.Fail($"the clock was meant to run out, but {(success ? "the hunt was won" : "an attacker killed the player")}");
                break;
            case Intent.LoseByClock:
                lostByClock++;
                break;
            case Intent.DieToAttacker when !hunt.PlayerDead:
                runner.Fail($"an attacker was meant to kill the player, but the hunt ended with the player alive ({shots})");
                break;
            case Intent.DieToAttacker:
                deaths++;
                break;
        }
    }

    void AddEnd()
    {
        ClickThrough("result: menu", u => u.ResultPanel, 10, MenuNames);
        AddMainMenu("back to the main menu", "main-menu-again");
        runner.Add("log at the end", 1, CheckLog);
        runner.Do("session", () =>
        {
            Summary = string.Create(CultureInfo.InvariantCulture,
                $"{hunts} hunts: {won} won, {lostByClock} lost by the clock, {deaths} lost to an attacker; scenes {string.Join(", ", scenes)}; movement {string.Join(", ", movements)}; reached by {string.Join(", ", ways.Select(Describe))}; last: {lastHunt}");
            runner.Report?.Invoke(Summary);
        });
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
            start = null; // a step added again for a later hunt waits afresh
            return true;
        };
    }

    bool noticeSeen;

    /// <summary>Notes (and pictures) the notice that progress cannot be saved this run, the moment it is up.</summary>
    bool SeeSaveNotice()
    {
        if (noticeSeen || world.FindObjectOfType<SaveNotice>() is not { Box.ActiveInHierarchy: true } notice) return false;
        noticeSeen = true;
        runner.Report?.Invoke($"the screen says: {notice.Message?.Value}");
        Shot("cannot-save");
        return false;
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
        // Collect the waiting gift when its button is clickable, else close the pop-up.
        if (UiQuery.FindButtonUnder(world, panel, "CollectBtn") is not null) Shot("daily-reward");
        return ClickUnder(panel, "CollectBtn", "COLLECT")
            || ClickUnder(panel, "CloseBtn", "CLOSE");
    }

    // Gun shop

    void ChooseGun()
    {
        var shop = GunSelection.Of(world)!;
        if (givenGun is int given)
        {
            // Owned already (the test set-up): nothing to pay, only to show and equip.
            gunToBuy = given;
            (gunPrice, gunGold) = (0, 0);
            runner.Report?.Invoke($"equipping gun {given} '{shop.GunsProps[given].Gunname}' ({shop.GunsProps[given].Behaviour}), given by the test set-up");
            return;
        }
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
            var shop = GunSelection.Of(world)!;
            bool owned = Store.GetInt(PrefKeys.Unlock(gunToBuy)) == 1;
            bool equipped = owned && Store.GetInt(PrefKeys.SelectedGun) == gunToBuy;
            if (shop.GunIndex == gunToBuy && (equipped || UiQuery.FindButton(world, owned ? SelectNames : BuyNames) is not null)) return true;
            // Tap the gun in its category's list; get there from the overview and the category list.
            string button = "Gun" + gunToBuy.ToString(CultureInfo.InvariantCulture);
            if (Click(button, shop.GunsProps[gunToBuy].Gunname)) return false;
            if (ScrollTowards(gunToBuy)) return false;
            if (Click(CategoryNames[GunCatalogue.CategoryOf(gunToBuy)])) return false;
            Click(ShopListNames);
            return false;
        }, explain: () => $"gun on show {GunSelection.Of(world)?.GunIndex}, want {gunToBuy}; {Screen()}");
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

    /// <summary>
    /// A gun further along its category's list than the list shows: tap the shown gun nearest to
    /// it, which brings that one to the middle and the next ones into view. False when no gun of
    /// the list is shown.
    /// </summary>
    bool ScrollTowards(int gun)
    {
        Button? nearest = null;
        int best = int.MaxValue;
        foreach (var b in UiQuery.VisibleButtons(world))
        {
            var name = b.GameObject.Name;
            if (!name.StartsWith("Gun", StringComparison.Ordinal) || !int.TryParse(name.AsSpan(3), NumberStyles.Integer, CultureInfo.InvariantCulture, out int index)) continue;
            if (Math.Abs(index - gun) >= best || !UiQuery.IsClickable(world, b)) continue;
            (nearest, best) = (b, Math.Abs(index - gun));
        }
        if (nearest is null) return false;
        input.Click(UiQuery.ClickPoint(world, nearest)).Wait(20);
        return true;
    }

    // Sound check

    /// <summary>Seconds of menu music heard at each setting of the sliders: a few of its beats.</summary>
    public const float SoundCheckListen = 3f;

    /// <summary>With the sound check the deciding shots wait until the clock shows this little (the low-time alarm sounds from 6 s).</summary>
    public const float SoundCheckFireBelow = 5f;

    /// <summary>With the sound check the hunt's clock starts here: time to find and aim at an animal before the alarm.</summary>
    public const float SoundCheckClock = 85f;

    /// <summary>
    /// In the settings, each slider at full and at half for a whole loop of the menu music, with
    /// a button sound at each overall volume, so a recording shows both following the sliders.
    /// The report lines ("sound check: ...") mark where each setting begins.
    /// </summary>
    void AddSoundCheckSteps()
    {
        SettingManager? Settings() => SettingManager.Of(world);
        bool SettingsShown() => Settings()?.VolSlider is { } s && s.GameObject.ActiveInHierarchy;
        // Anything that pops up over the settings (and is closed by its watch) is waited out and the settings opened again.
        bool SettingsUp()
        {
            if (SettingsShown()) return true;
            if (Idle && UiQuery.FindButton(world, "CrossPromoClose") is null && !Click("TabSOUND")) ClickUnder(Ui?.MainMenuPanel, "SettingsBtn", "SETTINGS");
            return false;
        }
        void Listen(string name, Func<bool> set)
        {
            runner.Add("sound check: " + name, 15, () => SettingsUp() && Idle && set(), explain: Screen);
            runner.Add("sound check: listen, " + name, SoundCheckListen + 5, Settle(SoundCheckListen));
        }
        Open("sound check: settings");
        Listen("music 1, overall 1", () => SetSlider(Settings()!.VolSlider!, 1f) && SetSlider(Settings()!.MusSlider!, 1f));
        Listen("music 0.5, overall 1", () => SetSlider(Settings()!.VolSlider!, 0.5f));
        Listen("music 1, overall 0.5", () => SetSlider(Settings()!.VolSlider!, 1f) && SetSlider(Settings()!.MusSlider!, 0.5f));
        // The close button's sound plays at half overall volume, the next open's too; the last close at full.
        Close("sound check: close at half");
        // Apart, so each click is heard on its own: a session runs faster than real time where
        // frames are cheap, and two frames apart the two clicks were one sound in the recording.
        runner.Add("sound check: closed at half", 3, Settle(0.5f));
        Open("sound check: settings again");
        runner.Add("sound check: overall 1", 15, () => SettingsUp() && Idle && SetSlider(Settings()!.MusSlider!, 1f), explain: Screen);
        Close("sound check: close");
        // The sliders are on the settings' SOUND tab.
        void Open(string name) => runner.Add(name, 15, () => SettingsUp() && Idle, explain: Screen);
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

    // The hunt

    bool Hunt()
    {
        if (hunt.BulletCameraOn || Shown(u => u.ResultPanel) || hunt.Kills >= hunt.KillsNeeded && hunt.KillsNeeded > 0) return true;
        if (!hunt.Running)
        {
            if (huntWasRunning && hunt.PlayerDead && huntStarted >= 0)
            {
                runner.Report?.Invoke(string.Create(CultureInfo.InvariantCulture,
                    $"the player was killed {world.Time.UnscaledTime - huntStarted:0.0} s into the hunt, {(firstShotAt < 0 ? 0 : world.Time.UnscaledTime - firstShotAt):0.0} s after the first shot, with {hunt.Kills} of {hunt.KillsNeeded} kills and {pilot?.Shots} shots"));
                huntStarted = -1;
            }
            // Without a menu there is no result screen: a HUD that went away means the hunt was lost.
            if (huntOnly && huntWasRunning && Ui is null)
                runner.Fail($"the hunt ended without a win: {hunt.Kills} of {hunt.KillsNeeded} animals killed with {pilot?.Shots} shots ({pilot?.Status})");
            // A lost hunt: the HUD goes away two seconds before the result shows (which says how it went).
            return huntWasRunning && Ui is not null;
        }
        huntWasRunning = true;
        Diary();
        // Without a menu there is no result screen to end a hunt the player died in.
        if (hunt.PlayerDead && Ui is null && intent == Intent.Win)
            runner.Fail($"an attacker killed the player: {hunt.Kills} of {hunt.KillsNeeded} animals killed with {pilot?.Shots} shots");
        if (!Idle) return false;
        if (intent == Intent.LoseByClock) return false; // hands off: the clock runs out
        if (!world.Input.PointerCaptured)
        {
            // Mouse look needs the pointer captured, which the hunt asks for while it runs.
            waitingForPointer = true;
            return false;
        }
        waitingForPointer = false;
        if (CloseCombat()) return false;
        if (intent == Intent.DieToAttacker)
        {
            // One shot into the sky alarms the animals that stand and graze; then wait for them.
            if (!alarmFired && hunt.ReadyToFire)
            {
                alarmFired = true;
                input.MoveMouse(new System.Numerics.Vector2(0, -2000)).Wait(10).PressButton(GameInput.Fire1).Wait(30);
            }
            return false;
        }
        if (SwitchRifle()) return false;
        if (hunt.NeedsReload)
        {
            input.PressButton(GameInput.Reload).Wait(30);
            return false;
        }
        if (hunt.Scope is { } scope && !ScopeReady(scope)) return false;
        // Listening: the herd is left to call and the clock to run into its alarm before the shot.
        if (soundCheck && hunt.TimeLeft > SoundCheckFireBelow) pilot!.HoldFire = true;
        pilot!.Tick();
        return false;
    }

    /// <summary>
    /// Animals that attack are met nearest first, and on the body when the armed gun kills
    /// there in as many hits as on the head: a bigger zone is hit sooner, and time is what
    /// runs short when the herd charges.
    /// </summary>
    void Brace(AimPilot p)
    {
        p.NearestFirst = true;
        int gun = Store.GetInt(PrefKeys.SelectedGun);
        var guns = Fernclaw.Content.Catalogues.Guns;
        if ((uint)gun >= (uint)guns.Count || LevelSelection.Of(world) is not { } holder) return;
        float damage = guns[gun].Damage, health = holder.EnemyHealth;
        HitZoneTable.TryBonus(0, out float head);
        if (damage > 0 && MathF.Ceiling(health / damage) <= MathF.Ceiling(health / (damage + head))) p.PreferredZone = 2;
    }

    // What the hunt's story has told so far: kills, and when the first shot rang out.
    int killsTold;
    float huntStarted = -1, firstShotAt = -1;

    /// <summary>Tells each kill as it happens, with the time since the first shot and how near the nearest animal is.</summary>
    void Diary()
    {
        float now = world.Time.UnscaledTime;
        if (huntStarted < 0) (huntStarted, killsTold, firstShotAt) = (now, 0, -1);
        if (firstShotAt < 0 && pilot is { Shots: > 0 }) firstShotAt = now;
        if (hunt.Kills == killsTold) return;
        killsTold = hunt.Kills;
        runner.Report?.Invoke(string.Create(CultureInfo.InvariantCulture,
            $"kill {hunt.Kills} of {hunt.KillsNeeded}: {now - huntStarted:0.0} s into the hunt, {(firstShotAt < 0 ? 0 : now - firstShotAt):0.0} s after the first shot, {pilot?.Shots} shots; {NearestAnimal()}"));
    }

    /// <summary>Why a hunt that is over was lost, for messages ("" while it is not known).</summary>
    string HowLost() => hunt.PlayerDead ? "; an attacker killed the player"
        : hunt.HasHunt && hunt.TimeLeft <= 0 ? "; the clock ran out"
        : "";

    string NearestAnimal()
    {
        var cam = Camera.Main(world);
        float best = float.PositiveInfinity;
        if (cam is not null)
            foreach (var t in hunt.Targets()) best = MathF.Min(best, System.Numerics.Vector3.Distance(t.Point, cam.Transform.Position));
        return float.IsFinite(best) ? string.Create(CultureInfo.InvariantCulture, $"nearest living animal {best:0} m") : "no living animal in the scene";
    }

    // What the close-combat round has done: thrown a grenade, struck with the knife, raised and lowered a shield.
    enum Extra { Grenade, GrenadeThrown, Knife, KnifeOut, Guard, Guarded, Done }
    Extra extra = Extra.Grenade;
    int grenadesBefore, extraFrames;

    /// <summary>
    /// Before the first shot of a hunt with a given gun, the other controls once, as a player
    /// trying them: one grenade (G) must leave the count one lower, the knife (V) must come out,
    /// and a shield is raised (Aim held) and lowered again. True while this goes on.
    /// </summary>
    bool CloseCombat()
    {
        if (givenGun is null || extra == Extra.Done) return false;
        if (!Idle) return true;
        if (++extraFrames > 600) runner.Fail($"the close-combat round stuck at '{extra}' (grenades {hunt.Grenades}, gun {hunt.GunKind})");
        switch (extra)
        {
            case Extra.Grenade:
                if (hunt.GunKind is null || hunt.NeedsReload) return true; // the gun is still coming up
                grenadesBefore = hunt.Grenades;
                input.PressButton(GameInput.ThrowGrenade).Wait(20);
                extra = Extra.GrenadeThrown;
                return true;
            case Extra.GrenadeThrown:
                if (hunt.Grenades != grenadesBefore - 1)
                {
                    input.Wait(1);
                    return true;
                }
                runner.Report?.Invoke($"threw a grenade: {hunt.Grenades} left");
                input.Wait(90); // the throw clip, and the gun back up
                extra = Extra.Knife;
                return true;
            case Extra.Knife:
                input.PressButton(GameInput.Melee).Wait(2);
                extra = Extra.KnifeOut;
                return true;
            case Extra.KnifeOut:
                if (!hunt.MeleeOut)
                {
                    input.Wait(1);
                    return true;
                }
                runner.Report?.Invoke("struck with the knife");
                input.Wait(60);
                extra = hunt.GunKind == nameof(shield) ? Extra.Guard : Extra.Done;
                return true;
            case Extra.Guard:
                input.HoldButton(GameInput.Aim).Wait(20);
                extra = Extra.Guarded;
                return true;
            default:
                bool raised = hunt.Guarding;
                input.ReleaseButton(GameInput.Aim).Wait(30);
                if (!raised) runner.Fail("the shield did not come up while Aim was held");
                runner.Report?.Invoke("raised the shield and lowered it to shoot");
                extra = Extra.Done;
                return true;
        }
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
            if (!scope.Aiming && scope.CanRaise && !hunt.NeedsReload) input.PressButton(GameInput.Aim).Wait(10);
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
        // Against a charging herd the shot does not wait for the zoom: the pilot aims with the
        // view's present field of view, and a second lost to every magazine is a kill too few.
        pilot!.HoldFire = !scope.Settled && !stageAttacks;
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
            input.PressButton(GameInput.Inventory).Wait(5);
            return true;
        }
        if (hunt.SpareRifle is not { } want)
        {
            input.PressButton(GameInput.Inventory).Wait(5); // nothing to take after all: close it again
            return true;
        }
        if (highlighted == want)
        {
            // The wheel closes on the trigger and brings the rifle up; the scope is raised afresh.
            input.PressButton(GameInput.Fire1).Wait(45);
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
        bool success = hunt.Kills >= hunt.KillsNeeded;
        e.Coins = Add(e.Coins, headShots * 10 + neckShots * 5 + (success ? reward : 0));
        // Only the win of the highest playable stage moves the progress on.
        if (success && stage == before.LevelUnlocked)
        {
            e.LevelUnlocked = before.LevelUnlocked + 1;
            if (e.LevelUnlocked % 3 == 0)
            {
                e.LevelNo = before.LevelNo + 1;
                e.LevelProgress = 1;
                e.Coins = Add(e.Coins, e.LevelNo * 30);
                e.Golds = Add(e.Golds, e.LevelNo * 3);
                if (e.LevelUnlocked < 50) e.SelectedGun = e.LevelNo;
            }
            else
            {
                e.LevelProgress = before.LevelProgress + 1;
            }
        }
        return e;
    }

    /// <summary>The wallet saturates at the largest amount instead of wrapping; so does what the hunts should leave.</summary>
    static int Add(int held, long paid) => (int)Math.Clamp(held + paid, int.MinValue, int.MaxValue);

    string lastHunt = "";

    /// <summary>
    /// The verdict comes from the settings file, not from the store's memory: once every change
    /// has been written, a connection of its own reads what the next run would find.
    /// </summary>
    bool CheckStore()
    {
        var want = Expected();
        bool success = hunt.Kills >= hunt.KillsNeeded;
        int earned = headShots * 10 + neckShots * 5 + (success ? reward : 0);
        string hunted = string.Create(CultureInfo.InvariantCulture,
            $"stage {stage} {(success ? "won" : "lost")}: earned {earned} coins (reward {(success ? reward : 0)}, {headShots} head shots, {neckShots} neck shots)");
        if (Store.CannotSaveReason is { } cannot)
        {
            // The file cannot be written this run (the player was told so): what the hunts earned
            // is held in memory, and the file keeps what it held (the test run checks it).
            var held = Ledger.Read(Store);
            lastHunt = $"{hunted}; held for this run only (progress cannot be saved: {cannot}): {held}";
            Summary = lastHunt;
            runner.Report?.Invoke($"hunt {huntIndex + 1}: {lastHunt}");
            if (!noticeSeen)
            {
                runner.Fail($"progress cannot be saved ({cannot}), but the player was never told so on screen");
                return false;
            }
            if (held != want)
            {
                runner.Fail($"this run holds {held}, but the hunts earned {want}");
                return false;
            }
            return true;
        }
        if (!Store.WaitForWrites(TimeSpan.FromSeconds(10)))
        {
            runner.Fail($"{Store.PendingChanges} stored changes were still not written to the file after 10 s");
            return false;
        }
        if (Store.Backend is not SqliteSettingsBackend file || SqliteSettingsBackend.ReadFile(file.FilePath) is not { } values)
        {
            runner.Fail($"the settings file could not be read back ({Store.Backend.Description})");
            return false;
        }
        var have = Ledger.From(values);
        lastHunt = $"{hunted}; stored {have}";
        Summary = lastHunt;
        runner.Report?.Invoke($"hunt {huntIndex + 1}: {lastHunt}");
        if (have != want)
        {
            runner.Fail($"the settings file holds {have}, but the hunts earned {want}");
            return false;
        }
        return true;
    }

    /// <summary>No exception and no error line in the log, apart from the ones the game writes on purpose.</summary>
    bool CheckLog()
    {
        foreach (var line in log.Errors)
        {
            if (Array.Exists(ExpectedErrors, e => line.StartsWith(e, StringComparison.Ordinal))) continue;
            runner.Fail("the log has an error line: " + line.Split('\n')[0]);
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

        /// <summary>The same keys from values read straight from a file (absent keys as their defaults).</summary>
        public static Ledger From(IReadOnlyDictionary<string, StoredValue> v)
        {
            int I(string k) => v.TryGetValue(k, out var x) && x.Type == StoredValueType.Int ? x.AsInt : 0;
            float F(string k) => v.TryGetValue(k, out var x) && x.Type == StoredValueType.Float ? x.AsFloat : 0;
            return new(I(PrefKeys.Coins), I(PrefKeys.Golds), I(PrefKeys.LevelUnlocked), F(PrefKeys.LevelProgress), I(PrefKeys.LevelNo), I(PrefKeys.SelectedGun));
        }

        public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"coins={Coins} golds={Golds} LEVELUNLOCKED={LevelUnlocked} LevelProgress={LevelProgress} LevelNo={LevelNo} SELECTEDGUN={SelectedGun}");
    }
}
