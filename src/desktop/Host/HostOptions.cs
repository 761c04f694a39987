namespace Desktop.Host;

/// <summary>How a run is set up and when it ends.</summary>
public sealed class HostOptions
{
    public string title = "Game";
    /// <summary>The game's screen (and the window's size before fitting it to the monitor).</summary>
    public int width = 720, height = 1280;
    /// <summary>Stop after this many frames; 0 = until the window closes or the game quits.</summary>
    public int frames;
    /// <summary>Write the last frame here as PNG (window only).</summary>
    public string? screenshot;
    /// <summary>Checked after every frame; true ends the loop.</summary>
    public Func<bool> quitRequested = () => false;
    /// <summary>Builds the scene once the window (and its GL context) exists.</summary>
    public Action start = () => { };
    /// <summary>Frame timings for --stats; null = not recorded.</summary>
    public FrameStats? stats;
    /// <summary>The window's icon (RGBA, row 0 at the bottom); null keeps the system's.</summary>
    public Platform.Texture2D? icon;
    /// <summary>Report the window's focus to the game (off for bot runs, where nobody looks).</summary>
    public bool reportFocus = true;
    /// <summary>Asked after every frame: a path to save that frame to as PNG, or null.</summary>
    public Func<string?>? capture;
    /// <summary>
    /// Takes an unhandled error of the start or a frame (writes the report) and gives the short
    /// message to show; the run then ends with <see cref="RunEnd.Crashed"/>. Null lets the error through.
    /// </summary>
    public Func<Exception, string>? crashed;
}
