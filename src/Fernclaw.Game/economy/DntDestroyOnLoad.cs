using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>Keeps its object across scene loads.</summary>
public class DntDestroyOnLoad : Behaviour
{
    protected override void Awake() => DontDestroyOnLoad(GameObject);
}
