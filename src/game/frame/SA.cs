using System.Collections;
using Platform;

namespace StandardAssets;

public enum HapticKind { LightImpact = 0, MediumImpact = 1 }

/// <summary>
/// The level flow's facade. For now it ends a level by reloading the game scene after the
/// delay (advancing the level after a win); the end panels replace that with their own flow.
/// </summary>
public static partial class SA
{
    public static partial class Hide
    {
        public static bool isGame;
    }

    /// <summary>Called with the outcome whenever a level ends (the autoplay bot prints it).</summary>
    public static event Action<int, bool>? levelEnded;

    /// <summary>Haptic pulses asked for, for tests (the desktop plays none).</summary>
    public static int hapticRequests;

    static SA() => Engine.RegisterReset(static () => { Hide.isGame = false; hapticRequests = 0; });

    public static bool IsGame() => Hide.isGame;
    public static bool IsGame(bool ready) { Hide.isGame = ready; return ready; }

    public static int GetLevel() => Values.currentLevel;

    public static string GetLevelText() =>
        Config.GameSettings.EndPanel.levelName + " " + (Values.currentLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static void StartGame()
    {
        if (GlobalSettings.scr == null || GlobalSettings.scr.isGameStarted) return;
        IsGame(true);
        GlobalSettings.scr.StartGame();
        if (Values.firstStart) Values.firstStart = false;
    }

    public static void End(bool levelWin, float delay = 0)
    {
        Hide.isGame = false;
        Values.levelCompleted = levelWin;
        int level = Values.currentLevel + 1;
        levelEnded?.Invoke(level, levelWin);
        var runner = GlobalSettings.scr;
        if (runner != null && runner.gameObject.activeInHierarchy) runner.StartCoroutine(EndSequence(levelWin, delay));
    }

    static IEnumerator EndSequence(bool levelWin, float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        if (levelWin) AddLevel();
        Values.ResetLevelState();
        SceneManager.LoadScene(SceneManager.activeSceneIndex);
    }

    public static void AddLevel() => Values.currentLevel += 1;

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

    public static Color GetColor(float h, float s, float v, float alpha = 100) =>
        Color.HSVToRGB(h / 360f, s / 100f, v / 100f).WithAlpha(alpha / 100f);

    public static bool isPlayMode() => Engine.isPlaying;

    public static void PlayHaptic(HapticKind kind)
    {
        hapticRequests++;
        // The desktop has no haptics device; the gate and the pulse arrive with the haptics service.
    }
}
