using Fernclaw.Engine;

namespace Fernclaw.Raylib;

/// <summary>A glyph placed in a laid-out text block, relative to the block's top-left corner (pixels, y down).</summary>
internal struct PlacedGlyph
{
    public float X, Y;
    public float Scale; // pixels per atlas pixel
    public int Glyph;
    public int Run;
    public UiFont Font;
    public bool Ink; // something to draw (a space has none)
}

/// <summary>Everything a label's finished picture depends on besides its glyphs (colours packed as RGBA bytes, so comparing allocates nothing).</summary>
internal readonly record struct LabelLook(int Builds, uint Color, uint OutlineColor, System.Numerics.Vector2 Outline,
    uint ShadowColor, System.Numerics.Vector2 Shadow, bool HasOutline, bool HasShadow);

/// <summary>
/// The lines and glyph positions of one text in one rectangle, kept until the text, its size,
/// its style or the rectangle changes, so a label that does not change costs no layout work
/// and no allocation per frame. Lines wrap at spaces (a word longer than the line breaks
/// between letters); explicit newlines always break.
/// </summary>
internal sealed unsafe class TextLayout
{
    struct Line
    {
        public int First, Count;
        public float Width;
    }

    public readonly List<PlacedGlyph> Glyphs = new();
    readonly List<Line> lines = new();

    /// <summary>Counts the builds: a new one means new glyphs or places.</summary>
    public int Builds { get; private set; }

    // The label's finished picture in the renderer's label cache (see LabelCache).
    public LabelLook Look;
    public int LookChanged = int.MinValue / 2, VolatileUntil;
    public int CacheGeneration, CacheX, CacheY, CacheW, CacheH, CacheLeft, CacheTop;

    /// <summary>The texture id all drawn glyphs come from; 0 when they come from several.</summary>
    public uint Texture { get; private set; }

    /// <summary>Glyphs with something to draw.</summary>
    public int InkGlyphs { get; private set; }

    /// <summary>Pixels the drawn glyphs may touch, relative to the block's top-left corner (empty: no ink).</summary>
    public float InkX0 { get; private set; }
    public float InkY0 { get; private set; }
    public float InkX1 { get; private set; }
    public float InkY1 { get; private set; }

    // What this layout was made for.
    int version = -1;
    string? source;
    float pixelSize, width, height, lineSpacing;
    TextAnchor alignment;
    bool wrap, truncate;
    int runCount;

    public bool Matches(int version, string? source, float pixelSize, float width, float height, TextAnchor alignment, bool wrap, bool truncate, float lineSpacing, int runCount) =>
        this.version == version && ReferenceEquals(this.source, source) && this.pixelSize == pixelSize && this.width == width && this.height == height
        && this.alignment == alignment && this.wrap == wrap && this.truncate == truncate && this.lineSpacing == lineSpacing && this.runCount == runCount;

    public void Build(UiFonts fonts, string text, IReadOnlyList<TextRun> runs, int version, float pixelSize, float width, float height,
        TextAnchor alignment, bool wrap, bool truncate, float lineSpacing)
    {
        Builds++;
        // The picture in the label cache shows the old text; a label too short to be cached
        // again would go on showing it.
        CacheGeneration = 0;
        this.version = version;
        source = text;
        this.pixelSize = pixelSize;
        this.width = width;
        this.height = height;
        this.alignment = alignment;
        this.wrap = wrap;
        this.truncate = truncate;
        this.lineSpacing = lineSpacing;
        runCount = runs.Count;
        Glyphs.Clear();
        lines.Clear();

        // Lines are as tall in bold as in regular at every size, so a label all in bold takes its
        // line height from the bold atlas and needs no regular one (the loading screen's title
        // then waits for one atlas fewer).
        bool allBold = runs.Count > 0;
        for (int r = 0; r < runs.Count && allBold; r++) allBold = runs[r].Bold;
        var lineFont = fonts.For(pixelSize, allBold);
        float lineHeight = lineFont.LineHeight * (pixelSize / lineFont.BaseSize) * lineSpacing;
        float x = 0;
        int lineStart = 0;
        int lastSpace = -1;

        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var font = fonts.For(pixelSize, run.Bold);
            float scale = pixelSize / font.BaseSize;
            float spacing = font.Owned ? 0 : pixelSize / 10f;
            int end = run.Start + run.Length;
            for (int i = run.Start; i < end; i++)
            {
                int cp = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
                {
                    cp = char.ConvertToUtf32(text[i], text[i + 1]);
                    i++;
                }
                if (cp == '\r') continue;
                if (cp == '\n')
                {
                    EndLine(lineStart, Glyphs.Count);
                    lineStart = Glyphs.Count;
                    lastSpace = -1;
                    x = 0;
                    continue;
                }
                if (cp == '\t') cp = ' ';
                var gf = font;
                float gs = scale;
                if (!font.TryGlyph(cp, out int gi))
                {
                    // A symbol the big atlases leave out comes from a smaller atlas, scaled up.
                    var sf = fonts.SymbolsFor(pixelSize, run.Bold);
                    if (sf.TryGlyph(cp, out gi))
                    {
                        gf = sf;
                        gs = pixelSize / sf.BaseSize;
                    }
                    else gi = font.Fallback;
                }
                float adv = gf.Advance(gi) * gs + spacing;
                if (wrap && cp != ' ' && x > 0 && x + adv > width + 0.5f)
                {
                    if (lastSpace >= lineStart)
                    {
                        // Carry the word after the last space to a new line.
                        EndLine(lineStart, lastSpace);
                        int first = lastSpace + 1;
                        float shift = first < Glyphs.Count ? Glyphs[first].X : x; // nothing carried: the new line starts empty
                        for (int k = first; k < Glyphs.Count; k++)
                        {
                            var g = Glyphs[k];
                            g.X -= shift;
                            Glyphs[k] = g;
                        }
                        x -= shift;
                        lineStart = first;
                    }
                    else
                    {
                        EndLine(lineStart, Glyphs.Count);
                        lineStart = Glyphs.Count;
                        x = 0;
                    }
                    lastSpace = -1;
                }
                Glyphs.Add(new PlacedGlyph { X = x, Y = lines.Count, Scale = gs, Glyph = gi, Run = r, Font = gf, Ink = gf.Place(gi) });
                if (cp == ' ') lastSpace = Glyphs.Count - 1;
                x += adv;
            }
        }
        if (Glyphs.Count > lineStart || lines.Count == 0) EndLine(lineStart, Glyphs.Count);

        // Lines that do not fit a truncating rectangle are dropped (the first one always stays).
        int shown = lines.Count;
        if (truncate && lineHeight > 0) shown = Math.Clamp((int)MathF.Floor((height + 0.5f) / lineHeight), 1, lines.Count);

        float hAlign = alignment switch
        {
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 0.5f,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f,
            _ => 0f,
        };
        float vAlign = alignment switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => 0.5f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 1f,
            _ => 0f,
        };
        float top = (height - shown * lineHeight) * vAlign;
        int keep = 0;
        for (int l = 0; l < shown; l++)
        {
            var line = lines[l];
            // Whole pixels keep letters sharp. Rounded half up, the line as a whole: rounding
            // each letter to even made a centred line half a pixel off alternate its gaps by a
            // pixel, and spaces of two or three pixels nearly vanished.
            float left = MathF.Floor((width - line.Width) * hAlign + 0.5f);
            for (int k = line.First; k < line.First + line.Count; k++)
            {
                var g = Glyphs[k];
                g.X = MathF.Floor(g.X + 0.5f) + left;
                g.Y = MathF.Floor(top + l * lineHeight + 0.5f);
                Glyphs[keep++] = g;
            }
        }
        Glyphs.RemoveRange(keep, Glyphs.Count - keep);
        MeasureInk();
    }

    void MeasureInk()
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        uint texture = 0;
        bool mixed = false;
        int ink = 0;
        foreach (var g in Glyphs)
        {
            if (!g.Ink) continue;
            ink++;
            var f = g.Font.Font;
            var rec = f.Recs[g.Glyph];
            var info = f.Glyphs[g.Glyph];
            float pad = f.GlyphPadding;
            float gx = g.X + (info.OffsetX - pad) * g.Scale, gy = g.Y + (info.OffsetY - pad) * g.Scale;
            x0 = MathF.Min(x0, gx);
            y0 = MathF.Min(y0, gy);
            x1 = MathF.Max(x1, gx + (rec.Width + 2 * pad) * g.Scale);
            y1 = MathF.Max(y1, gy + (rec.Height + 2 * pad) * g.Scale);
            uint t = g.Font.PageOf(g.Glyph).Id;
            if (texture == 0) texture = t;
            else if (t != texture) mixed = true;
        }
        Texture = mixed ? 0 : texture;
        InkGlyphs = ink;
        if (x0 > x1) x0 = y0 = x1 = y1 = 0;
        InkX0 = x0;
        InkY0 = y0;
        InkX1 = x1;
        InkY1 = y1;
    }

    void EndLine(int first, int endExclusive)
    {
        // The width ends at the last visible glyph: trailing spaces do not push centred text.
        float w = 0;
        for (int k = endExclusive - 1; k >= first; k--)
        {
            var g = Glyphs[k];
            if (!IsSpace(g))
            {
                w = g.X + g.Font.Advance(g.Glyph) * g.Scale;
                break;
            }
        }
        lines.Add(new Line { First = first, Count = endExclusive - first, Width = w });
    }

    static bool IsSpace(PlacedGlyph g) => g.Font.Font.Glyphs[g.Glyph].Value == ' ';
}
