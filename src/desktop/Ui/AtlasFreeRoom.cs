namespace Desktop.Ui;

/// <summary>
/// The unused band of a font atlas below its last row of glyphs, handed out in shelves: cells
/// baked later (text outlines) live in the same texture as the glyphs, so they cost no texture
/// switch. Cells keep <see cref="spacing"/> texels of empty room to each other and to the glyphs,
/// so filtering and the smaller mip levels do not bleed between them.
/// </summary>
public sealed class AtlasFreeRoom
{
    readonly int _width, _bottom, _spacing;
    int _x, _y, _shelfHeight;

    /// <param name="width">The atlas's width in texels.</param>
    /// <param name="top">The first free row (below every glyph).</param>
    /// <param name="bottom">One past the last row cells may use.</param>
    /// <param name="spacing">Empty texels around each cell.</param>
    public AtlasFreeRoom(int width, int top, int bottom, int spacing)
    {
        _width = width; _bottom = bottom; _spacing = Math.Max(1, spacing);
        _x = _spacing; _y = top + _spacing;
    }

    public int spacing => _spacing;

    /// <summary>A place for a <paramref name="w"/> × <paramref name="h"/> cell; false when the band is full.</summary>
    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = -1;
        if (w <= 0 || h <= 0 || w + 2 * _spacing > _width) return false;
        if (_x + w + _spacing > _width)
        {
            // The next shelf starts below the tallest cell of this one.
            _y += _shelfHeight + _spacing;
            _x = _spacing;
            _shelfHeight = 0;
        }
        if (_y + h + _spacing > _bottom) return false;
        x = _x; y = _y;
        _x += w + _spacing;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return true;
    }
}
