using System.Buffers;
using System.Globalization;
using System.Text;

namespace Platform;

/// <summary>
/// The app's persistent data folder and the only ways files are written in it: the safe write
/// (a whole file replaced at once), the line append (for logs of events) and the quarantine
/// that keeps a damaged file aside instead of losing it.
/// </summary>
public static class Storage
{
    static string? _dataPath;
    // Damaged files that could not be kept aside: nothing may write over them this run.
    static readonly HashSet<string> guarded = new(StringComparer.Ordinal);
    static readonly HashSet<string> warned = new(StringComparer.Ordinal);

    static Storage() => Engine.RegisterReset(static () => clock = DefaultClock);
    static DateTime DefaultClock() => DateTime.Now;

    /// <summary>Names of kept copies carry this clock's time (tests set it).</summary>
    public static Func<DateTime> clock = DefaultClock;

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

    /// <summary>Uses this folder from now on (made if missing); throws when it cannot be made.</summary>
    public static void SetDataPath(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(full);
        _dataPath = full;
        lock (guarded) { guarded.Clear(); warned.Clear(); }
        Preferences.Reload();
    }

    /// <summary>
    /// Makes <paramref name="folder"/> the data folder and checks that it takes files. False, with
    /// the reason, when it cannot be made or written (it is still made the data folder if it exists).
    /// </summary>
    public static bool UseDataFolder(string folder, out string problem)
    {
        try
        {
            SetDataPath(folder);
        }
        catch (Exception e) when (IsFileError(e))
        {
            problem = e.Message;
            return false;
        }
        if (CanWrite(persistentDataPath, out string reason)) { problem = ""; return true; }
        problem = "files cannot be written there: " + reason;
        return false;
    }

    /// <summary>
    /// Whether a file can be made in the folder: writes and removes a small probe file.
    /// A folder that exists but takes no files (read-only, full) gives false and the reason.
    /// </summary>
    public static bool CanWrite(string folder, out string reason)
    {
        string probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (var fs = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                fs.WriteByte(0);
                fs.Flush(true);
            }
            reason = "";
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            reason = e.Message;
            try { File.Delete(probe); } catch (Exception again) when (IsFileError(again)) { }
            return false;
        }
    }

    /// <summary>
    /// Replaces the file at <paramref name="path"/> with <paramref name="data"/> so that a crash,
    /// a kill or a full disk at any moment leaves either the old complete file or the new one:
    /// the bytes go to a temporary file in the same folder, are flushed to disk, and that file is
    /// renamed over the target. Returns false (with one log line naming <paramref name="what"/>)
    /// when the file could not be written; the old file is then untouched.
    /// </summary>
    public static bool SafeWrite(string path, ReadOnlySpan<byte> data, string what) => Replace(path, data, null, what);

    /// <summary>
    /// The same safe write for content produced by a writer step. An exception thrown by the
    /// step leaves the old file untouched, removes the half-written temporary file and is passed on.
    /// </summary>
    public static bool SafeWrite(string path, Action<Stream> write, string what) => Replace(path, default, write, what);

    // Both safe writes: the bytes, or what the writer step produces, go to the temporary file.
    static bool Replace(string path, ReadOnlySpan<byte> data, Action<Stream>? write, string what)
    {
        if (IsGuarded(path, what)) return false;
        string tmp = TempPathFor(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, write == null ? 1 : 4096))
            {
                if (write == null) fs.Write(data);
                else write(fs);
                fs.Flush(true);
            }
            File.Move(tmp, path, true);
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            DropTemp(tmp);
            Log.Error($"Cannot write {what} '{path}': {e.Message}");
            return false;
        }
        catch
        {
            // A writer step that throws leaves the old file as it was; its error goes on.
            DropTemp(tmp);
            throw;
        }
    }

    /// <summary>The temporary file a safe write of <paramref name="path"/> goes through.</summary>
    public static string TempPathFor(string path) => path + ".tmp";

    /// <summary>
    /// Appends one line (a newline is added) so that the file only ever holds whole lines: a
    /// torn last line left by an earlier crash is cut off first, and a write that fails half-way
    /// is undone. Returns false with a log line naming <paramref name="what"/> on failure.
    /// </summary>
    public static bool AppendLine(string path, string line, string what)
    {
        if (IsGuarded(path, what)) return false;
        if (TryAppendLine(path, line, out var error)) return true;
        Log.Error($"Cannot append to {what} '{path}': {error}");
        return false;
    }

    /// <summary>
    /// The same append without a log line: false and the reason when it failed, so a caller that
    /// reports once (an analytics sink) can decide what to say.
    /// </summary>
    public static bool TryAppendLine(string path, string line, out string error)
    {
        if (line.Contains('\n') || line.Contains('\r'))
            throw new ArgumentException("a line to append holds no line break", nameof(line));
        error = "";
        if (IsProtected(path)) { error = "it holds a damaged file that could not be kept aside"; return false; }
        FileStream? fs = null;
        long keep = -1;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, 1);
            keep = WholeLinesLength(fs);
            if (keep != fs.Length) fs.SetLength(keep);
            fs.Position = keep;
            int count = Encoding.UTF8.GetByteCount(line) + 1;
            byte[]? rented = count > 1024 ? ArrayPool<byte>.Shared.Rent(count) : null;
            Span<byte> bytes = rented != null ? rented.AsSpan(0, count) : stackalloc byte[count];
            try
            {
                Encoding.UTF8.GetBytes(line, bytes);
                bytes[count - 1] = (byte)'\n';
                fs.Write(bytes);
                fs.Flush();
            }
            finally { if (rented != null) ArrayPool<byte>.Shared.Return(rented); }
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            if (fs != null && keep >= 0)
            {
                try { fs.SetLength(keep); } catch (Exception again) when (IsFileError(again)) { }
            }
            error = e.Message;
            return false;
        }
        finally
        {
            try { fs?.Dispose(); } catch (Exception e) when (IsFileError(e)) { }
        }
    }

    // Length of the file up to and including its last line break.
    static long WholeLinesLength(FileStream fs)
    {
        long end = fs.Length;
        if (end == 0) return 0;
        Span<byte> chunk = stackalloc byte[512];
        long pos = end;
        while (pos > 0)
        {
            int n = (int)Math.Min(chunk.Length, pos);
            pos -= n;
            fs.Position = pos;
            fs.ReadExactly(chunk[..n]);
            int i = chunk[..n].LastIndexOf((byte)'\n');
            if (i >= 0) return pos + i + 1;
        }
        return 0;
    }

    /// <summary>The name a damaged file is kept under, e.g. <c>data.dat.damaged-20261224-010203</c>.</summary>
    public static string QuarantineName(string path, DateTime when, int attempt) =>
        path + ".damaged-" + when.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)
        + (attempt > 1 ? "-" + attempt.ToString(CultureInfo.InvariantCulture) : "");

    /// <summary>
    /// Keeps a damaged file aside under <see cref="QuarantineName"/> and logs it once with the
    /// reason, so the next write starts a fresh file and nothing is lost. When no copy can be
    /// kept, the damaged file stays where it is and nothing may write over it in this run.
    /// Returns the kept copy's path, or null when the file stayed in place.
    /// </summary>
    public static string? Quarantine(string path, string what, string reason)
    {
        if (!File.Exists(path)) return null;
        var when = clock();
        string? failure = null;
        for (int attempt = 1; attempt <= 9; attempt++)
        {
            string kept = QuarantineName(path, when, attempt);
            if (File.Exists(kept) || Directory.Exists(kept)) continue;
            try
            {
                // A rename needs no room on the disk and never loses the file.
                File.Move(path, kept, false);
                Log.Error($"The {what} '{path}' is damaged ({reason}); it was kept as '{Path.GetFileName(kept)}' and defaults are used.");
                return kept;
            }
            catch (Exception e) when (IsFileError(e))
            {
                failure = e.Message;
                if (!File.Exists(path)) return null;
                if (File.Exists(kept)) continue; // someone took the name first
                break;
            }
        }
        lock (guarded) guarded.Add(Path.GetFullPath(path));
        Log.Error($"The {what} '{path}' is damaged ({reason}) and no copy of it could be kept ({failure ?? "every name for a copy is taken"}); "
                  + "it stays as it is, defaults are used and changes are not saved in this run.");
        return null;
    }

    /// <summary>True when a damaged file at this path could not be kept aside and must not be replaced.</summary>
    public static bool IsProtected(string path)
    {
        lock (guarded) return guarded.Count > 0 && guarded.Contains(Path.GetFullPath(path));
    }

    /// <summary>Nothing writes over this file in this run (it could not be read, and may hold what a player wants kept).</summary>
    public static void Protect(string path)
    {
        lock (guarded) guarded.Add(Path.GetFullPath(path));
    }

    static bool IsGuarded(string path, string what)
    {
        if (!IsProtected(path)) return false;
        bool first;
        lock (guarded) first = warned.Add(Path.GetFullPath(path));
        if (first) Log.Warning($"Not writing {what} '{path}' in this run: it holds a file that could not be read or kept aside.");
        return true;
    }

    static void DropTemp(string tmp)
    {
        try { File.Delete(tmp); } catch (Exception e) when (IsFileError(e)) { }
    }

    /// <summary>The exceptions a file operation throws for a fault of the disk or the folder.</summary>
    public static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException;
}
