namespace Fernclaw.Engine;

// Placeholder until audio lands.

public sealed class AudioSystem
{
    internal AudioSystem(World world) => _ = world;
    public float MasterVolume { get; set; } = 1f;
    internal void Step(float dt) => _ = dt;
}
