// Triangles of far small parts that cover no pixel centre are not written: they would draw
// nothing, so dropping them must never take a pixel (colour or depth) from the picture.
using System.Numerics;
using Desktop.Scene3D;
using Xunit;

namespace Tests.Desktop;

/// <summary>
/// Checks the pixel test of CullView in three ways: hand-made corners with a known answer, random
/// small triangles, and a sphere written through MeshWriter once with that test and once without.
/// The first two call CoversNoPixel with corners already in pixels. The sphere test compares the
/// triangles in the two batches and looks only at those missing from the tested one. Inside is the
/// reference for both searches, worked out in doubles from the corners themselves and not from
/// their bounds.
/// </summary>
public class PixelCentreCullTests
{
    const int W = 20, H = 10;

    /// <summary>
    /// CoversNoPixel takes corners already in pixels, so the identity matrix moves nothing here;
    /// the size sets which centres exist, x from 0.5 to 19.5 and y from 0.5 to 9.5.
    /// </summary>
    static readonly CullView Screen = new(Vector3.Zero, Vector3.UnitZ, false, Matrix4x4.Identity, W, H);

    /// <summary>
    /// Packs pixel x, pixel y and the clip w into one vector, the form in which CoversNoPixel reads
    /// a corner; a negative w stands for a point behind the eye.
    /// </summary>
    static Vector3 P(float x, float y, float w = 1f) => new(x, y, w);

    /// <summary>
    /// The rows pin the margin round the bounds. Bounds starting at 3.55 are kept though the centre
    /// at 3.5 lies 0.05 outside, while slivers starting 0.1 past a centre are dropped, so the
    /// margin lies between those two. Corners with a negative w or NaN have no usable bounds and
    /// must be kept.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, bool> Cases => new()
    {
        { "between four centres", P(3.6f, 2.6f), P(3.9f, 2.6f), P(3.7f, 2.9f), true },
        { "over a centre", P(3.4f, 2.4f), P(3.6f, 2.4f), P(3.5f, 2.6f), false },
        { "a centre just outside, within the driver's rounding", P(3.55f, 2.55f), P(3.9f, 2.6f), P(3.7f, 2.9f), false },
        { "a long sliver between two rows", P(1f, 4.6f), P(15f, 4.7f), P(9f, 4.9f), true },
        { "a long sliver between two columns", P(7.6f, 0.2f), P(7.8f, 9.8f), P(7.9f, 5f), true },
        { "left of the screen", P(-5f, 2f), P(-1f, 3f), P(-2f, 6f), true },
        { "over the edge onto the first column", P(-5f, 2f), P(0.6f, 3f), P(-2f, 6f), false },
        { "above the screen", P(3f, 10.6f), P(8f, 12f), P(5f, 11f), true },
        { "a corner behind the eye", P(3.6f, 2.6f), P(3.9f, 2.6f), P(3.7f, 2.9f, -0.5f), false },
        { "a corner not a number", P(float.NaN, 2.6f), P(3.9f, 2.6f), P(3.7f, 2.9f), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_triangle_is_dropped_only_when_its_bounds_hold_no_pixel_centre(string what, Vector3 a, Vector3 b, Vector3 c, bool dropped)
    {
        Assert.True(dropped == Screen.CoversNoPixel(a, b, c), what);
        // Turning the corners keeps the winding and the bounds, so the answer must not depend on
        // which corner comes first.
        Assert.True(dropped == Screen.CoversNoPixel(c, a, b), what + " (corners turned)");
    }

    [Fact]
    public void A_view_without_a_screen_tests_no_pixels()
    {
        Assert.False(new CullView(Vector3.Zero, Vector3.UnitZ, false).TestsPixels);
        // A matrix alone is not enough: a screen of zero size has no centres to test against.
        Assert.False(new CullView(Vector3.Zero, Vector3.UnitZ, false, Matrix4x4.Identity, 0, 0).TestsPixels);
        Assert.False(CullView.None.TestsPixels);
    }

    [Fact]
    public void No_dropped_triangle_covers_a_pixel_centre()
    {
        // A fixed seed repeats the same triangles on each run, so the count asserted at the end
        // does not wander.
        var rng = new Random(5);
        int dropped = 0;
        for (int n = 0; n < 20000; n++)
        {
            float size = 0.05f + 2.5f * (float)rng.NextDouble();
            Vector3 R() => P(2f + 10f * (float)rng.NextDouble(), 2f + 5f * (float)rng.NextDouble());
            var a = R();
            // The zero in the third place keeps the w of 1 taken from the first corner, so no
            // triangle is kept merely for lying behind the eye.
            Vector3 b = a + new Vector3(size * (float)(rng.NextDouble() * 2 - 1), size * (float)(rng.NextDouble() * 2 - 1), 0f);
            Vector3 c = a + new Vector3(size * (float)(rng.NextDouble() * 2 - 1), size * (float)(rng.NextDouble() * 2 - 1), 0f);
            // Only dropped triangles are judged. Keeping one that covers nothing is allowed, since
            // the bounds are wider than the triangle.
            if (!Screen.CoversNoPixel(a, b, c)) continue;
            dropped++;
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                    Assert.False(Inside(a, b, c, x + 0.5, y + 0.5), $"({a}, {b}, {c}) covers pixel {x}, {y}");
        }
        // Without this floor of a tenth, a test that dropped nothing would pass, as the loop above
        // would never assert.
        Assert.True(dropped > 2000, $"only {dropped} dropped");
    }

    [Fact]
    public void A_far_sphere_loses_only_triangles_that_would_have_drawn_nothing()
    {
        const int sw = 720, sh = 1280;
        var eye = new Vector3(0f, 12f, -30f);
        var view = Matrix4x4.CreateLookAt(eye, Vector3.Zero, Vector3.UnitY);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(0.9f, sw / (float)sh, 0.3f, 200f);
        var toClip = view * proj;
        var sphere = Platform.Mesh.Sphere(16);
        var lighting = new SceneLighting();
        lighting.Set(new Vector3(0.5f, 0.5f, 0.5f), []);
        var tint = new Platform.Color(0.8f, 0.7f, 0.6f, 1f);
        int total = 0, lost = 0;
        // Eyes and buttons across the level: a few pixels wide each.
        for (int k = 0; k < 40; k++)
        {
            // Scale comes first, so the offsets are not shrunk with it. The scale runs from 0.05
            // to 0.44 while the part moves from z 2 to 21.5, away from the eye at z -30.
            var world = Matrix4x4.CreateScale(0.05f + 0.01f * k) * Matrix4x4.CreateTranslation(-6f + 0.3f * k, 0.1f * k, 2f + 0.5f * k);
            // The game's winding is clockwise; this view is GL's, so the sphere is written inside out
            // to keep the near side: which side is kept does not matter here.
            var plain = new GeometryBatch("plain"); plain.Begin();
            var tested = new GeometryBatch("tested"); tested.Begin();
            MeshWriter.AppendMesh(plain, sphere.vertices, sphere.normals, default, sphere.triangles, world, tint, 1f, true, lighting, new CullView(eye, Vector3.Normalize(-eye), false));
            // The same call as for the plain batch but for the matrix and screen size, so whatever
            // is missing here was taken by the pixel test.
            MeshWriter.AppendMesh(tested, sphere.vertices, sphere.normals, default, sphere.triangles, world, tint, 1f, true, lighting, new CullView(eye, Vector3.Normalize(-eye), false, toClip, sw, sh));
            // Triangles are matched by exact float positions, which works because both batches are
            // written from the same inputs.
            var kept = Triangles(tested).ToHashSet();
            foreach (var t in Triangles(plain))
            {
                total++;
                if (kept.Contains(t)) continue;
                lost++;
                Assert.False(CoversAnyCentre(t, toClip, sw, sh), $"part {k}: a triangle that covers a pixel centre was dropped");
            }
            // The set would be smaller than the batch's own count if a triangle had been written
            // twice.
            Assert.Equal(kept.Count, tested.TriangleCount);
        }
        Assert.True(lost > total / 5, $"{lost} of {total} dropped");
    }

    static IEnumerable<(Vector3, Vector3, Vector3)> Triangles(GeometryBatch batch)
    {
        // Reserving nothing is used here just to reach the batch's arrays and its index count. The
        // triangles are read lazily, so the batch must not be written to while they are being
        // walked.
        var c = batch.Reserve(0, 0);
        for (int t = 0; t < c.indexCount; t += 3) yield return (c.pos[c.idx[t]], c.pos[c.idx[t + 1]], c.pos[c.idx[t + 2]]);
    }

    // Projected in double precision, apart from the renderer's own projection.
    static bool CoversAnyCentre((Vector3 a, Vector3 b, Vector3 c) t, Matrix4x4 toClip, int sw, int sh)
    {
        var s = new[] { t.a, t.b, t.c }.Select(p =>
        {
            // A row vector times the matrix, one column for each result; clip z is left out
            // because only the place on the screen matters.
            double x = p.X * (double)toClip.M11 + p.Y * (double)toClip.M21 + p.Z * (double)toClip.M31 + toClip.M41;
            double y = p.X * (double)toClip.M12 + p.Y * (double)toClip.M22 + p.Z * (double)toClip.M32 + toClip.M42;
            double w = p.X * (double)toClip.M14 + p.Y * (double)toClip.M24 + p.Z * (double)toClip.M34 + toClip.M44;
            // Maps -1..1 onto 0..size, so 0 lands on x = 360 of 720. Turning y over would make no
            // difference, as it lays the rows of centres onto each other.
            return (x: (x / w * 0.5 + 0.5) * sw, y: (y / w * 0.5 + 0.5) * sh);
        }).ToArray();
        // The bounds grow by a pixel each way so that rounding cannot skip a centre, then are
        // clipped to the screen. A spread of 10.3 to 11.2 searches 9 to 13; a triangle wholly off
        // the screen can leave an empty range and so covers nothing.
        int x0 = Math.Max(0, (int)Math.Floor(s.Min(v => v.x)) - 1), x1 = Math.Min(sw - 1, (int)Math.Ceiling(s.Max(v => v.x)) + 1);
        int y0 = Math.Max(0, (int)Math.Floor(s.Min(v => v.y)) - 1), y1 = Math.Min(sh - 1, (int)Math.Ceiling(s.Max(v => v.y)) + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (Inside(new Vector3((float)s[0].x, (float)s[0].y, 0), new Vector3((float)s[1].x, (float)s[1].y, 0), new Vector3((float)s[2].x, (float)s[2].y, 0), x + 0.5, y + 0.5))
                    return true;
        return false;
    }

    // On or inside the triangle, either winding.
    static bool Inside(Vector3 a, Vector3 b, Vector3 c, double px, double py)
    {
        // The sign tells on which side of the line from p to q the point lies. For corners (0,0),
        // (2,0), (0,2) and the point (0.5,0.5) the three values are 1, 2 and 1, so it is inside.
        static double Edge(Vector3 p, Vector3 q, double x, double y) => (q.X - (double)p.X) * (y - p.Y) - (q.Y - (double)p.Y) * (x - p.X);
        double e0 = Edge(a, b, px, py), e1 = Edge(b, c, px, py), e2 = Edge(c, a, px, py);
        // Zero counts as inside, so a centre exactly on an edge is covered, which holds the cull
        // to the stricter reading.
        return (e0 >= 0 && e1 >= 0 && e2 >= 0) || (e0 <= 0 && e1 <= 0 && e2 <= 0);
    }
}
