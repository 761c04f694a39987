// The walkable map: floors, blockers and the clearance field, and that local rebuilds give the same map as a
// fresh build (the fault a local update would hide best).
using System.Numerics;
using Platform.Navigation;
using Xunit;
using static Tests.Navigation.NavFixtures;

namespace Tests.Navigation;

/// <summary>
/// Checks the walkable map against distances that can be worked out by hand. Each test builds its
/// own small NavWorld, usually the 20 m floor from NavFixtures, changes its floors or blockers, and
/// then reads the result through queries such as IsWalkable, Clearance, SamplePosition or FindPath.
/// No test calls a rebuild itself, so a query made straight after a change must already see it. The
/// randomised test goes further and compares a world edited many times with one built from the same
/// boxes in one go.
/// </summary>
public class NavMapTests
{
    [Theory]
    // point, radius, walkable — floor is -10..10; a 2 x 2 blocker sits at (4, 4)
    [InlineData(0f, 0f, 0.5f, true)]
    [InlineData(9.4f, 0f, 0.5f, true)]     // 0.6 from the edge
    [InlineData(9.6f, 0f, 0.5f, false)]    // 0.4 from the edge
    [InlineData(10.5f, 0f, 0.1f, false)]   // off the floor
    [InlineData(4f, 4f, 0.1f, false)]      // inside the blocker
    [InlineData(5.6f, 4f, 0.5f, true)]     // 0.6 from its side
    [InlineData(5.4f, 4f, 0.5f, false)]    // 0.4 from its side
    [InlineData(5.4f, 4f, 0.3f, true)]     // a thinner agent fits there
    [InlineData(0f, 0f, 3f, true)]         // radius larger than the initial clearance cap
    [InlineData(7.5f, 0f, 3f, false)]      // 2.5 from the edge
    public void IsWalkable_respects_floor_edges_blockers_and_radius(float x, float z, float r, bool expected)
    {
        NavWorld w = Floor();
        // The box covers x and z from 3 to 5, so the row at x = 5.6 lies 0.6 from its side and the
        // one at 5.4 lies 0.4 away.
        w.AddBlocker(new Vector3(4, 1, 4), new Vector3(2, 2, 2), Quaternion.Identity);
        Assert.Equal(expected, w.IsWalkable(new Vector3(x, 0, z), r));
    }

    [Fact]
    public void Clearance_is_the_distance_to_the_nearest_wall_or_edge()
    {
        NavWorld w = Floor();
        w.AddBlocker(new Vector3(0, 1, 0), new Vector3(2, 2, 2), Quaternion.Identity);
        w.IsWalkable(Vector3.Zero, 2.5f); // widen the cap so 3 m is not clamped
        // The box's side is at x = 1, so 2.1 gives 1.1 and, on the next line, -3.9 gives 2.9. The
        // last argument is a number of decimals, not a tolerance.
        Assert.Equal(1.1f, w.Clearance(new Vector3(2.1f, 0, 0.1f)), 3);
        Assert.Equal(2.9f, w.Clearance(new Vector3(-3.9f, 0, 0.1f)), 3);
        Assert.Equal(0.5f, w.Clearance(new Vector3(9.5f, 0, 5.1f)), 3);     // floor edge at x = 10
        Assert.True(w.Clearance(new Vector3(0, 0, 0)) < 0);                 // blocked ground is negative
        float diag = w.Clearance(new Vector3(2.5f, 0, 2.5f));               // 1.5 * sqrt 2 from the corner
        // The corner is at (1, 1). The range is wider below than above, so the field may read up
        // to 0.1 short on a diagonal but only 0.06 long.
        Assert.InRange(diag, 2.12f - 0.1f, 2.12f + 0.06f);
    }

    [Fact]
    public void Blocker_switching_and_resizing_change_what_is_free()
    {
        NavWorld w = Floor();
        int id = w.AddBlocker(new Vector3(0, 1, 0), new Vector3(1, 2, 1), Quaternion.Identity);
        // With a 1 m box the side is at x = 0.5, which leaves 0.7 m here, enough for radius 0.5.
        // Grown to 3 m the side moves to 1.5 and covers the point.
        var p = new Vector3(1.2f, 0, 0);
        Assert.True(w.IsWalkable(p, 0.5f));
        w.SetBlocker(id, new Vector3(0, 1, 0), new Vector3(3, 2, 1), Quaternion.Identity, true); // grown along x
        Assert.False(w.IsWalkable(p, 0.5f));
        w.SetBlockerEnabled(id, false);
        Assert.True(w.IsWalkable(Vector3.Zero, 0.5f));
        Assert.False(w.IsBlockerEnabled(id));
        w.SetBlockerEnabled(id, true);
        Assert.False(w.IsWalkable(Vector3.Zero, 0.5f));
        w.RemoveBlocker(id);
        Assert.True(w.IsWalkable(Vector3.Zero, 0.5f));
        // An id is dead once its blocker is removed. Assert.Throws wants exactly this exception
        // type, so a derived one would fail the test.
        Assert.Throws<ArgumentException>(() => w.RemoveBlocker(id));
    }

    [Fact]
    public void Rotated_blocker_blocks_its_footprint_not_its_bounding_box()
    {
        NavWorld w = Floor();
        // Both sample points lie 1.7 m from the centre. The box reaches 2 m along its length, but
        // its bounding box reaches only about 1.56 m along x and z, so 1.2 is inside those bounds
        // on either diagonal.
        w.AddBlocker(new Vector3(0, 1, 0), new Vector3(4, 2, 0.4f), Yaw(45));
        Assert.False(w.IsWalkable(new Vector3(1.2f, 0, -1.2f), 0.1f)); // on the diagonal (local +x maps to (cos, -sin))
        Assert.True(w.IsWalkable(new Vector3(1.2f, 0, 1.2f), 0.1f));   // the other diagonal, inside the bounding box
    }

    [Fact]
    public void Thin_glass_still_blocks()
    {
        NavWorld w = Floor();
        // The pane spans x = 0.02 to 0.04, a tenth of the 0.2 m cell size, so blocking must not
        // depend on a cell-sized overlap.
        w.AddBlocker(new Vector3(0.03f, 1, 0), new Vector3(0.02f, 2, 6), Quaternion.Identity);
        Assert.False(w.IsWalkable(new Vector3(0.03f, 0, 0), 0.05f));
        var path = new List<Vector3>();
        Assert.True(w.FindPath(new Vector3(-2, 0, 0), new Vector3(2, 0, 0), 0.3f, path));
        // The pane runs from z = -3 to 3 across the straight line. A path of just two corners
        // would be start and goal, straight through it.
        Assert.True(path.Count > 2, "the path must go round the glass");
    }

    [Fact]
    public void Blockers_only_block_floors_within_their_height()
    {
        var w = new NavWorld();
        w.AddWalkable(new Vector3(0, 0, 0), new Vector2(10, 10));
        w.AddWalkable(new Vector3(10, 2, 0), new Vector2(10, 10));          // a raised floor
        // The box spans y = 4.5 to 5.5 over a floor at 0. The next one spans 0 to 1 under a floor
        // at 2, and only the third touches the height of the floor it stands over.
        w.AddBlocker(new Vector3(0, 5, 0), new Vector3(2, 1, 2), Quaternion.Identity);   // hangs high above the low floor
        w.AddBlocker(new Vector3(10, 0.5f, 0), new Vector3(2, 1, 2), Quaternion.Identity); // buried under the raised floor
        w.AddBlocker(new Vector3(-3, 0.5f, 0), new Vector3(1, 1, 1), Quaternion.Identity); // on the low floor
        Assert.True(w.IsWalkable(new Vector3(0, 0, 0), 0.3f));
        Assert.True(w.IsWalkable(new Vector3(10, 2, 0), 0.3f));
        Assert.False(w.IsWalkable(new Vector3(-3, 0, 0), 0.3f));
        // The query passes y = 0 and must get 2 back, so the height comes from the floor and not
        // from the argument.
        Assert.True(w.TryGetFloorHeight(new Vector3(10, 0, 0), out float y) && y == 2f);
    }

    [Fact]
    public void Floors_at_different_heights_connect_only_by_a_small_step()
    {
        var w = new NavWorld();
        w.AddWalkable(new Vector3(0, 0, 0), new Vector2(4, 4));
        w.AddWalkable(new Vector3(4, 0.1f, 0), new Vector2(4, 4));   // flat-ish: walkable step
        w.AddWalkable(new Vector3(0, 1f, 4), new Vector2(4, 4));     // a ledge
        var path = new List<Vector3>();
        Assert.True(w.FindPath(new Vector3(0, 0, 0), new Vector3(4, 0.1f, 0), 0.3f, path, out bool reached));
        Assert.True(reached);
        Assert.Equal(0.1f, path[^1].Y, 4);
        // FindPath returns true here although the ledge cannot be reached. Callers must read the
        // out flag to tell a full path from one that ends at the closest point.
        Assert.True(w.FindPath(new Vector3(0, 0, 0), new Vector3(0, 1f, 4), 0.3f, path, out reached));
        Assert.False(reached);
        Assert.Equal(0f, path[^1].Y);
        Assert.True(path[^1].Z < 2f, "stops before the ledge");
    }

    [Fact]
    public void Yawed_walkable_covers_its_rotated_rectangle()
    {
        var w = new NavWorld();
        // Turned by 90 degrees the floor covers x from -1 to 1 and z from -4 to 4. For radius 0.2
        // the nearest free x to 3.5 is therefore about 0.8.
        w.AddWalkable(new Vector3(0, 0.5f, 0), new Vector2(8, 2), 90); // long side along world z
        Assert.True(w.IsWalkable(new Vector3(0, 0, 3.5f), 0.2f));
        Assert.False(w.IsWalkable(new Vector3(3.5f, 0, 0), 0.2f));
        Assert.True(w.SamplePosition(new Vector3(3.5f, 0, 0), 0.2f, out Vector3 near));
        Assert.InRange(near.X, 0.6f, 0.8f + 0.01f);
        Assert.Equal(0.5f, near.Y);
    }

    [Fact]
    public void SamplePosition_finds_the_nearest_point_for_the_radius()
    {
        NavWorld w = Floor();
        w.AddBlocker(new Vector3(0, 1, 0), new Vector3(2, 2, 2), Quaternion.Identity);
        // The point is inside the box and nearest to its side at x = 1, so the answer is about 1 +
        // 0.5 = 1.5, with some room for the grid.
        Assert.True(w.SamplePosition(new Vector3(0.2f, 0, 0.1f), 0.5f, out Vector3 p));
        Assert.InRange(p.X, 1.45f, 1.75f);                      // pushed out of the +x side
        Assert.True(w.IsWalkable(p, 0.5f));
        Assert.True(w.SamplePosition(new Vector3(13, 0, 3), 0.5f, out p));
        Assert.InRange(p.X, 9.3f, 9.55f);
        Assert.InRange(p.Z, 2.85f, 3.15f);
        // The floor ends at x = 10, some 30 m away, against a limit of 5 m.
        Assert.False(w.SamplePosition(new Vector3(40, 0, 0), 0.5f, 5f, out _)); // beyond maxDistance
        Assert.False(new NavWorld().SamplePosition(Vector3.Zero, 0.5f, out _));
    }

    [Fact]
    public void Removing_and_adding_floor_updates_the_map()
    {
        NavWorld w = Floor();
        // The piece spans x = 10 to 18 and touches the floor's edge, so x = 16 has 2 m free on its
        // nearest sides.
        int extra = w.AddWalkable(new Vector3(14, 0, 0), new Vector2(8, 4)); // grows the bounds
        Assert.True(w.IsWalkable(new Vector3(16, 0, 0), 0.5f));
        w.RemoveWalkable(extra);
        Assert.False(w.IsWalkable(new Vector3(16, 0, 0), 0.5f));
        Assert.Throws<ArgumentException>(() => w.RemoveWalkable(extra));
    }

    [Fact]
    public void Local_rebuilds_match_a_fresh_build()
    {
        // The fixed seed repeats the same boxes and edits on every run, so a failure can be
        // reproduced.
        var rng = new Random(7);
        NavWorld live = Floor(24, 4);
        var boxes = new List<(Vector3 c, Vector3 s, Quaternion r, bool on)>();
        for (int i = 0; i < 25; i++)
        {
            var box = RandomBox(rng);
            boxes.Add(box);
            // The returned id is dropped because the loop below uses the list index as the id.
            // That holds only while a new world hands out ids 0, 1, 2 and so on.
            live.AddBlocker(box.c, box.s, box.r, box.on);
        }
        live.IsWalkable(Vector3.Zero, 1.5f); // a wider cap makes the local windows larger, and the test harsher

        for (int round = 0; round < 12; round++)
        {
            for (int k = 0; k < 4; k++)
            {
                int id = rng.Next(boxes.Count);
                // About one edit in three only flips the switch; the others replace the whole box.
                // All four edits of a round are made before the map is queried again.
                var box = rng.Next(3) == 0 ? boxes[id] with { on = !boxes[id].on } : RandomBox(rng);
                boxes[id] = box;
                live.SetBlocker(id, box.c, box.s, box.r, box.on);
            }
            NavWorld fresh = Floor(24, 4);
            foreach (var box in boxes) fresh.AddBlocker(box.c, box.s, box.r, box.on);
            // The fresh world needs the same query as the live one, or their clearance caps could
            // differ and far points would compare unequal.
            fresh.IsWalkable(Vector3.Zero, 1.5f);
            // The floor ends at 12, so the samples start and stop just outside it and cover the
            // edges too.
            for (float x = -12.1f; x <= 12.1f; x += 0.2f)
                for (float z = -12.1f; z <= 12.1f; z += 0.2f)
                {
                    var p = new Vector3(x, 0, z);
                    Assert.Equal(fresh.Clearance(p), live.Clearance(p), 4);
                }
        }
    }

    /// <summary>
    /// Boxes stand from y = 0 to 2 and about three in four are enabled. The order of the rng calls
    /// is part of the seeded sequence, so reordering them changes every box after the first.
    /// </summary>
    static (Vector3 c, Vector3 s, Quaternion r, bool on) RandomBox(Random rng) => (
        new Vector3(rng.NextSingle() * 20 - 10, 1, rng.NextSingle() * 20 - 10),
        new Vector3(0.2f + rng.NextSingle() * 3, 2, 0.2f + rng.NextSingle() * 3),
        Yaw(rng.NextSingle() * 360),
        rng.Next(4) != 0);

    [Fact]
    public void Unchanged_SetBlocker_does_not_rebuild()
    {
        NavWorld w = Floor();
        int id = w.AddBlocker(new Vector3(0, 1, 0), new Vector3(1, 2, 1), Quaternion.Identity);
        // Querying before reading Version lets any pending rebuild finish first, so that the later
        // comparison sees only the effect of SetBlocker.
        w.IsWalkable(Vector3.Zero, 0.5f);
        int v = w.Version;
        w.SetBlocker(id, new Vector3(0, 1, 0), new Vector3(1, 2, 1), Quaternion.Identity, true);
        w.IsWalkable(Vector3.Zero, 0.5f);
        Assert.Equal(v, w.Version);
        w.SetBlocker(id, new Vector3(0.5f, 1, 0), new Vector3(1, 2, 1), Quaternion.Identity, true);
        w.IsWalkable(Vector3.Zero, 0.5f);
        Assert.NotEqual(v, w.Version);
    }

    [Fact]
    public void Bad_input_is_rejected()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new NavWorld(0));
        NavWorld w = Floor();
        Assert.Throws<ArgumentException>(() => w.AddBlocker(new Vector3(float.NaN, 0, 0), Vector3.One, Quaternion.Identity));
        // No blocker was added to this world, as the call above threw, so 99 is an unknown id.
        Assert.Throws<ArgumentException>(() => w.SetBlocker(99, Vector3.Zero, Vector3.One, Quaternion.Identity, true));
        Assert.Throws<InvalidOperationException>(() =>
        {
            var huge = new NavWorld(0.2f);
            // At 0.2 m cells this strip would be 10000 cells long. The lambda holds both the add
            // and the query, so the test passes whichever of them throws.
            huge.AddWalkable(Vector3.Zero, new Vector2(2000, 10));
            huge.IsWalkable(Vector3.Zero, 0.5f);
        });
    }
}
