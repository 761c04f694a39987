/*
 * Checks the kit's lookup functions: palettes, corner radii, icons, fonts and text shadows. The
 * base class applies the Koala preset before a test; the test then sets the switches in
 * Config.DesignSettings that it cares about, or applies another preset, and calls the lookup.
 * GetColors hands out one shared array, so a test that compares two palettes copies the entries it
 * needs before asking again.
 */
using Platform;
using StandardAssets;
using Xunit;
using KitResources = StandardAssets.Resources;
using V = StandardAssets.Version;

namespace Tests.Kit;

public class ResourcesTests : KitFixture
{
    [Fact]
    public void Koala_blue_coloured_outline_gives_the_palette_outline_white_outline_changes_only_entry_zero()
    {
        Config.DesignSettings.uiOutline = UIDesignOutline.colored;
        var p = KitResources.GetColors(UIColors.blue);
        Near(new Color(0f, 0.3667f, 1f, 1f), p[0]);
        Near(new Color(0.0975f, 0.4564f, 0.75f, 1f), p[1]);
        // Entries 1 to 5 are copied out because the next GetColors call writes into the same
        // array; comparing p with itself would prove nothing.
        var rest = new Color[5];
        Array.Copy(p, 1, rest, 0, 5);

        Config.DesignSettings.uiOutline = UIDesignOutline.white;
        p = KitResources.GetColors(UIColors.blue);
        Near(Color.white, p[0]);
        for (int i = 1; i < 6; i++) Near(rest[i - 1], p[i]);
    }

    /// <summary>
    /// Each row names one palette entry under one preset. The colour is written as degrees and
    /// percents and goes through Hsv, so 215, 92.5, 35 becomes 0.597, 0.925, 0.35 before the
    /// conversion to RGB.
    /// </summary>
    public static TheoryData<V, UIColors, int, float, float, float> Entries => new()
    {
        // version, colour, entry, hue, saturation, value (outline switch "colored")
        { V.Amur, UIColors.green, 2, 100, 100, 100 },
        { V.Koala, UIColors.grey, 0, 220, 25, 50 },
        { V.Cat, UIColors.red, 0, 223, 10, 87.5f },
        { V.Cat, UIColors.red, 1, 0, 0, 100 },
        { V.Cat, UIColors.dark, 2, 215, 92.5f, 35 },
        { V.Viper, UIColors.dark, 2, 215, 92.5f, 35 },
        { V.Viper, UIColors.gold, 5, 54, 100, 100 },
    };

    [Theory, MemberData(nameof(Entries))]
    public void Palette_entries_per_version_and_colour(V v, UIColors c, int entry, float h, float s, float val)
    {
        DesignPresets.Apply(v);
        // Set after the preset, so that the preset cannot override it; entry 0 depends on this
        // switch.
        Config.DesignSettings.uiOutline = UIDesignOutline.colored;
        Near(Hsv(h, s, val), KitResources.GetColors(c)[entry]);
    }

    [Fact]
    public void Pink_is_black_and_outline_switches_recolour_entry_zero()
    {
        Config.DesignSettings.uiOutline = UIDesignOutline.colored;
        var p = KitResources.GetColors(UIColors.pink);
        // Stops before entry 5, the glow's end, which is not part of this check.
        for (int i = 0; i < 5; i++) Near(new Color(0, 0, 0, 1), p[i]);
        Config.DesignSettings.uiOutline = UIDesignOutline.bluegrey;
        Near(Hsv(220, 25, 37.5f), KitResources.GetColors(UIColors.pink)[0]);
        Config.DesignSettings.uiOutline = UIDesignOutline.custom;
        Config.DesignSettings.customUIOutlineColor = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        // The custom colour is passed through whole, its alpha of 0.5 included.
        Near(new Color(0.2f, 0.4f, 0.6f, 0.5f), KitResources.GetColors(UIColors.pink)[0]);
        // Config is static, so the test does not leave its own colour behind: hue 1 is a full
        // turn, which gives pure red.
        Config.DesignSettings.customUIOutlineColor = Color.HSVToRGB(1f, 1f, 1f);
    }

    [Fact]
    public void The_palette_buffer_is_shared_and_the_next_call_overwrites_it()
    {
        var blue = KitResources.GetColors(UIColors.blue);
        // Color is copied by value, so front keeps the blue entry while blue[2] turns to gold with
        // the next call.
        var front = blue[2];
        var gold = KitResources.GetColors(UIColors.gold);
        // The two results and the public colors field are one array. Callers must use or copy a
        // palette before anyone asks for another.
        Assert.Same(blue, gold);
        Assert.Same(KitResources.colors, gold);
        Assert.NotEqual(front, blue[2]);
        Near(Hsv(35, 80, 100), blue[2]);
    }

    [Fact]
    public void Glow_ends_that_the_table_left_open_no_longer_carry_the_previous_colour()
    {
        // Red's glow end was written by no call; it must not be whatever blue left behind.
        var blueGlow = KitResources.GetColors(UIColors.blue)[5];
        // Indexing right after the call takes the value out before the buffer is reused. Asking
        // for blue first gives red something to inherit, so equal values would show a leftover.
        var redGlow = KitResources.GetColors(UIColors.red)[5];
        Assert.NotEqual(blueGlow, redGlow);
        DesignPresets.Apply(V.Viper);
        var goldOutline = KitResources.GetColors(UIColors.gold)[1];
        // The same check for entry 1 under Viper, with gold asked for before dark.
        Assert.NotEqual(goldOutline, KitResources.GetColors(UIColors.dark)[1]);
    }

    /// <summary>
    /// Columns are shape, colour design and the radii a to d. The colour design matters as well as
    /// the shape: for edge, going from mono to inner takes b from 20 to 15 and d from 12.5 to 10.
    /// The last two rows cast 9 to an undefined shape or colour design and expect zero radii.
    /// </summary>
    public static TheoryData<UIShapeDesign, UIColorDesign, float, float, float, float> Shapes => new()
    {
        { UIShapeDesign.round, UIColorDesign.mono, 100, 100, 100, 100 },
        { UIShapeDesign.round, UIColorDesign.inner, 100, 100, 100, 100 },
        { UIShapeDesign.rounded, UIColorDesign.outer, 37.5f, 37.5f, 30, 25 },
        { UIShapeDesign.rounded, UIColorDesign.inner, 37.5f, 32.5f, 32.5f, 27.5f },
        { UIShapeDesign.edge, UIColorDesign.mono, 20, 20, 15, 12.5f },
        { UIShapeDesign.edge, UIColorDesign.inner, 20, 15, 15, 10 },
        { (UIShapeDesign)9, UIColorDesign.inner, 0, 0, 0, 0 },
        { UIShapeDesign.edge, (UIColorDesign)9, 0, 0, 0, 0 },
    };

    [Theory, MemberData(nameof(Shapes))]
    public void Button_corner_radii_per_shape_and_colour_design(UIShapeDesign shape, UIColorDesign colour, float a, float b, float c, float d)
    {
        Config.DesignSettings.uiShapeDesign = shape;
        Config.DesignSettings.uiColorDesign = colour;
        var block = KitResources.scr!.GetShape(UIType.Button);
        // A button block has its radii in a to d, so e and f must be zero.
        Assert.Equal((a, b, c, d, 0f, 0f), (block.a, block.b, block.c, block.d, block.e, block.f));
        // The shape and colour switches are still those of the row, yet a panel gets zero radii.
        var panel = KitResources.scr.GetShape(UIType.Panel);
        Assert.Equal((0f, 0f, 0f, 0f), (panel.a, panel.b, panel.c, panel.d));
    }

    [Fact]
    public void Icons_come_from_the_versions_set_Viper_uses_Koalas()
    {
        var r = KitResources.scr!;
        DesignPresets.Apply(V.Viper);
        // Assert.Same compares references: Viper must return the very object of the Koala set, not
        // one that looks alike.
        Assert.Same(r.Koala.sound, r.GetIcon(UIIcon.Sound));
        DesignPresets.Apply(V.Amur);
        Assert.Same(r.Amur.@lock, r.GetIcon(UIIcon.Lock));
        DesignPresets.Apply(V.Cat);
        Assert.Same(r.Cat.x, r.GetIcon(UIIcon.x));
        // 42 is no defined icon; the lookup falls back to the ad icon of the current set.
        Assert.Same(r.Cat.ad, r.GetIcon((UIIcon)42));
        // The three sets are drawn differently, and every icon has a picture.
        Assert.NotSame(r.Amur.settings, r.Cat.settings);
        // Goes through the ten icons of the three sets, so an icon that is missing or has no
        // polygons is caught here and not on a screen.
        foreach (var set in new[] { r.Amur, r.Koala, r.Cat })
            foreach (var s in new[] { set.ad, set.shop, set.@lock, set.settings, set.haptic, set.sound, set.back, set.restart, set.alert, set.x })
                Assert.True(s != null && s.polygonCount > 0);
    }

    [Fact]
    public void Get_font_by_the_font_switch_first_for_an_unknown_value_none_without_resources()
    {
        Config.DesignSettings.uiFont = UIFont.Titan;
        Assert.Same(Font.Get(FontSlot.BoldTitle), KitResources.GetFont());
        // Values above and below the known range, 7 and -1, both fall back to slot 0.
        Config.DesignSettings.uiFont = (UIFont)7;
        Assert.Same(Font.Get(0), KitResources.GetFont());
        Config.DesignSettings.uiFont = (UIFont)(-1);
        Assert.Same(Font.Get(0), KitResources.GetFont());
        // DestroyImmediate removes the object within the call, so the next line already sees a kit
        // without Resources and gets null, not an exception.
        GameObject.DestroyImmediate(KitResources.scr!.gameObject);
        Assert.Null(KitResources.GetFont());
    }

    [Fact]
    public void Set_shadow_switched_off_without_text_shadow_reuses_its_shadow_on_every_call()
    {
        var go = new GameObject("Label");
        go.AddComponent<Text>();
        // Called twice to show that the component is found again: a second Shadow would make
        // Assert.Single fail. The component exists though the shadow is switched off; it is just
        // disabled.
        KitResources.SetShadow(go, UIShadow.ShadowEnabled);
        KitResources.SetShadow(go, UIShadow.ShadowEnabled);
        var shadows = go.GetComponents<Shadow>();
        Assert.Single(shadows);
        Assert.False(shadows[0].enabled);

        Config.DesignSettings.textShadow = true;
        // shadows[0] was fetched before this call. That it now reads as enabled shows that the
        // existing component was updated, with the offset taken from the settings.
        KitResources.SetShadow(go, UIShadow.ShadowEnabled);
        Assert.True(shadows[0].enabled);
        Assert.Equal(Config.DesignSettings.shadowOffset, shadows[0].effectDistance);
        // None turns the shadow off even while the textShadow switch is on.
        KitResources.SetShadow(go, UIShadow.None);
        Assert.False(shadows[0].enabled);
    }

    [Fact]
    public void Transparent_colour_takes_the_transparent_alpha()
    {
        // Under the Koala preset this is black at half alpha, the colour ButtonTests expects on
        // the front of a transparent button.
        Near(new Color(0, 0, 0, 0.5f), KitResources.GetTransparentImageColor());
    }
}
