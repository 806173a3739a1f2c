namespace Fernclaw.Engine;

/// <summary>The machine's clock.</summary>
public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();

    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that stands still until a test sets or advances it.</summary>
public sealed class ManualClock : IClock
{
    DateTime now;

    /// <param name="now">Local time to start at.</param>
    /// <param name="utcOffset">Local time minus universal time (zero: local is UTC).</param>
    public ManualClock(DateTime now, TimeSpan utcOffset = default)
    {
        UtcOffset = utcOffset;
        Now = now;
    }

    public ManualClock() : this(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)) { }

    public TimeSpan UtcOffset { get; set; }

    public DateTime Now
    {
        get => now;
        set => now = DateTime.SpecifyKind(value, DateTimeKind.Local);
    }

    public DateTime UtcNow => DateTime.SpecifyKind(now - UtcOffset, DateTimeKind.Utc);

    public void Advance(TimeSpan by) => Now = now + by;
}
