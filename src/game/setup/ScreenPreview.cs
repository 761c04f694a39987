using Platform;
using StandardAssets;

namespace Game.Setup;

/// <summary>Developer aid: once the creature has stepped out, opens the chosen screen (game, settings or pause).</summary>
public sealed class ScreenPreview : Component
{
    public string screen = "game";
    bool done;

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
