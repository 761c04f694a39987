// The moving things are collected in two shares: the second share's pieces, appended to the
// first's batch, must give exactly the batch one pass writes, chunk breaks included.
using System.Numerics;
using Desktop.Scene3D;
using Xunit;

namespace Tests.Desktop;

/// <summary>
/// Checks GeometryBatch.AppendFrom against a batch written in a single pass. Pieces makes
/// repeatable random meshes, Write sends a range of them to a batch, and AssertSame compares two
/// batches chunk by chunk. The theory moves the split through the list; the fact builds the one
/// case where the room a piece asked for and the room it used lead to different chunk breaks.
/// </summary>
public class GeometryBatchAppendTests
{
    sealed record Piece(Vector3[] verts, Vector3[] normals, int[] tris, Matrix4x4 world, bool doubleSided);

    /// <summary>
    /// The same seed gives the same meshes as long as the order of the rng calls stays as it is. A
    /// piece has 3 to maxVertices - 1 vertices and at least one triangle; corners are drawn freely,
    /// so a triangle may repeat one and some vertices may go unused.
    /// </summary>
    static List<Piece> Pieces(int seed, int count, int maxVertices)
    {
        var rng = new Random(seed);
        Vector3 R() => new((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1);
        var list = new List<Piece>();
        for (int i = 0; i < count; i++)
        {
            int vc = rng.Next(3, maxVertices);
            var verts = new Vector3[vc]; var normals = new Vector3[vc];
            for (int v = 0; v < vc; v++) { verts[v] = R(); normals[v] = R(); }
            var tris = new int[rng.Next(1, vc) * 3];
            for (int t = 0; t < tris.Length; t++) tris[t] = rng.Next(vc);
            list.Add(new Piece(verts, normals, tris, Matrix4x4.CreateTranslation(R() * 10f), rng.Next(3) == 0));
        }
        return list;
    }

    static readonly SceneLighting Light = new();
    // Culled by facing: a piece asks for more room than it fills, which decides where chunks break.
    static readonly CullView View = new(new Vector3(0, 5, -20), Vector3.Zero, false);

    /// <summary>
    /// Writes pieces from up to, but not including, to. The quad depends on the index in the whole
    /// list, not in the share: a share that starts at 8 still puts one before piece 9, as the
    /// single pass does.
    /// </summary>
    static void Write(GeometryBatch batch, List<Piece> pieces, int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            var p = pieces[i];
            // Now and then a blob's quad between the meshes.
            if (i % 5 == 4) MeshWriter.Quad(batch, p.verts[0], p.verts[1], p.verts[2], p.verts[0], Vector3.UnitY, default, soft: true);
            Assert.True(MeshWriter.AppendMesh(batch, p.verts, p.normals, default, p.tris, p.world, Platform.Color.white, 1f, p.doubleSided, Light, in View));
        }
    }

    static void AssertSame(GeometryBatch expected, GeometryBatch actual, string what)
    {
        Assert.Equal(expected.VertexCount, actual.VertexCount);
        Assert.Equal(expected.TriangleCount, actual.TriangleCount);
        // Only filled chunks count, since a refilled batch may hold empty ones; the loop below
        // relies on the filled ones coming first.
        int used = expected.Chunks.Count(c => c.vertexCount > 0);
        Assert.Equal(used, actual.Chunks.Count(c => c.vertexCount > 0));
        for (int i = 0; i < used; i++)
        {
            GeometryBatch.Chunk e = expected.Chunks[i], a = actual.Chunks[i];
            // The counts are checked before the contents, so that slicing the actual arrays by the
            // expected lengths compares written entries only. Values must match exactly, without a
            // tolerance.
            Assert.True(e.vertexCount == a.vertexCount && e.indexCount == a.indexCount, $"{what}: chunk {i} holds {a.vertexCount}/{a.indexCount}, not {e.vertexCount}/{e.indexCount}");
            Assert.True(e.pos.AsSpan(0, e.vertexCount).SequenceEqual(a.pos.AsSpan(0, e.vertexCount)), $"{what}: chunk {i} positions");
            Assert.True(e.col.AsSpan(0, e.vertexCount).SequenceEqual(a.col.AsSpan(0, e.vertexCount)), $"{what}: chunk {i} colours");
            Assert.True(e.uv.AsSpan(0, e.vertexCount).SequenceEqual(a.uv.AsSpan(0, e.vertexCount)), $"{what}: chunk {i} sprite coordinates");
            Assert.True(e.idx.AsSpan(0, e.indexCount).SequenceEqual(a.idx.AsSpan(0, e.indexCount)), $"{what}: chunk {i} triangles");
        }
    }

    [Theory]
    [InlineData(1, 60, 80)]       // a crowd of small parts: all in one chunk
    [InlineData(2, 24, 12000)]    // big pieces: the batch runs over several chunks, breaks fall inside either share
    public void Appending_the_second_share_gives_what_one_pass_writes_wherever_the_split_falls(int seed, int count, int maxVertices)
    {
        var pieces = Pieces(seed, count, maxVertices);
        var once = new GeometryBatch("one pass", 1024);
        var front = new GeometryBatch("front", 1024);
        var back = new GeometryBatch("back", 1024, keepsPieces: true);
        // Two frames each: the batches are refilled, as every frame.
        for (int frame = 0; frame < 2; frame++)
            for (int split = 0; split <= count; split += Math.Max(1, count / 7))
            {
                // The split moves in steps of count / 7: 0, 8 ... 56 for 60 pieces, and 0, 3 ...
                // 24 for 24. Split 0 leaves the front share empty, and 24 of 24 the back one.
                once.Begin(); Write(once, pieces, 0, count);
                front.Begin(); back.Begin();
                Write(front, pieces, 0, split);
                Write(back, pieces, split, count);
                // Both shares must be complete by now. Only the batch that is appended from is
                // created with keepsPieces.
                front.AppendFrom(back);
                AssertSame(once, front, $"split at {split}");
            }
        // Makes sure the big pieces really filled more than one chunk; otherwise the breaks would
        // go untested.
        Assert.True(once.Chunks.Count(c => c.vertexCount > 0) >= (maxVertices > 1000 ? 2 : 1));
    }

    [Fact]
    public void A_piece_that_asked_for_more_room_than_is_left_starts_a_chunk_even_when_what_it_wrote_would_fit()
    {
        var pieces = Pieces(3, 1, 3000);
        var p = pieces[0];
        var culled = new GeometryBatch("probe", 1024);
        Write(culled, pieces, 0, 1);
        // A double-sided mesh asks for each vertex twice, once for each side. The probe batch
        // shows how many are left after culling.
        int asked = p.verts.Length * (p.doubleSided ? 2 : 1), wrote = culled.VertexCount;
        Assert.True(wrote < asked);
        // A front share that leaves room for what the piece wrote, not for what it asked.
        int fill = GeometryBatch.MaxChunkVertices - (asked + wrote) / 2;
        var big = new Vector3[fill];
        var bigTris = new int[] { 0, 1, 2 };
        // One triangle is enough, as the filler is there for its vertex count; without culling its
        // unused vertices take up room too.
        void Front(GeometryBatch b) => MeshWriter.AppendMesh(b, big, big, default, bigTris, Matrix4x4.Identity, Platform.Color.white, 0f, false, Light, CullView.None);
        var once = new GeometryBatch("one pass");
        Front(once); Write(once, pieces, 0, 1);
        var front = new GeometryBatch("front");
        var back = new GeometryBatch("back", keepsPieces: true);
        // In its own batch the piece starts in an empty chunk, so the break can only come from
        // AppendFrom going by the room asked.
        Front(front); Write(back, pieces, 0, 1);
        front.AppendFrom(back);
        // Confirms that the single pass did break here, before the appended batch is held to it.
        Assert.Equal(2, once.Chunks.Count(c => c.vertexCount > 0));
        AssertSame(once, front, "nearly full front");
    }
}
