using System.Buffers;
using System.Text.Json;

namespace Platform;

/// <summary>
/// Integer key-value preferences, persisted as JSON in the data folder. Every change is written
/// through at once with the safe write, so a crash leaves the old or the new file, never half.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";
    // Far beyond what a few integer keys need; a larger file is not ours.
    const int MaxFileBytes = 1 << 20;
    static Dictionary<string, int> values = new();
    static bool loaded;

    static string FilePath => Path.Combine(Storage.persistentDataPath, FileName);

    // A fresh world reads the file again, as a restarted game would.
    static Preferences() => Engine.RegisterReset(Reload);

    public static void Reload()
    {
        loaded = false;
        values = new Dictionary<string, int>();
    }

    static void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        var path = FilePath;
        if (FileKind.NotAFile(path) is { } kind)
        {
            // Opening a named pipe would wait for ever; whatever it is, it is left alone.
            Storage.Protect(path);
            Log.Error($"The preferences '{path}' {kind}; it is left as it is, defaults are used and changes are not saved in this run.");
            return;
        }
        if (!File.Exists(path)) return;
        string? problem;
        try
        {
            problem = Read(path, out var read);
            if (problem == null) { values = read!; return; }
        }
        catch (Exception e) when (Storage.IsFileError(e))
        {
            // Unreadable is not damaged: leave the file alone, write nothing over it, play on defaults.
            Storage.Protect(path);
            Log.Error($"Cannot read the preferences '{path}': {e.Message}; defaults are used and changes are not saved in this run.");
            return;
        }
        values = new Dictionary<string, int>();
        Storage.Quarantine(path, "preferences file", problem);
    }

    // Null when the file was read; otherwise what is wrong with it.
    static string? Read(string path, out Dictionary<string, int>? read)
    {
        read = null;
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (fs.Length > MaxFileBytes) return $"{fs.Length} bytes, more than preferences can hold";
        var bytes = new byte[fs.Length];
        fs.ReadExactly(bytes);
        try
        {
            read = JsonSerializer.Deserialize<Dictionary<string, int>>(bytes);
            if (read == null) return "the file holds no object";
        }
        catch (JsonException e) { return e.Message; }
        SayRepeatedKeys(path, bytes, read);
        return null;
    }

    // A key written twice keeps its last value, as the reader takes it; said once per key, since the player may have meant the other.
    static void SayRepeatedKeys(string path, byte[] bytes, Dictionary<string, int> read)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var said = new HashSet<string>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(bytes);
        while (reader.Read())
        {
            if (reader.TokenType != JsonTokenType.PropertyName || reader.CurrentDepth != 1) continue;
            string key = reader.GetString()!;
            if (!seen.Add(key) && said.Add(key))
                Log.Warning($"The preferences '{path}' hold the key '{key}' more than once; the last value, {read[key]}, is used.");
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

    // Kept for every save: a level end writes the file, and the serializer's first use alone cost ~30 KB.
    static readonly ArrayBufferWriter<byte> saveBuffer = new(256);
    static Utf8JsonWriter? saveWriter;

    public static void Save()
    {
        EnsureLoaded();
        saveBuffer.ResetWrittenCount();
        var w = saveWriter;
        if (w == null) saveWriter = w = new Utf8JsonWriter(saveBuffer);
        else w.Reset(saveBuffer);
        w.WriteStartObject();
        foreach (var kv in values) w.WriteNumber(kv.Key, kv.Value);
        w.WriteEndObject();
        w.Flush();
        Storage.SafeWrite(FilePath, saveBuffer.WrittenSpan, "preferences");
    }
}
