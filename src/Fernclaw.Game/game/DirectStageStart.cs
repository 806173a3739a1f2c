using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// A stage opened straight from the command line, played as the menu would play it: once the
/// menu shell is up, the stage is made current and its scene loaded behind the loading panel,
/// and the hunt starts as soon as it is there (no intro). It ends with the result screen and
/// leads back to the menu like every hunt. The gift pop-up the menu would open is not opened
/// over the hunt; the menu's reward button still shows the gift.
/// </summary>
public sealed class DirectStageStart : Behaviour
{
    /// <summary>Catalogue index of the stage.</summary>
    public int Stage;

    /// <summary>The stage scene to play it in.</summary>
    public string Scene = "";

    protected override void Update()
    {
        var ui = UIManager.Of(World);
        var holder = LevelSelection.Of(World);
        if (ui is null || holder is null) return; // the menu scene is still being built
        World.FindObjectOfType<DailyReward>(includeInactive: true)?.CancelInvoke(CallNames.ActivateRewaredPanel);
        holder.UpDateLevelDetails(Stage);
        ui.StartCoroutine(ui.StartLoad(Panels.GamePlay, Scene));
        Destroy(GameObject);
    }
}
