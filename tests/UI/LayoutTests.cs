/*
 * Checks how canvas layout turns into screen pixels: scale factor, anchors and pivots, the placing
 * helpers, and copies of laid-out objects. Most tests hang RectTransforms under a canvas from
 * Ui.NewCanvas, whose reference size is 720 by 1280, and compare GetScreenRect with values worked
 * out by hand. Screen rectangles are in pixels from the bottom left, while rect, sizeDelta and the
 * placing arguments are in canvas units. No frame is stepped, so the layout has to be right as
 * soon as it is read.
 */
using System.Numerics;
using Platform;
using Xunit;

namespace Tests.UI;

public sealed class LayoutTests
{
    public LayoutTests() => Engine.Reset();
    static void Near(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.x - actual.x) < 1e-3f && MathF.Abs(expected.y - actual.y) < 1e-3f
                 && MathF.Abs(expected.width - actual.width) < 1e-3f && MathF.Abs(expected.height - actual.height) < 1e-3f,
                 $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(720, 1280, 0.5f, 1f)]
    [InlineData(1440, 2560, 0.5f, 2f)]
    [InlineData(720, 1600, 0f, 1f)]      // match width: taller phone, same width
    [InlineData(720, 1600, 1f, 1.25f)]   // match height
    [InlineData(1440, 1280, 0.5f, 1.41421356f)] // log-space blend of 2 and 1
    public void Scaler_MatchesWidthOrHeight(int w, int h, float match, float expected)
    {
        // A plain average of the ratios 2 and 1 would give 1.5, so the last row tells the two
        // kinds of blend apart.
        var c = Ui.NewCanvas(w, h, match);
        Assert.Equal(expected, c.scaleFactor, 4);
        Assert.Equal(w / expected, c.size.X, 2);
        Assert.Equal(h / expected, c.size.Y, 2);
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1080, 2400)]
    public void Anchors_and_pivots_follow_the_screen(int w, int h)
    {
        var c = Ui.NewCanvas(w, h, match: 0f); // scale = w / 720
        float s = w / 720f;
        float cw = w / s, ch = h / s;

        // Top-right corner badge: pivot at its own top right, 20 in and 30 down.
        var badge = new GameObject("Badge", c.transform).AddComponent<RectTransform>();
        // With no pivot argument, Place uses the anchor as the pivot. At 1080 by 2400 the scale is
        // 1.5 and the canvas 720 by 1600, so the badge lands at (750, 2205) and measures 300 by
        // 150 px.
        badge.Place(new Vector2(1, 1), new Vector2(200, 100), new Vector2(-20, -30));
        Near(new Rect((cw - 20 - 200) * s, (ch - 30 - 100) * s, 200 * s, 100 * s), badge.GetScreenRect());

        // A top bar stretched across, 150 high; a child centred in it with a 0.5 press scale.
        var bar = new GameObject("Bar", c.transform).AddComponent<RectTransform>();
        bar.anchorMin = new Vector2(0, 1); bar.anchorMax = new Vector2(1, 1); bar.pivot = new Vector2(0.5f, 1);
        // sizeDelta adds to the span between the anchors: 720 - 40 gives the width 680, and 0 +
        // 150 the height, since both anchors sit at y 1.
        bar.sizeDelta = new Vector2(-40, 150); // 20 margin on each side
        Near(new Rect(20 * s, (ch - 150) * s, (cw - 40) * s, 150 * s), bar.GetScreenRect());
        Assert.Equal(cw - 40, bar.rect.width, 3);

        var child = new GameObject("Child", bar.transform).AddComponent<RectTransform>();
        child.Place(new Vector2(0.5f, 0.5f), new Vector2(100, 60), new Vector2(0, 0));
        // Scaling works around the centre pivot, so 100 by 60 shrinks to 50 by 30 about a point 75
        // below the top.
        child.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        Near(new Rect((cw / 2 - 25) * s, (ch - 75 - 15) * s, 50 * s, 30 * s), child.GetScreenRect());

        // Stretch with insets.
        var panel = new GameObject("Panel", c.transform).AddComponent<RectTransform>();
        panel.Stretch(left: 10, bottom: 20, right: 30, top: 40);
        Near(new Rect(10 * s, 20 * s, (cw - 40) * s, (ch - 60) * s), panel.GetScreenRect());
    }

    [Fact]
    public void Set_screen_position_puts_the_pivot_on_the_point()
    {
        var c = Ui.NewCanvas(1080, 1920);
        var holder = new GameObject("Holder", c.transform).AddComponent<RectTransform>();
        holder.Place(new Vector2(0, 0), new Vector2(300, 300), new Vector2(50, 80), new Vector2(0, 0));
        holder.transform.localScale = new Vector3(2, 2, 1);
        var bar = new GameObject("HealthBar", holder.transform).AddComponent<RectTransform>();
        bar.Place(new Vector2(1, 1), new Vector2(80, 12), Vector2.Zero, new Vector2(0.5f, 0f));

        var target = new Vector2(400, 900);
        // Canvas scale 1.5 and holder scale 2 make one local unit 3 px. The bar's anchor is at
        // (975, 1020), so reaching (400, 900) takes an offset of about (-191.7, -40).
        bar.SetScreenPosition(target);
        var r = bar.GetScreenRect();
        Assert.Equal(target.X, r.center.X, 2);
        Assert.Equal(target.Y, r.yMin, 2);
        Assert.True(bar.ScreenToLocal(target, out var local));
        Assert.True(local.Length() < 1e-3f);
    }

    [Fact]
    public void Offsets_and_size_helpers_agree_with_the_rect()
    {
        var c = Ui.NewCanvas();
        var rt = new GameObject("R", c.transform).AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(0, 0); rt.anchorMax = new Vector2(1, 0);
        rt.offsetMin = new Vector2(10, 20);
        // The right edge is 720 - 30 = 690, so the width is 680. Setting this corner must leave
        // offsetMin where it was.
        rt.offsetMax = new Vector2(-30, 120);
        Assert.Equal(new Rect(10, 20, 680, 100), rt.GetScreenRect());
        // The width asked for is the final one; as a sizeDelta, 300 would give 1020 under these
        // stretched anchors.
        rt.SetWidth(300);
        rt.SetHeight(50);
        Assert.Equal(300, rt.rect.width, 3);
        Assert.Equal(50, rt.rect.height, 3);
    }

    [Fact]
    public void Copies_of_an_element_keep_layout_look_and_inner_links()
    {
        var c = Ui.NewCanvas();
        var img = Ui.Box(c.transform, "Bar", new Vector2(10, 20), new Vector2(200, 30));
        img.type = Image.Type.Filled; img.fillAmount = 0.25f; img.cornerRadius = 15f; img.color = Color.red;
        img.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(2, -4);
        var stick = FloatingJoystick.Create(c.transform, radius: 80f);

        var copy = GameObject.Instantiate(img.gameObject, c.transform).GetComponent<Image>()!;
        Assert.Equal(0.25f, copy.fillAmount);
        Assert.Equal(15f, copy.cornerRadius);
        Assert.Equal(Color.red, copy.color);
        Assert.Equal(new Vector2(2, -4), copy.GetComponent<Shadow>()!.effectDistance);
        Assert.Equal(img.rectTransform.GetScreenRect(), copy.rectTransform.GetScreenRect());

        var stickCopy = GameObject.Instantiate(stick.gameObject, c.transform).GetComponent<FloatingJoystick>()!;
        // Links inside the copied tree must point at the copy's own parts, or steering the copy
        // would move the first stick's graphics.
        Assert.NotSame(stick.background, stickCopy.background);
        Assert.True(stickCopy.handle!.transform.IsChildOf(stickCopy.transform));
        Assert.Equal(80f, stickCopy.radius);
    }
}
