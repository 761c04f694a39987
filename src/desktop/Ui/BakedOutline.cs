namespace Desktop.Ui;

/// <summary>
/// One outline of one font atlas baked into its free room: the four diagonal copies at
/// (±<see cref="dx"/>, ±<see cref="dy"/>) atlas texels, each at <see cref="alpha"/>, as one
/// image per glyph. Glyphs are baked as texts ask for them.
/// </summary>
internal sealed class BakedOutline
{
    public float dx, dy;
    public byte alpha;
    /// <summary>Texels each cell reaches past its glyph's box, across and down.</summary>
    public int mx, my;
    // Where each glyph's cell starts in the atlas; Pending until it is baked, NoRoom when it did not fit.
    readonly int[] _cellX, _cellY;
    public const int Pending = -1, NoRoom = -2;

    public BakedOutline(int glyphCount)
    {
        _cellX = new int[glyphCount];
        _cellY = new int[glyphCount];
    }

    public void Start(float newDx, float newDy, byte newAlpha)
    {
        dx = newDx; dy = newDy; alpha = newAlpha;
        mx = GlyphOutline.Margin(dx); my = GlyphOutline.Margin(dy);
        Array.Fill(_cellX, Pending);
        Array.Fill(_cellY, Pending);
    }

    public int CellX(int glyph) => _cellX[glyph];
    public int CellY(int glyph) => _cellY[glyph];

    public void SetCell(int glyph, int x, int y) { _cellX[glyph] = x; _cellY[glyph] = y; }
}
