using Platform;

namespace StandardAssets;

/// <summary>The level layer's look of the current design version.</summary>
public sealed class LevelScript : Component
{
    public GameObject? Koala, Cat, Amur, Viper;

    protected override void OnEnable() => VersionLooks.Show(Koala, Cat, Amur, Viper);
}
