using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Fernclaw.Raylib.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using ETexture = Fernclaw.Engine.Texture2D;

namespace Fernclaw.Raylib;

/// <summary>
/// The UI's small filtered pictures (icons, round buttons, markers: up to 128 pixels a side)
/// copied into one 1024×1024 texture with mipmaps, so a screen of them is one GPU draw instead
/// of one per picture. Each picture sits in a square cell twice its (power-of-two) size,
/// aligned to the cell, with its edge pixels repeated around it as its own texture's clamping
/// (or its wrapping) would read them; the mipmap levels are made here cell by cell, so every
/// level of a picture is the same 2×2 average its own texture's mipmaps would hold and
/// filtering never reaches a neighbour. A picture whose pixels keep changing is left to its own
/// texture. When the atlas is full, the cells of pictures that are gone are used again; failing
/// that, new pictures use their own textures.
/// </summary>
internal sealed unsafe class SpriteAtlas : IDisposable
{
    public const int Size = 1024;
    const int MaxSide = 128;
    const int Levels = 11; // 1024 down to 1

    sealed class Entry
    {
        public int CellX, CellY, Offset, Version = int.MinValue;
        public int Uploads, FirstUploadFrame;
        public bool Refused;
    }

    readonly ConditionalWeakTable<ETexture, Entry> entries = new();
    readonly List<(WeakReference<ETexture> Texture, Entry Entry)> placed = new();
    readonly List<(int X, int Y, int Size)> free = new() { (0, 0, Size) };
    Texture2D texture;
    bool failed;
    static delegate* unmanaged<uint, uint, void> bindTexture;
    static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> texSubImage;

    public uint TextureId => texture.Id;

    public Texture2D Texture => texture;

    /// <summary>Where <paramref name="t"/>'s pixel (0, 0) is in the atlas, uploading it when new or changed; false when it stays on its own texture.</summary>
    public bool TryGet(ETexture t, int frame, out int x, out int y)
    {
        x = y = 0;
        if (failed || t.Width > MaxSide || t.Height > MaxSide || t.Width < 2 || t.Height < 2 || t.FilterMode != Fernclaw.Engine.FilterMode.Bilinear) return false;
        if (!entries.TryGetValue(t, out var e))
        {
            int cellSize = 2 * NextPow2(Math.Max(t.Width, t.Height));
            if (!Ready()) return false;
            if (!Allocate(cellSize, out int cx, out int cy) && !(Reclaim() && Allocate(cellSize, out cx, out cy))) return false;
            e = new Entry { CellX = cx, CellY = cy, Offset = cellSize / 4, FirstUploadFrame = frame };
            entries.Add(t, e);
            placed.Add((new WeakReference<ETexture>(t), e));
        }
        if (e.Refused) return false;
        if (e.Version != t.Version)
        {
            // Pictures redrawn often (more than twice in their first two seconds) keep their own texture.
            if (++e.Uploads > 2 && frame - e.FirstUploadFrame < 120)
            {
                e.Refused = true;
                return false;
            }
            Upload(t, e);
            e.Version = t.Version;
        }
        x = e.CellX + e.Offset;
        y = e.CellY + e.Offset;
        return true;
    }

    static int NextPow2(int v)
    {
        int p = 1;
        while (p < v) p <<= 1;
        return p;
    }

    bool Ready()
    {
        if (texture.Id != 0) return true;
        var lib = NativeLibrary.Load("raylib", typeof(RL).Assembly, null);
        if (NativeLibrary.TryGetExport(lib, "glad_glBindTexture", out var b) && *(nint*)b != 0
            && NativeLibrary.TryGetExport(lib, "glad_glTexSubImage2D", out var s) && *(nint*)s != 0)
        {
            bindTexture = (delegate* unmanaged<uint, uint, void>)*(nint*)b;
            texSubImage = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)*(nint*)s;
        }
        else
        {
            failed = true;
            return false;
        }
        long bytes = 0;
        for (int l = 0; l < Levels; l++) bytes += (long)(Size >> l) * (Size >> l) * 4;
        var zero = NativeMemory.AllocZeroed((nuint)bytes);
        try
        {
            uint id = Rlgl.LoadTexture(zero, Size, Size, PixelFormat.UncompressedR8G8B8A8, Levels);
            texture = new Texture2D { Id = id, Width = Size, Height = Size, Mipmaps = Levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        finally
        {
            NativeMemory.Free(zero);
        }
        if (texture.Id == 0)
        {
            failed = true;
            return false;
        }
        RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
        return true;
    }

    /// <summary>Frees the cells of pictures that are gone (a scene unloaded); true when any were.</summary>
    bool Reclaim()
    {
        int before = placed.Count;
        for (int i = placed.Count - 1; i >= 0; i--)
        {
            if (placed[i].Texture.TryGetTarget(out _)) continue;
            var e = placed[i].Entry;
            free.Add((e.CellX, e.CellY, 4 * e.Offset));
            placed.RemoveAt(i);
        }
        return placed.Count < before;
    }

    /// <summary>A free aligned square of <paramref name="size"/> (a power of two), splitting bigger ones.</summary>
    bool Allocate(int size, out int x, out int y)
    {
        x = y = 0;
        int best = -1;
        for (int i = 0; i < free.Count; i++)
            if (free[i].Size >= size && (best < 0 || free[i].Size < free[best].Size)) best = i;
        if (best < 0) return false;
        var (bx, by, bs) = free[best];
        free.RemoveAt(best);
        while (bs > size)
        {
            bs /= 2;
            free.Add((bx + bs, by, bs));
            free.Add((bx, by + bs, bs));
            free.Add((bx + bs, by + bs, bs));
        }
        x = bx;
        y = by;
        return true;
    }

    void Upload(ETexture t, Entry e)
    {
        int cell = 4 * e.Offset, w = t.Width, h = t.Height, o = e.Offset;
        bool wrap = t.WrapMode == Fernclaw.Engine.TextureWrapMode.Repeat;
        var px = t.Pixels;
        var level = new byte[cell * cell * 4];
        for (int j = 0; j < cell; j++)
            for (int i = 0; i < cell; i++)
            {
                int sx = i - o, sy = j - o;
                sx = wrap ? ((sx % w) + w) % w : Math.Clamp(sx, 0, w - 1);
                sy = wrap ? ((sy % h) + h) % h : Math.Clamp(sy, 0, h - 1);
                var c = px[sy * w + sx];
                int k = 4 * (j * cell + i);
                level[k] = c.R;
                level[k + 1] = c.G;
                level[k + 2] = c.B;
                level[k + 3] = c.A;
            }
        Gpu.DrawRenderBatchActive(); // the batch's pending quads may read the atlas: they go first
        bindTexture(GlTexture2D, texture.Id);
        for (int l = 0, n = cell; l < Levels && n >= 1; l++, n /= 2)
        {
            fixed (byte* d = level) texSubImage(GlTexture2D, l, e.CellX >> l, e.CellY >> l, n, n, GlRgba, GlUnsignedByte, d);
            if (n == 1) break;
            level = Halve(level, n);
        }
        bindTexture(GlTexture2D, 0);
    }

    const uint GlTexture2D = 0x0DE1, GlRgba = 0x1908, GlUnsignedByte = 0x1401;

    /// <summary>The next mipmap level: each pixel the rounded average of a 2×2 square.</summary>
    static byte[] Halve(byte[] src, int n)
    {
        int m = n / 2;
        var dst = new byte[m * m * 4];
        for (int j = 0; j < m; j++)
            for (int i = 0; i < m; i++)
                for (int c = 0; c < 4; c++)
                {
                    int a = src[4 * ((2 * j) * n + 2 * i) + c], b = src[4 * ((2 * j) * n + 2 * i + 1) + c];
                    int d = src[4 * ((2 * j + 1) * n + 2 * i) + c], f = src[4 * ((2 * j + 1) * n + 2 * i + 1) + c];
                    dst[4 * (j * m + i) + c] = (byte)((a + b + d + f + 2) >> 2);
                }
        return dst;
    }

    public void Dispose()
    {
        if (texture.Id != 0) RL.UnloadTexture(texture);
        texture = default;
    }
}
