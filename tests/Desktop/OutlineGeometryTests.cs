// The interface's outlines: rounded rectangles, the parts linear and radial fills keep, and rays to the edge.
using System.Numerics;
using Desktop.Ui;
using Platform;
using Xunit;

namespace Tests.Desktop;

public class OutlineGeometryTests
{
    static readonly Rect Square = new(0, 0, 100, 100);

    static float Area(ReadOnlySpan<Vector2> pts)
    {
        float a = 0;
        for (int i = 0; i < pts.Length; i++) { var p = pts[i]; var q = pts[(i + 1) % pts.Length]; a += p.X * q.Y - q.X * p.Y; }
        return a * 0.5f;
    }

    static Vector2[] Outline(Rect r, float radius, out int n)
    {
        var buf = new Vector2[2]; // too small on purpose: the helper grows it
        n = OutlineGeometry.RoundedRect(r, radius, 1f, ref buf);
        return buf;
    }

    [Fact]
    public void A_radius_under_a_pixel_gives_the_four_corners_anticlockwise()
    {
        var pts = Outline(new Rect(10, 20, 30, 40), 0.5f, out int n);
        Assert.Equal(4, n);
        Assert.Equal(new[] { new Vector2(10, 20), new Vector2(40, 20), new Vector2(40, 60), new Vector2(10, 60) }, pts[..4]);
    }

    [Theory]
    [InlineData(100, 100, 10)]  // a panel
    [InlineData(200, 40, 20)]   // a pill: both ends full half-circles
    [InlineData(40, 40, 99)]    // a radius past half the side is a circle
    public void Rounded_outlines_run_anticlockwise_inside_the_box_with_the_rounded_area(float w, float h, float radius)
    {
        var r = new Rect(0, 0, w, h);
        var pts = Outline(r, radius, out int n);
        var outline = pts.AsSpan(0, n);
        float rad = MathF.Min(radius, MathF.Min(w, h) / 2);
        float expected = w * h - (4 - MathF.PI) * rad * rad;
        // Chords cut inside the arcs by at most the tolerance (one unit is a pixel here).
        float perimeter = 2 * (w + h) - (8 - 2 * MathF.PI) * rad;
        Assert.InRange(Area(outline), expected - OutlineGeometry.ChordTolerancePx * perimeter, expected + 0.01f);
        for (int i = 0; i < n; i++)
        {
            Assert.InRange(outline[i].X, -1e-3f, w + 1e-3f);
            Assert.InRange(outline[i].Y, -1e-3f, h + 1e-3f);
            // No repeated points, not even where a pill's arcs meet (they would give a zero-length rim edge).
            Assert.True(Vector2.DistanceSquared(outline[i], outline[(i + 1) % n]) > 1e-6f, $"point {i} repeats");
        }
    }

    [Theory]
    [InlineData(true, false, 0.3f, 0f, 30f, 0f, 100f)]    // from the left
    [InlineData(true, true, 0.3f, 70f, 100f, 0f, 100f)]   // from the right
    [InlineData(false, false, 0.25f, 0f, 100f, 0f, 25f)]  // from the bottom
    [InlineData(false, true, 0.25f, 0f, 100f, 75f, 100f)] // from the top
    public void A_linear_fill_keeps_its_share_from_its_side(bool horizontal, bool fromFar, float fill, float x0, float x1, float y0, float y1)
    {
        var outline = Outline(Square, 0, out int n);
        var result = new Vector2[1];
        int m = OutlineGeometry.ClipFill(Square, outline.AsSpan(0, n), horizontal, fromFar, fill, ref result);
        var kept = result.AsSpan(0, m);
        Assert.Equal(fill * 100 * 100, Area(kept), 1f);
        foreach (var p in kept)
        {
            Assert.InRange(p.X, x0 - 1e-3f, x1 + 1e-3f);
            Assert.InRange(p.Y, y0 - 1e-3f, y1 + 1e-3f);
        }
    }

    [Fact]
    public void An_empty_linear_fill_leaves_no_polygon_and_a_full_one_the_whole()
    {
        var outline = Outline(Square, 20, out int n);
        var result = new Vector2[1];
        Assert.True(OutlineGeometry.ClipFill(Square, outline.AsSpan(0, n), true, false, 0f, ref result) < 3);
        int m = OutlineGeometry.ClipFill(Square, outline.AsSpan(0, n), true, false, 1f, ref result);
        Assert.Equal(Area(outline.AsSpan(0, n)), Area(result.AsSpan(0, m)), 0.5f);
    }

    // Origin 0 starts at the bottom, 1 the right, 2 the top, 3 the left; the quarter then lies in
    // the named quadrant of the square's centre (+1/-1 for x and y).
    [Theory]
    [InlineData(0, false, 1, -1)]
    [InlineData(0, true, -1, -1)]
    [InlineData(1, false, 1, 1)]
    [InlineData(2, false, -1, 1)]
    [InlineData(3, true, -1, 1)]
    public void A_radial_fill_is_a_slice_from_the_centre_on_the_swept_side(int origin, bool clockwise, int sx, int sy)
    {
        var outline = Outline(Square, 0, out int n);
        var result = new Vector2[1];
        int m = OutlineGeometry.Wedge(Square, outline.AsSpan(0, n), origin, clockwise, 0.25f, ref result);
        var slice = result.AsSpan(0, m);
        Assert.Equal(new Vector2(50, 50), slice[0]);
        Assert.Equal(2500f, MathF.Abs(Area(slice)), 1f);
        for (int i = 1; i < m; i++)
        {
            Assert.True((slice[i].X - 50) * sx >= -1e-3f && (slice[i].Y - 50) * sy >= -1e-3f, $"point {slice[i]} outside the quadrant");
        }
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    public void A_radial_fill_covers_its_share_of_a_rounded_outline(float fill)
    {
        var outline = Outline(Square, 30, out int n);
        var result = new Vector2[1];
        int m = OutlineGeometry.Wedge(Square, outline.AsSpan(0, n), 2, true, fill, ref result);
        // Not exactly the share (corners are cut), but close, and growing with it.
        float share = MathF.Abs(Area(result.AsSpan(0, m))) / Area(outline.AsSpan(0, n));
        Assert.InRange(share, fill - 0.05f, fill + 0.05f);
    }

    [Theory]
    [InlineData(0f, 100f, 50f)]
    [InlineData(90f, 50f, 100f)]
    [InlineData(45f, 100f, 100f)]
    [InlineData(200f, 0f, 50f - 50f * 0.36397f)]
    public void A_ray_from_the_centre_meets_the_outline_where_it_leaves(float degrees, float x, float y)
    {
        var outline = Outline(Square, 0, out int n);
        var p = OutlineGeometry.RayToOutline(new Vector2(50, 50), degrees * MathF.PI / 180f, outline.AsSpan(0, n));
        Assert.Equal(x, p.X, 0.01f);
        Assert.Equal(y, p.Y, 0.01f);
    }

    [Fact]
    public void A_ray_that_misses_the_outline_stays_at_its_start()
    {
        var outline = Outline(Square, 0, out int n);
        var outside = new Vector2(300, 50);
        Assert.Equal(outside, OutlineGeometry.RayToOutline(outside, 0f, outline.AsSpan(0, n)));
    }

    static Vector2[] Circle(float radius, int points)
    {
        var p = new Vector2[points];
        for (int i = 0; i < points; i++)
        {
            float a = MathF.PI * 2f * i / points;
            p[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return p;
    }

    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var d = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, d) / d.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + d * t);
    }

    [Theory]
    [InlineData(2f, 0.3f)]    // a tooth's round tip: few points are left
    [InlineData(20f, 0.3f)]   // an icon's circle
    [InlineData(400f, 0.3f)]  // a circle far larger than its points allow: nothing goes
    [InlineData(20f, 0f)]     // no tolerance: the outline stays whole
    public void A_simplified_outline_keeps_its_points_in_order_and_strays_at_most_the_tolerance(float radius, float tolerance)
    {
        var circle = Circle(radius, 64);
        var result = new Vector2[1];
        int m = OutlineGeometry.Simplify(circle, tolerance, 0, ref result, out _);
        Assert.InRange(m, 3, 64);
        if (tolerance == 0f) Assert.Equal(64, m);
        // Kept points are the outline's own, in order, so the result stays convex.
        int at = -1;
        for (int k = 0; k < m; k++)
        {
            int i = Array.IndexOf(circle, result[k]);
            Assert.True(i > at, $"point {k} is not the next of the outline's");
            at = i;
        }
        // Every dropped point lies within the tolerance of the chord that replaced it.
        foreach (var p in circle)
        {
            float best = float.MaxValue;
            for (int k = 0; k < m; k++) best = MathF.Min(best, DistanceToSegment(p, result[k], result[(k + 1) % m]));
            Assert.True(best <= tolerance + 1e-4f, $"{p} strays {best}");
        }
        float sagitta = radius * (1f - MathF.Cos(MathF.PI / 64f));
        if (tolerance > sagitta * 4f) Assert.True(m < 64, "a small circle keeps every point");
    }

    [Fact]
    public void A_merged_edge_is_bare_only_when_every_edge_it_replaces_was()
    {
        // Eight points on a small circle, edges 0-3 bare: the chords over them stay bare, the rest not.
        var circle = Circle(2f, 8);
        var result = new Vector2[1];
        int m = OutlineGeometry.Simplify(circle, 0.6f, 0b1111, ref result, out ulong bare);
        Assert.True(m < 8);
        for (int k = 0; k < m; k++)
        {
            int from = Array.IndexOf(circle, result[k]), to = k + 1 < m ? Array.IndexOf(circle, result[k + 1]) : 8;
            bool allBare = true;
            for (int e = from; e < to; e++) allBare &= e < 4;
            Assert.Equal(allBare, OutlineGeometry.IsBare(bare, k));
        }
    }

    static float DistanceToLine(Vector2 p, Vector2 a, Vector2 b)
    {
        var d = Vector2.Normalize(b - a);
        var v = p - a;
        return d.X * v.Y - d.Y * v.X; // positive left of a->b, inside an anticlockwise outline
    }

    [Theory]
    [InlineData(0UL)]       // every edge softened
    [InlineData(0b0001UL)]  // the bottom covered by another piece
    [InlineData(0b0101UL)]  // bottom and top covered
    [InlineData(0b1111UL)]  // wholly inside others: no rim at all
    public void Rim_corners_sit_half_a_pixel_in_and_out_of_soft_edges_and_on_bare_ones(ulong bare)
    {
        var square = Outline(new Rect(0, 0, 10, 10), 0, out _)[..4];
        var inner = new Vector2[4]; var outer = new Vector2[4];
        const float h = 0.5f;
        OutlineGeometry.RimCorners(square, false, h, bare, inner, outer);
        for (int i = 0; i < 4; i++)
        {
            // Each corner touches its two edges: the one ending there and the one starting there.
            foreach (int e in new[] { (i + 3) % 4, i })
            {
                var a = square[e]; var b = square[(e + 1) % 4];
                float want = OutlineGeometry.IsBare(bare, e) ? 0f : h;
                Assert.Equal(want, DistanceToLine(inner[i], a, b), 1e-4f);
                Assert.Equal(-want, DistanceToLine(outer[i], a, b), 1e-4f);
            }
        }
    }
}

public class OutlineHalfPlaneTests
{
    static float Area(ReadOnlySpan<Vector2> pts)
    {
        float a = 0;
        for (int i = 0; i < pts.Length; i++) { var p = pts[i]; var q = pts[(i + 1) % pts.Length]; a += p.X * q.Y - q.X * p.Y; }
        return a * 0.5f;
    }

    // A pill cut around a rectangle in its middle, as an image under an opaque one is drawn: four pieces.
    [Theory]
    [InlineData(10f, 5f, 90f, 25f)]    // inside
    [InlineData(-20f, 5f, 130f, 25f)]  // wider than the pill: only the pieces above and below are left
    [InlineData(40f, 10f, 60f, 40f)]   // reaching out at the top
    public void Pieces_around_a_hole_cover_the_rest_once_and_meet_on_bare_edges(float x0, float y0, float x1, float y1)
    {
        var pill = new Vector2[8];
        int n = OutlineGeometry.RoundedRect(new Rect(0, 0, 100, 30), 15, 1f, ref pill);
        var whole = pill.AsSpan(0, n).ToArray();
        var steps = new (Vector2 point, Vector2 inward, bool fromBand)[]
        {
            (new(0, y1), Vector2.UnitY, false), (new(0, y0), -Vector2.UnitY, false),
            (new(x0, 0), -Vector2.UnitX, true), (new(x1, 0), Vector2.UnitX, true),
        };
        // The band between the hole's top and bottom, as the renderer cuts it.
        var a = new Vector2[4];
        int k = OutlineGeometry.ClipHalfPlane(whole, 0, new(0, y1), -Vector2.UnitY, ref a, out ulong bare);
        var band = new Vector2[4];
        int kb = OutlineGeometry.ClipHalfPlane(a.AsSpan(0, k), bare, new(0, y0), Vector2.UnitY, ref band, out ulong bandBare);

        float total = 0f;
        foreach (var (point, inward, fromBand) in steps)
        {
            var piece = new Vector2[4];
            int m = fromBand
                ? OutlineGeometry.ClipHalfPlane(band.AsSpan(0, kb), bandBare, point, inward, ref piece, out bare)
                : OutlineGeometry.ClipHalfPlane(whole, 0, point, inward, ref piece, out bare);
            if (m < 3) continue;
            total += Area(piece.AsSpan(0, m));
            for (int i = 0; i < m; i++)
            {
                var p = piece[i]; var q = piece[(i + 1) % m];
                Assert.True(Vector2.Dot(p - point, inward) >= -1e-3f, $"point {p} on the wrong side");
                Assert.NotEqual(p, q); // no repeated points
                // Bare exactly where the edge runs along one of the cuts (the hole's sides and their lines).
                bool onCut = (MathF.Abs(p.Y - y1) < 1e-3f && MathF.Abs(q.Y - y1) < 1e-3f) || (MathF.Abs(p.Y - y0) < 1e-3f && MathF.Abs(q.Y - y0) < 1e-3f)
                    || (MathF.Abs(p.X - x0) < 1e-3f && MathF.Abs(q.X - x0) < 1e-3f) || (MathF.Abs(p.X - x1) < 1e-3f && MathF.Abs(q.X - x1) < 1e-3f);
                Assert.True(onCut == OutlineGeometry.IsBare(bare, i), $"edge {p}->{q}: on a cut {onCut}, bare {!onCut}");
            }
        }
        // Together the pieces are the pill less the part of the hole inside it.
        float holeInside = 0f;
        for (float y = y0 + 0.05f; y < y1; y += 0.1f)
            for (float x = x0 + 0.05f; x < x1; x += 0.1f)
                if (Inside(whole, new Vector2(x, y))) holeInside += 0.01f;
        Assert.Equal(Area(whole) - holeInside, total, 0.02f * Area(whole));
    }

    static bool Inside(Vector2[] convex, Vector2 p)
    {
        for (int i = 0; i < convex.Length; i++)
        {
            var a = convex[i]; var b = convex[(i + 1) % convex.Length];
            if ((b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) < 0) return false;
        }
        return true;
    }
}
