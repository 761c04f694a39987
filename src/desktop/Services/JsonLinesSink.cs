using Platform;

namespace Desktop.Services;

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

    /// <summary>One file per service in <paramref name="folder"/> for every analytics service.</summary>
    public static void UseFor(string folder) => Analytics.UseSinks(service => new JsonLinesSink(folder, service));

    /// <summary>Makes the folder and checks the file can be written; false (with the one warning) when not.</summary>
    public bool Open()
    {
        if (broken) return false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (Storage.IsFileError(e))
        {
            GiveUp(e.Message);
            return false;
        }
        if (!Storage.CanWrite(Path.GetDirectoryName(path)!, out var reason)) { GiveUp(reason); return false; }
        return true;
    }

    public void Write(AnalyticsEvent e)
    {
        string line = e.ToJson();
        Analytics.echo?.Invoke(line);
        if (broken) return;
        try
        {
            // A missing folder has no file to move; the append makes the folder again.
            var info = new FileInfo(path);
            if (info.Exists && info.Length + line.Length + 1 > capBytes) File.Move(path, rotatedPath, true);
        }
        catch (Exception ex) when (Storage.IsFileError(ex))
        {
            GiveUp(ex.Message);
            return;
        }
        if (!Storage.TryAppendLine(path, line, out var error)) GiveUp(error);
    }

    void GiveUp(string reason)
    {
        if (broken) return;
        broken = true;
        Log.Warning($"Analytics: {service} events cannot be written to '{path}' ({reason}); they are dropped for this run.");
    }
}
