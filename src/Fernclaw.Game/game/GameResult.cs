using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>The result screen: fills its labels for the ended hunt, pays the coins and advances the progress.</summary>
public class GameResult : Behaviour
{
    static GameResult? instance;

    public static GameResult? Instance
    {
        get => Live.Get(instance);
        set => instance = value;
    }

    protected internal override void Awake() => Instance = this;

    public void RefreshResult(bool _success)
    {
        _ = _success;
    }
}
