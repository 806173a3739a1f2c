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

    readonly UiFont?[] regular, bold;
    readonly int[] text, withSymbols;
    readonly bool boldFile;
    readonly EngineLog? log;

    public bool UsingFallback { get; }

    /// <summary>
    /// Rasterising all twelve atlases takes about 0.1 s, so only the smallest regular one is
    /// made here (it proves the font file loads); each other atlas is made the first time a
    /// label asks for its size and style.
    /// </summary>
    public UiFonts(EngineLog? log)
    {
        this.log = log;
        text = Codepoints(false);
        withSymbols = Codepoints(true);
        regular = new UiFont?[Sizes.Length];
        bold = new UiFont?[Sizes.Length];
        boldFile = File.Exists(BoldPath);
        bool ok = File.Exists(RegularPath);
        if (ok) regular[0] = Load(RegularPath, Sizes[0], CodepointsFor(0), out ok);
        if (!ok)
        {
            Dispose();
            log?.Warning($"font {RegularPath} could not be loaded; the UI uses the built-in font");
            var builtin = new UiFont(RL.GetFontDefault(), false, 1.2f);
            Array.Fill(regular, builtin);
            Array.Fill(bold, builtin);
            UsingFallback = true;
        }
    }

    int[] CodepointsFor(int size) => Sizes[size] <= SymbolSizeLimit ? withSymbols : text;

    UiFont Atlas(int size, bool isBold)
    {
        var set = isBold ? bold : regular;
        if (set[size] is { } made) return made;
        if (isBold && !boldFile) return set[size] = Atlas(size, false);
        var font = Load(isBold ? BoldPath : RegularPath, Sizes[size], CodepointsFor(size), out bool ok);
        if (!ok) log?.Warning($"font {(isBold ? BoldPath : RegularPath)} at {Sizes[size]} px could not be loaded; those labels use the built-in font");
        return set[size] = font;
    }

    static UiFont Load(string path, int size, int[] codepoints, out bool ok)
    {
        var font = RL.LoadFontEx(path, size, codepoints, codepoints.Length);
        ok = RL.IsFontValid(font) && font.GlyphCount > 0 && font.Texture.Id != 0;
        if (!ok) return new UiFont(RL.GetFontDefault(), false, 1.2f);
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new UiFont(font, true, DejaVuLineFactor);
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
    }
}
