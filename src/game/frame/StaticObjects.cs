/*
 * Switches the layers held by CanvasChecker.scr to suit the screen being opened. Each Open method
 * gives Show a full on/off list, so the result does not depend on which screen was open before.
 */
using Platform;

namespace StandardAssets;

/// <summary>Shows the right layers for each screen.</summary>
public sealed class StaticObjects : Component
{
    // Name kept as spelled: other parts and data files use it exactly.
    public static StaticObjects? scr;

    static StaticObjects() => Engine.RegisterReset(() => scr = null);

    protected override void Awake() => scr = this;

    /// <summary>
    /// Clears the reference only if it still points here; when a newer instance has taken scr in
    /// its Awake, destroying the older one must not remove it.
    /// </summary>
    protected override void OnDestroy() { if (scr == this) scr = null; }

    public void OpenSettings() => Show(game: false, menu: false, settings: true, level: false, coins: false, shop: false, chest: false);
    public void OpenMenu() => Show(game: false, menu: true, settings: false, level: true, coins: true, shop: false, chest: false);
    public void OpenGame() => Show(game: true, menu: false, settings: false, level: true, coins: true, shop: false, chest: false);
    public void OpenShop() => Show(game: false, menu: false, settings: false, level: false, coins: true, shop: true, chest: false);
    public void OpenChest() => Show(game: false, menu: false, settings: false, level: false, coins: true, shop: false, chest: true);

    static void Show(bool game, bool menu, bool settings, bool level, bool coins, bool shop, bool chest)
    {
        var r = CanvasChecker.scr;
        // Without a canvas the request is dropped, not kept for later.
        if (r == null) return;
        r.game?.SetActive(game);
        r.menu?.SetActive(menu);
        r.settings?.SetActive(settings);
        r.level?.SetActive(level);
        r.coins?.SetActive(coins);
        r.shop?.SetActive(shop);
        r.chest?.SetActive(chest);
    }
}
