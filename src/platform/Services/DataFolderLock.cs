namespace Platform;

/// <summary>
/// One running game per data folder. Two games saving into one folder undo each other's
/// progress, so the first takes an exclusive lock on a small file there and keeps it open for
/// the whole run. The lock belongs to the open file: the system drops it when the process ends
/// in any way, a kill included, so no stale lock is ever left behind to clear by hand.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The file the lock is taken on; it stays in the folder between runs (removing it could let two runs in).</summary>
    public const string FileName = "game.lock";

    readonly FileStream stream;
    public readonly string path;

    DataFolderLock(FileStream stream, string path)
    {
        this.stream = stream;
        this.path = path;
    }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>. Null when it cannot be had: <paramref name="busy"/>
    /// is true when another process holds it, otherwise <paramref name="problem"/> says what went wrong.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out bool busy, out string problem)
    {
        busy = false;
        problem = "";
        string path = Path.Combine(folder, FileName);
        if (FileKind.IsLink(path)) { problem = $"'{path}' is a symbolic link, and no lock is taken through one"; return null; }
        if (FileKind.NotAFile(path) is { } kind) { problem = $"'{path}' {kind}"; return null; }
        try
        {
            // Unshared: on Linux and macOS .NET takes an exclusive advisory lock (flock) on the open
            // file, on Windows the system refuses every other open while this one lasts.
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            return new DataFolderLock(fs, path);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            busy = true;
            problem = e.Message;
            return null;
        }
        catch (Exception e) when (Storage.IsFileError(e))
        {
            problem = e.Message;
            return null;
        }
    }

    // The lock was refused: EWOULDBLOCK from flock on Linux (11) and macOS (35); a sharing or lock violation on Windows.
    static bool IsHeldElsewhere(IOException e)
    {
        if (e is FileNotFoundException or DirectoryNotFoundException) return false;
        int code = e.HResult & 0xFFFF;
        return OperatingSystem.IsWindows() ? code is 32 or 33 : code == (OperatingSystem.IsMacOS() ? 35 : 11);
    }

    public void Dispose() => stream.Dispose();
}
