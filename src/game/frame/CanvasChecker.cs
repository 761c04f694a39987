using Platform;

namespace StandardAssets;

/// <summary>The registry of the game scene's layers, filled by their declared types.</summary>
public sealed class CanvasChecker : Component
{
    // Name kept as spelled: other parts and data files use it exactly.
    public static CanvasChecker? scr;
    public GameObject?[] c = Array.Empty<GameObject?>();
    public GameObject? menu, settings, game, level, coins, shop, chest;

    static CanvasChecker() => Engine.RegisterReset(() => scr = null);

    protected override void Awake()
    {
        scr = this;
        for (int i = 0; i < c.Length; i++)
        {
            var layer = c[i];
            var setup = layer?.GetComponent<CanvasSetup>();
            if (setup == null) continue;
            switch (setup.canvasType)
            {
                case CanvasType.Game: game = layer; break;
                case CanvasType.Menu: menu = layer; break;
                case CanvasType.Settings: settings = layer; break;
                case CanvasType.Level: level = layer; break;
                case CanvasType.Coins: coins = layer; break;
                case CanvasType.Shop: shop = layer; break;
                case CanvasType.Chest: chest = layer; break;
            }
        }
    }

    protected override void OnDestroy() { if (scr == this) scr = null; }
}
