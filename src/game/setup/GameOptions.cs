namespace Game.Setup;

/// <summary>What the executable passes to the game.</summary>
public sealed class GameOptions
{
    /// <summary>The bot taps, plays each level by its route and presses continue.</summary>
    public bool autoplay;
    /// <summary>A recording gives the input: a run the bot played is shown as it was, without the bot.</summary>
    public bool replaying;
    /// <summary>Play this one level file instead of the shipped list.</summary>
    public string? levelFile;
    /// <summary>Restart the running level when its file changes on disk (designers tuning a level).</summary>
    public bool watch;
    /// <summary>Folder of the content files (levels and designer values).</summary>
    public string contentDir = "";
    /// <summary>Open the game scene first, as a build started in it would (it still goes through the loading scene).</summary>
    public bool startInGameScene;
    /// <summary>Developer: poll the developer keys (F, G, H, J, X, Y).</summary>
    public bool devKeys;
    /// <summary>Tests: keep a level that cannot be won on its own (a corridor whose forms the test sets by hand).</summary>
    public bool sandbox;
    /// <summary>Read the content before the loading scene opens: for a caller that needs the answer at once, or removes the file right after.</summary>
    public bool contentAtOnce;
    /// <summary>The level check's pictures: each level from above with its route, saved into this folder.</summary>
    public string? maps;
}
