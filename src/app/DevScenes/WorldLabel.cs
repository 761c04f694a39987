/*
 * Projects a world point to the screen in LateUpdate, after the Updates that move targets, and
 * skips the frame if anything it needs is missing.
 */
using System.Numerics;
using Platform;

namespace App.DevScenes;

/// <summary>Keeps an interface element over a world point, through the main camera.</summary>
sealed class WorldLabel : Component
{
    public Transform? target;
    public Vector3 offset = new(0, 1.2f, 0);
    protected override void LateUpdate()
    {
        var cam = Camera.main;
        var rt = GetComponent<RectTransform>();
        var canvas = rt?.canvas;
        if (cam == null || target == null || rt == null || canvas == null) return;
        var p = cam.WorldToScreenPoint(target.position + offset);
        // Turns pixels into canvas units: at scale 2, pixel 600 becomes 300.
        float f = canvas.scaleFactor;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = new Vector2(p.X / f, p.Y / f);
    }
}
