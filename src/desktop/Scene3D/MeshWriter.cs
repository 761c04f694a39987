using System.Numerics;
using RColor = Raylib_cs.Color;
using PColor = Platform.Color;

namespace Desktop.Scene3D;

/// <summary>
/// Where the triangles are seen from, for dropping the ones that face away and, given the
/// screen, the ones that cover no pixel's centre.
/// </summary>
public readonly struct CullView
{
    public readonly bool cull, orthographic;
    public readonly Vector3 eye, direction;
    /// <summary>World to clip space (row vectors), and the screen's size in pixels; 0 wide = no pixel test.</summary>
    public readonly Matrix4x4 toClip;
    public readonly float screenWidth, screenHeight;

    public CullView(Vector3 eye, Vector3 direction, bool orthographic) { cull = true; this.eye = eye; this.direction = direction; this.orthographic = orthographic; }

    public CullView(Vector3 eye, Vector3 direction, bool orthographic, in Matrix4x4 toClip, int screenWidth, int screenHeight)
        : this(eye, direction, orthographic)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return;
        this.toClip = toClip;
        this.screenWidth = screenWidth;
        this.screenHeight = screenHeight;
    }

    /// <summary>Every triangle is written (merged static geometry, transparent surfaces).</summary>
    public static CullView None => default;

    public bool TestsPixels => screenWidth > 0f;

    // How far the driver's placing of a corner may differ from ours, in pixels: it snaps to a
    // 256th of a pixel, and float rounding adds far less. A triangle is dropped only when no
    // pixel centre lies within its bounds grown by this much, so it could not have drawn one.
    const float Slack = 1f / 16f;

    /// <summary>Where a world point lands: pixels across and up, and its clip w (at or below 0 behind the eye).</summary>
    public Vector3 ToScreen(Vector3 world)
    {
        var c = Vector4.Transform(new Vector4(world, 1f), toClip);
        if (!(c.W > 1e-6f)) return new Vector3(0f, 0f, -1f);
        float inv = 1f / c.W;
        return new Vector3((c.X * inv * 0.5f + 0.5f) * screenWidth, (c.Y * inv * 0.5f + 0.5f) * screenHeight, c.W);
    }

    /// <summary>
    /// Whether a triangle with these screen corners (from <see cref="ToScreen"/>) leaves every
    /// pixel centre of the screen uncovered, judged by its bounds: such a triangle draws nothing,
    /// neither colour nor depth. A corner at or behind the eye keeps it (the driver clips it).
    /// </summary>
    public bool CoversNoPixel(Vector3 a, Vector3 b, Vector3 c)
    {
        if (!(a.Z > 0f && b.Z > 0f && c.Z > 0f)) return false;
        float minX = MathF.Min(a.X, MathF.Min(b.X, c.X)), maxX = MathF.Max(a.X, MathF.Max(b.X, c.X));
        float minY = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), maxY = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
        // A corner that is not a number (Min and Max pass it on) keeps it: what the driver makes of one is its own affair.
        if (float.IsNaN(minX + maxX + minY + maxY)) return false;
        return NoCentreBetween(minX, maxX, screenWidth) || NoCentreBetween(minY, maxY, screenHeight);
    }

    // Pixel centres sit at k + 0.5 for k from 0 to size - 1.
    static bool NoCentreBetween(float min, float max, float size)
    {
        float first = MathF.Max(MathF.Ceiling(min - Slack - 0.5f), 0f);
        float last = MathF.Min(MathF.Floor(max + Slack - 0.5f), size - 1f);
        return first > last;
    }
}

/// <summary>Appends geometry into a <see cref="GeometryBatch"/> in world space, lit. Allocation-free.</summary>
public static class MeshWriter
{
    /// <summary>Texture coordinates of vertices that are not soft sprites.</summary>
    public static readonly Vector2 NoSprite = new(-1f, -1f);

    public static RColor ToBytes(PColor c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));

    static RColor ToBytes(Vector3 rgb, float a) => new(
        (byte)(Math.Clamp(rgb.X, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(rgb.Y, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(rgb.Z, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(a, 0f, 1f) * 255f + 0.5f));

    /// <summary>
    /// One mesh placed by <paramref name="world"/>, coloured by <paramref name="tint"/> times the
    /// vertex colours and lit by <paramref name="lighting"/> to the extent <paramref name="lit"/>
    /// (0 = unlit). With <paramref name="view"/> culling on, only triangles facing the eye are
    /// written (a double-sided mesh writes each triangle's side that faces it, lit from that
    /// side); software GL pays per triangle, so this halves the cost of closed models.
    /// <paramref name="inverted"/> turns the mesh inside out. Returns
    /// false (writing nothing) when the triangles point outside the vertices.
    /// </summary>
    public static bool AppendMesh(GeometryBatch batch, ReadOnlySpan<Vector3> verts, ReadOnlySpan<Vector3> normals,
        ReadOnlySpan<PColor> colors, ReadOnlySpan<int> tris, in Matrix4x4 world, PColor tint, float lit, bool doubleSided,
        SceneLighting lighting, in CullView view, bool inverted = false)
    {
        int vc = verts.Length;
        int ic = tris.Length - tris.Length % 3;
        if (vc == 0 || ic == 0) return true;
        for (int i = 0; i < ic; i++) if ((uint)tris[i] >= (uint)vc) return false;
        int copies = doubleSided ? 2 : 1;
        var chunk = batch.Reserve(vc * copies, ic * (view.cull ? 1 : copies));
        var nm = NormalMatrix(world);
        var shade = new Shading(tint, colors, normals, nm, lit, lighting, vc);
        // Inside out (outline hulls) winds every triangle the other way.
        bool mirrored = (world.GetDeterminant() < 0f) != inverted;
        if (view.cull) AppendFacing(batch, chunk, verts, tris, ic, world, ref shade, mirrored, doubleSided, in view);
        else AppendAll(batch, chunk, verts, tris, ic, world, ref shade, mirrored, doubleSided);
        return true;
    }

    // Normals need the inverse transpose unless the scale is uniform.
    static Matrix4x4 NormalMatrix(in Matrix4x4 world)
    {
        Matrix4x4 nm = world;
        nm.M41 = nm.M42 = nm.M43 = 0;
        float sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        float sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        if (MathF.Abs(sx - sy) > 1e-4f * sx || MathF.Abs(sx - sz) > 1e-4f * sx)
        {
            if (Matrix4x4.Invert(nm, out var inv)) nm = Matrix4x4.Transpose(inv);
        }
        return nm;
    }

    /// <summary>
    /// How one mesh's vertices are coloured: tint, vertex colours and light, for either side.
    /// Without point lights the light depends on the normal alone, so a vertex with the same
    /// normal and side as the one before (a flat face's corners, written one after another)
    /// takes its light as it is.
    /// </summary>
    ref struct Shading
    {
        readonly ReadOnlySpan<PColor> _colors;
        readonly ReadOnlySpan<Vector3> _normals;
        readonly Matrix4x4 _nm;
        readonly Vector3 _baseRgb;
        readonly float _alpha, _lit;
        readonly SceneLighting _lighting;
        readonly bool _hasColors, _hasNormals, _byNormal;
        Vector3 _lastNormal, _lastLight;
        bool _lastBack, _hasLast;

        public Shading(PColor tint, ReadOnlySpan<PColor> colors, ReadOnlySpan<Vector3> normals, in Matrix4x4 nm, float lit, SceneLighting lighting, int vc)
        {
            _colors = colors; _normals = normals; _nm = nm; _lit = lit; _lighting = lighting;
            _baseRgb = new Vector3(tint.r, tint.g, tint.b);
            _alpha = tint.a;
            _hasColors = colors.Length >= vc;
            _hasNormals = normals.Length >= vc;
            _byNormal = !lighting.positional;
        }

        public RColor Color(int i, Vector3 wp, bool back)
        {
            Vector3 rgb = _baseRgb;
            float alpha = _alpha;
            if (_hasColors)
            {
                var vcol = _colors[i];
                rgb *= new Vector3(vcol.r, vcol.g, vcol.b);
                alpha *= vcol.a;
            }
            if (_lit > 0f) rgb *= Light(i, wp, back);
            return ToBytes(rgb, alpha);
        }

        Vector3 Light(int i, Vector3 wp, bool back)
        {
            Vector3 local = _hasNormals ? _normals[i] : Vector3.UnitY;
            if (_byNormal && _hasLast && back == _lastBack && local == _lastNormal) return _lastLight;
            Vector3 n = _hasNormals ? Vector3.TransformNormal(local, _nm) : Vector3.UnitY;
            float l = n.LengthSquared();
            n = l > 1e-20f ? n * (1f / MathF.Sqrt(l)) : Vector3.UnitY;
            var light = Vector3.Lerp(Vector3.One, _lighting.Evaluate(wp, back ? -n : n), _lit);
            _lastNormal = local; _lastBack = back; _lastLight = light; _hasLast = true;
            return light;
        }
    }

    // Every vertex and every triangle, the back copies of a double-sided mesh after the front ones.
    static void AppendAll(GeometryBatch batch, GeometryBatch.Chunk chunk, ReadOnlySpan<Vector3> verts, ReadOnlySpan<int> tris, int ic,
        in Matrix4x4 world, ref Shading shade, bool mirrored, bool doubleSided)
    {
        int vc = verts.Length;
        int b = chunk.vertexCount;
        var pos = chunk.pos; var col = chunk.col; var uv = chunk.uv;
        for (int i = 0; i < vc; i++)
        {
            int d = b + i;
            Vector3 wp = Vector3.Transform(verts[i], world);
            pos[d] = wp;
            col[d] = shade.Color(i, wp, false);
            uv[d] = NoSprite;
            if (doubleSided)
            {
                pos[d + vc] = wp;
                col[d + vc] = shade.Color(i, wp, true);
                uv[d + vc] = NoSprite;
            }
        }
        var idx = chunk.idx;
        int w = chunk.indexCount;
        for (int i = 0; i < ic; i += 3)
        {
            int a = b + tris[i], p = b + tris[i + 1], q = b + tris[i + 2];
            if (mirrored) (p, q) = (q, p);
            idx[w++] = (ushort)a; idx[w++] = (ushort)p; idx[w++] = (ushort)q;
            if (doubleSided) { idx[w++] = (ushort)(a + vc); idx[w++] = (ushort)(q + vc); idx[w++] = (ushort)(p + vc); }
        }
        batch.Commit(chunk, vc * (doubleSided ? 2 : 1), w - chunk.indexCount);
    }

    // Only the triangles (or, double-sided, the sides) that face the eye, and only the vertices
    // they use: facing is decided before any vertex is lit, so a closed model lights about half.
    static void AppendFacing(GeometryBatch batch, GeometryBatch.Chunk chunk, ReadOnlySpan<Vector3> verts, ReadOnlySpan<int> tris, int ic,
        in Matrix4x4 world, ref Shading shade, bool mirrored, bool doubleSided, in CullView view)
    {
        int vc = verts.Length;
        var placed = batch.Scratch(vc, out var front, out var back, out var source, out var screen);
        for (int i = 0; i < vc; i++) placed[i] = Vector3.Transform(verts[i], world);
        bool pixels = view.TestsPixels;
        if (pixels) for (int i = 0; i < vc; i++) screen[i] = view.ToScreen(placed[i]);
        new Span<int>(front, 0, vc).Fill(-1);
        if (doubleSided) new Span<int>(back, 0, vc).Fill(-1);

        int b = chunk.vertexCount, used = 0;
        var idx = chunk.idx;
        int w = chunk.indexCount;
        for (int i = 0; i < ic; i += 3)
        {
            int a = tris[i], p = tris[i + 1], q = tris[i + 2];
            if (mirrored) (p, q) = (q, p);
            Vector3 pa = placed[a];
            Vector3 n = Vector3.Cross(placed[p] - pa, placed[q] - pa);
            bool facing = (view.orthographic ? -Vector3.Dot(n, view.direction) : Vector3.Dot(n, view.eye - pa)) > 0f;
            // Far small parts (a guard's eye seen from across the level) are mostly triangles
            // between pixel centres: each would cost the driver its corners and setup for nothing.
            if ((facing || doubleSided) && pixels && view.CoversNoPixel(screen[a], screen[p], screen[q])) continue;
            if (facing)
            {
                idx[w++] = Slot(front, a, ref used, source, b); idx[w++] = Slot(front, p, ref used, source, b); idx[w++] = Slot(front, q, ref used, source, b);
            }
            else if (doubleSided)
            {
                // The back side: the vertex's index complemented marks it in the list of sources.
                idx[w++] = Slot(back, ~a, ref used, source, b); idx[w++] = Slot(back, ~q, ref used, source, b); idx[w++] = Slot(back, ~p, ref used, source, b);
            }
        }

        var pos = chunk.pos; var col = chunk.col; var uv = chunk.uv;
        for (int k = 0; k < used; k++)
        {
            int s = source[k];
            bool isBack = s < 0;
            int v = isBack ? ~s : s;
            Vector3 wp = placed[v];
            pos[b + k] = wp;
            col[b + k] = shade.Color(v, wp, isBack);
            uv[b + k] = NoSprite;
        }
        batch.Commit(chunk, used, w - chunk.indexCount);
    }

    // The written vertex of source vertex v (~v for a back side), given the next free one the first time it is used.
    static ushort Slot(int[] map, int v, ref int used, int[] source, int b)
    {
        int i = v < 0 ? ~v : v;
        int k = map[i];
        if (k < 0) { k = used++; map[i] = k; source[k] = v; }
        return (ushort)(b + k);
    }

    /// <summary>
    /// A quad a-b-c-d (in order around it) turned to face <paramref name="facing"/>, with texture
    /// coordinates for a soft round sprite when <paramref name="soft"/>.
    /// </summary>
    public static void Quad(GeometryBatch batch, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing, RColor color, bool soft)
    {
        var chunk = batch.Reserve(4, 6);
        int i = chunk.vertexCount;
        chunk.pos[i] = a; chunk.pos[i + 1] = b; chunk.pos[i + 2] = c; chunk.pos[i + 3] = d;
        chunk.col[i] = chunk.col[i + 1] = chunk.col[i + 2] = chunk.col[i + 3] = color;
        if (soft) { chunk.uv[i] = new Vector2(0, 0); chunk.uv[i + 1] = new Vector2(0, 1); chunk.uv[i + 2] = new Vector2(1, 1); chunk.uv[i + 3] = new Vector2(1, 0); }
        else chunk.uv[i] = chunk.uv[i + 1] = chunk.uv[i + 2] = chunk.uv[i + 3] = NoSprite;
        // Front faces wind clockwise seen from the front: cross(b - a, c - a) points at the viewer.
        bool keep = Vector3.Dot(Vector3.Cross(b - a, c - a), facing) >= 0f;
        var idx = chunk.idx;
        int w = chunk.indexCount;
        idx[w] = (ushort)i; idx[w + 3] = (ushort)i;
        idx[w + 1] = (ushort)(keep ? i + 1 : i + 2); idx[w + 2] = (ushort)(keep ? i + 2 : i + 1);
        idx[w + 4] = (ushort)(keep ? i + 2 : i + 3); idx[w + 5] = (ushort)(keep ? i + 3 : i + 2);
        batch.Commit(chunk, 4, 6);
    }
}

