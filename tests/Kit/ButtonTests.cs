/*
 * Builds buttons with KitFactory on a fresh 720x1280 canvas and checks what a player would see and
 * feel: layer sizes, label, gloss, glow, press scale, clicks and haptic requests. A test either
 * reads the ButtonScript state straight after building, or drives time and the pointer through the
 * Step and Tap helpers of KitFixture and looks again. Design switches and button fields are
 * changed first and take effect through Init, so a test that changes one calls Init before
 * asserting.
 */
using System.Numerics;
using Platform;
using StandardAssets;
using Xunit;

namespace Tests.Kit;

public class ButtonTests : KitFixture
{
    /// <summary>
    /// The text is given in lower case so that a test can tell the button's own upper-casing from
    /// the input.
    /// </summary>
    static KitFactory.ButtonSpec Spec(UIButtonSize size, Action? click = null, bool transparent = false, UIVFX vfx = UIVFX.gloss) => new()
    {
        size = size, color = UIColors.blue, vfx = vfx, text = "play", iconOn = true, icon = UIIcon.Sound, transparent = transparent, onClick = click,
    };

    [Fact]
    public void Medium_button_sizes_under_inner_and_outer_label_upper_case()
    {
        var c = NewCanvas();
        var b = KitFactory.Button(c.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Spec(UIButtonSize.Medium)).button;
        // The tuple holds the expected sizes under the inner colour design; the asserts below tie
        // a to the background width, b to the front width and d to the icon's x position.
        Assert.Equal((320f, 305f, 305f, -115f, 205f), (b.sizes.a, b.sizes.b, b.sizes.c, b.sizes.d, b.sizes.e));
        Assert.Equal(320f, b.background![0]!.rectTransform.rect.width);
        Assert.Equal(305f, b.front![0]!.rectTransform.rect.width);
        Assert.Equal(-115f, b.icon![0]!.rectTransform.anchoredPosition.X);
        Assert.Equal("PLAY", b.text);
        Assert.Equal("PLAY", b.buttonText!.text);
        // Only the inner variant is shown.
        Assert.True(b.front[1]!.gameObject.activeInHierarchy);
        Assert.False(b.front[0]!.gameObject.activeInHierarchy);

        // The design switch alone does not touch a button already built. Init reads it again:
        // sizes.b goes from 305 to 320 and front[2] is the variant shown.
        Config.DesignSettings.uiColorDesign = UIColorDesign.outer;
        b.Init();
        Assert.Equal(320f, b.sizes.b);
        Assert.True(b.front[2]!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Gloss_sweeps_from_minus_to_plus_its_half_travel_and_starts_over()
    {
        var c = NewCanvas();
        var b = KitFactory.Button(c.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Spec(UIButtonSize.Medium)).button;
        var gloss = b.vfxGloss![1]!;
        var rt = gloss.GetComponent<RectTransform>()!;
        Assert.True(gloss.gameObject.activeInHierarchy);
        float min = float.MaxValue, max = float.MinValue;
        bool restarted = false;
        // Starts far below the sweep, so the first frame cannot count as a restart: x would have
        // to be under -1100.
        float last = -1000;
        // 240 frames of 1/60 s make four seconds, long enough for the sweep to reach its end and
        // begin again.
        for (int i = 0; i < 60 * 4; i++)
        {
            Step();
            float x = rt.anchoredPosition.X;
            min = MathF.Min(min, x); max = MathF.Max(max, x);
            // Moving right, x grows from frame to frame; a drop of more than 100 in one frame can
            // then only be the jump back to the start.
            if (x < last - 100) restarted = true;
            last = x;
        }
        // The outer limits are plus and minus 205, the value of sizes.e. The inner limits leave
        // slack because the position is sampled once a frame and may miss the exact ends.
        Assert.InRange(min, -205f, -150f);
        Assert.InRange(max, 190f, 205f);
        Assert.True(restarted);
    }

    [Fact]
    public void Round_and_small_icon_never_show_their_label_transparent_shows_no_back_or_effect()
    {
        var c = NewCanvas();
        foreach (var size in new[] { UIButtonSize.Round, UIButtonSize.SmallIcon })
            Assert.False(KitFactory.Button(c.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Spec(size)).button.buttonText!.gameObject.activeSelf);

        // Glow is requested on purpose: the asserts below show that transparency wins over the
        // effect asked for, while front[1] stays as a half-transparent black.
        var t = KitFactory.Button(c.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Spec(UIButtonSize.Medium, transparent: true, vfx: UIVFX.glow)).button;
        Assert.All(t.background!, i => Assert.False(i!.gameObject.activeSelf));
        Assert.All(t.back!, i => Assert.False(i!.gameObject.activeSelf));
        Near(new Color(0, 0, 0, 0.5f), t.front![1]!.color);
        Assert.False(t.vfxGlow![0]!.enabled);
        Assert.All(t.vfxGloss!, g => Assert.False(g!.gameObject.activeSelf));
    }

    [Fact]
    public void Init_again_after_a_colour_change_recolours_every_layer_and_the_glow()
    {
        var c = NewCanvas();
        var b = KitFactory.Button(c.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Spec(UIButtonSize.Medium, vfx: UIVFX.glow)).button;
        b.uiColor = UIColors.red;
        b.Init();
        // The expected colours come from the same palette the button uses, so this checks which
        // entry goes to which layer: 1 to the back, 2 to the front and the glow's start, 5 to the
        // glow's end.
        var p = StandardAssets.Resources.GetColors(UIColors.red);
        Near(p[1], b.back![0]!.color);
        Near(p[2], b.front![1]!.color);
        Near(p[2], b.vfxGlow![0]!.startColor);
        Near(p[5], b.vfxGlow[0]!.endColor);
        Assert.Equal("PLAY", b.buttonText!.text);
    }

    [Theory]
    [InlineData(UIButtonSize.Large)]
    [InlineData(UIButtonSize.Round)]
    public void The_glow_halo_surrounds_the_whole_button_even_when_built_on_a_hidden_screen(UIButtonSize size)
    {
        var c = NewCanvas();
        var screen = KitFactory.Stretch("Screen", c.transform).gameObject;
        // The parent is inactive while the button is built, so nothing that waits for an active
        // object can have run until the screen is shown and stepped.
        screen.SetActive(false);
        var b = KitFactory.Button(screen.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Spec(size, vfx: UIVFX.glow)).button;
        screen.SetActive(true);
        Step();
        var halo = b.vfxGlow![0]!.GetComponent<Image>()!.rectTransform.GetScreenRect();
        var bg = b.background![1]!.rectTransform.GetScreenRect();
        // Strict on four sides: a halo that merely equals the background's rectangle fails.
        Assert.True(halo.xMin < bg.xMin && halo.xMax > bg.xMax && halo.yMin < bg.yMin && halo.yMax > bg.yMax, $"halo {halo} around {bg}");

        // Its soft edge pulses with it, fainter, and goes when the glow goes.
        var haloImage = b.vfxGlow[0]!.GetComponent<Image>()!;
        var soft = b.vfxGlow[0]!.GetComponentsInChildren<GlowFalloff>()[0].GetComponent<Image>()!;
        // Ten frames let the pulse move on, so the soft edge is compared with the halo's current
        // colour and not with its starting one. The alpha must be 0.45 of the halo's, for example
        // 0.36 under a halo alpha of 0.8.
        Step(frames: 10);
        Assert.True(soft.enabled);
        Near(haloImage.color with { a = haloImage.color.a * 0.45f }, soft.color);
        b.uiVFX = UIVFX.none;
        b.Init();
        Step();
        Assert.False(haloImage.enabled);
        Assert.False(soft.enabled);
    }

    [Fact]
    public void Press_shrinks_and_springs_back_one_time_runs_its_actions_once()
    {
        var c = NewCanvas();
        int clicks = 0;
        var s = KitFactory.Button(c.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Spec(UIButtonSize.Medium, () => clicks++));
        var click = s.GetComponent<ButtonClick>()!;
        click.oneTime = true;
        // The middle of the 720x1280 screen, where a button anchored at (0.5, 0.5) with no offset
        // lies.
        var centre = new Vector2(360, 640);
        // The request counter is static, so the test compares against its value before the press.
        int pulses = SA.hapticRequests;
        Input.SetPointer(true, centre);
        // Twenty frames, a third of a second, let the shrink settle near 0.875 before the pointer
        // is released.
        Step(frames: 20);
        Assert.InRange(s.transform.localScale.X, 0.874f, 0.876f);
        Input.SetPointer(false, centre);
        Step(frames: 20);
        Assert.Equal(1f, s.transform.localScale.X);
        Assert.Equal(1, clicks);
        Assert.Equal(pulses + 2, SA.hapticRequests);
        // With oneTime set, the second tap adds one haptic request where the first press and
        // release added two, and the click count stays at 1.
        Tap(centre);
        Assert.Equal(1, clicks);
        Assert.Equal(pulses + 3, SA.hapticRequests);
    }

    [Fact]
    public void A_press_reaches_only_the_topmost_of_two_overlapping_buttons()
    {
        var c = NewCanvas();
        int back = 0, front = 0;
        KitFactory.Button(c.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Spec(UIButtonSize.Large, () => back++));
        KitFactory.Button(c.transform, new Vector2(0.5f, 0.5f), new Vector2(60, 0), Spec(UIButtonSize.Small, () => front++));
        // x = 420 is the centre of the small button and lies inside the large one too, so both
        // could claim the press. The one created later is drawn on top and must take it alone. The
        // next tap, at x = 210, is clear of the small button and reaches the large one.
        Tap(new Vector2(360 + 60, 640));
        Assert.Equal((0, 1), (back, front));
        Tap(new Vector2(360 - 150, 640));
        Assert.Equal((1, 1), (back, front));
    }
}
