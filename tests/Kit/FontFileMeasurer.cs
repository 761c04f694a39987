/*
 * Answers the platform's text measuring calls without a window. The constructor finds the font
 * folder and parses each file into a Face, which keeps a table of advance widths in em, that is,
 * as fractions of the font size. Measure picks the Face for a text, adds up advances word by word,
 * wraps where the width runs out and scales the result by the font size at the end. After
 * construction the tables are just read.
 */
using System.Buffers.Binary;
using System.Numerics;
using Platform;

namespace Tests.Kit;

/// <summary>
/// Text sizes from the shipped font files' own advance widths (their cmap and hmtx tables), the
/// way the window lays text out, so layout checks run headless with the real widths.
/// </summary>
sealed class FontFileMeasurer : ITextMeasurer
{
    const float LineEm = 1.17f; // the renderer's line height
    /// <summary>
    /// The order matters: FaceOf uses the font slot's number as an index here, and entries 4 and 5
    /// are the regular and bold faces of the Sans slot.
    /// </summary>
    static readonly string[] Files = { "Lato-Black.ttf", "Comfortaa-Bold.ttf", "CherryBomb-Regular.otf", "ReggaeOne-Regular.ttf", "Lato-Regular.ttf", "Lato-Bold.ttf" };
    readonly Face[] faces = new Face[Files.Length];

    public FontFileMeasurer()
    {
        string dir = FontsFolder();
        for (int i = 0; i < Files.Length; i++) faces[i] = new Face(File.ReadAllBytes(Path.Combine(dir, Files[i])));
    }

    static string FontsFolder()
    {
        // Climbs from the test's output folder towards the drive root until a parent holds
        // assets/fonts, so the depth of the build folder does not matter. One known file stands
        // for the whole set.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "assets", "fonts");
            if (File.Exists(Path.Combine(c, Files[4]))) return c;
        }
        throw new InvalidOperationException("assets/fonts not found above the test folder");
    }

    Face FaceOf(Text t)
    {
        // Sans has two files and is chosen by style; plain italic takes the regular widths. Other
        // slots have one file, whatever the style.
        var slot = t.fontOrDefault.slot;
        if (slot != FontSlot.Sans) return faces[(int)slot];
        return t.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic ? faces[5] : faces[4];
    }

    /// <summary>
    /// Greedy wrapping in em. With a limit of 5 em, words of 2 em and a space of 0.25 em, the line
    /// grows 2, 4.25, then 6.5, which is too wide; the third word starts line two and the widest
    /// line is 4.25 em.
    /// </summary>
    public Vector2 Measure(Text t, float fontSize, float maxWidth)
    {
        var f = FaceOf(t);
        string s = t.text ?? "";
        // Guards the division: at size zero nothing wraps and the returned size is zero.
        float maxEm = fontSize > 0 ? maxWidth / fontSize : float.PositiveInfinity;
        int lines = 0;
        float widest = 0;
        foreach (var para in s.Split('\n'))
        {
            float line = 0;
            lines++;
            foreach (var word in para.Split(' '))
            {
                float w = 0;
                foreach (char c in word) w += f.Advance(c);
                float withSpace = line > 0 ? line + f.Advance(' ') + w : w;
                // The line > 0 test keeps a word wider than the limit on a line of its own; it is
                // not split and does not leave an empty line before it.
                if (line > 0 && withSpace > maxEm) { widest = Math.Max(widest, line); lines++; line = w; }
                else line = withSpace;
            }
            widest = Math.Max(widest, line);
        }
        // Splitting an empty string still yields one paragraph, so empty text has zero width but
        // the height of one line.
        return new Vector2(widest * fontSize, lines * LineEm * t.lineSpacing * fontSize);
    }

    sealed class Face
    {
        readonly Dictionary<int, float> advanceEm = new();
        readonly float fallback;

        public Face(byte[] b)
        {
            // The font's table directory: a big-endian count at byte 4, then from byte 12 records
            // of 16 bytes with the tag first and the table's offset 8 bytes in.
            int tables = BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(4));
            int cmap = 0, hmtx = 0, hhea = 0, head = 0;
            for (int i = 0; i < tables; i++)
            {
                int rec = 12 + i * 16;
                string tag = System.Text.Encoding.ASCII.GetString(b, rec, 4);
                int off = (int)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(rec + 8));
                switch (tag) { case "cmap": cmap = off; break; case "hmtx": hmtx = off; break; case "hhea": hhea = off; break; case "head": head = off; break; }
            }
            float unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(head + 18));
            int metrics = BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(hhea + 34));
            float AdvanceOf(int glyph)
            {
                // Glyphs past the last full metric record share its advance, hence the clamp. An
                // advance of 1000 at 2000 units per em gives 0.5.
                int g = Math.Min(glyph, metrics - 1);
                return BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(hmtx + g * 4)) / unitsPerEm;
            }
            // The Unicode BMP subtable (format 4).
            int subtables = BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(cmap + 2));
            int table = -1;
            // Takes the first subtable that is both format 4 and Unicode; without one the
            // constructor throws.
            for (int i = 0; i < subtables && table < 0; i++)
            {
                int rec = cmap + 4 + i * 8;
                int platform = BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(rec));
                int encoding = BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(rec + 2));
                int off = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(rec + 4));
                if (BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(off)) == 4 && (platform == 0 || (platform == 3 && encoding == 1))) table = off;
            }
            if (table < 0) throw new InvalidDataException("no Unicode cmap");
            int segX2 = BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(table + 6));
            // Four parallel arrays, one 16-bit entry per segment. The extra 2 skips the padding
            // word between the end codes and the start codes.
            int ends = table + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
            for (int c = 32; c < 256; c++)
            {
                for (int s = 0; s < segX2 / 2; s++)
                {
                    int end = BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(ends + s * 2));
                    // Segments are sorted by end code, so the first one whose end reaches c is the
                    // sole candidate; if it starts after c, the font has no such character.
                    if (c > end) continue;
                    int start = BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(starts + s * 2));
                    if (c < start) break;
                    int delta = BinaryPrimitives.ReadInt16BigEndian(b.AsSpan(deltas + s * 2));
                    int range = BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(ranges + s * 2));
                    // With no range offset the glyph is c plus delta modulo 65536: 65 with delta
                    // -29 gives 36. Otherwise the offset counts from the position of its own entry
                    // in the ranges array.
                    int glyph = range == 0 ? (c + delta) & 0xFFFF
                        : BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(ranges + s * 2 + range + (c - start) * 2));
                    // Glyph 0 means missing, so delta must not be added to it.
                    if (glyph != 0 && range != 0) glyph = (glyph + delta) & 0xFFFF;
                    if (glyph != 0) advanceEm[c] = AdvanceOf(glyph);
                    break;
                }
            }
            // Stands in for characters outside 32 to 255 or absent from the font: the width of the
            // question mark, or 0.6 em if that is absent too.
            fallback = advanceEm.TryGetValue('?', out var q) ? q : 0.6f;
        }

        public float Advance(char c) => advanceEm.TryGetValue(c, out var a) ? a : fallback;
    }
}
