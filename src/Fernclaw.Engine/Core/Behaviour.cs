using System.Collections;
using System.Numerics;

namespace Fernclaw.Engine;

/// <summary>
/// A component with an enabled flag and the engine's callbacks. The engine only schedules the
/// per-frame callbacks that a type overrides, so an empty behaviour costs nothing per frame.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal bool live; // enabled and object active: in the world's frame lists
    internal int updateSlot = -1, lateSlot = -1, fixedSlot = -1, guiSlot = -1;
    internal List<Coroutine>? routines;
    internal Coroutine? ended; // the last routine of this behaviour that stopped or finished

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsAttached && !destroyed) World.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>A pooled clone taken back: its life starts over (Awake, OnEnable and Start come again), as a new clone's does.</summary>
    internal void ResetLifecycle(bool enabledAgain)
    {
        enabled = enabledAgain;
        awoken = false;
        started = false;
        startQueued = false;
        routines?.Clear();
    }

    /// <summary>Enabled, and the object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && IsAttached && GameObject.ActiveInHierarchy;

    // Callbacks, in frame order. Each is called by the engine; override the ones you need.
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnGui() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>
    /// One of this behaviour's routines threw and was stopped (the exception is logged). A
    /// behaviour whose routines close gates while they run (a shot, a reload) opens them here,
    /// so one failure does not leave it stuck for the rest of the scene.
    /// </summary>
    protected virtual void OnRoutineFailed() { }

    // The engine's way in: the callbacks stay protected, so no other object can call them.
    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void RunOnTriggerStay(Collider other) => OnTriggerStay(other);
    internal void RunOnTriggerExit(Collider other) => OnTriggerExit(other);
    internal void RunOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunOnGui() => OnGui();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunOnRoutineFailed() => OnRoutineFailed();

    // Shortcuts to the world's services, so behaviours read like ordinary game code.
    protected GameTime Time => World.Time;
    protected InputState Input => World.Input;
    protected EngineRandom Random => World.Random;
    protected EngineLog Log => World.Log;
    protected StoredSettings Settings => World.Settings;

    protected GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        World.Instantiate(original, position, rotation, parent);

    protected GameObject Instantiate(GameObject original, Transform? parent = null) => World.Instantiate(original, parent);

    protected T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        World.Instantiate(original, position, rotation, parent);

    protected void Destroy(GameObject target, float delay = 0) => World.Destroy(target, delay);
    protected void Destroy(Component target, float delay = 0) => World.Destroy(target, delay);
    protected void DontDestroyOnLoad(GameObject target) => World.DontDestroyOnLoad(target);

    // Timed routines

    /// <summary>
    /// Starts a routine that runs until its first yield now; null (with a logged error) on an
    /// inactive object. Starting again the very routine object that this behaviour ran last (one
    /// that can start over, after it ended) hands back its old, ended handle.
    /// </summary>
    public Coroutine? StartCoroutine(IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>Starts this behaviour's routine method called <paramref name="methodName"/> (no arguments, returning a routine).</summary>
    public Coroutine? StartCoroutine(string methodName)
    {
        if (Messaging.Find(GetType(), methodName)?.Routine0 is not { } make || make(this) is not { } routine)
        {
            World.Log.Error($"Coroutine '{methodName}' couldn't be started: {GetType().Name} has no such routine");
            return null;
        }
        return StartCoroutine(routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this)) routine.Stop();
    }

    public void StopAllCoroutines()
    {
        if (routines is null) return;
        foreach (var r in routines) r.Stop();
        routines.Clear();
    }

    // Timed calls by name (scaled time; they keep running while the behaviour is disabled)

    public void Invoke(string methodName, float delay) => World.Invokes.Add(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        World.Invokes.Add(this, methodName, delay, repeatRate);

    public void CancelInvoke() => World.Invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => World.Invokes.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => World.Invokes.IsInvoking(this, methodName);
    public bool IsInvoking() => World.Invokes.IsInvoking(this, null);
}
