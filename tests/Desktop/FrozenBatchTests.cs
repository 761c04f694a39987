// A still moving thing is merged once and culled each frame like the static geometry: it must
// come out as the moving path writes it, and merging again in play must not allocate.
using System.Numerics;
using Desktop.Scene3D;
using Platform;
using Xunit;
using RColor = Raylib_cs.Color;

namespace Tests.Desktop;

/// <summary>
/// Compares two routes to the same picture: meshes culled while they are written, and meshes merged
/// whole, frozen and then culled by GeometryBatch. The resting route has a fixed order: Prepare
/// once, then Begin, Merge for each object, FreezeAsIs and Cull for each refill. Corners reads the
/// outcome back for comparison, and the second test repeats the cycle while counting allocated
/// bytes.
/// </summary>
public class FrozenBatchTests
{
    /// <summary>
    /// Reserve(0, 0) asks for no room and so hands back the current chunk; only that one is read,
    /// so the geometry must fit in a single chunk. Corners are looked up through the indices, so
    /// two batches may number their vertices differently and still compare equal.
    /// </summary>
    static List<(Vector3, RColor)> Corners(GeometryBatch batch)
    {
        var list = new List<(Vector3, RColor)>();
        var c = batch.Reserve(0, 0);
        for (int i = 0; i < c.indexCount; i++) list.Add((c.pos[c.idx[i]], c.col[c.idx[i]]));
        return list;
    }

    static void Merge(GeometryBatch batch, Platform.Mesh mesh, Matrix4x4 world, bool doubleSided, SceneLighting lighting)
    {
        var chunk = batch.Reserve(0, 0);
        // Taken before the append, so that MarkObject covers just the indices this mesh adds.
        // CullView.None keeps the triangles of every side, as the eye is only known later, in
        // Cull.
        int first = chunk.indexCount;
        MeshWriter.AppendMesh(batch, mesh.vertices, mesh.normals, mesh.colors, mesh.triangles, world, new Platform.Color(0.9f, 0.5f, 0.3f, 1f), 1f,
            doubleSided, lighting, CullView.None);
        GeometryBatch.MarkObject(chunk, first, mesh.bounds.Transformed(world));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Culling_the_merged_bricks_gives_the_triangles_the_moving_path_writes(bool doubleSided, bool orthographic)
    {
        var box = Platform.Mesh.Box();
        var lighting = new SceneLighting();
        lighting.Set(new Vector3(0.3f, 0.3f, 0.35f), [(new Vector3(0.4f, -1f, 0.3f), new Vector3(0.9f, 0.9f, 0.8f))]);
        var eye = new Vector3(2f, 5f, -8f);
        var view = new CullView(eye, Vector3.Normalize(new Vector3(0, -0.3f, 1f)), orthographic);
        var bricks = new List<Matrix4x4>();
        for (int i = 0; i < 6; i++)
            bricks.Add(Matrix4x4.CreateScale(0.5f, 0.25f, 0.3f) * Matrix4x4.CreateRotationY(i * 0.3f) * Matrix4x4.CreateTranslation(i * 0.55f - 1.5f, 0.125f + (i % 2) * 0.25f, 3f));

        var moving = new GeometryBatch("moving"); moving.Begin();
        var resting = new GeometryBatch("resting", 1024); resting.Prepare(16); resting.Begin();
        foreach (var w in bricks)
        {
            MeshWriter.AppendMesh(moving, box.vertices, box.normals, box.colors, box.triangles, w, new Platform.Color(0.9f, 0.5f, 0.3f, 1f), 1f,
                doubleSided, lighting, in view);
            Merge(resting, box, w, doubleSided, lighting);
        }
        resting.FreezeAsIs();
        // The predicate accepts whatever it is asked about, so it drops nothing and the facing of
        // the triangles decides what is left.
        resting.Cull(eye, orthographic, view.direction, _ => true);

        // The lists are compared in order, so culling must also keep the sequence in which the
        // triangles were merged.
        Assert.Equal(Corners(moving), Corners(resting));
        Assert.Equal(moving.TriangleCount, resting.TriangleCount);
    }

    [Fact]
    public void A_prepared_batch_merged_again_and_culled_allocates_nothing()
    {
        var box = Platform.Mesh.Box();
        var lighting = new SceneLighting();
        lighting.Set(new Vector3(0.5f, 0.5f, 0.5f), []);
        var batch = new GeometryBatch("resting", 2048);
        batch.Prepare(64);
        void Fill(int count)
        {
            batch.Begin();
            for (int i = 0; i < count; i++) Merge(batch, box, Matrix4x4.CreateTranslation(i, 0, 5), false, lighting);
            batch.FreezeAsIs();
            batch.Cull(new Vector3(0, 3, -5), false, Vector3.UnitZ, _ => true);
        }
        Fill(2); // the first use compiles the code paths
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Grows, shrinks and grows again: 60 objects are more than any earlier fill had, yet below
        // the 64 given to Prepare, so no refill may need new arrays.
        Fill(40);
        Fill(10);
        Fill(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
