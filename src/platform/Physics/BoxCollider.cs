/*
 * Turns a designer size and the object's absolute scale into a Jitter box, and answers
 * closest-point and ray queries with its own arithmetic in the collider's frame. CreateCore and
 * ResizeCore both store the scaled half extents in _half, so the queries describe the same box as
 * the Jitter shape. Until one of them has run, _half is zero.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform;

/// <summary>A box of <see cref="size"/> (local units) around <see cref="Collider.center"/>.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] Vector3 _size = Vector3.One;

    public Vector3 size
    {
        get => _size;
        set { if (_size == value) return; _size = value; ShapeChanged(); }
    }

    Vector3 _half;

    internal override RigidBodyShape CreateCore(Vector3 s)
    {
        var full = Dims(s);
        _half = full * 0.5f;
        return new BoxProxy(this, JX.ToJ(full));
    }

    internal override bool ResizeCore(Vector3 s)
    {
        var full = Dims(s);
        _half = full * 0.5f;
        ((BoxShape)core!).Size = JX.ToJ(full);
        return true;
    }

    /// <summary>
    /// Size 2 at scale 3 gives 6. A negative size counts as positive, and a zero one becomes 1e-4,
    /// so no side is ever flat.
    /// </summary>
    Vector3 Dims(Vector3 s) => new(Positive(MathF.Abs(size.X) * s.X), Positive(MathF.Abs(size.Y) * s.Y), Positive(MathF.Abs(size.Z) * s.Z));

    internal override Vector3 ClosestPointLocal(Vector3 p) => Vector3.Clamp(p, -_half, _half);

    internal override bool RayLocal(Vector3 o, Vector3 d, out float t, out Vector3 normal) => RayBox(o, d, _half, out t, out normal);

    /// <summary>
    /// Each axis limits t to the stretch between its two faces, and the ray hits where the
    /// stretches overlap. From (0, 0, -5) along +z with half 1, z gives 4 to 6, so t is 4 and the
    /// normal (0, 0, -1).
    /// </summary>
    internal static bool RayBox(Vector3 o, Vector3 d, Vector3 half, out float t, out Vector3 normal)
    {
        t = 0f; normal = default;
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int axis = -1;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? half.X : i == 1 ? half.Y : half.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                // A parallel ray misses for good or is unlimited by this axis; dividing could give
                // NaN.
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            // The last face plane crossed is the one hit; on a tie the earlier axis keeps it.
            if (t1 > tEnter) { tEnter = t1; axis = i; }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        if (axis < 0 || tEnter < 0f) return false; // starts inside (or behind)
        t = tEnter;
        float sign = (axis == 0 ? d.X : axis == 1 ? d.Y : d.Z) > 0 ? -1f : 1f;
        normal = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        return true;
    }
}
