namespace Fernclaw.Engine;

/// <summary>Evaluates every animator and clip player after LateUpdate.</summary>
public sealed class AnimationSystem
{
    internal AnimationSystem(World world) => _ = world;
    internal void Step(float dt) => _ = dt;
}
