namespace Fernclaw.Engine.Tests.Storage;

/// <summary>Store rules, the same for every backend.</summary>
public sealed class StoredSettingsTests : IDisposable
{
    readonly TempFolder folder = new();
    readonly List<IDisposable> open = new();

    public void Dispose()
    {
        foreach (var d in open) d.Dispose();
        folder.Dispose();
    }

    public static TheoryData<string> Backends => new() { "memory", "sqlite" };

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
        Assert.Equal(-1f, s.GetFloat("coins", -1f));
        Assert.Equal("-", s.GetString("coins", "-"));

        Assert.Equal(0.25f, s.GetFloat("VOL"));
        Assert.Equal(-1, s.GetInt("VOL", -1));

        Assert.Equal("638000000000000000", s.GetString("LastRewarded"));
        Assert.Equal(-1, s.GetInt("LastRewarded", -1));

        // One value per key: another type replaces it.
        s.SetFloat("coins", 3.5f);
        Assert.Equal(3.5f, s.GetFloat("coins"));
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

        for (var frame = 0; frame < 100; frame++) s.SetInt("START", 2);
        s.SetFloat("START", 2f); // same number, other type: a real change
        s.SetFloat("START", 2f);
        s.SetFloat("START", float.NaN);
        s.SetFloat("START", float.NaN);

        Assert.Equal(3, backend.WriteCount);
    }

    [Fact]
    public void A_failing_backend_keeps_the_value_for_the_run_and_logs_once()
    {
        var capture = new CapturingLogSink();
        var log = new EngineLog();
        log.AddSink(capture);
        var backend = new FailingBackend();
        var s = new StoredSettings(backend, log);

        for (var i = 1; i <= 10; i++) s.SetInt("coins", i);
        Assert.Equal(10, s.GetInt("coins"));
        Assert.Single(capture.Errors);
        Assert.Contains("coins", capture.Errors.Single());

        backend.Fail = false;
        s.SetInt("golds", 1);
        backend.Fail = true;
        s.SetInt("golds", 2);
        Assert.Equal(2, capture.Errors.Count());
    }

    sealed class FailingBackend : ISettingsBackend
    {
        public bool Fail = true;
        public string Description => "a failing disk";
        public IReadOnlyDictionary<string, StoredValue> LoadAll() => new Dictionary<string, StoredValue>();
        public void Write(string key, StoredValue value) { if (Fail) throw new IOException("No space left on device"); }
        public void Delete(string key) { if (Fail) throw new IOException("No space left on device"); }
        public void DeleteAll() { if (Fail) throw new IOException("No space left on device"); }
        public void Dispose() { }
    }
}
