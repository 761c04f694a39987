using System.Text.Json;
using static GlobalSettings;

namespace Game.Content;

/// <summary>A content file that cannot be used, with the file, object and field it is about.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message) : base(message) { }
}

/// <summary>Everything the game scene needs from the content folder, read and checked.</summary>
public sealed class GameContent
{
    public GameSettingsData settings = new();
    public List<(string file, LevelData level)> levels = new();
    public (string file, LevelData level)? testLevel;
    /// <summary>Levels refused because their files are broken, with the reasons.</summary>
    public List<string> refused = new();
}

/// <summary>Reads the content files and checks them; a broken file is refused with a clear message.</summary>
public static class ContentLoader
{
    public const string SettingsFile = "game.json";

    public static GameContent Load(string contentDir, string? singleLevelFile = null, Action<float>? progress = null)
    {
        var content = new GameContent();
        string settingsPath = Path.Combine(contentDir, SettingsFile);
        content.settings = Read<GameSettingsData>(settingsPath);
        var errors = new List<string>();
        ContentValidator.CheckSettings(SettingsFile, content.settings, errors);

        var files = new List<string>();
        if (singleLevelFile != null) files.Add(Path.GetFullPath(singleLevelFile));
        else foreach (var l in content.settings.levels) files.Add(Path.Combine(contentDir, l));
        if (files.Count == 0 && !content.settings.spawnTestLevel)
            errors.Add($"{SettingsFile}: field 'levels' lists no level, so there is nothing to play.");

        // A broken level is refused on its own; the others stay playable.
        for (int i = 0; i < files.Count; i++)
        {
            progress?.Invoke((float)i / Math.Max(1, files.Count));
            var levelErrors = new List<string>();
            try
            {
                var level = Read<LevelData>(files[i]);
                ContentValidator.CheckLevel(Path.GetFileName(files[i]), level, levelErrors);
                if (levelErrors.Count == 0) content.levels.Add((files[i], level));
            }
            catch (ContentException e) { levelErrors.Add(e.Message); }
            if (levelErrors.Count > 0)
                content.refused.Add($"Level refused: {string.Join(Environment.NewLine, levelErrors)}");
        }
        if (files.Count > 0 && content.levels.Count == 0)
            errors.Add("No level could be loaded:" + Environment.NewLine + string.Join(Environment.NewLine, content.refused));
        if (content.settings.testLevel != null && singleLevelFile == null)
        {
            var path = Path.Combine(contentDir, content.settings.testLevel);
            var level = Read<LevelData>(path);
            ContentValidator.CheckLevel(Path.GetFileName(path), level, errors);
            content.testLevel = (path, level);
        }
        else if (content.settings.spawnTestLevel && singleLevelFile == null)
            errors.Add($"{SettingsFile}: field 'spawnTestLevel' is on but 'testLevel' names no file.");
        progress?.Invoke(1f);
        if (errors.Count > 0) throw new ContentException(string.Join(Environment.NewLine, errors));
        return content;
    }

    public static T Read<T>(string path) where T : class
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{path}: cannot read the file ({e.Message}).");
        }
        return Parse<T>(Path.GetFileName(path), text);
    }

    public static T Parse<T>(string fileName, string text) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text, ContentJson.Options)
                   ?? throw new ContentException($"{fileName}: the file is empty.");
        }
        catch (JsonException e)
        {
            string where = e.Path is { Length: > 0 } ? $" at {e.Path}" : "";
            string line = e.LineNumber is long ln ? $" (line {ln + 1})" : "";
            throw new ContentException($"{fileName}{line}{where}: {Explain(FirstSentence(e.Message))}");
        }
    }

    static readonly Type[] NamedChoices = { typeof(Grounds), typeof(Animals), typeof(CameraTypes) };

    /// <summary>Names the allowed words when a file uses an unknown one.</summary>
    static string Explain(string message)
    {
        foreach (var t in NamedChoices)
            if (message.Contains("converted to " + t.FullName, StringComparison.Ordinal))
                return $"the value is not a {t.Name} name; expected one of {string.Join(", ", Enum.GetNames(t))}.";
        return message;
    }

    static string FirstSentence(string m)
    {
        int i = m.IndexOf(" Path:", StringComparison.Ordinal);
        return i > 0 ? m[..i] : m;
    }
}
