using Platform;

namespace StandardAssets;

/// <summary>The menu's coin bar, shown only when the build turns it on.</summary>
public sealed class CoinBar : Component
{
    protected override void OnEnable()
    {
        if (!Config.GameSettings.coinOn) gameObject.SetActive(false);
    }
}
