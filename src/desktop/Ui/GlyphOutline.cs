namespace Desktop.Ui;

/// <summary>
/// A text outline is the glyph drawn four times in one colour, once towards each diagonal. Four
/// same-coloured copies blended in turn leave that colour with alpha 1 - (1-a1)(1-a2)(1-a3)(1-a4)
/// over whatever was there, in any order; so one image holding that union, drawn once, gives the
/// same picture for a fifth of the blended pixels. This makes that image from a glyph's coverage.
/// </summary>
public static class GlyphOutline
{
    /// <summary>Texels the baked cell reaches past the glyph's box on each side for offsets up to <paramref name="distance"/> (one more for the filter's reach).</summary>
    public static int Margin(float distance) => (int)MathF.Ceiling(distance) + 1;

    /// <summary>
    /// Fills <paramref name="cell"/> ((w + 2·mx) × (h + 2·my) bytes, row by row) with the union's
    /// alpha: the glyph's coverage (<paramref name="bpp"/> bytes a texel, coverage last) sampled
    /// as the GPU does (bilinear, nothing outside the box) at (±dx, ±dy) texels, each copy at
    /// <paramref name="alpha"/>. The cell's texel (mx, my) lies over the glyph's texel (0, 0).
    /// </summary>
    public static void Bake(ReadOnlySpan<byte> glyph, int w, int h, int bpp, float dx, float dy, float alpha, int mx, int my, Span<byte> cell)
    {
        int cw = w + 2 * mx, ch = h + 2 * my;
        if (cell.Length < cw * ch) throw new ArgumentException("The cell is too small for the glyph and its margins.", nameof(cell));
        for (int j = 0; j < ch; j++)
        {
            // The texel's centre in the glyph's texels, minus the half texel a bilinear lookup takes off.
            float gy = j - my;
            for (int i = 0; i < cw; i++)
            {
                float gx = i - mx;
                float clear = 1f;
                for (int k = 0; k < 4; k++)
                {
                    float ox = (k & 1) == 0 ? dx : -dx, oy = (k & 2) == 0 ? dy : -dy;
                    clear *= 1f - alpha * Sample(glyph, w, h, bpp, gx - ox, gy - oy);
                }
                cell[j * cw + i] = (byte)((1f - clear) * 255f + 0.5f);
            }
        }
    }

    /// <summary>Bilinear coverage (0..1) at <paramref name="x"/>, <paramref name="y"/> (texel centres on whole numbers), zero off the glyph.</summary>
    public static float Sample(ReadOnlySpan<byte> glyph, int w, int h, int bpp, float x, float y)
    {
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int x0 = (int)fx, y0 = (int)fy;
        float tx = x - fx, ty = y - fy;
        float c00 = At(glyph, w, h, bpp, x0, y0), c10 = At(glyph, w, h, bpp, x0 + 1, y0);
        float c01 = At(glyph, w, h, bpp, x0, y0 + 1), c11 = At(glyph, w, h, bpp, x0 + 1, y0 + 1);
        float top = c00 + (c10 - c00) * tx, bottom = c01 + (c11 - c01) * tx;
        return (top + (bottom - top) * ty) * (1f / 255f);
    }

    static float At(ReadOnlySpan<byte> glyph, int w, int h, int bpp, int x, int y) =>
        (uint)x < (uint)w && (uint)y < (uint)h ? glyph[(y * w + x) * bpp + bpp - 1] : 0f;
}
