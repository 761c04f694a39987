namespace Platform;

/// <summary>A recording read back: its header, its frames and, when the run ended normally, the hash of its end state.</summary>
public sealed class Replay
{
    public ReplayHeader header = new();
    public InputFrame[] frames = Array.Empty<InputFrame>();
    /// <summary>The end state's hash the recording run printed; null when the recording was cut off (a kill, a crash).</summary>
    public ulong? endHash;

    const long MaxBytes = 512L << 20;

    /// <summary>Reads a recording; a file that is not one (or is damaged before its last whole frame) gives a clear <see cref="ReplayFormatException"/>.</summary>
    public static Replay Read(string path)
    {
        // A pipe would block the read for ever, a folder or device is no recording.
        if (FileKind.NotAFile(path) is { } kind) throw new ReplayFormatException("it " + kind);
        byte[] bytes;
        try
        {
            // Hours of play are a few megabytes; anything far larger is not a recording.
            if (new FileInfo(path).Length > MaxBytes) throw new ReplayFormatException($"it is larger than {MaxBytes >> 20} MiB");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (Storage.IsFileError(e)) { throw new ReplayFormatException($"it cannot be read: {e.Message}"); }
        return Read(bytes);
    }

    public static Replay Read(byte[] bytes)
    {
        using var r = new BinaryReader(new MemoryStream(bytes, writable: false));
        var replay = new Replay();
        try { replay.header = ReplayCodec.ReadHeader(r); }
        catch (EndOfStreamException) { throw new ReplayFormatException("it ends inside its header"); }
        catch (Exception e) when (e is IOException or FormatException or OverflowException) { throw new ReplayFormatException($"its header is damaged ({e.Message})"); }
        var frames = new List<InputFrame>(Math.Max(16, (int)(bytes.Length - r.BaseStream.Position)));
        var prev = InputFrame.Idle;
        while (r.BaseStream.Position < bytes.Length)
        {
            long start = r.BaseStream.Position;
            byte bits = r.ReadByte();
            try
            {
                if (bits == ReplayCodec.EndMark)
                {
                    replay.endHash = r.ReadUInt64();
                    if (r.BaseStream.Position != bytes.Length) throw new ReplayFormatException("it goes on after its end mark");
                    break;
                }
                prev = ReplayCodec.ReadFrame(r, bits, prev);
                frames.Add(prev);
            }
            catch (EndOfStreamException)
            {
                // A run cut off mid-write leaves a torn last frame: the whole ones before it still play.
                r.BaseStream.Position = start;
                break;
            }
        }
        replay.frames = frames.ToArray();
        return replay;
    }
}
