namespace Fernclaw.Engine;

/// <summary>
/// The ears of the world: spatial sources are heard from this object's position, panned by its
/// right-hand side. The listener switched on last is the one in use (a bullet camera's takes
/// over while it flies and hands back when it goes); with none live, the main camera listens.
/// </summary>
public sealed class AudioListener : Behaviour
{
    internal override void EngineEnable() => World.Audio.AddListener(this);

    internal override void EngineDisable() => World.Audio.RemoveListener(this);
}
