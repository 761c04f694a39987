namespace Platform;

/// <summary>Size of the game's screen in pixels (the virtual screen the backend letterboxes).</summary>
public static class Screen
{
    public static int width { get; private set; } = 720;
    public static int height { get; private set; } = 1280;
    public static float dpi { get; set; } = 96f;

    // The portrait size the game is made for, until a host sets the real one.
    static Screen() => Engine.RegisterReset(static () => { SetSize(720, 1280); dpi = 96f; });

    public static void SetSize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }
}
