using System.Text.RegularExpressions;
using Game.Content;

namespace Game.Editor;

/// <summary>One message of the checks, with the object it names (-1 for the level as a whole).</summary>
public readonly record struct CheckMessage(int objectIndex, bool isError, string text);

/// <summary>
/// The same checks a level meets when the game loads it, run on the editor's text after every edit,
/// with each message tied to the object it names so the editor can show it there.
/// </summary>
public static partial class LevelChecks
{
    [GeneratedRegex(@"objects\[(\d+)\]")]
    private static partial Regex ObjectRef();

    public static List<CheckMessage> Run(string fileName, string text) => Run(fileName, text, out _);

    /// <summary>The checks, and the planner's way through the level when the file writes no route of its own.</summary>
    public static List<CheckMessage> Run(string fileName, string text, out List<float[]>? plannedRoute)
    {
        var found = new List<CheckMessage>();
        plannedRoute = null;
        LevelData level;
        try { level = ContentLoader.Parse<LevelData>(fileName, text); }
        catch (ContentException e)
        {
            foreach (var line in e.Message.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                found.Add(Message(fileName, line, true));
            return found;
        }
        var errors = new List<string>();
        ContentValidator.CheckLevel(fileName, level, errors);
        foreach (var e in errors) found.Add(Message(fileName, e, true));
        // Traps the planner found past which the level can still be won.
        foreach (var w in level.warnings) found.Add(Message(fileName, w, false));
        plannedRoute = level.route.Count == 0 && level.plan is { winnable: true } plan ? plan.route : null;
        return found;
    }

    static CheckMessage Message(string fileName, string line, bool error)
    {
        var m = ObjectRef().Match(line);
        int index = m.Success && int.TryParse(m.Groups[1].Value, out int i) ? i : -1;
        // The file's name leads every message; beside the object it says nothing new.
        string text = line.StartsWith(fileName + ": ", StringComparison.Ordinal) ? line[(fileName.Length + 2)..] : line;
        // Beside the object, "objects[3] (Key): " only repeats what the place already says.
        if (m.Success && text.StartsWith(m.Value, StringComparison.Ordinal))
        {
            int colon = text.IndexOf(": ", m.Length, StringComparison.Ordinal);
            if (colon >= 0 && colon < m.Length + 40) text = text[(colon + 2)..];
        }
        if (!error && text.Contains("warning: ", StringComparison.Ordinal)) text = text.Replace("warning: ", "", StringComparison.Ordinal);
        return new CheckMessage(index, error, text);
    }
}
