/*
 * Checks which object a pointer press reaches and which of down, up and click it then gets. The
 * tests lay out Probe buttons on one or more canvases, press through Ui.Down and Ui.Up, which step
 * one frame each, and read Counts as downs/ups/clicks. Counts keep adding up within a test, so an
 * expected string depends on the presses before it. Hit order and misses are also read straight
 * from EventSystem.
 */
using System.Numerics;
using Platform;
using Xunit;

namespace Tests.UI;

public sealed class PointerTests
{
    public PointerTests() => Engine.Reset();
    static void Press(Vector2 at, Vector2 releaseAt) { Ui.Down(at); Ui.Up(releaseAt); }

    [Fact]
    public void Topmost_element_gets_down_up_click_not_the_one_behind()
    {
        var c = Ui.NewCanvas();
        var back = Ui.Button(c.transform, "Back", new Vector2(0, 0), new Vector2(300, 300));
        var front = Ui.Button(c.transform, "Front", new Vector2(50, 0), new Vector2(100, 100));

        // Front covers x 0 to 100 and Back x -150 to 150. Both contain this point, and Front wins
        // as the later sibling.
        Press(Ui.Px(50, 0), Ui.Px(50, 0));
        Assert.Equal("1/1/1", front.Counts);
        Assert.Equal("0/0/0", back.Counts);

        // Outside the front one, the back one takes it.
        Press(Ui.Px(-100, 0), Ui.Px(-100, 0));
        Assert.Equal("1/1/1", back.Counts);

        // Released somewhere else: up but no click.
        Press(Ui.Px(50, 0), Ui.Px(300, 500));
        // The up goes to the object that took the press even though the pointer has left it; the
        // click also needs the release to be over that object.
        Assert.Equal("2/2/1", front.Counts);

        // A quick tap between two frames still clicks.
        Input.Tap(Ui.Px(50, 0)); Engine.Step(1f / 60f); Engine.Step(1f / 60f);
        Assert.Equal("3/3/2", front.Counts);
    }

    /// <summary>
    /// Hidden and GroupNotBlocking are set on the parent panel, so they also check that the setting
    /// reaches the child; the others change Front itself.
    /// </summary>
    public enum Blocker { Hidden, GraphicDisabled, NotRaycastTarget, GroupNotBlocking, ScaledToZero }

    [Theory]
    [InlineData(Blocker.Hidden)]
    [InlineData(Blocker.GraphicDisabled)]
    [InlineData(Blocker.NotRaycastTarget)]
    [InlineData(Blocker.GroupNotBlocking)]
    [InlineData(Blocker.ScaledToZero)]
    public void ElementsThatCannotBeHit_LetThePressThrough(Blocker how)
    {
        var c = Ui.NewCanvas();
        var back = Ui.Button(c.transform, "Back", Vector2.Zero, new Vector2(300, 300));
        var panel = new GameObject("Panel", c.transform);
        // The panel fills the canvas but is given no graphic, so only Front can stand between the
        // press and Back.
        panel.AddComponent<RectTransform>().Stretch();
        var front = Ui.Button(panel.transform, "Front", Vector2.Zero, new Vector2(100, 100));
        var img = front.GetComponent<Image>()!;
        switch (how)
        {
            case Blocker.Hidden: panel.SetActive(false); break;
            case Blocker.GraphicDisabled: img.enabled = false; break;
            case Blocker.NotRaycastTarget: img.raycastTarget = false; break;
            case Blocker.GroupNotBlocking: panel.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case Blocker.ScaledToZero: front.transform.localScale = Vector3.Zero; break;
        }
        Press(Ui.Px(0, 0), Ui.Px(0, 0));
        Assert.Equal("0/0/0", front.Counts);
        Assert.Equal("1/1/1", back.Counts);
    }

    [Fact]
    public void Group_not_interactable_blocks_but_delivers_nothing_alpha_zero_still_blocks()
    {
        var c = Ui.NewCanvas();
        var back = Ui.Button(c.transform, "Back", Vector2.Zero, new Vector2(300, 300));
        var front = Ui.Button(c.transform, "Front", Vector2.Zero, new Vector2(100, 100));
        var g = front.gameObject.AddComponent<CanvasGroup>();
        // Front still takes the hit, so nothing falls through to Back, but its own handlers are
        // not called.
        g.interactable = false;
        Press(Ui.Px(0, 0), Ui.Px(0, 0));
        Assert.Equal("0/0/0", front.Counts);
        Assert.Equal("0/0/0", back.Counts);
        Assert.True(EventSystem.IsPointerOverUI());

        // Alpha 0 makes the button transparent, not absent: once interactable again, it gets the
        // full press.
        g.interactable = true; g.alpha = 0f;
        Press(Ui.Px(0, 0), Ui.Px(0, 0));
        Assert.Equal("1/1/1", front.Counts);
    }

    [Fact]
    public void Higher_sorting_order_wins_and_child_hits_bubble_to_the_handler_parent()
    {
        var top = Ui.NewCanvas(order: 5, name: "Top");
        var bottom = Ui.NewCanvas(order: 1, name: "Bottom"); // shown later, still under
        var under = Ui.Button(bottom.transform, "Under", Vector2.Zero, new Vector2(200, 200));
        var button = Ui.Button(top.transform, "Button", Vector2.Zero, new Vector2(200, 200));
        button.GetComponent<Image>()!.raycastTarget = false;
        var label = Ui.Box(button.transform, "Label", Vector2.Zero, new Vector2(150, 50)); // the ray hits this child

        Press(Ui.Px(0, 0), Ui.Px(0, 0));
        Assert.Equal("1/1/1", button.Counts);
        Assert.Equal("0/0/0", under.Counts);

        var hits = new List<RaycastResult>();
        EventSystem.RaycastAll(Ui.Px(0, 0), hits);
        // Button is missing because its image is no raycast target, though the press above still
        // reached its Probe by way of Label.
        Assert.Equal(new[] { "Label", "Under" }, hits.ConvertAll(h => h.gameObject.name));
        Assert.Equal(top, hits[0].canvas);

        top.sortingOrder = 0;
        // Top now sorts below Bottom's 1. The same list is passed again, so its old entries must
        // be replaced for the first hit to be Under.
        EventSystem.RaycastAll(Ui.Px(0, 0), hits);
        Assert.Equal("Under", hits[0].gameObject.name);
        Assert.False(EventSystem.IsPointerOverUI(Ui.Px(300, 600)));
        label.gameObject.SetActive(false);
        Assert.Equal("Under", EventSystem.Raycast(Ui.Px(90, 0))!.name);
        under.gameObject.SetActive(false);
        Assert.Null(EventSystem.Raycast(Ui.Px(0, 0))); // the button's own image is not a target
    }

    [Fact]
    public void Pressed_object_hidden_before_release_gets_no_up_or_click()
    {
        var c = Ui.NewCanvas();
        var b = Ui.Button(c.transform, "B", Vector2.Zero, new Vector2(100, 100));
        Ui.Down(Ui.Px(0, 0));
        b.gameObject.SetActive(false);
        Ui.Up(Ui.Px(0, 0));
        // Only the down, sent before the button was hidden, is counted. A handler that tracks a
        // press therefore cannot rely on an up to end it.
        Assert.Equal("1/0/0", b.Counts);
    }

    [Fact]
    public void Dispatch_allocates_nothing_in_steady_state()
    {
        var c = Ui.NewCanvas();
        // The buttons are 60 wide but 30 apart, so they overlap and a hit test in the row has
        // several candidates.
        for (int i = 0; i < 20; i++) Ui.Button(c.transform, "B" + i, new Vector2(-300 + i * 30, 0), new Vector2(60, 60));
        FloatingJoystick.Create(c.transform);

        void Frames()
        {
            for (int i = 0; i < 20; i++)
            {
                Ui.Down(Ui.Px(i * 30 - 300, 0));
                // Moving 50 right leaves button i, whose half width is 30, before the release
                // comes back to its centre.
                Ui.Move(Ui.Px(i * 30 - 250, 20));
                Ui.Up(Ui.Px(i * 30 - 300, 0));
                Ui.Down(Ui.Px(0, -400)); // the stick
                Ui.Move(Ui.Px(60, -380));
                Ui.Up(Ui.Px(60, -380));
                EventSystem.IsPointerOverUI();
            }
        }
        Frames(); // warm up buffers
        Assert.Equal(0, Alloc.Least(Frames));
    }
}
