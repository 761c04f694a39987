using System.Globalization;
using Platform;

namespace Game.Setup;

/// <summary>The coin total the player has kept, shown each time the coin bar appears.</summary>
public sealed class CoinTotalText : Component
{
    protected override void OnEnable()
    {
        var t = gameObject.GetComponent<Text>();
        if (t != null) t.text = GlobalSettings.SavedCoinTotal().ToString(CultureInfo.InvariantCulture);
    }
}
