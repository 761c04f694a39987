using System.Numerics;
using Raylib_cs;

namespace Desktop.Gfx;

/// <summary>
/// Primitive shapes as CPU arrays, centred on the origin, appended to a <see cref="MeshData"/> so they can be merged.
/// Flat faces get their own vertices (hard edges on boxes and caps); round surfaces share smooth normals.
/// Defaults match the usual unit primitives: 1x1x1 box, 0.5 radius sphere, cylinder and capsule of height 2.
/// </summary>
public static class Primitives
{
    public static MeshData Box(Vector3 size, Color color) { var m = new MeshData(24, 36); AddBox(m, size, color); return m; }
    public static MeshData Sphere(float radius, Color color, int rings = 8, int segments = 12) { var m = new MeshData(); AddSphere(m, radius, color, rings, segments); return m; }
    public static MeshData Cylinder(float radius, float height, Color color, int segments = 16) { var m = new MeshData(); AddCylinder(m, radius, height, color, segments); return m; }
    public static MeshData Capsule(float radius, float height, Color color, int hemisphereRings = 4, int segments = 12) { var m = new MeshData(); AddCapsule(m, radius, height, color, hemisphereRings, segments); return m; }
    public static MeshData Plane(float width, float depth, Color color) { var m = new MeshData(4, 6); AddPlane(m, width, depth, color); return m; }

    public static void AddBox(MeshData m, Vector3 size, Color color)
    {
        Vector3 h = size * 0.5f;
        // Each face: normal, u and v axes with u x v = normal so the quad winds counter-clockwise from outside.
        AddFace(m, new Vector3(h.X, 0, 0), -Vector3.UnitZ * h.Z, Vector3.UnitY * h.Y, Vector3.UnitX, color);
        AddFace(m, new Vector3(-h.X, 0, 0), Vector3.UnitZ * h.Z, Vector3.UnitY * h.Y, -Vector3.UnitX, color);
        AddFace(m, new Vector3(0, h.Y, 0), Vector3.UnitX * h.X, -Vector3.UnitZ * h.Z, Vector3.UnitY, color);
        AddFace(m, new Vector3(0, -h.Y, 0), Vector3.UnitX * h.X, Vector3.UnitZ * h.Z, -Vector3.UnitY, color);
        AddFace(m, new Vector3(0, 0, h.Z), Vector3.UnitX * h.X, Vector3.UnitY * h.Y, Vector3.UnitZ, color);
        AddFace(m, new Vector3(0, 0, -h.Z), -Vector3.UnitX * h.X, Vector3.UnitY * h.Y, -Vector3.UnitZ, color);
    }

    /// <summary>Horizontal quad on XZ facing +Y.</summary>
    public static void AddPlane(MeshData m, float width, float depth, Color color) =>
        AddFace(m, Vector3.Zero, Vector3.UnitX * (width * 0.5f), -Vector3.UnitZ * (depth * 0.5f), Vector3.UnitY, color);

    /// <summary>Quad centred at <paramref name="center"/> spanning ±u, ±v (half extents already applied).</summary>
    public static void AddFace(MeshData m, Vector3 center, Vector3 u, Vector3 v, Vector3 normal, Color color)
    {
        int a = m.AddVertex(center - u - v, normal, new Vector2(0, 1), color);
        int b = m.AddVertex(center + u - v, normal, new Vector2(1, 1), color);
        int c = m.AddVertex(center + u + v, normal, new Vector2(1, 0), color);
        int d = m.AddVertex(center - u + v, normal, new Vector2(0, 0), color);
        m.AddQuad(a, b, c, d);
    }

    public static void AddSphere(MeshData m, float radius, Color color, int rings = 8, int segments = 12)
    {
        rings = Math.Max(rings, 2);
        segments = Math.Max(segments, 3);
        int start = m.VertexCount;
        for (int i = 0; i <= rings; i++)
            AddRing(m, MathF.PI * i / rings, radius, 0f, segments, color, (float)i / rings);
        StitchRings(m, start, rings + 1, segments, skipPoles: true);
    }

    /// <summary>Capsule along Y; <paramref name="height"/> is the full tip-to-tip length (at least 2 radius).</summary>
    public static void AddCapsule(MeshData m, float radius, float height, Color color, int hemisphereRings = 4, int segments = 12)
    {
        hemisphereRings = Math.Max(hemisphereRings, 1);
        segments = Math.Max(segments, 3);
        float half = MathF.Max(height * 0.5f - radius, 0f);
        int start = m.VertexCount;
        int ringCount = 2 * (hemisphereRings + 1);
        for (int i = 0; i <= hemisphereRings; i++)
            AddRing(m, MathF.PI * 0.5f * i / hemisphereRings, radius, half, segments, color, (float)i / (ringCount - 1));
        for (int i = 0; i <= hemisphereRings; i++)
            AddRing(m, MathF.PI * 0.5f * (1f + (float)i / hemisphereRings), radius, -half, segments, color, (float)(i + hemisphereRings + 1) / (ringCount - 1));
        StitchRings(m, start, ringCount, segments, skipPoles: true);
    }

    /// <summary>Cylinder along Y with flat caps.</summary>
    public static void AddCylinder(MeshData m, float radius, float height, Color color, int segments = 16)
    {
        segments = Math.Max(segments, 3);
        float hy = height * 0.5f;
        int start = m.VertexCount;
        for (int j = 0; j <= segments; j++)
        {
            float phi = MathF.Tau * j / segments;
            var n = new Vector3(MathF.Sin(phi), 0, MathF.Cos(phi));
            m.AddVertex(new Vector3(n.X * radius, hy, n.Z * radius), n, new Vector2((float)j / segments, 0), color);
        }
        for (int j = 0; j <= segments; j++)
        {
            float phi = MathF.Tau * j / segments;
            var n = new Vector3(MathF.Sin(phi), 0, MathF.Cos(phi));
            m.AddVertex(new Vector3(n.X * radius, -hy, n.Z * radius), n, new Vector2((float)j / segments, 1), color);
        }
        StitchRings(m, start, 2, segments, skipPoles: false);
        AddCap(m, hy, radius, segments, Vector3.UnitY, color);
        AddCap(m, -hy, radius, segments, -Vector3.UnitY, color);
    }

    /// <summary>Flat disc on XZ facing +Y, as a triangle fan.</summary>
    public static void AddDisc(MeshData m, float radius, Color color, int segments = 16) =>
        AddCap(m, 0f, radius, segments, Vector3.UnitY, color);

    static void AddCap(MeshData m, float y, float radius, int segments, Vector3 normal, Color color)
    {
        int center = m.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f), color);
        int first = m.VertexCount;
        for (int j = 0; j <= segments; j++)
        {
            float phi = MathF.Tau * j / segments;
            float s = MathF.Sin(phi), c = MathF.Cos(phi);
            m.AddVertex(new Vector3(s * radius, y, c * radius), normal, new Vector2(0.5f + 0.5f * s, 0.5f - 0.5f * c), color);
        }
        bool up = normal.Y > 0;
        for (int j = 0; j < segments; j++)
        {
            if (up) m.AddTriangle(center, first + j, first + j + 1);
            else m.AddTriangle(center, first + j + 1, first + j);
        }
    }

    // Ring of segments+1 vertices (seam duplicated for texture coordinates) at polar angle theta, shifted up by yOffset.
    static void AddRing(MeshData m, float theta, float radius, float yOffset, int segments, Color color, float v)
    {
        float st = MathF.Sin(theta), ct = MathF.Cos(theta);
        for (int j = 0; j <= segments; j++)
        {
            float phi = MathF.Tau * j / segments;
            var n = new Vector3(st * MathF.Sin(phi), ct, st * MathF.Cos(phi));
            m.AddVertex(n * radius + new Vector3(0, yOffset, 0), n, new Vector2((float)j / segments, v), color);
        }
    }

    // Quads between consecutive rings; at a pole ring (all vertices coincide) one triangle of the quad is degenerate and skipped.
    static void StitchRings(MeshData m, int start, int ringCount, int segments, bool skipPoles)
    {
        int stride = segments + 1;
        for (int i = 0; i < ringCount - 1; i++)
        {
            for (int j = 0; j < segments; j++)
            {
                int a = start + i * stride + j;       // top left
                int b = a + stride;                   // bottom left
                int c = b + 1;                        // bottom right
                int d = a + 1;                        // top right
                bool topPole = skipPoles && i == 0;
                bool bottomPole = skipPoles && i == ringCount - 2;
                if (!bottomPole) m.AddTriangle(a, b, c);
                if (!topPole) m.AddTriangle(a, c, d);
            }
        }
    }
}
