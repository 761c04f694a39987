using Platform;

namespace StandardAssets;

/// <summary>
/// The pause overlay of play: Esc (or the pause button, or the window losing the focus) stops
/// game time and shows resume, restart and settings; resume or Esc again goes on.
/// </summary>
public sealed class PauseMenu : Component
{
    // Name kept as spelled: other parts and data files use it exactly.
    public static PauseMenu? scr;
    public GameObject? overlay;
    /// <summary>Pause when the window loses the focus (off for bot runs).</summary>
    public bool pauseOnFocusLoss = true;
    bool paused, returnToPause;
    float timeScaleBefore = 1f;
    Action<bool>? focusHandler;

    static PauseMenu() => Engine.RegisterReset(() => scr = null);

    public bool isPaused => paused;

    /// <summary>Play is paused now: the play and level clocks stand still.</summary>
    public static bool gamePaused => scr is { } p && !p.isDestroyed && p.paused;

    protected override void Awake()
    {
        scr = this;
        focusHandler = OnFocus;
    }

    protected override void OnEnable() { if (focusHandler != null) Application.focusChanged += focusHandler; }

    protected override void OnDisable() { if (focusHandler != null) Application.focusChanged -= focusHandler; }

    void OnFocus(bool focused)
    {
        if (!focused && pauseOnFocusLoss && SA.Hide.isGame && !paused) Open();
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        if (paused) { if (MainButton.Consume()) Resume(); return; }
        var settings = CanvasChecker.scr?.settings;
        if (SA.Hide.isGame && (settings == null || !settings.activeInHierarchy) && MainButton.Consume()) Open();
    }

    public void Open()
    {
        if (paused) return;
        paused = true;
        timeScaleBefore = Time.timeScale > 0f ? Time.timeScale : 1f;
        Time.timeScale = 0f;
        overlay?.SetActive(true);
    }

    public void Resume()
    {
        if (!paused) return;
        paused = false;
        overlay?.SetActive(false);
        Time.timeScale = timeScaleBefore;
    }

    public void Restart()
    {
        Resume();
        // Leaving a level in play ends its attempt: it is reported as lost before the reload.
        if (SA.Hide.isGame) SA.Abandon();
        SA.LoadScene();
    }

    /// <summary>Settings from the pause overlay; closing them comes back here.</summary>
    public void OpenSettings()
    {
        overlay?.SetActive(false);
        returnToPause = true;
        StaticObjects.scr?.OpenSettings();
    }

    /// <summary>The settings screen's close: back to the pause overlay if it came from there, else the menu.</summary>
    public static void CloseSettings()
    {
        var p = scr;
        if (p != null && p.returnToPause)
        {
            p.returnToPause = false;
            StaticObjects.scr?.OpenGame();
            p.overlay?.SetActive(true);
            return;
        }
        StaticObjects.scr?.OpenMenu();
    }

    protected override void OnDestroy()
    {
        if (paused) Time.timeScale = timeScaleBefore;
        if (scr == this) scr = null;
    }
}
