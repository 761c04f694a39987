// A moving mesh is written facing-first: only the triangles (sides) that face the eye, and only
// their vertices, lit exactly as when every vertex was lit and the far ones dropped afterwards.
using System.Numerics;
using Desktop.Scene3D;
using Platform;
using Xunit;
using RColor = Raylib_cs.Color;

namespace Tests.Desktop;

public class MeshWriterTests
{
    static readonly Vector3 Eye = new(3f, 4f, -6f);

    // The written triangles as corner positions and colours, in the order they were written.
    static List<(Vector3 p, RColor c)> Corners(GeometryBatch batch, bool onlyFacing, CullView view) => Corners(batch, onlyFacing, view, new HashSet<int>());

    static List<(Vector3 p, RColor c)> Corners(GeometryBatch batch, bool onlyFacing, CullView view, HashSet<int> usedVertices)
    {
        var list = new List<(Vector3, RColor)>();
        var c = batch.Reserve(0, 0);
        for (int t = 0; t < c.indexCount; t += 3)
        {
            Vector3 a = c.pos[c.idx[t]], b = c.pos[c.idx[t + 1]], d = c.pos[c.idx[t + 2]];
            Vector3 n = Vector3.Cross(b - a, d - a);
            float side = view.orthographic ? -Vector3.Dot(n, view.direction) : Vector3.Dot(n, view.eye - a);
            if (onlyFacing && side <= 0f) continue;
            for (int k = 0; k < 3; k++) { list.Add((c.pos[c.idx[t + k]], c.col[c.idx[t + k]])); usedVertices.Add(c.idx[t + k]); }
        }
        return list;
    }

    public static TheoryData<bool, bool, bool, bool, int> Cases => new()
    {
        // double-sided, mirrored placement, inside out, orthographic, seed
        { false, false, false, false, 1 },
        { true, false, false, false, 2 },
        { false, true, false, false, 3 },
        { true, true, false, false, 4 },
        { false, false, true, false, 5 },
        { true, false, false, true, 6 },
        { false, false, false, true, 7 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Facing_first_writes_what_lighting_everything_and_culling_after_wrote(bool doubleSided, bool mirrored, bool inverted, bool ortho, int seed)
    {
        var rng = new Random(seed);
        Vector3 R() => new((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1);
        // Some vertices no triangle uses: they must not be written either.
        int vc = 40;
        var verts = new Vector3[vc]; var normals = new Vector3[vc]; var colors = new Platform.Color[vc];
        for (int i = 0; i < vc; i++)
        {
            verts[i] = R() * 2f; normals[i] = R();
            colors[i] = new Platform.Color((float)rng.NextDouble(), (float)rng.NextDouble(), (float)rng.NextDouble(), 1f);
        }
        var tris = new int[60 * 3];
        for (int i = 0; i < tris.Length; i += 3)
        {
            // Three distinct corners: a flat triangle faces neither way.
            tris[i] = rng.Next(vc - 5);
            do tris[i + 1] = rng.Next(vc - 5); while (tris[i + 1] == tris[i]);
            do tris[i + 2] = rng.Next(vc - 5); while (tris[i + 2] == tris[i] || tris[i + 2] == tris[i + 1]);
        }
        var world = Matrix4x4.CreateScale(mirrored ? -1.5f : 1.5f, 0.7f, 1.2f) * Matrix4x4.CreateFromYawPitchRoll(0.4f, 0.3f, 0.1f)
                    * Matrix4x4.CreateTranslation(1f, 0.5f, 2f);
        var lighting = new SceneLighting();
        lighting.Set(new Vector3(0.3f, 0.35f, 0.4f), [(new Vector3(0.3f, -1f, 0.5f), new Vector3(0.9f, 0.85f, 0.8f))]);
        var view = new CullView(Eye, Vector3.Normalize(-Eye), ortho);
        var tint = new Platform.Color(0.8f, 0.6f, 0.5f, 1f);

        var all = new GeometryBatch("all"); all.Begin();
        var facing = new GeometryBatch("facing"); facing.Begin();
        Assert.True(MeshWriter.AppendMesh(all, verts, normals, colors, tris, world, tint, 1f, doubleSided, lighting, CullView.None, inverted));
        Assert.True(MeshWriter.AppendMesh(facing, verts, normals, colors, tris, world, tint, 1f, doubleSided, lighting, view, inverted));

        var usedVertices = new HashSet<int>();
        var expected = Corners(all, true, view, usedVertices);
        Assert.NotEmpty(expected);
        Assert.Equal(expected, Corners(facing, false, view));
        // Only the vertices (of each side) the kept triangles use are written.
        Assert.Equal(usedVertices.Count, facing.VertexCount);
    }

    [Fact]
    public void A_box_seen_from_a_corner_writes_its_three_near_faces_only()
    {
        var box = Platform.Mesh.Box();
        var lighting = new SceneLighting();
        lighting.Set(new Vector3(0.5f, 0.5f, 0.5f), []);
        var batch = new GeometryBatch("box"); batch.Begin();
        MeshWriter.AppendMesh(batch, box.vertices, box.normals, box.colors, box.triangles, Matrix4x4.Identity, new Platform.Color(1, 1, 1, 1), 1f,
            false, lighting, new CullView(Eye, Vector3.Normalize(-Eye), false));
        Assert.Equal(6, batch.TriangleCount);
        Assert.Equal(12, batch.VertexCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_flat_face_shares_its_corners_light_and_each_corner_still_gets_its_own_colour(bool doubleSided)
    {
        // Corners of one face share a normal: the light worked out once must be each corner's own.
        var box = Platform.Mesh.Box();
        var colors = new Platform.Color[box.vertexCount];
        for (int i = 0; i < colors.Length; i++) colors[i] = new Platform.Color(0.4f + 0.02f * i, 0.9f - 0.03f * i, 0.5f, 1f);
        var lighting = new SceneLighting();
        lighting.Set(new Vector3(0.25f, 0.3f, 0.35f), [(new Vector3(0.5f, -1f, 0.2f), new Vector3(1.2f, 1.1f, 0.9f))]);
        var world = Matrix4x4.CreateScale(1f, 2f, 0.5f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(0, 1, 4);
        var tint = new Platform.Color(0.9f, 0.8f, 0.7f, 1f);
        var view = new CullView(Eye, Vector3.Normalize(-Eye), false);
        var batch = new GeometryBatch("box"); batch.Begin();
        // Inside out, a double-sided box shows the inner sides of its far faces: the back light.
        MeshWriter.AppendMesh(batch, box.vertices, box.normals, colors, box.triangles, world, tint, 1f, doubleSided, lighting, view, inverted: doubleSided);

        Matrix4x4.Invert(world, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        var c = batch.Reserve(0, 0);
        for (int k = 0; k < c.indexCount; k++)
        {
            int w = c.idx[k];
            // Box corners share positions (three faces meet there): one of them, lit from one side, is this vertex.
            bool found = Enumerable.Range(0, box.vertexCount).Any(i => Vector3.Transform(box.vertices[i], world) == c.pos[w]
                && (Same(Lit(i), c.col[w]) || doubleSided && Same(Lit(i, back: true), c.col[w])));
            Assert.True(found, $"vertex {w} at {c.pos[w]}");

            RColor Lit(int i, bool back = false)
            {
                var n = Vector3.Normalize(Vector3.TransformNormal(box.normals[i], new Matrix4x4(nm.M11, nm.M12, nm.M13, 0, nm.M21, nm.M22, nm.M23, 0, nm.M31, nm.M32, nm.M33, 0, 0, 0, 0, 1)));
                var rgb = new Vector3(tint.r, tint.g, tint.b) * new Vector3(colors[i].r, colors[i].g, colors[i].b)
                          * Vector3.Lerp(Vector3.One, lighting.Evaluate(c.pos[w], back ? -n : n), 1f);
                return MeshWriter.ToBytes(new Platform.Color(rgb.X, rgb.Y, rgb.Z, 1f));
            }
        }
    }

    static bool Same(RColor a, RColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;
}
