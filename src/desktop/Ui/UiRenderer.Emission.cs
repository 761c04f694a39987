using System.Numerics;
using Raylib_cs;
using Color = Platform.Color;
using Rect = Platform.Rect;

namespace Desktop.Ui;

// Pushing vertices into Raylib's batch: filled outlines with their soft rims, glyph corners,
// and the texture changes that split the batch into draw calls.
public sealed partial class UiRenderer
{
    // The outline being filled. Colour and texture coordinates persist in Raylib's batch until
    // changed, so they are sent only when they change: fewer native calls per vertex.
    Matrix3x2 _shapeToScreen;
    Rect _shapeRect, _shapeUv;
    bool _shapeTextured;
    byte _shapeRed, _shapeGreen, _shapeBlue;
    int _alphaSent;

    float _screenHeight;
    int _vertexCount;
    FontAtlas? _boundAtlas, _firstAtlasThisFrame, _firstAtlasLastFrame;
    uint _boundTexture;
    int _textureSwitches;

    /// <summary>Vertices pushed by the last <see cref="Draw"/> (four a quad).</summary>
    public int lastVertexCount { get; private set; }

    /// <summary>Triangles drawn by the last <see cref="Draw"/> (two a quad).</summary>
    public int lastTriangles => lastVertexCount / 2;

    /// <summary>Draw calls of the last <see cref="Draw"/>: one for each texture change.</summary>
    public int lastDrawCalls { get; private set; }

    // Starts this frame's counts. The first atlas of last frame is taken as bound, so plain
    // shapes before the first text still batch with it.
    void StartFrameCounts()
    {
        _vertexCount = 0;
        _textureSwitches = 0;
        _boundTexture = 0;
        _boundAtlas = _firstAtlasLastFrame;
        _firstAtlasThisFrame = null;
    }

    void EndFrameCounts()
    {
        lastVertexCount = _vertexCount;
        lastDrawCalls = _textureSwitches;
    }

    void Bind(uint tex)
    {
        if (tex != _boundTexture) { _textureSwitches++; _boundTexture = tex; }
        Rlgl.SetTexture(tex);
    }

    static byte ColorByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    void Vertex(Vector2 local, byte a)
    {
        _vertexCount++;
        if (a != _alphaSent) { Rlgl.Color4ub(_shapeRed, _shapeGreen, _shapeBlue, a); _alphaSent = a; }
        if (_shapeTextured)
            Rlgl.TexCoord2f(_shapeUv.x + (local.X - _shapeRect.x) / _shapeRect.width * _shapeUv.width, _shapeUv.y + (local.Y - _shapeRect.y) / _shapeRect.height * _shapeUv.height);
        var s = Vector2.Transform(local, _shapeToScreen);
        Rlgl.Vertex2f(s.X, _screenHeight - s.Y);
    }

    // A glyph corner already on the screen (y up), with its atlas coordinates.
    void GlyphVertex(Vector2 p, float u, float v, byte cr, byte cg, byte cb, byte ca)
    {
        _vertexCount++;
        Rlgl.Color4ub(cr, cg, cb, ca); Rlgl.TexCoord2f(u, v); Rlgl.Vertex2f(p.X, _screenHeight - p.Y);
    }

    // The rim's inner and outer corners of the outline being filled.
    Vector2[] _rimInner = new Vector2[256], _rimOuter = new Vector2[256];

    /// <summary>
    /// Fills an outline with a soft one-pixel rim. For a closed convex outline the rim runs all
    /// round but for its bare edges (bits of <paramref name="bare"/>: edges other pieces of the
    /// same shape cover); for a wedge (point 0 the centre) it runs along the outer arc only.
    /// </summary>
    void FillOutline(Vector2[] pts, int n, bool wedge, in Matrix3x2 m, Rect r, Rect uv, uint tex, Color col, float pxPerUnit, ulong bare = 0)
    {
        byte ca = ColorByte(col.a);
        if (ca == 0) return;
        _shapeToScreen = m; _shapeRect = r; _shapeUv = uv; _shapeTextured = tex != _whiteTexture;
        float su = 0.5f, sv = 0.5f;
        if (!_shapeTextured && _boundAtlas != null && !float.IsNaN(_boundAtlas.solidU))
        {
            // Plain shapes sample the solid cell of the font atlas in use, so they batch with the text around them.
            tex = _boundAtlas.textureId; su = _boundAtlas.solidU; sv = _boundAtlas.solidV;
        }
        _shapeRed = ColorByte(col.r); _shapeGreen = ColorByte(col.g); _shapeBlue = ColorByte(col.b); _alphaSent = -1;
        // Half a pixel in and out of the true edge, in the element's units.
        float h = pxPerUnit > 1e-6f ? 0.5f / pxPerUnit : 0f;
        bool soft = MathF.Min(r.width, r.height) * pxPerUnit >= 3f && h > 0f;
        // Rims go outward; the outline may run either way round (a clockwise radial fill does).
        float area = 0f;
        for (int i = 0; i < n; i++) { var p0 = pts[i]; var p1 = pts[(i + 1) % n]; area += p0.X * p1.Y - p1.X * p0.Y; }
        if (area < 0f) h = -h;

        var fill = pts;
        if (soft)
        {
            OutlineGeometry.Ensure(ref _rimInner, n);
            OutlineGeometry.Ensure(ref _rimOuter, n);
            OutlineGeometry.RimCorners(pts.AsSpan(0, n), wedge, h, bare, _rimInner, _rimOuter);
            fill = _rimInner;
        }

        // Quads throughout, as Raylib's own shapes do: its batch keeps the texture of a draw only in quad mode.
        Bind(tex);
        Rlgl.Begin((int)DrawMode.Quads);
        if (!_shapeTextured) Rlgl.TexCoord2f(su, sv);
        // The inside as a fan from point 0 (a wedge's centre), two triangles a quad.
        var f0 = fill[0];
        for (int i = 1; i < n - 1; i += 2)
        {
            Vertex(f0, ca); Vertex(fill[i], ca); Vertex(fill[i + 1], ca);
            Vertex(i + 2 < n ? fill[i + 2] : fill[i + 1], ca);
        }
        if (soft)
        {
            // One quad an edge from full colour to none; every other one is turned round so the colour changes once a quad.
            int first = wedge ? 1 : 0, last = wedge ? n - 2 : n - 1;
            bool turn = false;
            for (int i = first; i <= last; i++)
            {
                if (!wedge && OutlineGeometry.IsBare(bare, i)) continue;
                int j = wedge ? i + 1 : (i + 1) % n;
                if (turn) { Vertex(_rimInner[i], ca); Vertex(_rimInner[j], ca); Vertex(_rimOuter[j], 0); Vertex(_rimOuter[i], 0); }
                else { Vertex(_rimOuter[j], 0); Vertex(_rimOuter[i], 0); Vertex(_rimInner[i], ca); Vertex(_rimInner[j], ca); }
                turn = !turn;
            }
        }
        Rlgl.End();
    }
}
