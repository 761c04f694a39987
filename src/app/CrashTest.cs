using Game.Setup;
using Platform;

namespace App;

/// <summary>
/// Throws an error in a frame once the game scene has run for a moment, so the crash report,
/// its input recording and the exit code can be looked at (and checked by CI).
/// </summary>
sealed class CrashTest : Component
{
    /// <summary>Real seconds in the game scene before the error: the creature is out, the menu shows.</summary>
    public const float After = 1.5f;
    float inGame;

    public static void Create()
    {
        var go = new GameObject("CrashTest");
        go.AddComponent<CrashTest>();
        GameObject.DontDestroyOnLoad(go);
    }

    protected override void Update()
    {
        if (SceneManager.activeSceneIndex != GameScene.BuildIndex) return;
        inGame += Time.unscaledDeltaTime;
        if (inGame >= After) throw new InvalidOperationException("Crash test: this error was asked for with --crash-test.");
    }
}
