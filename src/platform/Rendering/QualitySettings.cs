namespace Platform;

/// <summary>Renderer quality switches the game sets; the backend applies them every frame.</summary>
public static class QualitySettings
{
    /// <summary>0 = no vertical sync; 1 or more = wait for the display's refresh.</summary>
    public static int vSyncCount;

    static QualitySettings() => Engine.RegisterReset(static () => vSyncCount = 0);
}
