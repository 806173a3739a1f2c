/*
 * Works out by reflection which per-frame callbacks a behaviour type overrides, and keeps for one
 * callback kind the array of behaviours that Run walks. Each behaviour stores its own index into
 * that array, so Add and Remove need no search. Remove only nulls the entry, and Compact later
 * closes the gaps in order and rewrites the stored indices. A behaviour added during a pass lands
 * past the end that Run noted at its start.
 */
using System.Reflection;

namespace Fernclaw.Engine;

/// <summary>Which per-frame callbacks a behaviour type overrides, found once per type.</summary>
[Flags]
internal enum Callbacks : byte
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    OnGui = 8,
}

internal static class CallbackTable
{
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Callbacks> table = new();

    internal static Callbacks For(Type t) => table.GetOrAdd(t, static type =>
    {
        var c = Callbacks.None;
        if (Overrides(type, "Update")) c |= Callbacks.Update;
        if (Overrides(type, "LateUpdate")) c |= Callbacks.LateUpdate;
        if (Overrides(type, "FixedUpdate")) c |= Callbacks.FixedUpdate;
        if (Overrides(type, "OnGui")) c |= Callbacks.OnGui;
        return c;
    });

    static bool Overrides(Type type, string name)
    {
        // The empty parameter list selects the parameterless overload. An untouched callback is
        // found with Behaviour as its declaring type; an override in a class between Behaviour and
        // this type counts too.
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}

/// <summary>
/// The behaviours that receive one per-frame callback. Removal leaves a hole that is squeezed
/// out after the pass; additions during a pass wait for the next one.
/// </summary>
internal sealed class FrameList(Callbacks kind)
{
    Behaviour?[] items = new Behaviour?[64];
    int count;
    int holes;

    internal int Count => count - holes;

    /// <summary>
    /// Returned by reference so callers can test and rewrite the index stored in the behaviour;
    /// below zero means it is not in this list.
    /// </summary>
    ref int Slot(Behaviour b)
    {
        switch (kind)
        {
            case Callbacks.Update: return ref b.updateSlot;
            case Callbacks.LateUpdate: return ref b.lateSlot;
            case Callbacks.FixedUpdate: return ref b.fixedSlot;
            default: return ref b.guiSlot;
        }
    }

    /// <summary>Room for <paramref name="more"/> members beyond those there now (holes count as taken).</summary>
    internal void Reserve(int more)
    {
        int want = count + more;
        // With a count of 60 and 10 more, 70 exceeds 64 and the array grows to 128.
        if (want > items.Length) Array.Resize(ref items, Math.Max(want, items.Length * 2));
    }

    internal void Add(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count] = b;
        slot = count++;
    }

    internal void Remove(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        holes++;
    }

    internal void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var b = items[r];
            if (b is null) continue;
            items[w] = b;
            // The stored index has to follow the move, or a later Remove would null another
            // behaviour's entry.
            Slot(b) = w;
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    /// <summary>Calls the callback on every member; an exception is logged and the pass goes on.</summary>
    internal void Run(World world)
    {
        int n = count;
        // The index lives outside the try, so after an exception the loop resumes at the next
        // behaviour without needing a try block per call.
        int i = 0;
        while (i < n)
        {
            try
            {
                switch (kind)
                {
                    case Callbacks.Update:
                        for (; i < n; i++) items[i]?.RunUpdate();
                        break;
                    case Callbacks.LateUpdate:
                        for (; i < n; i++) items[i]?.RunLateUpdate();
                        break;
                    case Callbacks.FixedUpdate:
                        for (; i < n; i++) items[i]?.RunFixedUpdate();
                        break;
                    default:
                        for (; i < n; i++) items[i]?.RunOnGui();
                        break;
                }
            }
            catch (Exception e)
            {
                // Null when the behaviour removed itself before throwing, hence the fallback name.
                var b = items[i];
                world.Log.Exception(e, $"{kind} of {b?.GetType().Name} on '{(b is not null && b.IsAttached ? b.GameObject.Name : "?")}'");
                i++;
            }
        }
        Compact();
    }
}
