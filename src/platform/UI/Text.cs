using System.Numerics;

namespace Platform;

public enum TextAnchor
{
    UpperLeft = 0, UpperCenter = 1, UpperRight = 2,
    MiddleLeft = 3, MiddleCenter = 4, MiddleRight = 5,
    LowerLeft = 6, LowerCenter = 7, LowerRight = 8,
}

public enum HorizontalWrapMode { Wrap = 0, Overflow = 1 }

public enum VerticalWrapMode { Overflow = 0, Truncate = 1 }

/// <summary>Measures laid-out text; the backend installs one with the real fonts.</summary>
public interface ITextMeasurer
{
    /// <summary>Size in canvas units of <paramref name="t"/>'s text at <paramref name="fontSize"/>, wrapped at <paramref name="maxWidth"/> (infinity: no wrapping).</summary>
    Vector2 Measure(Text t, float fontSize, float maxWidth);
}

/// <summary>
/// A label: text in one of the font slots, size in canvas units, style, alignment inside the
/// rectangle, wrapping at the rectangle's width, and optional best fit (the largest size
/// between the min and max that fits the rectangle). A <see cref="Shadow"/> on the same object
/// draws a shadow copy under it.
/// </summary>
public class Text : Graphic
{
    public string text = "";
    /// <summary>Null means <see cref="Font.Default"/>.</summary>
    public Font? font;
    public float fontSize = 32f;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    /// <summary>Line height as a multiple of the font's normal line height.</summary>
    public float lineSpacing = 1f;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Overflow;
    public bool resizeTextForBestFit;
    public float resizeTextMinSize = 10f;
    public float resizeTextMaxSize = 64f;

    public Text() { raycastTarget = false; }

    /// <summary>Set by the backend; without it sizes are estimated from the character count.</summary>
    public static ITextMeasurer? measurer;

    public Font fontOrDefault => font ?? Font.Default;

    /// <summary>Width of the text on one line (no wrapping), canvas units.</summary>
    public float preferredWidth => Measure(fontSize, float.PositiveInfinity).X;

    /// <summary>Height of the text wrapped at the current rectangle's width, canvas units.</summary>
    public float preferredHeight
    {
        get
        {
            float w = horizontalOverflow == HorizontalWrapMode.Wrap ? rectTransform.rect.width : float.PositiveInfinity;
            return Measure(fontSize, w).Y;
        }
    }

    public Vector2 Measure(float size, float maxWidth)
    {
        if (measurer != null) return measurer.Measure(this, size, maxWidth);
        // Headless estimate: average glyph about 0.55 em, lines 1.2 em.
        int lines = 1, longest = 0, cur = 0;
        var s = text ?? "";
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '\n') { lines++; longest = Math.Max(longest, cur); cur = 0; }
            else cur++;
        }
        longest = Math.Max(longest, cur);
        return new Vector2(longest * size * 0.55f, lines * size * 1.2f * lineSpacing);
    }
}
