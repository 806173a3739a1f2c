using System.Numerics;

namespace Fernclaw.Engine;

/// <summary>What a world is made with; everything has a working default.</summary>
public sealed class WorldOptions
{
    public int? Seed { get; set; }
    public StoredSettings? Settings { get; set; }
    public IClock? Clock { get; set; }
    public IAddressOpener? AddressOpener { get; set; }
    public IEnumerable<ILogSink>? LogSinks { get; set; }
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    /// <summary>The named buttons and axes (none when not given; the game may put its own in force later).</summary>
    public InputBindings? Bindings { get; set; }
}

/// <summary>Implemented by the backend: draws the world during the frame's render phase.</summary>
public interface IRenderer
{
    void Render(World world);
}

/// <summary>The size of the window's drawable area in pixels.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;

    /// <summary>The window has the keyboard focus and is not minimised (the app is in the foreground).</summary>
    public bool Focused { get; set; } = true;
}

/// <summary>
/// One running game: the objects of the current scene and the kept-alive ones, the clock, the
/// engine's systems, and the frame loop that calls every behaviour in a fixed order.
/// </summary>
public sealed partial class World
{
    [ThreadStatic] static World? current;

    /// <summary>The world created or stepped last on this thread.</summary>
    public static World? Current => current;

    readonly List<GameObject> objects = new(256);
    readonly List<GameObject> templates = new();
    readonly FrameList updates = new(Callbacks.Update);
    readonly FrameList lateUpdates = new(Callbacks.LateUpdate);
    readonly FrameList fixedUpdates = new(Callbacks.FixedUpdate);
    readonly FrameList guis = new(Callbacks.OnGui);
    List<Behaviour> startQueue = new();
    List<Behaviour> startRunning = new();
    // A pool entry is a clone to take back at that time instead of destroying it.
    readonly List<(EngineObject Target, float Due, ClonePool? Pool)> destroyQueue = new();
    bool holdingClones; // while set, new template objects stay out of the template list (a pool's held clones)
    const int KeepAliveScene = 0;
    int sceneId = 1;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        current = this;
        Log = new EngineLog();
        if (options.LogSinks is not null)
            foreach (var s in options.LogSinks) Log.AddSink(s);
        Random = new EngineRandom(options.Seed ?? Environment.TickCount);
        Settings = options.Settings ?? new StoredSettings(new MemorySettingsBackend(), Log);
        Services = new EngineServices(options.Clock ?? new SystemClock(), options.AddressOpener ?? new NullAddressOpener(Log));
        Services.Owner = this;
        Screen = new ScreenInfo { Width = options.ScreenWidth, Height = options.ScreenHeight };
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Scenes = new SceneManager(this);
        Input = new InputState(this, options.Bindings);
        Ui = new UiSystem(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationWorld(this);
        Animation = new AnimationSystem(this);
        Audio = new AudioSystem(this);
        Render = new RenderSettings();
        Quality = new QualitySettings();
        Display = new DisplaySettings();
    }

    public GameTime Time { get; } = new();
    public EngineRandom Random { get; }
    public EngineLog Log { get; }
    public StoredSettings Settings { get; }
    public EngineServices Services { get; }
    public ScreenInfo Screen { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; }
    public UiSystem Ui { get; }
    public PhysicsWorld Physics { get; }
    public NavigationWorld Navigation { get; }
    public AnimationSystem Animation { get; }
    public AudioSystem Audio { get; }
    public RenderSettings Render { get; }
    public QualitySettings Quality { get; }

    /// <summary>The names of this world's layers.</summary>
    public LayerNames LayerNames { get; } = new();

    /// <summary>What the game asks of the window (mode, size, vertical sync, frame cap); the backend applies it.</summary>
    public DisplaySettings Display { get; }
    public IRenderer? Renderer { get; set; }

    /// <summary>Set by the game to ask the host to close the window after this frame.</summary>
    public bool QuitRequested { get; set; }

    internal RoutineScheduler Routines { get; }
    internal InvokeScheduler Invokes { get; }

    /// <summary>Every live (not template, not destroyed) object, active or not.</summary>
    public IReadOnlyList<GameObject> Objects => objects;

    /// <summary>Number of routines currently waiting (for diagnostics and soak tests).</summary>
    public int RoutineCount => Routines.Count;

    /// <summary>Number of timed calls pending.</summary>
    public int InvokeCount => Invokes.Count;

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame that took <paramref name="deltaSeconds"/> of real time.</summary>
    public void Step(float deltaSeconds)
    {
        current = this;
        Time.BeginFrame(deltaSeconds);
        Input.BeginFrame(Time.UnscaledDeltaTime);
        Ui.Step();
        RunStarts();

        float step = Time.FixedDeltaTime;
        int steps = 0;
        while (Time.FixedAccumulator >= step - 1e-6f)
        {
            Time.FixedAccumulator -= step;
            if (++steps > 8)
            {
                Time.FixedAccumulator = 0; // far behind: drop the rest rather than spiral
                break;
            }
            Time.InFixedStep = true;
            fixedUpdates.Run(this);
            Physics.Step(step);
            Time.InFixedStep = false;
        }

        RunStarts();
        updates.Run(this);
        Navigation.Step(Time.DeltaTime);
        Invokes.Run();
        Routines.Run(false);
        lateUpdates.Run(this);
        Animation.Step(Time.DeltaTime);

        Ui.BeginGui();
        guis.Run(this);
        Ui.EndGui();
        Renderer?.Render(this);

        Routines.Run(true);
        RunDestroys(false);
        if (Scenes.HasPending)
        {
            Scenes.EndOfFrame();
            RunDestroys(true);
        }
        Audio.Step(Time.DeltaTime);
    }

    void RunStarts()
    {
        for (int round = 0; round < 16 && startQueue.Count > 0; round++)
        {
            (startQueue, startRunning) = (startRunning, startQueue);
            foreach (var b in startRunning)
            {
                b.startQueued = false;
                if (b.destroyed || !b.live || b.started) continue;
                b.started = true;
                try
                {
                    b.RunStart();
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"Start of {b.GetType().Name} on '{b.GameObject.Name}'");
                }
                if (b.live && !b.destroyed) JoinFrameLists(b);
            }
            startRunning.Clear();
        }
    }

    // ---------------------------------------------------------------- lifecycle plumbing

    internal void Register(GameObject go)
    {
        go.sceneId = SceneOfNewObjects;
        if (go.isTemplate)
        {
            if (!holdingClones) templates.Add(go);
            return;
        }
        go.registryIndex = objects.Count;
        objects.Add(go);
    }

    /// <summary>An object put under a template becomes part of it: out of the live list, into the held ones.</summary>
    internal void MoveToTemplates(GameObject go)
    {
        if (go.registryIndex < 0) return;
        Unregister(go);
        templates.Add(go);
    }

    void Unregister(GameObject go)
    {
        if (go.isTemplate || go.registryIndex < 0)
        {
            templates.Remove(go);
            return;
        }
        int i = go.registryIndex;
        int last = objects.Count - 1;
        if (i <= last && ReferenceEquals(objects[i], go))
        {
            objects[i] = objects[last];
            objects[i].registryIndex = i;
            objects.RemoveAt(last);
        }
        go.registryIndex = -1;
    }

    internal void ActivateComponent(Component c)
    {
        if (c.destroyed) return;
        if (c is not Behaviour b)
        {
            c.EngineEnable();
            return;
        }
        if (!b.awoken)
        {
            b.awoken = true;
            try
            {
                b.RunAwake();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Awake of {b.GetType().Name} on '{b.GameObject.Name}'");
            }
        }
        if (b.Enabled && !b.destroyed && b.GameObject.activeInHierarchy) GoLive(b);
    }

    internal void DeactivateComponent(Component c, bool objectDeactivated)
    {
        if (c is Behaviour b)
        {
            if (objectDeactivated && b.routines is { Count: > 0 }) b.StopAllCoroutines();
            if (b.live) GoDead(b);
        }
        else c.EngineDisable();
    }

    void GoLive(Behaviour b)
    {
        b.live = true;
        b.EngineEnable();
        try
        {
            b.RunOnEnable();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"OnEnable of {b.GetType().Name} on '{b.GameObject.Name}'");
        }
        if (!b.live) return; // disabled itself in OnEnable
        if (b.started) JoinFrameLists(b);
        else if (!b.startQueued)
        {
            b.startQueued = true;
            startQueue.Add(b);
        }
    }

    void GoDead(Behaviour b)
    {
        b.live = false;
        LeaveFrameLists(b);
        try
        {
            b.RunOnDisable();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"OnDisable of {b.GetType().Name} on '{b.GameObject.Name}'");
        }
        b.EngineDisable();
    }

    void JoinFrameLists(Behaviour b)
    {
        var cb = CallbackTable.For(b.GetType());
        if ((cb & Callbacks.Update) != 0) updates.Add(b);
        if ((cb & Callbacks.LateUpdate) != 0) lateUpdates.Add(b);
        if ((cb & Callbacks.FixedUpdate) != 0) fixedUpdates.Add(b);
        if ((cb & Callbacks.OnGui) != 0) guis.Add(b);
    }

    void LeaveFrameLists(Behaviour b)
    {
        updates.Remove(b);
        lateUpdates.Remove(b);
        fixedUpdates.Remove(b);
        guis.Remove(b);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b.Enabled)
        {
            if (!b.live && b.GameObject.activeInHierarchy) GoLive(b);
        }
        else if (b.live) GoDead(b);
    }

    /// <summary>Runs a callback with a component argument; an exception is logged, not thrown.</summary>
    internal void Guard(Behaviour b, Action<Behaviour, object?> call, object? arg)
    {
        try
        {
            call(b, arg);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{b.GetType().Name} on '{b.GameObject.Name}'");
        }
    }

    // ---------------------------------------------------------------- objects

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(name, this, false, parent is not null);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
            go.constructing = false;
            go.RefreshActive();
        }
        return go;
    }


    public GameObject Instantiate(GameObject original, Transform? parent = null) =>
        Instantiate(original, original.Transform.Position, original.Transform.Rotation, parent, false);

    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(original, position, rotation, parent, true);

    public T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        var ctx = new CloneContext();
        Clone(original.GameObject, ctx, position, rotation, parent, true);
        return ctx.Remap(original)!;
    }

    public T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var ctx = new CloneContext();
        Clone(original.GameObject, ctx, original.Transform.Position, original.Transform.Rotation, parent, false);
        return ctx.Remap(original)!;
    }

    GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent, bool place) =>
        Clone(original, new CloneContext(), position, rotation, parent, place);

    internal GameObject Clone(GameObject original, CloneContext ctx, Vector3 position, Quaternion rotation, Transform? parent, bool place, List<GameObject>? created = null)
    {
        if (original.destroyed) throw CannotClone(original);
        created ??= new List<GameObject>();
        var root = CopyTree(original, ctx, created, false);
        root.Name = original.Name + "(Clone)";
        CopyComponents(ctx);
        return GoLiveAsClone(root, original, created, position, rotation, parent, place);
    }

    static void CopyComponents(CloneContext ctx)
    {
        foreach (var (src, dst) in ctx.map)
            if (src is Component sc && dst is Component dc && sc is not Transform)
            {
                Cloning.CopyFields(sc, dc, ctx);
                if (sc is Behaviour sb) ((Behaviour)dc).Enabled = sb.Enabled;
                dc.EngineCloned(sc, ctx);
            }
    }

    static ArgumentException CannotClone(GameObject original) => new(original.isTemplate
        ? $"cannot clone template '{original.Name}': it belonged to a scene that has been unloaded (a template kept across scenes must be the world's: made in Services.GetOrAdd or with TemplateOwner.World)"
        : $"cannot clone '{original.Name}': it has been destroyed", nameof(original));

    /// <summary>A clone made for a pool and held outside every scene, as a template is, until it is spawned.</summary>
    internal GameObject CloneHeld(GameObject original, CloneContext ctx, List<GameObject> created)
    {
        if (original.destroyed) throw CannotClone(original);
        holdingClones = true;
        GameObject root;
        try
        {
            root = CopyTree(original, ctx, created, true);
        }
        finally
        {
            holdingClones = false;
        }
        root.Name = original.Name + "(Clone)";
        CopyComponents(ctx);
        foreach (var go in created)
        {
            go.constructing = false;
            // what a first life would allocate for its routines is made here, ahead
            foreach (var c in go.components)
                if (c is Behaviour b)
                {
                    b.routines ??= new List<Coroutine>(2);
                    b.ended ??= Coroutine.Spare(b);
                }
        }
        Hold(root);
        return root;
    }

    /// <summary>
    /// Makes room in the engine's lists for <paramref name="copies"/> more of this held clone in
    /// the scene at once, so that a pool's clones going live later grow no list mid-hunt.
    /// </summary>
    internal void ReserveFor(List<GameObject> clone, int copies)
    {
        int colliders = 0, renderers = 0, animators = 0, agents = 0, sources = 0, perFrame = 0, behaviours = 0;
        foreach (var go in clone)
            foreach (var c in go.components)
            {
                switch (c)
                {
                    case Collider: colliders++; break;
                    case MeshRenderer: renderers++; break;
                    case Animator: animators++; break;
                    case NavMeshAgent: agents++; break;
                    case AudioSource: sources++; break;
                }
                if (c is Behaviour b)
                {
                    behaviours++;
                    if (CallbackTable.For(b.GetType()) != Callbacks.None) perFrame++;
                }
            }
        objects.EnsureCapacity(objects.Count + clone.Count * copies);
        Physics.Reserve(colliders * copies);
        Render.Registry.Renderers.EnsureCapacity(Render.Registry.Renderers.Count + renderers * copies);
        Animation.Reserve(animators * copies);
        Navigation.Reserve(agents * copies);
        Audio.Sources.EnsureCapacity(Audio.Sources.Count + sources * copies);
        updates.Reserve(perFrame * copies);
        lateUpdates.Reserve(perFrame * copies);
        fixedUpdates.Reserve(perFrame * copies);
        startQueue.EnsureCapacity(startQueue.Count + behaviours * copies);
        startRunning.EnsureCapacity(startRunning.Count + behaviours * copies);
        Routines.Reserve(behaviours * copies);
    }

    /// <summary>The root of a held clone waits among the templates of the current scene (a scene swap destroys it).</summary>
    void Hold(GameObject root)
    {
        root.sceneId = sceneId;
        templates.Add(root);
    }

    /// <summary>Brings a held clone (its objects in the order they were made) into the scene as Instantiate brings a new one.</summary>
    internal GameObject Revive(GameObject root, GameObject original, List<GameObject> objectsInOrder, Vector3 position, Quaternion rotation, Transform? parent, bool place)
    {
        templates.Remove(root);
        foreach (var go in objectsInOrder)
        {
            go.constructing = true;
            go.isTemplate = false;
            Register(go);
        }
        return GoLiveAsClone(root, original, objectsInOrder, position, rotation, parent, place);
    }

    GameObject GoLiveAsClone(GameObject root, GameObject original, List<GameObject> created, Vector3 position, Quaternion rotation, Transform? parent, bool place)
    {
        if (parent is not null) root.Transform.SetParent(parent, !place);
        if (place)
        {
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        }
        else if (parent is not null)
        {
            root.Transform.LocalPosition = original.Transform.LocalPosition;
            root.Transform.LocalRotation = original.Transform.LocalRotation;
        }
        // the clone joins the parent's scene, else the current one
        int scene = parent is not null ? parent.GameObject.sceneId : sceneId;
        foreach (var go in created)
        {
            go.sceneId = scene;
            go.constructing = false;
        }
        root.RefreshActive();
        return root;
    }

    GameObject CopyTree(GameObject src, CloneContext ctx, List<GameObject> created, bool held)
    {
        // a clone is never a template, even when cloned from one (a pool's held clone is kept like one until spawned)
        var dst = new GameObject(src.Name, this, held, true)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        if (!src.ActiveSelf) dst.SetActiveSilently(false);
        created.Add(dst);
        ctx.map[src] = dst;
        ctx.map[src.Transform] = dst.Transform;
        dst.Transform.CopyLocalFrom(src.Transform);
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            copy.Attach(dst);
            dst.components.Add(copy);
            ctx.map[c] = copy;
        }
        foreach (var child in src.Transform.children)
        {
            var cc = CopyTree(child.GameObject, ctx, created, held);
            cc.Transform.SetParentRaw(dst.Transform);
        }
        return dst;
    }

    /// <summary>Removes an object (with its children) or a component at the end of this frame, or after a delay in scaled seconds.</summary>
    public void Destroy(EngineObject? target, float delay = 0)
    {
        if (target is null || target.destroyed) return;
        if (target is Transform)
        {
            Log.Error("a transform cannot be destroyed on its own; destroy its object");
            return;
        }
        destroyQueue.Add((target, Time.Time + MathF.Max(0, delay), null));
    }

    /// <summary>A pool's clone goes back to its pool at the end of this frame, or after a delay in scaled seconds.</summary>
    internal void QueueDespawn(ClonePool pool, GameObject clone, float delay) =>
        destroyQueue.Add((clone, Time.Time + MathF.Max(0, delay), pool));

    /// <summary>Removes at once (scene unload, tests). Prefer <see cref="Destroy"/> during a frame.</summary>
    public void DestroyImmediate(EngineObject? target)
    {
        if (target is null || target.destroyed) return;
        if (target is GameObject go) DestroyObjectNow(go);
        else if (target is Component c and not Transform) DestroyComponentNow(c);
    }

    void RunDestroys(bool zeroDelayOnly)
    {
        if (destroyQueue.Count == 0) return;
        float now = Time.Time;
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var (t, due, pool) = destroyQueue[i];
            if (due > now || (zeroDelayOnly && due > now)) continue;
            destroyQueue[i] = (t, float.NaN, null);
            if (pool is not null) pool.TakeBackNow((GameObject)t);
            else DestroyImmediate(t);
        }
        destroyQueue.RemoveAll(static e => float.IsNaN(e.Due) || e.Target.destroyed);
    }

    void DestroyObjectNow(GameObject go)
    {
        if (go.destroyed) return;
        if (go.activeInHierarchy)
        {
            go.SetActiveSilently(false);
            go.RefreshActive(); // OnDisable down the tree
        }
        var kids = go.Transform.children;
        for (int i = kids.Count - 1; i >= 0; i--) DestroyObjectNow(kids[i].GameObject);
        foreach (var c in go.components)
        {
            if (c is Behaviour b && b.awoken && !b.destroyed)
            {
                try
                {
                    b.RunOnDestroy();
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"OnDestroy of {b.GetType().Name} on '{go.Name}'");
                }
            }
            if (c is Behaviour bb) Invokes.Cancel(bb, null);
            c.destroyed = true;
        }
        go.Transform.DetachAll();
        Unregister(go);
        go.destroyed = true;
    }

    /// <summary>
    /// Takes a clone out of the scene for a pool: what destroying it does (switched off, OnDestroy
    /// heard, timed calls cancelled, out of the object list in the same order), except that its
    /// objects and components stay whole, held outside every scene like a template.
    /// </summary>
    internal void Retire(GameObject root)
    {
        if (root.destroyed) return;
        if (root.activeInHierarchy)
        {
            root.SetActiveSilently(false);
            root.RefreshActive(); // OnDisable down the tree
        }
        RetireTree(root, root.pooled);
        root.Transform.DetachAll();
        Hold(root);
    }

    void RetireTree(GameObject go, PooledClone? clone)
    {
        var kids = go.Transform.children;
        for (int i = kids.Count - 1; i >= 0; i--)
        {
            var kid = kids[i].GameObject;
            // something parented under the clone later is not the pool's: it is destroyed
            if (ReferenceEquals(kid.pooled, clone)) RetireTree(kid, clone);
            else DestroyObjectNow(kid);
        }
        foreach (var c in go.components)
        {
            if (c is not Behaviour b || b.destroyed) continue;
            if (b.awoken)
            {
                try
                {
                    b.RunOnDestroy();
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"OnDestroy of {b.GetType().Name} on '{go.Name}'");
                }
            }
            Invokes.Cancel(b, null);
        }
        Unregister(go);
        go.isTemplate = true;
    }

    internal void DestroyComponentNowInternal(Component c) => DestroyComponentNow(c);

    void DestroyComponentNow(Component c)
    {
        DeactivateComponent(c, true);
        if (c is Behaviour b)
        {
            if (b.awoken)
            {
                try
                {
                    b.RunOnDestroy();
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"OnDestroy of {b.GetType().Name} on '{c.GameObject.Name}'");
                }
            }
            Invokes.Cancel(b, null);
        }
        c.GameObject.RemoveComponent(c);
        c.destroyed = true;
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        SetScene(root, KeepAliveScene);
    }

    static void SetScene(GameObject go, int id)
    {
        go.sceneId = id;
        foreach (var c in go.Transform.children) SetScene(c.GameObject, id);
    }

    internal void ReplaceScene(SceneDefinition def, object? prepared)
    {
        int old = sceneId;
        var doomed = new List<GameObject>();
        foreach (var go in objects)
            if (go.sceneId == old && go.Transform.Parent is null) doomed.Add(go);
        foreach (var t in templates)
            if (t.sceneId == old && t.Transform.Parent is null) doomed.Add(t);
        foreach (var go in doomed) DestroyObjectNow(go);
        Physics.OnSceneUnloaded();
        Navigation.OnSceneUnloaded();
        // Sky, sun, fog and night belong to a scene: each starts from the defaults, so a night
        // stage never leaves the menu dark.
        Render.ResetToDefaults();
        sceneId = old + 1;
        Time.MarkLevelLoaded();
        Input.ForgetPointerMotion();
        current = this;
        try
        {
            def.Build(this, prepared);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"building scene '{def.Name}'");
        }
    }

    // ---------------------------------------------------------------- lookups

    /// <summary>The first active object with this name; a path "a/b" starts at a root object.</summary>
    public GameObject? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        int slash = name.IndexOf('/');
        if (slash > 0)
        {
            string rootName = name[..slash], rest = name[(slash + 1)..];
            foreach (var go in objects)
            {
                if (go.Transform.Parent is not null || go.Name != rootName || !go.ActiveInHierarchy) continue;
                var t = go.Transform.Find(rest);
                if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
            return null;
        }
        foreach (var go in objects)
            if (go.ActiveInHierarchy && go.Name == name) return go;
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in objects)
            if (go.ActiveInHierarchy && go.Tag == tag) return go;
        return null;
    }

    public GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in objects)
            if (go.ActiveInHierarchy && go.Tag == tag) list.Add(go);
        return list.ToArray();
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in objects)
        {
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in objects)
        {
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            go.GetComponents(list);
        }
        return list.ToArray();
    }
}
