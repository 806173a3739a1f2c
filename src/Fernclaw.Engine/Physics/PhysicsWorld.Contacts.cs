using System.Numerics;

namespace Fernclaw.Engine;

// Trigger and contact events: which pairs touch this step, and who hears about it.
public sealed partial class PhysicsWorld
{
    struct Pair
    {
        public Collider A, B;
        public int Seen;
    }

    enum EventKind : byte
    {
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        CollisionEnter,
    }

    struct PhysicsEvent
    {
        public EventKind Kind;
        public Collider A, B;
        public Collision? ForA, ForB;
    }

    readonly List<Pair> triggerPairs = new(256);
    readonly Dictionary<long, int> pairIndex = new(256);
    readonly List<PhysicsEvent> events = new(256);
    readonly List<int> candidates = new(64);
    int step;

    static long PairKey(Collider a, Collider b)
    {
        int x = a.triggerStamp, y = b.triggerStamp;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    struct Collect : ITreeVisitor
    {
        public List<int> Items;

        public bool Visit(int item, int proxy)
        {
            Items.Add(item);
            return true;
        }
    }

    /// <summary>
    /// A trigger and another collider touch when their shapes overlap and at least one of the two
    /// has a physics body or a navigation agent on its object or above it (so only pairs that can
    /// move are tested). Colliders of one body or one agent never trigger each other.
    /// </summary>
    void StepTriggers()
    {
        step++;
        for (int m = 0; m < mobile.Count; m++)
        {
            var a = mobile[m];
            int ignoreA = ignoredLayers[a.GameObject.Layer];
            // Branches whose colliders are all on layers this one ignores are not walked at all
            // (an animal's awareness sphere skips every other animal's hit zones).
            uint wanted = ~(uint)ignoreA;
            // A moving solid whose layer ignores every still trigger there is (an animal's hit
            // zone among escape and reach zones) has nothing to look for.
            if (!a.IsTrigger && (triggerTree.Layers & wanted) == 0) continue;
            // A moving trigger looks for every partner; a moving solid only for triggers that stand
            // still (moving triggers find it themselves).
            candidates.Clear();
            var v = new Collect { Items = candidates };
            triggerTree.Query(a.shape.Bounds, ref v, wanted);
            if (a.IsTrigger)
            {
                tree.Query(a.shape.Bounds, ref v, wanted);
                movingTriggerTree.Query(a.shape.Bounds, ref v, wanted);
            }
            for (int k = 0; k < candidates.Count; k++)
            {
                var b = colliders[candidates[k]];
                if (ReferenceEquals(a, b) || (!a.IsTrigger && !b.IsTrigger)) continue;
                // Two moving triggers: the pair is looked at once, from the one registered first
                // (each one's own pass finds every pair whose shapes really overlap).
                if (b.tree == 2 && a.tree == 2 && b.triggerStamp < a.triggerStamp) continue;
                if ((ignoreA & (1 << b.GameObject.Layer)) != 0 || SameOwner(a, b)) continue;
                b.RefreshShape();
                if (!ShapeMath.Overlaps(a.shape, b.shape)) continue;
                long key = PairKey(a, b);
                if (pairIndex.TryGetValue(key, out int pi))
                {
                    ref var p = ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(triggerPairs)[pi];
                    if (p.Seen == step) continue;
                    p.Seen = step;
                    // Stays come every step for every touching pair; only those someone hears are queued.
                    if (HearsStay(a) || HearsStay(b)) events.Add(new PhysicsEvent { Kind = EventKind.TriggerStay, A = p.A, B = p.B });
                }
                else
                {
                    pairIndex[key] = triggerPairs.Count;
                    triggerPairs.Add(new Pair { A = a, B = b, Seen = step });
                    events.Add(new PhysicsEvent { Kind = EventKind.TriggerEnter, A = a, B = b });
                }
            }
        }

        // Pairs not seen this step have come apart. A pair whose collider was switched off or
        // removed ends quietly: no exit is heard from something that is gone.
        for (int i = triggerPairs.Count - 1; i >= 0; i--)
        {
            var p = triggerPairs[i];
            if (p.Seen == step) continue;
            if (p.A.index >= 0 && p.B.index >= 0)
                events.Add(new PhysicsEvent { Kind = EventKind.TriggerExit, A = p.A, B = p.B });
            RemovePairAt(i);
        }
    }

    void RemovePairAt(int i)
    {
        var p = triggerPairs[i];
        pairIndex.Remove(PairKey(p.A, p.B));
        int last = triggerPairs.Count - 1;
        if (i != last)
        {
            var moved = triggerPairs[last];
            triggerPairs[i] = moved;
            pairIndex[PairKey(moved.A, moved.B)] = i;
        }
        triggerPairs.RemoveAt(last);
    }

    static bool SameOwner(Collider a, Collider b)
    {
        if (a.body is not null) return ReferenceEquals(a.body, b.body);
        if (b.body is not null) return false;
        return a.agent is not null && ReferenceEquals(a.agent, b.agent);
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> staysOverridden = new();

    // Does the collider's object (or its body's object) have a behaviour that listens to stays?
    // Asked for every touching pair every step, so both answers are kept.
    static bool HearsStay(Collider c)
    {
        if (ObjectHearsStay(c)) return true;
        var body = c.body;
        if (body is null || ReferenceEquals(body.GameObject, c.GameObject)) return false;
        var go = body.GameObject;
        int n = go.components.Count;
        if (!ReferenceEquals(c.stayBodyObject, go) || c.bodyStayCacheCount != n)
        {
            c.stayBodyObject = go;
            c.bodyStayCacheCount = n;
            c.bodyHearsStay = HearsStay(go);
        }
        return c.bodyHearsStay;
    }

    // Cached per collider while its object's set of components stays the same size.
    static bool ObjectHearsStay(Collider c)
    {
        var go = c.GameObject;
        int n = go.components.Count;
        if (c.stayCacheCount != n)
        {
            c.stayCacheCount = n;
            c.objectHearsStay = HearsStay(go);
        }
        return c.objectHearsStay;
    }

    static bool HearsStay(GameObject go)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b && staysOverridden.GetOrAdd(b.GetType(), static t =>
                    t.GetMethod("OnTriggerStay", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public,
                        [typeof(Collider)]) is { } m && m.DeclaringType != typeof(Behaviour)))
                return true;
        return false;
    }

    /// <summary>Trigger pairs touching after the last step (diagnostics and tests).</summary>
    public int TriggerPairCount => triggerPairs.Count;

    void DeliverEvents()
    {
        // Callbacks may create, switch off or destroy colliders; the list of events is fixed first.
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case EventKind.TriggerEnter:
                    Tell(e.A, e.B, EventKind.TriggerEnter, null);
                    Tell(e.B, e.A, EventKind.TriggerEnter, null);
                    break;
                case EventKind.TriggerStay:
                    Tell(e.A, e.B, EventKind.TriggerStay, null);
                    Tell(e.B, e.A, EventKind.TriggerStay, null);
                    break;
                case EventKind.TriggerExit:
                    Tell(e.A, e.B, EventKind.TriggerExit, null);
                    Tell(e.B, e.A, EventKind.TriggerExit, null);
                    break;
                default:
                    Tell(e.A, e.B, EventKind.CollisionEnter, e.ForA);
                    Tell(e.B, e.A, EventKind.CollisionEnter, e.ForB);
                    break;
            }
        }
        events.Clear();
    }

    // The collider's own object hears the event, and so does its body's object when the body sits above it.
    static void Tell(Collider self, Collider other, EventKind kind, Collision? collision)
    {
        // Something switched off by an earlier callback of this step hears and causes nothing more.
        if (self.index < 0 || other.index < 0 || self.destroyed || other.destroyed) return;
        var go = self.GameObject;
        if (kind == EventKind.TriggerStay)
        {
            if (ObjectHearsStay(self)) go.DeliverTriggerStay(other);
        }
        else Send(go, other, kind, collision);
        var body = self.body;
        if (body is not null && !body.destroyed && !ReferenceEquals(body.GameObject, go)) Send(body.GameObject, other, kind, collision);
    }

    static void Send(GameObject go, Collider other, EventKind kind, Collision? collision)
    {
        switch (kind)
        {
            case EventKind.TriggerEnter: go.DeliverTriggerEnter(other); break;
            case EventKind.TriggerStay:
                // Stays come every step for every touching pair (an awareness sphere among trees);
                // objects none of whose behaviours listen are skipped.
                if (HearsStay(go)) go.DeliverTriggerStay(other);
                break;
            case EventKind.TriggerExit: go.DeliverTriggerExit(other); break;
            default:
                if (collision is not null) go.DeliverCollisionEnter(collision);
                break;
        }
    }
}
