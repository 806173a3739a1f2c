using System.Collections;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The menu shell: holds the panels, switches between them by name, loads scenes behind the
/// loading panel, starts and stops the hunt at the right panel changes, calls the ad controller
/// at fixed points and pauses the game. One for the whole run, kept across scene loads.
/// </summary>
public class UIManager : Behaviour
{
    public static UIManager? Instance => Live.Get<UIManager>();

    /// <summary>The UIManager of <paramref name="world"/>, or null.</summary>
    public static UIManager? Of(World world) => world.Services.Get<UIManager>();

    public GameObject? UpperBar;
    public GameObject? MainMenuPanel;
    public GameObject? StageSelectionPanel;
    public GameObject? InventoryPanel;
    public GameObject? PlayerProfile;
    public GameObject? BackBtn;
    public GameObject? loadingScreen;
    public GameObject? GamePlayIntroPanel;
    public GameObject? PausePanel;
    public GameObject? ResultPanel;
    public GameObject? DailyRewardPanel;
    public GameObject? GoToPlayStorePanel;

    /// <summary>The running scene load behind the loading panel (the loading bar reads it).</summary>
    public AsyncOperation? Loading;

    protected override void Awake() => World.Services.KeepFirst(this);

    // A hunt is on screen and running (after "GamePlay" or "Resume", until the next switch):
    // only then is there something to pause.
    bool huntInPlay;

    protected override void Update()
    {
        if (Input.GetButtonDown(GameInput.Pause)) PanelSwitch(Panels.Pause);
    }

    /// <summary>
    /// Switches to the named panel; a name outside the table does nothing at all, and so does
    /// "Pause" while no hunt is in play (in the menus it would leave a panel with no way on).
    /// </summary>
    public void PanelSwitch(string panel)
    {
        var gm = GameManager.Of(World);
        var ads = GoogleAdMobController.Of(World);
        if (panel == Panels.Pause && (!huntInPlay || gm is null)) return;
        if (Panels.IsKnown(panel)) huntInPlay = panel is Panels.GamePlay or Panels.Resume;
        switch (panel)
        {
            case Panels.Menu:
                Show(1, UpperBar, MainMenuPanel, PlayerProfile);
                break;
            case Panels.Stage:
                Show(1, UpperBar, BackBtn, StageSelectionPanel);
                break;
            case Panels.Inventory:
                Show(1, UpperBar, BackBtn, InventoryPanel);
                break;
            case Panels.Intro:
                Show(1, GamePlayIntroPanel);
                gm?.StartGamePlay(false);
                break;
            case Panels.GamePlay:
                Show(1);
                if (gm is not null)
                {
                    gm.StartGamePlay(true);
                    gm.SetPlayerPosition();
                }
                ads?.ShowBanner_GamePlay();
                ads?.Hide_AdaptiveBanner_Menu();
                break;
            case Panels.Resume:
                Show(1);
                gm?.StartGamePlay(true);
                ads?.ShowBanner_GamePlay();
                ads?.Hide_AdaptiveBanner_Menu();
                break;
            case Panels.Pause:
                Show(0, UpperBar, PausePanel);
                gm?.StartGamePlay(false);
                ads?.Show_AdaptiveBanner_Menu();
                ads?.HideBanner_GamePlay();
                break;
            case Panels.Result:
                Show(1, UpperBar, ResultPanel);
                gm?.StartGamePlay(false);
                ads?.Show_AdaptiveBanner_Menu();
                ads?.HideBanner_GamePlay();
                break;
            case Panels.Loading:
                Show(1, loadingScreen);
                gm?.StartGamePlay(false);
                ads?.Show_AdaptiveBanner_Menu();
                ads?.HideBanner_GamePlay();
                break;
        }
    }

    void Show(float timeScale, params GameObject?[] shown)
    {
        Time.TimeScale = timeScale;
        Set(UpperBar, shown);
        Set(MainMenuPanel, shown);
        Set(PlayerProfile, shown);
        Set(BackBtn, shown);
        Set(StageSelectionPanel, shown);
        Set(InventoryPanel, shown);
        Set(loadingScreen, shown);
        Set(GamePlayIntroPanel, shown);
        Set(PausePanel, shown);
        Set(ResultPanel, shown);
    }

    static void Set(GameObject? o, GameObject?[] shown)
    {
        if (o is not null) o.SetActive(Array.IndexOf(shown, o) >= 0);
    }

    static bool Shown(GameObject? o) => o is not null && o.ActiveSelf;

    /// <summary>The forward button of every screen.</summary>
    public void Next()
    {
        if (Shown(MainMenuPanel)) PanelSwitch(Panels.Stage);
        else if (Shown(StageSelectionPanel)) PanelSwitch(Panels.Inventory);
        else if (Shown(InventoryPanel))
        {
            // The hunt is the stage the list shows; never a locked one, and never none.
            var stage = LevelSelection.Of(World);
            if (stage is not null && !stage.HoldsPlayableStage) stage.SelectHighestPlayable();
            StartCoroutine(StartLoad(Panels.Intro, stage?.LevelScene ?? ""));
            Invoke(CallNames.ShowInt, 0.1f);
        }
        else if (Shown(GamePlayIntroPanel)) PanelSwitch(Panels.GamePlay);
        SettingManager.Of(World)?.PlayBtnSnd();
    }

    public void Back()
    {
        SettingManager.Of(World)?.PlayBackBtnSnd();
        if (Shown(InventoryPanel))
        {
            var shop = GunSelection.Of(World);
            if (shop is not null && shop.PanelIndex != 0) shop.Back();
            else PanelSwitch(Panels.Stage);
        }
        else if (Shown(StageSelectionPanel)) PanelSwitch(Panels.Menu);
    }

    public void Pause()
    {
        PanelSwitch(Panels.Pause);
        SettingManager.Of(World)?.PlayBtnSnd();
    }

    public void Resume()
    {
        PanelSwitch(Panels.Resume);
        SettingManager.Of(World)?.PlayBtnSnd();
    }

    public void Menu()
    {
        StartCoroutine(StartLoad(Panels.Menu, SceneNames.MainMenu));
        SettingManager.Of(World)?.PlayBtnSnd();
        GoogleAdMobController.Of(World)?.ShowInterstitialAd();
    }

    public void NextLevel()
    {
        StartCoroutine(StartLoad(Panels.Stage, SceneNames.MainMenu));
        SettingManager.Of(World)?.PlayBtnSnd();
    }

    public void ChangeWeapon()
    {
        StartCoroutine(StartLoad(Panels.Inventory, SceneNames.MainMenu));
        SettingManager.Of(World)?.PlayBtnSnd();
        GoogleAdMobController.Of(World)?.ShowInterstitialAd();
    }

    /// <summary>The same stage again; outside a stage scene there is none, and nothing happens.</summary>
    public void Restart()
    {
        string scene = World.Scenes.ActiveSceneName;
        if (!SceneNames.IsStage(scene))
        {
            Log.Info($"Restart: '{scene}' is not a stage scene, so there is no stage to play again.");
            return;
        }
        StartCoroutine(StartLoad(Panels.Intro, scene));
        SettingManager.Of(World)?.PlayBtnSnd();
        GoogleAdMobController.Of(World)?.ShowInterstitialAd();
    }

    public void inventoryBtn()
    {
        PanelSwitch(Panels.Inventory);
        // Straight from the main menu, the hunt after the shop is the stage the list would show.
        LevelSelection.Of(World)?.SelectHighestPlayable();
        GunSelection.Of(World)?.SelectGunsCatagory(1);
        SettingManager.Of(World)?.PlayBtnSnd();
    }

    public void RewardedVideo() => GoogleAdMobController.Of(World)?.ShowRewardedAd();

    public void ShowPopUp(GameObject _g)
    {
        _g.SetActive(true);
        var fade = FadeManager.Of(World);
        var group = _g.GetComponent<CanvasGroup>();
        if (fade is not null && group is not null) fade.FadeIn(group);
        SettingManager.Of(World)?.PlayBtnSnd();
    }

    public void showInt() => GoogleAdMobController.Of(World)?.ShowInterstitialAd();

    public void YesOpenStore() => World.Services.AddressOpener.Open(GooglePlayLink.Last.Of(World).Address);

    /// <summary>Loads <paramref name="_scene"/> behind the loading panel, then switches to <paramref name="_nextScreen"/>.</summary>
    public IEnumerator StartLoad(string _nextScreen, string _scene)
    {
        PanelSwitch(Panels.Loading);
        var op = World.Scenes.LoadSceneAsync(_scene);
        Loading = op;
        while (!op.IsDone) yield return null;
        if (op.Failed)
        {
            // A stage scene that cannot be built must not leave the player on an endless
            // loading panel or on an intro over the menu scene: go back to the main menu.
            Log.Error($"Could not load \"{_scene}\": {op.Error}");
            Loading = null;
            PanelSwitch(Panels.Menu);
            yield break;
        }
        yield return new WaitForSeconds(1.5f);
        Loading = null;
        PanelSwitch(_nextScreen);
    }
}
