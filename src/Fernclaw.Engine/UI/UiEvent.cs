namespace Fernclaw.Engine;

/// <summary>
/// A list of listeners a widget calls (a button's click). Cloning a widget gives the clone its
/// own list: a listener that is a method of a component inside the cloned hierarchy is bound
/// to the clone's copy of that component; any other listener (a lambda, an outside object) is kept as it is.
/// </summary>
public sealed class UiEvent : ICloneableField
{
    readonly List<Action> listeners = new();
    Action[] snapshot = [];
    bool changed;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        changed = true;
    }

    public void RemoveListener(Action listener)
    {
        if (listeners.Remove(listener)) changed = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        changed = true;
    }

    /// <summary>Calls every listener in the order added; listeners added meanwhile wait for the next call.</summary>
    public void Invoke()
    {
        if (changed)
        {
            snapshot = listeners.ToArray();
            changed = false;
        }
        foreach (var l in snapshot) l();
    }

    object ICloneableField.CloneFor(CloneContext context)
    {
        var copy = new UiEvent();
        foreach (var l in listeners) copy.AddListener(UiEventRebind.Rebind(l, context));
        return copy;
    }
}

/// <summary>A list of listeners that receive a value (a slider's new value).</summary>
public sealed class UiEvent<T> : ICloneableField
{
    readonly List<Action<T>> listeners = new();
    Action<T>[] snapshot = [];
    bool changed;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        changed = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (listeners.Remove(listener)) changed = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        changed = true;
    }

    public void Invoke(T value)
    {
        if (changed)
        {
            snapshot = listeners.ToArray();
            changed = false;
        }
        foreach (var l in snapshot) l(value);
    }

    object ICloneableField.CloneFor(CloneContext context)
    {
        var copy = new UiEvent<T>();
        foreach (var l in listeners) copy.AddListener(UiEventRebind.Rebind(l, context));
        return copy;
    }
}

internal static class UiEventRebind
{
    internal static TDelegate Rebind<TDelegate>(TDelegate listener, CloneContext context) where TDelegate : Delegate
    {
        var parts = listener.GetInvocationList();
        if (parts.Length != 1)
        {
            Delegate? joined = null;
            foreach (var p in parts) joined = Delegate.Combine(joined, Rebind((TDelegate)p, context));
            return (TDelegate)joined!;
        }
        if (listener.Target is EngineObject target)
        {
            var mapped = context.Remap(target);
            if (mapped is not null && !ReferenceEquals(mapped, target))
                return (TDelegate)Delegate.CreateDelegate(typeof(TDelegate), mapped, listener.Method);
        }
        return listener;
    }
}
