/*
 * Sends pointer input through the UI event system and checks what reaches the handlers, then tests
 * the polygon clipping by itself. Tracker counts the events an object receives, and the Ui helpers
 * place boxes and press, move or release at pixel positions. Hover and drag depend on the
 * pointer's previous state, so the calls in those tests must stay in order.
 */
using System.Numerics;
using Platform;
using Xunit;

namespace Tests.UI;

public sealed class HoverDragMaskTests
{
    public HoverDragMaskTests() => Engine.Reset();
    sealed class Tracker : Component, IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
    {
        public int enters, exits, begins, drags, ends, clicks;
        public Vector2 dragged;
        public void OnPointerEnter(PointerEventData e) => enters++;
        public void OnPointerExit(PointerEventData e) => exits++;
        public void OnBeginDrag(PointerEventData e) => begins++;
        public void OnDrag(PointerEventData e) { drags++; dragged += e.delta; }
        public void OnEndDrag(PointerEventData e) => ends++;
        public void OnPointerClick(PointerEventData e) => clicks++;
    }

    [Fact]
    public void Hover_gives_enter_and_exit_once_drag_begins_past_the_threshold()
    {
        var c = Ui.NewCanvas();
        var t = Ui.Box(c.transform, "Pad", Vector2.Zero, new Vector2(200, 200)).gameObject.AddComponent<Tracker>();

        Input.SetPointer(false, Ui.Px(300, 300)); Engine.Step(1f / 60f);
        Assert.False(EventSystem.pointerOverClickable);
        // The pad reaches 100 to each side of the centre, so the pointer comes in from outside
        // here, and the move to 5 stays within it and must not enter again.
        Input.SetPointer(false, Ui.Px(0, 0)); Engine.Step(1f / 60f);
        Input.SetPointer(false, Ui.Px(5, 0)); Engine.Step(1f / 60f);
        Assert.Equal((1, 0), (t.enters, t.exits));
        Assert.True(EventSystem.pointerOverClickable);

        Ui.Down(Ui.Px(0, 0));
        Ui.Move(Ui.Px(4, 0));            // under the threshold: no drag yet
        Assert.Equal(0, t.begins);
        Ui.Move(Ui.Px(30, 0));
        Ui.Move(Ui.Px(60, 10));
        Ui.Up(Ui.Px(60, 10));
        Assert.Equal((1, 2, 1), (t.begins, t.drags, t.ends));
        // The drag begins at x = 30 with the delta from 4, so the sum is 26 + 30 = 56; the first 4
        // pixels, below the threshold, are not included.
        Assert.Equal(new Vector2(56, 10), t.dragged);

        Input.SetPointer(false, Ui.Px(300, 300)); Engine.Step(1f / 60f);
        Assert.Equal((1, 1), (t.enters, t.exits));
    }

    [Fact]
    public void Mask_cuts_off_presses_outside_its_rectangle()
    {
        var c = Ui.NewCanvas();
        var mask = Ui.Box(c.transform, "Mask", Vector2.Zero, new Vector2(100, 100));
        // The mask's own box takes no presses, so the clicks below depend only on the button and
        // the clipping.
        mask.raycastTarget = false;
        mask.gameObject.AddComponent<RectMask2D>();
        // A wide child pokes out of the mask on both sides.
        var wide = Ui.Button(mask.transform, "Wide", Vector2.Zero, new Vector2(400, 40));

        Ui.Down(Ui.Px(30, 0)); Ui.Up(Ui.Px(30, 0));
        Assert.Equal(1, wide.clicks);
        // The button spans -200 to 200 but the mask only -50 to 50, so 150 is on the button and
        // cut off.
        Ui.Down(Ui.Px(150, 0)); Ui.Up(Ui.Px(150, 0));
        Assert.Equal(1, wide.clicks);

        // Without the mask the same press reaches it.
        mask.GetComponent<RectMask2D>()!.enabled = false;
        Ui.Down(Ui.Px(150, 0)); Ui.Up(Ui.Px(150, 0));
        Assert.Equal(2, wide.clicks);
    }

    [Fact]
    public void Clip_convex_cuts_a_polygon_to_the_mask_and_drops_one_wholly_outside()
    {
        Span<Vector2> square = stackalloc Vector2[] { new(0, 0), new(10, 0), new(10, 10), new(0, 10) };
        // A tilted bar crossing the square's right edge.
        var bar = new Vector2[] { new(8, -5), new(12, -5), new(14, 15), new(10, 15) };
        var output = new Vector2[4];
        // Each of the square's four sides can add at most one corner to the bar's four, hence up
        // to 8. The output starts with room for 4 and is passed by ref, so the method can replace
        // it. Here the exact cut has corners (8.5, 0), (10, 0), (10, 10) and (9.5, 10).
        int n = UiTree.ClipConvex(bar, 4, square, ref output);
        Assert.InRange(n, 3, 8);
        for (int i = 0; i < n; i++)
        {
            Assert.InRange(output[i].X, -0.001f, 10.001f);
            Assert.InRange(output[i].Y, -0.001f, 10.001f);
        }
        Assert.True(UiTree.InsideConvex(square, new Vector2(9.5f, 2f)));
        Assert.False(UiTree.InsideConvex(square, new Vector2(11f, 2f)));
        var far = new Vector2[] { new(20, 20), new(30, 20), new(30, 30) };
        // The array still has its length, so only the returned count tells that nothing is left.
        Assert.Equal(0, UiTree.ClipConvex(far, 3, square, ref output));
    }
}
