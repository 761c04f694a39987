namespace Platform;

/// <summary>
/// The recording's layout, shared by the writer and the reader. All numbers little-endian,
/// texts as UTF-8 behind a 7-bit length (as .NET's BinaryWriter writes them). After the header
/// each frame is one byte saying what changed since the frame before, then only that:
/// 0x01 frame time (f32), 0x02 pointer (u8 bits held/down/up, f32 x, f32 y), 0x04 stick (f32 x,
/// f32 y), 0x08 keys (u64 held, u64 down, u64 up), 0x10 focus (u8). 0x80 ends the recording and
/// is followed by the end state's hash (u64). A frame where nothing changed is the one byte 0.
/// </summary>
static class ReplayCodec
{
    public static ReadOnlySpan<byte> Magic => "SSRP"u8;
    public const byte FormatVersion = 1;
    public const int HashLength = 32;

    public const byte FrameTimeBit = 0x01, PointerBit = 0x02, StickBit = 0x04, KeysBit = 0x08, FocusBit = 0x10, EndMark = 0x80;
    public const byte KnownBits = FrameTimeBit | PointerBit | StickBit | KeysBit | FocusBit;

    public static void WriteHeader(BinaryWriter w, ReplayHeader h)
    {
        w.Write(Magic);
        w.Write(FormatVersion);
        w.Write(h.gameVersion);
        w.Write(h.seed);
        w.Write(checked((ushort)h.width));
        w.Write(checked((ushort)h.height));
        w.Write(h.firstFrame);
        w.Write7BitEncodedInt(h.options.Count);
        foreach (var (n, v) in h.options) { w.Write(n); w.Write(v); }
        w.Write7BitEncodedInt(h.content.Count);
        foreach (var (n, sha) in h.content)
        {
            if (sha.Length != HashLength) throw new ArgumentException($"the hash of '{n}' is not a SHA-256");
            w.Write(n);
            w.Write(sha);
        }
        w.Write(h.SavedDataHash());
        w.Write7BitEncodedInt(h.savedData.Count);
        foreach (var (n, bytes) in h.savedData) { w.Write(n); w.Write7BitEncodedInt(bytes.Length); w.Write(bytes); }
    }

    public static ReplayHeader ReadHeader(BinaryReader r)
    {
        Span<byte> magic = stackalloc byte[4];
        if (r.Read(magic) != 4 || !magic.SequenceEqual(Magic)) throw new ReplayFormatException("it is not a recording of this game (it does not start with SSRP)");
        byte format = r.ReadByte();
        if (format != FormatVersion) throw new ReplayFormatException($"it is in recording format {format}; this game reads format {FormatVersion}");
        var h = new ReplayHeader
        {
            gameVersion = r.ReadString(),
            seed = r.ReadInt32(),
            width = r.ReadUInt16(),
            height = r.ReadUInt16(),
            firstFrame = r.ReadInt32(),
        };
        int n = Count(r, 1000, "options");
        for (int i = 0; i < n; i++) h.options.Add((r.ReadString(), r.ReadString()));
        n = Count(r, 10000, "content files");
        for (int i = 0; i < n; i++) h.content.Add((r.ReadString(), Exactly(r, HashLength)));
        byte[] savedHash = Exactly(r, HashLength);
        n = Count(r, 100, "saved-data files");
        for (int i = 0; i < n; i++)
        {
            string name = r.ReadString();
            int len = Count(r, 64 << 20, $"bytes of '{name}'");
            h.savedData.Add((name, Exactly(r, len)));
        }
        if (!savedHash.AsSpan().SequenceEqual(h.SavedDataHash())) throw new ReplayFormatException("its saved data does not match its own hash (the file is damaged)");
        if (h.width < 16 || h.height < 16) throw new ReplayFormatException($"its screen size {h.width}x{h.height} is too small");
        return h;
    }

    static int Count(BinaryReader r, int max, string what)
    {
        int n = r.Read7BitEncodedInt();
        if (n < 0 || n > max) throw new ReplayFormatException($"it claims {n} {what}");
        return n;
    }

    static byte[] Exactly(BinaryReader r, int n)
    {
        var b = r.ReadBytes(n);
        if (b.Length != n) throw new EndOfStreamException();
        return b;
    }

    /// <summary>Writes <paramref name="f"/> as the change from <paramref name="prev"/>.</summary>
    public static void WriteFrame(BinaryWriter w, in InputFrame f, in InputFrame prev)
    {
        byte bits = 0;
        if (BitConverter.SingleToInt32Bits(f.frameTime) != BitConverter.SingleToInt32Bits(prev.frameTime)) bits |= FrameTimeBit;
        if (f.pointer != prev.pointer || f.pointerPosition != prev.pointerPosition) bits |= PointerBit;
        if (f.stick != prev.stick) bits |= StickBit;
        if (f.keysHeld != prev.keysHeld || f.keysDown != prev.keysDown || f.keysUp != prev.keysUp) bits |= KeysBit;
        if (f.focused != prev.focused) bits |= FocusBit;
        w.Write(bits);
        if ((bits & FrameTimeBit) != 0) w.Write(f.frameTime);
        if ((bits & PointerBit) != 0) { w.Write((byte)f.pointer); w.Write(f.pointerPosition.X); w.Write(f.pointerPosition.Y); }
        if ((bits & StickBit) != 0) { w.Write(f.stick.X); w.Write(f.stick.Y); }
        if ((bits & KeysBit) != 0) { w.Write(f.keysHeld); w.Write(f.keysDown); w.Write(f.keysUp); }
        if ((bits & FocusBit) != 0) w.Write(f.focused);
    }

    /// <summary>Reads the frame after <paramref name="prev"/> whose change byte was <paramref name="bits"/>.</summary>
    public static InputFrame ReadFrame(BinaryReader r, byte bits, in InputFrame prev)
    {
        if ((bits & ~KnownBits) != 0) throw new ReplayFormatException($"a frame holds the unknown change byte 0x{bits:x2}");
        var f = prev;
        if ((bits & FrameTimeBit) != 0) f.frameTime = r.ReadSingle();
        if ((bits & PointerBit) != 0) { f.pointer = (PointerBits)r.ReadByte(); f.pointerPosition = new(r.ReadSingle(), r.ReadSingle()); }
        if ((bits & StickBit) != 0) f.stick = new(r.ReadSingle(), r.ReadSingle());
        if ((bits & KeysBit) != 0) { f.keysHeld = r.ReadUInt64(); f.keysDown = r.ReadUInt64(); f.keysUp = r.ReadUInt64(); }
        if ((bits & FocusBit) != 0) f.focused = r.ReadBoolean();
        if (!float.IsFinite(f.frameTime) || f.frameTime < 0 || !float.IsFinite(f.pointerPosition.X) || !float.IsFinite(f.pointerPosition.Y)
            || !float.IsFinite(f.stick.X) || !float.IsFinite(f.stick.Y) || (byte)f.pointer > 7)
            throw new ReplayFormatException("a frame holds a value no game run can produce");
        return f;
    }
}
