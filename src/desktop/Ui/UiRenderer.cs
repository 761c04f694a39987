using System.Numerics;
using System.Runtime.InteropServices;
using Platform;
using Raylib_cs;
using Color = Platform.Color;

namespace Desktop.Ui;

/// <summary>
/// Draws the interface: every shown canvas in order, into the current render target, which is
/// the game's virtual screen (Screen.width × Screen.height, top-left origin in Raylib; the
/// interface's own coordinates are bottom-left, y up, and are flipped here).
///
/// Every shape is a convex polygon (rectangle or rounded rectangle, cut by its fill) pushed as
/// triangles with a one-pixel soft edge, so rounded corners and circles look smooth without
/// multisampling; consecutive shapes on the same texture go out in one draw call. Texts are
/// glyph quads from font atlases. Nothing is allocated per frame once caches are warm.
/// </summary>
public static class UiRenderer
{
    static readonly List<UiElement> elements = new(128);
    static readonly List<Shadow> shadows = new(4);
    static Vector2[] poly = new Vector2[256], clip = new Vector2[256];
    static bool initialised;
    static float screenH;
    static uint whiteId;

    /// <summary>Elements drawn by the last <see cref="Draw"/>.</summary>
    public static int lastElementCount { get; private set; }

    /// <summary>Finds fonts (optionally first in <paramref name="fontDirectory"/>) and installs the text measurer. Call once after the window opens.</summary>
    public static void Init(string? fontDirectory = null)
    {
        UiFonts.Init(fontDirectory);
        Platform.Text.measurer = new FontMeasurer();
        whiteId = Rlgl.GetTextureIdDefault();
        initialised = true;
    }

    /// <summary>Frees fonts and textures. Call before the window closes.</summary>
    public static void Shutdown()
    {
        UiTextures.Unload();
        UiFonts.Unload();
        boundAtlas = firstAtlasThisFrame = firstAtlasLastFrame = null;
        if (Platform.Text.measurer is FontMeasurer) Platform.Text.measurer = null;
        initialised = false;
    }

    /// <summary>Draws all shown canvases into the current target (after the 3D scene).</summary>
    public static void Draw()
    {
        if (!initialised) Init();
        WarmFonts();
        screenH = Screen.height;
        UiTree.Collect(elements, false);
        lastElementCount = elements.Count;
        lastVertexCount = vertexCount;
        vertexCount = 0;
        lastTextureSwitches = textureSwitches;
        textureSwitches = 0;
        boundTexture = 0;
        boundAtlas = firstAtlasLastFrame;
        firstAtlasThisFrame = null;
        if (elements.Count == 0) { UiTextures.NextFrame(); return; }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        // Colour blends as usual; alpha accumulates towards opaque so the target stays opaque.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);

        var span = CollectionsMarshal.AsSpan(elements);
        for (int i = 0; i < span.Length; i++)
        {
            ref var e = ref span[i];
            if (OffScreen(ref e)) continue;
            switch (e.graphic)
            {
                case Platform.Image img: DrawImage(ref e, img); break;
                case RawImage raw: DrawRaw(ref e, raw); break;
                case VectorGraphic vg: DrawVector(ref e, vg); break;
                case Platform.Text txt: DrawText(ref e, txt); break;
            }
        }

        Rlgl.SetTexture(0);
        firstAtlasLastFrame = firstAtlasThisFrame;
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        UiTextures.NextFrame();
    }

    /// <summary>Whether an element lies wholly outside the screen (with a margin for shadows and soft rims).</summary>
    static bool OffScreen(ref UiElement e)
    {
        var r = e.rect;
        var m = e.toScreen;
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        var c = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        const float margin = 16f;
        // Texts may overflow their rectangle sideways; give them a wider margin.
        float mx = e.graphic is Platform.Text ? MathF.Max(margin, x1 - x0) : margin;
        return x1 < -mx || x0 > Screen.width + mx || y1 < -margin || y0 > Screen.height + margin;
    }

    // ---------------------------------------------------------------- shadows
    static void GetShadows(GameObject go)
    {
        shadows.Clear();
        var comps = go.GetAllComponents();
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Shadow s && s.enabled && !s.isDestroyed) shadows.Add(s);
    }

    // An outline is its shadow drawn four times, once towards each diagonal.
    static int ShadowCopies(Shadow s) => s is Outline ? 4 : 1;

    static Vector2 ShadowOffset(Shadow s, int k)
    {
        var d = s.effectDistance;
        return s is Outline ? new Vector2((k & 1) == 0 ? d.X : -d.X, (k & 2) == 0 ? d.Y : -d.Y) : d;
    }

    static Color ShadowColor(Shadow s, in Platform.Color main, float groupAlpha)
    {
        var c = s.effectColor;
        c.a *= groupAlpha * (s.useGraphicAlpha ? main.a : 1f);
        return c;
    }

    // ---------------------------------------------------------------- images
    static void DrawImage(ref UiElement e, Platform.Image img)
    {
        var r = img.GetDrawRect(e.rect);
        if (r.width <= 0 || r.height <= 0) return;
        bool filled = img.type == Platform.Image.Type.Filled;
        float fill = filled ? img.fillAmount : 1f;
        if (fill <= 0f) return;

        uint tex = whiteId;
        Rect uv = new(0, 0, 1, 1);
        if (img.sprite != null) { tex = UiTextures.Get(img.sprite.texture); uv = img.sprite.uv; }

        float pxPerUnit = PixelsPerUnit(e.toScreen);
        int n = RoundedRect(r, img.cornerRadius, pxPerUnit);
        bool wedge = false;
        if (filled && fill < 1f)
        {
            if (img.fillMethod == Platform.Image.FillMethod.Radial360) { n = Wedge(r, n, img.fillOrigin, img.fillClockwise, fill); wedge = true; }
            else n = ClipFill(r, n, img.fillMethod == Platform.Image.FillMethod.Horizontal, img.fillOrigin == 1, fill);
            if (n < 3) return;
        }
        var pts = wedge ? clip : (filled && fill < 1f ? clip : poly);
        if (e.clip >= 0 && !wedge)
        {
            n = ClipToMask(ref e, r, pts, n);
            if (n < 3) return;
            pts = masked;
        }

        GetShadows(img.gameObject);
        for (int s = 0; s < shadows.Count; s++)
        {
            var sh = shadows[s];
            var sc = ShadowColor(sh, img.color, e.groupAlpha);
            if (sc.a <= 0f) continue;
            for (int k = 0, copies = ShadowCopies(sh); k < copies; k++)
            {
                var m = Matrix3x2.CreateTranslation(ShadowOffset(sh, k)) * e.toScreen;
                Fan(pts, n, wedge, m, r, uv, tex, sc, pxPerUnit);
            }
        }
        var col = img.color; col.a *= e.groupAlpha;
        if (col.a > 0f) Fan(pts, n, wedge, e.toScreen, r, uv, tex, col, pxPerUnit);
    }

    static void DrawRaw(ref UiElement e, RawImage raw)
    {
        var r = e.rect;
        if (r.width <= 0 || r.height <= 0) return;
        var col = raw.color; col.a *= e.groupAlpha;
        if (col.a <= 0f) return;
        uint tex = raw.texture != null ? UiTextures.Get(raw.texture) : whiteId;
        float ppu = PixelsPerUnit(e.toScreen);
        int n = RoundedRect(r, 0f, ppu);
        var pts = poly;
        if (e.clip >= 0)
        {
            n = ClipToMask(ref e, r, pts, n);
            if (n < 3) return;
            pts = masked;
        }
        Fan(pts, n, false, e.toScreen, r, raw.uvRect, tex, col, ppu);
    }

    static Vector2[] vecPts = new Vector2[64];

    static void DrawVector(ref UiElement e, VectorGraphic vg)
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
        var uv = new Rect(0, 0, 1, 1);
        GetShadows(vg.gameObject);
        // Every shadow first, then the shape, so no piece's shadow falls on another piece.
        for (int si = 0; si < shadows.Count; si++)
        {
            var sh = shadows[si];
            var sc = ShadowColor(sh, vg.color, e.groupAlpha);
            if (sc.a <= 0f) continue;
            for (int k = 0, copies = ShadowCopies(sh); k < copies; k++)
            {
                var m = Matrix3x2.CreateTranslation(ShadowOffset(sh, k)) * e.toScreen;
                for (int p = 0; p < shape.polygonCount; p++)
                {
                    int n = VectorPolygon(ref e, shape.Polygon(p), box, out var pts);
                    if (n >= 3) Fan(pts, n, false, m, box, uv, whiteId, sc, ppu);
                }
            }
        }
        for (int p = 0; p < shape.polygonCount; p++)
        {
            int n = VectorPolygon(ref e, shape.Polygon(p), box, out var pts);
            if (n >= 3) Fan(pts, n, false, e.toScreen, box, uv, whiteId, col, ppu);
        }
    }

    /// <summary>One polygon of a vector shape in the element's space, cut by its mask; returns its point count.</summary>
    static int VectorPolygon(ref UiElement e, Vector2[] src, Rect box, out Vector2[] pts)
    {
        int n = src.Length;
        Ensure(ref vecPts, n);
        for (int i = 0; i < n; i++) vecPts[i] = new Vector2(box.x + src[i].X * box.width, box.y + src[i].Y * box.height);
        pts = vecPts;
        if (e.clip < 0) return n;
        n = ClipToMask(ref e, box, vecPts, n);
        pts = masked;
        return n;
    }

    // ---------------------------------------------------------------- clipping
    static Vector2[] masked = new Vector2[64], maskLocal = new Vector2[64];

    /// <summary>
    /// Cuts an outline (element space) by the element's mask into <see cref="masked"/>; returns
    /// the point count (0 when nothing is left). Outlines wholly inside are copied untouched.
    /// </summary>
    static int ClipToMask(ref UiElement e, Rect bounds, Vector2[] pts, int n)
    {
        var clipPoly = UiTree.ClipPolygon(e.clip);
        var m = e.toScreen;
        bool inside = UiTree.InsideConvex(clipPoly, Vector2.Transform(new Vector2(bounds.xMin, bounds.yMin), m))
            && UiTree.InsideConvex(clipPoly, Vector2.Transform(new Vector2(bounds.xMax, bounds.yMin), m))
            && UiTree.InsideConvex(clipPoly, Vector2.Transform(new Vector2(bounds.xMax, bounds.yMax), m))
            && UiTree.InsideConvex(clipPoly, Vector2.Transform(new Vector2(bounds.xMin, bounds.yMax), m));
        if (inside)
        {
            Ensure(ref masked, n);
            Array.Copy(pts, masked, n);
            return n;
        }
        if (!Matrix3x2.Invert(m, out var inv)) return 0;
        Ensure(ref maskLocal, clipPoly.Length);
        for (int i = 0; i < clipPoly.Length; i++) maskLocal[i] = Vector2.Transform(clipPoly[i], inv);
        if (UiTree.SignedArea(maskLocal, clipPoly.Length) < 0) Array.Reverse(maskLocal, 0, clipPoly.Length);
        return UiTree.ClipConvex(pts, n, maskLocal.AsSpan(0, clipPoly.Length), ref masked);
    }

    static bool GlyphVisible(int clipIndex, Vector2 a, Vector2 b)
    {
        if (clipIndex < 0) return true;
        return UiTree.InsideConvex(UiTree.ClipPolygon(clipIndex), (a + b) * 0.5f);
    }

    static float PixelsPerUnit(in Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));

    static void Ensure(ref Vector2[] buf, int n) { if (buf.Length < n) Array.Resize(ref buf, Math.Max(n, buf.Length * 2)); }

    /// <summary>Outline of a (rounded) rectangle into <see cref="poly"/>, anticlockwise; returns the point count.</summary>
    static int RoundedRect(Rect r, float radius, float pxPerUnit)
    {
        float rad = MathF.Min(radius, MathF.Min(r.width, r.height) * 0.5f);
        if (rad * pxPerUnit < 0.75f)
        {
            poly[0] = new Vector2(r.xMin, r.yMin); poly[1] = new Vector2(r.xMax, r.yMin);
            poly[2] = new Vector2(r.xMax, r.yMax); poly[3] = new Vector2(r.xMin, r.yMax);
            return 4;
        }
        // Enough segments that a chord strays at most a third of a pixel from the arc.
        float radPx = rad * pxPerUnit;
        float step = 2f * MathF.Acos(MathF.Max(0f, 1f - 0.33f / radPx));
        int seg = Math.Clamp((int)MathF.Ceiling(MathF.PI / 2f / MathF.Max(step, 0.01f)), 2, 16);
        Ensure(ref poly, (seg + 1) * 4);
        int n = 0;
        // Corner centres anticlockwise from bottom right; each arc sweeps 90 degrees.
        Span<Vector2> centres = stackalloc Vector2[4]
        {
            new(r.xMax - rad, r.yMin + rad), new(r.xMax - rad, r.yMax - rad),
            new(r.xMin + rad, r.yMax - rad), new(r.xMin + rad, r.yMin + rad),
        };
        for (int c = 0; c < 4; c++)
        {
            float a0 = -MathF.PI / 2f + c * MathF.PI / 2f;
            for (int k = 0; k <= seg; k++)
            {
                float a = a0 + (MathF.PI / 2f) * k / seg;
                var p = centres[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad;
                // A full-height pill repeats the joining points; drop repeats.
                if (n > 0 && Vector2.DistanceSquared(p, poly[n - 1]) < 1e-8f) continue;
                poly[n++] = p;
            }
        }
        if (n > 1 && Vector2.DistanceSquared(poly[0], poly[n - 1]) < 1e-8f) n--;
        return n;
    }

    /// <summary>Cuts the outline in <see cref="poly"/> to a linear fill into <see cref="clip"/>.</summary>
    static int ClipFill(Rect r, int n, bool horizontal, bool fromFar, float fill)
    {
        Ensure(ref clip, n * 2 + 4);
        // Keep points where sign * (coord - edge) <= 0.
        float edge, sign;
        if (horizontal) { edge = fromFar ? r.xMax - r.width * fill : r.xMin + r.width * fill; sign = fromFar ? -1f : 1f; }
        else { edge = fromFar ? r.yMax - r.height * fill : r.yMin + r.height * fill; sign = fromFar ? -1f : 1f; }
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var a = poly[i]; var b = poly[(i + 1) % n];
            float da = sign * ((horizontal ? a.X : a.Y) - edge);
            float db = sign * ((horizontal ? b.X : b.Y) - edge);
            if (da <= 0) clip[m++] = a;
            if ((da < 0 && db > 0) || (da > 0 && db < 0))
            {
                float t = da / (da - db);
                clip[m++] = a + (b - a) * t;
            }
        }
        return m;
    }

    /// <summary>
    /// A pie slice of the outline into <see cref="clip"/>: point 0 is the centre, then the
    /// outline from the start angle to the end angle.
    /// </summary>
    static int Wedge(Rect r, int n, int origin, bool clockwise, float fill)
    {
        Ensure(ref clip, n + 4);
        var c = r.center;
        float start = origin switch { 1 => 0f, 2 => MathF.PI / 2f, 3 => MathF.PI, _ => -MathF.PI / 2f };
        float sweep = fill * MathF.PI * 2f;
        float dir = clockwise ? -1f : 1f;
        int m = 0;
        clip[m++] = c;
        clip[m++] = RayToOutline(c, start, n);
        // Outline points are anticlockwise; walk them in the sweep's direction from the start.
        int first = -1; float best = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            float rel = RelAngle(poly[i] - c, start, dir);
            if (rel < best) { best = rel; first = i; }
        }
        int step = clockwise ? -1 : 1;
        for (int k = 0, i = first; k < n; k++, i = (i + step + n) % n)
        {
            float rel = RelAngle(poly[i] - c, start, dir);
            if (rel >= sweep) break;
            if (rel > 1e-5f) clip[m++] = poly[i];
        }
        clip[m++] = RayToOutline(c, start + dir * sweep, n);
        return m;
    }

    static float RelAngle(Vector2 v, float start, float dir)
    {
        float a = MathF.Atan2(v.Y, v.X);
        float rel = (a - start) * dir;
        rel %= MathF.PI * 2f;
        if (rel < 0) rel += MathF.PI * 2f;
        return rel;
    }

    static Vector2 RayToOutline(Vector2 c, float angle, int n)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float bestT = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var a = poly[i] - c; var b = poly[(i + 1) % n] - c;
            var e = b - a;
            float den = d.X * e.Y - d.Y * e.X;
            if (MathF.Abs(den) < 1e-12f) continue;
            float t = (a.X * e.Y - a.Y * e.X) / den;
            float u = (a.X * d.Y - a.Y * d.X) / den;
            if (t >= 0 && u >= -1e-5f && u <= 1 + 1e-5f && t < bestT) bestT = t;
        }
        return bestT == float.MaxValue ? c : c + d * bestT;
    }

    // ---------------------------------------------------------------- emission
    // State of the shape being pushed: fewer native calls per vertex (colour and texture
    // coordinates persist in Raylib's batch until changed).
    static Matrix3x2 eM;
    static Rect eR, eUv;
    static bool eTextured;
    static byte eCr, eCg, eCb;
    static int eLastA;

    /// <summary>Vertices pushed by the last <see cref="Draw"/>.</summary>
    public static int lastVertexCount { get; private set; }
    static int vertexCount;

    static FontAtlas? boundAtlas, firstAtlasThisFrame, firstAtlasLastFrame;
    static uint boundTexture;
    static int textureSwitches;

    /// <summary>Texture changes in the last <see cref="Draw"/> (each one starts a new draw call).</summary>
    public static int lastTextureSwitches { get; private set; }

    static void Bind(uint tex)
    {
        if (tex != boundTexture) { textureSwitches++; boundTexture = tex; }
        Rlgl.SetTexture(tex);
    }

    static void Vertex(Vector2 local, byte a)
    {
        vertexCount++;
        if (a != eLastA) { Rlgl.Color4ub(eCr, eCg, eCb, a); eLastA = a; }
        if (eTextured)
            Rlgl.TexCoord2f(eUv.x + (local.X - eR.x) / eR.width * eUv.width, eUv.y + (local.Y - eR.y) / eR.height * eUv.height);
        var s = Vector2.Transform(local, eM);
        Rlgl.Vertex2f(s.X, screenH - s.Y);
    }

    static byte B(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <summary>
    /// Fills an outline with a soft one-pixel rim. For a closed convex outline the rim runs all
    /// round; for a wedge (point 0 the centre) it runs along the outer arc only.
    /// </summary>
    static void Fan(Vector2[] pts, int n, bool wedge, in Matrix3x2 m, Rect r, Rect uv, uint tex, Color col, float pxPerUnit)
    {
        byte ca = B(col.a);
        if (ca == 0) return;
        eM = m; eR = r; eUv = uv; eTextured = tex != whiteId;
        float su = 0.5f, sv = 0.5f;
        if (!eTextured && boundAtlas != null && !float.IsNaN(boundAtlas.solidU))
        {
            // Plain shapes sample the solid cell of the font atlas in use, so they batch with the text around them.
            tex = boundAtlas.textureId; su = boundAtlas.solidU; sv = boundAtlas.solidV;
        }
        eCr = B(col.r); eCg = B(col.g); eCb = B(col.b); eLastA = -1;
        // Half a pixel in and out of the true edge, in the element's units.
        float h = pxPerUnit > 1e-6f ? 0.5f / pxPerUnit : 0f;
        bool soft = MathF.Min(r.width, r.height) * pxPerUnit >= 3f && h > 0f;
        // Rims go outward; the outline may run either way round (a clockwise radial fill does).
        float area = 0f;
        for (int i = 0; i < n; i++) { var p0 = pts[i]; var p1 = pts[(i + 1) % n]; area += p0.X * p1.Y - p1.X * p0.Y; }
        if (area < 0f) h = -h;

        // Quads throughout, as Raylib's own shapes do: its batch keeps the texture of a draw only in quad mode.
        Bind(tex);
        Rlgl.Begin((int)DrawMode.Quads);
        if (!eTextured) Rlgl.TexCoord2f(su, sv);
        Vector2 c;
        int first, last;
        if (wedge) { c = pts[0]; first = 1; last = n - 2; }
        else
        {
            c = Vector2.Zero;
            for (int i = 0; i < n; i++) c += pts[i];
            c /= n;
            first = 0; last = n - 1;
        }
        for (int i = first; i <= last; i++)
        {
            int j = wedge ? i + 1 : (i + 1) % n;
            Vector2 a = pts[i], b = pts[j];
            if (soft)
            {
                var ma = wedge ? ArcNormal(pts, n, i) : Miter(pts, n, i);
                var mb = wedge ? ArcNormal(pts, n, j) : Miter(pts, n, j);
                Vector2 ai = a - ma * h, bi = b - mb * h, ao = a + ma * h, bo = b + mb * h;
                Vertex(c, ca); Vertex(ai, ca); Vertex(bi, ca); Vertex(bi, ca);
                Vertex(ai, ca); Vertex(ao, 0); Vertex(bo, 0); Vertex(bi, ca);
            }
            else
            {
                Vertex(c, ca); Vertex(a, ca); Vertex(b, ca); Vertex(b, ca);
            }
        }
        Rlgl.End();
    }

    static Vector2 EdgeNormal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        float l = d.Length();
        return l < 1e-9f ? Vector2.Zero : new Vector2(d.Y / l, -d.X / l); // outward for an anticlockwise outline
    }

    /// <summary>Offset direction at a corner that moves both edges by one unit.</summary>
    static Vector2 Miter(Vector2[] pts, int n, int i)
    {
        var n0 = EdgeNormal(pts[(i - 1 + n) % n], pts[i]);
        var n1 = EdgeNormal(pts[i], pts[(i + 1) % n]);
        if (n0 == Vector2.Zero) return n1;
        if (n1 == Vector2.Zero) return n0;
        float d = 1f + Vector2.Dot(n0, n1);
        return d < 0.2f ? n1 : (n0 + n1) / d;
    }

    static Vector2 ArcNormal(Vector2[] pts, int n, int i)
    {
        // Arc points run 1..n-1; the ends take their single edge's normal.
        var prev = i > 1 ? EdgeNormal(pts[i - 1], pts[i]) : Vector2.Zero;
        var next = i < n - 1 ? EdgeNormal(pts[i], pts[i + 1]) : Vector2.Zero;
        if (prev == Vector2.Zero) return next;
        if (next == Vector2.Zero) return prev;
        float d = 1f + Vector2.Dot(prev, next);
        return d < 0.2f ? next : (prev + next) / d;
    }

    // ---------------------------------------------------------------- texts
    static Scene? warmedScene;
    static int warmDraws;

    /// <summary>
    /// Loading a font atlas allocates, and so does a text's first layout, so the atlases and
    /// layouts every text of a new scene will want (hidden ones too: a key counter that shows on
    /// the first pickup, a guard's alert) are made in its first frames, which are warm-up anyway,
    /// not the moment the text first shows.
    /// </summary>
    static void WarmFonts()
    {
        if (Engine.activeScene != warmedScene) { warmedScene = Engine.activeScene; warmDraws = 3; }
        if (warmDraws == 0) return;
        warmDraws--;
        foreach (var t in Engine.FindAll<Platform.Text>(includeInactive: true))
        {
            TextLayout.Prepare(t);
            var face = UiFonts.FaceOf(t.fontOrDefault, t.fontStyle);
            UiFonts.Metrics(face);
            var canvas = t.GetComponentInParent<Canvas>(true);
            float scale = (canvas != null ? canvas.scaleFactor : 1f) * MathF.Abs(t.transform.lossyScale.X);
            float px = t.fontSize * (scale > 0f && float.IsFinite(scale) ? scale : 1f);
            if (!(px > 0f) || !float.IsFinite(px)) continue;
            UiFonts.Get(face, px);
            UiFonts.Get(face, px * 1.25f); // popups grow a little past their size
        }
    }

    static void DrawText(ref UiElement e, Platform.Text t)
    {
        if (string.IsNullOrEmpty(t.text)) return;
        var r = e.rect;
        var layout = TextLayout.For(t, r.width, r.height);
        if (layout.lineCount == 0 || layout.fontSize <= 0) return;
        float ppu = PixelsPerUnit(e.toScreen);
        var atlas = UiFonts.Get(layout.face, layout.fontSize * ppu);

        GetShadows(t.gameObject);
        for (int s = 0; s < shadows.Count; s++)
        {
            var sh = shadows[s];
            var sc = ShadowColor(sh, t.color, e.groupAlpha);
            if (sc.a <= 0f) continue;
            for (int k = 0, copies = ShadowCopies(sh); k < copies; k++)
            {
                TextPass(t, layout, atlas, r, Matrix3x2.CreateTranslation(ShadowOffset(sh, k)) * e.toScreen, sc, e.clip);
            }
        }
        var col = t.color; col.a *= e.groupAlpha;
        TextPass(t, layout, atlas, r, e.toScreen, col, e.clip);
    }

    static void TextPass(Platform.Text t, TextLayout layout, FontAtlas atlas, Rect r, in Matrix3x2 m, Color col, int clipIndex)
    {
        byte cr = B(col.r), cg = B(col.g), cb = B(col.b), ca = B(col.a);
        if (ca == 0) return;
        string s = t.text;
        float size = layout.fontSize;
        float lineH = TextLayout.LineEm * t.lineSpacing * size;
        float total = layout.lineCount * lineH;
        int a = (int)t.alignment;
        int col3 = a % 3, row3 = a / 3;
        float top = row3 switch { 0 => r.yMax, 1 => r.center.Y + total * 0.5f, _ => r.yMin + total };
        float scaleA = size / atlas.baseSize;
        float pad = atlas.padding;
        // Centre cap height in the line: the atlas box top sits a little above the line's middle band.
        float boxDown = (lineH - size) * 0.5f - 0.065f * size;
        float shear = UiFonts.IsSyntheticItalic(t.fontStyle) ? 0.2f : 0f;
        float baselineDown = boxDown + 0.93f * size;
        bool truncate = t.verticalOverflow == VerticalWrapMode.Truncate;
        var metrics = layout.metrics;
        float texW = atlas.texW, texH = atlas.texH;

        Bind(atlas.textureId);
        if (!float.IsNaN(atlas.solidU)) { boundAtlas = atlas; firstAtlasThisFrame ??= atlas; }
        Rlgl.Begin((int)DrawMode.Quads);
        for (int li = 0; li < layout.lineCount; li++)
        {
            var line = layout.lines[li];
            float lineTop = top - li * lineH;
            if (truncate && lineTop - lineH < r.yMin - 0.01f) break;
            float w = line.widthEm * size;
            float pen = col3 switch { 0 => r.xMin, 1 => r.center.X - w * 0.5f, _ => r.xMax - w };
            for (int i = line.start; i < line.start + line.length; i++)
            {
                int cp = TextLayout.Codepoint(s, i);
                if (cp < 0) continue;
                int gm = metrics.Index(cp);
                int g = atlas.Index(cp);
                var rec = atlas.recs[g];
                if (rec.Width > 0 && cp != ' ')
                {
                    float x0 = pen + (atlas.offX[g] - pad) * scaleA;
                    float d0 = boxDown + (atlas.offY[g] - pad) * scaleA;
                    float gw = (rec.Width + 2 * pad) * scaleA, gh = (rec.Height + 2 * pad) * scaleA;
                    float u0 = (rec.X - pad) / texW, v0 = (rec.Y - pad) / texH;
                    float u1 = (rec.X + rec.Width + pad) / texW, v1 = (rec.Y + rec.Height + pad) / texH;
                    // Corners in the element's space (y up): top edge at lineTop - d0.
                    float yTop = lineTop - d0, yBot = lineTop - d0 - gh;
                    float sTop = shear * (baselineDown - d0), sBot = shear * (baselineDown - d0 - gh);
                    var pTL = Vector2.Transform(new Vector2(x0 + sTop, yTop), m);
                    var pTR = Vector2.Transform(new Vector2(x0 + gw + sTop, yTop), m);
                    var pBL = Vector2.Transform(new Vector2(x0 + sBot, yBot), m);
                    var pBR = Vector2.Transform(new Vector2(x0 + gw + sBot, yBot), m);
                    if (GlyphVisible(clipIndex, pTL, pBR)) { GlyphVertex(pTL, u0, v0, cr, cg, cb, ca); GlyphVertex(pBL, u0, v1, cr, cg, cb, ca);
                    GlyphVertex(pBR, u1, v1, cr, cg, cb, ca); GlyphVertex(pTR, u1, v0, cr, cg, cb, ca); }
                }
                pen += metrics.AdvanceEm(gm) * size;
            }
        }
        Rlgl.End();
    }

    static void GlyphVertex(Vector2 p, float u, float v, byte cr, byte cg, byte cb, byte ca)
    {
        Rlgl.Color4ub(cr, cg, cb, ca); Rlgl.TexCoord2f(u, v); Rlgl.Vertex2f(p.X, screenH - p.Y);
    }
}
