using System.Numerics;
using System.Runtime.InteropServices;
using Platform;

namespace Desktop.Ui;

// Parts of an image that the next element hides: a button's or a title's layers are stacked
// opaque shapes, and software GL blends every pixel of each, hidden or not.
public sealed partial class UiRenderer
{
    Vector2[] _cutA = new Vector2[64], _cutB = new Vector2[64], _cutC = new Vector2[64];
    int _elementIndex;

    /// <summary>
    /// The rectangle (in element <paramref name="a"/>'s space) that the element drawn right
    /// after it covers with solid colour: a plain, fully opaque image, unmasked and upright like
    /// <paramref name="a"/>. The middle of its rounded rectangle, less its soft rim and a pixel.
    /// </summary>
    bool HiddenByNext(in UiElement a, out Rect hole)
    {
        hole = default;
        var span = CollectionsMarshal.AsSpan(_elements);
        int j = _elementIndex + 1;
        if (j >= span.Length || a.clip >= 0 || !Upright(a.toScreen)) return false;
        ref var b = ref span[j];
        if (b.graphic is not Platform.Image img || b.clip >= 0 || !Upright(b.toScreen) || img.sprite != null) return false;
        if (img.type == Platform.Image.Type.Filled && img.fillAmount < 1f) return false;
        if (ColorByte(img.color.a * b.groupAlpha) < 255) return false;
        var r = img.GetDrawRect(b.rect);
        float ppu = PixelsPerUnit(b.toScreen);
        if (!(ppu > 1e-6f)) return false;
        float rad = MathF.Max(0f, MathF.Min(img.cornerRadius, MathF.Min(r.width, r.height) * 0.5f));
        float inset = 1.5f / ppu;
        // The wider or the taller bar of the rounded rectangle's cross.
        var wide = new Rect(r.xMin + rad + inset, r.yMin + inset, r.width - 2f * (rad + inset), r.height - 2f * inset);
        var tall = new Rect(r.xMin + inset, r.yMin + rad + inset, r.width - 2f * inset, r.height - 2f * (rad + inset));
        var pick = wide.width * wide.height >= tall.width * tall.height ? wide : tall;
        if (pick.width <= 0f || pick.height <= 0f) return false;
        if (!Matrix3x2.Invert(a.toScreen, out var toA)) return false;
        var m = b.toScreen * toA;
        var p0 = Vector2.Transform(new Vector2(pick.xMin, pick.yMin), m);
        var p1 = Vector2.Transform(new Vector2(pick.xMax, pick.yMax), m);
        hole = new Rect(MathF.Min(p0.X, p1.X), MathF.Min(p0.Y, p1.Y), MathF.Abs(p1.X - p0.X), MathF.Abs(p1.Y - p0.Y));
        return true;
    }

    static bool Upright(in Matrix3x2 m) => m.M12 == 0f && m.M21 == 0f;

    /// <summary>
    /// Fills a convex outline but for <paramref name="hole"/>: up to four pieces around it that
    /// meet edge to edge. The first two cuts run across the hole's short side, out to the
    /// outline's straight edges, so no rim meets a cut at a glancing angle. False (nothing
    /// drawn) when the outline has too many points to mark its cut edges, or the hole takes too
    /// little to be worth it.
    /// </summary>
    bool FillAround(Vector2[] pts, int n, Rect hole, in Matrix3x2 m, Rect r, Rect uv, uint tex, Platform.Color col, float ppu)
    {
        if (n > 56 || hole.width * hole.height < 0.2f * r.width * r.height) return false;
        var outline = pts.AsSpan(0, n);
        // Across first (for a wide hole, the cuts at its left and right), then the band between them along.
        bool wide = hole.width >= hole.height;
        var across = wide ? Vector2.UnitX : Vector2.UnitY;
        var lo = hole.min; var hi = hole.max;
        Piece(outline, 0, hi, across, m, r, uv, tex, col, ppu);
        Piece(outline, 0, lo, -across, m, r, uv, tex, col, ppu);
        int k = OutlineGeometry.ClipHalfPlane(outline, 0, hi, -across, ref _cutA, out ulong bare);
        if (k < 3) return true;
        k = OutlineGeometry.ClipHalfPlane(_cutA.AsSpan(0, k), bare, lo, across, ref _cutB, out bare);
        if (k < 3) return true;
        var along = wide ? Vector2.UnitY : Vector2.UnitX;
        var band = _cutB.AsSpan(0, k);
        Piece(band, bare, hi, along, m, r, uv, tex, col, ppu);
        Piece(band, bare, lo, -along, m, r, uv, tex, col, ppu);
        return true;
    }

    // The part of an outline on one side of a cut, filled.
    void Piece(ReadOnlySpan<Vector2> from, ulong fromBare, Vector2 point, Vector2 inward, in Matrix3x2 m, Rect r, Rect uv, uint tex, Platform.Color col, float ppu)
    {
        int c = OutlineGeometry.ClipHalfPlane(from, fromBare, point, inward, ref _cutC, out ulong b);
        if (c >= 3) FillOutline(_cutC, c, false, m, r, uv, tex, col, ppu, b);
    }
}
