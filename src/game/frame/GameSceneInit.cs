using Platform;

namespace StandardAssets;

/// <summary>Opens the menu when the game scene starts.</summary>
public sealed class GameSceneInit : Component
{
    /// <summary>The menu screen's objects, shown at the start.</summary>
    public List<GameObject> menu = new();
    /// <summary>Opens the menu screen (the screens set it).</summary>
    public Action? openMenu;

    protected override void Start()
    {
        for (int i = 0; i < menu.Count; i++) menu[i].SetActive(true);
        openMenu?.Invoke();
        Log.Info($"Level {Values.currentLevel + 1} is ready: tap to start.");
    }
}
