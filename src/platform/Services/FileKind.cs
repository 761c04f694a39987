using System.Runtime.InteropServices;

namespace Platform;

/// <summary>
/// What sits at a path before the game opens it. Opening a named pipe blocks until someone
/// writes to it, and a folder or a device is never a level or a saved file, so anything that
/// is not a plain file is refused by name instead of being opened.
/// </summary>
public static class FileKind
{
    // The runtime's own native shim reports the file type in a layout it fixes on every Unix
    // (flags, then the mode with portable type bits); .NET itself offers no public call for it.
    const int TypeMask = 0xF000, Fifo = 0x1000, CharDevice = 0x2000, Folder = 0x4000, BlockDevice = 0x6000, Regular = 0x8000, Socket = 0xC000;
    const int StatusBytes = 256;
    static bool nativeMissing;

    /// <summary>
    /// Null when <paramref name="path"/> is a plain file (links followed) or nothing is there;
    /// otherwise what it is, in words: "is a folder, not a file", "is a named pipe (FIFO), not a file".
    /// </summary>
    public static string? NotAFile(string path)
    {
        if (Directory.Exists(path)) return "is a folder, not a file";
        if (OperatingSystem.IsWindows() || nativeMissing) return null;
        var status = new byte[StatusBytes];
        int result;
        try { result = NativeStatus.Stat(path, status); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            nativeMissing = true;
            return null;
        }
        if (result != 0) return null; // missing or unreachable: the open says why
        return (BitConverter.ToInt32(status, 4) & TypeMask) switch
        {
            Regular => null,
            Folder => "is a folder, not a file",
            Fifo => "is a named pipe (FIFO), not a file",
            Socket => "is a socket, not a file",
            CharDevice or BlockDevice => "is a device, not a file",
            _ => "is not a plain file",
        };
    }

    /// <summary>Whether the path itself is a symbolic link (whatever it points at, even nothing).</summary>
    public static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception e) when (Storage.IsFileError(e)) { return false; }
    }

    /// <summary>
    /// The path with every symbolic link along it followed, as the system would: where the file
    /// really is. Throws an <see cref="IOException"/> for a loop of links.
    /// </summary>
    public static string RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        string current = Path.GetPathRoot(full)!;
        var rest = new Queue<string>(full[current.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries));
        for (int links = 0; rest.Count > 0;)
        {
            string next = Path.Combine(current, rest.Dequeue());
            string? target;
            try { target = new FileInfo(next).LinkTarget; }
            catch (Exception e) when (Storage.IsFileError(e)) { target = null; }
            if (target == null) { current = next; continue; }
            if (++links > 40) throw new IOException($"'{path}' leads through more than 40 symbolic links");
            // A relative link is read from the folder it sits in; the rest of the path follows its target.
            var resolved = Path.GetFullPath(target, current);
            var remaining = rest.ToArray();
            current = Path.GetPathRoot(resolved)!;
            rest = new Queue<string>(resolved[current.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Concat(remaining));
        }
        return current;
    }

    /// <summary>Whether <paramref name="path"/>, links followed, lies inside <paramref name="folder"/> (links followed too).</summary>
    public static bool LiesInside(string path, string folder)
    {
        string inner = RealPath(path), outer = Path.TrimEndingDirectorySeparator(RealPath(folder)) + Path.DirectorySeparatorChar;
        return inner.StartsWith(outer, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }

    static class NativeStatus
    {
        [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        internal static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);
    }
}
