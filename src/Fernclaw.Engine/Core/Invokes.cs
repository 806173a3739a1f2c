namespace Fernclaw.Engine;

/// <summary>
/// Timed calls by method name, on scaled time. They keep running while the behaviour is
/// disabled or its object inactive, and end when the behaviour is destroyed or cancelled.
/// </summary>
internal sealed class InvokeScheduler(World world)
{
    sealed class Entry
    {
        public Behaviour Target = null!;
        public string Method = "";
        public Action<object> Call = null!;
        public float Due;
        public float Rate; // below zero: once
        public bool Cancelled;
    }

    // Room for a busy hunt's timed calls from the start: a list growing to a new high mark
    // mid-hunt is an allocation in a frame that otherwise makes none.
    readonly List<Entry> entries = new(64);
    readonly Stack<Entry> spare = new(64);

    internal int Count => entries.Count;

    internal void Add(Behaviour target, string method, float delay, float rate)
    {
        var found = Messaging.Find(target.GetType(), method);
        if (found?.Call0 is null)
        {
            world.Log.Error($"Trying to invoke method {target.GetType().Name}.{method} which does not exist or takes arguments");
            return;
        }
        if (rate == 0)
        {
            world.Log.Error($"InvokeRepeating of {target.GetType().Name}.{method} needs a repeat rate above zero");
            return;
        }
        var e = spare.Count > 0 ? spare.Pop() : new Entry();
        e.Target = target;
        e.Method = method;
        e.Call = found.Call0;
        e.Due = world.Time.Time + MathF.Max(0, delay);
        e.Rate = rate;
        e.Cancelled = false;
        entries.Add(e);
    }

    internal void Cancel(Behaviour target, string? method)
    {
        foreach (var e in entries)
            if (ReferenceEquals(e.Target, target) && (method is null || e.Method == method)) e.Cancelled = true;
    }

    internal bool IsInvoking(Behaviour target, string? method)
    {
        foreach (var e in entries)
            if (!e.Cancelled && ReferenceEquals(e.Target, target) && (method is null || e.Method == method)) return true;
        return false;
    }

    internal void Run()
    {
        float now = world.Time.Time;
        int n = entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            int guard = 0;
            while (!e.Cancelled && e.Due <= now && guard++ < 64)
            {
                if (e.Target.destroyed) { e.Cancelled = true; break; }
                if (e.Rate < 0) e.Cancelled = true;
                else e.Due += e.Rate;
                try
                {
                    e.Call(e.Target);
                }
                catch (Exception ex)
                {
                    world.Log.Exception(ex, $"timed call {e.Method} on '{e.Target.GameObject.Name}'");
                }
            }
        }
        int w = 0;
        for (int r = 0; r < entries.Count; r++)
        {
            var e = entries[r];
            if (e.Cancelled)
            {
                e.Target = null!;
                spare.Push(e);
                continue;
            }
            entries[w++] = e;
        }
        entries.RemoveRange(w, entries.Count - w);
    }
}
