using System.Runtime.InteropServices;

namespace Fernclaw.Raylib.Rendering;

/// <summary>
/// The few GL calls raylib does not wrap: a depth-only clear (a weapon camera over the world) and
/// switching multisampling per frame. They go through the GL function pointers raylib's own
/// loader filled in, so they hit the same context; when they cannot be found the renderer
/// falls back to what raylib offers.
/// </summary>
internal static unsafe class GlExtras
{
    const uint GL_DEPTH_BUFFER_BIT = 0x00000100;
    const uint GL_MULTISAMPLE = 0x809D;

    static delegate* unmanaged<uint, void> clear;
    static delegate* unmanaged<uint, void> enable;
    static delegate* unmanaged<uint, void> disable;
    static bool loaded;

    public static bool Available => clear != null;

    /// <summary>Reads the pointers once the window (and so the GL context) exists.</summary>
    public static void Load()
    {
        if (loaded) return;
        loaded = true;
        try
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
            clear = (delegate* unmanaged<uint, void>)Read(lib, "glad_glClear");
            enable = (delegate* unmanaged<uint, void>)Read(lib, "glad_glEnable");
            disable = (delegate* unmanaged<uint, void>)Read(lib, "glad_glDisable");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            clear = null;
            enable = disable = null;
        }
    }

    static nint Read(nint lib, string name) =>
        NativeLibrary.TryGetExport(lib, name, out var slot) && slot != 0 ? *(nint*)slot : 0;

    /// <summary>Clears depth only; false when unavailable (the caller then clears both).</summary>
    public static bool ClearDepth()
    {
        if (clear == null) return false;
        clear(GL_DEPTH_BUFFER_BIT);
        return true;
    }

    public static void SetMultisample(bool on)
    {
        if (on && enable != null) enable(GL_MULTISAMPLE);
        else if (!on && disable != null) disable(GL_MULTISAMPLE);
    }
}
