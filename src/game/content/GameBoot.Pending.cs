namespace Game.Content;

// Stand-in while the game spine waits for its engine components.
public sealed class GameOptions
{
    public bool autoplay;
    public string? levelFile;
    public string contentDir = "";
}

public static class GameBoot
{
    public static bool quitRequested;
    public static int exitCode;
    public static void Start(GameOptions options) { }
    public static string FindContentDir(string? start = null) => Path.Combine(Directory.GetCurrentDirectory(), "levels");
}
