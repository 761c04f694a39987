using System.Collections;
using Platform;

namespace StandardAssets;

/// <summary>
/// The game scene's phases: the start of play, the play clock, the timed end with its win or
/// lose panel, and the continue that reloads the scene. Clears the per-level values when the
/// scene goes away.
/// </summary>
public sealed class GameScript : Component
{
    /// <summary>One design version's in-game interface and its two end panels.</summary>
    public sealed class Version
    {
        public GameObject? version;
        public GameObject? winPanel;
        public GameObject? losePanel;
    }

    // Name kept as spelled: other parts and data files use it exactly.
    public static GameScript? scr;

    static GameScript() => Engine.RegisterReset(static () => scr = null);

    public Version? currentVersion;
    public Version Amur = new(), Viper = new(), Koala = new(), Cat = new();

    /// <summary>The level screen, hidden when the end panel shows.</summary>
    public GameObject? levelCanvas;
    /// <summary>The guards' "!" and "?" signs, hidden when the end panel shows.</summary>
    public GameObject? alertLayer;
    /// <summary>Opens the game screen at the start of play (the screens set it).</summary>
    public Action? openGame;

    protected override void Awake() => scr = this;

    public void StartGame()
    {
        LevelStart();
        GlobalSettings.scr.StartGame();
        openGame?.Invoke();
        SA.Hide.CheckFirstStart();
        SA.IsGame(true);
        SelectVersion();
    }

    void SelectVersion()
    {
        var v = VersionOf(Config.DesignSettings.version);
        if (v != null) currentVersion = v;
        Amur.version?.SetActive(false);
        Viper.version?.SetActive(false);
        Cat.version?.SetActive(false);
        Koala.version?.SetActive(false);
        currentVersion?.version?.SetActive(true);
    }

    Version? VersionOf(StandardAssets.Version v) => v switch
    {
        StandardAssets.Version.Amur => Amur,
        StandardAssets.Version.Koala => Koala,
        StandardAssets.Version.Cat => Cat,
        StandardAssets.Version.Viper => Viper,
        _ => null,
    };

    public void LevelStart() =>
        EventScript.LevelStart(new EventParameters().Add("level_number", Values.currentLevel + 1));

    public void LevelEnd(int level, bool win) =>
        EventScript.LevelEnd(new EventParameters().Add("level_number", level).Add("result", win ? "win" : "lose"));

    protected override void LateUpdate()
    {
        if (SA.Hide.isGame && !PauseMenu.gamePaused) Values.neededTime += Time.unscaledDeltaTime;
    }

    /// <summary>Starts the end sequence; nothing of it happens in this call.</summary>
    public void End(float delay = 0)
    {
        if (!gameObject.activeInHierarchy) { Log.Warning("The game scene's flow is hidden; no end panel."); return; }
        StartCoroutine(EndSequence(delay));
    }

    IEnumerator EndSequence(float delay)
    {
        // A zero wait still ends on a later frame.
        if (delay > 0f) yield return new WaitForSecondsRealtime(delay);
        else yield return null;
        var outcome = Values.levelCompleted;
        LevelEnd(Values.currentLevel + 1, outcome == true);
        // Ended before play ever started (a developer key): show this version's panels.
        currentVersion ??= VersionOf(Config.DesignSettings.version);
        if (outcome == true)
        {
            SA.AddLevel();
            ShowPanel(currentVersion?.winPanel);
        }
        else if (outcome == false) ShowPanel(currentVersion?.losePanel);
        levelCanvas?.SetActive(false);
    }

    void ShowPanel(GameObject? panel)
    {
        if (panel == null) { Log.Warning("This design version has no end panel for the outcome."); return; }
        currentVersion?.version?.SetActive(true);
        panel.SetActive(true);
        // The bar over the creature and the guards' signs belong to play; under the panel's backdrop they read as part of the panel.
        if (GlobalSettings.scr is { } hub && !hub.isDestroyed && hub.healthBar != null) hub.healthBar.SetActive(false);
        alertLayer?.SetActive(false);
    }

    /// <summary>Continue: reloads the game scene through the cover, after <paramref name="t"/> seconds of real time.</summary>
    public void Option(float t)
    {
        if (t != 0f) StartCoroutine(OptionAfter(t));
        else SA.LoadScene();
    }

    static IEnumerator OptionAfter(float t)
    {
        yield return new WaitForSecondsRealtime(t);
        SA.LoadScene();
    }

    protected override void OnDestroy()
    {
        Values.ResetLevelState();
        // A scene left in play (a developer reload) must not leave the next one believing it runs.
        SA.Hide.isGame = false;
        if (scr == this) scr = null;
    }
}
