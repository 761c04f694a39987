using System.Numerics;

namespace Platform;

/// <summary>
/// A strip through a list of points, facing the camera, its width and colour blended from
/// start to end. The material's colour (when set) tints it. Points are world positions, or
/// positions in the object's own space when <see cref="useWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Renderer
{
    [SerializeField] Vector3[] _positions = new Vector3[2];
    [SerializeField] int _count = 2;
    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public float widthMultiplier = 1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;
    public bool useWorldSpace = true;
    /// <summary>Joins the last point back to the first.</summary>
    public bool loop;

    public int positionCount
    {
        get => _count;
        set
        {
            int n = Math.Max(0, value);
            if (n > _positions.Length) Array.Resize(ref _positions, Math.Max(n, _positions.Length * 2));
            for (int i = _count; i < n; i++) _positions[i] = Vector3.Zero;
            _count = n;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"Line '{name}' has {_count} points; index {index}.");
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"Line '{name}' has {_count} points; index {index}.");
        return _positions[index];
    }

    /// <summary>Sets the point count to the array's length and copies the points.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        positionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    public void SetPositions(Vector3[] positions) => SetPositions((ReadOnlySpan<Vector3>)positions);

    /// <summary>Copies the points into <paramref name="dst"/>; returns how many were copied.</summary>
    public int GetPositions(Span<Vector3> dst)
    {
        int n = Math.Min(dst.Length, _count);
        _positions.AsSpan(0, n).CopyTo(dst);
        return n;
    }

    /// <summary>The point in world space.</summary>
    public Vector3 GetWorldPosition(int index) =>
        useWorldSpace ? _positions[index] : Vector3.Transform(_positions[index], transform.localToWorldMatrix);

    public void SetWidth(float start, float end) { startWidth = start; endWidth = end; }
    public void SetColors(Color start, Color end) { startColor = start; endColor = end; }

    protected internal override void OnEnable() => RenderRegistry.lines.Add(this);
    protected internal override void OnDisable() => RenderRegistry.lines.Remove(this);
}
