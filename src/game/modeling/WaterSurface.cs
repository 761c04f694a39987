/*
 * Animates a rectangular water grid on the object's MeshRenderer, which must exist before Awake.
 * Awake fixes the grid size, triangles and world origin once, so later changes to size or cell
 * have no effect, while amplitude is read every frame. Animate then rewrites heights, colors and
 * normals in the arrays given to the mesh and marks it changed.
 */
using System.Numerics;
using Platform;

namespace Game.Modeling;

/// <summary>
/// A pool's surface: a grid whose vertices ride two crossing waves, tinted lighter on the crests,
/// moved in place every frame (no allocation after the first).
/// </summary>
public sealed class WaterSurface : Component
{
    public Vector2 size = new(4, 4);
    public float cell = 0.5f;
    public float amplitude = 0.04f;
    Mesh mesh = null!;
    Vector3[] vertices = Array.Empty<Vector3>();
    Color[] colors = Array.Empty<Color>();
    Vector3[] normals = Array.Empty<Vector3>();
    int nx, nz;
    Vector3 origin;

    protected override void Awake()
    {
        var r = GetComponent<MeshRenderer>()!;
        mesh = r.mesh ?? new Mesh("Water");
        r.mesh = mesh;
        // Points are cells plus one: 4 / 0.5 gives 9. Rounding up keeps the spacing at or below
        // cell, and the minimum of 2 prevents division by zero when vertices are placed.
        nx = Math.Max(2, (int)MathF.Ceiling(size.X / cell) + 1);
        nz = Math.Max(2, (int)MathF.Ceiling(size.Y / cell) + 1);
        vertices = new Vector3[nx * nz];
        colors = new Color[nx * nz];
        normals = new Vector3[nx * nz];
        var tris = new int[(nx - 1) * (nz - 1) * 6];
        int k = 0;
        for (int z = 0; z < nz - 1; z++)
            for (int x = 0; x < nx - 1; x++)
            {
                // With nx = 9 the first cell has corners 0, 1, 9, 10 and yields triangles 0, 9, 1
                // and 1, 9, 10.
                int a = z * nx + x, b = a + 1, c = a + nx, d = c + 1;
                // Clockwise seen from above.
                tris[k++] = a; tris[k++] = c; tris[k++] = b;
                tris[k++] = b; tris[k++] = c; tris[k++] = d;
            }
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
                vertices[z * nx + x] = new Vector3(-size.X / 2 + size.X * x / (nx - 1), 0, -size.Y / 2 + size.Y * z / (nz - 1));
        mesh.vertices = vertices;
        mesh.triangles = tris;
        mesh.colors = colors;
        mesh.normals = normals;
        // Must be set before the first Animate, which samples the waves at world x and z.
        origin = transform.position;
        Animate(0f);
    }

    protected override void Update() => Animate(Time.time);

    void Animate(float t)
    {
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                int i = z * nx + x;
                var v = vertices[i];
                float wx = v.X + origin.X, wz = v.Z + origin.Z;
                // The weights 0.6 and 0.4 sum to 1, so h stays within -1..1 and the height within
                // amplitude.
                float h = MathF.Sin(wx * 1.7f + t * 2.1f) * 0.6f + MathF.Sin(wz * 2.3f - t * 1.6f + wx * 0.5f) * 0.4f;
                v.Y = h * amplitude;
                vertices[i] = v;
                float crest = Math.Clamp(0.5f + h * 0.6f, 0f, 1f);
                colors[i] = new Color(0.8f + 0.2f * crest * crest, 0.86f + 0.14f * crest * crest, 1f, 1f);
                // Slopes are the derivatives of h, so their factors must follow its constants: 1.7
                // * 0.6 = 1.02, 0.5 * 0.4 = 0.2, 2.3 * 0.4 = 0.92. The normal then exaggerates
                // them fourfold.
                float dx = MathF.Cos(wx * 1.7f + t * 2.1f) * 1.02f * amplitude + MathF.Cos(wz * 2.3f - t * 1.6f + wx * 0.5f) * 0.2f * amplitude;
                float dz = MathF.Cos(wz * 2.3f - t * 1.6f + wx * 0.5f) * 0.92f * amplitude;
                normals[i] = Vector3.Normalize(new Vector3(-dx * 4f, 1f, -dz * 4f));
            }
        mesh.MarkChanged();
    }
}
