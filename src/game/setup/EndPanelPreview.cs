using Platform;
using StandardAssets;

namespace Game.Setup;

/// <summary>Developer aid: once the creature has stepped out, play starts and ends at once with the chosen outcome.</summary>
public sealed class EndPanelPreview : Component
{
    public bool win;
    bool done;

    protected override void Update()
    {
        var hub = GlobalSettings.scr;
        if (done || hub == null || !hub.player.canMove || !hub.player.agent.enabled) return;
        done = true;
        SA.StartGame();
        if (win) hub.Win(); else hub.Lose();
    }
}
