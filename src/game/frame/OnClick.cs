using Platform;

namespace StandardAssets;

/// <summary>
/// Starts play on the menu: the first tap (or Enter or Space), anywhere but on a button; once
/// play has started, only taps that hit no interface element.
/// </summary>
public sealed class OnClick : Component
{
    protected override void Update()
    {
        if (SA.Hide.isGame) return;
        // A level that has its outcome is over: a tap before its panel shows must not start it again.
        if (Values.levelCompleted != null) return;
        var hub = GlobalSettings.scr;
        bool started = hub != null && hub.isGameStarted;
        if (Input.pointerDown)
        {
            // A tap on a button is that button's (the settings button must not start play too).
            if (EventSystem.pointerOverClickable) return;
            if (EventSystem.IsPointerOverUI() && started) return;
            // The settings screen covers the menu: a tap on its panel or beside it is no tap to start.
            if (!started && !MenuShown()) return;
            SA.StartGame();
            return;
        }
        // One key press does one thing: a press that closed the settings does not start play too.
        if (!started && (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)) && MenuShown() && MainButton.Consume())
            SA.StartGame();
    }

    static bool MenuShown()
    {
        var r = CanvasChecker.scr;
        return r == null || r.menu == null || r.menu.activeInHierarchy;
    }
}
