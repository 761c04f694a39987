// Checks a screenshot for the smoke test: a PNG of the expected size whose pixels are not all one colour.
// Usage: dotnet run .ci/pngcheck.cs -- FILE WIDTH HEIGHT
using System.Buffers.Binary;
using System.IO.Compression;

if (args.Length != 3) { Console.Error.WriteLine("usage: pngcheck FILE WIDTH HEIGHT"); return 2; }
string path = args[0];
int wantW = int.Parse(args[1]), wantH = int.Parse(args[2]);
if (!File.Exists(path)) { Console.Error.WriteLine($"pngcheck: {path} does not exist"); return 1; }
byte[] f = File.ReadAllBytes(path);
byte[] sig = { 137, 80, 78, 71, 13, 10, 26, 10 };
if (f.Length < 8 || !f.AsSpan(0, 8).SequenceEqual(sig)) { Console.Error.WriteLine($"pngcheck: {path} is not a PNG"); return 1; }

int w = 0, h = 0, depth = 0, type = 0;
var idat = new MemoryStream();
// A PNG chunk is a 4-byte big-endian length, a 4-byte type, the data and a 4-byte CRC. The walk
// starts after the 8-byte signature and moves on by 12 + len, so the CRC is skipped unread. IDAT
// data is joined in file order because one zlib stream may be split over several chunks.
for (int p = 8; p + 8 <= f.Length;)
{
    int len = BinaryPrimitives.ReadInt32BigEndian(f.AsSpan(p));
    string kind = System.Text.Encoding.ASCII.GetString(f, p + 4, 4);
    var data = f.AsSpan(p + 8, len);
    if (kind == "IHDR")
    {
        w = BinaryPrimitives.ReadInt32BigEndian(data);
        h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
        depth = data[8];
        type = data[9];
    }
    else if (kind == "IDAT") idat.Write(data);
    else if (kind == "IEND") break;
    p += 12 + len;
}
if (w != wantW || h != wantH) { Console.Error.WriteLine($"pngcheck: {path} is {w}x{h}, expected {wantW}x{wantH}"); return 1; }
// Samples per pixel for grey, RGB, grey with alpha and RGBA; palette images give 0 and are refused
// below.
int channels = type switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => 0 };
if (depth != 8 || channels == 0) { Console.Error.WriteLine($"pngcheck: {path}: unsupported PNG (depth {depth}, colour type {type})"); return 1; }

idat.Position = 0;
using var z = new ZLibStream(idat, CompressionMode.Decompress);
var raw = new MemoryStream();
z.CopyTo(raw);
byte[] px = raw.ToArray();
int stride = w * channels;
// Each row holds one filter byte and then stride sample bytes, hence stride + 1.
if (px.Length < h * (stride + 1)) { Console.Error.WriteLine($"pngcheck: {path}: truncated image data"); return 1; }

// Undo the per-row filters, then count distinct colours (enough to tell a picture from a flat fill).
var prev = new byte[stride];
var cur = new byte[stride];
var colours = new HashSet<int>();
for (int y = 0; y < h; y++)
{
    int o = y * (stride + 1);
    byte filter = px[o];
    for (int i = 0; i < stride; i++)
    {
        int x = px[o + 1 + i];
        // The neighbours are the same sample in the pixel to the left, above and above left.
        // Outside the image they count as 0, which for the first row comes from prev starting
        // zeroed.
        int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
        x += filter switch
        {
            0 => 0,
            1 => a,
            2 => b,
            3 => (a + b) / 2,
            4 => Paeth(a, b, c),
            _ => throw new InvalidDataException($"bad filter {filter}"),
        };
        // The cast wraps modulo 256, as PNG filters require: 200 + 100 gives 44.
        cur[i] = (byte)x;
    }
    for (int i = 0; i + channels <= stride; i += channels)
    {
        int key = 0;
        // Packs up to three samples into one int, so the alpha of an RGBA pixel does not count as
        // a colour difference.
        for (int k = 0; k < Math.Min(channels, 3); k++) key = key << 8 | cur[i + k];
        if (colours.Count < 64) colours.Add(key);
    }
    (prev, cur) = (cur, prev);
}
if (colours.Count < 2) { Console.Error.WriteLine($"pngcheck: {path} is one flat colour"); return 1; }
Console.WriteLine($"pngcheck: {path} {w}x{h}, {(colours.Count >= 64 ? "64+" : colours.Count.ToString())} colours: ok");
return 0;

static int Paeth(int a, int b, int c)
{
    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
    // Ties go to a, then b, then c. With a = 10, b = 20, c = 15, p is 15 and the distances are 5,
    // 5 and 0, so c is returned.
    return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
}
