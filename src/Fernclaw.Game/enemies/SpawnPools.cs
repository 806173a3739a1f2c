using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The hunt's pools, one per template and world: the animals of the walking and running waves
/// and every animal's health bar, location marker and floating zone label. An escaped animal and
/// an overlay piece that is taken down go back to their pool and come out again as new, so waves
/// keep coming without allocating (the first waves are made ahead, see
/// <see cref="GameManager"/>). Dead animals stay where they fell, as before. The shots' tracers
/// and impact marks come from here too and go back when their time is up.
/// </summary>
public static class SpawnPools
{
    /// <summary>A world's pools by template, kept by the world.</summary>
    sealed class Table
    {
        public readonly Dictionary<GameObject, ClonePool> Pools = new(ReferenceEqualityComparer.Instance);
        public bool WithoutReuse;
    }

    /// <summary>For comparing: in this world every spawn is a new clone and every removal a destroy.</summary>
    internal static void WithoutReuse(World world) => world.Services.GetOrAdd(static () => new Table()).WithoutReuse = true;

    /// <summary>The pool of clones of <paramref name="template"/> made in <paramref name="world"/>.</summary>
    public static ClonePool For(World world, GameObject template)
    {
        var table = world.Services.GetOrAdd(static () => new Table());
        if (!table.Pools.TryGetValue(template, out var pool))
        {
            pool = new ClonePool(template, world) { Reuses = !table.WithoutReuse };
            table.Pools[template] = pool;
        }
        return pool;
    }

    /// <summary>Makes clones ahead until the pool of <paramref name="template"/> holds <paramref name="count"/>.</summary>
    public static void Stock(World world, GameObject? template, int count, Action<GameObject>? prepare = null)
    {
        if (template is null || template.IsDestroyed) return;
        var pool = For(world, template);
        if (pool.HeldCount < count) pool.Prewarm(count - pool.HeldCount, prepare);
    }
}
