using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// Starts the hunt at once when a stage scene runs without the menu shell (opened directly, in
/// tests and benchmarks); with the menu present the panel switch "GamePlay" does it instead.
/// </summary>
public sealed class HuntDirectStart : Behaviour
{
    protected override void Start()
    {
        if (UIManager.Of(World) is not null) return;
        var hunt = GameManager.Of(World);
        if (hunt is null) return;
        hunt.StartGamePlay(true);
        hunt.SetPlayerPosition();
    }
}
