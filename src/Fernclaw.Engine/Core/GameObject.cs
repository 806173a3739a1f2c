/*
 * Models a node of the scene tree that owns its components, caches whether it is active and passes
 * messages and physics events to its behaviours. The constructor attaches the transform and
 * registers with the world before the object can become active. SetActive and OnParentChanged both
 * end in RefreshActive, which recomputes the cached state, activates or deactivates the components
 * and then descends to the children. Component searches skip destroyed components, while named
 * messages go only to objects whose cached state is active.
 */
namespace Fernclaw.Engine;

public enum SendMessageOptions
{
    RequireReceiver,
    DontRequireReceiver,
}

/// <summary>
/// An object in a scene: a name, a tag, a layer, an active flag, a transform and components.
/// </summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// The constructor puts the transform in first; the others follow in the order they were added,
    /// which is also the order of lookup and activation.
    /// </summary>
    internal readonly List<Component> components = new(4);
    string tag = "Untagged";
    int layer;
    bool activeSelf = true;
    internal bool activeInHierarchy;
    internal bool isTemplate;
    internal bool constructing;
    internal int sceneId;
    internal int registryIndex = -1;
    internal PooledClone? pooled; // set on every object of a clone that a pool made

    public string Name { get; set; }
    public World World { get; }
    public Transform Transform { get; }

    /// <summary>Creates an active object in the current scene of <paramref name="world"/> (or of the calling thread's world).</summary>
    public GameObject(string name = "GameObject", World? world = null) : this(name, world ?? World.Current ?? throw new InvalidOperationException("no world is running on this thread"), false, false)
    {
    }

    internal GameObject(string name, World world, bool template, bool deferActivation)
    {
        Name = name;
        World = world;
        isTemplate = template;
        // Holds RefreshActive back while the transform is attached and the object registered.
        constructing = true;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        world.Register(this);
        // A deferred object stays inactive until this flag is cleared and RefreshActive runs, so
        // it can be filled before its components go live.
        constructing = deferActivation;
        if (!deferActivation) RefreshActive();
    }

    public string Tag
    {
        get => tag;
        // Null and empty become the default, so the tag is never empty and comparing it with an
        // empty string gives false.
        set => tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    public bool CompareTag(string t) => tag == t;

    public int Layer
    {
        get => layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0..31");
            if (layer == value) return;
            layer = value;
            // The physics index keeps each collider's layer to skip branches a query ignores.
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Collider c && c.index >= 0) World.Physics.OnLayerChanged(c);
        }
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every parent is active (never true for a template).</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>A template: held outside every scene, inactive, cloned by Instantiate.</summary>
    public bool IsTemplate => isTemplate;

    public void SetActive(bool value)
    {
        if (destroyed || activeSelf == value) return;
        activeSelf = value;
        // Under an inactive parent only the flag changes; it takes effect when the parent becomes
        // active.
        RefreshActive();
    }

    /// <summary>Sets the flag without running callbacks (cloning and destruction do their own).</summary>
    internal void SetActiveSilently(bool value) => activeSelf = value;

    internal void OnParentChanged()
    {
        var parent = Transform.Parent;
        if (parent is not null)
        {
            sceneId = parent.GameObject.sceneId;
            // An object put under a template becomes one itself and so goes inactive in the
            // refresh below; moving it out again does not clear the flag here.
            if (parent.GameObject.isTemplate && !isTemplate)
            {
                isTemplate = true;
                World.MoveToTemplates(this);
            }
        }
        RefreshActive();
    }

    internal void RefreshActive()
    {
        if (constructing || destroyed) return;
        var parent = Transform.Parent;
        bool should = activeSelf && !isTemplate && (parent is null || parent.GameObject.activeInHierarchy);
        // The children's state depends on this one, so when nothing changes here the walk down the
        // tree can stop.
        if (should == activeInHierarchy) return;
        // Set before the callbacks, so that code they run sees the new state and a nested
        // SetActive is compared against it.
        activeInHierarchy = should;
        if (should)
        {
            // The count is taken first because AddComponent itself activates what it adds to a
            // live object; going on to it here would activate it again. The loop stops if a
            // callback switches the object off.
            int n = components.Count;
            for (int i = 0; i < n && activeInHierarchy; i++) World.ActivateComponent(components[i]);
        }
        else
        {
            int n = components.Count;
            // Callbacks may remove components, so the current count is checked as well.
            for (int i = 0; i < n && i < components.Count; i++) World.DeactivateComponent(components[i], true);
        }
        var kids = Transform.children;
        // Children come after this object's own state is settled, because each reads its parent's
        // activeInHierarchy.
        for (int i = 0; i < kids.Count; i++) kids[i].GameObject.RefreshActive();
    }

    // Components

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract) throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        if (type == typeof(Transform)) throw new ArgumentException("every object already has its transform", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"cannot add {c.GetType().Name} to destroyed object '{Name}'");
        // Attached first, since activation can run code that reads GameObject. On an inactive
        // object the component waits for RefreshActive.
        c.Attach(this);
        components.Add(c);
        if (activeInHierarchy) World.ActivateComponent(c);
        return c;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        // The destroyed flag is tested directly because T may be an interface, for which a null
        // test compares plain references and misses destruction.
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Appends without clearing, which CollectInChildren relies on to gather a whole tree in
        // one list.
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Templates are never active, so they are exempt; otherwise nothing could be found in one
        // without includeInactive.
        if (!includeInactive && !activeInHierarchy && !isTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // Depth first: a match deep under the first child wins over one directly on the second.
        foreach (var child in Transform.children)
        {
            var go = child.GameObject;
            // The child's own flag is used because inside a template activeInHierarchy is false
            // whatever the flag says.
            if (!includeInactive && !go.activeSelf) continue;
            var found = go.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result.ToArray();
    }

    void CollectInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        // Looks at the flags from the starting object down; the state of its ancestors plays no
        // part.
        if (!includeInactive && !activeSelf) return;
        GetComponents(result);
        foreach (var child in Transform.children) child.GameObject.CollectInChildren(result, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // Named messages

    /// <summary>Calls the method of this name on every behaviour of this object (enabled or not); nothing reaches an inactive object.</summary>
    public void SendMessage(string method, object? arg = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        // An inactive object counts as having no receiver, so by default it is reported.
        bool received = activeInHierarchy && Messaging.Deliver(this, method, arg);
        if (!received && options == SendMessageOptions.RequireReceiver) Messaging.ReportNoReceiver(this, method);
    }

    /// <summary>Sends to this object and every active descendant.</summary>
    public void BroadcastMessage(string method, object? arg = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        bool received = Broadcast(method, arg);
        if (!received && options == SendMessageOptions.RequireReceiver) Messaging.ReportNoReceiver(this, method);
    }

    bool Broadcast(string method, object? arg)
    {
        if (!activeInHierarchy) return false;
        bool received = Messaging.Deliver(this, method, arg);
        var kids = Transform.children;
        // The |= operator evaluates its right side even when received is already true, so later
        // children still get the message.
        for (int i = 0; i < kids.Count; i++) received |= kids[i].GameObject.Broadcast(method, arg);
        return received;
    }

    /// <summary>Sends to this object and each of its ancestors.</summary>
    public void SendMessageUpwards(string method, object? arg = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        bool received = false;
        // Inactive objects are passed over but the climb goes on; one receiver anywhere on the way
        // is enough to avoid the report.
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.GameObject.activeInHierarchy) received |= Messaging.Deliver(t.GameObject, method, arg);
        if (!received && options == SendMessageOptions.RequireReceiver) Messaging.ReportNoReceiver(this, method);
    }

    // Physics delivery: every behaviour hears its object's trigger and collision events, enabled or not.

    internal void DeliverTriggerEnter(Collider other)
    {
        // The index loop lets a handler add components, which a foreach over the list would not
        // survive, and the static lambda takes the collider as an argument instead of allocating a
        // closure.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && !b.destroyed) World.Guard(b, static (x, o) => x.RunOnTriggerEnter((Collider)o!), other);
    }

    internal void DeliverTriggerStay(Collider other)
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && !b.destroyed) World.Guard(b, static (x, o) => x.RunOnTriggerStay((Collider)o!), other);
    }

    internal void DeliverTriggerExit(Collider other)
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && !b.destroyed) World.Guard(b, static (x, o) => x.RunOnTriggerExit((Collider)o!), other);
    }

    internal void DeliverCollisionEnter(Collision collision)
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && !b.destroyed) World.Guard(b, static (x, o) => x.RunOnCollisionEnter((Collision)o!), collision);
    }

    public override string ToString() => Name;
}
