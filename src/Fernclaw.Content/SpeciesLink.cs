using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Content;

/// <summary>Where the stage records find their animal templates.</summary>
internal static class SpeciesLink
{
    /// <summary>The kept-alive template of a species (null when its model cannot be built).</summary>
    public static GameObject? Template(World world, EnemyName species) => Species.SpeciesTemplates.Get(world, species.ToString());
}
