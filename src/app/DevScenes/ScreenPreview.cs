using Game.Setup;
using Platform;
using StandardAssets;

namespace App.DevScenes;

/// <summary>Developer aid (--screen): once the creature has stepped out, opens the chosen screen (game, settings or pause).</summary>
public sealed class ScreenPreview : Component
{
    public string screen = "game";
    bool done;

    /// <summary>Every game scene that loads from now on gets one.</summary>
    public static void OpenInEveryLevel(string screen) => SceneManager.sceneLoaded += scene =>
    {
        if (scene.buildIndex == GameScene.BuildIndex) new GameObject("ScreenPreview").AddComponent<ScreenPreview>().screen = screen;
    };

    protected override void Update()
    {
        var hub = GlobalSettings.scr;
        if (done || hub == null || !hub.player.canMove || !hub.player.agent.enabled) return;
        done = true;
        switch (screen)
        {
            case "settings": StaticObjects.scr?.OpenSettings(); break;
            case "pause": SA.StartGame(); PauseMenu.scr?.Open(); break;
            default: SA.StartGame(); break;
        }
    }
}
