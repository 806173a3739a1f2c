using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Game;

public class PanelSwitchTests
{
    sealed class Shell
    {
        public readonly GameWorld G = new();
        public readonly UIManager Ui;
        public readonly GameManager Hunt;
        public readonly GameObject Rig, Hud;
        public readonly Dictionary<string, GameObject> Panels = new();

        public Shell()
        {
            var root = G.World.CreateObject("shell");
            Ui = root.AddComponent<UIManager>();
            foreach (var n in new[] { "UpperBar", "MainMenuPanel", "PlayerProfile", "BackBtn", "StageSelectionPanel", "InventoryPanel", "loadingScreen", "GamePlayIntroPanel", "PausePanel", "ResultPanel" })
                Panels[n] = G.World.CreateObject(n, root.Transform);
            Ui.UpperBar = Panels["UpperBar"];
            Ui.MainMenuPanel = Panels["MainMenuPanel"];
            Ui.PlayerProfile = Panels["PlayerProfile"];
            Ui.BackBtn = Panels["BackBtn"];
            Ui.StageSelectionPanel = Panels["StageSelectionPanel"];
            Ui.InventoryPanel = Panels["InventoryPanel"];
            Ui.loadingScreen = Panels["loadingScreen"];
            Ui.GamePlayIntroPanel = Panels["GamePlayIntroPanel"];
            Ui.PausePanel = Panels["PausePanel"];
            Ui.ResultPanel = Panels["ResultPanel"];
            var gm = G.World.CreateObject("hunt");
            Hunt = gm.AddComponent<GameManager>();
            Rig = G.World.CreateObject("rig");
            Hud = G.World.CreateObject("hud");
            Hunt.PlayerController = Rig;
            Hunt.playerCanvas = Hud;
            G.Frames(1);
        }

        /// <summary>
        /// Names come out in the order the constructor added them, so expected strings must follow
        /// that order and not the order of switching.
        /// </summary>
        public string Active() => string.Join(",", Panels.Where(p => p.Value.ActiveSelf).Select(p => p.Key));
    }

    /// <summary>
    /// Where rig is null, the panel must leave the hunt's rig as it was; true and false are the
    /// states it must set.
    /// </summary>
    [Theory]
    [InlineData("Menu", 1f, "UpperBar,MainMenuPanel,PlayerProfile", null)]
    [InlineData("Stage", 1f, "UpperBar,BackBtn,StageSelectionPanel", null)]
    [InlineData("Inventory", 1f, "UpperBar,BackBtn,InventoryPanel", null)]
    [InlineData("Intro", 1f, "GamePlayIntroPanel", false)]
    [InlineData("GamePlay", 1f, "", true)]
    [InlineData("Resume", 1f, "", true)]
    [InlineData("Pause", 0f, "UpperBar,PausePanel", false)]
    [InlineData("Result", 1f, "UpperBar,ResultPanel", false)]
    [InlineData("Loading", 1f, "loadingScreen", false)]
    public void Panel_switch_sets_time_scale_panels_and_the_hunt_rig(string panel, float timeScale, string active, bool? rig)
    {
        var s = new Shell();
        if (panel == "Pause") s.Ui.PanelSwitch("GamePlay"); // there must be a hunt in play to pause
        // Starts the rig in the opposite state to the one expected, so the switch has to act: true
        // starts off, false starts on. A null row starts on and must stay on.
        s.Rig.SetActive(rig is not { } on || !on);
        // Half speed is a value no row expects, so the time scale passes only if the switch wrote
        // it.
        s.G.World.Time.TimeScale = 0.5f;
        s.Ui.PanelSwitch(panel);
        Assert.Equal(timeScale, s.G.World.Time.TimeScale);
        Assert.Equal(active, s.Active());
        if (rig is { } r)
        {
            Assert.Equal(r, s.Rig.ActiveSelf);
            Assert.Equal(r, s.Hud.ActiveSelf);
        }
        else Assert.True(s.Rig.ActiveSelf);
    }

    [Theory]
    [InlineData("GamePlay", true, false)]
    [InlineData("Resume", true, false)]
    [InlineData("Pause", false, true)]
    [InlineData("Result", false, true)]
    [InlineData("Loading", false, true)]
    public void Panel_switch_shows_the_game_play_banner_in_play_and_the_menu_banner_otherwise(string panel, bool gamePlayBanner, bool menuBanner)
    {
        var s = new Shell();
        // The short delays are set before the controller is created, and the half second below
        // outlasts both, so the banners are loaded when the panels change.
        Fernclaw.Services.Ads.LocalAdScreen.For(s.G.World).Config = new Fernclaw.Services.Ads.AdSettings { LoadDelaySeconds = 0.1f, InitDelaySeconds = 0.1f };
        var ads = s.G.World.CreateObject("ads").AddComponent<GoogleAdMobController>();
        s.G.Seconds(0.5f);
        // Goes first to a panel of the other kind, so that the banners have to swap. For Pause
        // this also provides the hunt that pausing needs.
        s.Ui.PanelSwitch(panel == "GamePlay" || panel == "Resume" ? "Pause" : "GamePlay");
        s.Ui.PanelSwitch(panel);
        Assert.Equal(gamePlayBanner, ads.bannerView!.Slot.OnScreen);
        Assert.Equal(menuBanner, ads.Adaptive_BannerView!.Slot.OnScreen);
    }

    /// <summary>
    /// Names are matched by case, so "menu" is as unknown as an empty or null name, and none of
    /// them may throw.
    /// </summary>
    [Theory]
    [InlineData("menu")]
    [InlineData("")]
    [InlineData(null)]
    public void An_unknown_panel_name_changes_nothing(string? name)
    {
        var s = new Shell();
        s.Ui.PanelSwitch("Stage");
        // Neither 0 nor 1, so a switch that touched the time scale would show.
        s.G.World.Time.TimeScale = 0.25f;
        s.Ui.PanelSwitch(name!);
        Assert.Equal(0.25f, s.G.World.Time.TimeScale);
        Assert.Equal("UpperBar,BackBtn,StageSelectionPanel", s.Active());
    }

    [Fact]
    public void Next_walks_menu_stage_inventory_and_back_returns()
    {
        var s = new Shell();
        s.Ui.PanelSwitch("Menu");
        s.Ui.Next();
        Assert.Equal("UpperBar,BackBtn,StageSelectionPanel", s.Active());
        s.Ui.Next();
        Assert.Equal("UpperBar,BackBtn,InventoryPanel", s.Active());
        s.Ui.Back();
        Assert.Equal("UpperBar,BackBtn,StageSelectionPanel", s.Active());
        s.Ui.Back();
        Assert.Equal("UpperBar,MainMenuPanel,PlayerProfile", s.Active());
    }

    [Fact]
    public void Back_inside_the_shop_steps_back_in_the_shop_and_stays_in_the_inventory()
    {
        var s = new Shell();
        var shop = s.G.World.CreateObject("shop").AddComponent<GunSelection>();
        shop.GunsProps = [.. Fernclaw.Content.Catalogues.Guns];
        s.G.Frames(1);
        s.Ui.PanelSwitch("Inventory");
        // Opens a gun category, which leaves the shop inside its own panels. Back then goes to the
        // shop first, to panel 1 and then 0, and only from 0 does it leave the inventory.
        shop.SelectGunsCatagory(3);
        s.Ui.Back();
        Assert.Equal(1, shop.PanelIndex);
        Assert.Equal("UpperBar,BackBtn,InventoryPanel", s.Active());
        s.Ui.Back();
        Assert.Equal(0, shop.PanelIndex);
        s.Ui.Back();
        Assert.Equal("UpperBar,BackBtn,StageSelectionPanel", s.Active());
    }

    [Fact]
    public void Pause_key_does_nothing_in_the_menus_stops_time_in_a_hunt_and_resume_does_not_replace_the_player()
    {
        var s = new Shell();
        var input = new ScriptedInput();
        s.G.World.Input.Source = input;
        // In each of these panels the key must change neither the time scale nor the panels;
        // pausing is tied to a hunt in play.
        foreach (var menu in new[] { "Menu", "Stage", "Inventory", "Intro", "Result", "Loading" })
        {
            s.Ui.PanelSwitch(menu);
            string shown = s.Active();
            input.PressKey(Key.P);
            s.G.Frames(2);
            Assert.Equal(1f, s.G.World.Time.TimeScale);
            Assert.Equal(shown, s.Active());
        }

        s.Ui.PanelSwitch("GamePlay");
        input.PressKey(Key.P);
        s.G.Frames(2);
        Assert.Equal(0f, s.G.World.Time.TimeScale);
        Assert.True(s.Panels["PausePanel"].ActiveSelf);

        // The player joins only during the pause and stands at the origin, so a resume that placed
        // it again would show as a changed position.
        var player = s.G.World.CreateObject("player");
        s.Hunt.Player = player;
        s.Ui.PanelSwitch("Resume");
        Assert.Equal(1f, s.G.World.Time.TimeScale);
        Assert.True(s.Hud.ActiveSelf);
        Assert.False(s.Panels["PausePanel"].ActiveSelf);
        Assert.Equal(System.Numerics.Vector3.Zero, player.Transform.Position);
    }

    [Fact]
    public void Loading_routine_shows_loading_then_the_next_panel_a_second_and_a_half_after_the_load()
    {
        var s = new Shell();
        // The coroutine runs on this object, and a scene load would otherwise destroy it before
        // the next panel is shown.
        s.G.World.DontDestroyOnLoad(s.Ui.GameObject);
        s.G.World.Scenes.Register("Forest", w => w.CreateObject("forest ground"));
        s.Ui.StartCoroutine(s.Ui.StartLoad("Intro", "Forest"));
        // Holds before a single frame has run, because the coroutine's first part runs as soon as
        // it is started.
        Assert.Equal("loadingScreen", s.Active());
        s.G.Frames(3);
        Assert.Equal("Forest", s.G.World.Scenes.ActiveSceneName);
        // The three frames above include the load, so 1.4 s more is still inside the 1.5 s wait;
        // the 0.2 s that follow carry it past the end.
        s.G.Seconds(1.4f);
        Assert.Equal("loadingScreen", s.Active());
        s.G.Seconds(0.2f);
        Assert.Equal("GamePlayIntroPanel", s.Active());
    }

    [Fact]
    public void Restart_reloads_the_active_stage_and_ends_on_the_intro()
    {
        var s = new Shell();
        s.G.World.DontDestroyOnLoad(s.Ui.GameObject);
        s.G.World.Scenes.Register("Forest", w => w.CreateObject("forest ground"));
        s.G.World.Scenes.LoadScene("Forest");
        s.G.Frames(1);
        int loads = 0;
        // Subscribed after the first load, so it counts only the loads that Restart causes.
        s.G.World.Scenes.SceneLoaded += _ => loads++;
        s.Ui.Restart();
        // Covers the reload and the 1.5 s wait that follows it.
        s.G.Seconds(2f);
        Assert.Equal(1, loads);
        Assert.Equal("Forest", s.G.World.Scenes.ActiveSceneName);
        Assert.Equal("GamePlayIntroPanel", s.Active());
    }

    [Fact]
    public void Restart_outside_a_stage_scene_does_nothing()
    {
        var s = new Shell();
        s.G.World.DontDestroyOnLoad(s.Ui.GameObject);
        s.G.World.Scenes.Register("MainMenu", w => w.CreateObject("menu backdrop"));
        s.G.World.Scenes.LoadScene("MainMenu");
        s.G.Frames(1);
        // Shows a panel other than the intro, so a restart that went ahead would be seen in the
        // panels as well as in the load count.
        s.Ui.PanelSwitch("Result");
        int loads = 0;
        s.G.World.Scenes.SceneLoaded += _ => loads++;
        s.Ui.Restart();
        s.G.Seconds(2f);
        Assert.Equal(0, loads);
        Assert.Equal("UpperBar,ResultPanel", s.Active());
    }

    [Fact]
    public void A_stage_scene_that_cannot_load_returns_to_the_main_menu()
    {
        var s = new Shell();
        // No scene is registered under this name. The routine must give up within two frames,
        // without the usual wait, and show the menu so the player is not left on the loading
        // screen.
        s.Ui.StartCoroutine(s.Ui.StartLoad("Intro", "Nowhere"));
        s.G.Frames(2);
        Assert.Equal("UpperBar,MainMenuPanel,PlayerProfile", s.Active());
    }
}
