namespace Fernclaw.Engine;

// Placeholder until the physics engine lands.

public sealed class PhysicsWorld
{
    internal PhysicsWorld(World world) => _ = world;
    internal void Step(float fixedDt) => _ = fixedDt;
    internal void OnSceneUnloaded() { }
}

public class Collider : Behaviour
{
}

public sealed class Collision
{
}
