/*
 * Pins the defaults of the static Config groups and the way they build on one another: the design
 * and animation groups copy values from the DesignVersion preset, and some colours come from an
 * HSV conversion. The tests read the shared statics, except the one that edits the preset; it
 * works on a second copy of the game assembly, since a group copies only once, when it is first
 * used. Several checks find groups and fields by name through reflection, so a rename breaks them
 * at run time and not in the compiler.
 */
using System.Reflection;
using System.Runtime.Loader;
using Platform;
using StandardAssets;
using Xunit;

namespace Tests.Frame;

public class ConfigTests
{
    /// <summary>
    /// Allows for float rounding in the colour conversion, yet stays far below one step of an 8-bit
    /// channel, about 0.004.
    /// </summary>
    private const float Eps = 1e-5f;

    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.r, actual.r, Eps);
        Assert.Equal(expected.g, actual.g, Eps);
        Assert.Equal(expected.b, actual.b, Eps);
        Assert.Equal(expected.a, actual.a, Eps);
    }

    [Fact]
    public void Hsv_defaults_convert_to_their_rgb()
    {
        // Value 0 must give black even with a hue and saturation set.
        AssertColor(new Color(0, 0, 0, 1), Config.DesignVersion.transparentColor);
        // Hue 1 wraps to the first sector: pure red, not a sector-6 artefact.
        AssertColor(new Color(1, 0, 0, 1), Config.DesignSettings.customUIOutlineColor);
        // RGB of the HSV colour, alpha replaced.
        AssertColor(new Color(0f, 0.1666667f, 0.5f, 0.375f), Config.DesignSettings.Colors.shadowColor);
    }

    [Fact]
    public void Design_groups_hold_the_design_version_preset()
    {
        Assert.Equal(StandardAssets.Version.Koala, Config.DesignSettings.version);
        Assert.Equal(UIShapeDesign.round, Config.DesignSettings.uiShapeDesign);
        Assert.Equal(UIColorDesign.inner, Config.DesignSettings.uiColorDesign);
        Assert.Equal(UIDesignOutline.white, Config.DesignSettings.uiOutline);
        Assert.Equal(UIFont.Tommy, Config.DesignSettings.uiFont);
        Assert.Equal(UIEndPanelDesign.without, Config.DesignSettings.uiEndPanelDesign);
        Assert.Equal(StagePointDesign.round, Config.DesignSettings.stagePointDesign);
        AssertColor(Color.black, Config.DesignSettings.transparentColor);
        Assert.Equal(BackgroundColor.linear, Config.DesignSettings.backgroundColor);
        Assert.False(Config.DesignSettings.textShadow);
        // 0.875 is 7/8 and exact in binary, so no tolerance is needed.
        Assert.Equal(0.875f, Config.DesignSettings.buttonScaling);
        Assert.Equal(0f, Config.DesignSettings.sideScaling);
        Assert.True(Config.DesignSettings.buttonBackground);
        Assert.False(Config.AnimationSettings.animationPopupListActive);
        Assert.Equal(AnimationStyle.PopupUpOnly, Config.AnimationSettings.animationStyle);
    }

    /// <summary>
    /// A build that changes the preset must change both copying groups. Loads a fresh copy of the
    /// game assembly so the groups are still uninitialised, edits the preset, then reads the copies.
    /// </summary>
    [Fact]
    public void Changed_preset_reaches_design_and_animation_settings()
    {
        // Statics belong to a loaded copy of an assembly, so this context gets its own Config with
        // nothing initialised, and edits to it can't reach other tests.
        var alc = new AssemblyLoadContext("fresh-config", isCollectible: true);
        try
        {
            Assembly game = alc.LoadFromAssemblyPath(typeof(Config).Assembly.Location);
            // Types have to be looked up by name, because typeof would give those of the copy
            // already in use. The plus sign marks a nested class in reflection names.
            Type preset = game.GetType("StandardAssets.Config+DesignVersion", throwOnError: true)!;
            Type design = game.GetType("StandardAssets.Config+DesignSettings", throwOnError: true)!;
            Type anim = game.GetType("StandardAssets.Config+AnimationSettings", throwOnError: true)!;
            Type versionEnum = game.GetType("StandardAssets.Version", throwOnError: true)!;
            Type styleEnum = game.GetType("StandardAssets.AnimationStyle", throwOnError: true)!;

            // The enum value must be of the fresh copy's own enum type; SetValue would refuse one
            // from the test's copy.
            preset.GetField("version")!.SetValue(null, Enum.ToObject(versionEnum, 3));
            preset.GetField("buttonScaling")!.SetValue(null, 0.5f);
            preset.GetField("animationStyle")!.SetValue(null, Enum.ToObject(styleEnum, 0));
            preset.GetField("animationPopupListActive")!.SetValue(null, true);

            // This read is the first touch of the group and makes it copy the edited preset.
            // Reading it before the edits would have fixed the old values. A boxed enum may be
            // unboxed to its int.
            Assert.Equal(3, (int)design.GetField("version")!.GetValue(null)!);
            Assert.Equal(0.5f, (float)design.GetField("buttonScaling")!.GetValue(null)!);
            Assert.Equal(0, (int)anim.GetField("animationStyle")!.GetValue(null)!);
            Assert.True((bool)anim.GetField("animationPopupListActive")!.GetValue(null)!);
        }
        finally
        {
            // Only asks for the unload; the memory is freed once nothing refers to the copy any
            // more.
            alc.Unload();
        }
    }

    /// <summary>
    /// Each row names a group and field below Config and its default. The type of the value counts
    /// as well: 300u is a uint, and a plain 300 would not be equal to it.
    /// </summary>
    public static TheoryData<string, object> PlainDefaults => new()
    {
        { "QualitySettings.fixedDeltaTime", 1f / 60f },
        { "QualitySettings.systemMemorySize", 4500 },
        { "GameSettings.hapticTime", 0.05f },
        { "AnimationSettings.fadeSceneSpeed", 3.75f },
        { "AnimationSettings.popupListSpeed", 0.075f },
        { "DesignSettings.transparentAlpha", 0.5f },
        { "Settings.saveDataFileName", "/data.dat" },
        { "Settings.AFKey", "" },
        { "Settings.AMSessionTime", 300u },
        { "GameSettings+EndPanel.levelName", "LEVEL" },
        { "GameSettings+EndPanel.levelEndBarColorLose", UIColors.grey },
        { "LightSettings.ambientMode", AmbientMode.Flat },
    };

    [Theory]
    [MemberData(nameof(PlainDefaults))]
    public void Plain_defaults_match_the_table(string groupAndField, object expected)
    {
        // Splits at the last dot, so "GameSettings+EndPanel.levelName" gives the group
        // "GameSettings+EndPanel" and the field "levelName".
        int dot = groupAndField.LastIndexOf('.');
        Type group = typeof(Config).Assembly.GetType("StandardAssets.Config+" + groupAndField[..dot], throwOnError: true)!;
        FieldInfo field = group.GetField(groupAndField[(dot + 1)..], BindingFlags.Public | BindingFlags.Static)!;
        // GetField returns null for an unknown name, so a renamed field fails here with a clear
        // check.
        Assert.NotNull(field);
        // IsLiteral is true for a const, which the compiler copies into its callers, and
        // IsInitOnly for a readonly field; neither could be changed by a build.
        Assert.False(field.IsLiteral || field.IsInitOnly, "groups must stay assignable by builds");
        Assert.Equal(expected, field.GetValue(null));
    }

    [Fact]
    public void Shadow_offset_and_local_notifications()
    {
        Assert.Equal(new System.Numerics.Vector2(1.5f, -3f), Config.DesignSettings.shadowOffset);
        Assert.Equal(new[] { "17:35", "19:35" }, Config.MarketingSettings.localNotification);
        Assert.StartsWith("https://", Config.MarketingSettings.privacyPolicyURL);
    }

    /// <summary>
    /// -1 and 4 are the nearest numbers outside the range 0 to 3. For them just the false result is
    /// checked, not the value handed out.
    /// </summary>
    [Theory]
    [InlineData(0, true, StandardAssets.Version.Amur)]
    [InlineData(1, true, StandardAssets.Version.Koala)]
    [InlineData(2, true, StandardAssets.Version.Cat)]
    [InlineData(3, true, StandardAssets.Version.Viper)]
    [InlineData(-1, false, default(StandardAssets.Version))]
    [InlineData(4, false, default(StandardAssets.Version))]
    public void VersionSelect_MapsOnlyTheFourVersions(int n, bool ok, StandardAssets.Version expected)
    {
        Assert.Equal(ok, VersionSelect.FromNumber(n, out var v));
        if (ok) Assert.Equal(expected, v);
    }
}
