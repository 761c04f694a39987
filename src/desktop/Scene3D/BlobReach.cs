using System.Numerics;
using Platform;

namespace Desktop.Scene3D;

/// <summary>
/// Whether a moving part's blob shadow can reach the view, and the same for a whole model from
/// its bounds alone: whenever any part of the model passes the part test, the model test passes,
/// so a model that fails it can be left without placing a single part.
/// </summary>
public static class BlobReach
{
    /// <summary>Blobs fade out over this height above their ground; higher parts make none.</summary>
    public const float MaxHeight = 8f;
    /// <summary>Wider moving things (a lift) make none: a blob would sit mostly inside them.</summary>
    public const float MaxFootprint = 3f;
    /// <summary>Tiny parts make none.</summary>
    const float MinFootprint = 0.1f;
    /// <summary>How far below its bottom a part looks for its ground.</summary>
    const float GroundSlack = 0.1f;

    /// <summary>
    /// Whether a part with world bounds <paramref name="b"/> makes or joins a blob that can show;
    /// <paramref name="gy"/> is the ground it falls on.
    /// </summary>
    public static bool PartMayShow(in ViewVolume view, GroundHeights ground, in Bounds b, out float gy)
    {
        gy = 0f;
        var min = b.min; var max = b.max;
        float foot = MathF.Max(max.X - min.X, max.Z - min.Z);
        if (foot < MinFootprint || foot > MaxFootprint) return false;
        float cx = b.center.X, cz = b.center.Z;
        if (!ground.TryGround(cx, cz, min.Y + GroundSlack, out gy))
        {
            if (min.Y < -GroundSlack) return false;
            gy = 0f;
        }
        if (min.Y - gy > MaxHeight) return false;
        // Off-screen models would use up the blobs (and the merge's time) of the ones on screen.
        return view.SphereInView(new Vector3(cx, gy, cz), TestRadius(foot));
    }

    /// <summary>
    /// Whether any part of a model inside the world sphere (<paramref name="center"/>,
    /// <paramref name="radius"/>), none wider than <paramref name="widestPart"/>, can pass
    /// <see cref="PartMayShow"/>: its ground lies between the lowest and the highest there is and
    /// within the blob's height below the sphere, straight under some point of it.
    /// </summary>
    public static bool ModelMayShow(in ViewVolume view, GroundHeights ground, Vector3 center, float radius, float widestPart)
    {
        float foot = MathF.Min(MathF.Min(widestPart, 2f * radius), MaxFootprint);
        if (foot < MinFootprint) return false;
        float lo = MathF.Max(center.Y - radius - MaxHeight, ground.LowestGround);
        float hi = MathF.Min(center.Y + radius + GroundSlack, ground.HighestGround);
        if (lo > hi) return false;
        return view.SegmentInView(new Vector3(center.X, lo, center.Z), new Vector3(center.X, hi, center.Z), radius + TestRadius(foot));
    }

    /// <summary>
    /// The sphere round a blob's ground point that holds the widest quad a part this wide can get
    /// (a little over its footprint, grown with height, leaning by up to 0.8 of that), with a
    /// footprint's slack for merging into a neighbour that shows.
    /// </summary>
    static float TestRadius(float foot)
    {
        const float widest = (1f + MaxHeight * 0.08f) * 0.575f * 1.8f;
        float reach = foot * widest + MaxFootprint;
        return new Vector3(reach, 0.05f, reach).Length();
    }
}
