using System.Globalization;
using Fernclaw.Content.Species;
using Fernclaw.Engine;
using Xunit.Abstractions;

namespace Fernclaw.Game.Tests.Hunt;

public class AnimalCallTests(ITestOutputHelper output)
{
    // The call's energy in 24 bands from 50 Hz to 8 kHz (a third of an octave apart), as fractions of the whole.
    static double[] Bands(AudioClip c)
    {
        var bands = new double[24];
        for (int b = 0; b < bands.Length; b++)
        {
            double hz = 50 * Math.Pow(2, b / 3.0), w = 2 * Math.PI * hz / c.Frequency, k = 2 * Math.Cos(w);
            double s1 = 0, s2 = 0;
            foreach (var x in c.Samples) (s2, s1) = (s1, x + k * s1 - s2);
            bands[b] = s1 * s1 + s2 * s2 - k * s1 * s2;
        }
        double sum = bands.Sum();
        return [.. bands.Select(v => v / sum)];
    }

    [Fact]
    public void Every_species_calls_with_a_voice_of_its_own()
    {
        var calls = SpeciesShapes.All.Select(s => (s.Name, Clip: AnimalCalls.For(s), Bands: Bands(AnimalCalls.For(s)))).ToList();
        var alike = new List<string>();
        for (int i = 0; i < calls.Count; i++)
            for (int j = i + 1; j < calls.Count; j++)
            {
                var (a, b) = (calls[i], calls[j]);
                double dot = a.Bands.Zip(b.Bands, (x, y) => x * y).Sum();
                double cos = dot / Math.Sqrt(a.Bands.Sum(x => x * x) * b.Bands.Sum(y => y * y));
                double lengths = Math.Max(a.Clip.Length, b.Clip.Length) / Math.Min(a.Clip.Length, b.Clip.Length);
                // Alike when both where the call's energy lies and how long it lasts are close.
                if (cos > 0.9 && lengths < 1.25) alike.Add($"{a.Name} and {b.Name} (spectra {cos:0.00} alike, lengths {a.Clip.Length:0.00} s and {b.Clip.Length:0.00} s)");
            }
        // The figures, to read in the test's output: where each call's energy lies and its nearest neighbour.
        foreach (var a in calls)
        {
            double centroid = a.Bands.Select((e, b) => e * 50 * Math.Pow(2, b / 3.0)).Sum();
            int peak = Array.IndexOf(a.Bands, a.Bands.Max());
            var nearest = calls.Where(b => b.Name != a.Name).Select(b => (b.Name, Cos: a.Bands.Zip(b.Bands, (x, y) => x * y).Sum() / Math.Sqrt(a.Bands.Sum(x => x * x) * b.Bands.Sum(y => y * y)))).MaxBy(n => n.Cos);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{a.Name,-18} {a.Clip.Length,5:0.00} s  centroid {centroid,6:0} Hz  loudest band {50 * Math.Pow(2, peak / 3.0),6:0} Hz  nearest {nearest.Name} ({nearest.Cos:0.00})"));
        }
        Assert.True(alike.Count == 0, "calls too much alike:\n" + string.Join("\n", alike));
        Assert.All(calls, c => Assert.InRange(c.Clip.Samples.Max(MathF.Abs), 0.2f, 0.71f));
    }
}
