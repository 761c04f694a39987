/*
 * Generates the vertices, normals, texture coordinates and triangles of the unit-sized primitives
 * that Mesh caches and then seals as read-only. Each shape method fills a fresh Builder and ends
 * with Build, which turns the lists into a Mesh that can still be edited. Flat faces go through
 * Face or Cap, while round surfaces are laid down as rings of vertices that Stitch joins
 * afterwards. Triangle order is settled in Tri from an outward direction, so the callers need not
 * track winding themselves.
 */
using System.Numerics;

namespace Platform;

/// <summary>Builders of the primitive shapes (editable meshes).</summary>
public static class MeshShapes
{
    sealed class Builder
    {
        /// <summary>
        /// The lists v, n and uv grow together in Add, so one index addresses the same vertex in
        /// all three; t holds indices into them.
        /// </summary>
        public readonly List<Vector3> v = new();
        public readonly List<Vector3> n = new();
        public readonly List<Vector2> uv = new();
        public readonly List<int> t = new();

        public int Add(Vector3 p, Vector3 normal, Vector2 tex) { v.Add(p); n.Add(normal); uv.Add(tex); return v.Count - 1; }

        /// <summary>A triangle whose front faces <paramref name="outward"/>; degenerate ones are dropped.</summary>
        public void Tri(int a, int b, int c, Vector3 outward)
        {
            Vector3 f = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            // The cross product's length is twice the triangle's area. Quads touching a pole have
            // two corners at practically the same point, so one of their two triangles is dropped
            // here.
            if (f.LengthSquared() < 1e-14f) return;
            // For the box's +x face the first cross product is (-1, 0, 0), its dot with the normal
            // is -1, and b and c are swapped; the -x face keeps its order.
            if (Vector3.Dot(f, outward) >= 0) { t.Add(a); t.Add(b); t.Add(c); }
            else { t.Add(a); t.Add(c); t.Add(b); }
        }

        /// <summary>A flat face: centre, outward normal and its two half-axes.</summary>
        public void Face(Vector3 c, Vector3 normal, Vector3 u, Vector3 w)
        {
            // The half-axes reach from the centre to the edges, so lengths of 0.5 give a side of
            // 1. Corners are new for each face, which keeps edges hard: a box has 24 vertices, not
            // 8.
            int a = Add(c - u - w, normal, new Vector2(0, 0));
            int b = Add(c + u - w, normal, new Vector2(1, 0));
            int d = Add(c + u + w, normal, new Vector2(1, 1));
            int e = Add(c - u + w, normal, new Vector2(0, 1));
            Tri(a, b, d, normal);
            Tri(a, d, e, normal);
        }

        public Mesh Build(string name)
        {
            var m = new Mesh(name);
            m.SetVertices(v);
            m.SetNormals(n);
            m.SetUVs(uv);
            m.SetTriangles(t);
            return m;
        }
    }

    public static Mesh Box()
    {
        var b = new Builder();
        const float h = 0.5f;
        b.Face(new(h, 0, 0), Vector3.UnitX, new(0, 0, h), new(0, h, 0));
        b.Face(new(-h, 0, 0), -Vector3.UnitX, new(0, 0, h), new(0, h, 0));
        b.Face(new(0, h, 0), Vector3.UnitY, new(h, 0, 0), new(0, 0, h));
        b.Face(new(0, -h, 0), -Vector3.UnitY, new(h, 0, 0), new(0, 0, h));
        b.Face(new(0, 0, h), Vector3.UnitZ, new(h, 0, 0), new(0, h, 0));
        b.Face(new(0, 0, -h), -Vector3.UnitZ, new(h, 0, 0), new(0, h, 0));
        return b.Build("Box");
    }

    public static Mesh Plane()
    {
        var b = new Builder();
        b.Face(Vector3.Zero, Vector3.UnitY, new(0.5f, 0, 0), new(0, 0, 0.5f));
        return b.Build("Plane");
    }

    public static Mesh Quad()
    {
        var b = new Builder();
        b.Face(Vector3.Zero, -Vector3.UnitZ, new(0.5f, 0, 0), new(0, 0.5f, 0));
        return b.Build("Quad");
    }

    public static Mesh Sphere(int segments)
    {
        var b = new Builder();
        // With 16 segments this gives 8 bands, hence 9 rings of 17 vertices. The lower limit of 2
        // keeps a ring between the poles.
        int rings = Math.Max(segments / 2, 2);
        for (int i = 0; i <= rings; i++)
        {
            float theta = MathF.PI * i / rings;
            Ring(b, theta, 0.5f, 0f, segments, 1f - (float)i / rings);
        }
        Stitch(b, 0, rings + 1, segments, Vector3.Zero, 0f);
        return b.Build("Sphere");
    }

    public static Mesh Capsule(int segments)
    {
        var b = new Builder();
        int half = Math.Max(segments / 4, 2);
        const float r = 0.5f, offset = 0.5f;
        // The equator is emitted twice, here at y = 0.5 and again by the next loop at y = -0.5;
        // the band Stitch puts between those two rings is the straight wall, covering texture v
        // from 0.75 to 0.25.
        for (int i = 0; i <= half; i++) Ring(b, MathF.PI * 0.5f * i / half, r, offset, segments, 1f - 0.25f * i / half);
        for (int i = 0; i <= half; i++) Ring(b, MathF.PI * 0.5f * (1f + (float)i / half), r, -offset, segments, 0.25f - 0.25f * i / half);
        Stitch(b, 0, 2 * (half + 1), segments, Vector3.Zero, offset);
        return b.Build("Capsule");
    }

    public static Mesh Cylinder(int segments)
    {
        var b = new Builder();
        const float r = 0.5f, hy = 0.5f;
        int start = b.v.Count;
        for (int k = 0; k < 2; k++)
            for (int j = 0; j <= segments; j++)
            {
                float phi = MathF.Tau * j / segments;
                var n = new Vector3(MathF.Sin(phi), 0, MathF.Cos(phi));
                b.Add(new Vector3(n.X * r, k == 0 ? hy : -hy, n.Z * r), n, new Vector2((float)j / segments, k == 0 ? 1 : 0));
            }
        Stitch(b, start, 2, segments, Vector3.Zero, hy);
        // Caps add their own rim vertices instead of reusing the wall's, because their normals
        // point along y and the wall's point sideways.
        Cap(b, hy, r, segments, Vector3.UnitY);
        Cap(b, -hy, r, segments, -Vector3.UnitY);
        return b.Build("Cylinder");
    }

    static void Cap(Builder b, float y, float r, int segments, Vector3 normal)
    {
        int c = b.Add(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = b.v.Count;
        for (int j = 0; j <= segments; j++)
        {
            float phi = MathF.Tau * j / segments;
            float s = MathF.Sin(phi), co = MathF.Cos(phi);
            b.Add(new Vector3(s * r, y, co * r), normal, new Vector2(0.5f + 0.5f * s, 0.5f + 0.5f * co));
        }
        for (int j = 0; j < segments; j++) b.Tri(c, first + j, first + j + 1, normal);
    }

    // A ring of segments+1 vertices (the seam is doubled for texture coordinates).
    static void Ring(Builder b, float theta, float r, float yOffset, int segments, float v)
    {
        float st = MathF.Sin(theta), ct = MathF.Cos(theta);
        for (int j = 0; j <= segments; j++)
        {
            float phi = MathF.Tau * j / segments;
            // The unit direction serves as the normal before scaling and shifting, so yOffset
            // moves a hemisphere without bending its shading.
            var n = new Vector3(st * MathF.Sin(phi), ct, st * MathF.Cos(phi));
            b.Add(n * r + new Vector3(0, yOffset, 0), n, new Vector2((float)j / segments, v));
        }
    }

    // Quads between consecutive rings, each oriented away from the shape's axis.
    static void Stitch(Builder b, int start, int ringCount, int segments, Vector3 centre, float halfHeight)
    {
        int stride = segments + 1;
        for (int i = 0; i < ringCount - 1; i++)
            for (int j = 0; j < segments; j++)
            {
                // Rings must be contiguous and segments + 1 long. With 16 segments the first quad
                // is 0, 17, 18, 1; the last one ends on the doubled seam vertex, so no index
                // wraps.
                int a = start + i * stride + j, bb = a + stride, c = bb + 1, d = a + 1;
                Vector3 mid = (b.v[a] + b.v[bb] + b.v[c] + b.v[d]) * 0.25f;
                // Outward from the nearest point of the axis segment (a sphere has a zero-length one).
                Vector3 axisPoint = new(0, Math.Clamp(mid.Y, -halfHeight, halfHeight), 0);
                // On a capsule, a quad above y = 0.5 measures from (0, 0.5, 0), the hemisphere's
                // centre, while a wall quad measures straight out from the axis at its own height.
                Vector3 outward = mid - axisPoint - centre;
                b.Tri(a, bb, c, outward);
                b.Tri(a, c, d, outward);
            }
    }
}
