using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Platform;

/// <summary>
/// What an unhandled error in a frame leaves behind: <c>crash-YYYYMMDD-HHMMSS.txt</c> in the data
/// folder with the error, the version, what the game was doing and the last log lines, and
/// beside it the last 30 s of input as a recording. Both go through the safe write; nothing
/// else in the data folder is touched.
/// </summary>
public static class CrashReport
{
    public const string Prefix = "crash-";
    public const string ReplayExtension = ".replay";

    /// <summary>The report's path for a crash at <paramref name="when"/> in <paramref name="folder"/> (a second report in the same second gets -2, -3, ...).</summary>
    public static string PathFor(string folder, DateTime when)
    {
        string stem = Prefix + when.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + ".txt");
        for (int n = 2; File.Exists(path) && n < 100; n++) path = Path.Combine(folder, $"{stem}-{n.ToString(CultureInfo.InvariantCulture)}.txt");
        return path;
    }

    /// <summary>The recording that goes with a report.</summary>
    public static string ReplayPathFor(string reportPath) => Path.ChangeExtension(reportPath, ReplayExtension);

    /// <summary>
    /// Writes the report (and the input recording when <paramref name="header"/> is given);
    /// returns the report's path, or null when not even that could be written (said in the log).
    /// Never throws.
    /// </summary>
    /// <param name="context">Lines about what the game was doing, e.g. "Level: 3 (level03.json)".</param>
    public static string? Write(Exception error, IReadOnlyList<string> context, ReplayHeader? header)
    {
        // A run with saving off still leaves its report: new files of their own, no progress in them.
        string? writesOff = Storage.writesOff;
        Storage.writesOff = null;
        try
        {
            string folder = Storage.persistentDataPath;
            string path = PathFor(folder, Storage.clock());
            string? replayNote = null;
            if (header != null && InputTape.recent is { count: > 0 } ring)
            {
                var frames = ring.Last(InputTape.CrashTailSeconds, out int first);
                string replayPath = ReplayPathFor(path);
                bool ok = Storage.SafeWrite(replayPath, s =>
                {
                    using var w = ReplayWriter.Create(s, header.WithFirstFrame(first));
                    foreach (var f in frames) w.Write(f);
                }, "crash recording");
                double seconds = 0;
                foreach (var f in frames) seconds += f.frameTime;
                string whole = first <= 1 ? " (the whole run: --replay plays it back)" : " (the end of the run only)";
                replayNote = ok
                    ? string.Create(CultureInfo.InvariantCulture, $"{Path.GetFileName(replayPath)}: the last {seconds:0.0} s of input, frames {first} to {first + frames.Length - 1}{whole}")
                    : "could not be written (see the log)";
            }
            var text = Compose(error, context, replayNote);
            if (Storage.SafeWrite(path, Encoding.UTF8.GetBytes(text), "crash report")) return path;
        }
        catch (Exception again)
        {
            Log.Error($"The crash report could not be written: {again.GetType().Name}: {again.Message}");
        }
        finally { Storage.writesOff = writesOff; }
        return null;
    }

    static string Compose(Exception error, IReadOnlyList<string> context, string? replayNote)
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.AppendLine("Shapeshift stopped because of an unhandled error.");
        sb.AppendLine();
        sb.AppendLine(inv, $"Time: {Storage.clock():yyyy-MM-dd HH:mm:ss}");
        sb.AppendLine(inv, $"Version: {Device.appVersion}");
        foreach (var line in context) sb.AppendLine(line);
        sb.AppendLine(inv, $"Frame: {Time.frameCount}, {Time.unscaledTimeAsDouble:0.00} s into the run");
        sb.AppendLine(inv, $"System: {RuntimeInformation.OSDescription}, {RuntimeInformation.OSArchitecture}, {RuntimeInformation.FrameworkDescription}");
        if (replayNote != null) sb.AppendLine(inv, $"Input: {replayNote}");
        sb.AppendLine();
        sb.AppendLine("Error:");
        sb.AppendLine(error.ToString());
        sb.AppendLine();
        var lines = Log.LastLines();
        sb.AppendLine(inv, $"Last {lines.Length} log lines:");
        foreach (var l in lines) sb.AppendLine(l);
        return sb.ToString();
    }
}
