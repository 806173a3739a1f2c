using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Content;

/// <summary>Where the stage records find their animal templates.</summary>
internal static class SpeciesLink
{
    /// <summary>The template of a species, or null while the species models are not built.</summary>
    public static GameObject? Template(World world, EnemyName species)
    {
        _ = (world, species);
        return null;
    }
}
