using System.Diagnostics;
using System.Globalization;

namespace Fernclaw.Engine;

/// <summary>
/// The persistent key-value store: one typed value (int, float or string) per key.
///
/// Rules:
/// - Keys are case-sensitive and compared ordinally ("VOL" and "vol" are two keys).
/// - A get of an absent key returns the caller's default (0, 0f or "" when none is given).
/// - A key holds one value. Setting it with another type replaces the old value and type.
/// - A get with a type other than the stored one returns the default, as the usual editor
///   preferences do: an int key read with <see cref="GetFloat"/> does not turn into a float, and
///   a float key never reads as a rounded int. <see cref="HasKey"/> is true whatever the type.
/// - Reads come from an in-memory copy loaded once at start and changed by every set at once;
///   they cost no I/O.
/// - Writes never wait for the disk. Every set (or every <see cref="Transaction"/> of sets) is
///   queued for a writer off the frame's thread, which commits them in order, each transaction
///   as one unit: after a crash the file holds all of a transaction or none of it. A set that
///   leaves the value exactly as it is (same type, same bits) is skipped: some screens set their
///   key every frame.
/// - A commit that fails (the file locked by another program, a full disk) is kept and tried
///   again with a growing pause until it lands; later changes wait behind it, so the file
///   never holds a newer value under an older one. The log says when changes start waiting and
///   when they have landed. <see cref="Dispose"/> waits a bounded time for the queue and says
///   what, if anything, was lost.
/// - A failing backend never throws into the game.
/// </summary>
public sealed class StoredSettings : IDisposable
{
    readonly Dictionary<string, StoredValue> cache;
    readonly ISettingsBackend backend;
    readonly EngineLog? log;
    // Guards the cache, the queue and the transaction being built; never held during I/O.
    readonly object gate = new();
    // Held by the writer while it commits, and by Dispose while it closes the backend.
    readonly object backendGate = new();
    readonly List<Batch> queue = new();
    readonly ManualResetEventSlim wake = new(false);
    // draining: a writer is queued on the shared pool or running there. writing: a thread is
    // committing the queue now (that writer, or one waiting for the writes that does them itself
    // because the pool has not started the writer yet); only one thread writes at a time.
    bool draining, writing, closing, closed;

    // The transaction being built: its batch, how deeply nested, and the cache to go back to.
    Batch? building;
    int depth;
    // Each key's value before the transaction touched it (null: it was absent); a DeleteAll
    // inside one keeps the whole cache instead.
    Dictionary<string, StoredValue?>? undo;
    Dictionary<string, StoredValue>? undoAll;

    // The present failing stretch of the writer.
    long failingSince;
    string? failure;
    int attempts;
    bool everFailed;

    /// <summary>A store that lives in memory only.</summary>
    public StoredSettings() : this(new MemorySettingsBackend()) { }

    public StoredSettings(ISettingsBackend backend, EngineLog? log = null)
    {
        this.backend = backend;
        this.log = log;
        IReadOnlyDictionary<string, StoredValue> loaded;
        try
        {
            loaded = backend.LoadAll();
        }
        catch (Exception e)
        {
            log?.Error($"Stored settings: could not read {backend.Description} ({e.Message}); starting on defaults.");
            loaded = new Dictionary<string, StoredValue>();
        }
        cache = new Dictionary<string, StoredValue>(loaded, StringComparer.Ordinal);
    }

    /// <summary>
    /// Opens the settings file in <paramref name="dataFolder"/> (see <see cref="DataFolder"/>),
    /// moving a damaged file aside, and falls back to the values it can still read (or memory)
    /// when the file cannot be written.
    /// </summary>
    public static StoredSettings Open(string dataFolder, EngineLog log, IClock? clock = null) =>
        new(SqliteSettingsBackend.OpenOrFallBack(dataFolder, log, clock ?? SystemClock.Instance), log);

    public ISettingsBackend Backend => backend;

    /// <summary>How long <see cref="Dispose"/> waits for changes still waiting to be written.</summary>
    public TimeSpan QuitWait { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Longest pause between two tries of a failing commit.</summary>
    public TimeSpan MaxRetryPause { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Why the player's progress is not being saved, or null while it is: the file could only
    /// be read this run, or writes have been failing for a while (they are still retried).
    /// </summary>
    public string? CannotSaveReason
    {
        get
        {
            if (backend.CannotSaveReason is { } r) return r;
            lock (gate)
                return failure is not null && Stopwatch.GetElapsedTime(failingSince) > TimeSpan.FromSeconds(3)
                    ? $"{backend.Description} cannot be written ({failure}); the game keeps trying"
                    : null;
        }
    }

    /// <summary>Number of changes not yet in the backend (queued or being written).</summary>
    public int PendingChanges
    {
        get { lock (gate) return queue.Sum(b => b.Changes.Count); }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
            return cache.TryGetValue(key, out var v) && v.Type == StoredValueType.Int ? v.AsInt : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate)
            return cache.TryGetValue(key, out var v) && v.Type == StoredValueType.Float ? v.AsFloat : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate)
            return cache.TryGetValue(key, out var v) && v.Type == StoredValueType.String ? v.Text! : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (gate) return cache.ContainsKey(key);
    }

    public void SetInt(string key, int value) => Set(key, StoredValue.FromInt(value));
    public void SetFloat(string key, float value) => Set(key, StoredValue.FromFloat(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, StoredValue.FromString(value));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (!cache.ContainsKey(key)) return;
            Remember(key);
            cache.Remove(key);
            Add(StoredChange.Delete(key));
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (building is not null) undoAll ??= new Dictionary<string, StoredValue>(cache, StringComparer.Ordinal);
            cache.Clear();
            Add(StoredChange.DeleteAll);
        }
    }

    /// <summary>
    /// Runs <paramref name="body"/> and commits every set it makes as one unit named
    /// <paramref name="name"/> ("purchase", "payout"): the file gets all of them or, after a
    /// crash, none. Reads inside see the new values at once. A transaction started inside
    /// another joins it. When <paramref name="body"/> throws, its sets are undone and the
    /// exception goes on.
    /// </summary>
    public void Transaction(string name, Action body)
    {
        lock (gate)
        {
            if (depth++ == 0)
            {
                building = new Batch(name);
                undo = new Dictionary<string, StoredValue?>(StringComparer.Ordinal);
                undoAll = null;
            }
        }
        bool done = false;
        try
        {
            body();
            done = true;
        }
        finally
        {
            lock (gate)
            {
                if (--depth == 0)
                {
                    var batch = building!;
                    building = null;
                    if (done) Enqueue(batch);
                    else Undo();
                    undo = null;
                    undoAll = null;
                }
                // An inner failure goes on into the outer body, which then undoes it all.
            }
        }
    }

    /// <summary>
    /// Waits up to <paramref name="timeout"/> until every change made so far is in the backend.
    /// True when nothing is left waiting. Whether a thread of the shared pool is free does not
    /// matter: while the writer has not started, the calling thread writes the changes itself.
    /// </summary>
    public bool WaitForWrites(TimeSpan timeout)
    {
        var until = Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * Stopwatch.Frequency);
        lock (gate) wake.Set(); // a writer pausing between tries tries again now
        WriteQueue(until);
        lock (gate) return queue.Count == 0;
    }

    /// <summary>Nothing to do: every set is already on its way to the file.</summary>
    public void Save() { }

    /// <summary>
    /// Waits up to <see cref="QuitWait"/> for the changes still on their way, says in the log
    /// whether any are lost, and closes the backend.
    /// </summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (closing) return;
        }
        WaitForWrites(QuitWait);
        lock (gate)
        {
            closing = true;
            wake.Set();
        }
        lock (backendGate)
        {
            List<Batch> lost;
            string? why;
            lock (gate)
            {
                lost = [.. queue];
                queue.Clear();
                why = failure;
            }
            if (lost.Count > 0)
                log?.Error($"Stored settings: {Count(lost)} could not be written to {backend.Description} before the game closed ({why ?? "the disk was too slow"}) and are lost: {Describe(lost)}.");
            else if (everFailed)
                log?.Info($"Stored settings: every change is written to {backend.Description}.");
            closed = true;
            try { backend.Dispose(); }
            catch (Exception e) { log?.Warning($"Stored settings: closing {backend.Description} failed: {e.Message}"); }
        }
    }

    void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (cache.TryGetValue(key, out var old) && old == value) return;
            Remember(key);
            cache[key] = value;
            Add(StoredChange.Set(key, value));
        }
    }

    // Under gate: keeps a key's value from before the transaction being built first changed it.
    void Remember(string key)
    {
        if (building is null || undoAll is not null || undo!.ContainsKey(key)) return;
        undo[key] = cache.TryGetValue(key, out var v) ? v : null;
    }

    // Under gate: puts the cache back as it was before the transaction being built.
    void Undo()
    {
        if (undoAll is not null)
        {
            cache.Clear();
            foreach (var (k, v) in undoAll) cache[k] = v;
        }
        foreach (var (k, v) in undo!)
        {
            if (v is { } value) cache[k] = value;
            else cache.Remove(k);
        }
    }

    // Under gate.
    void Add(StoredChange change)
    {
        if (building is not null)
        {
            building.Changes.Add(change);
            return;
        }
        var single = new Batch(null);
        single.Changes.Add(change);
        Enqueue(single);
    }

    // Under gate.
    void Enqueue(Batch batch)
    {
        if (batch.Changes.Count == 0 || closing) return;
        queue.Add(batch);
        if (draining) return;
        draining = true;
        // The shared pool may be slow to start it (a loaded machine, many tasks blocking); a
        // quit does not wait for that, it writes what is left itself (WaitForWrites).
        StartWriter(Drain);
    }

    /// <summary>Starts the writer: on the shared pool (tests hand in a pool that never gets round to it).</summary>
    internal Action<Action> StartWriter { get; init; } = static write => Task.Run(write);

    /// <summary>The writer on the shared pool.</summary>
    void Drain() => WriteQueue(long.MaxValue);

    /// <summary>
    /// Commits the queue from its head, all that waits as one unit, until it is empty, the store
    /// closes or the timestamp <paramref name="until"/> passes (the pool's writer has no end: it
    /// retries a failing commit until it lands). A thread that finds another one writing waits
    /// for it instead.
    /// </summary>
    void WriteQueue(long until)
    {
        bool pool = until == long.MaxValue;
        lock (gate)
        {
            while (writing)
            {
                var left = until - Stopwatch.GetTimestamp();
                if (left <= 0) return;
                Monitor.Wait(gate, pool ? Timeout.InfiniteTimeSpan : TimeSpan.FromSeconds((double)left / Stopwatch.Frequency));
            }
            writing = true;
        }
        try
        {
            while (true)
            {
                lock (gate)
                {
                    if (queue.Count == 0 || closing)
                    {
                        if (pool) draining = false;
                        return;
                    }
                }
                var pause = CommitQueue();
                if (pause == TimeSpan.Zero) continue;
                var left = until - Stopwatch.GetTimestamp();
                if (left <= 0) return;
                if (!pool && pause.TotalSeconds * Stopwatch.Frequency > left) pause = TimeSpan.FromSeconds((double)left / Stopwatch.Frequency);
                wake.Wait(pause);
            }
        }
        finally
        {
            lock (gate)
            {
                writing = false;
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>
    /// One try at committing everything queued as one unit, by the thread that is writing.
    /// Returns the pause before the next try: none after a landing, a growing one after a failure.
    /// </summary>
    TimeSpan CommitQueue()
    {
        Batch merged;
        int taken;
        lock (gate)
        {
            taken = queue.Count;
            if (taken == 0) return TimeSpan.Zero;
            merged = Batch.Merge(queue);
        }

        TimeSpan pause;
        // Written after the locks are let go: a log line may wait for its file.
        (LogLevel Level, string Text)? line = null;
        // Lock order: backendGate, then gate. The queue is updated before the backend is
        // let go, so Dispose never counts a landed change as lost.
        lock (backendGate)
        {
            Exception? error = null;
            if (closed) error = new ObjectDisposedException(backend.Description);
            else
            {
                try
                {
                    backend.Commit(merged.Changes);
                }
                catch (Exception e) { error = e; }
            }

            lock (gate)
            {
                if (error is null)
                {
                    queue.RemoveRange(0, taken);
                    if (failure is not null)
                    {
                        var waited = Stopwatch.GetElapsedTime(failingSince).TotalSeconds;
                        line = (LogLevel.Info, string.Create(CultureInfo.InvariantCulture,
                            $"Stored settings: {Describe([merged])} landed in {backend.Description} after {waited:0.0} s of waiting."));
                        failure = null;
                    }
                    attempts = 0;
                    Monitor.PulseAll(gate);
                    pause = TimeSpan.Zero;
                }
                else
                {
                    // Keep what was taken as one unit at the head, so the queue does not grow
                    // with every try while the file is locked.
                    queue.RemoveRange(0, taken);
                    queue.Insert(0, merged);
                    if (failure is null)
                    {
                        failingSince = Stopwatch.GetTimestamp();
                        everFailed = true;
                        line = (LogLevel.Warning, $"Stored settings: {Describe([merged])} could not be written to {backend.Description} ({error.Message}); kept, and tried again until it lands.");
                    }
                    failure = error.Message;
                    pause = TimeSpan.FromSeconds(Math.Min(MaxRetryPause.TotalSeconds, 0.05 * Math.Pow(2, Math.Min(attempts++, 16))));
                    if (!closing) wake.Reset();
                }
            }
        }
        if (line is { } l) log?.Write(l.Level, l.Text);
        return pause;
    }

    static string Count(List<Batch> batches)
    {
        int n = batches.Sum(b => b.Changes.Count);
        return n == 1 ? "1 change" : $"{n} changes";
    }

    /// <summary>"purchase (coins, golds, UNLOCK3)": the named transactions, then the keys.</summary>
    static string Describe(List<Batch> batches)
    {
        var names = batches.SelectMany(b => b.Names).Distinct().ToList();
        var keys = batches.SelectMany(b => b.Changes).Select(c => c.Key ?? "every key").Distinct().ToList();
        var keyList = keys.Count <= 8 ? string.Join(", ", keys) : string.Join(", ", keys.Take(8)) + $" and {keys.Count - 8} more";
        return names.Count == 0 ? keyList : $"{string.Join(" + ", names)} ({keyList})";
    }

    sealed class Batch(string? name)
    {
        public readonly List<string> Names = name is null ? [] : [name];
        public readonly List<StoredChange> Changes = new();

        /// <summary>Everything in <paramref name="batches"/> as one unit, each key's last change only.</summary>
        public static Batch Merge(List<Batch> batches)
        {
            var merged = new Batch(null);
            var last = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var b in batches)
            {
                foreach (var n in b.Names)
                    if (!merged.Names.Contains(n)) merged.Names.Add(n);
                foreach (var c in b.Changes)
                {
                    if (c.Key is null)
                    {
                        merged.Changes.Clear();
                        last.Clear();
                        merged.Changes.Add(c);
                    }
                    else if (last.TryGetValue(c.Key, out var at)) merged.Changes[at] = c;
                    else
                    {
                        last[c.Key] = merged.Changes.Count;
                        merged.Changes.Add(c);
                    }
                }
            }
            return merged;
        }
    }
}
