using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>Removes its object a while after it appears: tracers, impact marks, blood puffs.</summary>
public class waitAndDestroy : Behaviour
{
    /// <summary>Seconds of scaled time the object lives.</summary>
    public float waitTime = 5;

    protected override void Awake() => Destroy(GameObject, waitTime);
}
