/*
 * Exercises the rules of StoredSettings over an ISettingsBackend: typed reads, deletes,
 * transactions, retries and quitting. The theories get their store from Create and run once on
 * memory and once on SQLite, while the facts build their own backend so they can count commits,
 * make them fail or hold the writer back. A set is readable from the store at once but reaches the
 * backend later, so tests call WaitForWrites or Dispose before they inspect what was written.
 */
namespace Fernclaw.Engine.Tests.Storage;

/// <summary>Store rules, the same for every backend.</summary>
public sealed class StoredSettingsTests : IDisposable
{
    readonly TempFolder folder = new();
    /// <summary>
    /// Stores handed out by Create, kept so that Dispose can close them even when an assertion
    /// fails halfway through a test.
    /// </summary>
    readonly List<IDisposable> open = new();

    public void Dispose()
    {
        // Stores go before the folder: a SQLite store still has its file open there, and Windows
        // refuses to delete an open file.
        foreach (var d in open) d.Dispose();
        folder.Dispose();
    }

    public static TheoryData<string> Backends => new() { "memory", "sqlite" };

    /// <summary>
    /// Both backends start empty because the folder is new for each test. A second "sqlite" call
    /// within one test would open the same file again.
    /// </summary>
    StoredSettings Create(string backend)
    {
        ISettingsBackend b = backend == "memory"
            ? new MemorySettingsBackend()
            : SqliteSettingsBackend.Open(folder.File(SqliteSettingsBackend.FileName));
        var s = new StoredSettings(b);
        open.Add(s);
        return s;
    }

    [Theory, MemberData(nameof(Backends))]
    public void Absent_keys_read_as_the_given_default_or_zero_and_empty(string backend)
    {
        var s = Create(backend);

        Assert.Equal(0, s.GetInt("coins"));
        Assert.Equal(0f, s.GetFloat("LevelProgress"));
        Assert.Equal("", s.GetString("LastRewarded"));
        Assert.Equal(1f, s.GetFloat("VOL", 1f));
        Assert.Equal(7, s.GetInt("day", 7));
        Assert.Equal("none", s.GetString("LastRewarded", "none"));
        Assert.False(s.HasKey("coins"));
    }

    [Theory, MemberData(nameof(Backends))]
    public void A_value_reads_back_only_as_its_own_type(string backend)
    {
        var s = Create(backend);
        s.SetInt("coins", 250);
        s.SetFloat("VOL", 0.25f);
        s.SetString("LastRewarded", "638000000000000000");

        Assert.Equal(250, s.GetInt("coins"));
        // The key holds an int, so a float read yields the caller's default of -1 and not 250
        // converted to a float.
        Assert.Equal(-1f, s.GetFloat("coins", -1f));
        Assert.Equal("-", s.GetString("coins", "-"));

        Assert.Equal(0.25f, s.GetFloat("VOL"));
        Assert.Equal(-1, s.GetInt("VOL", -1));

        Assert.Equal("638000000000000000", s.GetString("LastRewarded"));
        Assert.Equal(-1, s.GetInt("LastRewarded", -1));

        // One value per key: another type replaces it.
        s.SetFloat("coins", 3.5f);
        Assert.Equal(3.5f, s.GetFloat("coins"));
        // The int 250 is gone and 3.5 is not truncated to 3: with no int under the key, the read
        // falls back to 0.
        Assert.Equal(0, s.GetInt("coins"));
    }

    [Theory, MemberData(nameof(Backends))]
    public void Keys_are_case_sensitive(string backend)
    {
        var s = Create(backend);
        s.SetInt("LevelNo", 3);
        s.SetInt("LEVELUNLOCKED", 9);

        Assert.Equal(3, s.GetInt("LevelNo"));
        Assert.Equal(9, s.GetInt("LEVELUNLOCKED"));
        Assert.False(s.HasKey("levelno"));
        Assert.Equal(0, s.GetInt("LEVELNO"));
    }

    [Theory, MemberData(nameof(Backends))]
    public void HasKey_DeleteKey_and_DeleteAll(string backend)
    {
        var s = Create(backend);
        s.SetString("LastRewarded", "");
        s.SetInt("UNLOCK0", 1);
        s.SetInt("UNLOCK12", 1);

        Assert.True(s.HasKey("LastRewarded")); // an empty string is still a stored value
        s.DeleteKey("UNLOCK0");
        // Deleting a key that was never set must pass quietly and leave the others alone.
        s.DeleteKey("never-set");
        Assert.False(s.HasKey("UNLOCK0"));
        Assert.Equal(0, s.GetInt("UNLOCK0"));
        Assert.Equal(1, s.GetInt("UNLOCK12"));

        s.DeleteAll();
        Assert.False(s.HasKey("UNLOCK12"));
        Assert.False(s.HasKey("LastRewarded"));
    }

    [Fact]
    public void Setting_an_unchanged_value_is_not_written_again()
    {
        var backend = new MemorySettingsBackend();
        var s = new StoredSettings(backend);

        // Waits after each set, because changes still waiting for the writer are merged per key; a
        // needless write could then vanish into its neighbour and go uncounted.
        void Set(Action set)
        {
            set();
            Assert.True(s.WaitForWrites(TimeSpan.FromSeconds(10)));
        }
        for (var frame = 0; frame < 100; frame++) Set(() => s.SetInt("START", 2));
        Set(() => s.SetFloat("START", 2f)); // same number, other type: a real change
        Set(() => s.SetFloat("START", 2f));
        Set(() => s.SetFloat("START", float.NaN));
        // NaN is not equal to itself under ==, so a store comparing floats that way would take
        // this repeat for a change and write it.
        Set(() => s.SetFloat("START", float.NaN));

        // Three real changes out of 104 sets: int 2, float 2 and NaN.
        Assert.Equal(3, backend.WriteCount);
    }

    [Fact]
    public void A_failed_commit_is_kept_and_tried_again_in_order_until_it_lands()
    {
        var capture = new CapturingLogSink();
        var log = new EngineLog();
        log.AddSink(capture);
        var backend = new FailingBackend();
        // The short pause cap lets several retries happen quickly, so the wait for three tries
        // below ends soon.
        var s = new StoredSettings(backend, log) { MaxRetryPause = TimeSpan.FromMilliseconds(20) };

        s.Transaction("payout", () =>
        {
            s.SetInt("LEVELUNLOCKED", 7);
            s.SetInt("coins", 125);
        });
        for (var i = 1; i <= 10; i++) s.SetInt("VOL", i);
        // Reads answer from memory, although no commit has succeeded yet.
        Assert.Equal(125, s.GetInt("coins"));
        // A third try shows that the store keeps going after a failure without any new set to
        // prompt it.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref backend.Tries) >= 3, TimeSpan.FromSeconds(20)), $"tried {backend.Tries} times");
        Assert.False(s.WaitForWrites(TimeSpan.FromMilliseconds(50)));
        Assert.Empty(backend.Written);
        // At least three commits have failed by now, yet only one warning is logged for the whole
        // outage.
        var pending = Assert.Single(capture.Warnings);
        // The closing parenthesis is left out on purpose, so the match also accepts further keys
        // listed after coins.
        Assert.Contains("payout (LEVELUNLOCKED, coins", pending);

        // From here the next retry succeeds. The merged unit holds VOL once, as 10, although it
        // was set ten times.
        backend.Fail = false;
        Assert.True(s.WaitForWrites(TimeSpan.FromSeconds(10)));
        // Everything that waited lands as one unit, each key with its last value.
        Assert.Equal(["LEVELUNLOCKED=int 7", "coins=int 125", "VOL=int 10"], backend.Written.Single());
        Assert.Contains(capture.Lines, l => l.Level == LogLevel.Info && l.Message.Contains("landed"));
        s.Dispose();
        // Checked after Dispose, since closing is when a store with unwritten changes reports them
        // as lost.
        Assert.Empty(capture.Errors);
    }

    [Fact]
    public void A_transaction_that_throws_leaves_neither_the_store_nor_the_backend_changed()
    {
        var backend = new MemorySettingsBackend();
        var s = new StoredSettings(backend);
        s.SetInt("coins", 300);

        Assert.Throws<InvalidOperationException>(() => s.Transaction("purchase", () =>
        {
            // Reads inside the transaction may see 0, but the throw must bring back the 300 set
            // before it. The inner transaction has ended normally by then, and its UNLOCK3 is
            // undone all the same.
            s.SetInt("coins", 0);
            s.Transaction("inner", () => s.SetInt("UNLOCK3", 1)); // joins the outer one
            throw new InvalidOperationException("no gun model");
        }));

        Assert.True(s.WaitForWrites(TimeSpan.FromSeconds(10)));
        Assert.Equal(300, s.GetInt("coins"));
        Assert.False(s.HasKey("UNLOCK3"));
        // The whole content is compared, so a leaked UNLOCK3 or a coins value of 0 would both show
        // up here.
        Assert.Equal(new Dictionary<string, StoredValue> { ["coins"] = StoredValue.FromInt(300) }, backend.Values);
    }

    [Fact]
    public void Quitting_while_the_disk_fails_waits_a_bounded_time_and_names_what_is_lost()
    {
        var capture = new CapturingLogSink();
        var log = new EngineLog();
        log.AddSink(capture);
        var backend = new FailingBackend();
        // Limits how long Dispose keeps trying, as this backend never recovers.
        var s = new StoredSettings(backend, log) { QuitWait = TimeSpan.FromMilliseconds(300) };
        s.Transaction("purchase", () =>
        {
            s.SetInt("coins", 0);
            s.SetInt("UNLOCK3", 1);
        });
        // Quits only after the backend has been tried, because the error is expected to carry the
        // reason of a failed commit.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref backend.Tries) >= 1, TimeSpan.FromSeconds(20)));

        s.Dispose();

        var lost = Assert.Single(capture.Errors);
        // The message is made of the number of lost changes, the backend's Description, the
        // exception text and the transaction name with its keys.
        Assert.Contains("2 changes could not be written to a failing disk", lost);
        Assert.Contains("No space left on device", lost);
        Assert.Contains("purchase (coins, UNLOCK3)", lost);
    }

    // The shared pool busy elsewhere: the writer it was asked to start has not run when the
    // game waits for its changes or quits, and may run only after the store is closed.
    [Theory]
    [InlineData("wait")]
    [InlineData("quit")]
    public void Waiting_for_the_writes_or_quitting_does_not_depend_on_a_free_pool_thread(string how)
    {
        var capture = new CapturingLogSink();
        var log = new EngineLog();
        log.AddSink(capture);
        var backend = new MemorySettingsBackend();
        var started = new List<Action>();
        // StartWriter only collects the writer action here, so nothing is written in the
        // background. A wait that relied on that writer would use up its 30 seconds and fail the
        // 10 second check below.
        var s = new StoredSettings(backend, log) { StartWriter = started.Add, QuitWait = TimeSpan.FromSeconds(30) };
        s.Transaction("payout", () =>
        {
            s.SetInt("coins", 125);
            s.SetInt("LEVELUNLOCKED", 7);
        });
        s.SetFloat("VOL", 0.5f);

        var clock = System.Diagnostics.Stopwatch.StartNew();
        if (how == "wait") Assert.True(s.WaitForWrites(TimeSpan.FromSeconds(30)));
        else s.Dispose();
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"took {clock.Elapsed}"); // written at once, not after the wait
        Assert.Equal(new Dictionary<string, StoredValue>
        {
            ["coins"] = StoredValue.FromInt(125),
            ["LEVELUNLOCKED"] = StoredValue.FromInt(7),
            ["VOL"] = StoredValue.FromFloat(0.5f),
        }, backend.Values);
        // The transaction and the separate VOL set were both waiting, so they land together in one
        // commit.
        Assert.Single(backend.Commits);

        // The writer the pool finally runs finds nothing left, and writes nothing twice.
        foreach (var write in started) write();
        // In the "quit" case this is a second Dispose, which must neither write nor log an error.
        s.Dispose();
        Assert.Single(backend.Commits);
        Assert.Empty(capture.Errors);
    }

    /// <summary>
    /// Refuses commits while Fail is set and records them once it is cleared. It loads no values,
    /// so every store on it starts empty.
    /// </summary>
    sealed class FailingBackend : ISettingsBackend
    {
        /// <summary>
        /// Volatile because the test clears it while the store's writer may be reading it on
        /// another thread.
        /// </summary>
        public volatile bool Fail = true;
        public int Tries;
        /// <summary>
        /// One entry per successful commit, each change as key=type value, such as "coins=int 125",
        /// in the order received.
        /// </summary>
        public readonly List<string[]> Written = new();
        public string Description => "a failing disk";
        public IReadOnlyDictionary<string, StoredValue> LoadAll() => new Dictionary<string, StoredValue>();

        public void Commit(IReadOnlyList<StoredChange> changes)
        {
            // Counted before the throw, so failed tries are included; tests wait on this number.
            Interlocked.Increment(ref Tries);
            if (Fail) throw new IOException("No space left on device");
            lock (Written) Written.Add(changes.Select(c => $"{c.Key}={c.Value}").ToArray());
        }

        public void Dispose() { }
    }
}
