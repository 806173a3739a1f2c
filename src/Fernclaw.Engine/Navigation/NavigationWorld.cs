namespace Fernclaw.Engine;

// Placeholder until navigation lands.

public sealed class NavigationWorld
{
    internal NavigationWorld(World world) => _ = world;
    internal void Step(float dt) => _ = dt;
    internal void OnSceneUnloaded() { }
}
