using System.Globalization;
using Platform;

namespace StandardAssets;

public enum HapticKind { LightImpact = 0, MediumImpact = 1 }

/// <summary>
/// The level flow's facade: starting and ending play, the scene change behind the cover, the
/// level counter, and small helpers the screens share. No state of its own beyond the flag of
/// a level in play.
/// </summary>
// Name kept as spelled: other parts and data files use it exactly.
public static partial class SA
{
    public enum EventType { LevelFinish = 0, FirstTimeStart = 1 }

    public static partial class Hide
    {
        /// <summary>True from the start of play to the call that ends it.</summary>
        public static bool isGame;
    }

    /// <summary>Called with the one-based level number and the outcome whenever a level ends (the autoplay bot prints it).</summary>
    public static event Action<int, bool>? levelEnded;

    /// <summary>Haptic pulses asked for, played or dropped (tests read it).</summary>
    public static int hapticRequests;

    static SA() => Engine.RegisterReset(static () => { Hide.isGame = false; hapticRequests = 0; levelEnded = null; });

    public static bool IsGame() => Hide.isGame;
    public static bool IsGame(bool ready) { Hide.isGame = ready; return ready; }

    public static int GetLevel() => Values.currentLevel;

    public static string GetLevelText() =>
        Config.GameSettings.EndPanel.levelName + " " + (Values.currentLevel + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>Starts play. Every call runs the whole start; callers decide when a tap may start it.</summary>
    public static void StartGame()
    {
        var gs = GameScript.scr;
        if (gs == null || gs.isDestroyed) { Log.Warning("StartGame: there is no game scene to start."); return; }
        gs.StartGame();
    }

    /// <summary>Ends play: the outcome is recorded and the level-finished events go out now; the end sequence follows after <paramref name="delay"/> seconds of real time.</summary>
    public static void End(bool levelWin, float delay = 0)
    {
        Hide.isGame = false;
        Values.levelCompleted = levelWin;
        int level = Values.currentLevel + 1;
        var gs = GameScript.scr;
        if (gs != null && !gs.isDestroyed) gs.End(delay);
        else Log.Warning("End: there is no game scene to show the end panel.");
        SendEvents(EventType.LevelFinish, level);
        Log.Info($"Level {level} {(levelWin ? "won" : "lost")} after {Values.neededTime.ToString("0.0", CultureInfo.InvariantCulture)} s.");
        levelEnded?.Invoke(level, levelWin);
    }

    /// <summary>
    /// Ends the level in play without an end panel (a restart from the pause menu): the attempt
    /// is recorded and reported as lost, with the level-finished app events, before the reload.
    /// </summary>
    public static void Abandon()
    {
        if (!Hide.isGame) return;
        Hide.isGame = false;
        Values.levelCompleted = false;
        int level = Values.currentLevel + 1;
        SendEvents(EventType.LevelFinish, level);
        var gs = GameScript.scr;
        if (gs != null && !gs.isDestroyed) gs.LevelEnd(level, false);
        Log.Info($"Level {level} restarted after {Values.neededTime.ToString("0.0", CultureInfo.InvariantCulture)} s: counted as lost.");
        levelEnded?.Invoke(level, false);
    }

    /// <summary>
    /// Covers the screen, then runs <paramref name="action"/> (which replaces every listener of
    /// the cover) or, without one, loads scene <paramref name="scene"/> (-1: the active one).
    /// </summary>
    public static void LoadScene(int scene = -1, Action? action = null)
    {
        if (scene == -1) scene = SceneManager.activeSceneIndex;
        var fade = Fade.scr;
        if (fade == null || fade.isDestroyed)
        {
            // No cover in this scene: change at once rather than never.
            Log.Warning("LoadScene: the scene has no cover; changing without it.");
            if (action != null) action(); else SceneManager.LoadScene(scene);
            return;
        }
        if (action != null)
        {
            fade.coverEvent.RemoveAllListeners();
            fade.coverEvent.AddListener(action);
        }
        else
        {
            int target = scene;
            fade.coverEvent.AddListener(() => SceneManager.LoadScene(target));
        }
        fade.StartFade(false);
    }

    /// <summary>The next level; kept at once.</summary>
    public static void AddLevel()
    {
        // Past the last level kept the counter stays: one more would in the end wrap to a negative level.
        if (Values.currentLevel < Values.MaxLevel) Values.currentLevel += 1;
        else Log.Warning($"Level {Values.currentLevel + 1} is the last level counted; the counter stays there.");
        Hide.Save();
    }

    public static void SetFill(float fill)
    {
        Values.fillBar = fill;
        fillBarShown?.Invoke();
    }

    /// <summary>Shows the level progress bar (the screens set it).</summary>
    public static Action? fillBarShown;

    /// <summary>Builds the stage strip (the screens set it).</summary>
    public static Action<int>? stagesBuilder;
    /// <summary>Lights the next stage point (the screens set it).</summary>
    public static Action? nextStage;

    public static void Stages(int stagesCount) => stagesBuilder?.Invoke(stagesCount);
    public static void ActivateNextStage() => nextStage?.Invoke();

    /// <summary>Scale factor for tall screens: views move out on screens narrower than 0.5.</summary>
    public static float CameraScale()
    {
        var cam = Camera.main;
        float aspect = cam != null ? cam.aspect : (float)Screen.width / Screen.height;
        float a = MathF.Floor(aspect * 10f) / 10f;
        if (a <= 0.5f) return 720f / Screen.width * Screen.height / 1280f;
        return 1f;
    }

    public static Color GetColor(Color c, float alpha = 1) => c.WithAlpha(alpha);

    /// <summary>Hue in degrees, saturation, value and alpha in percent.</summary>
    public static Color GetColor(float h, float s, float v, float alpha = 100) =>
        Color.HSVToRGB(h / 360f, s / 100f, v / 100f).WithAlpha(alpha / 100f);

    public static bool isPlayMode() => Engine.isPlaying;

}
