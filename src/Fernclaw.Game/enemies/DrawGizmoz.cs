using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// An editor marker (a sphere of radius 5 at the world origin while selected). The game has no
/// editor, so in the running game it does nothing.
/// </summary>
public sealed class DrawGizmoz : Behaviour
{
    /// <summary>Radius of the marker sphere, world units.</summary>
    public const float Radius = 5f;
}
