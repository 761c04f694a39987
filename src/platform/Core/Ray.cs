/*
 * Normalizes the direction in both the constructor and the setter, so the distance given to
 * GetPoint is a true length along the ray.
 */
using System.Numerics;

namespace Platform;

/// <summary>A half-line: origin and unit direction (camera picking, ray casts).</summary>
public struct Ray
{
    public Vector3 origin;
    /// <summary>
    /// Zero in a default Ray, which skips the constructor; GetPoint then returns origin.
    /// </summary>
    Vector3 _direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        _direction = Normalize(direction);
    }

    public Vector3 direction
    {
        get => _direction;
        set => _direction = Normalize(value);
    }

    public Vector3 GetPoint(float distance) => origin + _direction * distance;

    static Vector3 Normalize(Vector3 d)
    {
        float l = d.Length();
        // (0, 0, 5) gives (0, 0, 1); a near-zero or NaN length gives +z.
        return l > 1e-12f ? d / l : MathX.Forward;
    }

    public override string ToString() => $"Ray({origin} -> {_direction})";
}
