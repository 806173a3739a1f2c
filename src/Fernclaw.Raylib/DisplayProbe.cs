using System.Runtime.InteropServices;

namespace Fernclaw.Raylib;

/// <summary>
/// Checks, before raylib opens its window, that an X display answers and offers an OpenGL
/// visual. Raylib goes on setting up OpenGL even when its window could not be made, and then
/// crashes; asking first lets the game fall back to running headless with a clear reason.
/// </summary>
internal static partial class DisplayProbe
{
    const int GLX_DOUBLEBUFFER = 5, GLX_RED_SIZE = 8, GLX_GREEN_SIZE = 9, GLX_BLUE_SIZE = 10, GLX_DEPTH_SIZE = 12;
    const int GLX_DRAWABLE_TYPE = 0x8010, GLX_RENDER_TYPE = 0x8011, GLX_X_RENDERABLE = 0x8012;
    const int GLX_WINDOW_BIT = 1, GLX_RGBA_BIT = 1, GLX_SAMPLE_BUFFERS = 100000, GLX_SAMPLES = 100001;

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    // The window library reads the process's C environment, so the probe reads the same one.
    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint getenv(string name);

    static string? NativeEnvironment(string name) => Marshal.PtrToStringUTF8(getenv(name));

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    [LibraryImport("libGL.so.1")]
    private static partial nint glXChooseFBConfig(nint display, int screen, [In] int[] attributes, out int count);

    /// <summary>Null when a window can be opened (and whether 4× multisampling is offered), else why not.</summary>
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
            int screen = XDefaultScreen(display);
            if (!HasVisual(display, screen, 4)) multisample = false;
            else return null;
            return HasVisual(display, screen, 0) ? null : "the display offers no OpenGL visual";
        }
        catch (DllNotFoundException)
        {
            return "the OpenGL library (libGL.so.1) is not installed";
        }
        catch (EntryPointNotFoundException)
        {
            return "the OpenGL library has no GLX (the display offers no OpenGL)";
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    static bool HasVisual(nint display, int screen, int samples)
    {
        var attributes = new List<int>
        {
            GLX_X_RENDERABLE, 1, GLX_DRAWABLE_TYPE, GLX_WINDOW_BIT, GLX_RENDER_TYPE, GLX_RGBA_BIT,
            GLX_RED_SIZE, 8, GLX_GREEN_SIZE, 8, GLX_BLUE_SIZE, 8, GLX_DEPTH_SIZE, 24, GLX_DOUBLEBUFFER, 1,
        };
        if (samples > 0) attributes.AddRange([GLX_SAMPLE_BUFFERS, 1, GLX_SAMPLES, samples]);
        attributes.Add(0);
        var configs = glXChooseFBConfig(display, screen, attributes.ToArray(), out int count);
        if (configs != 0) XFree(configs);
        return configs != 0 && count > 0;
    }
}
