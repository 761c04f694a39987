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

    /// <summary>How far (in pixels) a rounded corner's chords may cut inside its arc: under the soft rim's half pixel, so no flat shows.</summary>
    public const float ChordTolerancePx = 0.45f;

    /// <summary>
    /// Outline of <paramref name="r"/> with corners of <paramref name="radius"/> (in the
    /// rectangle's units, capped at half the shorter side) into <paramref name="outline"/>,
    /// anticlockwise from the bottom right; returns the point count. Corners get enough points
    /// that a chord strays at most <see cref="ChordTolerancePx"/> from the arc; a radius under a
    /// pixel gives the plain four corners.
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
        float step = 2f * MathF.Acos(MathF.Max(0f, 1f - ChordTolerancePx / radPx));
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

    /// <summary>
    /// Keeps the points of a closed convex outline that its shape needs at this size: a point
    /// goes when the chord past it strays at most <paramref name="tolerance"/> (in the outline's
    /// units) from every point it skips. A subset of a convex outline's points is convex too.
    /// Edge i runs from point i to the next; an edge of the result is bare (bit set in
    /// <paramref name="bareOut"/>) only when every edge it replaces was bare in
    /// <paramref name="bare"/>. Returns the kept count into <paramref name="result"/>.
    /// </summary>
    public static int Simplify(ReadOnlySpan<Vector2> outline, float tolerance, ulong bare, ref Vector2[] result, out ulong bareOut)
    {
        int n = outline.Length;
        Ensure(ref result, n);
        bareOut = 0;
        if (n <= 4 || !(tolerance > 0f))
        {
            outline.CopyTo(result);
            bareOut = bare;
            return n;
        }
        float tol2 = tolerance * tolerance;
        int m = 0, k = 0;
        while (k < n)
        {
            // Reach as far from point k as the skipped points allow (back to point 0 at most).
            int j = k + 1;
            while (j + 1 <= n && (j + 1 < n || m > 0) && Covers(outline, k, j + 1, tol2)) j++;
            bool allBare = true;
            for (int e = k; e < j; e++) if (!IsBare(bare, e)) { allBare = false; break; }
            if (allBare && m < 64) bareOut |= 1UL << m;
            result[m++] = outline[k];
            k = j;
        }
        // Fewer than three points would leave nothing to fill: keep the outline whole then.
        if (m < 3)
        {
            outline.CopyTo(result);
            bareOut = bare;
            return n;
        }
        return m;
    }

    // Whether the chord from point a to point b (b may be n: point 0 again) passes within the tolerance of every point between.
    static bool Covers(ReadOnlySpan<Vector2> pts, int a, int b, float tol2)
    {
        int n = pts.Length;
        var p = pts[a]; var q = pts[b % n];
        var d = q - p;
        float len2 = d.LengthSquared();
        if (len2 < 1e-12f) return false;
        for (int i = a + 1; i < b; i++)
        {
            var v = pts[i] - p;
            float cross = d.X * v.Y - d.Y * v.X;
            if (cross * cross > tol2 * len2) return false;
        }
        return true;
    }

    /// <summary>
    /// Cuts a convex outline to the side of the line through <paramref name="point"/> that
    /// <paramref name="inward"/> points to, into <paramref name="result"/>; returns the point
    /// count (under 3 when nothing is left). Edges keep their bits of <paramref name="bare"/>
    /// in <paramref name="bareOut"/>, and the new edge along the cut is bare: pieces cut apart
    /// this way meet edge to edge, with no soft rim between them.
    /// </summary>
    public static int ClipHalfPlane(ReadOnlySpan<Vector2> outline, ulong bare, Vector2 point, Vector2 inward, ref Vector2[] result, out ulong bareOut)
    {
        int n = outline.Length;
        Ensure(ref result, n + 2);
        bareOut = 0;
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            float da = Vector2.Dot(a - point, inward), db = Vector2.Dot(b - point, inward);
            bool edgeBare = IsBare(bare, i);
            if (da >= 0f) Emit(result, ref m, ref bareOut, a, edgeBare);
            if ((da >= 0f) != (db >= 0f))
            {
                var x = a + (b - a) * (da / (da - db));
                // Leaving: the cut runs from here; entering: the rest of this edge does.
                Emit(result, ref m, ref bareOut, x, da >= 0f || edgeBare);
            }
        }
        if (m > 1 && Vector2.DistanceSquared(result[0], result[m - 1]) < 1e-10f)
        {
            m--;
            if (m < 64) bareOut &= ~(1UL << m);
        }
        return m;
    }

    // Appends a point and whether the edge after it is bare; a point on the last one only replaces that edge's bareness.
    static void Emit(Vector2[] result, ref int m, ref ulong bareOut, Vector2 p, bool bareAfter)
    {
        if (m > 0 && Vector2.DistanceSquared(p, result[m - 1]) < 1e-10f) m--;
        else result[m] = p;
        if (m < 64)
        {
            if (bareAfter) bareOut |= 1UL << m; else bareOut &= ~(1UL << m);
        }
        m++;
    }

    /// <summary>Whether edge <paramref name="i"/> is marked bare (edges past the 64th never are).</summary>
    public static bool IsBare(ulong bare, int i) => i < 64 && (bare & (1UL << i)) != 0;

    /// <summary>
    /// The corners of a soft rim around a closed convex outline (either way round): for each
    /// point, where the rim's inner and outer lines meet, <paramref name="h"/> (positive for an
    /// anticlockwise outline, negative else) in and out of the edges. A bare edge has no rim:
    /// its line is not moved, so the fill reaches it and its neighbours' rims end on it. For a
    /// wedge (point 0 the centre) the rim runs along the outer arc only and the centre stays put.
    /// </summary>
    public static void RimCorners(ReadOnlySpan<Vector2> pts, bool wedge, float h, ulong bare, Span<Vector2> inner, Span<Vector2> outer)
    {
        int n = pts.Length;
        if (wedge)
        {
            inner[0] = outer[0] = pts[0];
            for (int i = 1; i < n; i++)
            {
                var v = ArcNormal(pts, i) * h;
                inner[i] = pts[i] - v; outer[i] = pts[i] + v;
            }
            return;
        }
        for (int i = 0; i < n; i++)
        {
            int prev = (i - 1 + n) % n;
            bool b0 = IsBare(bare, prev), b1 = IsBare(bare, i);
            Vector2 vin, vout;
            if (b0 && b1) vin = vout = Vector2.Zero;
            else if (!b0 && !b1) { vout = Miter(pts, i) * h; vin = -vout; }
            else
            {
                var n0 = EdgeNormal(pts[prev], pts[i]);
                var n1 = EdgeNormal(pts[i], pts[(i + 1) % n]);
                float s0 = b0 ? 0f : h, s1 = b1 ? 0f : h;
                vout = Offset(n0, n1, s0, s1);
                vin = Offset(n0, n1, -s0, -s1);
            }
            inner[i] = pts[i] + vin; outer[i] = pts[i] + vout;
        }
    }

    // The move from a corner that shifts the edge before it by s0 along n0 and the one after by s1 along n1.
    static Vector2 Offset(Vector2 n0, Vector2 n1, float s0, float s1)
    {
        float det = n0.X * n1.Y - n0.Y * n1.X;
        // Nearly straight on: move along the normal of the edge that moves.
        if (MathF.Abs(det) < 0.2f) return s0 != 0f ? n0 * s0 : n1 * s1;
        return new Vector2(s0 * n1.Y - s1 * n0.Y, s1 * n0.X - s0 * n1.X) / det;
    }

    static Vector2 EdgeNormal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        float l = d.Length();
        return l < 1e-9f ? Vector2.Zero : new Vector2(d.Y / l, -d.X / l); // outward for an anticlockwise outline
    }

    // Offset direction at a corner that moves both edges by one unit.
    static Vector2 Miter(ReadOnlySpan<Vector2> pts, int i)
    {
        int n = pts.Length;
        var n0 = EdgeNormal(pts[(i - 1 + n) % n], pts[i]);
        var n1 = EdgeNormal(pts[i], pts[(i + 1) % n]);
        if (n0 == Vector2.Zero) return n1;
        if (n1 == Vector2.Zero) return n0;
        float d = 1f + Vector2.Dot(n0, n1);
        return d < 0.2f ? n1 : (n0 + n1) / d;
    }

    static Vector2 ArcNormal(ReadOnlySpan<Vector2> pts, int i)
    {
        int n = pts.Length;
        // Arc points run 1..n-1; the ends take their single edge's normal.
        var prev = i > 1 ? EdgeNormal(pts[i - 1], pts[i]) : Vector2.Zero;
        var next = i < n - 1 ? EdgeNormal(pts[i], pts[i + 1]) : Vector2.Zero;
        if (prev == Vector2.Zero) return next;
        if (next == Vector2.Zero) return prev;
        float d = 1f + Vector2.Dot(prev, next);
        return d < 0.2f ? next : (prev + next) / d;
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
