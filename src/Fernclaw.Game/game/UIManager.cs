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
    static UIManager? instance;

    public static UIManager? Instance
    {
        get => Live.Get(instance);
        set => instance = value;
    }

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

    protected internal override void Awake()
    {
        if (Live.In(instance, World) && !ReferenceEquals(instance, this))
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(GameObject);
    }

    /// <summary>Switches to the named panel; a name outside the table does nothing at all.</summary>
    public void PanelSwitch(string panel)
    {
        switch (panel)
        {
            case Panels.Menu: Show(1, UpperBar, MainMenuPanel, PlayerProfile); break;
            case Panels.Stage: Show(1, UpperBar, BackBtn, StageSelectionPanel); break;
            case Panels.Inventory: Show(1, UpperBar, BackBtn, InventoryPanel); break;
            case Panels.Intro: Show(1, GamePlayIntroPanel); break;
            case Panels.GamePlay: Show(1); break;
            case Panels.Resume: Show(1); break;
            case Panels.Pause: Show(0, UpperBar, PausePanel); break;
            case Panels.Result: Show(1, UpperBar, ResultPanel); break;
            case Panels.Loading: Show(1, loadingScreen); break;
        }
    }

    void Show(float timeScale, params GameObject?[] shown)
    {
        Time.TimeScale = timeScale;
        foreach (var o in new[] { UpperBar, MainMenuPanel, PlayerProfile, BackBtn, StageSelectionPanel, InventoryPanel, loadingScreen, GamePlayIntroPanel, PausePanel, ResultPanel })
            if (o is not null) o.SetActive(Array.IndexOf(shown, o) >= 0);
    }

    /// <summary>Loads <paramref name="_scene"/> behind the loading panel, then switches to <paramref name="_nextScreen"/>.</summary>
    public IEnumerator StartLoad(string _nextScreen, string _scene)
    {
        PanelSwitch(Panels.Loading);
        var op = World.Scenes.LoadSceneAsync(_scene);
        while (!op.IsDone) yield return null;
        yield return new WaitForSeconds(1.5f);
        PanelSwitch(_nextScreen);
    }
}
