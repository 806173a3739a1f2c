using System.Numerics;

namespace Fernclaw.Engine;

/// <summary>
/// The physics of one world: the colliders and bodies of its live objects, the spatial index
/// over them, queries (ray casts, sphere overlaps), the fixed-step integration of bodies with
/// their contacts against static shapes and terrain, and trigger events.
/// </summary>
public sealed partial class PhysicsWorld
{
    readonly World world;
    internal readonly List<Collider> colliders = new();
    readonly List<Rigidbody> bodies = new();
    readonly List<Collider> mobile = new(); // colliders with a body or a navigation agent above them
    // Solid colliders and triggers live in separate trees: shots and landings never walk past
    // triggers, and a moving solid collider looks for trigger partners among the triggers only.
    readonly AabbTree tree = new();
    readonly AabbTree triggerTree = new();       // triggers that do not move under a body or agent
    readonly AabbTree movingTriggerTree = new(); // triggers that do: they look for their own partners
    // Still colliders on a layer that meets no layer (a stage's trunks and rocks, the HUD's touch
    // zones): only ray casts and overlaps look for them, so the contact and trigger passes never
    // walk past them.
    readonly AabbTree queryOnlyTree = new();
    int nextSerial = 1;
    bool moved = true; // a collider's transform changed since the last sync

    // Static boxes are kept 5 cm loose, moving ones half a metre, so walking animals seldom re-enter the index.
    const float StaticMargin = 0.05f;
    const float MobileMargin = 0.5f;

    internal PhysicsWorld(World world) => this.world = world;

    /// <summary>Acceleration of every body that uses gravity, metres per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    // For each layer, the layers whose colliders it neither triggers with nor bumps into.
    readonly int[] ignoredLayers = new int[32];

    /// <summary>
    /// Stops (or restarts) trigger events and contacts between colliders on two layers; ray casts
    /// and overlaps are not affected (they have their own masks).
    /// </summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (layer1 is < 0 or > 31 || layer2 is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer1), $"layers are 0 to 31, not {layer1} and {layer2}");
        if (ignore)
        {
            ignoredLayers[layer1] |= 1 << layer2;
            ignoredLayers[layer2] |= 1 << layer1;
        }
        else
        {
            ignoredLayers[layer1] &= ~(1 << layer2);
            ignoredLayers[layer2] &= ~(1 << layer1);
        }
        // A layer that starts or stops meeting every other one moves its still solids between trees.
        foreach (var c in colliders) Retree(c);
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        layer1 is >= 0 and < 32 && layer2 is >= 0 and < 32 && (ignoredLayers[layer1] & (1 << layer2)) != 0;

    /// <summary>Room for <paramref name="more"/> colliders beyond those there now, in the lists and each index.</summary>
    internal void Reserve(int more)
    {
        colliders.EnsureCapacity(colliders.Count + more);
        mobile.EnsureCapacity(mobile.Count + more);
        tree.Reserve(more);
        triggerTree.Reserve(more);
        movingTriggerTree.Reserve(more);
        queryOnlyTree.Reserve(more);
    }

    /// <summary>Colliders taking part right now.</summary>
    public int ColliderCount => colliders.Count;

    // ---------------------------------------------------------------- registration

    internal void Add(Collider c)
    {
        if (c.index >= 0) return;
        c.index = colliders.Count;
        colliders.Add(c);
        c.triggerStamp = nextSerial++;
        var t = c.cachedTransform!;
        t.physicsWatch = this;
        (t.physicsColliders ??= new List<Collider>(1)).Add(c);
        moved = true;
        c.shapeDirty = true;
        c.RefreshShape();
        c.tree = WantedTree(c);
        c.proxy = TreeOf(c).Insert(c.shape.Bounds.Inflated(StaticMargin), c.index, LayerBit(c));
        Resolve(c);
    }

    internal void Remove(Collider c)
    {
        if (c.index < 0) return;
        SetOwners(c, null, null);
        int i = c.index, last = colliders.Count - 1;
        if (i != last)
        {
            var moved = colliders[last];
            colliders[i] = moved;
            moved.index = i;
            TreeOf(moved).SetItem(moved.proxy, i);
        }
        colliders.RemoveAt(last);
        TreeOf(c).Remove(c.proxy);
        var t = c.cachedTransform!;
        t.physicsColliders!.Remove(c);
        if (t.physicsColliders.Count == 0) t.physicsWatch = null;
        c.proxy = -1;
        c.index = -1;
    }

    AabbTree TreeOf(Collider c) => c.tree switch { 0 => tree, 1 => triggerTree, 2 => movingTriggerTree, _ => queryOnlyTree };

    byte WantedTree(Collider c) =>
        c.mobileIndex < 0 && ignoredLayers[c.GameObject.Layer] == -1 ? (byte)3
        : !c.IsTrigger ? (byte)0 : c.mobileIndex >= 0 ? (byte)2 : (byte)1;

    /// <summary>A registered collider became a trigger or stopped being one, or started or stopped moving: it changes trees.</summary>
    internal void OnTriggerFlagChanged(Collider c) => Retree(c);

    void Retree(Collider c)
    {
        if (c.index < 0) return;
        byte want = WantedTree(c);
        if (want == c.tree) return;
        TreeOf(c).Remove(c.proxy);
        c.tree = want;
        c.RefreshShape();
        c.proxy = TreeOf(c).Insert(c.shape.Bounds.Inflated(StaticMargin), c.index, LayerBit(c));
    }

    static uint LayerBit(Collider c) => 1u << c.GameObject.Layer;

    /// <summary>A registered collider's object moved to another layer.</summary>
    internal void OnLayerChanged(Collider c)
    {
        if (c.index < 0) return;
        TreeOf(c).SetLayers(c.proxy, LayerBit(c));
        Retree(c);
    }

    internal void AddBody(Rigidbody b)
    {
        if (b.index >= 0) return;
        b.index = bodies.Count;
        bodies.Add(b);
        b.shapeKnown = false;
        b.lastVersion = int.MinValue;
        b.WakeUp();
        ResolveSubtree(b.GameObject);
    }

    internal void RemoveBody(Rigidbody b)
    {
        if (b.index < 0) return;
        int i = b.index, last = bodies.Count - 1;
        if (i != last)
        {
            bodies[i] = bodies[last];
            bodies[i].index = i;
        }
        bodies.RemoveAt(last);
        b.index = -1;
        ResolveSubtree(b.GameObject);
    }

    /// <summary>A navigation agent came or went: the colliders below it change owner.</summary>
    internal void OnAgentChanged(GameObject go) => ResolveSubtree(go);

    // Walked by hand rather than collected into an array: an animal's agent comes and goes with it.
    void ResolveSubtree(GameObject go)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider { index: >= 0 } c) Resolve(c);
        var kids = go.Transform.children;
        for (int i = 0; i < kids.Count; i++) ResolveSubtree(kids[i].GameObject);
    }

    void Resolve(Collider c)
    {
        Rigidbody? body = null;
        NavMeshAgent? agent = null;
        for (var t = c.cachedTransform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            body ??= go.GetComponent<Rigidbody>() is { index: >= 0 } rb ? rb : null;
            if (agent is null && go.GetComponent<NavMeshAgent>() is { } a && a.registered) agent = a;
            if (body is not null) break; // the body is the owner; an agent above it does not matter
        }
        SetOwners(c, body, agent);
    }

    void SetOwners(Collider c, Rigidbody? body, NavMeshAgent? agent)
    {
        if (!ReferenceEquals(c.body, body))
        {
            if (c.body is not null)
            {
                c.body.colliders.Remove(c);
                c.body.shapeKnown = false;
            }
            if (body is not null)
            {
                body.colliders.Add(c);
                body.shapeKnown = false;
            }
            c.body = body;
        }
        c.agent = agent;
        bool isMobile = c.index >= 0 && (body is not null || agent is not null);
        if (isMobile && c.mobileIndex < 0)
        {
            c.mobileIndex = mobile.Count;
            mobile.Add(c);
            Retree(c);
        }
        else if (!isMobile && c.mobileIndex >= 0)
        {
            var last = mobile[^1];
            mobile[c.mobileIndex] = last;
            last.mobileIndex = c.mobileIndex;
            mobile.RemoveAt(mobile.Count - 1);
            c.mobileIndex = -1;
            Retree(c);
        }
    }

    internal void OnSceneUnloaded()
    {
        triggerPairs.Clear();
        pairIndex.Clear();
        contactsNow.Clear();
        contactsBefore.Clear();
    }

    // ---------------------------------------------------------------- index upkeep

    // Transforms with a collider that moved (or whose collider changed size) since the last sync,
    // each listed once: a sync looks at their colliders only, not at every still tree and rock.
    readonly List<Transform> movedTransforms = new(256);

    /// <summary>Brings the world shape and index box of every collider that moved up to date with its transform.</summary>
    internal void SyncTransforms()
    {
        moved = false;
        // Each moved transform's colliders are refreshed where they are listed: gathering them
        // into one list first copied every animal's hit zones (with a write barrier each) every step.
        for (int i = 0; i < movedTransforms.Count; i++)
        {
            var t = movedTransforms[i];
            t.physicsQueued = false;
            if (t.physicsColliders is not { } list) continue;
            for (int k = 0; k < list.Count; k++)
            {
                var c = list[k];
                if (c.RefreshShape()) TreeOf(c).Move(c.proxy, c.shape.Bounds, c.body is not null || c.agent is not null ? MobileMargin : StaticMargin);
            }
        }
        movedTransforms.Clear();
        bool solids = tree.OptimizeIfBulkLoaded();
        bool triggers = triggerTree.OptimizeIfBulkLoaded();
        bool moving = movingTriggerTree.OptimizeIfBulkLoaded();
        bool queryOnly = queryOnlyTree.OptimizeIfBulkLoaded();
        if (solids || triggers || moving || queryOnly)
            foreach (var c in colliders)
                if (c.tree switch { 0 => solids, 1 => triggers, 2 => moving, _ => queryOnly }) c.proxy = TreeOf(c).Remapped(c.proxy);
    }

    /// <summary>Makes the next query sync first.</summary>
    internal void InvalidateSync() => moved = true;

    /// <summary>A watched transform (one with a collider) or one above it changed, or its collider's size did.</summary>
    internal void NoteMoved(Transform t)
    {
        moved = true;
        if (t.physicsQueued) return;
        t.physicsQueued = true;
        movedTransforms.Add(t);
    }

    // Queries first catch up with every move made since the last one.
    void SyncIfStale()
    {
        if (moved) SyncTransforms();
    }

    /// <summary>Index depth, for diagnostics and benchmarks.</summary>
    internal int IndexHeight => tree.Height;

    // ---------------------------------------------------------------- queries

    struct NearestRay : IRayVisitor
    {
        public List<Collider> Colliders;
        public Vector3 Origin, Dir;
        public int Mask;
        public bool Triggers;
        public Collider? Best;
        public float BestT;
        public Vector3 BestNormal;

        public float Visit(int item, float maxT)
        {
            var c = Colliders[item];
            if ((Mask & (1 << c.GameObject.Layer)) == 0 || (c.IsTrigger && !Triggers)) return maxT;
            c.RefreshShape();
            if (!ShapeMath.RayCast(c.shape, Origin, Dir, maxT, out float t, out var n)) return maxT;
            Best = c;
            BestT = t;
            BestNormal = n;
            return t;
        }
    }

    struct AllRay : IRayVisitor
    {
        public List<Collider> Colliders;
        public List<RaycastHit> Results;
        public Vector3 Origin, Dir;
        public int Mask;
        public bool Triggers;

        public float Visit(int item, float maxT)
        {
            var c = Colliders[item];
            if ((Mask & (1 << c.GameObject.Layer)) == 0 || (c.IsTrigger && !Triggers)) return maxT;
            c.RefreshShape();
            if (ShapeMath.RayCast(c.shape, Origin, Dir, maxT, out float t, out var n))
                Results.Add(RaycastHit.Make(c, Origin + Dir * t, n, t));
            return maxT;
        }
    }

    static bool PrepareRay(Vector3 direction, float maxDistance, out Vector3 dir)
    {
        dir = default;
        if (!(maxDistance > 0) || !float.IsFinite(direction.X) || !float.IsFinite(direction.Y) || !float.IsFinite(direction.Z)) return false;
        float len = direction.Length();
        if (len < 1e-12f) return false;
        dir = direction / len;
        return true;
    }

    /// <summary>
    /// The nearest collider on a layer of <paramref name="layerMask"/> that the ray enters within
    /// <paramref name="maxDistance"/>. Triggers are skipped unless asked for; a collider the ray
    /// starts inside is not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.AllLayers, bool hitTriggers = false)
    {
        hit = default;
        if (!PrepareRay(direction, maxDistance, out var dir)) return false;
        SyncIfStale();
        if (float.IsPositiveInfinity(maxDistance)) maxDistance = float.MaxValue;
        var v = new NearestRay { Colliders = colliders, Origin = origin, Dir = dir, Mask = layerMask, Triggers = hitTriggers, BestT = maxDistance };
        tree.RayCast(origin, dir, maxDistance, ref v);
        queryOnlyTree.RayCast(origin, dir, v.Best is null ? maxDistance : v.BestT, ref v);
        if (hitTriggers)
        {
            triggerTree.RayCast(origin, dir, v.Best is null ? maxDistance : v.BestT, ref v);
            movingTriggerTree.RayCast(origin, dir, v.Best is null ? maxDistance : v.BestT, ref v);
        }
        if (v.Best is null) return false;
        hit = RaycastHit.Make(v.Best, origin + dir * v.BestT, v.BestNormal, v.BestT);
        return true;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.AllLayers, bool hitTriggers = false) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>Every collider the ray enters, nearest first, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.AllLayers, bool hitTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!PrepareRay(direction, maxDistance, out var dir)) return 0;
        SyncIfStale();
        if (float.IsPositiveInfinity(maxDistance)) maxDistance = float.MaxValue;
        var v = new AllRay { Colliders = colliders, Results = results, Origin = origin, Dir = dir, Mask = layerMask, Triggers = hitTriggers };
        tree.RayCast(origin, dir, maxDistance, ref v);
        queryOnlyTree.RayCast(origin, dir, maxDistance, ref v);
        if (hitTriggers)
        {
            triggerTree.RayCast(origin, dir, maxDistance, ref v);
            movingTriggerTree.RayCast(origin, dir, maxDistance, ref v);
        }
        if (results.Count > 1) results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    struct SphereQuery : ITreeVisitor
    {
        public List<Collider> Colliders;
        public List<Collider> Results;
        public Vector3 Center;
        public float Radius;
        public int Mask;
        public bool Triggers;

        public bool Visit(int item, int proxy)
        {
            var c = Colliders[item];
            if ((Mask & (1 << c.GameObject.Layer)) == 0 || (c.IsTrigger && !Triggers)) return true;
            c.RefreshShape();
            if (ShapeMath.SphereOverlaps(c.shape, Center, Radius)) Results.Add(c);
            return true;
        }
    }

    /// <summary>Every collider touching the sphere, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Physics.AllLayers, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!(radius >= 0) || !float.IsFinite(center.X + center.Y + center.Z)) return 0;
        SyncIfStale();
        var v = new SphereQuery { Colliders = colliders, Results = results, Center = center, Radius = radius, Mask = layerMask, Triggers = includeTriggers };
        var box = Aabb.FromCenterExtents(center, new Vector3(radius));
        tree.Query(box, ref v);
        queryOnlyTree.Query(box, ref v);
        if (includeTriggers)
        {
            triggerTree.Query(box, ref v);
            movingTriggerTree.Query(box, ref v);
        }
        return results.Count;
    }

    /// <summary>Every collider touching the sphere, as a new array (for code that does not keep a list).</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Physics.AllLayers, bool includeTriggers = true)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, list, layerMask, includeTriggers);
        return list.ToArray();
    }

    /// <summary>True when any collider touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = Physics.AllLayers, bool includeTriggers = false)
    {
        scratchColliders.Clear();
        return OverlapSphere(center, radius, scratchColliders, layerMask, includeTriggers) > 0;
    }

    readonly List<Collider> scratchColliders = new();

    // ---------------------------------------------------------------- the fixed step

    internal void Step(float dt)
    {
        SyncTransforms();
        StepBodies(dt);
        StepTriggers();
        DeliverEvents();
    }
}
