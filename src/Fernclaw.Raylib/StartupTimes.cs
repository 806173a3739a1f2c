using System.Diagnostics;

namespace Fernclaw.Raylib;

/// <summary>
/// Milliseconds since the process started at each start-up phase, written to standard error
/// when FERNCLAW_STARTUP_TIMES=1 (the start-up benchmark reads them to see where the time goes,
/// and times the first picture on screen by the "startup.first_present" line). Each line also
/// says how many methods the JIT has compiled so far and the time it took, on all threads
/// together: most of start-up is compiling code that runs once.
/// </summary>
public static class StartupTimes
{
    static readonly bool on = Environment.GetEnvironmentVariable("FERNCLAW_STARTUP_TIMES") == "1";
    static readonly DateTime started = on ? Process.GetCurrentProcess().StartTime.ToUniversalTime() : default;

    static bool presented;

    /// <summary>Marks "first_present" the first time a frame reaches the window (a splash's or the world's).</summary>
    public static void Presented()
    {
        if (presented) return;
        presented = true;
        Mark("first_present");
    }

    public static void Mark(string phase)
    {
        if (!on) return;
        Console.Error.WriteLine($"startup.{phase}: {(DateTime.UtcNow - started).TotalMilliseconds:F0} ms (jit: {System.Runtime.JitInfo.GetCompiledMethodCount()} methods, {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms)");
    }
}
