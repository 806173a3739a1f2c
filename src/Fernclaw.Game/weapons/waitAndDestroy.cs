using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// Removes its object a while after it appears: tracers, impact marks, blood puffs. A pool's
/// clone goes back to its pool instead of being destroyed.
/// </summary>
public class waitAndDestroy : Behaviour
{
    /// <summary>Seconds of scaled time the object lives.</summary>
    public float waitTime = 5;

    protected override void Awake() => ClonePool.Remove(GameObject, waitTime);
}
