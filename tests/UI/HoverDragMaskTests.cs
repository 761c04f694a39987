using System.Numerics;
using Platform;
using Xunit;

namespace Tests.UI;

public class HoverDragMaskTests : IDisposable
{
    public HoverDragMaskTests() => Engine.Reset();
    public void Dispose() => Screen.SetSize(720, 1280);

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
    public void HoverGivesEnterAndExitOnce_DragBeginsPastTheThreshold()
    {
        var c = Ui.NewCanvas();
        var t = Ui.Box(c.transform, "Pad", Vector2.Zero, new Vector2(200, 200)).gameObject.AddComponent<Tracker>();

        Input.SetPointer(false, Ui.Px(300, 300)); Engine.Step(1f / 60f);
        Assert.False(EventSystem.pointerOverClickable);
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
        Assert.Equal(new Vector2(56, 10), t.dragged);

        Input.SetPointer(false, Ui.Px(300, 300)); Engine.Step(1f / 60f);
        Assert.Equal((1, 1), (t.enters, t.exits));
    }

    [Fact]
    public void MaskCutsOffPresses_OutsideItsRectangle()
    {
        var c = Ui.NewCanvas();
        var mask = Ui.Box(c.transform, "Mask", Vector2.Zero, new Vector2(100, 100));
        mask.raycastTarget = false;
        mask.gameObject.AddComponent<RectMask2D>();
        // A wide child pokes out of the mask on both sides.
        var wide = Ui.Button(mask.transform, "Wide", Vector2.Zero, new Vector2(400, 40));

        Ui.Down(Ui.Px(30, 0)); Ui.Up(Ui.Px(30, 0));
        Assert.Equal(1, wide.clicks);
        Ui.Down(Ui.Px(150, 0)); Ui.Up(Ui.Px(150, 0));
        Assert.Equal(1, wide.clicks);

        // Without the mask the same press reaches it.
        mask.GetComponent<RectMask2D>()!.enabled = false;
        Ui.Down(Ui.Px(150, 0)); Ui.Up(Ui.Px(150, 0));
        Assert.Equal(2, wide.clicks);
    }
}
