namespace Fernclaw.Engine;

/// <summary>
/// A stretch of a label's text drawn in one style. <see cref="Start"/> and <see cref="Length"/>
/// index the original string, so parsing copies no text. Without <see cref="HasColor"/> the
/// run takes the label's own colour.
/// </summary>
public readonly record struct TextRun(int Start, int Length, bool Bold, bool HasColor, Color Color);

/// <summary>
/// The label markup: <c>&lt;b&gt;…&lt;/b&gt;</c> and <c>&lt;color=#rrggbb&gt;</c>, <c>#rrggbbaa</c> or a
/// colour name, closed by <c>&lt;/color&gt;</c>. Tags nest. Anything else in angle brackets
/// (another tag, a closing tag with nothing open, a colour that does not parse) is ordinary
/// text and is shown as written. An opening tag left unclosed styles the rest of the text.
/// </summary>
public static class RichText
{
    const int MaxColorDepth = 16;

    /// <summary>Splits <paramref name="text"/> into styled runs; <paramref name="runs"/> is cleared first.</summary>
    public static void Parse(string text, bool baseBold, List<TextRun> runs)
    {
        runs.Clear();
        Span<Color> colors = stackalloc Color[MaxColorDepth];
        int colorDepth = 0, boldDepth = 0;
        int runStart = 0, i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<')
            {
                i++;
                continue;
            }
            int close = text.IndexOf('>', i + 1);
            if (close < 0) break; // no tag can start here or later
            var tag = text.AsSpan(i + 1, close - i - 1);
            Color color = default;
            int op =
                tag.Equals("b", StringComparison.OrdinalIgnoreCase) ? 1 :
                tag.Equals("/b", StringComparison.OrdinalIgnoreCase) && boldDepth > 0 ? 2 :
                tag.Equals("/color", StringComparison.OrdinalIgnoreCase) && colorDepth > 0 ? 3 :
                tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && colorDepth < MaxColorDepth && TryColor(tag[6..], out color) ? 4 :
                0;
            if (op == 0)
            {
                i++; // keep the '<' as text and look for a tag after it
                continue;
            }
            Add(runs, runStart, i - runStart, baseBold || boldDepth > 0, colors, colorDepth);
            switch (op)
            {
                case 1: boldDepth++; break;
                case 2: boldDepth--; break;
                case 3: colorDepth--; break;
                default: colors[colorDepth++] = color; break;
            }
            i = close + 1;
            runStart = i;
        }
        Add(runs, runStart, text.Length - runStart, baseBold || boldDepth > 0, colors, colorDepth);
    }

    static void Add(List<TextRun> runs, int start, int length, bool bold, Span<Color> colors, int colorDepth)
    {
        if (length <= 0) return;
        bool hasColor = colorDepth > 0;
        var run = new TextRun(start, length, bold, hasColor, hasColor ? colors[colorDepth - 1] : default);
        runs.Add(run);
    }

    static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        color = default;
        if (value.IsEmpty) return false;
        if (value[0] == '#' && value.Length != 7 && value.Length != 9) return false;
        return Color.TryParseHtml(value.ToString(), out color);
    }

    /// <summary>The text a reader sees, tags removed (for tests and logs).</summary>
    public static string Plain(string text)
    {
        var runs = new List<TextRun>();
        Parse(text, false, runs);
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var r in runs) sb.Append(text, r.Start, r.Length);
        return sb.ToString();
    }
}
