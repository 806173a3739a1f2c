using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The animal brains switched on in a world (the hunt's animals, alive or in their death state),
/// for the aids that point at them. Room for a stage's herd is made once, so animals coming and
/// going during a hunt allocate nothing.
/// </summary>
public sealed class HuntAnimals
{
    readonly List<EnemyBrainBase> brains = new(64);

    public static HuntAnimals Of(World world) => world.Services.GetOrAdd(static () => new HuntAnimals());

    public IReadOnlyList<EnemyBrainBase> All => brains;

    /// <summary>The same list for the game's own per-frame passes (no interface call per animal).</summary>
    internal List<EnemyBrainBase> Brains => brains;

    internal void Add(EnemyBrainBase brain)
    {
        if (!brains.Contains(brain)) brains.Add(brain);
    }

    internal void Remove(EnemyBrainBase brain) => brains.Remove(brain);
}
