using System.Runtime.InteropServices;

namespace Fernclaw.Raylib;

/// <summary>
/// glFinish through the pointer raylib's own loader filled in (raylib does not wrap it): lets a
/// benchmark wait until the GPU has really drawn what was sent, so a part of the frame can be
/// timed on its own. Does nothing when the pointer cannot be found.
/// </summary>
internal static unsafe class GlFinish
{
    static delegate* unmanaged<void> finish;
    static bool loaded;

    public static bool Available
    {
        get
        {
            Load();
            return finish != null;
        }
    }

    public static void Wait()
    {
        Load();
        if (finish != null) finish();
    }

    static void Load()
    {
        if (loaded) return;
        loaded = true;
        try
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
            if (NativeLibrary.TryGetExport(lib, "glad_glFinish", out var slot) && slot != 0) finish = (delegate* unmanaged<void>)*(nint*)slot;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            finish = null;
        }
    }
}
