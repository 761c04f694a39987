namespace StandardAssets;

/// <summary>What each version's screens are dressed in: the sky, the main and second button colours and the main button's effect.</summary>
public static class VersionStyle
{
    public static UIGradient.SkyColor Sky(Version v) => v switch
    {
        Version.Amur => UIGradient.SkyColor.orange,
        Version.Cat => UIGradient.SkyColor.beach,
        Version.Viper => UIGradient.SkyColor.space,
        _ => UIGradient.SkyColor.blue,
    };

    public static UIColors Main(Version v) => v switch
    {
        Version.Amur => UIColors.orange,
        Version.Cat => UIColors.blue,
        Version.Viper => UIColors.purple,
        _ => UIColors.green,
    };

    public static UIColors Second(Version v) => v switch
    {
        Version.Amur => UIColors.blue,
        Version.Cat => UIColors.grey,
        Version.Viper => UIColors.dark,
        _ => UIColors.blue,
    };

    public static UIVFX MainEffect(Version v) => v switch
    {
        Version.Koala => UIVFX.glow,
        Version.Cat => UIVFX.none,
        _ => UIVFX.gloss,
    };
}
