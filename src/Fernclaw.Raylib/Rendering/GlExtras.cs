using System.Runtime.InteropServices;

namespace Fernclaw.Raylib.Rendering;

/// <summary>
/// The few GL calls raylib does not wrap: a depth-only clear and depth ranges (a weapon camera over the world),
/// switching multisampling per frame, and the multisampled target the 3D view is drawn into
/// (raylib's render textures have one sample) with its resolve into a plain one. They go through the GL function pointers raylib's own
/// loader filled in, so they hit the same context; when they cannot be found the renderer
/// falls back to what raylib offers.
/// </summary>
internal static unsafe class GlExtras
{
    const uint GL_DEPTH_BUFFER_BIT = 0x00000100;
    const uint GL_MULTISAMPLE = 0x809D;
    const uint GL_FRAMEBUFFER = 0x8D40, GL_READ_FRAMEBUFFER = 0x8CA8, GL_DRAW_FRAMEBUFFER = 0x8CA9, GL_RENDERBUFFER = 0x8D41;
    const uint GL_RGBA8 = 0x8058, GL_DEPTH_COMPONENT24 = 0x81A6, GL_COLOR_ATTACHMENT0 = 0x8CE0, GL_DEPTH_ATTACHMENT = 0x8D00;
    const uint GL_FRAMEBUFFER_COMPLETE = 0x8CD5, GL_COLOR_BUFFER_BIT = 0x4000, GL_NEAREST = 0x2600;

    static delegate* unmanaged<uint, void> clear;
    static delegate* unmanaged<uint, void> enable;
    static delegate* unmanaged<uint, void> disable;
    static delegate* unmanaged<double, double, void> depthRange;
    static delegate* unmanaged<int, uint*, void> genFramebuffers, genRenderbuffers, deleteFramebuffers, deleteRenderbuffers;
    static delegate* unmanaged<uint, uint, void> bindFramebuffer, bindRenderbuffer;
    static delegate* unmanaged<uint, int, uint, int, int, void> renderbufferStorageMultisample;
    static delegate* unmanaged<uint, uint, uint, uint, void> framebufferRenderbuffer;
    static delegate* unmanaged<uint, uint> checkFramebufferStatus;
    static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blitFramebuffer;
    static bool loaded;

    public static bool Available => clear != null;

    /// <summary>Multisampled targets can be made and resolved.</summary>
    public static bool MultisampleTargets => blitFramebuffer != null && renderbufferStorageMultisample != null && genFramebuffers != null
        && genRenderbuffers != null && bindFramebuffer != null && bindRenderbuffer != null && framebufferRenderbuffer != null
        && checkFramebufferStatus != null && deleteFramebuffers != null && deleteRenderbuffers != null;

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
            depthRange = (delegate* unmanaged<double, double, void>)Read(lib, "glad_glDepthRange");
            genFramebuffers = (delegate* unmanaged<int, uint*, void>)Read(lib, "glad_glGenFramebuffers");
            genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Read(lib, "glad_glGenRenderbuffers");
            deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Read(lib, "glad_glDeleteFramebuffers");
            deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Read(lib, "glad_glDeleteRenderbuffers");
            bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Read(lib, "glad_glBindFramebuffer");
            bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Read(lib, "glad_glBindRenderbuffer");
            renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Read(lib, "glad_glRenderbufferStorageMultisample");
            framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Read(lib, "glad_glFramebufferRenderbuffer");
            checkFramebufferStatus = (delegate* unmanaged<uint, uint>)Read(lib, "glad_glCheckFramebufferStatus");
            blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Read(lib, "glad_glBlitFramebuffer");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            clear = null;
            enable = disable = null;
            depthRange = null;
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

    /// <summary>Depth ranges can be set (<see cref="DepthRange"/>).</summary>
    public static bool DepthRangeAvailable => depthRange != null;

    /// <summary>Maps the depth of what is drawn next into [<paramref name="near"/>, <paramref name="far"/>] of the depth buffer's range.</summary>
    public static void DepthRange(float near, float far)
    {
        if (depthRange != null) depthRange(near, far);
    }

    public static void SetMultisample(bool on)
    {
        if (on && enable != null) enable(GL_MULTISAMPLE);
        else if (!on && disable != null) disable(GL_MULTISAMPLE);
    }

    /// <summary>
    /// A framebuffer of <paramref name="samples"/> samples with a colour and a depth buffer, or
    /// false (nothing left behind) when the driver cannot make it.
    /// </summary>
    public static bool CreateMultisampleTarget(int width, int height, int samples, out MultisampleTarget target)
    {
        target = default;
        if (!MultisampleTargets) return false;
        uint fbo, color, depth;
        genFramebuffers(1, &fbo);
        genRenderbuffers(1, &color);
        genRenderbuffers(1, &depth);
        bindRenderbuffer(GL_RENDERBUFFER, color);
        renderbufferStorageMultisample(GL_RENDERBUFFER, samples, GL_RGBA8, width, height);
        bindRenderbuffer(GL_RENDERBUFFER, depth);
        renderbufferStorageMultisample(GL_RENDERBUFFER, samples, GL_DEPTH_COMPONENT24, width, height);
        bindRenderbuffer(GL_RENDERBUFFER, 0);
        bindFramebuffer(GL_FRAMEBUFFER, fbo);
        framebufferRenderbuffer(GL_FRAMEBUFFER, GL_COLOR_ATTACHMENT0, GL_RENDERBUFFER, color);
        framebufferRenderbuffer(GL_FRAMEBUFFER, GL_DEPTH_ATTACHMENT, GL_RENDERBUFFER, depth);
        bool complete = checkFramebufferStatus(GL_FRAMEBUFFER) == GL_FRAMEBUFFER_COMPLETE;
        bindFramebuffer(GL_FRAMEBUFFER, 0);
        target = new MultisampleTarget(fbo, color, depth, width, height, samples);
        if (complete) return true;
        DeleteMultisampleTarget(ref target);
        return false;
    }

    public static void DeleteMultisampleTarget(ref MultisampleTarget target)
    {
        if (target.Framebuffer == 0 || !MultisampleTargets) return;
        uint fbo = target.Framebuffer, color = target.Color, depth = target.Depth;
        deleteFramebuffers(1, &fbo);
        deleteRenderbuffers(1, &color);
        deleteRenderbuffers(1, &depth);
        target = default;
    }

    /// <summary>
    /// Resolves the multisampled framebuffer <paramref name="from"/> into <paramref name="to"/>
    /// (0: the window), both <paramref name="width"/> × <paramref name="height"/>, and leaves
    /// the window's framebuffer bound, as raylib expects.
    /// </summary>
    public static void Resolve(uint from, uint to, int width, int height)
    {
        if (blitFramebuffer == null) return;
        bindFramebuffer(GL_READ_FRAMEBUFFER, from);
        bindFramebuffer(GL_DRAW_FRAMEBUFFER, to);
        blitFramebuffer(0, 0, width, height, 0, 0, width, height, GL_COLOR_BUFFER_BIT, GL_NEAREST);
        bindFramebuffer(GL_FRAMEBUFFER, 0);
    }
}

/// <summary>A multisampled framebuffer and its two buffers (GL names), with its size and samples.</summary>
internal readonly record struct MultisampleTarget(uint Framebuffer, uint Color, uint Depth, int Width, int Height, int Samples)
{
    /// <summary>The framebuffer as raylib's texture mode takes it (it reads the id and the size only).</summary>
    public Raylib_cs.RenderTexture2D AsRenderTexture() =>
        new() { Id = Framebuffer, Texture = new Raylib_cs.Texture2D { Width = Width, Height = Height }, Depth = new Raylib_cs.Texture2D { Width = Width, Height = Height } };
}
