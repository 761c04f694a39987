using System.Numerics;

namespace Desktop.Scene3D;

/// <summary>
/// The camera's view as the renderer's culling sees it: the four side planes, near and far, in
/// the camera's space (or the box of an orthographic camera). A sphere is out when it lies wholly
/// outside one plane, which keeps the test cheap and never drops anything that shows.
/// </summary>
public readonly struct ViewVolume
{
    readonly Vector3 _eye;
    readonly Quaternion _toCamera;
    readonly float _near, _far, _widthPerHeight, _orthoSize;
    readonly bool _ortho;
    readonly Vector3 _pr, _pl, _pt, _pb; // side planes' outward normals in camera space

    /// <param name="toCamera">The inverse of the camera's rotation.</param>
    /// <param name="tanHalfFov">The tangent of half the vertical field of view.</param>
    public ViewVolume(Vector3 eye, Quaternion toCamera, float tanHalfFov, float widthPerHeight, float near, float far, bool orthographic, float orthographicSize)
    {
        _eye = eye;
        _toCamera = toCamera;
        _near = near;
        _far = far;
        _widthPerHeight = widthPerHeight;
        _ortho = orthographic;
        _orthoSize = orthographicSize;
        _pr = Vector3.Normalize(new Vector3(1, 0, -tanHalfFov * widthPerHeight));
        _pl = Vector3.Normalize(new Vector3(-1, 0, -tanHalfFov * widthPerHeight));
        _pt = Vector3.Normalize(new Vector3(0, 1, -tanHalfFov));
        _pb = Vector3.Normalize(new Vector3(0, -1, -tanHalfFov));
    }

    public Vector3 ToCamera(Vector3 world) => Vector3.Transform(world - _eye, _toCamera);

    public bool SphereInView(Vector3 center, float radius)
    {
        Vector3 p = ToCamera(center);
        float r = radius;
        if (p.Z + r < _near || p.Z - r > _far) return false;
        if (_ortho)
        {
            return MathF.Abs(p.X) - r <= _orthoSize * _widthPerHeight && MathF.Abs(p.Y) - r <= _orthoSize;
        }
        return Vector3.Dot(_pr, p) <= r && Vector3.Dot(_pl, p) <= r && Vector3.Dot(_pt, p) <= r && Vector3.Dot(_pb, p) <= r;
    }

    /// <summary>
    /// Whether any sphere of <paramref name="radius"/> centred on the segment from
    /// <paramref name="a"/> to <paramref name="b"/> is in view by <see cref="SphereInView"/>: a
    /// plane's distance is linear along the segment, so its nearer end decides for each plane.
    /// </summary>
    public bool SegmentInView(Vector3 a, Vector3 b, float radius)
    {
        Vector3 p = ToCamera(a), q = ToCamera(b);
        float r = radius;
        if (MathF.Max(p.Z, q.Z) + r < _near || MathF.Min(p.Z, q.Z) - r > _far) return false;
        if (_ortho)
        {
            return NearestToZero(p.X, q.X) - r <= _orthoSize * _widthPerHeight && NearestToZero(p.Y, q.Y) - r <= _orthoSize;
        }
        return MathF.Min(Vector3.Dot(_pr, p), Vector3.Dot(_pr, q)) <= r && MathF.Min(Vector3.Dot(_pl, p), Vector3.Dot(_pl, q)) <= r
            && MathF.Min(Vector3.Dot(_pt, p), Vector3.Dot(_pt, q)) <= r && MathF.Min(Vector3.Dot(_pb, p), Vector3.Dot(_pb, q)) <= r;
    }

    // The least |x| along the segment from x0 to x1.
    static float NearestToZero(float x0, float x1) => (x0 <= 0f) != (x1 <= 0f) ? 0f : MathF.Min(MathF.Abs(x0), MathF.Abs(x1));
}
