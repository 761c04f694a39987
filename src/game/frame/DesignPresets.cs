/*
 * Turns a version number into a full set of look and animation values in the static Config. Apply
 * picks the row for the version and hands it to Set, which writes it twice: to DesignVersion, and
 * to DesignSettings and AnimationSettings. The loading screen reads DesignSettings.version in its
 * Awake and the game scene reads it when play starts, so a preset applied after either point does
 * not change the panel already chosen there.
 */
namespace StandardAssets;

/// <summary>
/// The design presets of the four versions, as their designers set them up. Koala's is the
/// compiled-in default; applying a preset writes the version preset and the design and
/// animation settings that copy from it, for builds (and runs) of another version.
/// </summary>
public static class DesignPresets
{
    /// <summary>
    /// A value outside the four cases matches nothing and leaves Config as it was, without an
    /// error.
    /// </summary>
    public static void Apply(Version v)
    {
        switch (v)
        {
            case Version.Amur:
                Set(v, UIShapeDesign.rounded, UIColorDesign.outer, UIDesignOutline.colored, UIFont.Heavitas, UIEndPanelDesign.bar,
                    StagePointDesign.diagonal, BackgroundColor.drittel, textShadow: true, AnimationStyle.Popup, listActive: true, scaling: 0.9f);
                break;
            case Version.Koala:
                Set(v, UIShapeDesign.round, UIColorDesign.inner, UIDesignOutline.white, UIFont.Tommy, UIEndPanelDesign.without,
                    StagePointDesign.round, BackgroundColor.linear, textShadow: false, AnimationStyle.PopupUpOnly, listActive: false, scaling: 0.875f);
                break;
            case Version.Cat:
                Set(v, UIShapeDesign.edge, UIColorDesign.mono, UIDesignOutline.colored, UIFont.Valken, UIEndPanelDesign.round,
                    StagePointDesign.round, BackgroundColor.linear, textShadow: false, AnimationStyle.PopupUpOnly, listActive: true, scaling: 0.85f);
                break;
            // Differs from Amur only in shape, outline and font.
            case Version.Viper:
                Set(v, UIShapeDesign.edge, UIColorDesign.outer, UIDesignOutline.black, UIFont.Titan, UIEndPanelDesign.bar,
                    StagePointDesign.diagonal, BackgroundColor.drittel, textShadow: true, AnimationStyle.Popup, listActive: true, scaling: 0.9f);
                break;
        }
    }

    /// <summary>
    /// Each preset passes every argument, so switching from one to another leaves none of these
    /// values behind. A new setting has to be written to both groups below, or they disagree.
    /// </summary>
    static void Set(Version v, UIShapeDesign shape, UIColorDesign colorDesign, UIDesignOutline outline, UIFont font, UIEndPanelDesign endPanel,
        StagePointDesign stage, BackgroundColor background, bool textShadow, AnimationStyle style, bool listActive, float scaling)
    {
        Config.DesignVersion.version = v;
        Config.DesignVersion.uiShapeDesign = shape;
        Config.DesignVersion.uiColorDesign = colorDesign;
        Config.DesignVersion.uiOutline = outline;
        Config.DesignVersion.uiFont = font;
        Config.DesignVersion.uiEndPanelDesign = endPanel;
        Config.DesignVersion.stagePointDesign = stage;
        Config.DesignVersion.backgroundColor = background;
        Config.DesignVersion.textShadow = textShadow;
        Config.DesignVersion.animationStyle = style;
        Config.DesignVersion.animationPopupListActive = listActive;
        Config.DesignVersion.buttonScaling = scaling;

        Config.DesignSettings.version = v;
        Config.DesignSettings.uiShapeDesign = shape;
        Config.DesignSettings.uiColorDesign = colorDesign;
        Config.DesignSettings.uiOutline = outline;
        Config.DesignSettings.uiFont = font;
        // Not part of a preset: this, sideScaling and buttonBackground take whatever DesignVersion
        // holds at the time of the call, so change them there before applying.
        Config.DesignSettings.transparentColor = Config.DesignVersion.transparentColor;
        Config.DesignSettings.uiEndPanelDesign = endPanel;
        Config.DesignSettings.stagePointDesign = stage;
        Config.DesignSettings.backgroundColor = background;
        Config.DesignSettings.textShadow = textShadow;
        Config.DesignSettings.buttonScaling = scaling;
        Config.DesignSettings.sideScaling = Config.DesignVersion.sideScaling;
        Config.DesignSettings.buttonBackground = Config.DesignVersion.buttonBackground;
        // The two animation values go to AnimationSettings, not DesignSettings; for Cat that is
        // PopupUpOnly and true.
        Config.AnimationSettings.animationStyle = style;
        Config.AnimationSettings.animationPopupListActive = listActive;
    }
}
