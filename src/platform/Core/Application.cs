namespace Platform;

/// <summary>Application-wide settings.</summary>
public static class Application
{
    /// <summary>Frames per second the loop aims for; -1 or 0 = as fast as possible (or the display's rate with vertical sync).</summary>
    public static int targetFrameRate = -1;

    public static bool isPlaying => Engine.isPlaying;

    public static string persistentDataPath => Storage.persistentDataPath;

    public static RuntimePlatform platform => Device.platform;

    /// <summary>Whether the window has the keyboard focus (always true without a window).</summary>
    public static bool isFocused { get; private set; } = true;

    /// <summary>Raised with the new state when the window gains or loses the focus.</summary>
    public static event Action<bool>? focusChanged;

    /// <summary>The host reports the window's focus; only changes are passed on.</summary>
    public static void SetFocus(bool focused)
    {
        if (focused == isFocused) return;
        isFocused = focused;
        focusChanged?.Invoke(focused);
    }

    static Application() => Engine.RegisterReset(Reset);

    // Forgets listeners and state from an earlier world.
    static void Reset()
    {
        targetFrameRate = -1;
        isFocused = true;
        focusChanged = null;
        quitRequested = false;
    }

    /// <summary>Set by <see cref="Quit"/>; the host ends the loop after the frame.</summary>
    public static bool quitRequested { get; private set; }

    public static void Quit()
    {
        Log.Info("Quit requested.");
        quitRequested = true;
    }
}
