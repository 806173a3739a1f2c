/*
 * Two value types hold a colour: one with float channels for arithmetic, one with a byte per
 * channel for compact storage. Implicit conversions join them, so either can be passed where the
 * other is expected, and byte colours are blended by going through floats and back. Float results
 * are not limited to 0..1 by the operators or the constructor; that happens only on conversion to
 * bytes. Text is parsed into the float form, from hex digits or from a fixed list of names.
 */
using System.Globalization;

namespace Fernclaw.Engine;

/// <summary>A colour with float channels in 0..1 (linear as written; the renderer does no gamma work).</summary>
public struct Color : IEquatable<Color>
{
    public float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color White => new(1, 1, 1);
    public static Color Black => new(0, 0, 0);
    public static Color Red => new(1, 0, 0);
    public static Color Green => new(0, 1, 0);
    public static Color Blue => new(0, 0, 1);
    public static Color Yellow => new(1, 0.92f, 0.016f);
    public static Color Cyan => new(0, 1, 1);
    public static Color Magenta => new(1, 0, 1);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);
    public static Color Grey => Gray;
    /// <summary>
    /// Equal to default(Color), since all four channels are zero.
    /// </summary>
    public static Color Clear => new(0, 0, 0, 0);

    /// <summary>The same colour with another alpha.</summary>
    public readonly Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>
    /// Blends alpha like the other channels. A t outside 0..1 is clamped, so the result never runs
    /// past either end.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Scales alpha too: White * 0.5f is also half transparent. Follow with WithAlpha to keep the
    /// opacity.
    /// </summary>
    public static Color operator *(Color a, float s) => new(a.R * s, a.G * s, a.B * s, a.A * s);
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    /// <summary>
    /// Loses precision without a cast to show it: Gray's 0.5 becomes byte 128, which converts back
    /// to about 0.502.
    /// </summary>
    public static implicit operator Color32(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
    public static implicit operator Color(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    /// <summary>
    /// Clamping comes before the byte cast, which would otherwise wrap: 1.2 gives 306 and is held
    /// at 255 instead of becoming 50.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Reads "#rgb", "#rrggbb", "#rrggbbaa" or a colour name ("red", "white", "grey", ...).</summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        // Set before any check, so every failed parse leaves opaque white in the result.
        color = White;
        // Rejecting blank text here guarantees that the trimmed string has a first character to
        // test.
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        if (text[0] == '#')
        {
            var hex = text.AsSpan(1);
            if (hex.Length == 3)
            {
                if (!TryHex(hex[0..1], out int r) || !TryHex(hex[1..2], out int g) || !TryHex(hex[2..3], out int b)) return false;
                // Multiplying by 17 doubles a hex digit: "a" is 10, and 10 * 17 = 170 = 0xaa. The
                // top digit gives 15 * 17 = 255.
                color = new Color(r * 17 / 255f, g * 17 / 255f, b * 17 / 255f);
                return true;
            }
            if (hex.Length is 6 or 8)
            {
                if (!TryHex(hex[0..2], out int r) || !TryHex(hex[2..4], out int g) || !TryHex(hex[4..6], out int b)) return false;
                // Six digits carry no alpha, so the colour stays opaque unless an eighth digit
                // pair replaces this.
                int a = 255;
                if (hex.Length == 8 && !TryHex(hex[6..8], out a)) return false;
                color = new Color32((byte)r, (byte)g, (byte)b, (byte)a);
                return true;
            }
            return false;
        }
        switch (text.ToLowerInvariant())
        {
            case "white": color = White; return true;
            case "black": color = Black; return true;
            case "red": color = Red; return true;
            // Names here do not always match the static properties: "green" is half as bright as
            // Green, which is reached by "lime", and "yellow" differs from Yellow.
            case "green": color = new Color(0, 0.5f, 0); return true;
            case "lime": color = Green; return true;
            case "blue": color = Blue; return true;
            case "yellow": color = new Color(1, 1, 0); return true;
            case "cyan": case "aqua": color = Cyan; return true;
            case "magenta": case "fuchsia": color = Magenta; return true;
            case "grey": case "gray": color = Gray; return true;
            case "orange": color = new Color(1, 0.647f, 0); return true;
            case "brown": color = new Color(0.647f, 0.165f, 0.165f); return true;
            case "purple": color = new Color(0.5f, 0, 0.5f); return true;
            case "silver": color = new Color(0.75f, 0.75f, 0.75f); return true;
            case "maroon": color = new Color(0.5f, 0, 0); return true;
            case "navy": color = new Color(0, 0, 0.5f); return true;
            case "olive": color = new Color(0.5f, 0.5f, 0); return true;
            case "teal": color = new Color(0, 0.5f, 0.5f); return true;
            default: return false;
        }
    }

    /// <summary>
    /// This style admits hex digits only, so a sign or space inside the digits fails the parse.
    /// </summary>
    static bool TryHex(ReadOnlySpan<char> s, out int value) =>
        int.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Compares floats exactly, with no tolerance, so colours that print alike can still differ.
    /// </summary>
    public readonly bool Equals(Color other) => R == other.R && G == other.G && B == other.B && A == other.A;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}

/// <summary>A colour with byte channels, as stored in vertex colours and texture pixels.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte R, G, B, A;

    public Color32(byte r, byte g, byte b, byte a = 255)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color32 Lerp(Color32 a, Color32 b, float t) => Color.Lerp(a, b, t);

    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);
    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);
    public readonly bool Equals(Color32 other) => R == other.R && G == other.G && B == other.B && A == other.A;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    /// <summary>
    /// Packs the channels into separate bits, so different colours never share a hash: (1, 2, 3, 4)
    /// gives 0x04030201.
    /// </summary>
    public override readonly int GetHashCode() => R | G << 8 | B << 16 | A << 24;
    public override readonly string ToString() => $"RGBA32({R}, {G}, {B}, {A})";
}
