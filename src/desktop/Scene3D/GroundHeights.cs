using System.Numerics;
using Platform;

namespace Desktop.Scene3D;

/// <summary>
/// Tops of the static geometry on a coarse grid, so a blob shadow finds the surface under an
/// object without a physics query: the highest top at (x, z) that is not above the object.
/// Rebuilt with the static batch.
/// </summary>
public sealed class GroundHeights
{
    struct Top { public float minX, minZ, maxX, maxZ, y; }

    readonly List<Top> _tops = new();
    List<int>[] _cells = Array.Empty<List<int>>();
    float _originX, _originZ, _cell = 2f;
    int _nx, _nz;

    public int Count => _tops.Count;

    /// <summary>The lowest ground a blob can lie on: the lowest top, or the open floor at 0 where no top is under.</summary>
    public float LowestGround { get; private set; }
    /// <summary>The highest ground a blob can lie on (0 at least, for the open floor).</summary>
    public float HighestGround { get; private set; }

    public void Clear()
    {
        _tops.Clear();
        _cells = Array.Empty<List<int>>();
        _nx = _nz = 0;
        LowestGround = HighestGround = 0f;
    }

    public void Add(Bounds b)
    {
        var min = b.min; var max = b.max;
        // Only surfaces something can stand on: wider than a post.
        if (max.X - min.X < 0.05f || max.Z - min.Z < 0.05f) return;
        _tops.Add(new Top { minX = min.X, minZ = min.Z, maxX = max.X, maxZ = max.Z, y = max.Y });
    }

    /// <summary>Sorts the tops into grid cells (call after the Adds).</summary>
    public void Build()
    {
        LowestGround = HighestGround = 0f;
        foreach (var t in _tops) { LowestGround = MathF.Min(LowestGround, t.y); HighestGround = MathF.Max(HighestGround, t.y); }
        if (_tops.Count == 0) { _cells = Array.Empty<List<int>>(); _nx = _nz = 0; return; }
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var t in _tops) { minX = MathF.Min(minX, t.minX); minZ = MathF.Min(minZ, t.minZ); maxX = MathF.Max(maxX, t.maxX); maxZ = MathF.Max(maxZ, t.maxZ); }
        float span = MathF.Max(maxX - minX, maxZ - minZ);
        _cell = MathF.Max(1f, span / 64f);
        _originX = minX; _originZ = minZ;
        _nx = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / _cell) + 1);
        _nz = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / _cell) + 1);
        _cells = new List<int>[_nx * _nz];
        for (int i = 0; i < _tops.Count; i++)
        {
            var t = _tops[i];
            int x0 = CellX(t.minX), x1 = CellX(t.maxX), z0 = CellZ(t.minZ), z1 = CellZ(t.maxZ);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                    (_cells[z * _nx + x] ??= new List<int>(4)).Add(i);
        }
    }

    int CellX(float x) => Math.Clamp((int)((x - _originX) / _cell), 0, _nx - 1);
    int CellZ(float z) => Math.Clamp((int)((z - _originZ) / _cell), 0, _nz - 1);

    /// <summary>The highest static top under (x, z) at most <paramref name="maxY"/>; false when there is none.</summary>
    public bool TryGround(float x, float z, float maxY, out float y)
    {
        y = float.NegativeInfinity;
        if (_nx == 0) return false;
        if (x < _originX - _cell || z < _originZ - _cell || x > _originX + _nx * _cell || z > _originZ + _nz * _cell) return false;
        var list = _cells[CellZ(z) * _nx + CellX(x)];
        if (list == null) return false;
        bool found = false;
        for (int i = 0; i < list.Count; i++)
        {
            var t = _tops[list[i]];
            if (x < t.minX || x > t.maxX || z < t.minZ || z > t.maxZ || t.y > maxY || t.y <= y) continue;
            y = t.y;
            found = true;
        }
        return found;
    }
}
