namespace Fernclaw.Engine;

/// <summary>The local date and time, injected so tests can set the day.</summary>
public interface IClock
{
    /// <summary>Local date and time (the player's calendar day).</summary>
    DateTime Now { get; }

    DateTime UtcNow { get; }
}

/// <summary>Opens a web or store address in the player's browser.</summary>
public interface IAddressOpener
{
    /// <summary>
    /// Opens <paramref name="url"/> when it is an http, https, store or mailto address; anything else is
    /// refused with a logged warning. True when the address was handed to the system.
    /// </summary>
    bool Open(string url);
}

/// <summary>
/// The platform services the engine reaches through, replaceable in tests, and the world's own
/// slots: one object per type (a controller every scene reaches, a pool table, a cache of
/// templates), so that two worlds in one process never see each other's.
/// </summary>
public sealed class EngineServices
{
    object?[] slots = new object?[8];

    public EngineServices(IClock? clock = null, IAddressOpener? addressOpener = null, EngineLog? log = null)
    {
        Clock = clock ?? SystemClock.Instance;
        AddressOpener = addressOpener ?? new SystemAddressOpener(log);
    }

    public IClock Clock { get; set; }
    public IAddressOpener AddressOpener { get; set; }

    /// <summary>The system clipboard (the window's, when there is one; else a text kept in memory).</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>This world's <typeparamref name="T"/>, or null. A destroyed component reads as absent.</summary>
    public T? Get<T>() where T : class
    {
        int i = SlotOf<T>.Index;
        if (i >= slots.Length) return null;
        var held = slots[i];
        if (held is EngineObject o && o.IsDestroyed)
        {
            slots[i] = null;
            return null;
        }
        return held as T;
    }

    /// <summary>Makes <paramref name="value"/> this world's <typeparamref name="T"/> (null empties the slot).</summary>
    public void Set<T>(T? value) where T : class
    {
        int i = SlotOf<T>.Index;
        if (i >= slots.Length)
        {
            if (value is null) return;
            Array.Resize(ref slots, Math.Max(i + 1, slots.Length * 2));
        }
        slots[i] = value;
    }

    /// <summary>The world these slots belong to (null for services made on their own, in tests).</summary>
    internal World? Owner { get; set; }

    /// <summary>
    /// This world's <typeparamref name="T"/>, made by <paramref name="make"/> the first time it is
    /// asked for. Every object and template made inside <paramref name="make"/> is the world's,
    /// kept across scene loads, so what the slot holds never goes with a scene.
    /// </summary>
    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        var held = Get<T>();
        if (held is not null) return held;
        held = Owner is null ? make() : Owner.MakeOwnedByWorld(make);
        Set(held);
        return held;
    }

    /// <summary>As <see cref="GetOrAdd{T}(Func{T})"/>, handing <paramref name="arg"/> to a static <paramref name="make"/> (no closure per call).</summary>
    public T GetOrAdd<T, TArg>(TArg arg, Func<TArg, T> make) where T : class
    {
        var held = Get<T>();
        if (held is not null) return held;
        held = Owner is null ? make(arg) : Owner.MakeOwnedByWorld(() => make(arg));
        Set(held);
        return held;
    }

    /// <summary>Empties the slot of <typeparamref name="T"/> when it holds <paramref name="value"/> (an owner going away).</summary>
    public void Release<T>(T value) where T : class
    {
        int i = SlotOf<T>.Index;
        if (i < slots.Length && ReferenceEquals(slots[i], value)) slots[i] = null;
    }

    /// <summary>
    /// The start of a controller that lives for the whole run: the first live copy in this world
    /// becomes the world's <typeparamref name="T"/> and is kept across scene loads; a later copy
    /// (one that came with a reloaded scene) destroys its own object. True when
    /// <paramref name="self"/> is the kept one.
    /// </summary>
    public bool KeepFirst<T>(T self) where T : Component
    {
        var held = Get<T>();
        if (held is not null && !ReferenceEquals(held, self))
        {
            self.World.Destroy(self.GameObject);
            return false;
        }
        Set(self);
        self.World.DontDestroyOnLoad(self.GameObject);
        return true;
    }

    /// <summary>One slot number per type, handed out once for the whole process.</summary>
    static class SlotOf<T>
    {
        public static readonly int Index = Interlocked.Increment(ref next) - 1;
    }

    static int next;
}

/// <summary>Opens nothing and logs what it was asked to open: the default for headless worlds.</summary>
public sealed class NullAddressOpener(EngineLog log) : IAddressOpener
{
    public bool Open(string url)
    {
        log.Info($"would open {SystemAddressOpener.Printable(url)}");
        return false;
    }
}
