using Platform;

namespace StandardAssets;

/// <summary>Process-wide run-time state; the saved-data file mirrors the persistent part.</summary>
public static class Values
{
    /// <summary>One flag per animal form, Normal through Rhino.</summary>
    public const int AnimalCount = 11;

    /// <summary>
    /// The highest <see cref="currentLevel"/> kept (players see level 1,000,000): far past any
    /// real progress, and far from where the counter would wrap round to a negative level.
    /// </summary>
    public const int MaxLevel = 999_999;

    public static bool privacyPolicyAccepted;
    public static int currentLevel;
    public static int allLevels;
    // Replaced as a whole when a save is loaded, never resized; level code holds this very reference.
    public static bool[] animalLearned = new bool[AnimalCount];
    public static int money;
    public static bool soundOn = true;
    public static bool hapticOn = true;
    public static bool firstStart = true;
    public static bool hapticAvailable;
    public static float neededTime;
    // Null while the level runs, true after a win, false after a loss.
    public static bool? levelCompleted;
    public static float fillBar;

    static Values() => Engine.RegisterReset(ResetAll);

    /// <summary>Clears the per-level state when the game scene is torn down.</summary>
    public static void ResetLevelState()
    {
        neededTime = 0f;
        levelCompleted = null;
        fillBar = 0f;
    }

    /// <summary>Back to process-start defaults, with a fresh flag array.</summary>
    public static void ResetAll()
    {
        privacyPolicyAccepted = false;
        currentLevel = 0;
        allLevels = 0;
        animalLearned = new bool[AnimalCount];
        money = 0;
        soundOn = true;
        hapticOn = true;
        firstStart = true;
        hapticAvailable = false;
        ResetLevelState();
    }
}
