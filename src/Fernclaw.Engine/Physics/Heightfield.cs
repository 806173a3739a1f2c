using System.Numerics;

namespace Fernclaw.Engine;

/// <summary>
/// A terrain surface as a grid of heights: sample (x, z) lies at local (x × CellSize, height,
/// z × CellSize), stored at <c>Heights[z * CountX + x]</c>. Each cell is split into two triangles
/// along its (x, z)–(x + 1, z + 1) diagonal, the same split the terrain mesh is drawn with, so a
/// bullet stops where the ground is seen. Shared data: a terrain collider and the navigation
/// bake read it, nobody copies it.
/// </summary>
public sealed class Heightfield
{
    // Per 8 × 8 block of cells, the lowest and highest sample: rays skip whole blocks above ground.
    internal const int BlockCells = 8;
    float[] blockMin = Array.Empty<float>();
    float[] blockMax = Array.Empty<float>();
    internal int BlocksX, BlocksZ;

    public Heightfield(int countX, int countZ, float cellSize, float[]? heights = null)
    {
        if (countX < 2 || countZ < 2) throw new ArgumentException($"a heightfield needs at least 2x2 samples, not {countX}x{countZ}");
        if (!(cellSize > 0)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "cell size must be positive");
        if (heights is not null && heights.Length != countX * countZ)
            throw new ArgumentException($"{heights.Length} heights for {countX}x{countZ} samples", nameof(heights));
        CountX = countX;
        CountZ = countZ;
        CellSize = cellSize;
        Heights = heights ?? new float[countX * countZ];
        Refresh();
    }

    public int CountX { get; }
    public int CountZ { get; }
    public float CellSize { get; }

    /// <summary>Heights in world units, row by row along X. Call <see cref="Refresh"/> after writing.</summary>
    public float[] Heights { get; }

    public float SizeX => (CountX - 1) * CellSize;
    public float SizeZ => (CountZ - 1) * CellSize;
    public float MinHeight { get; private set; }
    public float MaxHeight { get; private set; }

    /// <summary>Bumped by <see cref="Refresh"/>, so users of the data can tell it changed.</summary>
    public int Version { get; private set; }

    public float this[int x, int z]
    {
        get => Heights[z * CountX + x];
        set => Heights[z * CountX + x] = value;
    }

    /// <summary>Recomputes the height range and the per-block bounds after the heights changed.</summary>
    public void Refresh()
    {
        float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
        foreach (var h in Heights)
        {
            if (!float.IsFinite(h)) throw new InvalidOperationException("a heightfield holds a height that is not a finite number");
            lo = MathF.Min(lo, h);
            hi = MathF.Max(hi, h);
        }
        MinHeight = lo;
        MaxHeight = hi;
        int cellsX = CountX - 1, cellsZ = CountZ - 1;
        BlocksX = (cellsX + BlockCells - 1) / BlockCells;
        BlocksZ = (cellsZ + BlockCells - 1) / BlockCells;
        blockMin = new float[BlocksX * BlocksZ];
        blockMax = new float[BlocksX * BlocksZ];
        for (int bz = 0; bz < BlocksZ; bz++)
            for (int bx = 0; bx < BlocksX; bx++)
            {
                float bmin = float.PositiveInfinity, bmax = float.NegativeInfinity;
                int x1 = Math.Min(bx * BlockCells + BlockCells, cellsX), z1 = Math.Min(bz * BlockCells + BlockCells, cellsZ);
                for (int z = bz * BlockCells; z <= z1; z++)
                    for (int x = bx * BlockCells; x <= x1; x++)
                    {
                        float h = Heights[z * CountX + x];
                        bmin = MathF.Min(bmin, h);
                        bmax = MathF.Max(bmax, h);
                    }
                blockMin[bz * BlocksX + bx] = bmin;
                blockMax[bz * BlocksX + bx] = bmax;
            }
        Version++;
    }

    internal float BlockMax(int bx, int bz) => blockMax[bz * BlocksX + bx];
    internal float BlockMin(int bx, int bz) => blockMin[bz * BlocksX + bx];

    /// <summary>True when the local point (x, z) lies over the grid.</summary>
    public bool Covers(float x, float z) => x >= 0 && z >= 0 && x <= SizeX && z <= SizeZ;

    /// <summary>Height of the surface at local (x, z), clamped to the grid's edge outside it.</summary>
    public float GetHeight(float x, float z)
    {
        Locate(x, z, out int cx, out int cz, out float fx, out float fz);
        int i = cz * CountX + cx;
        float h00 = Heights[i], h10 = Heights[i + 1], h01 = Heights[i + CountX], h11 = Heights[i + CountX + 1];
        return fz > fx
            ? h00 + (h11 - h01) * fx + (h01 - h00) * fz
            : h00 + (h10 - h00) * fx + (h11 - h10) * fz;
    }

    /// <summary>Upward unit normal of the triangle under local (x, z).</summary>
    public Vector3 GetNormal(float x, float z)
    {
        Locate(x, z, out int cx, out int cz, out float fx, out float fz);
        int i = cz * CountX + cx;
        float h00 = Heights[i], h10 = Heights[i + 1], h01 = Heights[i + CountX], h11 = Heights[i + CountX + 1];
        float dhdx, dhdz;
        if (fz > fx)
        {
            dhdx = h11 - h01;
            dhdz = h01 - h00;
        }
        else
        {
            dhdx = h10 - h00;
            dhdz = h11 - h10;
        }
        return Vector3.Normalize(new Vector3(-dhdx / CellSize, 1f, -dhdz / CellSize));
    }

    /// <summary>Slope in degrees from the horizontal at local (x, z).</summary>
    public float GetSlope(float x, float z) => MathF.Acos(Math.Clamp(GetNormal(x, z).Y, -1f, 1f)) * (180f / MathF.PI);

    void Locate(float x, float z, out int cx, out int cz, out float fx, out float fz)
    {
        float gx = Math.Clamp(x / CellSize, 0f, CountX - 1);
        float gz = Math.Clamp(z / CellSize, 0f, CountZ - 1);
        cx = Math.Min((int)gx, CountX - 2);
        cz = Math.Min((int)gz, CountZ - 2);
        fx = gx - cx;
        fz = gz - cz;
    }

    /// <summary>
    /// Nearest crossing of a local ray (origin, unit direction) with the top of the surface within
    /// maxT. Rays from below pass through, as through the back of any one-sided ground.
    /// </summary>
    internal bool RayCast(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        t = 0;
        normal = Vector3.UnitY;
        // Clip to the grid's box.
        var bmin = new Vector3(0, MinHeight, 0);
        var bmax = new Vector3(SizeX, MaxHeight, SizeZ);
        float t0 = 0, t1 = maxT;
        if (!ClipSlab(o.X, d.X, bmin.X, bmax.X, ref t0, ref t1)) return false;
        if (!ClipSlab(o.Y, d.Y, bmin.Y - 1e-3f, bmax.Y + 1e-3f, ref t0, ref t1)) return false;
        if (!ClipSlab(o.Z, d.Z, bmin.Z, bmax.Z, ref t0, ref t1)) return false;

        // Walk blocks of cells in XZ (2D DDA); inside a block whose top the ray comes under, walk its cells.
        float blockSize = CellSize * BlockCells;
        var p = o + d * t0;
        int bx = Math.Clamp((int)(p.X / blockSize), 0, BlocksX - 1);
        int bz = Math.Clamp((int)(p.Z / blockSize), 0, BlocksZ - 1);
        int stepX = d.X > 0 ? 1 : -1, stepZ = d.Z > 0 ? 1 : -1;
        float tDeltaX = d.X != 0 ? blockSize / MathF.Abs(d.X) : float.PositiveInfinity;
        float tDeltaZ = d.Z != 0 ? blockSize / MathF.Abs(d.Z) : float.PositiveInfinity;
        float tMaxX = d.X != 0 ? ((bx + (d.X > 0 ? 1 : 0)) * blockSize - o.X) / d.X : float.PositiveInfinity;
        float tMaxZ = d.Z != 0 ? ((bz + (d.Z > 0 ? 1 : 0)) * blockSize - o.Z) / d.Z : float.PositiveInfinity;
        float tEnter = t0;
        while (true)
        {
            float tExit = MathF.Min(MathF.Min(tMaxX, tMaxZ), t1);
            float yA = o.Y + d.Y * tEnter, yB = o.Y + d.Y * tExit;
            if (MathF.Min(yA, yB) <= BlockMax(bx, bz) + 1e-4f && MathF.Max(yA, yB) >= BlockMin(bx, bz) - 1e-4f
                && RayCastCells(o, d, tEnter, tExit, bx, bz, out t, out normal))
                return true;
            if (tExit >= t1) return false;
            tEnter = tExit;
            if (tMaxX < tMaxZ)
            {
                bx += stepX;
                tMaxX += tDeltaX;
                if (bx < 0 || bx >= BlocksX) return false;
            }
            else
            {
                bz += stepZ;
                tMaxZ += tDeltaZ;
                if (bz < 0 || bz >= BlocksZ) return false;
            }
        }
    }

    bool RayCastCells(Vector3 o, Vector3 d, float tEnter, float tExit, int bx, int bz, out float t, out Vector3 normal)
    {
        t = 0;
        normal = Vector3.UnitY;
        int cellsX = CountX - 1, cellsZ = CountZ - 1;
        int x0 = bx * BlockCells, z0 = bz * BlockCells;
        int x1 = Math.Min(x0 + BlockCells, cellsX) - 1, z1 = Math.Min(z0 + BlockCells, cellsZ) - 1;
        var p = o + d * tEnter;
        int cx = Math.Clamp((int)(p.X / CellSize), x0, x1);
        int cz = Math.Clamp((int)(p.Z / CellSize), z0, z1);
        int stepX = d.X > 0 ? 1 : -1, stepZ = d.Z > 0 ? 1 : -1;
        float tDeltaX = d.X != 0 ? CellSize / MathF.Abs(d.X) : float.PositiveInfinity;
        float tDeltaZ = d.Z != 0 ? CellSize / MathF.Abs(d.Z) : float.PositiveInfinity;
        float tMaxX = d.X != 0 ? ((cx + (d.X > 0 ? 1 : 0)) * CellSize - o.X) / d.X : float.PositiveInfinity;
        float tMaxZ = d.Z != 0 ? ((cz + (d.Z > 0 ? 1 : 0)) * CellSize - o.Z) / d.Z : float.PositiveInfinity;
        while (true)
        {
            if (RayCell(o, d, cx, cz, tExit, out t, out normal)) return true;
            if (MathF.Min(tMaxX, tMaxZ) >= tExit) return false;
            if (tMaxX < tMaxZ)
            {
                cx += stepX;
                tMaxX += tDeltaX;
                if (cx < x0 || cx > x1) return false;
            }
            else
            {
                cz += stepZ;
                tMaxZ += tDeltaZ;
                if (cz < z0 || cz > z1) return false;
            }
        }
    }

    bool RayCell(Vector3 o, Vector3 d, int cx, int cz, float maxT, out float t, out Vector3 normal)
    {
        int i = cz * CountX + cx;
        float x0 = cx * CellSize, z0 = cz * CellSize, x1 = x0 + CellSize, z1 = z0 + CellSize;
        var p00 = new Vector3(x0, Heights[i], z0);
        var p10 = new Vector3(x1, Heights[i + 1], z0);
        var p01 = new Vector3(x0, Heights[i + CountX], z1);
        var p11 = new Vector3(x1, Heights[i + CountX + 1], z1);
        bool hit = false;
        t = maxT;
        normal = Vector3.UnitY;
        if (RayTriangleTop(o, d, p00, p01, p11, ref t, ref normal)) hit = true;
        if (RayTriangleTop(o, d, p00, p11, p10, ref t, ref normal)) hit = true;
        return hit;
    }

    // Triangle wound so that its normal points up; only hits from the upper side count.
    static bool RayTriangleTop(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, ref float t, ref Vector3 normal)
    {
        var e1 = b - a;
        var e2 = c - a;
        var n = Vector3.Cross(e1, e2);
        float denom = Vector3.Dot(d, n);
        if (denom >= 0) return false;
        float tt = Vector3.Dot(a - o, n) / denom;
        if (tt < 0 || tt > t) return false;
        var q = o + d * tt - a;
        // Barycentric coordinates of q.
        float d00 = Vector3.Dot(e1, e1), d01 = Vector3.Dot(e1, e2), d11 = Vector3.Dot(e2, e2);
        float d20 = Vector3.Dot(q, e1), d21 = Vector3.Dot(q, e2);
        float den = d00 * d11 - d01 * d01;
        float v = (d11 * d20 - d01 * d21) / den;
        float w = (d00 * d21 - d01 * d20) / den;
        const float eps = -1e-5f;
        if (v < eps || w < eps || v + w > 1 - eps) return false;
        t = tt;
        normal = Vector3.Normalize(n);
        return true;
    }

    static bool ClipSlab(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }
}
