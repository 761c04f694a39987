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
        for (int s = 0; s < _shadows.Count; s++)
        {
            var sh = _shadows[s];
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

    // One copy of a text (itself or one of its shadows) in one colour.
    void TextPass(Platform.Text t, TextLayout layout, FontAtlas atlas, Rect r, in Matrix3x2 m, Color col, int clipIndex)
    {
        byte cr = ColorByte(col.r), cg = ColorByte(col.g), cb = ColorByte(col.b), ca = ColorByte(col.a);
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
                    if (GlyphVisible(clipIndex, pTL, pBR))
                    {
                        GlyphVertex(pTL, u0, v0, cr, cg, cb, ca); GlyphVertex(pBL, u0, v1, cr, cg, cb, ca);
                        GlyphVertex(pBR, u1, v1, cr, cg, cb, ca); GlyphVertex(pTR, u1, v0, cr, cg, cb, ca);
                    }
                }
                pen += metrics.AdvanceEm(gm) * size;
            }
        }
        Rlgl.End();
    }
}
