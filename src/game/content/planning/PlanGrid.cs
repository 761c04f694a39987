using System.Numerics;

namespace Game.Content.Planning;

/// <summary>
/// The planner's raster of a level: square cells over the floor, as fine as the game's navigation
/// grid, with the cells a rectangle covers or touches.
/// </summary>
public sealed class PlanGrid
{
    public const float CellSize = 0.2f;
    public readonly int width, height;
    public readonly float ox, oz;

    public PlanGrid(float minX, float minZ, float maxX, float maxZ)
    {
        ox = MathF.Floor(minX / CellSize) * CellSize - 2 * CellSize;
        oz = MathF.Floor(minZ / CellSize) * CellSize - 2 * CellSize;
        width = (int)MathF.Ceiling((maxX - ox) / CellSize) + 2;
        height = (int)MathF.Ceiling((maxZ - oz) / CellSize) + 2;
    }

    public int Count => width * height;

    public int CellAt(float x, float z)
    {
        int ix = (int)MathF.Floor((x - ox) / CellSize), iz = (int)MathF.Floor((z - oz) / CellSize);
        return ix < 0 || iz < 0 || ix >= width || iz >= height ? -1 : iz * width + ix;
    }

    public Vector2 Centre(int cell) => new(ox + (cell % width + 0.5f) * CellSize, oz + (cell / width + 0.5f) * CellSize);

    /// <summary>Calls <paramref name="each"/> for every cell whose centre lies inside the rectangle.</summary>
    public void ForCentresIn(Footprint f, Action<int> each) => ForCells(f, touching: false, each);

    /// <summary>Calls <paramref name="each"/> for every cell whose square the rectangle covers or touches (thin glass still counts).</summary>
    public void ForCellsTouching(Footprint f, Action<int> each) => ForCells(f, touching: true, each);

    void ForCells(Footprint f, bool touching, Action<int> each)
    {
        var (minX, minZ, maxX, maxZ) = f.Bounds;
        int x0 = Math.Max(0, (int)MathF.Floor((minX - ox) / CellSize) - 1), x1 = Math.Min(width - 1, (int)MathF.Floor((maxX - ox) / CellSize) + 1);
        int z0 = Math.Max(0, (int)MathF.Floor((minZ - oz) / CellSize) - 1), z1 = Math.Min(height - 1, (int)MathF.Floor((maxZ - oz) / CellSize) + 1);
        const float half = CellSize * 0.5f - 1e-4f;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                float cx = ox + (x + 0.5f) * CellSize, cz = oz + (z + 0.5f) * CellSize;
                if (touching ? f.OverlapsSquare(cx, cz, half) : f.Contains(cx, cz)) each(z * width + x);
            }
    }
}
