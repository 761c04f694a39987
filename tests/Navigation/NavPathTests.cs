// Path queries: straight when visible, round obstacles and smoothed otherwise, opened and closed by blockers,
// nearest reachable point for targets off the map or cut off, the radius respected, no allocation once warm.
using System.Numerics;
using Platform.Navigation;
using Xunit;
using static Tests.Navigation.NavFixtures;

namespace Tests.Navigation;

/// <summary>
/// Drives NavWorld.FindPath over small worlds built with the NavFixtures helpers and judges the
/// answers by geometry: corner positions, path length and clearance along the way. The return value
/// says whether a path was written, while the reached flag says whether it ends at the target
/// itself. Queries within a test share the _path list, which FindPath refills, so a length needed
/// later is measured before the next query. Random levels come from fixed seeds, so adding,
/// dropping or reordering a draw changes everything drawn after it. Dijkstra gives the planner an
/// independent yardstick.
/// </summary>
public class NavPathTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this list carries nothing from one test
    /// to another.
    /// </summary>
    readonly List<Vector3> _path = new();

    [Fact]
    public void Visible_target_gives_a_straight_two_corner_path()
    {
        NavWorld w = Floor();
        Assert.True(w.FindPath(new Vector3(-8, 0, -7), new Vector3(6, 0, 5), 0.5f, _path, out bool reached));
        Assert.True(reached);
        Assert.Equal(2, _path.Count);
        Assert.Equal(new Vector3(-8, 0, -7), _path[0]);
        Assert.Equal(new Vector3(6, 0, 5), _path[1]);
    }

    [Fact]
    public void Path_goes_round_a_wall_close_to_the_shortest_way()
    {
        NavWorld w = Floor();
        Wall(w, new Vector2(0, -3), new Vector2(0, 3));
        Assert.True(w.FindPath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), 0.5f, _path, out bool reached));
        Assert.True(reached);
        // Length and corner count alone would accept a short cut through the wall, so clearance is
        // checked as well.
        AssertPathClear(w, _path, 0.5f);
        // Shortest way hugs the end of the wall grown by the radius: 2 * |(4.3, 3.5)| + 1.4 = 12.5 m.
        Assert.InRange(PathLength(_path), 11.8f, 12.9f);
        Assert.InRange(_path.Count, 3, 5); // smoothed: a corner or two at the wall's end, not a staircase
    }

    [Fact]
    public void Path_through_a_cluttered_level_is_clear_and_smooth()
    {
        NavWorld w = Floor(40, 4);
        // The draws run in argument order: centre x and z, size x and z, then yaw. Blocker centres
        // stay within 18 m of the middle of a floor that ends at 20 m.
        var rng = new Random(3);
        for (int i = 0; i < 40; i++)
            w.AddBlocker(new Vector3(rng.NextSingle() * 36 - 18, 1, rng.NextSingle() * 36 - 18),
                new Vector3(0.5f + rng.NextSingle() * 2.5f, 2, 0.5f + rng.NextSingle() * 2.5f), Yaw(rng.NextSingle() * 90));
        int found = 0;
        for (int i = 0; i < 60; i++)
        {
            var a = new Vector3(rng.NextSingle() * 36 - 18, 0, rng.NextSingle() * 36 - 18);
            var b = new Vector3(rng.NextSingle() * 36 - 18, 0, rng.NextSingle() * 36 - 18);
            // Ends are tested at 0.6 m although the agent is 0.5 m. The spare 0.1 m keeps both
            // ends clearly walkable, so the path must begin and end at exactly a and b.
            if (!w.IsWalkable(a, 0.6f) || !w.IsWalkable(b, 0.6f)) continue;
            Assert.True(w.FindPath(a, b, 0.5f, _path, out bool reached));
            // Two walkable points may still lie in separate pockets; FindPath then returns true
            // with a path that stops short, and the checks on b would not apply.
            if (!reached) continue;
            found++;
            AssertPathClear(w, _path, 0.5f);
            Assert.Equal(a, _path[0]);
            Assert.Equal(b, _path[^1]);
            // Smoothing leaves no corner that could be cut: each corner's neighbours cannot see each other
            // (checked a hair stricter than the planner, so grid rounding cannot make it flaky).
            for (int k = 1; k + 1 < _path.Count; k++)
                Assert.True(w.Raycast(_path[k - 1], _path[k + 1], 0.52f, out _), $"corner {k} of {_path.Count} is redundant");
        }
        // Without this floor on the count, a level that cut off nearly every pair would pass with
        // hardly anything checked.
        Assert.True(found >= 15, $"only {found} reachable pairs");
    }

    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(2, 0.3f)]
    [InlineData(3, 0.9f)]
    public void Search_agrees_with_a_brute_force_grid_search(int seed, float radius)
    {
        // Reference: Dijkstra over the same open cells (clearance at the centre >= radius), 8-connected without
        // corner cutting. The planner must reach exactly what it reaches, and never take a longer way.
        NavWorld w = Floor(16, 4);
        var rng = new Random(seed);
        for (int i = 0; i < 30; i++)
            w.AddBlocker(new Vector3(rng.NextSingle() * 16 - 8, 1, rng.NextSingle() * 16 - 8),
                new Vector3(0.3f + rng.NextSingle() * 3, 2, 0.3f + rng.NextSingle() * 3), Yaw(rng.NextSingle() * 180));
        // The reference grid has to cover the floor exactly: 80 cells * 0.2 m = 16 m, the size
        // given to Floor. Changing one means changing the other, and Centre and the 0.2 in
        // Dijkstra too.
        const int n = 80; // 16 m of 0.2 m cells
        var open = new bool[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                open[z * n + x] = w.Clearance(Centre(x, z)) >= radius;
        int compared = 0;
        // Pairs with a closed cell are thrown away, so the loop aims for 40 comparisons and the
        // cap of 5000 draws makes it end even on a nearly blocked level.
        for (int k = 0; k < 5000 && compared < 40; k++)
        {
            int s = rng.Next(n * n), g = rng.Next(n * n);
            if (!open[s] || !open[g]) continue;
            float reference = Dijkstra(open, n, s, g);
            Vector3 from = Centre(s % n, s / n), to = Centre(g % n, g / n);
            Assert.True(w.FindPath(from, to, radius, _path, out bool reached));
            // Infinity from the reference means that no chain of open cells joins the two, so
            // reached must be false exactly then.
            Assert.Equal(!float.IsPositiveInfinity(reference), reached);
            if (reached)
            {
                // The bound is one-sided because a smoothed path may leave the grid directions.
                // For a goal 2 cells across and 1 up, the grid needs 0.2 * (1 + 1.414) = 0.483 m
                // but a straight line only 0.2 * 2.236 = 0.447 m. The extra millimetre absorbs
                // float rounding.
                Assert.True(PathLength(_path) <= reference + 1e-3f, $"{from} -> {to}: {PathLength(_path)} > grid optimum {reference}");
                AssertPathClear(w, _path, radius);
            }
            compared++;
        }
        // Running out of draws before 40 comparisons is a failure, not a weaker pass.
        Assert.Equal(40, compared);

        // Cell 0 is centred at -7.9 and cell 79 at -7.9 + 15.8 = 7.9, so the centres lie half a
        // cell inside the floor edges.
        static Vector3 Centre(int x, int z) => new(-8f + 0.1f + 0.2f * x, 0, -8f + 0.1f + 0.2f * z);
    }

    /// <summary>
    /// Returns the shortest grid distance in metres, or infinity when the goal cannot be reached.
    /// Costs are summed in cell units and scaled by the cell size only on return. Start and goal
    /// must be open cells, which the caller checks.
    /// </summary>
    static float Dijkstra(bool[] open, int n, int start, int goal)
    {
        var dist = new float[n * n];
        Array.Fill(dist, float.PositiveInfinity);
        var queue = new PriorityQueue<int, float>();
        dist[start] = 0;
        queue.Enqueue(start, 0);
        while (queue.TryDequeue(out int c, out float d))
        {
            // PriorityQueue cannot lower a queued priority, so a cell is queued again whenever a
            // shorter way turns up. Entries that are longer than the recorded distance are
            // leftovers and are dropped here.
            if (d > dist[c]) continue;
            // Step costs are positive, so the first time the goal leaves the queue its distance is
            // final.
            if (c == goal) return d * 0.2f;
            int cx = c % n, cz = c / n;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int x = cx + dx, z = cz + dz;
                    // dx | dz is zero only for the cell itself. The bounds tests must come before
                    // the array read, and x needs its own test because an index past the row's end
                    // would land in the next row.
                    if ((dx | dz) == 0 || x < 0 || z < 0 || x >= n || z >= n || !open[z * n + x]) continue;
                    // A diagonal step needs both cells it squeezes between: going from (3, 3) to
                    // (4, 4) requires (4, 3) and (3, 4) to be open.
                    if (dx != 0 && dz != 0 && !(open[cz * n + x] && open[z * n + cx])) continue;
                    float nd = d + (dx != 0 && dz != 0 ? MathF.Sqrt(2) : 1f);
                    if (nd < dist[z * n + x]) { dist[z * n + x] = nd; queue.Enqueue(z * n + x, nd); }
                }
        }
        return float.PositiveInfinity;
    }

    [Fact]
    public void Door_blocker_closes_and_opens_the_way()
    {
        NavWorld w = Floor();
        Wall(w, new Vector2(0, -10), new Vector2(0, -0.75f));
        Wall(w, new Vector2(0, 0.75f), new Vector2(0, 10));
        // The door is 1.5 m long in z and fills the gap from -0.75 to 0.75 exactly, so closing it
        // splits the floor in two.
        int door = w.AddBlocker(new Vector3(0, 1, 0), new Vector3(0.4f, 2, 1.5f), Quaternion.Identity);
        var from = new Vector3(-6, 0, 3);
        var to = new Vector3(6, 0, 3);

        Assert.True(w.FindPath(from, to, 0.5f, _path, out bool reached));
        Assert.False(reached);
        Assert.True(_path[^1].X < 0, "a closed door leaves the nearest reachable point on this side");
        Assert.InRange(_path[^1].X, -1f, -0.6f); // as close to the target as the wall allows
        // Straight across the wall from the target is z = 3, so the nearest point on this side
        // lies around there and not at the door.
        Assert.InRange(_path[^1].Z, 2f, 4f);

        w.SetBlockerEnabled(door, false);
        Assert.True(w.FindPath(from, to, 0.5f, _path, out reached));
        Assert.True(reached);
        Assert.Equal(to, _path[^1]);
        AssertPathClear(w, _path, 0.5f);

        // Closing the door again on the same world shows that nothing found while it was open is
        // still used.
        w.SetBlockerEnabled(door, true);
        Assert.True(w.FindPath(from, to, 0.5f, _path, out reached));
        Assert.False(reached);
    }

    [Fact]
    public void Resizing_a_blocker_reroutes_the_path()
    {
        NavWorld w = Floor();
        // A post in the middle of a 4 m gap between two walls; growing it closes the near side of the gap.
        Wall(w, new Vector2(0, -10), new Vector2(0, -2));
        Wall(w, new Vector2(0, 2), new Vector2(0, 10));
        // The post covers z from -0.2 to 0.2 and leaves 1.8 m on either side, enough for an agent
        // 1 m across.
        int post = w.AddBlocker(new Vector3(0, 1, 0), new Vector3(0.4f, 2, 0.4f), Quaternion.Identity);
        var from = new Vector3(-4, 0, 0);
        var to = new Vector3(4, 0, 0);
        Assert.True(w.FindPath(from, to, 0.5f, _path, out bool reached) && reached);
        float open = PathLength(_path);
        // At 4 m long the post spans z from -2 to 2, the whole gap, so no way is left.
        w.SetBlocker(post, new Vector3(0, 1, 0), new Vector3(0.4f, 2, 4f), Quaternion.Identity, true);
        Assert.True(w.FindPath(from, to, 0.5f, _path, out reached));
        Assert.False(reached);
        // Centred at z = 1 and 2 m long, the post covers 0 to 2 and frees -2 to 0.
        w.SetBlocker(post, new Vector3(0, 1, 1), new Vector3(0.4f, 2, 2f), Quaternion.Identity, true); // only the +z half
        Assert.True(w.FindPath(from, to, 0.5f, _path, out reached) && reached);
        for (int k = 1; k + 1 < _path.Count; k++)
            Assert.True(_path[k].Z <= -0.4f, $"corner {_path[k]}: only the -z half of the gap is free");
        // The loop above skips the two end points, so a two-point path would pass it unchecked;
        // this rules that out.
        Assert.True(_path.Count > 2);
        // The straight line is 8 m; rounding the small post with 0.5 m to spare adds only about
        // 0.15 m.
        Assert.InRange(open, 8f, 8.6f);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.5f, false)]
    public void Narrow_gap_admits_only_thin_agents(float radius, bool through)
    {
        NavWorld w = Floor();
        // A radius of 0.3 needs 0.6 m and fits the gap; a radius of 0.5 needs 1 m and does not.
        Wall(w, new Vector2(0, -10), new Vector2(0, -0.4f));
        Wall(w, new Vector2(0, 0.4f), new Vector2(0, 10));      // a 0.8 m gap at z = 0
        Assert.True(w.FindPath(new Vector3(-3, 0, 0), new Vector3(3, 0, 0), radius, _path, out bool reached));
        Assert.Equal(through, reached);
        if (through) AssertPathClear(w, _path, radius);
    }

    [Fact]
    public void Off_map_target_goes_to_the_nearest_reachable_point()
    {
        NavWorld w = Floor();
        w.AddBlocker(new Vector3(5, 1, 0), new Vector3(2, 2, 2), Quaternion.Identity);
        // Beyond the floor edge at x = 10.
        Assert.True(w.FindPath(new Vector3(-5, 0, 2), new Vector3(14, 0, 2), 0.5f, _path, out bool reached));
        Assert.False(reached);
        // The centre must stay a radius inside the edge: 10 - 0.5 = 9.5, with a little room for
        // grid rounding.
        Assert.InRange(_path[^1].X, 9.4f, 9.55f);
        Assert.InRange(_path[^1].Z, 1.8f, 2.2f);
        // Inside a blocker: the nearest point beside it (the blocker spans x 4..6).
        Assert.True(w.FindPath(new Vector3(-5, 0, 0), new Vector3(4.2f, 0, 0), 0.5f, _path, out reached));
        Assert.False(reached);
        // The near face is at x = 4, so the agent's centre stops at 4 - 0.5 = 3.5.
        Assert.InRange(_path[^1].X, 3.4f, 3.55f);
        // Start off the floor too: the path starts from the nearest walkable point.
        Assert.True(w.FindPath(new Vector3(-12, 0, 0), new Vector3(0, 0, 0), 0.5f, _path));
        Assert.InRange(_path[0].X, -9.55f, -9.4f);
    }

    [Fact]
    public void No_floor_means_no_path()
    {
        var w = new NavWorld();
        Assert.False(w.FindPath(Vector3.Zero, Vector3.One, 0.5f, _path));
        Assert.Empty(_path);
        // The middle of a 2 m floor is 1 m from its edges, less than the 1.5 m asked for.
        NavWorld tiny = Floor(2, 2);
        Assert.False(tiny.FindPath(Vector3.Zero, Vector3.One, 1.5f, _path)); // no spot is wide enough
    }

    [Fact]
    public void FindPath_allocates_nothing_once_warm()
    {
        NavWorld w = Floor(40, 4);
        var rng = new Random(5);
        for (int i = 0; i < 80; i++)
            w.AddBlocker(new Vector3(rng.NextSingle() * 36 - 18, 1, rng.NextSingle() * 36 - 18),
                new Vector3(0.5f + rng.NextSingle() * 2, 2, 0.5f + rng.NextSingle() * 2), Yaw(rng.NextSingle() * 90));
        var pairs = new (Vector3, Vector3)[20];
        for (int i = 0; i < pairs.Length; i++)
            pairs[i] = (new Vector3(rng.NextSingle() * 36 - 18, 0, rng.NextSingle() * 36 - 18),
                        new Vector3(rng.NextSingle() * 36 - 18, 0, rng.NextSingle() * 36 - 18));
        // Running the very same pairs first lets the buffers and _path grow to the size these
        // queries need, so the measured run has no growth left to do.
        foreach (var (a, b) in pairs) w.FindPath(a, b, 0.5f, _path);
        Assert.Equal(0, Alloc.Least(() =>
        {
            for (int k = 0; k < 5; k++)
                foreach (var (a, b) in pairs) w.FindPath(a, b, 0.5f, _path);
        }));
    }
}
