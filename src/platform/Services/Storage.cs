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
    static readonly HashSet<string> readOnlyWarned = new(StringComparer.Ordinal);
    static readonly HashSet<string> failing = new(StringComparer.Ordinal);

    static Storage() => Engine.RegisterReset(static () => clock = DefaultClock);
    static DateTime DefaultClock() => DateTime.Now;

    /// <summary>Names of kept copies carry this clock's time (tests set it).</summary>
    public static Func<DateTime> clock = DefaultClock;

    /// <summary>Set when nothing may be written this run (a full disk); the saved files stay as they are.</summary>
    public static string? writesOff;

    /// <summary>The per-user data folder (or the --data-dir folder); a fresh private one when the per-user one cannot be made.</summary>
    public static string persistentDataPath
    {
        get
        {
            if (_dataPath != null) return _dataPath;
            try { SetDataPath(DefaultDataPath() ?? MakePrivateFolder()); }
            catch (Exception e) when (IsFileError(e)) { SetDataPath(MakePrivateFolder()); }
            return _dataPath!;
        }
    }

    /// <summary>
    /// The per-user data folder (e.g. <c>~/.local/share/Shapeshift</c>), not made yet; null when
    /// the system names none (no home folder).
    /// </summary>
    public static string? DefaultDataPath()
    {
        string baseDir;
        // Asking the system to make the folder here would throw where it cannot be made; the caller makes it and says why.
        try { baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify); }
        catch (Exception e) when (IsFileError(e) || e is PlatformNotSupportedException) { return null; }
        return string.IsNullOrEmpty(baseDir) || !Path.IsPathRooted(baseDir) ? null : Path.Combine(baseDir, "Shapeshift");
    }

    /// <summary>
    /// A new folder in the temporary folder that only this user can open (mode 700), with a name
    /// nobody could have taken before: a fixed name there could be planted by anyone.
    /// </summary>
    public static string MakePrivateFolder(string prefix = "shapeshift-data-") => Directory.CreateTempSubdirectory(prefix).FullName;

    /// <summary>Uses this folder from now on (made if missing); throws when it cannot be made.</summary>
    public static void SetDataPath(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(full);
        _dataPath = full;
        lock (guarded) { guarded.Clear(); warned.Clear(); readOnlyWarned.Clear(); failing.Clear(); }
        writesOff = null;
        Preferences.Reload();
    }

    /// <summary>
    /// Makes <paramref name="folder"/> the data folder and checks that it takes files. False, with
    /// the reason, when it cannot be made or written (it is still made the data folder if it exists).
    /// </summary>
    public static bool UseDataFolder(string folder, out string problem) => UseDataFolder(folder, out problem, out _);

    /// <summary>
    /// The same, and <paramref name="diskFull"/> tells a folder that takes no files because its
    /// disk is full (what is saved there can still be read and played) from one that takes none at all.
    /// </summary>
    public static bool UseDataFolder(string folder, out string problem, out bool diskFull)
    {
        diskFull = false;
        try
        {
            SetDataPath(folder);
        }
        catch (Exception e) when (IsFileError(e))
        {
            problem = e.Message;
            return false;
        }
        if (CanWrite(persistentDataPath, out string reason, out diskFull)) { problem = ""; return true; }
        problem = "files cannot be written there: " + reason;
        return false;
    }

    /// <summary>
    /// Whether a file can be made in the folder: writes and removes a small probe file.
    /// A folder that exists but takes no files (read-only, full) gives false and the reason.
    /// </summary>
    public static bool CanWrite(string folder, out string reason) => CanWrite(folder, out reason, out _);

    static bool CanWrite(string folder, out string reason, out bool diskFull)
    {
        diskFull = false;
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
            diskFull = IsDiskFull(e);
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
        if (writesOff != null || IsGuarded(path, what) || KeptReadOnly(path, what)) return false;
        // A name of its own, made exclusively: a file or link planted under a fixed name is never written through.
        string tmp = TempPathFor(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, write == null ? 1 : 4096))
            {
                if (write == null) fs.Write(data);
                else write(fs);
                fs.Flush(true);
            }
            File.Move(tmp, path, true);
            lock (guarded) failing.Remove(Path.GetFullPath(path));
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            DropTemp(tmp);
            bool first;
            lock (guarded) first = failing.Add(Path.GetFullPath(path));
            // Said once until it works again: a full disk would otherwise fill the log at every save.
            if (first) Log.Error($"Cannot write {what} '{path}': {e.Message}");
            return false;
        }
        catch
        {
            // A writer step that throws leaves the old file as it was; its error goes on.
            DropTemp(tmp);
            throw;
        }
    }

    /// <summary>A new name for the temporary file a safe write of <paramref name="path"/> goes through.</summary>
    public static string TempPathFor(string path) => path + "." + Guid.NewGuid().ToString("N") + TempSuffix;

    const string TempSuffix = ".tmp";
    static readonly System.Buffers.SearchValues<char> HexDigits = System.Buffers.SearchValues.Create("0123456789abcdef");

    /// <summary>Whether a file name is one a safe write gives its temporary file (NAME.32 hex digits.tmp).</summary>
    public static bool IsTemporaryName(string fileName)
    {
        if (!fileName.EndsWith(TempSuffix, StringComparison.Ordinal) || fileName.Length < 34 + TempSuffix.Length) return false;
        var id = fileName.AsSpan(fileName.Length - TempSuffix.Length - 32, 32);
        return fileName[fileName.Length - TempSuffix.Length - 33] == '.' && !id.ContainsAnyExcept(HexDigits);
    }

    /// <summary>
    /// Removes the temporary files that writes cut off by a crash or a kill left in
    /// <paramref name="folder"/>. Only safe while no other process writes there (the folder's lock is held).
    /// </summary>
    public static int SweepTemporaryFiles(string folder)
    {
        int removed = 0;
        try
        {
            foreach (var f in Directory.EnumerateFiles(folder))
                if (IsTemporaryName(Path.GetFileName(f))) { File.Delete(f); removed++; }
        }
        catch (Exception e) when (IsFileError(e)) { }
        return removed;
    }

    // A file its owner made read-only is kept as it is: said once, then left alone.
    static bool KeptReadOnly(string path, string what)
    {
        bool readOnly;
        try
        {
            var info = new FileInfo(path);
            readOnly = info.Exists && (OperatingSystem.IsWindows() ? info.IsReadOnly : (info.UnixFileMode & UnixFileMode.UserWrite) == 0);
        }
        catch (Exception e) when (IsFileError(e)) { return false; }
        if (!readOnly) return false;
        bool first;
        lock (guarded) first = readOnlyWarned.Add(Path.GetFullPath(path));
        if (first) Log.Warning($"The {what} '{path}' is read-only: it is left as it is and changes are not saved in this run.");
        return true;
    }

    /// <summary>
    /// Appends one line (a newline is added) so that the file only ever holds whole lines: a
    /// torn last line left by an earlier crash is cut off first, and a write that fails half-way
    /// is undone. Returns false with a log line naming <paramref name="what"/> on failure.
    /// </summary>
    public static bool AppendLine(string path, string line, string what)
    {
        if (writesOff != null || IsGuarded(path, what)) return false;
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
        if (writesOff != null) { error = writesOff; return false; }
        if (IsProtected(path)) { error = "it holds a damaged file that could not be kept aside"; return false; }
        // Lines go into the file itself, never through a link to somewhere else, nor into a pipe or a device.
        if (FileKind.IsLink(path)) { error = "it is a symbolic link, and nothing is written through one"; return false; }
        if (FileKind.NotAFile(path) is { } kind) { error = "it " + kind; return false; }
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
        if (writesOff != null)
        {
            // Nothing in the folder changes this run, not even a rename.
            Protect(path);
            Log.Error($"The {what} '{path}' is damaged ({reason}); it is left as it is ({writesOff}) and defaults are used.");
            return null;
        }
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

    /// <summary>Whether a file error says the disk (or the user's quota on it) is full.</summary>
    public static bool IsDiskFull(Exception e)
    {
        if (e is not IOException) return false;
        int code = e.HResult & 0xFFFF;
        // ENOSPC and EDQUOT on Linux and macOS; ERROR_HANDLE_DISK_FULL and ERROR_DISK_FULL on Windows.
        return OperatingSystem.IsWindows() ? code is 0x27 or 0x70 : code is 28 || (OperatingSystem.IsMacOS() ? code == 69 : code == 122);
    }

    /// <summary>The exceptions a file operation throws for a fault of the disk or the folder.</summary>
    public static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException;
}
