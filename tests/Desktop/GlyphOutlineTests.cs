// Baked text outlines: one image that blends like the four diagonal copies it stands for, and the room it is kept in.
using Desktop.Ui;
using Xunit;

namespace Tests.Desktop;

public class GlyphOutlineTests
{
    // A 14×18 glyph inked to its box (as the font loader cuts them): soft edges and a hole, coverage only.
    const int W = 14, H = 18;
    static readonly byte[] Glyph = MakeGlyph();

    static byte[] MakeGlyph()
    {
        var g = new byte[W * H];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                bool inside = !(x >= 6 && x <= 7 && y >= 7 && y <= 10);
                bool edge = x == 0 || x == W - 1 || y == 0 || y == H - 1;
                g[y * W + x] = inside ? (byte)(edge ? 128 : 255) : (byte)0;
            }
        return g;
    }

    // The GPU's view of a texture: bilinear, texel centres on whole numbers, nothing outside.
    static float Bilinear(byte[] px, int w, int h, float x, float y)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float tx = x - x0, ty = y - y0;
        float At(int i, int j) => i >= 0 && i < w && j >= 0 && j < h ? px[j * w + i] / 255f : 0f;
        return (At(x0, y0) * (1 - tx) + At(x0 + 1, y0) * tx) * (1 - ty) + (At(x0, y0 + 1) * (1 - tx) + At(x0 + 1, y0 + 1) * tx) * ty;
    }

    // Four copies at (±dx, ±dy), each at alpha, blended over a background: what is left of it.
    static float CopiesUnion(float x, float y, float dx, float dy, float alpha)
    {
        float clear = 1f;
        foreach (var (sx, sy) in new[] { (1, 1), (-1, 1), (1, -1), (-1, -1) })
            clear *= 1f - alpha * Bilinear(Glyph, W, H, x - sx * dx, y - sy * dy);
        return 1f - clear;
    }

    [Theory]
    [InlineData(2f, 2f, 1f)]
    [InlineData(3f, 1f, 0.92f)]
    [InlineData(3.6f, 3.6f, 0.92f)]
    [InlineData(2.5f, 1.25f, 0.69f)]
    public void The_baked_cell_blends_like_the_four_copies(float dx, float dy, float alpha)
    {
        int mx = GlyphOutline.Margin(dx), my = GlyphOutline.Margin(dy);
        int cw = W + 2 * mx, ch = H + 2 * my;
        var cell = new byte[cw * ch];
        GlyphOutline.Bake(Glyph, W, H, 1, dx, dy, alpha, mx, my, cell);

        // On every texel: the same within rounding.
        for (int j = 0; j < ch; j++)
            for (int i = 0; i < cw; i++)
                Assert.True(MathF.Abs(cell[j * cw + i] / 255f - CopiesUnion(i - mx, j - my, dx, dy, alpha)) <= 0.6f / 255f, $"texel {i},{j}");

        // Between texels the filter works on the union rather than on each copy: close, not equal, and only at the edges.
        // (With offsets between texels, the copies themselves come out sharper or softer by where the pixel falls.)
        if (dx == MathF.Floor(dx) && dy == MathF.Floor(dy))
        {
            float worst = 0f, sum = 0f;
            int n = 0;
            for (float y = -my; y <= H - 1 + my; y += 0.25f)
                for (float x = -mx; x <= W - 1 + mx; x += 0.25f, n++)
                {
                    float d = MathF.Abs(Bilinear(cell, cw, ch, x + mx, y + my) - CopiesUnion(x, y, dx, dy, alpha));
                    worst = MathF.Max(worst, d); sum += d;
                }
            Assert.True(worst < 0.35f && sum / n < 0.02f, $"worst {worst}, mean {sum / n}");
        }

        // Nothing reaches the cell's rim, so the quad (the glyph's box grown by the distance) cuts no ink.
        for (int i = 0; i < cw; i++) { Assert.Equal(0, cell[i]); Assert.Equal(0, cell[(ch - 1) * cw + i]); }
        for (int j = 0; j < ch; j++) { Assert.Equal(0, cell[j * cw]); Assert.Equal(0, cell[j * cw + cw - 1]); }
    }

    [Fact]
    public void Cells_keep_their_spacing_inside_the_free_band()
    {
        const int width = 64, top = 20, bottom = 100, spacing = 3;
        var room = new AtlasFreeRoom(width, top, bottom, spacing);
        var placed = new List<(int x, int y, int w, int h)>();
        var rng = new Random(7);
        for (int n = 0; n < 200; n++)
        {
            int w = rng.Next(1, 30), h = rng.Next(1, 25);
            if (!room.TryPlace(w, h, out int x, out int y)) continue;
            Assert.True(x >= spacing && x + w + spacing <= width && y >= top + spacing && y + h + spacing <= bottom, $"{x},{y} {w}x{h} leaves the band");
            foreach (var p in placed)
            {
                bool apart = x + w + spacing <= p.x || p.x + p.w + spacing <= x || y + h + spacing <= p.y || p.y + p.h + spacing <= y;
                Assert.True(apart, $"{x},{y} {w}x{h} is within {spacing} of {p}");
            }
            placed.Add((x, y, w, h));
        }
        Assert.InRange(placed.Count, 4, 199); // it fills up, and then says so
        Assert.False(room.TryPlace(width, 1, out _, out _)); // wider than the band with its spacing
    }

    [Fact]
    public void Only_an_outline_asked_for_frames_running_gets_a_slot()
    {
        var r = new OutlineRequests(slots: 2, candidates: 4, stableFrames: 3);
        // A fade asks for a new alpha each frame: never settles.
        for (int f = 1; f <= 10; f++) Assert.Equal(-1, r.Ask(1000 + f, f, out _));
        // Two texts asking for the same outline in one frame count once.
        Assert.Equal(-1, r.Ask(7, 20, out _));
        Assert.Equal(-1, r.Ask(7, 20, out _));
        Assert.Equal(-1, r.Ask(7, 21, out _));
        int s = r.Ask(7, 22, out bool isNew);
        Assert.True(s >= 0 && isNew);
        Assert.Equal(s, r.Ask(7, 40, out isNew));
        Assert.False(isNew);
        // A gap starts the count again.
        Assert.Equal(-1, r.Ask(8, 30, out _));
        Assert.Equal(-1, r.Ask(8, 32, out _));
        Assert.Equal(-1, r.Ask(8, 33, out _));
        Assert.True(r.Ask(8, 34, out _) >= 0);
        // With every slot given out, others stay copies.
        for (int f = 50; f < 55; f++) Assert.Equal(-1, r.Ask(9, f, out _));
    }
}
