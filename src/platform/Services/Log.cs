namespace Platform;

/// <summary>
/// Info, warning and error lines to stderr and to a log file in the data folder. Writing a line
/// never throws: when the file fails (full disk, removed folder) it is closed, that is said once
/// on stderr, and the lines go on to stderr and to <see cref="recent"/>.
/// </summary>
public static class Log
{
    static StreamWriter? file;
    static readonly object gate = new();
    static char[] stampBuffer = new char[256];
    /// <summary>Lines seen by tests; kept short.</summary>
    public static readonly List<string> recent = new(256);
    public static bool echoToStderr = true;
    public static bool showInfo = true;
    /// <summary>Debug lines are dropped (without any cost) unless this is on.</summary>
    public static bool showDebug;

    /// <summary>Past this size the log file becomes <c>NAME.1.log</c> (the one before is dropped) and a fresh one starts.</summary>
    public const long DefaultCap = 1024 * 1024;
    public static long capBytes = DefaultCap;
    static string? filePath;
    static long fileBytes;

    /// <summary>Where the full log file is moved: <c>game.log</c> becomes <c>game.1.log</c>.</summary>
    public static string RotatedPath(string path) => Path.ChangeExtension(path, null) + ".1" + Path.GetExtension(path);

    // The switches and the lines kept for tests belong to one world; the file stays open across resets.
    static Log() => Engine.RegisterReset(static () =>
    {
        echoToStderr = true;
        showInfo = true;
        showDebug = false;
        capBytes = DefaultCap;
        ClearRecent();
    });

    public static void OpenFile(string path)
    {
        lock (gate)
        {
            CloseLocked();
            try
            {
                // Lines go into the file itself: never through a link to somewhere else, nor into a pipe that blocks.
                string? refused = FileKind.IsLink(path) ? "it is a symbolic link, and nothing is written through one" : FileKind.NotAFile(path) is { } kind ? "it " + kind : null;
                if (refused != null)
                {
                    ToStderr($"[warning] cannot open log file '{path}': {refused}; lines go to stderr only.");
                    return;
                }
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                if (fs.Length >= capBytes)
                {
                    fs.Dispose();
                    File.Move(path, RotatedPath(path), true);
                    fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                }
                fileBytes = fs.Length;
                filePath = path;
                file = new StreamWriter(fs) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or ObjectDisposedException)
            {
                CloseLocked();
                ToStderr($"[warning] cannot open log file '{path}': {e.Message}");
            }
        }
    }

    /// <summary>Lines into any stream instead of a file (a test gives one that fails like a full disk).</summary>
    public static void UseStream(Stream stream)
    {
        lock (gate)
        {
            CloseLocked();
            file = new StreamWriter(stream) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (gate) CloseLocked();
    }

    static void CloseLocked()
    {
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException) { }
        file = null;
        filePath = null;
        fileBytes = 0;
    }

    public static void Debug(string message) { if (showDebug) Write("debug", message); }
    public static void Info(string message) => Write("info", message);
    public static void Warning(string message) => Write("warning", message);
    public static void Error(string message) => Write("error", message);

    /// <summary>An info line made once and written as often as needed without allocating (a form change writes one).</summary>
    public sealed class Line
    {
        internal readonly string text;
        internal Line(string text) => this.text = text;
        public override string ToString() => text;
    }

    public static Line Prebuilt(string message) => new("[info] " + message);

    public static void Info(Line line) => Write(line.text, info: true);

    static void Write(string level, string message) => Write($"[{level}] {message}", level == "info");

    static void Write(string line, bool info)
    {
        lock (gate)
        {
            recent.Add(line);
            // Never fewer than the 200 a crash report shows, once that many were written.
            if (recent.Count > 2 * ReportLines) recent.RemoveRange(0, ReportLines);
            if (echoToStderr && (showInfo || !info)) ToStderr(line);
            if (file == null) return;
            try
            {
                // Stamp and line are put together in a kept buffer: a line costs no second string,
                // and it still reaches the file in one write.
                int need = 32 + line.Length;
                if (stampBuffer.Length < need) stampBuffer = new char[Math.Max(need, stampBuffer.Length * 2)];
                DateTime.UtcNow.TryFormat(stampBuffer, out int n, "yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture);
                stampBuffer[n++] = ' ';
                line.CopyTo(stampBuffer.AsSpan(n));
                var text = stampBuffer.AsSpan(0, n + line.Length);
                file.WriteLine(text);
                fileBytes += System.Text.Encoding.UTF8.GetByteCount(text) + 1;
                // A long session would fill the disk: past the cap the file starts again beside one old copy.
                if (filePath != null && fileBytes >= capBytes) OpenFile(filePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
            {
                var failed = file;
                file = null;
                try { failed.Dispose(); } catch (Exception again) when (again is IOException or ObjectDisposedException or NotSupportedException) { }
                fileFailures++;
                ToStderr($"[warning] the log file cannot be written any more ({e.Message}); lines go to stderr only.");
            }
        }
    }

    /// <summary>Lines a crash report keeps.</summary>
    public const int ReportLines = 200;

    /// <summary>The last <paramref name="count"/> lines written (fewer when fewer were), oldest first.</summary>
    public static string[] LastLines(int count = ReportLines)
    {
        lock (gate)
        {
            int n = Math.Min(count, recent.Count);
            return recent.GetRange(recent.Count - n, n).ToArray();
        }
    }

    /// <summary>How often the log file failed and was closed (tests read it).</summary>
    public static int fileFailures { get; private set; }

    static void ToStderr(string line)
    {
        // A closed or broken stderr must not take the game down either.
        try { Console.Error.WriteLine(line); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException) { }
    }

    public static bool Contains(string text)
    {
        lock (gate) foreach (var l in recent) if (l.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    public static void ClearRecent() { lock (gate) recent.Clear(); }
}
