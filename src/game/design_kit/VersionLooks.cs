using Platform;

namespace StandardAssets;

/// <summary>Shows the one of four version looks that matches the design version.</summary>
public static class VersionLooks
{
    public static void Show(GameObject? koala, GameObject? cat, GameObject? amur, GameObject? viper)
    {
        var v = Config.DesignSettings.version;
        if (v is not (Version.Amur or Version.Koala or Version.Cat or Version.Viper)) return;
        koala?.SetActive(false); cat?.SetActive(false); amur?.SetActive(false); viper?.SetActive(false);
        (v switch { Version.Koala => koala, Version.Cat => cat, Version.Amur => amur, _ => viper })?.SetActive(true);
    }
}
