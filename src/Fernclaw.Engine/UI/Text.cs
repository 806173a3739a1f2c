namespace Fernclaw.Engine;

/// <summary>Where the lines of a label sit inside its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum HorizontalWrapMode
{
    /// <summary>Long lines break at spaces to fit the rectangle's width.</summary>
    Wrap,

    /// <summary>Lines run past the rectangle.</summary>
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Lines below the rectangle are still drawn.</summary>
    Overflow,

    /// <summary>Only the lines that fit inside the rectangle are drawn.</summary>
    Truncate,
}

/// <summary>
/// A text label. With <see cref="RichText"/> on, <c>&lt;b&gt;</c> and <c>&lt;color=…&gt;</c>
/// style parts of the text (see <see cref="Fernclaw.Engine.RichText"/>). <see cref="FontSize"/>
/// is in canvas units; the backend draws DejaVu Sans.
/// </summary>
public sealed class Text : Graphic
{
    string content = "";
    int fontSize = 14;
    bool bold;
    bool richText = true;
    int version;

    [NotCloned] readonly List<TextRun> runs = new();
    [NotCloned] int parsedVersion = -1;

    /// <summary>The text shown, markup included.</summary>
    public string Value
    {
        get => content;
        set
        {
            var v = value ?? "";
            if (string.Equals(content, v, StringComparison.Ordinal)) return;
            content = v;
            version++;
        }
    }

    /// <summary>Letter height in canvas units.</summary>
    public int FontSize
    {
        get => fontSize;
        set { if (fontSize != value) { fontSize = Math.Max(1, value); version++; } }
    }

    public bool Bold
    {
        get => bold;
        set { if (bold != value) { bold = value; version++; } }
    }

    public bool RichText
    {
        get => richText;
        set { if (richText != value) { richText = value; version++; } }
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Overflow;

    /// <summary>Distance between lines as a multiple of the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Goes up whenever the text, size or style changes (the backend re-lays the text then).</summary>
    public int Version => version;

    /// <summary>The styled runs of <see cref="Value"/>, parsed once per change.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (parsedVersion != version)
            {
                if (richText) Fernclaw.Engine.RichText.Parse(content, bold, runs);
                else
                {
                    runs.Clear();
                    if (content.Length > 0) runs.Add(new TextRun(0, content.Length, bold, false, default));
                }
                parsedVersion = version;
            }
            return runs;
        }
    }

    public override string ToString() => $"{base.ToString()} \"{content}\"";
}
