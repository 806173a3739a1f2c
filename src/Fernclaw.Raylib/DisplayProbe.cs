using System.Runtime.InteropServices;

namespace Fernclaw.Raylib;

/// <summary>
/// Checks, before raylib opens its window, that an X display answers and offers OpenGL (GLX).
/// Raylib goes on setting up OpenGL even when its window could not be made, and then
/// crashes; asking first lets the game fall back to running headless with a clear reason.
/// The check stays on the X connection: asking GLX for visuals would start the OpenGL driver
/// once more only for the probe (tens of milliseconds of start-up, on every start).
/// An X server resets when its last client leaves, and refuses connections for a moment while
/// it does; the window library then crashes just the same. So a successful check keeps its
/// connection open until <see cref="Release"/> (after the window is open), and an open that is
/// refused is tried again a few times before the display counts as gone.
/// </summary>
internal static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    // The window library reads the process's C environment, so the probe reads the same one.
    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint getenv(string name);

    static string? NativeEnvironment(string name) => Marshal.PtrToStringUTF8(getenv(name));

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    // The connection a successful check holds, so the server cannot reset under the window library.
    static nint held;

    // Refused opens are retried after these pauses (a server that is resetting answers again within milliseconds).
    static readonly int[] RetryPauses = [20, 50, 100, 200];

    /// <summary>Closes the connection the last successful <see cref="Check"/> held (once the window is open, or failed to).</summary>
    public static void Release()
    {
        if (held == 0) return;
        XCloseDisplay(held);
        held = 0;
    }

    /// <summary>
    /// Null when a window can be opened, else why not.
    /// </summary>
    public static string? Check()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = NativeEnvironment("DISPLAY");
        if (string.IsNullOrEmpty(name))
            return string.IsNullOrEmpty(NativeEnvironment("WAYLAND_DISPLAY"))
                ? "no display (DISPLAY is not set)"
                : "no X display (DISPLAY is not set; the window needs X11 or XWayland)";
        Release();
        nint display;
        try
        {
            display = XOpenDisplay(0);
            for (int i = 0; display == 0 && i < RetryPauses.Length; i++)
            {
                Thread.Sleep(RetryPauses[i]);
                display = XOpenDisplay(0);
            }
        }
        catch (DllNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not installed";
        }
        if (display == 0) return $"the X display {name} does not answer";
        string? why = null;
        if (XQueryExtension(display, "GLX", out _, out _, out _) == 0) why = "the display offers no OpenGL (no GLX)";
        // The window library loads the same library a moment later, so this costs nothing extra.
        else if (!NativeLibrary.TryLoad("libGL.so.1", out _)) why = "the OpenGL library (libGL.so.1) is not installed";
        if (why is null) held = display;
        else XCloseDisplay(display);
        return why;
    }
}
