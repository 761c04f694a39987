using System.Numerics;
using Platform;

namespace Desktop.Scene3D;

/// <summary>
/// The scene's one lighting model, evaluated per vertex on the CPU while geometry is merged:
/// ambient (flat, or sky/equator/ground by the normal's height) plus up to four directional and
/// four point lights with a softened terminator. Bright sums roll off smoothly instead of
/// clipping, so a strong ambient plus a full sun keeps pastel colours and round shading instead
/// of washing out to flat white. Pure arithmetic: testable without a window.
/// </summary>
public sealed class SceneLighting
{
    public const int MaxDirectional = 4, MaxPoint = 4;
    /// <summary>Light sums above this knee are compressed...</summary>
    public const float Knee = 0.6f;
    /// <summary>...towards this ceiling, a little above 1 so a sunlit top still reads brighter than its side.</summary>
    public const float Ceiling = 1.1f;

    readonly Vector3[] _dirDir = new Vector3[MaxDirectional], _dirColor = new Vector3[MaxDirectional];
    readonly Vector3[] _pointPos = new Vector3[MaxPoint], _pointColor = new Vector3[MaxPoint];
    readonly float[] _pointRange = new float[MaxPoint];
    int _dirCount, _pointCount;
    Vector3 _sky, _equator, _ground;
    float _wrap = 0.35f;

    /// <summary>Travel direction of the first directional light, or straight down without one (blob shadows lean away from it).</summary>
    public Vector3 mainDirection => _dirCount > 0 ? _dirDir[0] : -Vector3.UnitY;

    /// <summary>Whether the light at a surface depends on where it is (point lights), not on its normal alone.</summary>
    public bool positional => _pointCount > 0;

    /// <summary>Changes whenever the lights or the ambient differ from the previous set-up (merged static geometry re-bakes then).</summary>
    public int signature { get; private set; }

    /// <summary>Collects the shown lights and the ambient of <see cref="RenderSettings"/>.</summary>
    public void Gather()
    {
        var h = new HashCode();
        _dirCount = _pointCount = 0;
        var lights = RenderRegistry.lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            var c = new Vector3(l.color.r, l.color.g, l.color.b) * MathF.Max(l.intensity, 0f);
            if (l.type == LightType.Directional)
            {
                if (_dirCount == MaxDirectional) continue;
                var d = l.transform.forward;
                _dirDir[_dirCount] = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : -Vector3.UnitY;
                _dirColor[_dirCount] = c;
                h.Add(_dirDir[_dirCount]); h.Add(c);
                _dirCount++;
            }
            else
            {
                if (_pointCount == MaxPoint) continue;
                _pointPos[_pointCount] = l.transform.position;
                _pointColor[_pointCount] = c;
                _pointRange[_pointCount] = MathF.Max(l.range, 0.01f);
                h.Add(_pointPos[_pointCount]); h.Add(c); h.Add(l.range);
                _pointCount++;
            }
        }
        float k = MathF.Max(RenderSettings.ambientIntensity, 0f);
        if (RenderSettings.ambientMode == AmbientMode.Trilight)
        {
            _sky = Rgb(RenderSettings.ambientSkyColor) * k;
            _equator = Rgb(RenderSettings.ambientEquatorColor) * k;
            _ground = Rgb(RenderSettings.ambientGroundColor) * k;
        }
        else _sky = _equator = _ground = Rgb(RenderSettings.ambientLight) * k;
        h.Add(_sky); h.Add(_equator); h.Add(_ground); h.Add(_dirCount); h.Add(_pointCount);
        signature = h.ToHashCode();
    }

    /// <summary>Sets the lights directly (tests).</summary>
    public void Set(Vector3 ambient, ReadOnlySpan<(Vector3 direction, Vector3 color)> suns)
    {
        _sky = _equator = _ground = ambient;
        _pointCount = 0;
        _dirCount = Math.Min(suns.Length, MaxDirectional);
        for (int i = 0; i < _dirCount; i++) { _dirDir[i] = Vector3.Normalize(suns[i].direction); _dirColor[i] = suns[i].color; }
        signature++;
    }

    static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    /// <summary>Light arriving at a surface point with unit normal <paramref name="n"/>, already rolled off.</summary>
    public Vector3 Evaluate(Vector3 p, Vector3 n)
    {
        Vector3 light = n.Y >= 0f ? Vector3.Lerp(_equator, _sky, n.Y) : Vector3.Lerp(_equator, _ground, -n.Y);
        float w = _wrap, iw = 1f / (1f + _wrap);
        for (int i = 0; i < _dirCount; i++)
        {
            float d = (-Vector3.Dot(n, _dirDir[i]) + w) * iw;
            if (d > 0f) light += _dirColor[i] * MathF.Min(d, 1f);
        }
        for (int i = 0; i < _pointCount; i++)
        {
            Vector3 l = _pointPos[i] - p;
            float dist = MathF.Max(l.Length(), 1e-4f);
            float att = 1f - dist / _pointRange[i];
            if (att <= 0f) continue;
            float d = (Vector3.Dot(n, l) / dist + w) * iw;
            if (d > 0f) light += _pointColor[i] * (MathF.Min(d, 1f) * att * att);
        }
        return new Vector3(RollOff(light.X), RollOff(light.Y), RollOff(light.Z));
    }

    /// <summary>Identity up to <see cref="Knee"/>, then an exponential approach to <see cref="Ceiling"/> (smooth at the knee).</summary>
    public static float RollOff(float x)
    {
        if (x <= Knee) return x;
        const float span = Ceiling - Knee;
        return Knee + span * (1f - MathF.Exp(-(x - Knee) / span));
    }
}
