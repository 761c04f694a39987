using System.Numerics;
using Platform;
using StandardAssets;
using Xunit;

namespace Tests.Kit;

/// <summary>A guard's sign in view sits over the guard; out of view it waits at the screen's edge, its arrow toward the guard.</summary>
public sealed class ScreenEdgeMarkerTests : KitFixture
{
    [Theory]
    [InlineData(300f, 900f, 5f, false, 300f, 900f)]      // in view: where the guard is
    [InlineData(-400f, 640f, 5f, true, 56f, 640f)]       // left of the screen: at the left edge, arrow left
    [InlineData(360f, 3000f, 5f, true, 360f, 1124f)]     // above: under the HUD's top row, arrow up
    [InlineData(300f, 1200f, 5f, true, 308.1f, 1124f)]   // in view but in the HUD's row: under it, arrow up
    [InlineData(360f, 100f, -5f, true, 360f, 1124f)]     // behind the camera, low on its image: the other way
    [InlineData(2000f, -2000f, 5f, true, 664f, 151f)]    // far off a corner: on the way from the centre toward it
    public void The_sign_keeps_on_the_screen(float x, float y, float z, bool atEdge, float ex, float ey)
    {
        var canvas = NewCanvas();
        var sign = new GameObject("Alert", canvas.transform);
        RectTransform.Of(sign).sizeDelta = new Vector2(80, 80);
        var marker = sign.AddComponent<ScreenEdgeMarker>();
        var arrow = new GameObject("Pointer", sign.transform);
        marker.pointer = RectTransform.Of(arrow);
        arrow.SetActive(false);

        marker.Place(new Vector3(x, y, z));
        Assert.Equal(atEdge, marker.atEdge);
        Assert.Equal(atEdge, arrow.activeSelf);
        var at = RectTransform.Of(sign).GetScreenRect().center;
        Assert.InRange(at.X, ex - 1, ex + 1);
        Assert.InRange(at.Y, ey - 1, ey + 1);
        if (!atEdge) return;
        // The arrow sits on the guard's side and turns that way.
        var centre = new Vector2(360, 640);
        var toward = Vector2.Normalize(z < 0 ? centre - new Vector2(x, y) : new Vector2(x, y) - centre);
        Assert.True(Vector2.Dot(Vector2.Normalize(marker.pointer!.anchoredPosition), toward) > 0.99f);
        var turned = Vector2.Transform(Vector2.UnitX, marker.pointer.transform.localRotation);
        Assert.True(Vector2.Dot(new Vector2(turned.X, turned.Y), toward) > 0.99f, $"arrow turned to {turned}, wanted {toward}");
    }
}
