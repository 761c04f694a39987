using System.Text.Json;

namespace Platform;

/// <summary>The app's persistent data folder and its integer preferences.</summary>
public static class Storage
{
    static string? _dataPath;

    /// <summary>The per-user data folder (or the --data-dir folder).</summary>
    public static string persistentDataPath
    {
        get
        {
            if (_dataPath == null) SetDataPath(DefaultDataPath());
            return _dataPath!;
        }
    }

    public static string DefaultDataPath()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Path.GetTempPath(), "shapeshift-data");
        return Path.Combine(baseDir, "Shapeshift");
    }

    public static void SetDataPath(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(full);
        _dataPath = full;
        Preferences.Reload();
    }
}

/// <summary>
/// Integer key-value preferences, persisted as JSON in the data folder. Every change is
/// written through at once (atomically, via a temporary file), so nothing is lost on a crash.
/// </summary>
public static class Preferences
{
    const string FileName = "preferences.json";
    static Dictionary<string, int> values = new();
    static bool loaded;

    static string FilePath => Path.Combine(Storage.persistentDataPath, FileName);

    internal static void Reload()
    {
        loaded = false;
        values = new Dictionary<string, int>();
    }

    static void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        var path = FilePath;
        if (!File.Exists(path)) return;
        try
        {
            values = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(path))
                     ?? throw new JsonException("the file holds no object");
        }
        catch (Exception e)
        {
            // Keep the broken file for inspection; start from defaults.
            Log.Error($"Preferences file '{path}' is damaged ({e.Message}); it was kept as {FileName}.broken and defaults are used.");
            values = new Dictionary<string, int>();
            try { File.Copy(path, path + ".broken", true); }
            catch (Exception copyError) { Log.Warning($"Could not keep a copy of the damaged preferences: {copyError.Message}"); }
        }
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        EnsureLoaded();
        return values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public static bool HasKey(string key) { EnsureLoaded(); return values.ContainsKey(key); }

    public static void SetInt(string key, int value)
    {
        EnsureLoaded();
        if (values.TryGetValue(key, out var old) && old == value) return;
        values[key] = value;
        Save();
    }

    public static void DeleteKey(string key)
    {
        EnsureLoaded();
        if (values.Remove(key)) Save();
    }

    public static void Save()
    {
        EnsureLoaded();
        var path = FilePath;
        var tmp = path + ".tmp";
        try
        {
            // The folder may have been removed while the game ran.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(tmp, JsonSerializer.Serialize(values));
            File.Move(tmp, path, true);
        }
        catch (Exception e)
        {
            Log.Error($"Cannot write preferences '{path}': {e.Message}");
        }
    }
}
