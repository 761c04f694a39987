/*
 * Compares the stored PNG, ICO and ICNS files with the icon that AppIcon paints. The painted
 * texture is turned into top-down RGBA rows and compared with the decoded PNG; the two wrappers
 * must then hold the same PNG bytes at their fixed offsets. When the environment variable asks for
 * it, the files are first written with the nested PngFile helper and then go through the same
 * checks.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Game.Setup;
using Xunit;

namespace Tests.Game;

/// <summary>
/// The icon files the installable builds carry (a PNG, and the Windows and macOS icon files
/// that wrap the same PNG) show the icon the game paints. With SHAPESHIFT_WRITE_ICONS=1 the test
/// writes them afresh instead, after a change to the painting.
/// </summary>
public class IconFilesTests
{
    /// <summary>
    /// The wrappers depend on this size: the ICNS entry type written below is the one for 256
    /// pixels.
    /// </summary>
    const int Size = 256;

    static string IconDir()
    {
        // Climbs from the build output to the nearest ancestor holding assets/fonts. That folder
        // is the marker so that assets/icon need not exist before the first write; past the root,
        // dir becomes null and the assert fails.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "assets", "fonts"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, "assets", "icon");
    }

    // RGBA rows from the top, as image files hold them.
    static byte[] Painted()
    {
        var t = AppIcon.Build(Size);
        var rgba = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Texture rows count from the bottom, so output row 0 reads texture row 255.
                var c = t.GetPixel32(x, Size - 1 - y);
                int i = (y * Size + x) * 4;
                rgba[i] = c.r; rgba[i + 1] = c.g; rgba[i + 2] = c.b; rgba[i + 3] = c.a;
            }
        return rgba;
    }

    [Fact]
    public void The_icon_files_hold_the_painted_icon()
    {
        var dir = IconDir();
        string png = Path.Combine(dir, "shapeshift.png"), ico = Path.Combine(dir, "shapeshift.ico"), icns = Path.Combine(dir, "shapeshift.icns");
        if (Environment.GetEnvironmentVariable("SHAPESHIFT_WRITE_ICONS") == "1")
        {
            Directory.CreateDirectory(dir);
            var bytes = PngFile.Encode(Painted(), Size, Size);
            File.WriteAllBytes(png, bytes);
            File.WriteAllBytes(ico, PngFile.Ico(bytes, Size));
            File.WriteAllBytes(icns, PngFile.Icns(bytes));
        }
        var stored = File.ReadAllBytes(png);
        // Pixels are compared, not file bytes, since the same image can be compressed into
        // different bytes.
        Assert.Equal(Painted(), PngFile.Decode(stored, out int w, out int h));
        Assert.Equal((Size, Size), (w, h));
        // Both wrappers carry that very PNG.
        Assert.Equal(stored, File.ReadAllBytes(ico).AsSpan(6 + 16).ToArray());
        // The PNG follows two 8-byte headers and must run to the end of the file.
        Assert.Equal(stored, File.ReadAllBytes(icns).AsSpan(16).ToArray());
    }

    /// <summary>Just enough PNG for an RGBA icon: written unfiltered, read back when unfiltered.</summary>
    static class PngFile
    {
        /// <summary>
        /// CRC-32 lookup table, one entry per byte value. For 128, seven shifts bring the value
        /// down to 1 and the eighth step leaves 0xEDB88320.
        /// </summary>
        static readonly uint[] Crc = MakeCrc();

        static uint[] MakeCrc()
        {
            var t = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                uint c = n;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                t[n] = c;
            }
            return t;
        }

        /// <summary>
        /// Writes length, kind, data and CRC, all numbers big-endian. The length counts the data
        /// alone, but the CRC also covers the kind, so those two share a buffer. The kind must be
        /// four ASCII characters.
        /// </summary>
        static void Chunk(Stream s, string kind, byte[] data)
        {
            Span<byte> b4 = stackalloc byte[4];
            BinaryPrimitives.WriteInt32BigEndian(b4, data.Length);
            s.Write(b4);
            var kd = new byte[4 + data.Length];
            System.Text.Encoding.ASCII.GetBytes(kind, kd);
            data.CopyTo(kd, 4);
            s.Write(kd);
            uint c = 0xFFFFFFFFu;
            foreach (var x in kd) c = Crc[(c ^ x) & 0xFF] ^ (c >> 8);
            BinaryPrimitives.WriteUInt32BigEndian(b4, c ^ 0xFFFFFFFFu);
            s.Write(b4);
        }

        public static byte[] Encode(byte[] rgba, int w, int h)
        {
            var ms = new MemoryStream();
            ms.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
            var ihdr = new byte[13];
            BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
            BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
            // Eight bits per channel and colour type 6, which is RGBA. The three bytes left at
            // zero mean standard compression, standard filtering and no interlacing.
            ihdr[8] = 8; ihdr[9] = 6;
            Chunk(ms, "IHDR", ihdr);
            var raw = new MemoryStream();
            // Each row is preceded by filter byte 0, so 256 rows give 256 * 1025 = 262400 bytes
            // before compression. The stream must be disposed before raw is read, because that
            // writes out the last compressed data.
            using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
                for (int y = 0; y < h; y++) { z.WriteByte(0); z.Write(rgba, y * w * 4, w * 4); }
            Chunk(ms, "IDAT", raw.ToArray());
            Chunk(ms, "IEND", Array.Empty<byte>());
            return ms.ToArray();
        }

        public static byte[] Decode(byte[] png, out int w, out int h)
        {
            w = h = 0;
            var idat = new MemoryStream();
            // Starts after the 8-byte signature. A chunk takes 12 bytes besides its data, so the
            // 13-byte IHDR at 8 leads to the next chunk at 33.
            for (int p = 8; p + 8 <= png.Length;)
            {
                int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(p));
                string kind = System.Text.Encoding.ASCII.GetString(png, p + 4, 4);
                if (kind == "IHDR") { w = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(p + 8)); h = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(p + 12)); }
                // A PNG may split its one zlib stream over several IDAT chunks, so they are joined
                // before inflating.
                if (kind == "IDAT") idat.Write(png, p + 8, len);
                p += 12 + len;
            }
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            var rgba = new byte[w * h * 4];
            for (int y = 0; y < h; y++)
            {
                // Any other filter would need undoing first, so a PNG saved again by a filtering
                // tool fails here even with equal pixels.
                Assert.Equal(0, z.ReadByte());
                z.ReadExactly(rgba, y * w * 4, w * 4);
            }
            return rgba;
        }

        /// <summary>A Windows icon file holding the one PNG image.</summary>
        public static byte[] Ico(byte[] png, int size)
        {
            var ms = new MemoryStream();
            var bw = new BinaryWriter(ms);
            bw.Write((ushort)0); bw.Write((ushort)1); bw.Write((ushort)1);
            // A byte can't hold 256, so the format uses 0 for it.
            bw.Write((byte)(size >= 256 ? 0 : size)); bw.Write((byte)(size >= 256 ? 0 : size));
            bw.Write((byte)0); bw.Write((byte)0);
            bw.Write((ushort)1); bw.Write((ushort)32);
            // The image starts at 22, after the 6-byte header and one 16-byte entry. BinaryWriter
            // is little-endian, as ICO requires.
            bw.Write(png.Length); bw.Write(6 + 16);
            bw.Write(png);
            return ms.ToArray();
        }

        /// <summary>A macOS icon file holding the PNG as its 256-pixel image.</summary>
        public static byte[] Icns(byte[] png)
        {
            var b = new byte[16 + png.Length];
            "icns"u8.CopyTo(b);
            BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(4), b.Length);
            "ic08"u8.CopyTo(b.AsSpan(8));
            // Both lengths include their own headers: a 1000-byte PNG gives 1016 for the file and
            // 1008 for this entry.
            BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(12), 8 + png.Length);
            png.CopyTo(b, 16);
            return b;
        }
    }
}
