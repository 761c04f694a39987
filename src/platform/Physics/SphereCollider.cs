/*
 * Turns a radius and the object's scale into a Jitter sphere, and answers closest-point and ray
 * queries by plain arithmetic on a ball centred at the local origin.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform;

/// <summary>A ball of <see cref="radius"/>, scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; ShapeChanged(); }
    }

    /// <summary>
    /// Scaled radius, written only by CreateCore and ResizeCore; the queries below read it, so a
    /// newly set radius reaches them once one of those runs.
    /// </summary>
    float _r;

    internal override bool turnsInPlace => true;

    internal override RigidBodyShape CreateCore(Vector3 s)
    {
        _r = Dim(s);
        return new SphereProxy(this, _r);
    }

    internal override bool ResizeCore(Vector3 s)
    {
        _r = Dim(s);
        ((SphereShape)core!).Radius = _r;
        return true;
    }

    float Dim(Vector3 s) => Positive(MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));

    internal override Vector3 ClosestPointLocal(Vector3 p)
    {
        float l = p.Length();
        return l <= _r ? p : p * (_r / l);
    }

    internal override bool RayLocal(Vector3 o, Vector3 d, out float t, out Vector3 normal) => RaySphere(o, d, _r, out t, out normal);

    /// <summary>
    /// Solves t² + 2bt + c = 0 for the nearer root, which needs d of unit length. With o = (0, 0,
    /// -3), d = (0, 0, 1), r = 1: c = 8, b = -3, disc = 1, so t = 2 and normal = (0, 0, -1).
    /// </summary>
    internal static bool RaySphere(Vector3 o, Vector3 d, float r, out float t, out Vector3 normal)
    {
        t = 0f; normal = default;
        float c = o.LengthSquared() - r * r;
        if (c <= 0f) return false; // starts inside
        float b = Vector3.Dot(o, d);
        if (b >= 0f) return false; // outside and heading away
        float disc = b * b - c;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        normal = (o + d * t) / r;
        return true;
    }
}
