using System.Numerics;
using Platform;
using Raylib_cs;
using Color = Platform.Color;

namespace Desktop.Ui;

// Texts: laid out by TextLayout, drawn as glyph quads from the font atlas of their size.
public sealed partial class UiRenderer
{
    Scene? _warmedScene;
    int _warmDraws;

    /// <summary>
    /// Loading a font atlas allocates, and so does a text's first layout, so the atlases and
    /// layouts every text of a new scene will want (hidden ones too: a key counter that shows on
    /// the first pickup, a guard's alert) are made in its first frames, which are warm-up anyway,
    /// not the moment the text first shows.
    /// </summary>
    void WarmFonts()
    {
        if (Engine.activeScene != _warmedScene)
        {
            // The window's very first picture waits for nothing more than its own texts: the rest comes a frame later.
            bool first = _warmedScene == null;
            _warmedScene = Engine.activeScene;
            _framesInScene = 0;
            _warmDraws = 3;
            if (first) return;
        }
        if (_warmDraws == 0)
        {
            WarmScaledFaces();
            return;
        }
        _warmDraws--;
        foreach (var t in Engine.FindAll<Platform.Text>(includeInactive: true))
        {
            TextLayout.Prepare(t);
            var face = UiFonts.FaceOf(t.fontOrDefault, t.fontStyle);
            UiFonts.Metrics(face);
            var canvas = t.GetComponentInParent<Canvas>(true);
            float ownScale = MathF.Abs(t.transform.lossyScale.X);
            // A text under a scale of its own (a popup's punch, a sign that keeps its size in the
            // world) takes sizes its first frames cannot tell.
            if (!(MathF.Abs(ownScale - 1f) < 0.01f)) _scaledFaces |= 1 << (int)face;
            float scale = (canvas != null ? canvas.scaleFactor : 1f) * ownScale;
            float px = t.fontSize * (scale > 0f && float.IsFinite(scale) ? scale : 1f);
            if (!(px > 0f) || !float.IsFinite(px)) continue;
            UiFonts.LoadUpTo(face, px * 1.25f); // popups grow in from nothing to a little past their size
        }
        // Which pieces of each vector shape overlap is worked out once, here, not when the shape first shows.
        foreach (var vg in Engine.FindAll<VectorGraphic>(includeInactive: true))
            if (vg.shape is { polygonCount: > 0 } shape) shape.CoveredEdges(0);
    }

    // Faces of scaled texts, whose every size up to the metrics' is made after the warm-up
    // draws, one a frame: otherwise such a text draws from the next atlas already made, often
    // the metrics' large one, and software GL spends about 1.5 ms a frame on that atlas alone.
    int _scaledFaces;

    void WarmScaledFaces()
    {
        while (_scaledFaces != 0)
        {
            int f = System.Numerics.BitOperations.TrailingZeroCount(_scaledFaces);
            if (UiFonts.LoadOneUpTo((Face)f, UiFonts.MetricsSize)) return;
            _scaledFaces &= ~(1 << f);
        }
    }

    void DrawText(ref UiElement e, Platform.Text t)
    {
        if (string.IsNullOrEmpty(t.text)) return;
        var r = e.rect;
        var layout = TextLayout.For(t, r.width, r.height);
        if (layout.lineCount == 0 || layout.fontSize <= 0) return;
        float ppu = PixelsPerUnit(e.toScreen);
        // Past the warm-up, sizes in between come from a larger atlas already there.
        float px = layout.fontSize * ppu;
        var atlas = _warmDraws > 0 ? UiFonts.Get(layout.face, px) : UiFonts.GetLoaded(layout.face, px);

        GetShadows(t.gameObject);
        bool upright = !UiFonts.IsSyntheticItalic(t.fontStyle);
        bool bakeNow = _framesInScene <= BakeFrames;
        float texelsPerUnit = atlas.baseSize / layout.fontSize;
        for (int s = 0; s < _shadows.Count; s++)
        {
            var sh = _shadows[s];
            var sc = ShadowColor(sh, t.color, e.groupAlpha);
            if (sc.a <= 0f) continue;
            // An outline baked into the atlas is one copy instead of four (a slanted text would need a slanted bake).
            if (sh is Outline && upright && atlas.outlines is { } baked
                && baked.Find(MathF.Abs(sh.effectDistance.X) * texelsPerUnit, MathF.Abs(sh.effectDistance.Y) * texelsPerUnit, ColorByte(sc.a), _drawFrame, bakeNow) is { } outline)
            {
                if (bakeNow) BakeGlyphs(t, layout, atlas, baked, outline);
                TextPass(t, layout, atlas, r, e.toScreen, sc, e.clip, outline, sh.effectDistance);
                continue;
            }
            for (int k = 0, copies = ShadowCopies(sh); k < copies; k++)
            {
                TextPass(t, layout, atlas, r, Matrix3x2.CreateTranslation(ShadowOffset(sh, k)) * e.toScreen, sc, e.clip, null, default);
            }
        }
        var col = t.color; col.a *= e.groupAlpha;
        TextPass(t, layout, atlas, r, e.toScreen, col, e.clip, null, default);
    }

    // Atlas textures replaced this frame: this frame's batch may still draw from them.
    readonly Raylib_cs.Texture2D[] _retired = new Raylib_cs.Texture2D[8];
    int _retiredCount, _drawFrame, _framesInScene;

    // Outlines are baked only in a scene's first frames (its menu, a screen as it opens): a round
    // of baking remakes the atlas's texture, a hitch play must not see, and software GL sometimes
    // drew slowly from a texture remade while the game ran. Texts that first show later (a
    // counter's new digits) keep their four copies.
    const int BakeFrames = 60;

    // The cells of the text's glyphs baked before it is drawn: a round of baking moves the atlas to a new texture.
    void BakeGlyphs(Platform.Text t, TextLayout layout, FontAtlas atlas, AtlasOutlines baked, BakedOutline outline)
    {
        string s = t.text;
        for (int li = 0; li < layout.lineCount; li++)
        {
            var line = layout.lines[li];
            for (int i = line.start; i < line.start + line.length; i++)
            {
                int cp = TextLayout.Codepoint(s, i);
                if (cp < 0 || cp == ' ') continue;
                int g = atlas.Index(cp);
                if (atlas.recs[g].Width > 0) baked.EnsureGlyph(outline, g);
            }
        }
        if (!baked.dirty) return;
        var old = baked.FinishBaking();
        if (old.Id == 0) return;
        if (_retiredCount == _retired.Length) ReleaseRetired();
        _retired[_retiredCount++] = old;
    }

    // After the batch is drawn: nothing draws from the replaced textures any more.
    void ReleaseRetired()
    {
        if (_retiredCount == 0) return;
        Rlgl.DrawRenderBatchActive();
        for (int i = 0; i < _retiredCount; i++) Raylib.UnloadTexture(_retired[i]);
        _retiredCount = 0;
    }

    /// <summary>
    /// One copy of a text (itself or one of its shadows) in one colour; with <paramref name="outline"/>,
    /// the outline at <paramref name="distance"/> from its baked cells, and four copies of any glyph
    /// without one.
    /// </summary>
    void TextPass(Platform.Text t, TextLayout layout, FontAtlas atlas, Rect r, in Matrix3x2 m, Color col, int clipIndex, BakedOutline? outline, Vector2 distance)
    {
        byte cr = ColorByte(col.r), cg = ColorByte(col.g), cb = ColorByte(col.b), ca = ColorByte(col.a);
        if (ca == 0) return;
        // A baked outline carries its alpha in its texels.
        byte cellAlpha = outline != null ? (byte)255 : ca;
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
        if (!float.IsNaN(atlas.solidU)) { _boundAtlas = atlas; _firstAtlasThisFrame ??= atlas; }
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
                    if (outline != null && outline.CellX(g) >= 0)
                    {
                        // The baked cell: the glyph's box grown by the outline's reach, the same ground the four copies cover.
                        float ex = outline.dx, ey = outline.dy;
                        float x0 = pen + (atlas.offX[g] - pad - ex) * scaleA;
                        float d0 = boxDown + (atlas.offY[g] - pad - ey) * scaleA;
                        float gw = (rec.Width + 2 * (pad + ex)) * scaleA, gh = (rec.Height + 2 * (pad + ey)) * scaleA;
                        float cx = outline.CellX(g) + outline.mx, cy = outline.CellY(g) + outline.my;
                        float u0 = (cx - pad - ex) / texW, v0 = (cy - pad - ey) / texH;
                        float u1 = (cx + rec.Width + pad + ex) / texW, v1 = (cy + rec.Height + pad + ey) / texH;
                        GlyphQuad(x0, lineTop - d0, gw, gh, shear * (baselineDown - d0), shear * (baselineDown - d0 - gh), Vector2.Zero, m, u0, v0, u1, v1, cr, cg, cb, cellAlpha, clipIndex);
                    }
                    else
                    {
                        float x0 = pen + (atlas.offX[g] - pad) * scaleA;
                        float d0 = boxDown + (atlas.offY[g] - pad) * scaleA;
                        float gw = (rec.Width + 2 * pad) * scaleA, gh = (rec.Height + 2 * pad) * scaleA;
                        float u0 = (rec.X - pad) / texW, v0 = (rec.Y - pad) / texH;
                        float u1 = (rec.X + rec.Width + pad) / texW, v1 = (rec.Y + rec.Height + pad) / texH;
                        float sTop = shear * (baselineDown - d0), sBot = shear * (baselineDown - d0 - gh);
                        if (outline == null) GlyphQuad(x0, lineTop - d0, gw, gh, sTop, sBot, Vector2.Zero, m, u0, v0, u1, v1, cr, cg, cb, ca, clipIndex);
                        else
                        {
                            // No cell for this glyph: its four copies, which blend to the same.
                            for (int k = 0; k < 4; k++)
                                GlyphQuad(x0, lineTop - d0, gw, gh, sTop, sBot, OutlineOffset(distance, k), m, u0, v0, u1, v1, cr, cg, cb, ca, clipIndex);
                        }
                    }
                }
                pen += metrics.AdvanceEm(gm) * size;
            }
        }
        Rlgl.End();
    }

    // One glyph quad: top-left corner (x0, yTop) in the element's space (y up), moved by o, its corners' shear, its atlas box.
    void GlyphQuad(float x0, float yTop, float gw, float gh, float sTop, float sBot, Vector2 o, in Matrix3x2 m,
        float u0, float v0, float u1, float v1, byte cr, byte cg, byte cb, byte ca, int clipIndex)
    {
        float yBot = yTop - gh;
        var pTL = Vector2.Transform(new Vector2(x0 + sTop + o.X, yTop + o.Y), m);
        var pTR = Vector2.Transform(new Vector2(x0 + gw + sTop + o.X, yTop + o.Y), m);
        var pBL = Vector2.Transform(new Vector2(x0 + sBot + o.X, yBot + o.Y), m);
        var pBR = Vector2.Transform(new Vector2(x0 + gw + sBot + o.X, yBot + o.Y), m);
        if (!GlyphVisible(clipIndex, pTL, pBR)) return;
        GlyphVertex(pTL, u0, v0, cr, cg, cb, ca); GlyphVertex(pBL, u0, v1, cr, cg, cb, ca);
        GlyphVertex(pBR, u1, v1, cr, cg, cb, ca); GlyphVertex(pTR, u1, v0, cr, cg, cb, ca);
    }
}
