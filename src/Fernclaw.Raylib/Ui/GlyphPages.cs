using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Fernclaw.Raylib;

/// <summary>
/// The letters of every font size and style, packed on first use into shared textures (pages)
/// of 2048×2048 grey-and-alpha pixels, with a small white square for plain rectangles. One
/// texture for all the UI's text and panels lets raylib's batch send a whole screen in one GPU
/// draw: software OpenGL spends about 20 µs on each draw however little it covers, and a
/// separate atlas per size made a draw of every label. Rows are filled left to right, each as
/// tall as its tallest letter; a full page opens the next one.
/// </summary>
internal sealed unsafe class GlyphPages : IDisposable
{
    public const int Size = 2048;

    /// <summary>Texture pixels of the white square: drawn from its middle, bilinear filtering reads only white.</summary>
    public static readonly Rectangle WhiteSource = new(1, 1, 2, 2);

    const int WhiteBlock = 4;

    readonly List<Texture2D> pages = new();
    int x, y, rowHeight; // the open row on the last page
    byte[] upload = new byte[4096];

    /// <summary>The first page (the one with the white square), made on first use.</summary>
    public Texture2D First
    {
        get
        {
            if (pages.Count == 0) NewPage();
            return pages[0];
        }
    }

    public int PageCount => pages.Count;

    /// <summary>Pixels used on all pages, for benchmarks.</summary>
    public long UsedPixels { get; private set; }

    void NewPage()
    {
        // Made without pixels: uploading 8 MB of zeros cost the first picture a few milliseconds
        // more than letting the driver make the storage. Nothing on a page is drawn that was not
        // written first: each letter goes up with its empty padding around it, which is all that
        // filtering at its edge reads, and the white square is written here.
        uint id = Rlgl.LoadTexture(null, Size, Size, PixelFormat.UncompressedGrayAlpha, 1);
        var tex = new Texture2D { Id = id, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        if (pages.Count == 0)
        {
            var white = stackalloc byte[WhiteBlock * WhiteBlock * 2];
            new Span<byte>(white, WhiteBlock * WhiteBlock * 2).Fill(255);
            RL.UpdateTextureRec(tex, new Rectangle(0, 0, WhiteBlock, WhiteBlock), white);
        }
        pages.Add(tex);
        x = pages.Count == 1 ? WhiteBlock + 1 : 0;
        y = 0;
        rowHeight = pages.Count == 1 ? WhiteBlock + 1 : 0;
    }

    /// <summary>
    /// Copies a letter's coverage (one byte a pixel, <paramref name="w"/>×<paramref name="h"/>)
    /// with <paramref name="pad"/> empty pixels around it onto a page; returns the page texture and
    /// where the letter itself (without the padding) landed. False when the letter is larger than a page.
    /// </summary>
    public bool Add(byte* coverage, int w, int h, int pad, out Texture2D page, out Rectangle rec)
    {
        int sw = w + 2 * pad, sh = h + 2 * pad;
        page = default;
        rec = default;
        if (sw > Size || sh > Size) return false;
        if (pages.Count == 0) NewPage();
        if (x + sw > Size)
        {
            y += rowHeight;
            x = 0;
            rowHeight = 0;
        }
        if (y + sh > Size) NewPage();
        int n = sw * sh * 2;
        if (upload.Length < n) upload = new byte[Math.Max(n, upload.Length * 2)];
        // Grey is white everywhere (the padding too, as raylib's own atlases have it); alpha is the coverage.
        for (int j = 0; j < sh; j++)
            for (int i = 0; i < sw; i++)
            {
                int gx = i - pad, gy = j - pad;
                byte a = gx >= 0 && gx < w && gy >= 0 && gy < h ? coverage[gy * w + gx] : (byte)0;
                int k = 2 * (j * sw + i);
                upload[k] = 255;
                upload[k + 1] = a;
            }
        page = pages[^1];
        fixed (byte* data = upload) RL.UpdateTextureRec(page, new Rectangle(x, y, sw, sh), data);
        rec = new Rectangle(x + pad, y + pad, w, h);
        UsedPixels += (long)sw * sh;
        x += sw;
        rowHeight = Math.Max(rowHeight, sh);
        return true;
    }

    public void Dispose()
    {
        foreach (var p in pages) RL.UnloadTexture(p);
        pages.Clear();
    }
}
