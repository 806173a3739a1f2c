namespace Fernclaw.Engine;

// Placeholder until rendering data lands.

public sealed class RenderSettings
{
}
