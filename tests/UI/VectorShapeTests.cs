// Which edges of a vector shape's pieces other pieces cover (those need no soft rim when drawn).
using System.Numerics;
using Platform;
using Xunit;

namespace Tests.UI;

/// <summary>
/// CoveredEdges returns a bit mask for one piece: bit n is set when other pieces cover the edge
/// from corner n to the next corner.
/// </summary>
public class VectorShapeTests
{
    [Fact]
    public void An_arcs_pieces_cover_each_others_seams_but_not_the_rings_own_edges()
    {
        var ring = new VectorShape().Arc(new Vector2(0.5f, 0.5f), 0.3f, 0.09f, 0, 360);
        // Without a lower bound, a shape with no pieces would skip the loop and pass.
        Assert.True(ring.polygonCount >= 3);
        for (int p = 0; p < ring.polygonCount; p++)
        {
            // Each piece runs inner start, outer start, outer end, inner end: edge 0 and 2 are seams.
            ulong covered = ring.CoveredEdges(p);
            // Bits 1 and 3, the outer and inner rim, stay clear. The ring is closed, so the first
            // and last piece have both seams covered too.
            Assert.Equal(0b0101UL, covered);
        }
    }

    [Fact]
    public void An_open_arc_keeps_its_two_end_edges()
    {
        var arc = new VectorShape().Arc(new Vector2(0.5f, 0.5f), 0.3f, 0.09f, 0, 90);
        // Only the free ends are checked: no neighbour lies beyond edge 0 of the first piece or
        // edge 2 of the last.
        int last = arc.polygonCount - 1;
        Assert.False((arc.CoveredEdges(0) & 0b0001) != 0, "the first piece's start");
        Assert.False((arc.CoveredEdges(last) & 0b0100) != 0, "the last piece's end");
    }

    [Fact]
    public void Pieces_that_only_touch_keep_their_edges_and_a_piece_inside_another_loses_them_all()
    {
        var touching = new VectorShape()
            .Add(new(0, 0), new(0.5f, 0), new(0.5f, 1), new(0, 1))
            .Add(new(0.5f, 0), new(1, 0), new(1, 1), new(0.5f, 1));
        // The pieces share the edge at x 0.5, but contact alone does not count as cover.
        Assert.Equal(0UL, touching.CoveredEdges(0));
        Assert.Equal(0UL, touching.CoveredEdges(1));

        var nested = new VectorShape()
            .Add(new(0, 0), new(1, 0), new(1, 1), new(0, 1))
            .Add(new(0.4f, 0.6f), new(0.4f, 0.4f), new(0.6f, 0.4f), new(0.6f, 0.6f)); // clockwise on purpose
        Assert.Equal(0UL, nested.CoveredEdges(0));
        Assert.Equal(0b1111UL, nested.CoveredEdges(1));
    }

    [Fact]
    public void Covered_edges_follow_the_shape_when_it_changes()
    {
        var s = new VectorShape().Add(new(0.4f, 0.4f), new(0.6f, 0.4f), new(0.6f, 0.6f), new(0.4f, 0.6f));
        // Asking before the second Add means an answer kept from this call would show up as stale
        // below.
        Assert.Equal(0UL, s.CoveredEdges(0));
        s.Add(new(0, 0), new(1, 0), new(1, 1), new(0, 1));
        Assert.Equal(0b1111UL, s.CoveredEdges(0));
    }
}
