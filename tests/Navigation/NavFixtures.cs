// Small level layouts shared by the navigation tests, built the way levels are: floor tiles plus box blockers.
using System.Numerics;
using Platform.Navigation;

namespace Tests.Navigation;

internal static class NavFixtures
{
    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    /// <summary>A square floor of tiles (tile x tile metres each) centred on the origin, at y = 0.</summary>
    public static NavWorld Floor(float size = 20f, float tile = 4f, float cellSize = 0.2f)
    {
        var w = new NavWorld(cellSize);
        int n = (int)MathF.Round(size / tile);
        float start = -size / 2 + tile / 2;
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
                w.AddWalkable(new Vector3(start + i * tile, 0, start + j * tile), new Vector2(tile, tile));
        return w;
    }

    /// <summary>An upright wall blocker from (x0, z0) to (x1, z1) on the ground, 2 m tall, thickness t.</summary>
    public static int Wall(NavWorld w, Vector2 a, Vector2 b, float t = 0.4f, bool enabled = true)
    {
        Vector2 d = b - a;
        float yaw = MathF.Atan2(d.X, d.Y) * 180f / MathF.PI; // local z along the wall
        Vector2 c = (a + b) / 2;
        return w.AddBlocker(new Vector3(c.X, 1f, c.Y), new Vector3(t, 2f, d.Length()), Yaw(yaw), enabled);
    }

    public static float PathLength(List<Vector3> corners)
    {
        float l = 0;
        for (int i = 1; i < corners.Count; i++) l += Vector2.Distance(Flat(corners[i - 1]), Flat(corners[i]));
        return l;
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Every leg of the path is walkable for the radius (a small tolerance for the grid).</summary>
    public static void AssertPathClear(NavWorld w, List<Vector3> corners, float radius)
    {
        for (int i = 1; i < corners.Count; i++)
        {
            Vector3 a = corners[i - 1], b = corners[i];
            for (int k = 0; k <= 50; k++)
            {
                Vector3 p = Vector3.Lerp(a, b, k / 50f);
                float c = w.Clearance(p);
                Xunit.Assert.True(c >= radius - 0.05f, $"leg {i} at {p} has clearance {c} < radius {radius}");
            }
        }
    }
}
