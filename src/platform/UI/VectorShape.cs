using System.Numerics;

namespace Platform;

/// <summary>
/// A picture made of filled convex polygons in a unit box (x and y from 0 to 1, y up), drawn
/// with smooth edges at whatever size it is shown. Built once and shared; change it only
/// through <see cref="Clear"/> and the Add calls, which bump <see cref="version"/>.
/// </summary>
public sealed class VectorShape : IAsset
{
    public string name = "Shape";
    readonly List<Vector2[]> polygons = new();

    public int version { get; private set; }
    public int polygonCount => polygons.Count;
    public Vector2[] Polygon(int i) => polygons[i];

    public void Clear() { polygons.Clear(); version++; }

    // Per polygon, its edges the other polygons cover; made again when the shape changes.
    ulong[] covered = [];
    int coveredVersion = -1;

    /// <summary>
    /// The edges of polygon <paramref name="i"/> that other polygons of the shape overlap
    /// (bit k: the edge from point k to the next; edges past the 64th are never marked). Where
    /// pieces overlap, as an arc's do, such an edge is no edge of the picture and needs no soft rim.
    /// </summary>
    public ulong CoveredEdges(int i)
    {
        if (coveredVersion != version)
        {
            covered = new ulong[polygons.Count];
            for (int p = 0; p < polygons.Count; p++) covered[p] = FindCoveredEdges(p);
            coveredVersion = version;
        }
        return covered[i];
    }

    // The other polygon must reach this far past an edge (in the unit box) for the edge to count as covered: pieces that only touch keep their edges.
    const float CoverMargin = 1e-3f;

    ulong FindCoveredEdges(int p)
    {
        var pts = polygons[p];
        float sign = SignedArea(pts) < 0f ? -1f : 1f;
        ulong mask = 0;
        for (int k = 0; k < pts.Length && k < 64; k++)
        {
            var a = pts[k]; var b = pts[(k + 1) % pts.Length];
            var d = b - a;
            float len = d.Length();
            if (len < 1e-6f) continue;
            var outward = new Vector2(d.Y, -d.X) / len * sign;
            bool all = true;
            // Samples along the edge, just outside it: each must lie well inside another piece.
            for (int t = 1; t <= 9 && all; t++)
            {
                var q = a + d * (t / 10f) + outward * CoverMargin;
                bool inside = false;
                for (int o = 0; o < polygons.Count && !inside; o++)
                    if (o != p && InsideBy(polygons[o], q, CoverMargin)) inside = true;
                all = inside;
            }
            if (all) mask |= 1UL << k;
        }
        return mask;
    }

    static float SignedArea(Vector2[] pts)
    {
        float a = 0f;
        for (int i = 0; i < pts.Length; i++) { var p0 = pts[i]; var p1 = pts[(i + 1) % pts.Length]; a += p0.X * p1.Y - p1.X * p0.Y; }
        return a * 0.5f;
    }

    // Whether q lies inside the convex polygon at least margin from each of its edges.
    static bool InsideBy(Vector2[] poly, Vector2 q, float margin)
    {
        float sign = SignedArea(poly) < 0f ? -1f : 1f;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i]; var d = poly[(i + 1) % poly.Length] - a;
            float len = d.Length();
            if (len < 1e-9f) continue;
            var v = q - a;
            if ((d.X * v.Y - d.Y * v.X) / len * sign < margin) return false;
        }
        return true;
    }

    /// <summary>A convex polygon, its points in order (either way round).</summary>
    public VectorShape Add(params Vector2[] points)
    {
        if (points.Length >= 3) { polygons.Add((Vector2[])points.Clone()); version++; }
        return this;
    }

    /// <summary>A filled circle.</summary>
    public VectorShape Circle(Vector2 c, float r, int segments = 16)
    {
        var p = new Vector2[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.PI * 2f * i / segments;
            p[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Add(p);
    }

    /// <summary>A straight stroke of width <paramref name="w"/>, with round ends when asked.</summary>
    public VectorShape Line(Vector2 a, Vector2 b, float w, bool roundCaps = false)
    {
        var d = b - a;
        float l = d.Length();
        if (l < 1e-6f) return roundCaps ? Circle(a, w * 0.5f, 8) : this;
        var n = new Vector2(-d.Y, d.X) / l * (w * 0.5f);
        Add(a + n, b + n, b - n, a - n);
        if (roundCaps) { Circle(a, w * 0.5f, 8); Circle(b, w * 0.5f, 8); }
        return this;
    }

    /// <summary>
    /// A thick arc from <paramref name="a0"/> to <paramref name="a1"/> degrees (anticlockwise,
    /// 0 = right). Its pieces overlap a little so no seam shows between them.
    /// </summary>
    public VectorShape Arc(Vector2 c, float r, float w, float a0, float a1, bool roundCaps = false)
    {
        float sweep = a1 - a0;
        int n = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / 20f));
        float step = sweep / n * MathF.PI / 180f, start = a0 * MathF.PI / 180f, over = 0.09f * MathF.Sign(step);
        float ri = r - w * 0.5f, ro = r + w * 0.5f;
        for (int i = 0; i < n; i++)
        {
            float s = start + step * i - (i > 0 ? over : 0f), e = start + step * (i + 1);
            var ds = new Vector2(MathF.Cos(s), MathF.Sin(s)); var de = new Vector2(MathF.Cos(e), MathF.Sin(e));
            Add(c + ds * ri, c + ds * ro, c + de * ro, c + de * ri);
        }
        if (roundCaps)
        {
            Circle(c + new Vector2(MathF.Cos(start), MathF.Sin(start)) * r, w * 0.5f, 8);
            float end = start + step * n;
            Circle(c + new Vector2(MathF.Cos(end), MathF.Sin(end)) * r, w * 0.5f, 8);
        }
        return this;
    }

    /// <summary>A filled rounded rectangle (minimum corner and size).</summary>
    public VectorShape RoundRect(Vector2 min, Vector2 size, float radius, int cornerSegments = 4)
    {
        float rad = MathF.Min(radius, MathF.Min(size.X, size.Y) * 0.5f);
        if (rad <= 1e-5f) return Add(min, new Vector2(min.X + size.X, min.Y), min + size, new Vector2(min.X, min.Y + size.Y));
        var p = new Vector2[(cornerSegments + 1) * 4];
        Span<Vector2> centres = stackalloc Vector2[4]
        {
            new(min.X + size.X - rad, min.Y + rad), new(min.X + size.X - rad, min.Y + size.Y - rad),
            new(min.X + rad, min.Y + size.Y - rad), new(min.X + rad, min.Y + rad),
        };
        int k = 0;
        for (int c = 0; c < 4; c++)
            for (int i = 0; i <= cornerSegments; i++)
            {
                float a = -MathF.PI / 2f + c * MathF.PI / 2f + MathF.PI / 2f * i / cornerSegments;
                p[k++] = centres[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad;
            }
        return Add(p);
    }

    /// <summary>The outline of a rounded rectangle as strokes and corner arcs.</summary>
    public VectorShape RoundRectOutline(Vector2 min, Vector2 size, float radius, float w)
    {
        float rad = MathF.Max(MathF.Min(radius, MathF.Min(size.X, size.Y) * 0.5f), w * 0.5f);
        var max = min + size;
        float ov = w * 0.5f;
        Line(new Vector2(min.X + rad - ov, min.Y), new Vector2(max.X - rad + ov, min.Y), w);
        Line(new Vector2(min.X + rad - ov, max.Y), new Vector2(max.X - rad + ov, max.Y), w);
        Line(new Vector2(min.X, min.Y + rad - ov), new Vector2(min.X, max.Y - rad + ov), w);
        Line(new Vector2(max.X, min.Y + rad - ov), new Vector2(max.X, max.Y - rad + ov), w);
        Arc(new Vector2(max.X - rad, min.Y + rad), rad, w, -90, 0);
        Arc(new Vector2(max.X - rad, max.Y - rad), rad, w, 0, 90);
        Arc(new Vector2(min.X + rad, max.Y - rad), rad, w, 90, 180);
        Arc(new Vector2(min.X + rad, min.Y + rad), rad, w, 180, 270);
        return this;
    }

    public override string ToString() => $"VectorShape({name}, {polygons.Count} polygons)";
}
