namespace Fernclaw.Engine;

/// <summary>How a scene is made: an optional heavy step on a worker thread, then the object build on the main thread.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action<World, object?> build, Func<object?>? prepare = null)
    {
        Name = name;
        Build = build;
        Prepare = prepare;
    }

    public string Name { get; }

    /// <summary>Runs on a worker thread (terrain, navigation data); must not create objects.</summary>
    public Func<object?>? Prepare { get; }

    /// <summary>Creates the scene's objects on the main thread, given what Prepare returned.</summary>
    public Action<World, object?> Build { get; }
}

/// <summary>A scene load in progress; routines can yield it to wait until the new scene is in place.</summary>
public sealed class AsyncOperation : YieldInstruction
{
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool Failed { get; internal set; }
    public string? Error { get; internal set; }
    public string SceneName { get; internal set; } = "";

    /// <summary>While false, a prepared load waits (progress 0.9) instead of replacing the scene.</summary>
    public bool AllowSceneActivation { get; set; } = true;
}

/// <summary>The registry of named scenes and the loads waiting to replace the current one.</summary>
public sealed class SceneManager
{
    readonly World world;
    readonly Dictionary<string, SceneDefinition> scenes = new(StringComparer.Ordinal);
    readonly Queue<PendingLoad> pending = new();

    sealed class PendingLoad(SceneDefinition def, AsyncOperation op)
    {
        public SceneDefinition Def { get; } = def;
        public AsyncOperation Op { get; } = op;
        public Task<object?>? Work;
    }

    internal SceneManager(World world) => this.world = world;

    /// <summary>The name of the scene now in place ("" before the first load).</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Raised on the main thread after a new scene has been built.</summary>
    public event Action<string>? SceneLoaded;

    public IEnumerable<string> Names => scenes.Keys;

    /// <summary>
    /// While set, a load whose scene is prepared on a worker thread waits for it at the end of
    /// the frame it was asked in, instead of the world running frames until the worker is done.
    /// A run of fixed steps (headless, autoplay) then plays the same frames however long the
    /// worker takes on a busy machine; a window keeps drawing its loading screen instead.
    /// </summary>
    public bool WaitForPreparation { get; set; }

    public void Register(string name, Action<World> build) => Register(new SceneDefinition(name, (w, _) => build(w)));

    public void Register(SceneDefinition def) => scenes[def.Name] = def;

    public bool IsRegistered(string name) => scenes.ContainsKey(name);

    public AsyncOperation LoadScene(string name) => LoadSceneAsync(name);

    /// <summary>
    /// Starts loading a scene; it replaces the current one at the end of a frame. An unknown
    /// name is refused with a logged error and the current scene stays.
    /// </summary>
    public AsyncOperation LoadSceneAsync(string name)
    {
        var op = new AsyncOperation { SceneName = name ?? "" };
        if (name is null || !scenes.TryGetValue(name, out var def))
        {
            op.Failed = true;
            op.IsDone = true;
            op.Error = $"Scene '{name}' is not registered; staying in '{ActiveSceneName}'";
            world.Log.Error(op.Error);
            return op;
        }
        var load = new PendingLoad(def, op);
        if (def.Prepare is not null)
        {
            var prepare = def.Prepare;
            load.Work = Task.Run(() => prepare());
        }
        pending.Enqueue(load);
        return op;
    }

    internal bool HasPending => pending.Count > 0;

    /// <summary>End of frame: swap in the first finished load.</summary>
    internal void EndOfFrame()
    {
        if (pending.Count == 0) return;
        var load = pending.Peek();
        var op = load.Op;
        object? prepared = null;
        if (load.Work is not null)
        {
            if (!load.Work.IsCompleted && WaitForPreparation)
                ((IAsyncResult)load.Work).AsyncWaitHandle.WaitOne(); // a failure is reported below
            if (!load.Work.IsCompleted)
            {
                op.Progress = 0.45f;
                return;
            }
            if (load.Work.IsFaulted)
            {
                pending.Dequeue();
                op.Failed = true;
                op.IsDone = true;
                op.Error = $"Scene '{load.Def.Name}' failed to prepare: {load.Work.Exception?.GetBaseException().Message}";
                world.Log.Error(op.Error);
                return;
            }
            prepared = load.Work.Result;
        }
        op.Progress = 0.9f;
        if (!op.AllowSceneActivation) return;
        pending.Dequeue();
        world.ReplaceScene(load.Def, prepared);
        ActiveSceneName = load.Def.Name;
        op.Progress = 1f;
        op.IsDone = true;
        SceneLoaded?.Invoke(load.Def.Name);
    }
}
