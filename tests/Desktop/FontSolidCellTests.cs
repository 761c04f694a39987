// Whether a font's full-block glyph can serve as the solid cell interface shapes sample (so they share the text's texture).
using Desktop.Gfx;
using Xunit;

namespace Tests.Desktop;

public class FontSolidCellTests
{
    static byte[] Glyph(int w, int h, int bpp, Func<int, int, byte> coverage)
    {
        var px = new byte[w * h * bpp];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                px[(y * w + x) * bpp + bpp - 1] = coverage(x, y);
        return px;
    }

    [Theory]
    [InlineData(0, 0, 2, 255, false)]   // the block missing from the font file: an empty glyph
    [InlineData(4, 4, 2, 255, false)]   // too small to sample safely
    [InlineData(12, 20, 2, 255, true)]  // gray and alpha
    [InlineData(12, 20, 1, 255, true)]  // coverage only
    [InlineData(12, 20, 2, 254, false)] // nearly but not fully covered
    public void Only_a_fully_covered_middle_is_solid(int w, int h, int bpp, byte cover, bool solid)
    {
        Assert.Equal(solid, FontSet.HasSolidMiddle(w, h, Glyph(w, h, bpp, (_, _) => cover), bpp));
    }

    [Fact]
    public void A_block_with_a_hole_in_its_middle_is_not_solid()
    {
        var px = Glyph(12, 12, 2, (x, y) => x == 7 && y == 5 ? (byte)0 : (byte)255);
        Assert.False(FontSet.HasSolidMiddle(12, 12, px, 2));
    }
}
