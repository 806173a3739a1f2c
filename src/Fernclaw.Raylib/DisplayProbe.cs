using System.Runtime.InteropServices;

namespace Fernclaw.Raylib;

/// <summary>
/// Checks, before raylib opens its window, that an X display answers and offers OpenGL (GLX).
/// Raylib goes on setting up OpenGL even when its window could not be made, and then
/// crashes; asking first lets the game fall back to running headless with a clear reason.
/// The check stays on the X connection: asking GLX for visuals would start the OpenGL driver
/// once more only for the probe (tens of milliseconds of start-up, on every start).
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

    /// <summary>
    /// Null when a window can be opened, else why not. <paramref name="multisample"/> says
    /// whether to ask for 4× multisampling; the window library takes the sample count as a
    /// wish and picks the nearest visual the display has, so it is always asked for.
    /// </summary>
    public static string? Check(out bool multisample)
    {
        multisample = true;
        if (!OperatingSystem.IsLinux()) return null;
        var name = NativeEnvironment("DISPLAY");
        if (string.IsNullOrEmpty(name))
            return string.IsNullOrEmpty(NativeEnvironment("WAYLAND_DISPLAY"))
                ? "no display (DISPLAY is not set)"
                : "no X display (DISPLAY is not set; the window needs X11 or XWayland)";
        nint display;
        try
        {
            display = XOpenDisplay(0);
        }
        catch (DllNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not installed";
        }
        if (display == 0) return $"the X display {name} does not answer";
        try
        {
            if (XQueryExtension(display, "GLX", out _, out _, out _) == 0) return "the display offers no OpenGL (no GLX)";
        }
        finally
        {
            XCloseDisplay(display);
        }
        // The window library loads the same library a moment later, so this costs nothing extra.
        if (!NativeLibrary.TryLoad("libGL.so.1", out _)) return "the OpenGL library (libGL.so.1) is not installed";
        return null;
    }
}
