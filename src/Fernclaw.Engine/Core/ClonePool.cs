using System.Numerics;

namespace Fernclaw.Engine;

/// <summary>
/// Clones of one original, kept for reuse so a scene that keeps making and removing the same
/// thing (waves of animals, their health bars, floating labels) stops allocating once it has
/// enough of them. <see cref="Spawn(Vector3, Quaternion, Transform?)"/> hands out a held clone
/// exactly as <see cref="World.Instantiate(GameObject, Vector3, Quaternion, Transform?)"/> would
/// make a new one: every field as the original has it (or as the constructor leaves it, for
/// <see cref="NotClonedAttribute"/> fields), Awake, OnEnable and Start again, in the object
/// list's order of a new clone. <see cref="Despawn"/> is <see cref="World.Destroy"/> for it: at
/// the end of the frame (or after the delay) it is switched off and its behaviours hear
/// OnDestroy, but its objects are kept, held outside every scene like a template (a scene swap
/// destroys the held ones); it is made like the original again when it is next spawned. Components added to a clone after it was made are kept switched
/// off, reset to a new component's values; a behaviour that adds one in Start should take the
/// one it finds (and switch it on) instead of adding another. A clone whose objects were changed
/// in other ways (children added or removed) is destroyed instead of kept. Nothing here
/// allocates once the pool holds enough clones.
/// </summary>
public sealed class ClonePool
{
    readonly World world;
    readonly Stack<PooledClone> held = new();

    /// <summary>A pool of clones of <paramref name="original"/> made in <paramref name="world"/> (the original's own by default).</summary>
    public ClonePool(GameObject original, World? world = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        Original = original;
        this.world = world ?? original.World;
    }

    public GameObject Original { get; }

    /// <summary>
    /// False: nothing is kept, <see cref="Despawn"/> destroys and <see cref="Spawn(Vector3, Quaternion, Transform?)"/>
    /// always makes a new clone (<see cref="Prewarm"/> makes none) — the plain Instantiate and
    /// Destroy the pool stands for, to compare against.
    /// </summary>
    public bool Reuses { get; set; } = true;

    /// <summary>Clones waiting to be spawned.</summary>
    public int HeldCount => held.Count;

    /// <summary>
    /// Makes clones ahead (all the allocation happens here), held until spawned.
    /// <paramref name="prepare"/> may add to each the components its behaviours would add in
    /// their first Start (they stay switched off until then; see the class notes).
    /// </summary>
    public void Prewarm(int count, Action<GameObject>? prepare = null)
    {
        if (!Reuses || count <= 0) return;
        PooledClone? last = null;
        for (int i = 0; i < count; i++)
        {
            var record = new PooledClone(this);
            record.Root = world.CloneHeld(Original, record.Context, record.ObjectsInOrder);
            record.Complete();
            prepare?.Invoke(record.Root);
            held.Push(record);
            last = record;
        }
        world.ReserveFor(last!.ObjectsInOrder, HeldCount);
    }

    /// <summary>A clone at a place, as <see cref="World.Instantiate(GameObject, Vector3, Quaternion, Transform?)"/> makes one.</summary>
    public GameObject Spawn(Vector3 position, Quaternion rotation, Transform? parent = null) => Spawn(position, rotation, parent, true);

    /// <summary>A clone under <paramref name="parent"/> at the original's local place, as <see cref="World.Instantiate(GameObject, Transform?)"/> makes one.</summary>
    public GameObject Spawn(Transform? parent = null) => Spawn(Original.Transform.Position, Original.Transform.Rotation, parent, false);

    GameObject Spawn(Vector3 position, Quaternion rotation, Transform? parent, bool place)
    {
        while (held.Count > 0)
        {
            var record = held.Pop();
            if (record.Root.destroyed) continue; // its scene went away
            // reset now, not when it came back: the original may have changed since (a label's text)
            if (!record.Reset())
            {
                world.DestroyImmediate(record.Root);
                continue;
            }
            return world.Revive(record.Root, Original, record.ObjectsInOrder, position, rotation, parent, place);
        }
        // made as a held one and brought in like one, so that its behaviours' first Awake already
        // finds it the pool's (a timer that hands it back then reaches the pool, not Destroy)
        var fresh = new PooledClone(this);
        fresh.Root = world.CloneHeld(Original, fresh.Context, fresh.ObjectsInOrder);
        fresh.Complete();
        return world.Revive(fresh.Root, Original, fresh.ObjectsInOrder, position, rotation, parent, place);
    }

    /// <summary>True for a clone this pool made (held or in the scene).</summary>
    public bool Made(GameObject? clone) => clone is not null && clone.pooled is { } r && ReferenceEquals(r.Pool, this) && ReferenceEquals(r.Root, clone);

    /// <summary>
    /// Takes a clone back at the end of this frame, or after <paramref name="delay"/> seconds of
    /// scaled time, as <see cref="World.Destroy"/> would remove it. Anything this pool did not
    /// make is destroyed instead.
    /// </summary>
    public void Despawn(GameObject clone, float delay = 0)
    {
        if (clone is null || clone.destroyed) return;
        if (!Made(clone) || !Reuses)
        {
            world.Destroy(clone, delay);
            return;
        }
        world.QueueDespawn(this, clone, delay);
    }

    /// <summary>The end-of-frame part of <see cref="Despawn"/>.</summary>
    internal void TakeBackNow(GameObject clone)
    {
        if (clone.destroyed || clone.pooled is not { } record || !ReferenceEquals(record.Root, clone) || clone.isTemplate) return;
        world.Retire(clone);
        held.Push(record);
    }

    /// <summary>Takes a clone back to the pool that made it (see <see cref="Despawn"/>), or destroys anything else.</summary>
    public static void Remove(GameObject? target, float delay = 0)
    {
        if (target is null || target.destroyed) return;
        if (target.pooled is { } record && ReferenceEquals(record.Root, target)) record.Pool.Despawn(target, delay);
        else target.World.Destroy(target, delay);
    }
}

/// <summary>What a pool knows about one of its clones: which object and component copies which.</summary>
internal sealed class PooledClone(ClonePool pool)
{
    public readonly ClonePool Pool = pool;
    public readonly CloneContext Context = new();
    public readonly List<GameObject> ObjectsInOrder = new(); // as made: each object before its children
    public GameObject Root = null!;
    GameObject[] originals = [];
    (Component Original, Component Copy)[] components = [];
    string rootName = "";

    /// <summary>Called once the clone is made: remembers the pairs and marks its objects.</summary>
    public void Complete()
    {
        rootName = Root.Name;
        originals = new GameObject[ObjectsInOrder.Count];
        var reverse = new Dictionary<GameObject, GameObject>(ReferenceEqualityComparer.Instance);
        foreach (var (src, dst) in Context.map)
            if (src is GameObject s && dst is GameObject d) reverse[d] = s;
        var pairs = new List<(Component, Component)>();
        for (int i = 0; i < ObjectsInOrder.Count; i++)
        {
            var copy = ObjectsInOrder[i];
            copy.pooled = this;
            originals[i] = reverse[copy];
        }
        // components in the order cloning copied them
        foreach (var (src, dst) in Context.map)
            if (src is Component sc && dst is Component dc && sc is not Transform) pairs.Add((sc, dc));
        components = [.. pairs];
    }

    /// <summary>
    /// Makes the retired clone what a new clone of the original would be; false when its objects
    /// no longer match the original's (it is then destroyed instead).
    /// </summary>
    public bool Reset()
    {
        var world = Root.World;
        for (int i = 0; i < ObjectsInOrder.Count; i++)
        {
            var copy = ObjectsInOrder[i];
            var original = originals[i];
            if (copy.destroyed || original.destroyed) return false;
            var parent = copy.Transform.Parent;
            if (i == 0 ? parent is not null : parent is null || !ReferenceEquals(parent.GameObject, Context.Remap(original.Transform.Parent!.GameObject))) return false;
            // children parented under the clone later are not part of it
            var kids = copy.Transform.children;
            for (int k = kids.Count - 1; k >= 0; k--)
                if (!ReferenceEquals(kids[k].GameObject.pooled, this)) world.DestroyImmediate(kids[k].GameObject);
            if (kids.Count != original.Transform.children.Count) return false;
            for (int k = 0; k < kids.Count; k++)
                if (!ReferenceEquals(kids[k], Context.Remap(original.Transform.children[k]))) return false;
            // components added later: kept, switched off, as new (non-behaviours are removed)
            var own = copy.components;
            int n = original.components.Count;
            if (own.Count < n) return false;
            for (int c = 0; c < n; c++)
                if (own[c].destroyed || !ReferenceEquals(own[c], Context.Remap(original.components[c]))) return false;
            for (int c = own.Count - 1; c >= n; c--)
            {
                var extra = own[c];
                if (extra is Behaviour b)
                {
                    Cloning.Reset(Cloning.Fresh(extra.GetType()), extra, Context);
                    b.ResetLifecycle(false);
                }
                else world.DestroyComponentNowInternal(extra);
            }
            copy.Name = i == 0 ? rootName : original.Name;
            copy.Tag = original.Tag;
            copy.Layer = original.Layer;
            copy.SetActiveSilently(original.ActiveSelf);
            copy.Transform.CopyLocalFrom(original.Transform);
        }
        foreach (var (original, copy) in components)
        {
            if (copy.destroyed) return false;
            Cloning.Reset(original, copy, Context);
            if (original is Behaviour ob) ((Behaviour)copy).ResetLifecycle(ob.Enabled);
            copy.EngineCloned(original, Context);
        }
        return true;
    }
}
