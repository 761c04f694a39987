using System.Globalization;
using Game.Setup;
using Platform;
using StandardAssets;

namespace App;

/// <summary>An unhandled error in a frame: the report, the recording cut where it stands, and the message for the player.</summary>
static class CrashHandler
{
    /// <summary>The exit code of a run that crashed (the report was written).</summary>
    public const int ExitCode = 70;

    /// <summary>Writes the report and gives the message to show; the saved data is left as the last safe write put it.</summary>
    public static string Handle(Exception e)
    {
        Log.Error($"Unhandled error in a frame: {e}");
        RunTape.Cut();
        string? path = CrashReport.Write(e, Context(), RunTape.header);
        string message = path != null
            ? $"Shapeshift stopped because of an error.\n\nA report was written to\n{path}\n\nYour saved progress is untouched.\n\nPress any key to close."
            : "Shapeshift stopped because of an error.\n\nThe report could not be written (see game.log).\n\nYour saved progress is untouched.\n\nPress any key to close.";
        Log.Info(path != null ? $"Crash report written to {path}." : "No crash report could be written.");
        return message;
    }

    /// <summary>The line printed without a window.</summary>
    public static string HeadlessLine(string message) =>
        "game: " + message.Replace("\n\nPress any key to close.", "", StringComparison.Ordinal).Replace("\n\n", " ", StringComparison.Ordinal).Replace('\n', ' ');

    static List<string> Context()
    {
        var lines = new List<string>();
        var inv = CultureInfo.InvariantCulture;
        var content = GameBoot.content;
        string file = "";
        if (content != null && content.levels.Count > 0)
            file = " (" + Path.GetFileName(content.levels[((Values.currentLevel % content.levels.Count) + content.levels.Count) % content.levels.Count].file) + ")";
        lines.Add(string.Create(inv, $"Level: {Values.currentLevel + 1}{file}"));
        lines.Add($"Scene: {SceneManager.GetActiveScene().name}");
        return lines;
    }
}
