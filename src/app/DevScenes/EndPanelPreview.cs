using Game.Setup;
using Platform;
using StandardAssets;

namespace App.DevScenes;

/// <summary>Developer aid (--end-panel): once the creature has stepped out, play starts and ends at once with the chosen outcome.</summary>
public sealed class EndPanelPreview : Component
{
    public bool win;
    bool done;

    /// <summary>Every game scene that loads from now on gets one.</summary>
    public static void ShowInEveryLevel(bool win) => SceneManager.sceneLoaded += scene =>
    {
        if (scene.buildIndex == GameScene.BuildIndex) new GameObject("EndPanelPreview").AddComponent<EndPanelPreview>().win = win;
    };

    protected override void Update()
    {
        var hub = GlobalSettings.scr;
        if (done || hub == null || !hub.player.canMove || !hub.player.agent.enabled) return;
        done = true;
        SA.StartGame();
        if (win) hub.Win(); else hub.Lose();
    }
}
