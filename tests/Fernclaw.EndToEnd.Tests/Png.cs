/*
 * Decodes and encodes PNG pictures and judges whether a picture shows a drawn screen. Reading
 * walks the chunks, joins the compressed data, inflates it, undoes the row filters in order from
 * the top, and widens RGB to RGBA. Writing goes the other way, with one filter and a checksum per
 * chunk. The check works only on the RGBA array, so it takes a picture from disk or one built in
 * memory alike.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Fernclaw.EndToEnd.Tests;

/// <summary>
/// Just enough PNG to check screenshots: reads and writes 8-bit RGB and RGBA pictures without
/// interlacing (what the window's screenshot writer produces). Pixels are RGBA, row 0 at the top.
/// </summary>
public sealed class Png
{
    /// <summary>
    /// Keeps the array itself rather than a copy; the other methods index it as width × height × 4
    /// bytes.
    /// </summary>
    public Png(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public static Png Read(string path) => Read(File.ReadAllBytes(path), path);

    /// <summary>
    /// The name serves only the error messages. Data that does not open with the PNG signature
    /// throws InvalidDataException.
    /// </summary>
    public static Png Read(byte[] data, string name = "picture")
    {
        ReadOnlySpan<byte> sig = [137, 80, 78, 71, 13, 10, 26, 10];
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException($"{name}: not a PNG file");
        int width = 0, height = 0, colourType = 0;
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                int depth = body[8];
                colourType = body[9];
                if (depth != 8 || (colourType != 2 && colourType != 6) || body[12] != 0)
                    throw new InvalidDataException($"{name}: only 8-bit RGB or RGBA without interlacing is read (depth {depth}, colour type {colourType}, interlace {body[12]})");
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // The 12 is 4 bytes of length, 4 of type and the 4-byte checksum after the body, which
            // is stepped over. A 13-byte IHDR at 8 thus leads to the next chunk at 33.
            pos += 12 + len;
        }
        // The sizes are still 0 here when no IHDR came by.
        if (width <= 0 || height <= 0) throw new InvalidDataException($"{name}: no picture header");
        int bpp = colourType == 6 ? 4 : 3;
        int stride = width * bpp;
        // One filter byte precedes the pixels of a row: 37 RGB pixels take 1 + 111 bytes.
        var raw = new byte[(stride + 1) * height];
        // Writing left the position at the end, where the inflater would find nothing to read.
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.ReadExactly(raw);
        var rows = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var dst = rows.AsSpan(y * stride, stride);
            // The row above the first counts as zeros.
            var up = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                // The left, upper and upper-left neighbours, bpp bytes back so that red is paired
                // with red. They come from bytes already restored, which is why rows run downwards
                // and bytes left to right.
                int a = i >= bpp ? dst[i - bpp] : 0, b = up[i], c = i >= bpp ? up[i - bpp] : 0;
                int v = filter switch
                {
                    0 => src[i],
                    1 => src[i] + a,
                    2 => src[i] + b,
                    3 => src[i] + ((a + b) >> 1),
                    4 => src[i] + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"{name}: unknown row filter {filter}"),
                };
                // The cast keeps the sum modulo 256, as the filters require: 200 + 100 gives 44.
                dst[i] = (byte)v;
            }
        }
        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            rgba[p * 4] = rows[p * bpp];
            rgba[p * 4 + 1] = rows[p * bpp + 1];
            rgba[p * 4 + 2] = rows[p * bpp + 2];
            rgba[p * 4 + 3] = bpp == 4 ? rows[p * bpp + 3] : (byte)255;
        }
        return new Png(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. With 10, 20 and 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and 20 is returned.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Writes the picture as RGBA with the "up" filter on every row.</summary>
    public void Write(string path)
    {
        using var f = File.Create(path);
        f.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // The last three bytes stay zero: standard compression, standard filtering and no
        // interlacing, the last of which Read insists on.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, Width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), Height);
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(f, "IHDR", ihdr);
        int stride = Width * 4;
        var raw = new byte[(stride + 1) * Height];
        for (int y = 0; y < Height; y++)
        {
            raw[y * (stride + 1)] = 2;
            for (int i = 0; i < stride; i++)
            {
                int up = y > 0 ? Rgba[(y - 1) * stride + i] : 0;
                // Wraps below zero, and Read's addition wraps back: 5 under 250 is stored as 11,
                // and 11 + 250 gives 5 again.
                raw[y * (stride + 1) + 1 + i] = (byte)(Rgba[y * stride + i] - up);
            }
        }
        using var packed = new MemoryStream();
        // The compressor must be disposed before the bytes are taken, since closing it writes out
        // the end of the data; leaveOpen keeps the buffer usable afterwards.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
        Chunk(f, "IDAT", packed.ToArray());
        Chunk(f, "IEND", []);
    }

    /// <summary>
    /// Length and checksum are big-endian, and the checksum covers type and body but not the
    /// length.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] body)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        s.Write(head);
        s.Write(body);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(head.AsSpan(4), body));
        s.Write(crc);
    }

    /// <summary>
    /// The CRC-32 that PNG prescribes, one bit at a time: the register starts as all ones and is
    /// inverted at the end.
    /// </summary>
    static uint Crc(ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in type) c = Step(c, b);
        foreach (var b in body) c = Step(c, b);
        return c ^ 0xFFFFFFFF;

        static uint Step(uint c, byte b)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            return c;
        }
    }
}

/// <summary>Whether a screenshot shows a drawn screen: not blank, not one flat clear colour.</summary>
public static class ScreenshotCheck
{
    /// <summary>
    /// DominantShare is a fraction from 0 to 1, and Why is filled in for a pass too.
    /// </summary>
    public sealed record Verdict(bool Drawn, string Why, int DistinctColours, double DominantShare);

    /// <summary>At least this many distinct colours (a flat clear has one; text on a plain fill has a few dozen).</summary>
    public const int MinDistinctColours = 32;

    /// <summary>
    /// The most common colour (the clear colour, or a dark title background) may cover at most
    /// this share: a title screen's words and logo fill about 6 %, a label alone far less.
    /// </summary>
    public const double MaxDominantShare = 0.97;

    /// <summary>
    /// Needs at least one pixel, since Max throws on an empty sequence. Alpha is ignored.
    /// </summary>
    public static Verdict Check(Png png)
    {
        var counts = new Dictionary<int, int>();
        int n = png.Width * png.Height;
        for (int p = 0; p < n; p++)
        {
            // Colours are compared on 5 bits per channel, so noise from dithering does not count as drawing.
            int key = (png.Rgba[p * 4] >> 3) << 10 | (png.Rgba[p * 4 + 1] >> 3) << 5 | (png.Rgba[p * 4 + 2] >> 3);
            // For example (48, 77, 120) shrinks to 6, 9 and 15, which makes key 6447.
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        int dominant = counts.Values.Max();
        double share = dominant / (double)n;
        int distinct = counts.Count;
        // Tested before the share, so an all-black picture is reported for its single colour.
        if (distinct < MinDistinctColours)
            return new(false, $"only {distinct} distinct colours (at least {MinDistinctColours} expected)", distinct, share);
        if (share > MaxDominantShare)
            return new(false, $"one colour covers {share:P0} of the picture (at most {MaxDominantShare:P0} expected)", distinct, share);
        return new(true, $"{distinct} colours, the commonest covers {share:P0}", distinct, share);
    }
}
