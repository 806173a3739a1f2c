using Fernclaw.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Texture2D = Raylib_cs.Texture2D;

namespace Fernclaw.Raylib;

/// <summary>
/// One font size and style: its glyphs and a fast codepoint → glyph lookup. A DejaVu glyph's
/// picture goes onto the shared <see cref="GlyphPages"/> the first time a text uses it
/// (<see cref="Place"/>); the built-in font keeps its own texture.
/// </summary>
internal sealed unsafe class UiFont
{
    public Font Font;
    public bool Owned; // loaded by us (the built-in font is not ours to free)
    public float LineHeight; // pixels per line at the atlas size
    readonly Dictionary<int, int> index = new();
    readonly int fallback;
    readonly GlyphPages? pages;
    // Per glyph: 0 not placed yet, 1 on a page, 2 nothing to draw (a space, or too big for a page).
    readonly byte[]? placed;
    readonly Texture2D[]? pageOf;

    public UiFont(Font font, bool owned, float lineFactor, GlyphPages? pages = null)
    {
        Font = font;
        Owned = owned;
        LineHeight = font.BaseSize * lineFactor;
        this.pages = pages;
        if (pages is not null)
        {
            placed = new byte[font.GlyphCount];
            pageOf = new Texture2D[font.GlyphCount];
        }
        for (int i = 0; i < font.GlyphCount; i++) index[font.Glyphs[i].Value] = i;
        fallback = index.TryGetValue('?', out int q) ? q : 0;
    }

    public int BaseSize => Font.BaseSize;

    public int GlyphIndex(int codepoint) => index.TryGetValue(codepoint, out int i) ? i : fallback;

    public bool TryGlyph(int codepoint, out int glyph) => index.TryGetValue(codepoint, out glyph);

    public int Fallback => fallback;

    /// <summary>Horizontal advance of a glyph at the atlas size, in pixels.</summary>
    public float Advance(int glyph)
    {
        var g = Font.Glyphs[glyph];
        return g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[glyph].Width;
    }

    /// <summary>
    /// Puts the glyph's picture on a page if it is not there yet; false when there is nothing
    /// to draw for it (a blank glyph). Call before drawing it (text layouts do, once per build).
    /// </summary>
    public bool Place(int glyph)
    {
        if (placed is null) return Font.Recs[glyph].Width > 0 && Font.Recs[glyph].Height > 0;
        if (placed[glyph] != 0) return placed[glyph] == 1;
        var img = Font.Glyphs[glyph].Image;
        var px = (byte*)img.Data;
        int w = img.Width, h = img.Height;
        bool ink = false;
        if (px != null && img.Format == PixelFormat.UncompressedGrayscale)
            for (int i = 0; i < w * h && !ink; i++) ink = px[i] != 0;
        if (!ink || !pages!.Add(px, w, h, Font.GlyphPadding, out var page, out var rec))
        {
            placed[glyph] = 2;
            return false;
        }
        Font.Recs[glyph] = rec;
        pageOf![glyph] = page;
        placed[glyph] = 1;
        return true;
    }

    /// <summary>The texture a placed glyph is drawn from.</summary>
    public Texture2D PageOf(int glyph) => pageOf is null ? Font.Texture : pageOf[glyph];
}

/// <summary>
/// The UI's fonts: DejaVu Sans and DejaVu Sans Bold rasterised at a few sizes, each label drawn
/// from the smallest size at least as large as its pixel size (scaled down with bilinear
/// filtering). The glyphs of every size share the <see cref="Pages"/>. Without the font files,
/// the backend's built-in font serves every size and style.
/// </summary>
internal sealed class UiFonts : IDisposable
{
    internal const string RegularPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    internal const string BoldPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    /// <summary>Atlas sizes in pixels.</summary>
    static readonly int[] Sizes = [14, 20, 28, 40, 64, 96];

    /// <summary>Atlases up to this size also hold arrows, shapes and symbols (bigger ones would make huge atlases).</summary>
    const int SymbolSizeLimit = 40;

    // DejaVu's ascent plus descent, as a fraction of the letter size.
    const float DejaVuLineFactor = 1.17f;

    // Raylib's padding around each glyph in a font atlas, in pixels (what LoadFontEx uses).
    const int GlyphPadding = 4;

    readonly UiFont?[] regular, bold;
    // The glyphs of every size, rasterised on worker threads (no GPU there); index: size, then bold.
    readonly Task<Raster>?[] rasters;
    readonly bool boldFile;
    readonly EngineLog? log;

    public bool UsingFallback { get; }

    /// <summary>The shared textures every DejaVu glyph is drawn from; its white square serves plain rectangles.</summary>
    public GlyphPages Pages { get; } = new();

    /// <summary>Glyph bitmaps of one font size, with their sizes as not yet placed rectangles.</summary>
    unsafe readonly struct Raster(GlyphInfo* glyphs, Rectangle* recs, int count)
    {
        public readonly GlyphInfo* Glyphs = glyphs;
        public readonly Rectangle* Recs = recs;
        public readonly int Count = count;
        public bool Ok => Glyphs != null && Recs != null;

        public void Free()
        {
            if (Glyphs != null) RL.UnloadFontData(Glyphs, Count);
            if (Recs != null) RL.MemFree(Recs);
        }
    }

    /// <summary>
    /// Rasterising the twelve sizes takes about 0.1 s of one core, so it runs on worker threads
    /// while the window opens and the world is made; a glyph goes to the GPU (onto a page) the
    /// first time a text uses it.
    /// </summary>
    public UiFonts(EngineLog? log)
    {
        this.log = log;
        regular = new UiFont?[Sizes.Length];
        bold = new UiFont?[Sizes.Length];
        rasters = new Task<Raster>?[Sizes.Length * 2];
        boldFile = File.Exists(BoldPath);
        if (File.Exists(RegularPath))
        {
            int[] text = Codepoints(false), withSymbols = Codepoints(true);
            var regularFile = Task.Run(() => File.ReadAllBytes(RegularPath));
            var boldBytes = boldFile ? Task.Run(() => File.ReadAllBytes(BoldPath)) : regularFile;
            // The largest first: they take the longest, and a screen's first picture (the
            // loading screen's title) waits for them.
            for (int i = Sizes.Length - 1; i >= 0; i--)
            {
                int size = Sizes[i];
                var codepoints = size <= SymbolSizeLimit ? withSymbols : text;
                rasters[2 * i] = regularFile.ContinueWith(f => Rasterise(f.Result, size, codepoints), TaskScheduler.Default);
                if (boldFile) rasters[2 * i + 1] = boldBytes.ContinueWith(f => Rasterise(f.Result, size, codepoints), TaskScheduler.Default);
            }
            return;
        }
        log?.Warning($"font {RegularPath} could not be loaded; the UI uses the built-in font");
        var builtin = new UiFont(RL.GetFontDefault(), false, 1.2f);
        Array.Fill(regular, builtin);
        Array.Fill(bold, builtin);
        UsingFallback = true;
    }

    static unsafe Raster Rasterise(byte[] file, int size, int[] codepoints)
    {
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            var glyphs = RL.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return default;
            var recs = (Rectangle*)RL.MemAlloc((uint)(codepoints.Length * sizeof(Rectangle)));
            if (recs == null)
            {
                RL.UnloadFontData(glyphs, codepoints.Length);
                return default;
            }
            // Sizes now, places on a page when first drawn.
            for (int i = 0; i < codepoints.Length; i++) recs[i] = new Rectangle(0, 0, glyphs[i].Image.Width, glyphs[i].Image.Height);
            return new Raster(glyphs, recs, codepoints.Length);
        }
    }

    unsafe UiFont Atlas(int size, bool isBold)
    {
        var set = isBold ? bold : regular;
        if (set[size] is { } made) return made;
        if (isBold && !boldFile) return set[size] = Atlas(size, false);
        var task = rasters[2 * size + (isBold ? 1 : 0)]!;
        rasters[2 * size + (isBold ? 1 : 0)] = null;
        Raster r;
        try { r = task.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { r = default; }
        if (!r.Ok)
        {
            r.Free();
            log?.Warning($"font {(isBold ? BoldPath : RegularPath)} at {Sizes[size]} px could not be loaded; those labels use the built-in font");
            return set[size] = new UiFont(RL.GetFontDefault(), false, 1.2f);
        }
        var font = new Font
        {
            BaseSize = Sizes[size],
            GlyphCount = r.Count,
            GlyphPadding = GlyphPadding,
            Texture = Pages.First,
            Recs = r.Recs,
            Glyphs = r.Glyphs,
        };
        return set[size] = new UiFont(font, true, DejaVuLineFactor, Pages);
    }

    /// <summary>
    /// Printable ASCII, Latin-1 and typographic punctuation; with <paramref name="symbols"/> also
    /// arrows, geometric shapes, miscellaneous symbols and dingbats (▶ ★ ⚙ ✓ …).
    /// </summary>
    static int[] Codepoints(bool symbols)
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC]);
        if (symbols)
        {
            for (int c = 0x2190; c <= 0x21FF; c++) list.Add(c);
            for (int c = 0x25A0; c <= 0x25FF; c++) list.Add(c);
            for (int c = 0x2600; c <= 0x27BF; c++) list.Add(c);
        }
        return [.. list];
    }

    /// <summary>The atlas with symbols nearest <paramref name="pixelSize"/>, for a letter the text atlas lacks.</summary>
    public UiFont SymbolsFor(float pixelSize, bool isBold)
    {
        int best = 0;
        for (int i = 0; i < Sizes.Length && Sizes[i] <= SymbolSizeLimit; i++)
        {
            best = i;
            if (Sizes[i] >= pixelSize) break;
        }
        return Atlas(best, isBold);
    }

    /// <summary>The atlas to draw <paramref name="pixelSize"/>-pixel letters from.</summary>
    public UiFont For(float pixelSize, bool isBold)
    {
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixelSize) return Atlas(i, isBold);
        return Atlas(Sizes.Length - 1, isBold);
    }

    public unsafe void Dispose()
    {
        foreach (var f in regular.Concat(bold).Distinct())
        {
            if (f is null || !f.Owned) continue;
            // The texture is a shared page (freed with the pages), so only the glyph data goes here.
            RL.UnloadFontData(f.Font.Glyphs, f.Font.GlyphCount);
            RL.MemFree(f.Font.Recs);
            f.Owned = false;
        }
        Array.Clear(regular);
        Array.Clear(bold);
        Pages.Dispose();
        // Atlases never asked for: their glyphs were still rasterised and are freed here.
        for (int i = 0; i < rasters.Length; i++)
        {
            if (rasters[i] is not { } task) continue;
            rasters[i] = null;
            try { task.GetAwaiter().GetResult().Free(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
