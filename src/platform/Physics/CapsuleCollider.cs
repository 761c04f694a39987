/*
 * Builds a Jitter capsule from radius, height and direction at the object's absolute scale, and
 * answers closest-point and ray queries itself. Dims is the one place that derives _r, _halfLen
 * and _axis; CreateCore and ResizeCore call it before handing sizes to Jitter, and the queries
 * read the same fields. Jitter's capsule stands along y, so axisRotation supplies the turn to the
 * chosen axis, while the queries work in the unturned collider frame.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform;

/// <summary>
/// A capsule along local axis <see cref="direction"/> (0 = x, 1 = y, 2 = z); <see cref="height"/>
/// is the full length including both caps.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] float _radius = 0.5f;
    [SerializeField] float _height = 2f;
    [SerializeField] int _direction = 1;

    public float radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; ShapeChanged(); }
    }

    public float height
    {
        get => _height;
        set { if (_height == value) return; _height = value; ShapeChanged(); }
    }

    public int direction
    {
        get => _direction;
        set { if (_direction == value) return; _direction = value; ShapeChanged(); }
    }

    float _r, _halfLen;
    int _axis = 1;

    /// <summary>
    /// Follows the axis last applied by Dims, not the designer value, so a new direction shows here
    /// only after CreateCore has run.
    /// </summary>
    internal override Quaternion axisRotation => AxisRotation(_axis);

    static Quaternion AxisRotation(int axis) => axis switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f), // y onto x
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),  // y onto z
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreateCore(Vector3 s)
    {
        Dims(s);
        return new CapsuleProxy(this, _r, _halfLen * 2f);
    }

    internal override bool ResizeCore(Vector3 s)
    {
        // Must come before Dims, which overwrites _axis and would hide the change.
        if (Math.Clamp(direction, 0, 2) != _axis) return false; // the axis lives in the wrapper: rebuild
        Dims(s);
        var c = (CapsuleShape)core!;
        c.Radius = _r;
        c.Length = _halfLen * 2f;
        return true;
    }

    void Dims(Vector3 s)
    {
        if ((uint)direction > 2) Log.Warning($"CapsuleCollider on '{gameObject.name}': direction {direction} is not 0, 1 or 2; using {Math.Clamp(direction, 0, 2)}.");
        _axis = Math.Clamp(direction, 0, 2);
        float along = _axis == 0 ? s.X : _axis == 1 ? s.Y : s.Z;
        // The cross-section stays round, so the larger of the two sideways scales sets the radius.
        // Radius 0.5 and height 2 along y at scale (1, 3, 2) give _r 1, h 6 and _halfLen 2.
        float across = _axis == 0 ? MathF.Max(s.Y, s.Z) : _axis == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        _r = Positive(MathF.Abs(radius) * across);
        float h = MathF.Abs(height) * along;
        // Half the straight part, without caps. A height below the diameter gives 0, which leaves
        // a ball.
        _halfLen = MathF.Max(0f, h * 0.5f - _r);
    }

    internal override Vector3 ClosestPointLocal(Vector3 p)
    {
        float t = _axis == 0 ? p.X : _axis == 1 ? p.Y : p.Z;
        t = Math.Clamp(t, -_halfLen, _halfLen);
        var seg = _axis == 0 ? new Vector3(t, 0, 0) : _axis == 1 ? new Vector3(0, t, 0) : new Vector3(0, 0, t);
        var d = p - seg;
        float l = d.Length();
        // Outside, the point is pulled to distance _r from its nearest point on the core segment;
        // l exceeds _r there, so it is not zero.
        return l <= _r ? p : seg + d * (_r / l);
    }

    internal override bool RayLocal(Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        t = 0f; normal = default;
        // Work with the axis as y.
        if (_axis == 0) { o = new Vector3(o.Y, o.X, o.Z); d = new Vector3(d.Y, d.X, d.Z); }
        else if (_axis == 2) { o = new Vector3(o.X, o.Z, o.Y); d = new Vector3(d.X, d.Z, d.Y); }
        float h = _halfLen, r = _r;
        // Inside: not seen.
        float cy = Math.Clamp(o.Y, -h, h);
        // Distance to the core segment decides, and a start exactly on the surface counts as
        // inside.
        if (new Vector3(o.X, o.Y - cy, o.Z).LengthSquared() <= r * r) return false;
        float best = float.PositiveInfinity;
        Vector3 n = default;
        // The side: x² + z² = r² with |y| <= h.
        float a = d.X * d.X + d.Z * d.Z;
        // A ray along the axis can enter only through a cap, and a would be a zero divisor.
        if (a > 1e-12f)
        {
            float b = o.X * d.X + o.Z * d.Z;
            float c = o.X * o.X + o.Z * o.Z - r * r;
            float disc = b * b - a * c;
            if (disc >= 0f)
            {
                // The smaller root is where the ray enters the endless cylinder; b is half the
                // usual coefficient, hence no 2 or 4.
                float tc = (-b - MathF.Sqrt(disc)) / a;
                float y = o.Y + d.Y * tc;
                if (tc >= 0f && y >= -h && y <= h) { best = tc; n = new Vector3(o.X + d.X * tc, 0, o.Z + d.Z * tc) / r; }
            }
        }
        // The caps.
        for (int k = -1; k <= 1; k += 2)
        {
            // Both caps are tested as whole balls and the nearest hit wins. Straight down from y =
            // 5 with h and r 0.5, the lower ball gives 5 and the upper 4, so 4 stays.
            var oc = o - new Vector3(0, k * h, 0);
            if (SphereCollider.RaySphere(oc, d, r, out float ts, out var ns) && ts < best) { best = ts; n = ns; }
        }
        if (float.IsPositiveInfinity(best)) return false;
        t = best;
        // Swapping the same two components again undoes the swap made at the start.
        normal = _axis == 0 ? new Vector3(n.Y, n.X, n.Z) : _axis == 2 ? new Vector3(n.X, n.Z, n.Y) : n;
        return true;
    }
}
