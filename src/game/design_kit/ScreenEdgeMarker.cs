using System.Numerics;
using Platform;

namespace StandardAssets;

/// <summary>
/// Keeps a world marker (a guard's "!" or "?") on the screen: while its point is in view it
/// sits there; outside the view (or behind the camera) it waits at the screen's edge with a
/// pointer turned toward the point.
/// </summary>
public sealed class ScreenEdgeMarker : Component
{
    /// <summary>The arrow, a child; shown only while the point is off the screen.</summary>
    public RectTransform? pointer;
    /// <summary>Room kept between the marker's centre and the screen's edge, in canvas units.</summary>
    public float margin = 56f;
    /// <summary>Room kept under the top edge, in canvas units: the HUD's row (pause, level, coins) is no place for a sign, which waits under it instead.</summary>
    public float topMargin = 156f;
    /// <summary>How far from the marker's centre the pointer sits, in canvas units.</summary>
    public float pointerDistance = 46f;

    /// <summary>True while the point is off the screen and the marker waits at the edge.</summary>
    public bool atEdge { get; private set; }

    /// <summary>Places the marker for a point given in screen pixels (z: distance in front of the camera).</summary>
    public void Place(Vector3 screenPoint)
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        float w = Screen.width, h = Screen.height;
        float scale = rt.canvas?.scaleFactor ?? 1f;
        float m = MathF.Min(margin * scale, MathF.Min(w, h) * 0.45f);
        float top = MathF.Max(m, MathF.Min(topMargin * scale, h * 0.45f));
        var centre = new Vector2(w * 0.5f, h * 0.5f);
        var p = new Vector2(screenPoint.X, screenPoint.Y);
        bool behind = screenPoint.Z < 0f;
        if (behind) p = centre - (p - centre); // seen through the back of the camera it is mirrored
        atEdge = behind || p.X < m || p.X > w - m || p.Y < m || p.Y > h - top;
        if (!atEdge)
        {
            rt.SetScreenPosition(p);
            pointer?.gameObject.SetActive(false);
            return;
        }
        var d = p - centre;
        if (d.LengthSquared() < 1e-6f) d = new Vector2(0f, -1f);
        float kx = d.X != 0f ? (w * 0.5f - m) / MathF.Abs(d.X) : float.PositiveInfinity;
        float ky = d.Y != 0f ? (h * 0.5f - (d.Y > 0f ? top : m)) / MathF.Abs(d.Y) : float.PositiveInfinity;
        rt.SetScreenPosition(centre + d * MathF.Min(kx, ky));
        if (pointer == null) return;
        var dir = Vector2.Normalize(d);
        pointer.gameObject.SetActive(true);
        pointer.anchoredPosition = dir * pointerDistance;
        pointer.transform.localRotation = MathX.Euler(0f, 0f, MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI);
    }
}
