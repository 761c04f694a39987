using Platform;
using Raylib_cs;
using Font = Raylib_cs.Font;

namespace Desktop.Ui;

/// <summary>The font files texts are drawn with: one per slot, plus the sans's bold.</summary>
internal enum Face { HeavyDisplay = 0, Rounded = 1, Playful = 2, BoldTitle = 3, Sans = 4, SansBold = 5 }

/// <summary>
/// One face rasterised at one size: the GPU atlas plus managed copies of the glyph metrics,
/// so laying out and drawing text never calls into the native side per character.
/// </summary>
internal sealed class FontAtlas
{
    public Font font;
    public int baseSize;
    public int padding;
    public uint textureId;
    public float texW, texH;
    public bool isDefault;
    readonly Dictionary<int, int> indexOf = new();
    readonly int[] asciiIndex = new int[256];
    public float[] advance = Array.Empty<float>();
    public float[] offX = Array.Empty<float>(), offY = Array.Empty<float>();
    public Rectangle[] recs = Array.Empty<Rectangle>();
    int fallback;
    /// <summary>Text outlines baked into the atlas's free room; null for the built-in font or a full atlas.</summary>
    public AtlasOutlines? outlines;
    /// <summary>Texture coordinates of a solid cell inside the atlas (the full-block glyph), so plain shapes can share the texture with text; NaN when there is none.</summary>
    public float solidU = float.NaN, solidV = float.NaN;

    public unsafe void Bind(Font f, bool isDefaultFont)
    {
        font = f;
        isDefault = isDefaultFont;
        baseSize = f.BaseSize;
        padding = f.GlyphPadding;
        textureId = f.Texture.Id;
        texW = f.Texture.Width;
        texH = f.Texture.Height;
        int n = f.GlyphCount;
        advance = new float[n]; offX = new float[n]; offY = new float[n]; recs = new Rectangle[n];
        Array.Fill(asciiIndex, -1);
        fallback = 0;
        for (int i = 0; i < n; i++)
        {
            var g = f.Glyphs[i];
            var r = f.Recs[i];
            recs[i] = r;
            advance[i] = g.AdvanceX != 0 ? g.AdvanceX : r.Width;
            offX[i] = g.OffsetX;
            offY[i] = g.OffsetY;
            if (g.Value >= 0 && g.Value < 256) asciiIndex[g.Value] = i; else indexOf[g.Value] = i;
            if (g.Value == '?') fallback = i;
        }
        FindSolidCell(f);
        MakeOutlineRoom(f);
    }

    // The rows below the last glyph (and above the solid cell planted in the bottom corner).
    void MakeOutlineRoom(Font f)
    {
        outlines = null;
        if (isDefault || f.Texture.Format != PixelFormat.UncompressedGrayAlpha) return;
        int top = 0, maxW = 0, maxH = 0;
        for (int i = 0; i < recs.Length; i++)
        {
            var r = recs[i];
            top = Math.Max(top, (int)MathF.Ceiling(r.Y + r.Height));
            maxW = Math.Max(maxW, (int)r.Width); maxH = Math.Max(maxH, (int)r.Height);
        }
        int bottom = f.Texture.Height - 8;
        if (bottom - top < 16) return;
        outlines = new AtlasOutlines(this, new AtlasFreeRoom(f.Texture.Width, top + padding, bottom, padding + 1), maxW, maxH);
    }

    const int FullBlock = 0x2588;

    unsafe void FindSolidCell(Font f)
    {
        solidU = solidV = float.NaN;
        if (isDefault) return;
        if (Desktop.Gfx.FontSet.TryGetPlantedCell(f, out var cell))
        {
            solidU = (cell.X + cell.Width * 0.5f) / texW;
            solidV = (cell.Y + cell.Height * 0.5f) / texH;
            return;
        }
        if (!indexOf.TryGetValue(FullBlock, out int idx)) return;
        var g = f.Glyphs[idx].Image;
        int bpp = Desktop.Gfx.FontSet.CoverageBytes(g.Format);
        if (g.Data == null || bpp == 0 || g.Width < 0 || g.Height < 0
            || !Desktop.Gfx.FontSet.HasSolidMiddle(g.Width, g.Height, new ReadOnlySpan<byte>(g.Data, g.Width * g.Height * bpp), bpp)) return;
        var r = f.Recs[idx];
        solidU = (r.X + r.Width * 0.5f) / texW;
        solidV = (r.Y + r.Height * 0.5f) / texH;
    }

    public int Index(int codepoint)
    {
        if ((uint)codepoint < 256) { int i = asciiIndex[codepoint]; return i >= 0 ? i : fallback; }
        return indexOf.TryGetValue(codepoint, out var j) ? j : fallback;
    }

    /// <summary>Advance of a glyph in em (fractions of the font size).</summary>
    public float AdvanceEm(int glyph) => advance[glyph] / baseSize;
}

/// <summary>
/// The interface's shipped fonts (assets/fonts, copied next to the program), rasterised lazily
/// at a few sizes per face; a text is drawn from the smallest atlas at least as large as its
/// size on screen. Italic is the upright face slanted. A missing file falls back to a system
/// sans (logged once), and without any font file the built-in pixel font stands in.
/// </summary>
internal static class UiFonts
{
    static readonly int[] sizes = { 20, 32, 48, 72, 108, 150 };
    /// <summary>Metrics for layout come from one size, so wrapping does not change with the screen scale.</summary>
    public const int MetricsSize = 108;
    const int FaceCount = 6;

    static readonly string[] shipped =
    {
        "Lato-Black.ttf", "Comfortaa-Bold.ttf", "CherryBomb-Regular.otf", "ReggaeOne-Regular.ttf", "Lato-Regular.ttf", "Lato-Bold.ttf",
    };
    static readonly string[][] systemFallback =
    {
        new[] { "DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf", "NotoSans-Bold.ttf", "arialbd.ttf" },
        new[] { "DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "arial.ttf" },
    };

    static readonly string?[] paths = new string?[FaceCount];
    static readonly FontAtlas?[,] atlases = new FontAtlas?[FaceCount, 6];
    static FontAtlas? defaultAtlas;
    static Desktop.Gfx.FontSet? set;

    /// <summary>The shipped font folder: next to the program, else assets/fonts in a folder above it.</summary>
    public static string? FindShippedFolder()
    {
        var here = Path.Combine(AppContext.BaseDirectory, "fonts");
        if (File.Exists(Path.Combine(here, shipped[4]))) return here;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "fonts");
            if (File.Exists(Path.Combine(candidate, shipped[4]))) return candidate;
        }
        return null;
    }

    public static void Init(string? fontDirectory)
    {
        set?.Dispose();
        set = new Desktop.Gfx.FontSet();
        var folder = fontDirectory ?? FindShippedFolder();
        for (int f = 0; f < FaceCount; f++)
        {
            paths[f] = null;
            if (folder != null && File.Exists(Path.Combine(folder, shipped[f]))) { paths[f] = Path.Combine(folder, shipped[f]); continue; }
            // Display faces and the bold sans fall back to a bold system sans.
            foreach (var name in systemFallback[f == (int)Face.Sans ? 1 : 0])
            {
                var p = set.Find(name);
                if (p != null) { paths[f] = p; break; }
            }
            Log.Warning($"Interface fonts: {shipped[f]} is missing{(folder == null ? " (no fonts folder found)" : $" from {folder}")}; using {paths[f] ?? "the built-in pixel font"}.");
        }
        Log.Info($"Interface fonts from {folder ?? "the system"}.");
    }

    public static bool IsSyntheticItalic(FontStyle style) => style is FontStyle.Italic or FontStyle.BoldAndItalic;

    public static Face FaceOf(Platform.Font font, FontStyle style)
    {
        if (font.slot != FontSlot.Sans) return (Face)(int)font.slot;
        return style is FontStyle.Bold or FontStyle.BoldAndItalic ? Face.SansBold : Face.Sans;
    }

    /// <summary>The atlas of <paramref name="face"/> for a text about <paramref name="pixelSize"/> pixels high.</summary>
    public static FontAtlas Get(Face face, float pixelSize)
    {
        int s = sizes.Length - 1;
        for (int i = 0; i < sizes.Length; i++) if (sizes[i] >= pixelSize) { s = i; break; }
        return GetBucket(face, s);
    }

    /// <summary>
    /// Loads every size of <paramref name="face"/> up to the one <paramref name="pixelSize"/>
    /// draws with: a text that grows in from nothing (a popup, a counter's punch) passes through
    /// all the smaller ones, and a size loaded in play would allocate there.
    /// </summary>
    public static void LoadUpTo(Face face, float pixelSize)
    {
        for (int i = 0; i < sizes.Length; i++)
        {
            GetBucket(face, i);
            if (sizes[i] >= pixelSize) break;
        }
    }

    /// <summary>Makes the smallest size of <paramref name="face"/> up to <paramref name="pixelSize"/> not made yet; false when all are there.</summary>
    public static bool LoadOneUpTo(Face face, float pixelSize)
    {
        for (int i = 0; i < sizes.Length && sizes[i] <= pixelSize; i++)
        {
            if (atlases[(int)face, i] != null) continue;
            GetBucket(face, i);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Like <see cref="Get"/>, but a size not loaded yet is drawn from a larger one already
    /// loaded (its mipmaps keep it smooth) rather than loaded now: loading allocates, and a text
    /// shrinking or growing in plays through sizes no other text uses.
    /// </summary>
    public static FontAtlas GetLoaded(Face face, float pixelSize)
    {
        int s = sizes.Length - 1;
        for (int i = 0; i < sizes.Length; i++) if (sizes[i] >= pixelSize) { s = i; break; }
        for (int i = s; i < sizes.Length; i++)
            if (atlases[(int)face, i] is { } a) return a;
        return GetBucket(face, s);
    }

    public static FontAtlas Metrics(Face face) => GetBucket(face, Array.IndexOf(sizes, MetricsSize));

    static FontAtlas GetBucket(Face face, int bucket)
    {
        var a = atlases[(int)face, bucket];
        if (a != null) return a;
        var path = paths[(int)face];
        if (path == null) return DefaultAtlas();
        // The font set loads once per file and size, with mipmaps and trilinear filtering.
        var f = set!.LoadFile(path, sizes[bucket]);
        if (Desktop.Gfx.FontSet.IsBuiltIn(f))
        {
            Log.Error($"Interface fonts: cannot load '{path}' at {sizes[bucket]} px; using the built-in pixel font.");
            atlases[(int)face, bucket] = DefaultAtlas();
            return atlases[(int)face, bucket]!;
        }
        a = new FontAtlas();
        a.Bind(f, false);
        atlases[(int)face, bucket] = a;
        return a;
    }

    /// <summary>
    /// Rasterises one size of a face that is already in use and not yet at that size; false when
    /// there is none left. Called in a frame's spare time, so the next screen's texts (other sizes
    /// of the same faces) find their atlases ready instead of making them in its first frame.
    /// </summary>
    public static bool WarmOne()
    {
        for (int f = 0; f < FaceCount; f++)
        {
            bool used = false;
            for (int b = 0; b < sizes.Length && !used; b++) used = atlases[f, b] != null;
            if (!used || paths[f] == null) continue;
            for (int b = 0; b < sizes.Length; b++)
                if (atlases[f, b] == null) { GetBucket((Face)f, b); return true; }
        }
        return false;
    }

    /// <summary>Moves an atlas to a new texture with the same layout (its baked outlines added); the caller unloads the old one.</summary>
    public static void ReplaceTexture(FontAtlas atlas, Raylib_cs.Texture2D texture)
    {
        set?.ReplaceTexture(atlas.font.Texture.Id, texture);
        atlas.font.Texture = texture;
        atlas.textureId = texture.Id;
    }

    static FontAtlas DefaultAtlas()
    {
        if (defaultAtlas != null) return defaultAtlas;
        defaultAtlas = new FontAtlas();
        defaultAtlas.Bind(Raylib.GetFontDefault(), true);
        return defaultAtlas;
    }

    public static void Unload()
    {
        Array.Clear(atlases);
        defaultAtlas = null;
        set?.Dispose();
        set = null;
    }
}
