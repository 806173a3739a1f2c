namespace Fernclaw.Engine;

/// <summary>A piece of an object: its transform, a renderer, a collider, or one of the game's behaviours.</summary>
public abstract class Component : EngineObject
{
    GameObject? gameObject;

    // The throw lives in a method of its own so that this getter, asked for all the time, is small enough to inline.
    public GameObject GameObject => gameObject ?? NotAttached();

    GameObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    internal void Attach(GameObject owner) => gameObject = owner;
    internal bool IsAttached => gameObject is not null;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component!);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public void SendMessage(string method, object? arg = null, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        GameObject.SendMessage(method, arg, options);

    public void SendMessageUpwards(string method, object? arg = null, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        GameObject.SendMessageUpwards(method, arg, options);

    public void BroadcastMessage(string method, object? arg = null, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        GameObject.BroadcastMessage(method, arg, options);

    /// <summary>Engine hook: the component became part of a live (active, enabled) object.</summary>
    internal virtual void EngineEnable()
    {
    }

    /// <summary>Engine hook: the component left the live set (disabled, deactivated or destroyed).</summary>
    internal virtual void EngineDisable()
    {
    }

    /// <summary>Engine hook after cloning: the clone's fields are copied; fix up internal state here.</summary>
    internal virtual void EngineCloned(Component source, CloneContext context)
    {
    }

    public override string ToString() => gameObject is null ? GetType().Name : $"{gameObject.Name} ({GetType().Name})";
}
