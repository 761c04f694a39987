/*
 * Steps the interface kit by hand and compares what it shows with worked-out values: popup lists,
 * fades, popups, sky gradients and the stage row. Several components start their animation when
 * their object is activated, so tests switch an object off and on to begin again. Styles and
 * switches are read from the static Config, which each test sets before the activation or Refresh
 * that uses it.
 */
using System.Numerics;
using Platform;
using StandardAssets;
using Xunit;

namespace Tests.Kit;

public class AnimationTests : KitFixture
{
    [Fact]
    public void Popup_list_shows_entries_one_by_one_at_its_pace()
    {
        Config.AnimationSettings.animationPopupListActive = true;
        var go = new GameObject("List");
        // The list is filled while inactive, so that activating it below finds all its entries in
        // place.
        go.SetActive(false);
        var list = go.AddComponent<AnimationPopupList>();
        var items = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            items[i] = new GameObject("Item" + i, go.transform);
            list.parentList.childList.Add(new AnimationPopupList.Child { childElement = { items[i] } });
        }
        go.SetActive(true);
        int Shown() { int n = 0; foreach (var it in items) if (it.activeSelf) n++; return n; }
        Assert.Equal(0, Shown());
        // Frames a hair over 0.025 s: entries at 0.075, 0.15 and 0.225 s arrive with frames 3, 6 and 9.
        var seen = new List<int>();
        for (int f = 1; f <= 10; f++) { Step(0.0251f); seen.Add(Shown()); }
        Assert.Equal(new[] { 0, 0, 1, 1, 1, 2, 2, 2, 3, 3 }, seen);

        // Hiding the list hides its entries as well, so the next showing starts from nothing; with
        // the animation off, all three then appear at once.
        go.SetActive(false);
        Assert.Equal(0, Shown());
        Config.AnimationSettings.animationPopupListActive = false;
        go.SetActive(true);
        Assert.Equal(3, Shown());
    }

    [Fact]
    public void Popup_list_warns_of_an_empty_reference_and_shows_the_rest()
    {
        Config.AnimationSettings.animationPopupListActive = false;
        var go = new GameObject("List");
        go.SetActive(false);
        var list = go.AddComponent<AnimationPopupList>();
        var item = new GameObject("Item", go.transform);
        // The empty reference comes first, so the item showing proves that the list carries on
        // after the warning.
        list.parentList.childList.Add(new AnimationPopupList.Child { childElement = { null, item } });
        go.SetActive(true);
        Assert.True(item.activeSelf);
        Assert.Contains(Log.recent, l => l.Contains("SA: AnimationPopupList - Null GameObject"));
    }

    [Fact]
    public void Fade_in_starts_clear_each_time_shown_and_reaches_full_at_its_speed()
    {
        var go = new GameObject("Fade");
        go.AddComponent<Image>();
        var fade = go.AddComponent<ImageFadeIn>();
        var group = go.GetComponent<CanvasGroup>()!;
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(0f, group.alpha);
        // Three frames of 1/30 s are 0.1 s and give 0.5, a rate of 5 per second. Nine more would
        // lead to 2, so the later check also shows that alpha stops at 1.
        Step(1f / 30f, 3);
        Assert.Equal(0.5f, group.alpha, 3);
        Step(1f / 30f, 9);
        Assert.Equal(1f, group.alpha);
        // Game time stopped: the fade still runs on real time.
        Time.timeScale = 0f;
        go.SetActive(false); go.SetActive(true);
        Step(1f / 30f, 3);
        Assert.Equal(0.5f, group.alpha, 3);
        // One long frame moves it no more than a normal frame would.
        go.SetActive(false); go.SetActive(true);
        // Uncapped, 0.5 s at 5 per second would finish the fade in one frame; the step counts as
        // one normal frame instead.
        Step(0.5f);
        Assert.Equal(Time.NormalFrameTime * 5f, group.alpha, 3);
        _ = fade;
    }

    [Fact]
    public void Popup_up_only_grows_from_nothing_to_its_size_popup_overshoots_first()
    {
        var go = new GameObject("Pop");
        go.AddComponent<AnimationPopup>();
        Config.AnimationSettings.animationStyle = AnimationStyle.PopupUpOnly;
        go.SetActive(false); go.SetActive(true);
        Assert.Equal(Vector3.Zero, go.transform.localScale);
        Step(frames: 12);
        Assert.Equal(Vector3.One, go.transform.localScale);

        Config.AnimationSettings.animationStyle = AnimationStyle.Popup;
        go.SetActive(false); go.SetActive(true);
        float peak = 0;
        for (int i = 0; i < 40; i++) { Step(); peak = MathF.Max(peak, go.transform.localScale.X); }
        // The peak is sampled once a frame and may miss the very top, so the band reaches slightly
        // below 1.1.
        Assert.InRange(peak, 1.09f, 1.1001f);
        Assert.Equal(1f, go.transform.localScale.X, 4);
    }

    /// <summary>
    /// Each row holds hue in degrees, then saturation and value from 0 to 1, first for the top
    /// colour and then for the bottom.
    /// </summary>
    public static TheoryData<UIGradient.SkyColor, float, float, float, float, float, float> Skies => new()
    {
        { UIGradient.SkyColor.blue, 210, 0.875f, 1, 195, 0.375f, 1 },
        { UIGradient.SkyColor.orange, 25, 0.875f, 1, 50, 0.375f, 1 },
        { UIGradient.SkyColor.green, 160, 0.875f, 0.875f, 75, 0.375f, 1 },
        { UIGradient.SkyColor.purple, 280, 0.875f, 1, 320, 0.375f, 1 },
        { UIGradient.SkyColor.red, 345, 0.875f, 1, 15, 0.375f, 1 },
        { UIGradient.SkyColor.space, 220, 1, 0.25f, 205, 1, 0.25f },
        { UIGradient.SkyColor.beach, 320, 0.75f, 1, 50, 0.75f, 1 },
    };

    [Theory, MemberData(nameof(Skies))]
    public void Every_sky_paints_its_top_and_bottom(UIGradient.SkyColor sky, float th, float ts, float tv, float bh, float bs, float bv)
    {
        var go = new GameObject("Sky");
        go.AddComponent<RawImage>();
        var g = go.AddComponent<UIGradient>();
        g.skyColor = sky;
        g.Refresh();
        Near(Color.HSVToRGB(th / 360f, ts, tv), g.colorTop);
        Near(Color.HSVToRGB(bh / 360f, bs, bv), g.colorBottom);
        Assert.Same(g, UIGradient.uiGradient);
        Assert.Same(g.texture, go.GetComponent<RawImage>()!.texture);
        Assert.Equal(20, g.texture!.height);
        // Row 0 is the bottom of the texture. The tolerance of 0.006 is a little over one step of
        // an 8-bit channel, 1/255 ≈ 0.004.
        Near(g.colorBottom, g.texture.GetPixel(0, 0), 0.006f);
    }

    [Fact]
    public void Thirds_keep_the_lower_two_thirds_flat_and_blend_the_top()
    {
        Config.DesignSettings.backgroundColor = BackgroundColor.drittel;
        var go = new GameObject("Sky");
        go.AddComponent<RawImage>();
        var g = go.AddComponent<UIGradient>();
        g.skyColor = UIGradient.SkyColor.purple;
        g.Refresh();
        var t = g.texture!;
        Assert.Equal(60, t.height);
        // Of 60 rows the lower 40 are flat, and row 40 starts the blend at zero, so it still has
        // the bottom colour. Row 59 is 19 of 20 steps up, just short of the top colour.
        for (int i = 0; i <= 40; i++) Near(g.colorBottom, t.GetPixel(0, i), 0.006f);
        Near(Color.Lerp(g.colorBottom, g.colorTop, 19f / 20f), t.GetPixel(0, 59), 0.006f);
        // Custom colours stay when the sky is off.
        g.sky = false;
        // With the sky on, Refresh would overwrite this colour with the preset's.
        g.colorTop = Color.white;
        g.Refresh();
        Assert.Equal(Color.white, g.colorTop);
    }

    [Fact]
    public void Stage_row_lights_points_in_order_and_warns_past_the_last()
    {
        var c = NewCanvas();
        var row = KitFactory.StageRow(c.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, UIColors.green);
        row.Initialize(3);
        // Three points take four calls: the last one finds no point left and must log a warning
        // without throwing.
        for (int i = 0; i < 4; i++) row.ActivateNextStage();
        Assert.Equal(3, row.stagePointScripts.Count);
        Assert.All(row.stagePointScripts, p => Assert.True(p.stageON!.activeSelf));
        Assert.Single(Log.recent, l => l.Contains("Nächste Stage aktivieren nicht möglich "));
        row.Initialize(2);
        // A second Initialize adds its two points to the three already in stagePointScripts, while
        // the popup list holds only the new two.
        Assert.Equal(5, row.stagePointScripts.Count);
        Assert.Equal(2, row.GetComponent<AnimationPopupList>()!.parentList.childList.Count);
    }
}
