namespace Platform;

/// <summary>Application-wide settings.</summary>
public static class Application
{
    /// <summary>Frames per second the loop aims for; -1 or 0 = as fast as possible (or the display's rate with vertical sync).</summary>
    public static int targetFrameRate = -1;

    public static bool isPlaying => Engine.isPlaying;

    public static string persistentDataPath => Storage.persistentDataPath;

    public static RuntimePlatform platform => Device.platform;

    /// <summary>Set by <see cref="Quit"/>; the host ends the loop after the frame.</summary>
    public static bool quitRequested { get; private set; }

    public static void Quit()
    {
        Log.Info("Quit requested.");
        quitRequested = true;
    }
}
