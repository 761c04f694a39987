/*
 * Positions an element by handing the screen point to its RectTransform.
 */
using System.Numerics;
using Platform;

namespace Platform;

/// <summary>Places interface objects at screen points.</summary>
public static class UiPlacement
{
    public static void PlaceAtScreenPoint(GameObject element, Vector2 screenPoint)
    {
        var r = element.GetComponent<RectTransform>();
        // Without a RectTransform the call does nothing.
        r?.SetScreenPosition(screenPoint);
    }
}
