// The rasterised walkable map: one floor height per cell, a blocked flag, and a clearance field.
//
// Why a clearance field: every agent radius works off the same map. A cell's clearance is the distance from its
// centre to the near side of the closest "seed" cell (no floor, blocked, or at a height step too tall to walk),
// found with an exact Euclidean distance transform (two 1-D passes, lower envelope of parabolas). An agent of
// radius r may stand where the bilinearly sampled clearance is at least r, so the field is also a smooth signed
// distance to walls: its gradient is the wall normal that motion slides along.
//
// Why capped and local: clearance is only needed up to the largest agent radius (plus a margin), so it is capped;
// a change then only affects cells within the cap of what changed, and the transform runs on that window alone.
// A toggled door costs a few thousand cells, not the whole level.
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Platform.Navigation;

internal sealed class NavGrid
{
    public const byte Floor = 1, Blocked = 2, Seed = 4;
    public const int Margin = 2;      // empty cells around the floor, so neighbour lookups never leave the arrays
    public const int MaxCellsPerAxis = 4096;

    public readonly float cs, invCs;
    public int W, H;
    public float ox, oz;               // world position of the min corner of cell (0, 0)
    public float[] surfaceY = Array.Empty<float>();
    public byte[] flags = Array.Empty<byte>();
    public float[] clearance = Array.Empty<float>();
    public float cap;                  // clearance values are clamped to this (metres)
    public int capCells;
    public float maxStepHeight = 0.3f;
    public float blockerHeightTolerance = 0.3f;

    float[] _g = Array.Empty<float>();
    float[] _col = Array.Empty<float>();
    float[] _zb = Array.Empty<float>();
    int[] _v = Array.Empty<int>();

    public NavGrid(float cellSize)
    {
        cs = cellSize;
        invCs = 1f / cellSize;
        SetCap(1.2f);
    }

    public int Count => W * H;

    public void SetCap(float metres)
    {
        capCells = Math.Max(2, (int)MathF.Ceiling(metres * invCs));
        cap = capCells * cs;
    }

    /// <summary>Sizes the grid to cover the given ground rectangle plus the margin; cell edges stay on multiples of
    /// the cell size, so reallocating never shifts the raster.</summary>
    public void Allocate(float minX, float minZ, float maxX, float maxZ)
    {
        int ix0 = (int)MathF.Floor(minX * invCs) - Margin, iz0 = (int)MathF.Floor(minZ * invCs) - Margin;
        int ix1 = (int)MathF.Ceiling(maxX * invCs) + Margin, iz1 = (int)MathF.Ceiling(maxZ * invCs) + Margin;
        int w = ix1 - ix0, h = iz1 - iz0;
        if (w > MaxCellsPerAxis || h > MaxCellsPerAxis)
            throw new InvalidOperationException(
                $"Navigation area {maxX - minX:0.#} x {maxZ - minZ:0.#} m needs {w} x {h} cells at {cs} m; the limit is {MaxCellsPerAxis} per axis. Use a larger cell size.");
        W = w; H = h;
        ox = ix0 * cs; oz = iz0 * cs;
        int n = w * h;
        surfaceY = new float[n];
        flags = new byte[n];
        clearance = new float[n];
        _g = new float[n];
        int m = Math.Max(w, h) + 1;
        _col = new float[m];
        _zb = new float[m + 1];
        _v = new int[m];
    }

    public void Clear()
    {
        W = H = 0;
        surfaceY = Array.Empty<float>();
        flags = Array.Empty<byte>();
        clearance = Array.Empty<float>();
    }

    public CellRect All => new(0, 0, W, H);

    /// <summary>Cells whose centres may lie inside [min, max] (padded by one cell so the centre test decides).</summary>
    public CellRect CellsAround(float minX, float minZ, float maxX, float maxZ, int pad) => new CellRect(
        (int)MathF.Floor((minX - ox) * invCs) - pad, (int)MathF.Floor((minZ - oz) * invCs) - pad,
        (int)MathF.Floor((maxX - ox) * invCs) + 1 + pad, (int)MathF.Floor((maxZ - oz) * invCs) + 1 + pad).Clamp(W, H);

    /// <summary>Cells whose squares overlap [min, max] by more than a hair.</summary>
    public CellRect CellsOverlapping(float minX, float minZ, float maxX, float maxZ)
    {
        const float eps = 1e-3f;
        int x0 = (int)MathF.Floor((minX - ox) * invCs + eps), x1 = (int)MathF.Floor((maxX - ox) * invCs - eps);
        int z0 = (int)MathF.Floor((minZ - oz) * invCs + eps), z1 = (int)MathF.Floor((maxZ - oz) * invCs - eps);
        if (x1 < x0) x1 = x0 = (int)MathF.Floor(((minX + maxX) * 0.5f - ox) * invCs); // thinner than a cell
        if (z1 < z0) z1 = z0 = (int)MathF.Floor(((minZ + maxZ) * 0.5f - oz) * invCs);
        return new CellRect(x0, z0, x1 + 1, z1 + 1).Clamp(W, H);
    }

    public int CellAt(float x, float z)
    {
        int ix = (int)MathF.Floor((x - ox) * invCs), iz = (int)MathF.Floor((z - oz) * invCs);
        if ((uint)ix >= (uint)W || (uint)iz >= (uint)H) return -1;
        return iz * W + ix;
    }

    public Vector2 CellCenter(int idx)
    {
        int iz = idx / W, ix = idx - iz * W;
        return new Vector2(ox + (ix + 0.5f) * cs, oz + (iz + 0.5f) * cs);
    }

    /// <summary>Whether an agent centre may stand at this point for any radius: floor, not blocked, no height step.</summary>
    public bool IsOpenCell(float x, float z)
    {
        int idx = CellAt(x, z);
        return idx >= 0 && (flags[idx] & Seed) == 0;
    }

    public bool HasFloor(float x, float z)
    {
        int idx = CellAt(x, z);
        return idx >= 0 && (flags[idx] & Floor) != 0;
    }

    /// <summary>Bilinear clearance (metres) at a ground point; far outside the grid it reads as a wall.</summary>
    public float Sample(float x, float z)
    {
        float fx = (x - ox) * invCs - 0.5f, fz = (z - oz) * invCs - 0.5f;
        if (!(fx >= 0f && fz >= 0f)) return -cs;
        int ix = (int)fx, iz = (int)fz;
        if (ix >= W - 1 || iz >= H - 1) return -cs;
        float tx = fx - ix, tz = fz - iz;
        // The four corners are inside the array (checked above), so read them without per-element bounds checks:
        // this runs for every line-of-sight sample and motion sub-step.
        ref float c0 = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(clearance), iz * W + ix);
        ref float c1 = ref Unsafe.Add(ref c0, W);
        float a = c0 + (Unsafe.Add(ref c0, 1) - c0) * tx;
        float b = c1 + (Unsafe.Add(ref c1, 1) - c1) * tx;
        return a + (b - a) * tz;
    }

    /// <summary>Unit direction in which clearance grows (the wall normal), or zero on a plateau.</summary>
    public Vector2 Gradient(float x, float z)
    {
        float h = cs * 0.5f;
        var g = new Vector2(Sample(x + h, z) - Sample(x - h, z), Sample(x, z + h) - Sample(x, z - h));
        float l = g.Length();
        return l > 1e-6f ? g / l : Vector2.Zero;
    }

    /// <summary>Re-rasterises floor and blocked flags inside r from the shapes. Clearance is left to RecomputeClearance.</summary>
    public void RebuildCells(CellRect r, List<WalkableShape> walkables, List<BlockerShape> blockers)
    {
        r = r.Clamp(W, H);
        if (r.IsEmpty) return;
        for (int z = r.z0; z < r.z1; z++)
        {
            int row = z * W;
            for (int x = r.x0; x < r.x1; x++) { surfaceY[row + x] = float.NaN; flags[row + x] = 0; }
        }

        // Floors: a cell is floor when its centre lies on a walkable rectangle; where several overlap, the highest wins.
        for (int k = 0; k < walkables.Count; k++)
        {
            WalkableShape w = walkables[k];
            if (!w.alive) continue;
            CellRect c = CellsAround(w.minX, w.minZ, w.maxX, w.maxZ, 0);
            int x0 = Math.Max(c.x0, r.x0), x1 = Math.Min(c.x1, r.x1), z0 = Math.Max(c.z0, r.z0), z1 = Math.Min(c.z1, r.z1);
            for (int z = z0; z < z1; z++)
            {
                float cz = oz + (z + 0.5f) * cs;
                for (int x = x0; x < x1; x++)
                {
                    if (!w.Contains(ox + (x + 0.5f) * cs, cz)) continue;
                    int i = z * W + x;
                    if ((flags[i] & Floor) == 0 || w.center.Y > surfaceY[i]) surfaceY[i] = w.center.Y;
                    flags[i] |= Floor;
                }
            }
        }

        // Blockers: conservative — any cell whose square the footprint touches is blocked, so thin glass still blocks.
        float half = cs * 0.5f - 1e-4f;
        for (int k = 0; k < blockers.Count; k++)
        {
            BlockerShape b = blockers[k];
            if (!b.alive || !b.enabled) continue;
            CellRect c = CellsOverlapping(b.minX, b.minZ, b.maxX, b.maxZ);
            int x0 = Math.Max(c.x0, r.x0), x1 = Math.Min(c.x1, r.x1), z0 = Math.Max(c.z0, r.z0), z1 = Math.Min(c.z1, r.z1);
            float lo = b.minY - blockerHeightTolerance, hi = b.maxY + blockerHeightTolerance;
            for (int z = z0; z < z1; z++)
            {
                float cz = oz + (z + 0.5f) * cs;
                for (int x = x0; x < x1; x++)
                {
                    int i = z * W + x;
                    if ((flags[i] & Floor) == 0) continue;
                    float y = surfaceY[i];
                    if (y < lo || y > hi) continue;
                    if (b.Overlaps(ox + (x + 0.5f) * cs, cz, half)) flags[i] |= Blocked;
                }
            }
        }
    }

    bool IsSeed(int x, int z)
    {
        if (x <= 0 || z <= 0 || x >= W - 1 || z >= H - 1) return true;
        int i = z * W + x;
        if ((flags[i] & (Floor | Blocked)) != Floor) return true;
        float y = surfaceY[i], step = maxStepHeight;
        return Tall(i - 1, y, step) || Tall(i + 1, y, step) || Tall(i - W, y, step) || Tall(i + W, y, step);
    }

    bool Tall(int n, float y, float step) => (flags[n] & Floor) != 0 && MathF.Abs(surfaceY[n] - y) > step;

    /// <summary>Recomputes clearance for every cell whose value a change inside <paramref name="changed"/> can
    /// affect (the change grown by the cap), reading seeds from a window grown by the cap once more.</summary>
    public void RecomputeClearance(CellRect changed)
    {
        CellRect outR = changed.Expand(capCells + 1).Clamp(W, H);
        if (outR.IsEmpty) return;
        CellRect win = outR.Expand(capCells + 1).Clamp(W, H);
        int ww = win.x1 - win.x0;
        int inf = capCells + 1;
        float inf2 = inf * inf;
        float[] g = _g, col = _col;

        // Pass 1: per column, distance in cells to the nearest seed along z (clamped), squared into g.
        for (int x = win.x0; x < win.x1; x++)
        {
            int d = inf;
            for (int z = win.z0; z < win.z1; z++)
            {
                bool seed = IsSeed(x, z);
                int i = z * W + x;
                if (seed) flags[i] |= Seed; else flags[i] = (byte)(flags[i] & ~Seed);
                d = seed ? 0 : Math.Min(d + 1, inf);
                col[z - win.z0] = d;
            }
            d = inf;
            for (int z = win.z1 - 1; z >= win.z0; z--)
            {
                float c = col[z - win.z0];
                d = c == 0 ? 0 : Math.Min(d + 1, inf);
                float m = Math.Min(c, d);
                g[(z - win.z0) * ww + (x - win.x0)] = m * m;
            }
        }

        // Pass 2: per output row, the lower envelope of parabolas over the window's columns.
        int[] v = _v;
        float[] zb = _zb;
        int qa = outR.x0 - win.x0, qb = outR.x1 - win.x0;
        for (int z = outR.z0; z < outR.z1; z++)
        {
            int fo = (z - win.z0) * ww;
            int k = 0;
            v[0] = 0; zb[0] = float.NegativeInfinity; zb[1] = float.PositiveInfinity;
            for (int q = 1; q < ww; q++)
            {
                float fq = g[fo + q] + q * q;
                int p = v[k];
                float s = (fq - (g[fo + p] + p * p)) / (2 * (q - p));
                while (s <= zb[k])
                {
                    k--;
                    p = v[k];
                    s = (fq - (g[fo + p] + p * p)) / (2 * (q - p));
                }
                k++;
                v[k] = q; zb[k] = s; zb[k + 1] = float.PositiveInfinity;
            }
            k = 0;
            int row = z * W + win.x0;
            for (int q = 0; q < qb; q++)
            {
                while (zb[k + 1] < q) k++;
                if (q < qa) continue;
                int p = v[k];
                float d2 = (q - p) * (q - p) + g[fo + p];
                clearance[row + q] = d2 >= inf2 ? cap : MathF.Min(cap, (MathF.Sqrt(d2) - 0.5f) * cs);
            }
        }
    }
}
