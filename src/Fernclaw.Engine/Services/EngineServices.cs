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

/// <summary>The platform services the engine reaches through, replaceable in tests.</summary>
public sealed class EngineServices
{
    public EngineServices(IClock? clock = null, IAddressOpener? addressOpener = null, EngineLog? log = null)
    {
        Clock = clock ?? SystemClock.Instance;
        AddressOpener = addressOpener ?? new SystemAddressOpener(log);
    }

    public IClock Clock { get; set; }
    public IAddressOpener AddressOpener { get; set; }

    /// <summary>The system clipboard (the window's, when there is one; else a text kept in memory).</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();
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
