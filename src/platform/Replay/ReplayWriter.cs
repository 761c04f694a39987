namespace Platform;

/// <summary>
/// Writes a recording frame by frame as the run goes. The bytes go to a file beside the target
/// that is renamed over it when the recording is finished, so an older recording of the same
/// name stays whole until then; a run that is killed leaves that file with every frame up to
/// the last one flushed. Writing a frame allocates nothing.
/// </summary>
public sealed class ReplayWriter : IDisposable
{
    readonly string? _path, _partPath;
    readonly Stream _stream;
    readonly BinaryWriter _w;
    InputFrame _prev = InputFrame.Idle;
    bool _closed;
    public int frameCount { get; private set; }

    /// <summary>The file a recording goes to until it is finished.</summary>
    public static string PartPathFor(string path) => path + ".part";

    ReplayWriter(Stream s, ReplayHeader header, string? path)
    {
        _stream = s;
        _path = path;
        _partPath = path == null ? null : PartPathFor(path);
        _w = new BinaryWriter(s, System.Text.Encoding.UTF8, leaveOpen: path == null);
        ReplayCodec.WriteHeader(_w, header);
        _w.Flush();
    }

    /// <summary>Starts a recording into <paramref name="path"/>; throws an IO error when it cannot be made.</summary>
    public static ReplayWriter Create(string path, ReplayHeader header)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var fs = new FileStream(PartPathFor(full), FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        try { return new ReplayWriter(fs, header, full); }
        catch { fs.Dispose(); throw; }
    }

    /// <summary>A recording into a stream the caller keeps (tests, the crash report's copy).</summary>
    public static ReplayWriter Create(Stream s, ReplayHeader header) => new(s, header, null);

    public void Write(in InputFrame f)
    {
        if (_closed) return;
        ReplayCodec.WriteFrame(_w, f, _prev);
        _prev = f;
        frameCount++;
    }

    /// <summary>Ends the recording with the end state's hash and puts the file in place.</summary>
    public void Finish(ulong endHash)
    {
        if (_closed) return;
        _w.Write(ReplayCodec.EndMark);
        _w.Write(endHash);
        Close();
    }

    /// <summary>Closes without an end mark (the run did not end normally); the frames so far stay readable.</summary>
    public void Dispose() => Close();

    void Close()
    {
        if (_closed) return;
        _closed = true;
        _w.Flush();
        if (_path == null) { _w.Dispose(); return; }
        if (_stream is FileStream fs) fs.Flush(true);
        _w.Dispose();
        // Finished or cut off, the frames so far are kept under the name asked for.
        File.Move(_partPath!, _path, true);
    }
}
