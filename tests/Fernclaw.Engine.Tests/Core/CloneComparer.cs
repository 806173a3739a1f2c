using System.Collections;
using System.Reflection;
using Fernclaw.Engine;

namespace Fernclaw.Engine.Tests.Core;

/// <summary>
/// Walks two clones of one original side by side, object by object and field by field (private
/// ones and the engine's own included), and lists where they differ. A reference into a clone
/// must point at the same place in the other one; anything outside both must be the same object.
/// Left out: the transforms' cached matrices, change counts and waiting physics syncs, the tree links (compared as
/// structure), caches kept on reuse on purpose (a rig, backend handles, the last ended routine
/// handle), and where a live clone sits in the engine's
/// lists (two live clones never share those).
/// </summary>
public static class CloneComparer
{
    static readonly HashSet<string> notCompared =
    [
        "ownVersion", "dirty", "physicsQueued", "physicsColliders", "localToWorld", "worldRotation", "children", "parent", "gameObject", "pooled",
        "index", "proxy", "agentIndex", "triggerStamp", "shapeVersion", "writtenVersion", "updateSlot", "lateSlot", "fixedSlot", "guiSlot",
        "registrationOrder", "boundsTransformVersion", "mobileIndex", "ended",
    ];

    /// <summary>
    /// The differences of <paramref name="b"/> from <paramref name="a"/>. Components that a pool
    /// kept switched off on <paramref name="b"/> (added after it was made) are allowed after
    /// <paramref name="a"/>'s own.
    /// </summary>
    public static List<string> Differences(GameObject a, GameObject b)
    {
        var found = new List<string>();
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var inA = new HashSet<object>(ReferenceEqualityComparer.Instance);
        if (!Pair(a, b, map, inA, found, a.Name)) return found;
        foreach (var (x, y) in map.ToList())
        {
            if (x is GameObject ga)
            {
                var gb = (GameObject)y;
                string at = Path(ga);
                Same($"{at}.Name", ga.Name, gb.Name, found);
                Same($"{at}.Tag", ga.Tag, gb.Tag, found);
                Same($"{at}.Layer", ga.Layer, gb.Layer, found);
                Same($"{at}.ActiveSelf", ga.ActiveSelf, gb.ActiveSelf, found);
                Same($"{at}.ActiveInHierarchy", ga.ActiveInHierarchy, gb.ActiveInHierarchy, found);
                Same($"{at}.IsTemplate", ga.IsTemplate, gb.IsTemplate, found);
            }
            else Fields((Component)x, (Component)y, map, inA, found);
        }
        return found;
    }

    static string Path(GameObject go) => go.Transform.Parent is null ? go.Name : Path(go.Transform.Parent.GameObject) + "/" + go.Name;

    static bool Pair(GameObject a, GameObject b, Dictionary<object, object> map, HashSet<object> inA, List<string> found, string at)
    {
        map[a] = b;
        inA.Add(a);
        var ca = a.GetComponents<Component>();
        var cb = b.GetComponents<Component>();
        if (cb.Length > ca.Length && cb.Skip(ca.Length).All(c => c is Behaviour { Enabled: false })) cb = cb[..ca.Length];
        if (ca.Length != cb.Length || !ca.Select(c => c.GetType()).SequenceEqual(cb.Select(c => c.GetType())))
        {
            found.Add($"{at}: components {string.Join(",", ca.Select(c => c.GetType().Name))} against {string.Join(",", cb.Select(c => c.GetType().Name))}");
            return false;
        }
        for (int i = 0; i < ca.Length; i++)
        {
            map[ca[i]] = cb[i];
            inA.Add(ca[i]);
        }
        if (a.Transform.ChildCount != b.Transform.ChildCount)
        {
            found.Add($"{at}: {a.Transform.ChildCount} children against {b.Transform.ChildCount}");
            return false;
        }
        for (int i = 0; i < a.Transform.ChildCount; i++)
            if (!Pair(a.Transform.GetChild(i).GameObject, b.Transform.GetChild(i).GameObject, map, inA, found, at + "/" + a.Transform.GetChild(i).GameObject.Name))
                return false;
        return true;
    }

    static void Fields(Component a, Component b, Dictionary<object, object> map, HashSet<object> inA, List<string> found)
    {
        string at = $"{Path(a.GameObject)} {a.GetType().Name}";
        for (var t = a.GetType(); t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (notCompared.Contains(f.Name) || f.Name.EndsWith("RegistrySlot>k__BackingField", StringComparison.Ordinal) ||
                    f.GetCustomAttribute<NotClonedAttribute>() is { KeptWhenReused: true }) continue;
                if (!Equal(f.GetValue(a), f.GetValue(b), map, inA, 0))
                    found.Add($"{at}.{f.Name}: {Show(f.GetValue(a))} against {Show(f.GetValue(b))}");
            }
    }

    static string Show(object? v) => v switch
    {
        null => "null",
        ICollection c => $"{v.GetType().Name}[{c.Count}]",
        _ => v.ToString() ?? "?",
    };

    static void Same<T>(string what, T x, T y, List<string> found)
    {
        if (!EqualityComparer<T>.Default.Equals(x, y)) found.Add($"{what}: {x} against {y}");
    }

    static bool Equal(object? x, object? y, Dictionary<object, object> map, HashSet<object> inA, int depth)
    {
        // no routines yet and an empty list of them are the same
        if (x is null || y is null) return (x ?? y) is null || (x ?? y) is ICollection { Count: 0 };
        if (x is EngineObject ex) return inA.Contains(ex) ? ReferenceEquals(map[ex], y) : ReferenceEquals(x, y);
        var type = x.GetType();
        if (type != y.GetType()) return false;
        if (type.IsValueType || x is string || x is Delegate || x is Type) return x.Equals(y);
        if (ReferenceEquals(x, y)) return true;
        if (x is Asset) return false; // shared assets stay shared
        if (x is IDictionary dx)
        {
            var dy = (IDictionary)y;
            if (dx.Count != dy.Count) return false;
            foreach (DictionaryEntry e in dx)
                if (!dy.Contains(e.Key) || !Equal(e.Value, dy[e.Key], map, inA, depth + 1)) return false;
            return true;
        }
        if (x is IEnumerable sx)
        {
            var ly = ((IEnumerable)y).Cast<object?>().ToList();
            var lx = sx.Cast<object?>().ToList();
            return lx.Count == ly.Count && lx.Zip(ly).All(p => Equal(p.First, p.Second, map, inA, depth + 1));
        }
        // an object of the component's own (a path, a rig): compared field by field
        if (depth > 3) return true;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!Equal(f.GetValue(x), f.GetValue(y), map, inA, depth + 1)) return false;
        return true;
    }
}
