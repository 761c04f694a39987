using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Desktop.Gfx;

/// <summary>
/// System TTF/OTF fonts found at start, loaded at one generous base size with mipmaps and trilinear filtering so
/// they stay crisp scaled down and acceptable scaled up. Glyph set: Latin-1 and Latin Extended-A plus common
/// punctuation. Falls back to Raylib's built-in font (logged) when a file is missing or fails to load.
/// On Debian the fonts come from the <c>fonts-dejavu-core</c> package.
/// Text drawing through <see cref="DrawText"/> / <see cref="MeasureText"/> encodes into a reused buffer: no per-call allocation.
/// </summary>
public sealed unsafe class FontSet : IDisposable
{
    public const int DefaultBaseSize = 64;
    /// <summary>U+2588 FULL BLOCK: a solid glyph whose atlas cell lets shapes share the font texture (see <see cref="UseForShapes"/>).</summary>
    const int FullBlock = 0x2588;

    public static readonly string[] DefaultSearchDirs =
    {
        "/usr/share/fonts", "/usr/local/share/fonts",
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".fonts"),
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local/share/fonts"),
        "/System/Library/Fonts", "/Library/Fonts",
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts"),
    };

    /// <summary>Codepoints baked into every atlas.</summary>
    public static readonly int[] Codepoints = BuildCodepoints();

    readonly Dictionary<string, string> byName = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<(string, int), Font> loaded = new();
    readonly List<string> files = new();
    byte[] utf8 = new byte[256];
    bool disposed;

    public int BaseSize { get; }
    /// <summary>Font files found under the search folders, in search order.</summary>
    public IReadOnlyList<string> Files => files;

    public FontSet(IEnumerable<string>? searchDirs = null, int baseSize = DefaultBaseSize)
    {
        BaseSize = Math.Clamp(baseSize, 8, 256);
        foreach (string dir in searchDirs ?? DefaultSearchDirs)
        {
            if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) continue;
            IEnumerable<string> found;
            try
            {
                found = Directory.EnumerateFiles(dir, "*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true });
                foreach (string f in found)
                {
                    string ext = Path.GetExtension(f);
                    if (!ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) && !ext.Equals(".otf", StringComparison.OrdinalIgnoreCase)) continue;
                    files.Add(f);
                    byName.TryAdd(Path.GetFileName(f), f);
                    byName.TryAdd(Path.GetFileNameWithoutExtension(f), f);
                }
            }
            catch (IOException e)
            {
                Platform.Log.Warning($"Fonts: could not scan {dir}: {e.Message}");
            }
        }
        if (files.Count == 0) Platform.Log.Warning("Fonts: no TTF/OTF fonts found; text uses the built-in font (install fonts-dejavu-core)");
    }

    public static Font BuiltIn => Raylib.GetFontDefault();
    public static bool IsBuiltIn(Font font) => font.Texture.Id == Raylib.GetFontDefault().Texture.Id;

    /// <summary>Full path of a found font by file name ("DejaVuSans-Bold.ttf") or name without extension; null if absent.</summary>
    public string? Find(string name) => byName.TryGetValue(name, out string? p) ? p : null;

    /// <summary>The first candidate that exists (a path, a file name or a bare name); the built-in font if none does.</summary>
    public Font LoadFirst(IEnumerable<string> candidates, int baseSize = 0)
    {
        foreach (string c in candidates)
        {
            string? path = File.Exists(c) ? c : Find(c);
            if (path != null) return LoadFile(path, baseSize);
        }
        Platform.Log.Warning($"Fonts: none of [{string.Join(", ", candidates)}] found; using the built-in font");
        return BuiltIn;
    }

    /// <summary>Loads (once per path and size) a font file; the built-in font if it cannot be read.</summary>
    public Font LoadFile(string path, int baseSize = 0)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        int size = baseSize > 0 ? baseSize : BaseSize;
        string full = Path.GetFullPath(path);
        if (loaded.TryGetValue((full, size), out Font cached)) return cached;
        if (!File.Exists(full))
        {
            Platform.Log.Warning($"Fonts: {full} does not exist; using the built-in font");
            return BuiltIn;
        }
        Font font;
        fixed (int* cps = Codepoints)
        {
            byte[] pathBytes = Encoding.UTF8.GetBytes(full + "\0");
            fixed (byte* p = pathBytes) font = Raylib.LoadFontEx((sbyte*)p, size, cps, Codepoints.Length);
        }
        if (!Raylib.IsFontValid(font) || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            Platform.Log.Warning($"Fonts: {full} could not be loaded; using the built-in font");
            return BuiltIn;
        }
        PlantSolidCell(font);
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        loaded[(full, size)] = font;
        return font;
    }

    /// <summary>
    /// A loaded font's atlas moved to a new texture of the same layout: the set unloads that one
    /// instead. The caller unloads the old texture once nothing draws from it.
    /// </summary>
    public void ReplaceTexture(uint oldId, Texture2D texture)
    {
        (string, int)? found = null;
        foreach (var (key, f) in loaded)
            if (f.Texture.Id == oldId) { found = key; break; }
        if (found is not { } k) return;
        var font = loaded[k];
        font.Texture = texture;
        loaded[k] = font;
        if (plantedCells.Remove(oldId, out var cell)) plantedCells[texture.Id] = cell;
    }

    static readonly Dictionary<uint, Rectangle> plantedCells = new();

    /// <summary>The solid cell written into a font's atlas (fonts without a full-block glyph), if any.</summary>
    public static bool TryGetPlantedCell(Font font, out Rectangle cell) => plantedCells.TryGetValue(font.Texture.Id, out cell);

    /// <summary>
    /// A font without a solid full-block glyph gets a small opaque square in a free corner of its
    /// atlas, so interface shapes can still share the text's texture and batch with it.
    /// </summary>
    static void PlantSolidCell(Font font)
    {
        // A font file without the block still gets an (empty) glyph for it: only a solid one will do.
        if (SolidBlockGlyph(font) >= 0) return;
        const int n = 6;
        int w = font.Texture.Width, h = font.Texture.Height;
        if (w < 16 || h < 16 || font.Texture.Format != PixelFormat.UncompressedGrayAlpha) return;
        var cell = new Rectangle(w - n, h - n, n, n);
        int pad = font.GlyphPadding + 1;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var r = font.Recs[i];
            if (r.X - pad < cell.X + cell.Width && r.X + r.Width + pad > cell.X && r.Y - pad < cell.Y + cell.Height && r.Y + r.Height + pad > cell.Y) return;
        }
        var px = stackalloc byte[n * n * 2];
        for (int i = 0; i < n * n * 2; i++) px[i] = 255;
        Raylib.UpdateTextureRec(font.Texture, cell, px);
        plantedCells[font.Texture.Id] = cell;
    }

    /// <summary>The index of the font's full-block glyph when its middle is solid; -1 when it has none or it is empty.</summary>
    static int SolidBlockGlyph(Font font)
    {
        int idx = Raylib.GetGlyphIndex(font, FullBlock);
        if (idx < 0 || idx >= font.GlyphCount || font.Glyphs[idx].Value != FullBlock) return -1;
        Image g = font.Glyphs[idx].Image;
        int bpp = CoverageBytes(g.Format);
        if (g.Data == null || bpp == 0 || g.Width < 0 || g.Height < 0) return -1;
        return HasSolidMiddle(g.Width, g.Height, new ReadOnlySpan<byte>(g.Data, g.Width * g.Height * bpp), bpp) ? idx : -1;
    }

    /// <summary>Bytes a texel of a glyph image: grayscale or gray+alpha depending on the loader path, coverage last; 0 for any other format.</summary>
    public static int CoverageBytes(PixelFormat format) => format switch { PixelFormat.UncompressedGrayscale => 1, PixelFormat.UncompressedGrayAlpha => 2, _ => 0 };

    /// <summary>Whether a glyph image (<paramref name="bpp"/> bytes a pixel, coverage last) is at least 6 pixels each way with its middle 5×5 fully covered.</summary>
    public static bool HasSolidMiddle(int width, int height, ReadOnlySpan<byte> pixels, int bpp)
    {
        if (width < 6 || height < 6 || bpp < 1 || pixels.Length < width * height * bpp) return false;
        int cx = width / 2, cy = height / 2;
        for (int y = cy - 2; y <= cy + 2; y++)
            for (int x = cx - 2; x <= cx + 2; x++)
                if (pixels[(y * width + x) * bpp + bpp - 1] != 255) return false;
        return true;
    }

    /// <summary>
    /// Makes Raylib's shape drawing sample the solid full-block glyph of <paramref name="font"/>, so rectangles and
    /// text in that font share one texture and batch into one draw call (each texture switch costs a batch flush).
    /// Returns false (and leaves shapes alone) if the font has no solid block glyph.
    /// </summary>
    public static bool UseForShapes(Font font)
    {
        if (IsBuiltIn(font)) return false; // Raylib already does this for its own font
        int idx = SolidBlockGlyph(font);
        if (idx < 0) return false;
        Rectangle r = font.Recs[idx];
        // A small cell in the middle of the block: solid even after bilinear filtering and a few mip levels.
        Raylib.SetShapesTexture(font.Texture, new Rectangle(r.X + r.Width / 2 - 1, r.Y + r.Height / 2 - 1, 2, 2));
        return true;
    }

    /// <summary>Back to Raylib's own white cell (the built-in font's).</summary>
    public static void ResetShapesTexture()
    {
        Font d = Raylib.GetFontDefault();
        Rectangle rec = d.Recs[95];
        Raylib.SetShapesTexture(d.Texture, new Rectangle(rec.X + 1, rec.Y + 1, rec.Width - 2, rec.Height - 2));
    }

    /// <summary>Draws UTF-16 text (top-left at <paramref name="position"/>, <paramref name="size"/> pixels) without allocating.</summary>
    public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float size, Color color, float spacing = 0f)
    {
        if (text.IsEmpty) return;
        fixed (byte* p = Encode(text)) Raylib.DrawTextEx(font, (sbyte*)p, position, size, spacing, color);
    }

    public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size, float spacing = 0f)
    {
        if (text.IsEmpty) return new Vector2(0, size);
        fixed (byte* p = Encode(text)) return Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing);
    }

    byte[] Encode(ReadOnlySpan<char> text)
    {
        int max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (max > utf8.Length) utf8 = new byte[Math.Max(max, utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, utf8);
        utf8[n] = 0;
        return utf8;
    }

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) list.Add(c);   // Latin-1 supplement, Latin Extended-A
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x00D7, FullBlock });
        return list.Distinct().ToArray();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        ResetShapesTexture();
        foreach (Font f in loaded.Values) { plantedCells.Remove(f.Texture.Id); Raylib.UnloadFont(f); }
        loaded.Clear();
    }
}
