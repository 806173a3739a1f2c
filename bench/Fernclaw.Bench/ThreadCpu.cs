using System.Runtime.InteropServices;

namespace Fernclaw.Bench;

/// <summary>
/// The CPU time the calling thread has used (Linux; NaN elsewhere): set against a frame's wall
/// time it tells a frame the main thread spent working from one it spent waiting (on the
/// software rasteriser's threads, on the X server, or for a core).
/// </summary>
static partial class ThreadCpu
{
    [StructLayout(LayoutKind.Sequential)]
    struct Timespec
    {
        public long Seconds, Nanoseconds;
    }

    const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out Timespec time);

    public static double Milliseconds()
    {
        if (!OperatingSystem.IsLinux() || ClockGetTime(ThreadCpuClock, out var t) != 0) return double.NaN;
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }
}
