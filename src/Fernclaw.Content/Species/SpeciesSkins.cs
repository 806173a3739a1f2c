using Fernclaw.Engine;

namespace Fernclaw.Content.Species;

/// <summary>
/// The three generated skins of a species: A plain and mottled in the species' own colour, B
/// banded, C spotted, each in its own base colour. Two rows at the top and bottom stay white so
/// horns, claws and eyes can take their colour from the model alone.
/// </summary>
public static class SpeciesSkins
{
    public const int Size = 64;

    public static Texture2D Make(SpeciesShape s, char skin, int seed)
    {
        var tex = new Texture2D(Size, Size, $"{s.Name} skin {skin}") { FilterMode = FilterMode.Bilinear };
        var rnd = new Random(seed * 31 + skin);
        var baseColor = skin switch { 'B' => s.SkinB, 'C' => s.SkinC, _ => s.SkinA };
        var dark = baseColor * 0.55f;
        var light = Color.Lerp(baseColor, s.Belly, 0.35f);
        // spot centres for skin C
        var spots = new (float X, float Y, float R)[18];
        for (int i = 0; i < spots.Length; i++) spots[i] = (rnd.NextSingle() * Size, rnd.NextSingle() * Size, 2.5f + rnd.NextSingle() * 3.5f);
        float phase = rnd.NextSingle() * 6.28f;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                if (y < 2 || y >= Size - 2)
                {
                    tex.SetPixel(x, y, new Color32(255, 255, 255, 255));
                    continue;
                }
                float n = Noise(x * 0.19f, y * 0.19f, seed) * 0.5f + Noise(x * 0.5f, y * 0.5f, seed + 7) * 0.25f;
                var c = Color.Lerp(baseColor, light, Math.Clamp(n, 0f, 1f) * 0.6f);
                switch (skin)
                {
                    case 'B':
                    {
                        float band = MathF.Sin(x * 0.55f + MathF.Sin(y * 0.21f + phase) * 1.6f);
                        if (band > 0.35f) c = Color.Lerp(c, dark, 0.75f);
                        break;
                    }
                    case 'C':
                        foreach (var sp in spots)
                        {
                            float dx = Wrap(x - sp.X), dy = Wrap(y - sp.Y);
                            float d = MathF.Sqrt(dx * dx + dy * dy);
                            if (d < sp.R) c = d > sp.R * 0.55f ? dark : Color.Lerp(c, dark, 0.35f);
                        }
                        break;
                }
                c.A = 1f;
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        return tex;
    }

    static float Wrap(float d) => d > Size / 2f ? d - Size : d < -Size / 2f ? d + Size : d;

    /// <summary>Smooth value noise in 0..1.</summary>
    internal static float Noise(float x, float y, int seed)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        float sx = fx * fx * (3 - 2 * fx), sy = fy * fy * (3 - 2 * fy);
        float a = Hash(xi, yi, seed), b = Hash(xi + 1, yi, seed), c = Hash(xi, yi + 1, seed), d = Hash(xi + 1, yi + 1, seed);
        return a + (b - a) * sx + (c - a) * sy + (a - b - c + d) * sx * sy;
    }

    internal static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 144665);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
