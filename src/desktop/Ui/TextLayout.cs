using System.Numerics;
using System.Runtime.CompilerServices;
using Platform;

namespace Desktop.Ui;

/// <summary>
/// The line breaks of one text, in em (multiples of the font size), cached until the text,
/// font, size or width changes. Line height is <see cref="LineEm"/> em times the spacing.
/// </summary>
internal sealed class TextLayout
{
    public const float LineEm = 1.17f;

    public struct Line { public int start, length; public float widthEm; }

    public Line[] lines = new Line[4];
    public int lineCount;
    public float widthEm;
    public float fontSize;   // the size chosen (best fit)
    public Face face;
    public FontAtlas metrics = null!;

    // key
    string? kText;
    Face kFace;
    float kSize, kWidth, kHeight, kSpacing, kMin, kMax;
    bool kWrap, kBest;

    static readonly ConditionalWeakTable<Text, TextLayout> cache = new();

    /// <summary>Makes the cache entry of <paramref name="t"/> ahead of its first draw (which would allocate it then).</summary>
    public static void Prepare(Text t)
    {
        if (!cache.TryGetValue(t, out _)) cache.Add(t, new TextLayout());
    }

    /// <summary>The layout of <paramref name="t"/> for a rectangle of <paramref name="w"/> × <paramref name="h"/> canvas units.</summary>
    public static TextLayout For(Text t, float w, float h)
    {
        if (!cache.TryGetValue(t, out var l)) { l = new TextLayout(); cache.Add(t, l); }
        l.Update(t, w, h);
        return l;
    }

    void Update(Text t, float w, float h)
    {
        var text = t.text ?? "";
        var f = UiFonts.FaceOf(t.fontOrDefault, t.fontStyle);
        bool wrap = t.horizontalOverflow == HorizontalWrapMode.Wrap;
        bool best = t.resizeTextForBestFit;
        if (ReferenceEquals(text, kText) && f == kFace && t.fontSize == kSize && w == kWidth && (!best || h == kHeight)
            && t.lineSpacing == kSpacing && wrap == kWrap && best == kBest && (!best || (t.resizeTextMinSize == kMin && t.resizeTextMaxSize == kMax)))
            return;
        kText = text; kFace = f; kSize = t.fontSize; kWidth = w; kHeight = h; kSpacing = t.lineSpacing; kWrap = wrap; kBest = best;
        kMin = t.resizeTextMinSize; kMax = t.resizeTextMaxSize;
        face = f;
        metrics = UiFonts.Metrics(f);

        if (!best)
        {
            fontSize = t.fontSize;
            Break(text, fontSize, wrap ? w : float.PositiveInfinity);
            return;
        }
        // Best fit: the largest whole size between min and max that fits the rectangle.
        int lo = (int)MathF.Ceiling(Math.Max(1f, t.resizeTextMinSize)), hi = (int)MathF.Floor(Math.Max(lo, t.resizeTextMaxSize));
        int bestSize = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            Break(text, mid, wrap ? w : float.PositiveInfinity);
            bool fits = widthEm * mid <= w + 0.01f && lineCount * LineEm * t.lineSpacing * mid <= h + 0.01f;
            if (fits) { bestSize = mid; lo = mid + 1; } else hi = mid - 1;
        }
        fontSize = bestSize;
        Break(text, fontSize, wrap ? w : float.PositiveInfinity);
    }

    /// <summary>Lays out a plain string (no cache) and returns its size in canvas units.</summary>
    public Vector2 Compute(string text, Face f, float size, float maxWidth, float spacing)
    {
        kText = null;
        face = f;
        metrics = UiFonts.Metrics(f);
        fontSize = size;
        Break(text, size, maxWidth);
        return Size(spacing);
    }

    /// <summary>Size in canvas units of the laid-out text.</summary>
    public Vector2 Size(float spacing) => new(widthEm * fontSize, lineCount * LineEm * spacing * fontSize);

    void AddLine(int start, int length, float widthEm)
    {
        if (lineCount == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[lineCount++] = new Line { start = start, length = length, widthEm = widthEm };
        if (widthEm > this.widthEm) this.widthEm = widthEm;
    }

    /// <summary>Greedy word wrap at spaces; a word longer than the line breaks between letters.</summary>
    void Break(string s, float size, float maxWidth)
    {
        lineCount = 0; widthEm = 0;
        float maxEm = size > 0 ? maxWidth / size : float.PositiveInfinity;
        int lineStart = 0;
        float lineEm = 0;
        int lastSpace = -1;
        float emAtSpace = 0;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '\n') { AddLine(lineStart, i - lineStart, lineEm); lineStart = i + 1; lineEm = 0; lastSpace = -1; continue; }
            if (c == '\r') continue;
            float adv = Advance(s, i);
            if (c == ' ') { lastSpace = i; emAtSpace = lineEm; lineEm += adv; continue; }
            if (lineEm + adv > maxEm && i > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    AddLine(lineStart, lastSpace - lineStart, emAtSpace);
                    lineStart = lastSpace + 1;
                    lineEm = MeasureEm(s, lineStart, i - lineStart);
                    lastSpace = -1;
                }
                else
                {
                    AddLine(lineStart, i - lineStart, lineEm);
                    lineStart = i;
                    lineEm = 0;
                }
            }
            lineEm += adv;
        }
        AddLine(lineStart, s.Length - lineStart, lineEm);
        // Trailing spaces don't count toward a line's width (alignment looks right).
        for (int l = 0; l < lineCount; l++)
        {
            ref var ln = ref lines[l];
            while (ln.length > 0 && s[ln.start + ln.length - 1] == ' ') { ln.widthEm -= Advance(s, ln.start + ln.length - 1); ln.length--; }
        }
        widthEm = 0;
        for (int l = 0; l < lineCount; l++) widthEm = MathF.Max(widthEm, lines[l].widthEm);
    }

    float MeasureEm(string s, int start, int length)
    {
        float em = 0;
        for (int i = start; i < start + length; i++) em += Advance(s, i);
        return em;
    }

    float Advance(string s, int i)
    {
        int cp = Codepoint(s, i);
        if (cp < 0) return 0; // low half of a pair
        return metrics.AdvanceEm(metrics.Index(cp));
    }

    /// <summary>The code point at <paramref name="i"/>; −1 for the second half of a surrogate pair.</summary>
    public static int Codepoint(string s, int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) return char.ConvertToUtf32(c, s[i + 1]);
        if (char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(s[i - 1])) return -1;
        return c;
    }
}

/// <summary>Sizes of texts with the real fonts, for the game's layout code.</summary>
internal sealed class FontMeasurer : ITextMeasurer
{
    // Its own layout object: measuring must not disturb the drawing cache of the text.
    readonly TextLayout scratch = new();

    public Vector2 Measure(Text t, float fontSize, float maxWidth) =>
        scratch.Compute(t.text ?? "", UiFonts.FaceOf(t.fontOrDefault, t.fontStyle), fontSize, maxWidth, t.lineSpacing);
}
