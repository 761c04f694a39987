using System.Numerics;
using Platform;

namespace Desktop.Ui;

// Images (plain, rounded, linear and radial fills), raw images and vector shapes: each becomes
// outlines filled by the emission code.
public sealed partial class UiRenderer
{
    // The element's outline, and the part of it a partial fill keeps.
    Vector2[] _outline = new Vector2[256], _filled = new Vector2[256];
    Vector2[] _vectorPoints = new Vector2[64], _vectorSimple = new Vector2[64];
    static readonly Rect WholeTexture = new(0, 0, 1, 1);

    void DrawImage(ref UiElement e, Platform.Image img)
    {
        var r = img.GetDrawRect(e.rect);
        if (r.width <= 0 || r.height <= 0) return;
        bool filled = img.type == Platform.Image.Type.Filled;
        float fill = filled ? img.fillAmount : 1f;
        if (fill <= 0f) return;

        uint tex = _whiteTexture;
        Rect uv = WholeTexture;
        if (img.sprite != null) { tex = UiTextures.Get(img.sprite.texture); uv = img.sprite.uv; }

        float pxPerUnit = PixelsPerUnit(e.toScreen);
        int n = OutlineGeometry.RoundedRect(r, img.cornerRadius, pxPerUnit, ref _outline);
        bool wedge = false, partial = filled && fill < 1f;
        if (partial)
        {
            var outline = _outline.AsSpan(0, n);
            if (img.fillMethod == Platform.Image.FillMethod.Radial360) { n = OutlineGeometry.Wedge(r, outline, img.fillOrigin, img.fillClockwise, fill, ref _filled); wedge = true; }
            else n = OutlineGeometry.ClipFill(r, outline, img.fillMethod == Platform.Image.FillMethod.Horizontal, img.fillOrigin == 1, fill, ref _filled);
            if (n < 3) return;
        }
        var pts = partial ? _filled : _outline;
        // A wedge's first point is its centre, not an outline corner: masks leave it whole.
        if (e.clip >= 0 && !wedge)
        {
            n = ClipToMask(ref e, r, pts, n);
            if (n < 3) return;
            pts = _masked;
        }

        GetShadows(img.gameObject);
        for (int s = 0; s < _shadows.Count; s++)
        {
            var sh = _shadows[s];
            var sc = ShadowColor(sh, img.color, e.groupAlpha);
            if (sc.a <= 0f) continue;
            for (int k = 0, copies = ShadowCopies(sh); k < copies; k++)
            {
                var m = Matrix3x2.CreateTranslation(ShadowOffset(sh, k)) * e.toScreen;
                FillOutline(pts, n, wedge, m, r, uv, tex, sc, pxPerUnit);
            }
        }
        var col = img.color; col.a *= e.groupAlpha;
        if (!(col.a > 0f)) return;
        if (!wedge && HiddenByNext(e, out var hole) && FillAround(pts, n, hole, e.toScreen, r, uv, tex, col, pxPerUnit)) return;
        FillOutline(pts, n, wedge, e.toScreen, r, uv, tex, col, pxPerUnit);
    }

    void DrawRaw(ref UiElement e, RawImage raw)
    {
        var r = e.rect;
        if (r.width <= 0 || r.height <= 0) return;
        var col = raw.color; col.a *= e.groupAlpha;
        if (col.a <= 0f) return;
        uint tex = raw.texture != null ? UiTextures.Get(raw.texture) : _whiteTexture;
        float ppu = PixelsPerUnit(e.toScreen);
        int n = OutlineGeometry.RoundedRect(r, 0f, ppu, ref _outline);
        var pts = _outline;
        if (e.clip >= 0)
        {
            n = ClipToMask(ref e, r, pts, n);
            if (n < 3) return;
            pts = _masked;
        }
        FillOutline(pts, n, false, e.toScreen, r, raw.uvRect, tex, col, ppu);
    }

    void DrawVector(ref UiElement e, VectorGraphic vg)
    {
        var shape = vg.shape;
        var r = e.rect;
        if (shape == null || r.width <= 0 || r.height <= 0) return;
        var col = vg.color; col.a *= e.groupAlpha;
        if (col.a <= 0f) return;
        var box = r;
        if (vg.preserveAspect)
        {
            float s = MathF.Min(r.width, r.height);
            box = new Rect(r.center.X - s * 0.5f, r.center.Y - s * 0.5f, s, s);
        }
        float ppu = PixelsPerUnit(e.toScreen);
        // Points a chord may skip at this size; edges other pieces cover go without rims, unless
        // the shape shows through (where pieces overlap, its rims are part of the look).
        float tolerance = ppu > 1e-6f ? VectorTolerancePx / ppu : 0f;
        GetShadows(vg.gameObject);
        // Every shadow first, then the shape, so no piece's shadow falls on another piece.
        for (int si = 0; si < _shadows.Count; si++)
        {
            var sh = _shadows[si];
            var sc = ShadowColor(sh, vg.color, e.groupAlpha);
            if (sc.a <= 0f) continue;
            bool opaque = ColorByte(sc.a) == 255;
            for (int k = 0, copies = ShadowCopies(sh); k < copies; k++)
            {
                var m = Matrix3x2.CreateTranslation(ShadowOffset(sh, k)) * e.toScreen;
                for (int p = 0; p < shape.polygonCount; p++)
                {
                    int n = VectorPolygon(ref e, shape, p, box, tolerance, opaque, out var pts, out ulong bare);
                    if (n >= 3) FillOutline(pts, n, false, m, box, WholeTexture, _whiteTexture, sc, ppu, bare);
                }
            }
        }
        bool solid = ColorByte(col.a) == 255;
        for (int p = 0; p < shape.polygonCount; p++)
        {
            int n = VectorPolygon(ref e, shape, p, box, tolerance, solid, out var pts, out ulong bare);
            if (n >= 3) FillOutline(pts, n, false, e.toScreen, box, WholeTexture, _whiteTexture, col, ppu, bare);
        }
    }

    // How far (in pixels) a vector shape's edge may stray from its drawn points.
    const float VectorTolerancePx = 0.3f;

    /// <summary>
    /// Polygon <paramref name="p"/> of a vector shape in the element's space, with the points its
    /// size needs and its covered edges (when <paramref name="bareCovered"/>), cut by its mask;
    /// returns its point count.
    /// </summary>
    int VectorPolygon(ref UiElement e, VectorShape shape, int p, Rect box, float tolerance, bool bareCovered, out Vector2[] pts, out ulong bare)
    {
        var src = shape.Polygon(p);
        int n = src.Length;
        OutlineGeometry.Ensure(ref _vectorPoints, n);
        for (int i = 0; i < n; i++) _vectorPoints[i] = new Vector2(box.x + src[i].X * box.width, box.y + src[i].Y * box.height);
        n = OutlineGeometry.Simplify(_vectorPoints.AsSpan(0, n), tolerance, bareCovered ? shape.CoveredEdges(p) : 0, ref _vectorSimple, out bare);
        pts = _vectorSimple;
        if (e.clip < 0) return n;
        // A cut outline has new edges: all of them get rims.
        bare = 0;
        n = ClipToMask(ref e, box, _vectorSimple, n);
        pts = _masked;
        return n;
    }
}
