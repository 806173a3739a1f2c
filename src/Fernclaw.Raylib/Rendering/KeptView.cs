using System.Diagnostics;
using Fernclaw.Engine;
using Raylib_cs;

namespace Fernclaw.Raylib.Rendering;

/// <summary>
/// The screen cameras' view kept between their drawings, when every one of them is drawn only
/// at an interval (<see cref="Camera.RedrawInterval"/>; a menu's slowly turning backdrop): two
/// view-sized targets, one shown while the next picture is drawn into the other. The next
/// picture is begun once a frame has gone to the screen and may be drawn a slice at a time over
/// the frames that follow (the renderer paces the slices, see <see cref="Begun"/> and
/// <see cref="FrameSeconds"/>), so no frame pays for a whole picture; it is shown from the start of
/// the next one on (an interval late). Pictures are begun every other frame at most, so one
/// slower to draw than the interval leaves frames free. Another size or set of cameras starts
/// over with a picture drawn at once.
/// </summary>
internal sealed class KeptView
{
    RenderTexture2D shown, drawing, raw;
    int width, height;
    object? registry;
    int cameraVersion = -1;
    bool hasPicture, begun, complete;
    long drawnAt, lastCall;
    int framesSince;

    /// <summary>A picture is there to show (false: draw one now, with <see cref="DrawnNow"/> after it).</summary>
    public bool HasPicture => hasPicture;

    /// <summary>The target the next picture is drawn into.</summary>
    public RenderTexture2D Drawing => drawing;

    /// <summary>Where a picture is drawn first when its edges are to be smoothed into <see cref="Drawing"/> (made by <see cref="EnsureRaw"/>).</summary>
    public RenderTexture2D Raw => raw;

    /// <summary>Makes <see cref="Raw"/> at the targets' size; false when the driver cannot.</summary>
    public bool EnsureRaw()
    {
        if (raw.Id == 0 && width > 0) raw = Make(width, height);
        return raw.Id != 0;
    }

    /// <summary>Goes up each time another picture is shown (it never goes back, even when the targets are remade).</summary>
    public int ShownVersion { get; private set; }

    /// <summary>The picture to show this frame.</summary>
    public Raylib_cs.Texture2D Shown => shown.Texture;

    /// <summary>
    /// The two targets at this size, made or remade as needed; the picture starts over when the
    /// size or the world's cameras changed. False when the driver cannot make them.
    /// </summary>
    public bool Ensure(int w, int h, RenderRegistry reg)
    {
        if (shown.Id == 0 || width != w || height != h)
        {
            Release();
            shown = Make(w, h);
            drawing = Make(w, h);
            if (shown.Id == 0 || drawing.Id == 0)
            {
                Release();
                return false;
            }
            width = w;
            height = h;
        }
        if (!ReferenceEquals(registry, reg) || cameraVersion != reg.CameraVersion)
        {
            registry = reg;
            cameraVersion = reg.CameraVersion;
            hasPicture = begun = complete = false;
        }
        return true;
    }

    static RenderTexture2D Make(int w, int h)
    {
        var t = Raylib_cs.Raylib.LoadRenderTexture(w, h);
        if (t.Id != 0) Raylib_cs.Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        return t;
    }

    /// <summary>
    /// Called once a frame has gone to the screen: true when the next picture is to be begun in
    /// <see cref="Drawing"/> now (the interval since the last one began passed and that one is
    /// <see cref="Complete"/>); the last one is then shown from the next frame on.
    /// </summary>
    public bool Due(float interval)
    {
        framesSince++;
        long now = Stopwatch.GetTimestamp();
        if (lastCall != 0)
        {
            // The frames' pace, smoothed over a few of them: how many the slices can spread over.
            double dt = Stopwatch.GetElapsedTime(lastCall, now).TotalSeconds;
            FrameSeconds = FrameSeconds <= 0 ? dt : FrameSeconds + (dt - FrameSeconds) * 0.2;
        }
        lastCall = now;
        if (InProgress) return false;
        // Every other frame at most: a picture slower to draw than the interval leaves frames free.
        if (framesSince < 2 || Stopwatch.GetElapsedTime(drawnAt, now).TotalSeconds < interval) return false;
        if (begun)
        {
            (shown, drawing) = (drawing, shown);
            ShownVersion++;
        }
        begun = true;
        complete = false;
        drawnAt = now;
        framesSince = 0;
        return true;
    }

    /// <summary>The picture begun last is still being drawn.</summary>
    public bool InProgress => begun && !complete;

    /// <summary>The picture begun last is whole: it is shown once the next one begins.</summary>
    public void Complete() => complete = true;

    /// <summary>When the picture being drawn was begun (a <see cref="Stopwatch"/> timestamp).</summary>
    public long Begun => drawnAt;

    /// <summary>Seconds between frames lately (0 before two frames).</summary>
    public double FrameSeconds { get; private set; }

    /// <summary>A picture was drawn into <see cref="Drawing"/> for want of one: it is shown at once.</summary>
    public void DrawnNow()
    {
        (shown, drawing) = (drawing, shown);
        ShownVersion++;
        hasPicture = true;
        begun = complete = false;
        drawnAt = Stopwatch.GetTimestamp();
        framesSince = 0;
    }

    /// <summary>Lets go of the targets (the view is no longer kept).</summary>
    public void Release()
    {
        if (shown.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(shown);
        if (drawing.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(drawing);
        if (raw.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(raw);
        shown = drawing = raw = default;
        width = height = 0;
        hasPicture = begun = complete = false;
        registry = null;
        cameraVersion = -1;
    }
}
