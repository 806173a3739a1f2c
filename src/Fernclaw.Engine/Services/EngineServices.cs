namespace Fernclaw.Engine;

public interface IClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}

public interface IAddressOpener
{
    bool Open(string url);
}

/// <summary>Opens nothing; logs what it was asked to open.</summary>
public sealed class NullAddressOpener(EngineLog log) : IAddressOpener
{
    public bool Open(string url)
    {
        log.Info($"would open {url}");
        return false;
    }
}

/// <summary>Platform services reached through the engine, replaceable in tests.</summary>
public sealed class EngineServices(IClock clock, IAddressOpener addressOpener)
{
    public IClock Clock { get; set; } = clock;
    public IAddressOpener AddressOpener { get; set; } = addressOpener;
}
