// The static merge drops triangles nobody can see: those whose front lies inside a solid box.
using System.Numerics;
using Desktop.Scene3D;
using Platform;
using Xunit;

namespace Tests.Desktop;

public class HiddenTriangleTests
{
    // One triangle as its own object; its front is where Cross(b - a, c - a) points.
    static void Triangle(GeometryBatch batch, Vector3 a, Vector3 b, Vector3 c)
    {
        var chunk = batch.Reserve(3, 3);
        int v = chunk.vertexCount, first = chunk.indexCount;
        chunk.pos[v] = a; chunk.pos[v + 1] = b; chunk.pos[v + 2] = c;
        chunk.idx[first] = (ushort)v; chunk.idx[first + 1] = (ushort)(v + 1); chunk.idx[first + 2] = (ushort)(v + 2);
        batch.Commit(chunk, 3, 3);
        var min = Vector3.Min(a, Vector3.Min(b, c)); var max = Vector3.Max(a, Vector3.Max(b, c));
        GeometryBatch.MarkObject(chunk, first, new Bounds((min + max) / 2, max - min));
    }

    // An upward triangle at height y over the floor's middle, or facing down when flipped.
    static void Flat(GeometryBatch batch, float y, bool down = false, float reach = 0.5f)
    {
        var a = new Vector3(0, y, 0); var b = new Vector3(0, y, reach); var c = new Vector3(reach, y, 0);
        if (down) Triangle(batch, a, c, b); else Triangle(batch, a, b, c);
    }

    [Theory]
    [InlineData(-0.2f, false, 0.5f, true)]   // a skirt's top inside the floor slab
    [InlineData(0f, true, 0.3f, true)]       // a block's bottom standing on the floor
    [InlineData(0f, false, 0.5f, false)]     // a sign painted flush on the floor faces out: seen
    [InlineData(0.05f, false, 0.5f, false)]  // above the floor
    [InlineData(-0.2f, false, 3f, false)]    // reaches out of the slab: its end shows
    public void A_triangle_is_dropped_only_when_its_front_lies_inside_a_solid_box(float y, bool down, float reach, bool dropped)
    {
        var batch = new GeometryBatch("test");
        batch.Begin();
        // The floor slab: 4 x 0.3 x 4 m, top at y = 0, marked solid (it has one face of its own here).
        var world = Matrix4x4.CreateScale(4f, 0.3f, 4f) * Matrix4x4.CreateTranslation(0, -0.15f, 0);
        Flat(batch, 0f);
        var chunk = batch.Reserve(0, 0);
        batch.MarkSolidBox(chunk, world, new Bounds(new Vector3(0, -0.15f, 0), new Vector3(4f, 0.3f, 4f)));
        Flat(batch, y, down, reach);

        int removed = batch.Freeze();

        Assert.Equal(dropped ? 1 : 0, removed);
        Assert.Equal(dropped ? 1 : 2, batch.TriangleCount);
    }
}
