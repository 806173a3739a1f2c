namespace Fernclaw.Engine;

// Placeholder until the UI system lands.

public sealed class UiSystem
{
    internal UiSystem(World world) => _ = world;
    internal void Step() { }
    internal void BeginGui() { }
    internal void EndGui() { }
}
