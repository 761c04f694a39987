using System.Numerics;

namespace Platform;

/// <summary>
/// A ribbon left behind a moving object: it records the object's position after every frame,
/// each point fading out after <see cref="time"/> seconds. The newest end has the start width
/// and colour. <see cref="Clear"/> drops the recorded points (a pooled bullet that is reused).
/// </summary>
public sealed class TrailRenderer : Renderer
{
    /// <summary>Seconds a point stays.</summary>
    public float time = 0.5f;
    public float startWidth = 0.2f;
    public float endWidth;
    public float widthMultiplier = 1f;
    public Color startColor = Color.white;
    public Color endColor = new(1f, 1f, 1f, 0f);
    /// <summary>New points are recorded once the object has moved this far.</summary>
    public float minVertexDistance = 0.1f;
    /// <summary>Off: no new points; the recorded ones still fade.</summary>
    public bool emitting = true;

    // Ring buffer of points, oldest at _head.
    Vector3[] _points = new Vector3[32];
    float[] _times = new float[32];
    int _head, _count;
    const int MaxPoints = 4096;

    /// <summary>Recorded points plus the live head at the object's position.</summary>
    public int positionCount => _count == 0 ? 0 : _count + 1;

    /// <summary>Point <paramref name="index"/>, oldest first; the last one is the object's position.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)positionCount) throw new ArgumentOutOfRangeException(nameof(index));
        return index == _count ? transform.position : _points[(_head + index) % _points.Length];
    }

    /// <summary>0 at the newest end .. 1 where a point is about to vanish.</summary>
    public float GetPointAge(int index)
    {
        if ((uint)index >= (uint)positionCount) throw new ArgumentOutOfRangeException(nameof(index));
        if (index == _count || time <= 0f) return 0f;
        return Math.Clamp((Time.time - _times[(_head + index) % _points.Length]) / time, 0f, 1f);
    }

    public void Clear()
    {
        _head = 0;
        _count = 0;
    }

    protected internal override void OnEnable() => RenderRegistry.trails.Add(this);
    protected internal override void OnDisable() => RenderRegistry.trails.Remove(this);

    protected internal override void LateUpdate()
    {
        float now = Time.time;
        // Drop points older than the trail's time.
        while (_count > 0 && now - _times[_head] >= time)
        {
            _head = (_head + 1) % _points.Length;
            _count--;
        }
        if (!emitting) return;
        Vector3 p = transform.position;
        if (_count > 0)
        {
            var last = _points[(_head + _count - 1) % _points.Length];
            if (Vector3.DistanceSquared(last, p) < minVertexDistance * minVertexDistance) return;
        }
        if (_count == _points.Length)
        {
            if (_points.Length >= MaxPoints)
            {
                // Full at the cap: the oldest point goes.
                _head = (_head + 1) % _points.Length;
                _count--;
            }
            else Grow();
        }
        int slot = (_head + _count) % _points.Length;
        _points[slot] = p;
        _times[slot] = now;
        _count++;
    }

    void Grow()
    {
        int n = _points.Length * 2;
        var np = new Vector3[n];
        var nt = new float[n];
        for (int i = 0; i < _count; i++)
        {
            np[i] = _points[(_head + i) % _points.Length];
            nt[i] = _times[(_head + i) % _points.Length];
        }
        _points = np;
        _times = nt;
        _head = 0;
    }
}
