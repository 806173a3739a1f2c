/*
 * Checks the PNG round trip and the drawn-screen verdict on small pictures computed pixel by
 * pixel, so neither the game nor a display is needed.
 */
namespace Fernclaw.EndToEnd.Tests;

public class ScreenshotCheckTests
{
    /// <summary>
    /// Colour values are cut to a byte, so 295 becomes 39; alpha is always 255.
    /// </summary>
    static Png Picture(int w, int h, Func<int, int, (int R, int G, int B)> colour)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b) = colour(x, y);
                int p = (y * w + x) * 4;
                (rgba[p], rgba[p + 1], rgba[p + 2], rgba[p + 3]) = ((byte)r, (byte)g, (byte)b, (byte)255);
            }
        return new Png(w, h, rgba);
    }

    [Fact]
    public void A_picture_survives_writing_and_reading_back()
    {
        // Unequal sides would expose swapped dimensions, and blue sometimes falls from one row to
        // the next, which makes the filter's subtraction wrap: at x = 1, y = 1 it is 0 under 1,
        // stored as 255.
        var png = Picture(37, 21, (x, y) => ((x * 7) & 255, (y * 11) & 255, x ^ y));
        var path = Path.Combine(Path.GetTempPath(), $"fernclaw-png-{Guid.NewGuid():N}.png");
        try
        {
            png.Write(path);
            var back = Png.Read(path);
            Assert.Equal((37, 21), (back.Width, back.Height));
            Assert.Equal(png.Rgba, back.Rgba);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// The failing pictures trip different limits. Black has 1 colour and the 12 specks make 13,
    /// both under 32. The label brings plenty of colours but covers 441 of 57600 pixels, leaving
    /// the background about 99 %.
    /// </summary>
    [Theory]
    [InlineData("black", false)]
    [InlineData("clear colour with a few specks", false)]
    [InlineData("clear colour with a small label", false)]
    [InlineData("sky over ground with a panel", true)]
    public void Only_a_drawn_screen_passes(string kind, bool drawn)
    {
        var png = kind switch
        {
            "black" => Picture(320, 180, (_, _) => (0, 0, 0)),
            "clear colour with a few specks" => Picture(320, 180, (x, y) => x % 97 == 0 && y % 89 == 0 ? (x, y, 9) : (48, 77, 120)),
            "clear colour with a small label" => Picture(320, 180, (x, y) => x is > 10 and < 60 && y is > 10 and < 20 ? (x * 5, y * 12, 200) : (48, 77, 120)),
            _ => Picture(320, 180, (x, y) => y < 90
                ? (90 + y, 140 + y / 2, 230)
                : x is > 100 and < 220 && y is > 120 and < 160 ? (30, 30, 30) : (60 + x % 40, 120 + y % 30, 40)),
        };
        var v = ScreenshotCheck.Check(png);
        Assert.True(v.Drawn == drawn, $"{kind}: {v.Why}");
    }
}
