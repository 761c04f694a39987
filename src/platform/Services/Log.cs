namespace Platform;

/// <summary>Info, warning and error lines to stderr and to a log file in the data folder.</summary>
public static class Log
{
    static StreamWriter? file;
    static readonly object gate = new();
    /// <summary>Lines seen by tests; kept short.</summary>
    public static readonly List<string> recent = new();
    public static bool echoToStderr = true;
    public static bool showInfo = true;

    public static void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                file = null;
                Console.Error.WriteLine($"[warning] cannot open log file '{path}': {e.Message}");
            }
        }
    }

    public static void CloseFile() { lock (gate) { file?.Dispose(); file = null; } }

    public static void Info(string message) => Write("info", message);
    public static void Warning(string message) => Write("warning", message);
    public static void Error(string message) => Write("error", message);

    static void Write(string level, string message)
    {
        lock (gate)
        {
            string line = $"[{level}] {message}";
            recent.Add(line);
            if (recent.Count > 200) recent.RemoveRange(0, 100);
            if (echoToStderr && (showInfo || level != "info")) Console.Error.WriteLine(line);
            file?.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {line}");
        }
    }

    public static bool Contains(string text)
    {
        lock (gate) foreach (var l in recent) if (l.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    public static void ClearRecent() { lock (gate) recent.Clear(); }
}
