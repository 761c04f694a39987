/*
 * Writes the frame's blended things into the transparent batch: blob shadows first, then the
 * sorted items, each turned into triangles according to its kind. Lines and trails fill the shared
 * strip arrays, which WriteStrip makes into a ribbon before the next one overwrites them;
 * particles become quads that face the camera. The pass draws without writing depth, so the order
 * of writing decides what blends over what. CollectShares therefore calls WriteTransparent only
 * after every share's finds, the outlines and the effects are in.
 */
using System.Numerics;
using Platform;
using PColor = Platform.Color;

namespace Desktop.Scene3D;

public sealed partial class SceneRenderer
{
    void WriteTransparent()
    {
        // Written before the items so that these blend over the shadows on the ground.
        WriteBlobs();
        // A cached Comparison: sorting through an IComparer would wrap it in a new delegate each call.
        if (_itemCount > 1) _items.AsSpan(0, _itemCount).Sort(_compare);
        last.transparentItems = _itemCount;
        for (int i = 0; i < _itemCount; i++)
        {
            ref var it = ref _items[i];
            switch (it.kind)
            {
                case ItemKind.Mesh:
                {
                    var r = (MeshRenderer)it.obj;
                    var mat = r.GetDrawMaterial(0) ?? DefaultMaterial;
                    AppendRenderer(_transparent, r, State(r), r.mesh!, r.transform.localToWorldMatrix, mat, CullView.None);
                    break;
                }
                case ItemKind.Line: WriteLine((LineRenderer)it.obj); break;
                case ItemKind.Trail: WriteTrail((TrailRenderer)it.obj); break;
                case ItemKind.Particles: WriteParticles((ParticleSystem)it.obj); break;
            }
            // The item array outlives the frame, and a reference left in it would keep a removed
            // renderer in memory.
            it.obj = null!;
        }
    }

    /// <summary>
    /// Without a material the tint is white, which leaves the line's or trail's own colours as they
    /// are.
    /// </summary>
    static PColor TintOf(Renderer r)
    {
        var m = r.GetDrawMaterial(0);
        if (m == null) return PColor.white;
        var c = m.color;
        c.a = m.effectiveAlpha;
        return c;
    }

    /// <summary>
    /// The three arrays grow together, so the length of one stands for all. Growth at least
    /// doubles: from 64, a need of 65 gives 128 and a need of 200 gives 200.
    /// </summary>
    void EnsureStrip(int n)
    {
        if (_strip.Length >= n) return;
        int m = Math.Max(n, _strip.Length * 2);
        Array.Resize(ref _strip, m);
        Array.Resize(ref _stripColors, m);
        Array.Resize(ref _stripWidths, m);
    }

    void WriteLine(LineRenderer l)
    {
        int n = l.positionCount;
        // A closed line repeats its first point at the end: 4 points give 5, and the last one
        // wraps round to point 0.
        int total = l.loop ? n + 1 : n;
        EnsureStrip(total);
        var tint = TintOf(l);
        for (int i = 0; i < total; i++)
        {
            int k = i % n;
            // Width and colour run by point number, not by length: 5 points stand at 0, 0.25, 0.5,
            // 0.75 and 1, however far apart they are.
            float f = total > 1 ? (float)i / (total - 1) : 0f;
            _strip[i] = l.GetWorldPosition(k);
            _stripWidths[i] = MathX.Lerp(l.startWidth, l.endWidth, f) * l.widthMultiplier;
            _stripColors[i] = MeshWriter.ToBytes(PColor.Lerp(l.startColor, l.endColor, f) * tint);
        }
        WriteStrip(total);
    }

    void WriteTrail(TrailRenderer t)
    {
        int n = t.positionCount;
        EnsureStrip(n);
        var tint = TintOf(t);
        for (int i = 0; i < n; i++)
        {
            // Unlike a line, a trail blends by the age of each point: 0 gives the start width and
            // colour, 1 those of the end.
            float age = t.GetPointAge(i);
            _strip[i] = t.GetPosition(i);
            _stripWidths[i] = MathX.Lerp(t.startWidth, t.endWidth, age) * t.widthMultiplier;
            _stripColors[i] = MeshWriter.ToBytes(PColor.Lerp(t.startColor, t.endColor, age) * tint);
        }
        WriteStrip(n);
    }

    // A camera-facing ribbon through the strip points, each point as wide as its width.
    void WriteStrip(int n)
    {
        // One point has no direction and gives no ribbon.
        if (n < 2) return;
        // Two vertices for each point and two triangles for each gap: 5 points take 10 vertices
        // and 24 indices.
        var chunk = _transparent.Reserve(n * 2, (n - 1) * 6);
        int b = chunk.vertexCount;
        for (int i = 0; i < n; i++)
        {
            Vector3 p = _strip[i];
            // The direction at a point runs from its previous to its next neighbour, which smooths
            // the bends; the two ends use their single gap.
            Vector3 t = _strip[Math.Min(i + 1, n - 1)] - _strip[Math.Max(i - 1, 0)];
            // Neighbours on the same spot give no direction, so the camera's right stands in.
            if (t.LengthSquared() < 1e-12f) t = _camRight;
            // An orthographic camera looks the same way at every point; otherwise the direction
            // differs from point to point.
            Vector3 toCam = _ortho ? -_camFwd : _camPos - p;
            Vector3 side = Vector3.Cross(t, toCam);
            float sl = side.Length();
            // Scaled to half the width, as it is laid off to both sides. Where the ribbon runs
            // straight at the camera the cross product vanishes, and the camera's up is used
            // instead of dividing by zero.
            side = sl > 1e-9f ? side * (0.5f * _stripWidths[i] / sl) : _camUp * (0.5f * _stripWidths[i]);
            int v = b + i * 2;
            chunk.pos[v] = p - side; chunk.pos[v + 1] = p + side;
            chunk.col[v] = chunk.col[v + 1] = _stripColors[i];
            chunk.uv[v] = chunk.uv[v + 1] = MeshWriter.NoSprite;
        }
        var idx = chunk.idx;
        int w = chunk.indexCount;
        for (int i = 0; i < n - 1; i++)
        {
            // Here v and v + 1 are the two edges at this point, v + 2 and v + 3 those at the next.
            int v = b + i * 2;
            idx[w++] = (ushort)v; idx[w++] = (ushort)(v + 1); idx[w++] = (ushort)(v + 3);
            idx[w++] = (ushort)v; idx[w++] = (ushort)(v + 3); idx[w++] = (ushort)(v + 2);
        }
        _transparent.Commit(chunk, n * 2, (n - 1) * 6);
    }

    void WriteParticles(ParticleSystem ps)
    {
        var parts = ps.particles;
        var tint = ps.material != null ? ps.material.color.WithAlpha(ps.material.effectiveAlpha) : PColor.white;
        // Local particles follow their system's placement. The matrix is applied to the centre
        // only, so the quad still faces the camera.
        bool local = ps.simulationSpace == ParticleSystemSimulationSpace.Local;
        var m = local ? ps.transform.localToWorldMatrix : Matrix4x4.Identity;
        Vector3 r = _camRight, u = _camUp;
        int i = 0;
        while (i < parts.Length)
        {
            // Indices are 16-bit and count within a chunk, so a large system is written in pieces.
            // If a chunk held 4000 vertices, 2500 particles would go as 1000, 1000 and 500.
            int n = Math.Min(parts.Length - i, GeometryBatch.MaxChunkVertices / 4);
            var chunk = _transparent.Reserve(n * 4, n * 6);
            int b = chunk.vertexCount;
            var idx = chunk.idx;
            int w = chunk.indexCount;
            for (int k = 0; k < n; k++)
            {
                ref readonly var p = ref parts[i + k];
                Vector3 c = local ? Vector3.Transform(p.position, m) : p.position;
                float h = 0.5f * ps.EvaluateSize(in p);
                var col = MeshWriter.ToBytes(ps.EvaluateColor(in p) * tint);
                Vector3 hr = r * h, hu = u * h;
                int v = b + k * 4;
                // Corners go round from lower left through upper left and upper right to lower
                // right; the sprite coordinates below must keep the same order.
                chunk.pos[v] = c - hr - hu; chunk.pos[v + 1] = c - hr + hu; chunk.pos[v + 2] = c + hr + hu; chunk.pos[v + 3] = c + hr - hu;
                chunk.uv[v] = new Vector2(0, 0); chunk.uv[v + 1] = new Vector2(0, 1); chunk.uv[v + 2] = new Vector2(1, 1); chunk.uv[v + 3] = new Vector2(1, 0);
                chunk.col[v] = chunk.col[v + 1] = chunk.col[v + 2] = chunk.col[v + 3] = col;
                idx[w++] = (ushort)v; idx[w++] = (ushort)(v + 1); idx[w++] = (ushort)(v + 2);
                idx[w++] = (ushort)v; idx[w++] = (ushort)(v + 2); idx[w++] = (ushort)(v + 3);
            }
            _transparent.Commit(chunk, n * 4, n * 6);
            i += n;
        }
        last.particles += parts.Length;
    }
}
