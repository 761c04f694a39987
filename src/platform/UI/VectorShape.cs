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
