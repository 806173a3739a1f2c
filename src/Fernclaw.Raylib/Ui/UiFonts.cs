using Fernclaw.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Fernclaw.Raylib;

/// <summary>One loaded font atlas and a fast codepoint → glyph lookup.</summary>
internal sealed unsafe class UiFont
{
    public Font Font;
    public bool Owned; // loaded by us (the built-in font is not ours to free)
    public float LineHeight; // pixels per line at the atlas size
    readonly Dictionary<int, int> index = new();
    readonly int fallback;

    public UiFont(Font font, bool owned, float lineFactor)
    {
        Font = font;
        Owned = owned;
        LineHeight = font.BaseSize * lineFactor;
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
}

/// <summary>
/// The UI's fonts: DejaVu Sans and DejaVu Sans Bold rasterised at a few sizes, each label drawn
/// from the smallest atlas at least as large as its pixel size (scaled down with bilinear
/// filtering). Without the font files, the backend's built-in font serves every size and style.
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
    // The glyphs of every atlas, rasterised on worker threads (no GPU there); index: size, then bold.
    readonly Task<Raster>?[] rasters;
    readonly bool boldFile;
    readonly EngineLog? log;

    public bool UsingFallback { get; }

    /// <summary>Glyph bitmaps and the packed atlas image of one font size, before its texture is made.</summary>
    unsafe readonly struct Raster(GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas, int count)
    {
        public readonly GlyphInfo* Glyphs = glyphs;
        public readonly Rectangle* Recs = recs;
        public readonly Raylib_cs.Image Atlas = atlas;
        public readonly int Count = count;
        public bool Ok => Glyphs != null && Recs != null && Atlas.Data != null;

        public void Free()
        {
            if (Glyphs != null) RL.UnloadFontData(Glyphs, Count);
            if (Recs != null) RL.MemFree(Recs);
            if (Atlas.Data != null) RL.UnloadImage(Atlas);
        }
    }

    /// <summary>
    /// Rasterising the twelve atlases takes about 0.1 s of one core, so it runs on worker
    /// threads while the window opens and the world is made; only the texture upload of an
    /// atlas happens here, the first time a label asks for its size and style.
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
            for (int i = 0; i < Sizes.Length; i++)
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
            Rectangle* recs = null;
            var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
            return new Raster(glyphs, recs, atlas, codepoints.Length);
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
        var texture = r.Ok ? RL.LoadTextureFromImage(r.Atlas) : default;
        if (texture.Id == 0)
        {
            r.Free();
            log?.Warning($"font {(isBold ? BoldPath : RegularPath)} at {Sizes[size]} px could not be loaded; those labels use the built-in font");
            return set[size] = new UiFont(RL.GetFontDefault(), false, 1.2f);
        }
        RL.UnloadImage(r.Atlas);
        var font = new Font
        {
            BaseSize = Sizes[size],
            GlyphCount = r.Count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = r.Recs,
            Glyphs = r.Glyphs,
        };
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return set[size] = new UiFont(font, true, DejaVuLineFactor);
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

    public void Dispose()
    {
        var seen = new HashSet<uint>();
        foreach (var f in regular.Concat(bold))
        {
            if (f is null || !f.Owned || !seen.Add(f.Font.Texture.Id)) continue;
            RL.UnloadFont(f.Font);
            f.Owned = false;
        }
        Array.Clear(regular);
        Array.Clear(bold);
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
