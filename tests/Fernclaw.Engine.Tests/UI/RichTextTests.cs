/*
 * Checks how rich text is split into styled runs, which tags are understood and what happens to
 * the rest. Describe turns the parsed runs into one readable string, with Hex writing the colours,
 * so a test case is just an input and an expected line. The last test goes through a Text
 * component instead and checks when it parses again.
 */
namespace Fernclaw.Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>Runs written as text|b|#rrggbbaa (b and the colour only when set), joined by " / ".</summary>
    static string Describe(string text)
    {
        var runs = new List<TextRun>();
        RichText.Parse(text, false, runs);
        // A run holds a start and a length in the source text, so cutting it out there shows
        // whether tags were left out.
        return string.Join(" / ", runs.Select(r =>
        {
            var s = text.Substring(r.Start, r.Length);
            if (r.Bold) s += "|b";
            if (r.HasColor) s += "|#" + Hex(r.Color);
            return s;
        }));
    }

    static string Hex(Color c)
    {
        Color32 b = c;
        return $"{b.R:x2}{b.G:x2}{b.B:x2}{b.A:x2}";
    }

    /// <summary>
    /// Closing a tag restores the enclosing style: in the nested case d stays bold after the inner
    /// b closes, because the outer one is still open. Six-digit colours get full alpha, ff.
    /// </summary>
    [Theory]
    [InlineData("Kill <b>5</b> Raptor", "Kill  / 5|b /  Raptor")]
    [InlineData("<color=#ff8800>Gold</color>", "Gold|#ff8800ff")]
    [InlineData("<color=#00ff0080>half</color>", "half|#00ff0080")]
    [InlineData("<color=red>x</color>y", "x|#ff0000ff / y")]
    [InlineData("<color=\"yellow\">q</color>", "q|#ffff00ff")]
    [InlineData("<b>a<color=#0000ff>b<b>c</b>d</color>e</b>f", "a|b / b|b|#0000ffff / c|b|#0000ffff / d|b|#0000ffff / e|b / f")]
    [InlineData("<color=#ff0000>r<color=#00ff00>g</color>r</color>", "r|#ff0000ff / g|#00ff00ff / r|#ff0000ff")]
    [InlineData("<b>open to the end", "open to the end|b")]
    public void Bold_and_colour_tags_style_runs_and_nest(string text, string expected) => Assert.Equal(expected, Describe(text));

    /// <summary>
    /// Getting the input back unchanged also means a single unstyled run, as a split would add a
    /// separator.
    /// </summary>
    [Theory]
    [InlineData("a <i>b</i> c")]
    [InlineData("<size=20>big</size>")]
    [InlineData("</b>stray closers</color>")]
    [InlineData("<color=#12>short hex</color>")]
    [InlineData("<color=notacolour>x</color>")]
    [InlineData("3 < 4 and 5 > 2")]
    [InlineData("unfinished <b")]
    public void Unknown_or_broken_tags_are_kept_as_text(string text) => Assert.Equal(text, Describe(text));

    [Fact]
    public void A_known_tag_next_to_an_unknown_one_still_applies()
    {
        Assert.Equal("<i> / x|b / </i>", Describe("<i><b>x</b></i>"));
        Assert.Equal("HP: 100", RichText.Plain("<b>HP:</b> <color=lime>100</color>"));
    }

    [Fact]
    public void A_label_parses_once_per_change_and_plain_mode_shows_tags()
    {
        var f = new UiFixture();
        var text = f.World.CreateObject("L").AddComponent<Text>();
        text.Value = "<b>5</b>";
        var first = text.Runs;
        Assert.Single(first, r => r.Bold);
        // The same list instance shows that reading Runs again does not parse again.
        Assert.Same(first, text.Runs);
        text.RichText = false;
        // Turning rich text off must drop the earlier runs: all 8 characters of the source, tags
        // included, become one plain run.
        Assert.Equal(new TextRun(0, 8, false, false, default), Assert.Single(text.Runs));
    }
}
