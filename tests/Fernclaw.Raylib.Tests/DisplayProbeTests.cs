/*
 * Checks that DisplayProbe.Check gives a worded reason for a missing or dead X display and null
 * for one that answers. ProbeWith changes the process's own environment for one call and restores
 * it in a finally block.
 */
using System.Runtime.InteropServices;

namespace Fernclaw.Raylib.Tests;

[Collection("Window")]
public class DisplayProbeTests
{
    /// <summary>
    /// On Unix, .NET's Environment.SetEnvironmentVariable does not change the environment that
    /// native libraries read, so libc is called directly.
    /// </summary>
    [DllImport("libc")]
    static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc")]
    static extern int unsetenv(string name);

    [DllImport("libc")]
    static extern nint getenv(string name);

    // Runs the check with DISPLAY (in the C environment the window library reads) set to a value, then puts it back.
    static string? ProbeWith(string? display)
    {
        // The value is copied into a managed string now, because later setenv calls may invalidate
        // the pointer getenv returned.
        var saved = Marshal.PtrToStringUTF8(getenv("DISPLAY"));
        var savedWayland = Marshal.PtrToStringUTF8(getenv("WAYLAND_DISPLAY"));
        try
        {
            // Without this, a Wayland session could influence the answer meant for the X display.
            unsetenv("WAYLAND_DISPLAY");
            if (display is null) unsetenv("DISPLAY");
            else setenv("DISPLAY", display, 1);
            return DisplayProbe.Check();
        }
        finally
        {
            if (saved is null) unsetenv("DISPLAY");
            else setenv("DISPLAY", saved, 1);
            if (savedWayland is not null) setenv("WAYLAND_DISPLAY", savedWayland, 1);
        }
    }

    [Theory]
    [InlineData(null, "no display (DISPLAY is not set)")]
    [InlineData(":87654", "the X display :87654 does not answer")]
    public void A_missing_or_dead_display_is_named_before_raylib_is_asked_for_a_window(string? display, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(expected, ProbeWith(display));
    }

    [WindowFact]
    public void A_live_display_passes()
    {
        Assert.Null(DisplayProbe.Check());
    }
}
