/*
 * Adds each pointer movement to the element's anchored position and clamps the result per axis, so
 * min must not exceed max.
 */
using System.Numerics;
using Platform;

namespace App.DevScenes;

/// <summary>Moves its element with the mouse drag, kept inside the given travel.</summary>
sealed class DragPan : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Vector2 min, max;
    RectTransform? rt;
    public bool dragging;

    protected override void Awake() => rt = RectTransform.Of(gameObject);

    public void OnBeginDrag(PointerEventData e) => dragging = true;
    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnDrag(PointerEventData e)
    {
        if (rt == null) return;
        var c = rt.canvas;
        float f = c != null ? c.scaleFactor : 1f;
        // Pointer movement is in screen pixels, the position in canvas units: at scale 2, 10
        // pixels move it 5 units.
        var p = rt.anchoredPosition + e.delta / f;
        rt.anchoredPosition = Vector2.Clamp(p, min, max);
    }
}
