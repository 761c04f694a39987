namespace Game.Content;

/// <summary>What the executable passes to the game.</summary>
public sealed class GameOptions
{
    /// <summary>The bot taps, plays each level by its route and presses continue.</summary>
    public bool autoplay;
    /// <summary>Play this one level file instead of the shipped list.</summary>
    public string? levelFile;
    /// <summary>Folder of the content files (levels and designer values).</summary>
    public string contentDir = "";
}

/// <summary>Registers the game's scenes and starts the first one.</summary>
public static class GameBoot
{
    /// <summary>Set when the game wants the process to end (autoplay finished, a fatal content error).</summary>
    public static bool quitRequested;
    public static int exitCode;

    public static void Start(GameOptions options)
    {
        // Filled in by the game spine.
    }
}
