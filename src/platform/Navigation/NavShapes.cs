// The two kinds of shape the navigation map is rasterised from: walkable floor rectangles and box blockers.
// A blocker keeps its footprint as a convex polygon (the hull of its eight corners projected onto the ground),
// so upright, yawed and even tilted boxes all rasterise the same way, with a cheap separating-axis test per cell.
using System.Numerics;

namespace Platform.Navigation;

/// <summary>Cell rectangle on the grid: x0..x1-1 by z0..z1-1.</summary>
internal struct CellRect
{
    public int x0, z0, x1, z1;

    public CellRect(int x0, int z0, int x1, int z1) { this.x0 = x0; this.z0 = z0; this.x1 = x1; this.z1 = z1; }

    public readonly bool IsEmpty => x1 <= x0 || z1 <= z0;

    public readonly CellRect Expand(int n) => new(x0 - n, z0 - n, x1 + n, z1 + n);

    public readonly CellRect Clamp(int w, int h) =>
        new(Math.Max(x0, 0), Math.Max(z0, 0), Math.Min(x1, w), Math.Min(z1, h));

    public readonly bool Touches(CellRect o) => x0 <= o.x1 && o.x0 <= x1 && z0 <= o.z1 && o.z0 <= z1;

    public readonly CellRect Union(CellRect o) =>
        IsEmpty ? o : o.IsEmpty ? this
        : new(Math.Min(x0, o.x0), Math.Min(z0, o.z0), Math.Max(x1, o.x1), Math.Max(z1, o.z1));
}

/// <summary>A walkable floor rectangle: flat at center.Y, yawed about the vertical axis.</summary>
internal sealed class WalkableShape
{
    public bool alive = true;
    public Vector3 center;
    public float halfX, halfZ, cos, sin;
    public float minX, minZ, maxX, maxZ;

    public void Set(Vector3 c, Vector2 sizeXZ, float yawDegrees)
    {
        center = c;
        halfX = MathF.Abs(sizeXZ.X) * 0.5f;
        halfZ = MathF.Abs(sizeXZ.Y) * 0.5f;
        float yaw = yawDegrees * (MathF.PI / 180f);
        cos = MathF.Cos(yaw);
        sin = MathF.Sin(yaw);
        // Same convention as a rotation about +Y: local +x goes to (cos, -sin), local +z to (sin, cos).
        float ex = MathF.Abs(halfX * cos) + MathF.Abs(halfZ * sin);
        float ez = MathF.Abs(halfX * sin) + MathF.Abs(halfZ * cos);
        minX = c.X - ex; maxX = c.X + ex;
        minZ = c.Z - ez; maxZ = c.Z + ez;
    }

    /// <summary>Whether the ground point lies on the rectangle (edges count, with a small tolerance).</summary>
    public bool Contains(float x, float z)
    {
        float dx = x - center.X, dz = z - center.Z;
        float lx = cos * dx - sin * dz;
        float lz = sin * dx + cos * dz;
        const float eps = 1e-4f;
        return MathF.Abs(lx) <= halfX + eps && MathF.Abs(lz) <= halfZ + eps;
    }
}

/// <summary>A box blocker: its ground footprint as a convex polygon plus its vertical extent.</summary>
internal sealed class BlockerShape
{
    public bool alive = true, enabled;
    public Vector3 center, size;
    public Quaternion rotation;
    public readonly Vector2[] normals = new Vector2[8];
    public readonly float[] offsets = new float[8];
    public int edgeCount;
    public float minX, minZ, maxX, maxZ, minY, maxY;

    public bool SameAs(Vector3 c, Vector3 s, Quaternion r, bool on) =>
        enabled == on && center == c && size == s && rotation == r;

    public void Set(Vector3 c, Vector3 s, Quaternion r, bool on)
    {
        center = c; size = s; rotation = r; enabled = on;
        Quaternion q = r.LengthSquared() > 1e-12f ? Quaternion.Normalize(r) : Quaternion.Identity;
        Vector3 h = Vector3.Abs(s) * 0.5f;

        Span<Vector2> pts = stackalloc Vector2[8];
        minX = minZ = minY = float.PositiveInfinity;
        maxX = maxZ = maxY = float.NegativeInfinity;
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            Vector3 w = c + Vector3.Transform(local, q);
            pts[i] = new Vector2(w.X, w.Z);
            minX = MathF.Min(minX, w.X); maxX = MathF.Max(maxX, w.X);
            minZ = MathF.Min(minZ, w.Z); maxZ = MathF.Max(maxZ, w.Z);
            minY = MathF.Min(minY, w.Y); maxY = MathF.Max(maxY, w.Y);
        }
        BuildHull(pts);
    }

    // Andrew's monotone chain on the 8 projected corners (duplicates and collinear points drop out),
    // then one outward edge normal and offset per hull edge, for the separating-axis test.
    void BuildHull(Span<Vector2> pts)
    {
        for (int i = 1; i < pts.Length; i++)
        {
            Vector2 p = pts[i];
            int j = i - 1;
            while (j >= 0 && (pts[j].X > p.X || (pts[j].X == p.X && pts[j].Y > p.Y))) { pts[j + 1] = pts[j]; j--; }
            pts[j + 1] = p;
        }
        Span<Vector2> hull = stackalloc Vector2[17];
        int k = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 1e-9f) k--;
            hull[k++] = pts[i];
        }
        for (int i = pts.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 1e-9f) k--;
            hull[k++] = pts[i];
        }
        int count = Math.Max(k - 1, 1); // last point repeats the first
        edgeCount = 0;
        if (count < 2) return; // a point: the bounding box alone decides
        for (int i = 0; i < count && edgeCount < 8; i++)
        {
            Vector2 a = hull[i], b = hull[(i + 1) % count];
            Vector2 d = b - a;
            if (d.LengthSquared() < 1e-12f) continue;
            var n = new Vector2(d.Y, -d.X); // outward for a counter-clockwise hull
            normals[edgeCount] = n;
            offsets[edgeCount] = Vector2.Dot(n, a);
            edgeCount++;
        }
    }

    static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    /// <summary>Whether the square of half-size h centred at (cx, cz) overlaps the footprint polygon.
    /// The caller has already checked the bounding boxes.</summary>
    public bool Overlaps(float cx, float cz, float h)
    {
        for (int k = 0; k < edgeCount; k++)
        {
            Vector2 n = normals[k];
            if (n.X * cx + n.Y * cz - h * (MathF.Abs(n.X) + MathF.Abs(n.Y)) >= offsets[k]) return false;
        }
        return true;
    }
}
