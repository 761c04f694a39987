using System.Numerics;
using System.Reflection;
using Platform;

namespace StandardAssets;

/// <summary>
/// Build-time configuration. The game never writes these. A run changes them only through
/// <see cref="ApplyLaunch"/> (the command line and the environment), a test by assigning; every
/// <see cref="Engine.Reset"/> puts each table back to the values written here.
/// </summary>
public static class Config
{
    /// <summary>What a run brings from outside the build.</summary>
    public sealed class Launch
    {
        /// <summary>--design-version: the design preset to show instead of the build's.</summary>
        public Version? designVersion;
        /// <summary>--privacy-dialog: the privacy dialog at the start, as a release for the regions that need it.</summary>
        public bool privacyDialog;
        /// <summary>The AppsFlyer developer key from the environment; never part of the code (nor of any log).</summary>
        public string? appsFlyerKey;
    }

    /// <summary>The one way a run's options enter the tables; call it after <see cref="Engine.Reset"/>.</summary>
    public static void ApplyLaunch(Launch launch)
    {
        ArgumentNullException.ThrowIfNull(launch);
        if (launch.designVersion is { } v) DesignPresets.Apply(v);
        if (launch.privacyDialog) MarketingSettings.showPrivacyPolicy = true;
        if (!string.IsNullOrEmpty(launch.appsFlyerKey)) Settings.AFKey = launch.appsFlyerKey;
    }

    // Each table keeps the values its initialisers give it and gets them back on every engine
    // reset. A field that copies from a preset (DesignSettings from DesignVersion) copies it again
    // then, so it follows the preset as at start; the preset registers first, as the copying
    // table's initialisers read it first.
    static void KeepDefaults(Type table, Type? preset = null)
    {
        const BindingFlags Fields = BindingFlags.Public | BindingFlags.Static;
        var fields = table.GetFields(Fields);
        var values = Array.ConvertAll(fields, f => Copy(f.GetValue(null)));
        var copied = Array.ConvertAll(fields, f => preset?.GetField(f.Name, Fields));
        Engine.RegisterReset(() =>
        {
            for (int i = 0; i < fields.Length; i++)
                fields[i].SetValue(null, copied[i] is { } from ? from.GetValue(null) : Copy(values[i]));
        });
    }

    // Values are numbers, text, enumerations and colours, bar one list that must not be shared with its default.
    static object? Copy(object? value) => value is List<string> list ? new List<string>(list) : value;

    public static class Developer
    {
        static Developer() => KeepDefaults(typeof(Developer));

        public static bool uiActive = true;
    }

    public static class LightSettings
    {
        static LightSettings() => KeepDefaults(typeof(LightSettings));

        public static Color ambientLight = new(0.5f, 0.5f, 0.5f, 1f);
        public static AmbientMode ambientMode = AmbientMode.Flat;
        public static bool searchAllLightsInScene;
        public static Color lightColor = new(1f, 1f, 1f, 1f);
        public static float shadowStrength = 0.5f;
        public static float shadowNormalBias;
        public static float shadowBias;
        public static float shadowNearPlane = 0.1f;
    }

    public static class QualitySettings
    {
        static QualitySettings() => KeepDefaults(typeof(QualitySettings));

        public static int vSyncCount;
        public static int targetFrameRate = 60;
        // Kept for reference only: the engine's own physics step stays in force.
        public static float fixedDeltaTime = 1f / 60f;
        // Megabytes; Android devices below this run the low-quality path.
        public static int systemMemorySize = 4500;
    }

    public static class Settings
    {
        static Settings() => KeepDefaults(typeof(Settings));

        public static string gameTitle = "Shapeshift";
        public static bool multiTouchEnabled;
        // Appended to the persistent data folder, so it carries its own leading slash.
        public static string saveDataFileName = "/data.dat";
        // Empty here: a release takes the key from its setting at start-up (the executable reads
        // the SHAPESHIFT_APPSFLYER_KEY environment variable), so no key lives in the code.
        public static string AFKey = "";
        public static string? AFAppID;
        public static bool logEvents = true;
        public static string AMKey = "";
        public static uint AMSessionTime = 300;
    }

    public static class GameSettings
    {
        static GameSettings() => KeepDefaults(typeof(GameSettings));

        public static string startCondition = "TAP TO START";
        public static bool startConditionActive = true;
        public static bool coinOn;
        // Seconds of real time between two haptic pulses.
        public static float hapticTime = 0.05f;

        public static class EndPanel
        {
            static EndPanel() => KeepDefaults(typeof(EndPanel));

            public static string levelName = "LEVEL";
            public static string levelNameBonus = "BONUS";
            public static string endBarTextWin = "COMPLETED";
            public static string endBarTextLose = "FAILED";
            public static string endBarTextBonus = "BONUS";
            public static UIColors levelEndBarColorWin = UIColors.blue;
            public static UIColors levelEndBarColorLose = UIColors.grey;
            public static UIColors levelEndBarColorBonus = UIColors.gold;
        }
    }

    /// <summary>The preset of one design version; DesignSettings and AnimationSettings copy from it.</summary>
    public static class DesignVersion
    {
        static DesignVersion() => KeepDefaults(typeof(DesignVersion));

        public static Version version = Version.Koala;
        public static UIShapeDesign uiShapeDesign = UIShapeDesign.round;
        public static UIColorDesign uiColorDesign = UIColorDesign.inner;
        public static UIDesignOutline uiOutline = UIDesignOutline.white;
        public static UIFont uiFont = UIFont.Tommy;
        public static UIEndPanelDesign uiEndPanelDesign = UIEndPanelDesign.without;
        public static StagePointDesign stagePointDesign = StagePointDesign.round;
        public static Color transparentColor = Color.HSVToRGB(0.6111111f, 0.75f, 0f);
        public static bool animationPopupListActive;
        public static AnimationStyle animationStyle = AnimationStyle.PopupUpOnly;
        public static BackgroundColor backgroundColor = BackgroundColor.linear;
        public static bool textShadow;
        public static float buttonScaling = 0.875f;
        public static float sideScaling;
        public static bool buttonBackground = true;
    }

    // The initialisers below read DesignVersion's fields, and reading a static field runs that
    // type's initialiser first, so DesignVersion is always set up before anything copies from it.
    public static class DesignSettings
    {
        static DesignSettings() => KeepDefaults(typeof(DesignSettings), preset: typeof(DesignVersion));

        public static UIShapeDesign uiShapeDesign = DesignVersion.uiShapeDesign;
        public static UIColorDesign uiColorDesign = DesignVersion.uiColorDesign;
        public static UIDesignOutline uiOutline = DesignVersion.uiOutline;
        public static Color customUIOutlineColor = Color.HSVToRGB(1f, 1f, 1f);
        public static UIFont uiFont = DesignVersion.uiFont;
        public static Color transparentColor = DesignVersion.transparentColor;
        public static float transparentAlpha = 0.5f;
        public static UIEndPanelDesign uiEndPanelDesign = DesignVersion.uiEndPanelDesign;
        public static StagePointDesign stagePointDesign = DesignVersion.stagePointDesign;
        public static bool ui3DDesign;
        public static Version version = DesignVersion.version;
        public static BackgroundColor backgroundColor = DesignVersion.backgroundColor;
        public static bool textShadow = DesignVersion.textShadow;
        public static Vector2 shadowOffset = new(1.5f, -3f);
        public static float buttonScaling = DesignVersion.buttonScaling;
        public static float sideScaling = DesignVersion.sideScaling;
        public static bool buttonBackground = DesignVersion.buttonBackground;

        public static class Colors
        {
            static Colors() => KeepDefaults(typeof(Colors));

            public static Color shadowColor = Color.HSVToRGB(0.6111111f, 1f, 0.5f).WithAlpha(0.375f);
        }
    }

    public static class MarketingSettings
    {
        static MarketingSettings() => KeepDefaults(typeof(MarketingSettings));

        public static bool requestStoreReview;
        public static int requestStoreReviewAfterLevel = 5;
        public static List<string> localNotification = new() { "17:35", "19:35" };
        // Placeholder: every release build sets its own address.
        public static string privacyPolicyURL = "https://example.com/privacy";
        public static bool showPrivacyPolicy;
        public static string privacyPolicyTitle = "Important";
        public static string privacyPolicyContent = "By choosing OK, I agree with the Terms of Use.";
        public static string privacyPolicyPositive = "OK";
        public static string privacyPolicyNeutral = "Terms of Use";
    }

    public static class AnimationSettings
    {
        static AnimationSettings() => KeepDefaults(typeof(AnimationSettings), preset: typeof(DesignVersion));

        public static bool animationPopupListActive = DesignVersion.animationPopupListActive;
        public static AnimationStyle animationStyle = DesignVersion.animationStyle;
        public static float popupListSpeed = 0.075f;
        public static float popupSpeed = 7.5f;
        public static float animationPopupScaleUp = 1.1f;
        public static float animationPopupScaleDown = 0.875f;
        public static bool animationFadeInOn = true;
        public static float fadeInSpeed = 5f;
        // Alpha per second of real time: one scene cover fade takes 1/3.75 s.
        public static float fadeSceneSpeed = 3.75f;
    }
}
