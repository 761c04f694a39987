namespace Platform;

/// <summary>
/// Appends each event as one JSON line to a file of its own. The file never holds a broken
/// line; when it would grow past <see cref="capBytes"/> it becomes <c>NAME.1.jsonl</c> (the one
/// before is dropped) and a fresh file starts. A sink that cannot write says so once in the
/// log and drops its events for the rest of the run; the game goes on.
/// </summary>
public sealed class JsonLinesSink : IAnalyticsSink
{
    public const long DefaultCap = 1024 * 1024;

    public readonly string path;
    public readonly string service;
    public long capBytes = DefaultCap;
    bool broken;

    public JsonLinesSink(string folder, string service)
    {
        this.service = service;
        path = Path.Combine(folder, service + ".jsonl");
    }

    public bool isWorking => !broken;

    /// <summary>The file the current one is moved to when it is full.</summary>
    public string rotatedPath => Path.ChangeExtension(path, null) + ".1.jsonl";

    /// <summary>Makes the folder and checks the file can be written; false (with the one warning) when not.</summary>
    public bool Open()
    {
        if (broken) return false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Opening for append proves the file can be written without touching what it holds.
            using var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 1);
        }
        catch (Exception e) when (IsFileError(e))
        {
            GiveUp(e.Message);
            return false;
        }
        return true;
    }

    public void Write(AnalyticsEvent e)
    {
        string line = e.ToJson();
        Analytics.echo?.Invoke(line);
        if (broken) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var info = new FileInfo(path);
            if (info.Exists && info.Length + line.Length + 1 > capBytes) File.Move(path, rotatedPath, true);
        }
        catch (Exception ex) when (IsFileError(ex))
        {
            GiveUp(ex.Message);
            return;
        }
        if (!AppendWholeLine(path, line, out var error)) GiveUp(error);
    }

    static bool IsFileError(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException;

    // Cuts a torn last line left by a crash, appends the line, and undoes a half-done write.
    static bool AppendWholeLine(string path, string line, out string error)
    {
        FileStream? fs = null;
        long keep = -1;
        try
        {
            fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, 1);
            keep = fs.Length;
            if (keep > 0)
            {
                fs.Position = keep - 1;
                if (fs.ReadByte() != '\n')
                {
                    // Back to the last line break.
                    long p = keep - 1;
                    while (p > 0) { fs.Position = p - 1; if (fs.ReadByte() == '\n') break; p--; }
                    keep = p;
                    fs.SetLength(keep);
                }
            }
            fs.Position = keep;
            var bytes = System.Text.Encoding.UTF8.GetBytes(line + "\n");
            fs.Write(bytes, 0, bytes.Length);
            fs.Flush();
            error = "";
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            if (fs != null && keep >= 0) { try { fs.SetLength(keep); } catch (Exception again) when (IsFileError(again)) { } }
            error = e.Message;
            return false;
        }
        finally
        {
            try { fs?.Dispose(); } catch (Exception e) when (IsFileError(e)) { }
        }
    }

    void GiveUp(string reason)
    {
        if (broken) return;
        broken = true;
        Log.Warning($"Analytics: {service} events cannot be written to '{path}' ({reason}); they are dropped for this run.");
    }
}
