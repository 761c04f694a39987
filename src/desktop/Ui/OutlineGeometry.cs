using System.Numerics;
using Platform;

namespace Desktop.Ui;

/// <summary>
/// The outlines the interface fills, as plain point lists in an element's space (y up):
/// rounded rectangles, their linear and radial fills, and where a ray from the centre leaves
/// them. No window or GPU is involved, so the shapes can be checked headless. Results go into
/// buffers the caller owns and keeps (grown here when too small), so drawing allocates nothing
/// once they have their size.
/// </summary>
public static class OutlineGeometry
{
    /// <summary>Grows <paramref name="buffer"/> to hold at least <paramref name="count"/> points (doubling, so growth is rare).</summary>
    public static void Ensure(ref Vector2[] buffer, int count)
    {
        if (buffer.Length < count) Array.Resize(ref buffer, Math.Max(count, buffer.Length * 2));
    }

    /// <summary>
    /// Outline of <paramref name="r"/> with corners of <paramref name="radius"/> (in the
    /// rectangle's units, capped at half the shorter side) into <paramref name="outline"/>,
    /// anticlockwise from the bottom right; returns the point count. Corners get enough points
    /// that a chord strays at most a third of a pixel from the arc; a radius under a pixel gives
    /// the plain four corners.
    /// </summary>
    public static int RoundedRect(Rect r, float radius, float pxPerUnit, ref Vector2[] outline)
    {
        float rad = MathF.Min(radius, MathF.Min(r.width, r.height) * 0.5f);
        if (rad * pxPerUnit < 0.75f)
        {
            Ensure(ref outline, 4);
            outline[0] = new Vector2(r.xMin, r.yMin); outline[1] = new Vector2(r.xMax, r.yMin);
            outline[2] = new Vector2(r.xMax, r.yMax); outline[3] = new Vector2(r.xMin, r.yMax);
            return 4;
        }
        float radPx = rad * pxPerUnit;
        float step = 2f * MathF.Acos(MathF.Max(0f, 1f - 0.33f / radPx));
        int seg = Math.Clamp((int)MathF.Ceiling(MathF.PI / 2f / MathF.Max(step, 0.01f)), 2, 16);
        Ensure(ref outline, (seg + 1) * 4);
        int n = 0;
        // Corner centres anticlockwise from bottom right; each arc sweeps 90 degrees.
        Span<Vector2> centres = stackalloc Vector2[4]
        {
            new(r.xMax - rad, r.yMin + rad), new(r.xMax - rad, r.yMax - rad),
            new(r.xMin + rad, r.yMax - rad), new(r.xMin + rad, r.yMin + rad),
        };
        for (int c = 0; c < 4; c++)
        {
            float a0 = -MathF.PI / 2f + c * MathF.PI / 2f;
            for (int k = 0; k <= seg; k++)
            {
                float a = a0 + (MathF.PI / 2f) * k / seg;
                var p = centres[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad;
                // A full-height pill repeats the joining points; drop repeats.
                if (n > 0 && Vector2.DistanceSquared(p, outline[n - 1]) < 1e-8f) continue;
                outline[n++] = p;
            }
        }
        if (n > 1 && Vector2.DistanceSquared(outline[0], outline[n - 1]) < 1e-8f) n--;
        return n;
    }

    /// <summary>
    /// Cuts <paramref name="outline"/> (a convex outline of <paramref name="r"/>) to the part a
    /// linear fill of <paramref name="fill"/> (0..1) covers, into <paramref name="result"/>;
    /// returns the point count (under 3 when nothing is left). The fill grows along x when
    /// <paramref name="horizontal"/>, else along y, from the far side when <paramref name="fromFar"/>.
    /// </summary>
    public static int ClipFill(Rect r, ReadOnlySpan<Vector2> outline, bool horizontal, bool fromFar, float fill, ref Vector2[] result)
    {
        int n = outline.Length;
        Ensure(ref result, n * 2 + 4);
        // Keep points where sign * (coord - edge) <= 0.
        float edge, sign;
        if (horizontal) { edge = fromFar ? r.xMax - r.width * fill : r.xMin + r.width * fill; sign = fromFar ? -1f : 1f; }
        else { edge = fromFar ? r.yMax - r.height * fill : r.yMin + r.height * fill; sign = fromFar ? -1f : 1f; }
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var a = outline[i]; var b = outline[(i + 1) % n];
            float da = sign * ((horizontal ? a.X : a.Y) - edge);
            float db = sign * ((horizontal ? b.X : b.Y) - edge);
            if (da <= 0) result[m++] = a;
            if ((da < 0 && db > 0) || (da > 0 && db < 0))
            {
                float t = da / (da - db);
                result[m++] = a + (b - a) * t;
            }
        }
        return m;
    }

    /// <summary>
    /// The pie slice a radial fill of <paramref name="fill"/> (0..1) cuts from the anticlockwise
    /// <paramref name="outline"/> of <paramref name="r"/>, into <paramref name="result"/>: point
    /// 0 is the centre, then the outline from the start angle to the end angle. The slice starts
    /// at the bottom (origin 0), right (1), top (2) or left (3) and sweeps clockwise or not.
    /// </summary>
    public static int Wedge(Rect r, ReadOnlySpan<Vector2> outline, int origin, bool clockwise, float fill, ref Vector2[] result)
    {
        int n = outline.Length;
        Ensure(ref result, n + 4);
        var c = r.center;
        float start = origin switch { 1 => 0f, 2 => MathF.PI / 2f, 3 => MathF.PI, _ => -MathF.PI / 2f };
        float sweep = fill * MathF.PI * 2f;
        float dir = clockwise ? -1f : 1f;
        int m = 0;
        result[m++] = c;
        result[m++] = RayToOutline(c, start, outline);
        // Outline points are anticlockwise; walk them in the sweep's direction from the start.
        int first = -1; float best = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            float rel = AngleFrom(outline[i] - c, start, dir);
            if (rel < best) { best = rel; first = i; }
        }
        int step = clockwise ? -1 : 1;
        for (int k = 0, i = first; k < n; k++, i = (i + step + n) % n)
        {
            float rel = AngleFrom(outline[i] - c, start, dir);
            if (rel >= sweep) break;
            if (rel > 1e-5f) result[m++] = outline[i];
        }
        result[m++] = RayToOutline(c, start + dir * sweep, outline);
        return m;
    }

    /// <summary>Where a ray from <paramref name="c"/> at <paramref name="angle"/> (radians, anticlockwise from +x) first meets the closed outline; <paramref name="c"/> itself when it misses.</summary>
    public static Vector2 RayToOutline(Vector2 c, float angle, ReadOnlySpan<Vector2> outline)
    {
        int n = outline.Length;
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float bestT = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var a = outline[i] - c; var b = outline[(i + 1) % n] - c;
            var e = b - a;
            float den = d.X * e.Y - d.Y * e.X;
            if (MathF.Abs(den) < 1e-12f) continue;
            float t = (a.X * e.Y - a.Y * e.X) / den;
            float u = (a.X * d.Y - a.Y * d.X) / den;
            if (t >= 0 && u >= -1e-5f && u <= 1 + 1e-5f && t < bestT) bestT = t;
        }
        return bestT == float.MaxValue ? c : c + d * bestT;
    }

    // The angle of v past start, turning in dir (+1 anticlockwise), in [0, 2π).
    static float AngleFrom(Vector2 v, float start, float dir)
    {
        float a = MathF.Atan2(v.Y, v.X);
        float rel = (a - start) * dir;
        rel %= MathF.PI * 2f;
        if (rel < 0) rel += MathF.PI * 2f;
        return rel;
    }
}
