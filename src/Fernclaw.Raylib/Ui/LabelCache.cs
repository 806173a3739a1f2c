using Fernclaw.Raylib.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Fernclaw.Raylib;

/// <summary>
/// Finished pictures of labels that do not change, each drawn once into a 1024×1024 texture and
/// then shown as one quad a frame instead of a quad a letter. Software OpenGL spends about 2 µs
/// on each quad, and an outlined label is five copies of every letter: the HUD's outlined
/// counters and button captions cost more than all its other graphics together. The pictures hold premultiplied
/// colour (letters are blended into the texture with the alpha channel accumulated on its
/// own), so showing one with premultiplied blending gives the pixels the copies would have
/// drawn straight onto the screen. Places are handed out left to right in rows and never
/// freed; when the texture is full it is cleared and the labels drawn again as they come.
/// </summary>
internal sealed class LabelCache : IDisposable
{
    public const int Size = 1024;
    const int Gap = 1;

    RenderTexture2D target;
    int x, y, rowHeight;
    bool clearFirst;

    /// <summary>Counts the clearings; a label's place is good while it carries the current one.</summary>
    public int Generation { get; private set; } = 1;

    public uint TextureId => target.Texture.Id;

    public Texture2D Texture => target.Texture;

    public bool Ready => target.Id != 0;

    /// <summary>Labels drawn into the texture (for benchmarks: a still screen draws none).</summary>
    public int Renders { get; set; }

    public void EnsureTarget()
    {
        if (target.Id != 0) return;
        target = RL.LoadRenderTexture(Size, Size);
        clearFirst = true;
    }

    /// <summary>A place of <paramref name="w"/>×<paramref name="h"/> pixels (drawing coordinates, top-left origin); false when full.</summary>
    public bool TryPlace(int w, int h, out int px, out int py)
    {
        px = py = 0;
        if (w + Gap > Size || h + Gap > Size) return false;
        if (x + w + Gap > Size)
        {
            y += rowHeight;
            x = 0;
            rowHeight = 0;
        }
        if (y + h + Gap > Size) return false;
        px = x;
        py = y;
        x += w + Gap;
        rowHeight = Math.Max(rowHeight, h + Gap);
        return true;
    }

    /// <summary>Forgets every place; the texture is cleared the next time labels are drawn into it.</summary>
    public void Reset()
    {
        Generation++;
        x = y = rowHeight = 0;
        clearFirst = true;
    }

    /// <summary>Starts drawing into the texture: colour blended as usual, alpha added up, giving premultiplied pixels.</summary>
    public void Begin()
    {
        Gpu.BeginTextureMode(target);
        if (clearFirst)
        {
            Gpu.ClearBackground(new Color(0, 0, 0, 0));
            clearFirst = false;
        }
        UiPainter.PremultipliedPictureBlend();
    }

    public void End()
    {
        Gpu.EndBlendMode();
        Gpu.EndTextureMode();
    }

    /// <summary>The texture rectangle of a place, for drawing it (render textures are stored bottom-up).</summary>
    public static Rectangle Source(int px, int py, int w, int h) => new(px, Size - py - h, w, -h);

    public void Dispose()
    {
        if (target.Id != 0) RL.UnloadRenderTexture(target);
        target = default;
    }
}
