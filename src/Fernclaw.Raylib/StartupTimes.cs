using System.Diagnostics;

namespace Fernclaw.Raylib;

/// <summary>
/// Milliseconds since the process started at each start-up phase, written to standard error
/// when FERNCLAW_STARTUP_TIMES=1 (the start-up benchmark reads them to see where the time goes).
/// </summary>
public static class StartupTimes
{
    static readonly bool on = Environment.GetEnvironmentVariable("FERNCLAW_STARTUP_TIMES") == "1";
    static readonly DateTime started = on ? Process.GetCurrentProcess().StartTime.ToUniversalTime() : default;

    public static void Mark(string phase)
    {
        if (!on) return;
        Console.Error.WriteLine($"startup.{phase}: {(DateTime.UtcNow - started).TotalMilliseconds:F0} ms");
    }
}
