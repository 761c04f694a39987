// The renderer leaves a whole model unplaced when its bounds fail the view and shadow tests, so
// those tests must pass whenever any part inside the bounds would pass its own.
using System.Numerics;
using Desktop.Scene3D;
using Platform;
using Xunit;

namespace Tests.Desktop;

public class BlobReachTests
{
    // A floor at 0, a raised deck and a pit, as a level's static tops.
    static GroundHeights Ground()
    {
        var g = new GroundHeights();
        g.Add(new Bounds(new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80)));
        g.Add(new Bounds(new Vector3(8, 1.5f, 6), new Vector3(6, 1, 6)));
        g.Add(new Bounds(new Vector3(-10, -3.5f, -4), new Vector3(5, 1, 5)));
        g.Build();
        return g;
    }

    static ViewVolume View(bool orthographic, float pitch, float yaw) =>
        new(new Vector3(0, 14, -12), Quaternion.Inverse(MathX.Euler(pitch, yaw, 0)), MathF.Tan(30f * MathX.Deg2Rad), 720f / 1280f,
            0.3f, 200f, orthographic, 9f);

    static Vector3 InBall(Random rng, float radius)
    {
        Vector3 d;
        do d = new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1);
        while (d.LengthSquared() > 1f || d.LengthSquared() < 1e-4f);
        // Most parts near the rim, where a wrong bound shows first.
        return Vector3.Normalize(d) * radius * (0.85f + 0.15f * (float)rng.NextDouble());
    }

    [Theory]
    [InlineData(false, 55f, 0f)]  // the bird camera over a level
    [InlineData(false, 20f, 35f)] // low and turned: a long view over the ground
    [InlineData(true, 90f, 0f)]   // straight down, orthographic
    [InlineData(true, 50f, 20f)]  // orthographic at a slant
    public void A_model_passes_whenever_a_part_inside_its_bounds_would(bool orthographic, float pitch, float yaw)
    {
        var view = View(orthographic, pitch, yaw);
        var ground = Ground();
        var rng = new Random(7);
        int modelsCulled = 0, partsShowing = 0, shadowsShowing = 0;
        const int Models = 4000;
        for (int m = 0; m < Models; m++)
        {
            var c = new Vector3((float)rng.NextDouble() * 80 - 40, (float)rng.NextDouble() * 6 - 2, (float)rng.NextDouble() * 80 - 30);
            float radius = 0.3f + (float)rng.NextDouble() * 2.5f, widest = MathF.Min(2f * radius, 0.2f + (float)rng.NextDouble() * 3f);
            bool modelMesh = view.SphereInView(c, radius);
            bool modelShadow = BlobReach.ModelMayShow(in view, ground, c, radius, widest);
            if (!modelMesh && !modelShadow) modelsCulled++;
            for (int p = 0; p < 8; p++)
            {
                // A part's box: its sphere inside the bounds, no wider across x or z than promised.
                var e = new Vector3((float)rng.NextDouble(), (float)rng.NextDouble(), (float)rng.NextDouble()) * MathF.Min(radius, widest / 2f);
                float free = radius - e.Length();
                if (free <= 0f) continue;
                var part = new Bounds(c + InBall(rng, free * 0.999f), 2f * e);
                if (view.SphereInView(part.center, part.extents.Length()))
                {
                    partsShowing++;
                    Assert.True(modelMesh, $"a part at {part.center} shows, its model at {c} r {radius} was culled");
                }
                if (BlobReach.PartMayShow(in view, ground, in part, out float gy))
                {
                    shadowsShowing++;
                    Assert.True(modelShadow, $"a part's blob at {part.center} (ground {gy}) may show, its model at {c} r {radius} widest {widest} was culled");
                }
            }
        }
        // Not true by being loose: most models off screen are left, many parts show.
        Assert.InRange(modelsCulled, Models / 5, Models);
        Assert.True(partsShowing > 500 && shadowsShowing > 500, $"{partsShowing} parts and {shadowsShowing} shadows in view");
    }
}
