/*
 * Places a guard and a player in an empty arena and drives the guard's cone by hand: SearchNow
 * decides who is seen, DrawNow builds the fan mesh. Most tests set the scene, synchronise physics
 * if colliders moved, call one of the two and read visibleTargets, hasTarget, the ray count or the
 * mesh vertices. The two halves are checked separately because sight and drawing must agree on
 * what blocks the view. Only the timing test leaves searching to the cone's own beat.
 */
using System.Numerics;
using Game.Modeling;
using Platform;
using Xunit;
using static GlobalSettings;
using static Tests.Game.GuardFixture;

namespace Tests.Game;

public class VisionConeTests
{
    // A guard at (0, 0, 5) looking along +z with a 60° cone of 7 m.
    [Theory]
    [InlineData(0f, 4f, true)]
    [InlineData(29f, 4f, true)]
    [InlineData(-29f, 4f, true)]
    [InlineData(31f, 4f, false)]
    [InlineData(-31f, 4f, false)]
    [InlineData(0f, 6.5f, true)]
    [InlineData(0f, 7.6f, false)]
    [InlineData(180f, 2f, false)]
    public void Sight_is_the_view_sphere_and_the_opening_angle(float degrees, float distance, bool seen)
    {
        var hub = Play();
        var g = Guard(new Vector3(0, 0, 5));
        g.Cone!.viewAngle = 60f;
        g.Cone.viewRadius = 7f;
        // The angle is measured from +z, so sine goes to X and cosine to Z: 29° at 4 m puts the
        // player at about (1.94, 0, 8.50).
        float a = degrees * MathX.Deg2Rad;
        PutPlayer(new Vector3(0, 0, 5) + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * distance);
        g.Cone!.SearchNow();
        // One search has to show in three places: the cone's own list, the guard's flag and the
        // hub's list of guards in range.
        Assert.Equal(seen ? 1 : 0, g.Cone.visibleTargets.Count);
        Assert.Equal(seen, g.hasTarget);
        Assert.Equal(seen, hub.enemiesInRange.Contains(g));
    }

    [Fact]
    public void Exactly_half_the_opening_angle_is_outside()
    {
        // The sight test is strict: on the edge is not in.
        Assert.False(FieldOfView.AngleBetween(MathX.Forward, Vector3.Normalize(new Vector3(1, 0, 1))) < 90f / 2f - 1e-4f);
        // The direction (1, 0, 1) lies at 45°, half of 90°, and the small amount taken off the
        // limit above absorbs rounding. With X at 0.99 the angle is about 44.7°, clearly inside.
        Assert.True(FieldOfView.AngleBetween(MathX.Forward, Vector3.Normalize(new Vector3(0.99f, 0, 1))) < 45f);
    }

    [Fact]
    public void A_creature_exactly_on_the_cones_edge_is_not_seen_and_a_hair_inside_is()
    {
        Play();
        var g = Guard(new Vector3(0, 0, 5));
        PutPlayer(new Vector3(2, 0, 9));
        // The player stands 2 m aside and 4 m ahead, about 26.6° off the line of sight. A wide
        // cone sees it for certain, which yields the very target transform the edge is computed
        // from.
        g.Cone!.viewAngle = 170f;
        g.Cone.SearchNow();
        var target = Assert.Single(g.Cone.visibleTargets);
        // The same sum the cone does, so the edge is met to the last bit.
        Vector3 to = target.position - g.Cone.transform.position;
        float edge = FieldOfView.AngleBetween(g.Cone.transform.forward, to / to.Length());
        g.NoTarget();
        // Doubling a float is exact, so half the opening angle is again edge to the last bit. The
        // 0.01° added further down moves the limit out by only 0.005°.
        g.Cone.viewAngle = edge * 2f;
        g.Cone.SearchNow();
        Assert.Empty(g.Cone.visibleTargets);
        g.Cone.viewAngle = edge * 2f + 0.01f;
        g.Cone.SearchNow();
        Assert.Single(g.Cone.visibleTargets);
    }

    [Fact]
    public void A_wall_in_the_line_of_sight_hides_the_player_and_cuts_the_fan()
    {
        Play();
        var g = Guard(new Vector3(0, 0, 5));
        Engine.Step(GameFixture.Frame);
        PutPlayer(new Vector3(0, 0, 10));
        g.Cone!.SearchNow();
        Assert.True(g.hasTarget);
        g.NoTarget();
        Wall(new Vector3(0, 0.5f, 7.5f), new Vector3(1, 2, 0.3f));
        // Applies the new wall to the physics world at once; without it the search could still run
        // against the colliders as they were.
        Platform.Physics.SyncTransforms();
        g.Cone.SearchNow();
        Assert.Empty(g.Cone.visibleTargets);
        g.Cone.DrawNow();
        // The middle of the fan stops at the wall (2.35 m ahead), its sides reach on to 7 m.
        float nearest = float.MaxValue, farthest = 0;
        var v = g.Cone.mesh.vertices;
        // The rim starts at vertex 1 and ends at viewPointsLastDrawing, so vertex 0 and anything
        // beyond the last drawn point stay out of the measure.
        for (int i = 1; i <= g.Cone.viewPointsLastDrawing; i++) { float d = new Vector2(v[i].X, v[i].Z).Length(); nearest = MathF.Min(nearest, d); farthest = MathF.Max(farthest, d); }
        Assert.InRange(nearest, 2.2f, 2.8f);
        Assert.InRange(farthest, 6.9f, 7.2f);
    }

    [Fact]
    public void A_fan_in_the_open_is_kept_while_it_moves_and_redrawn_for_a_wall_or_a_new_reach()
    {
        Play();
        var g = Guard(new Vector3(0, 0, 5));
        var cone = g.Cone!;
        (float nearest, float farthest) Reach()
        {
            var v = cone.mesh.vertices;
            float near = float.MaxValue, far = 0;
            for (int i = 1; i <= cone.viewPointsLastDrawing; i++)
            {
                float d = new Vector2(v[i].X, v[i].Z).Length();
                near = MathF.Min(near, d); far = MathF.Max(far, d);
            }
            return (near, far);
        }
        // Both the nearest and the farthest rim point must lie at the view radius, so a single
        // shortened ray is enough to fail. The 0.2 m leaves room for the rim's small forward push.
        void AllTheWay()
        {
            var (near, far) = Reach();
            Assert.InRange(near, cone.viewRadius - 0.2f, cone.viewRadius + 0.2f);
            Assert.InRange(far, cone.viewRadius - 0.2f, cone.viewRadius + 0.2f);
        }
        cone.DrawNow();
        // Kept to compare after the move: an equal count goes with an unchanged fan.
        int rays = cone.raysLastDrawing;
        AllTheWay();
        // Moved and turned in the open: the same fan in the guard's own space.
        var turn = MathX.Euler(0, 70, 0);
        // The vertices are in the guard's own space, so their distances must not change when the
        // guard moves or turns.
        g.transform.SetPositionAndRotation(new Vector3(3, 0, 2), turn);
        cone.DrawNow();
        Assert.Equal(rays, cone.raysLastDrawing);
        AllTheWay();
        // A wall comes within reach straight ahead: the middle of the fan stops at it.
        var wall = Wall(new Vector3(3, 0, 2) + Vector3.Transform(new Vector3(0, 0, 2.5f), turn) + new Vector3(0, 0.5f, 0), new Vector3(1, 2, 0.3f));
        // Turned with the guard, the wall stands square to its line of sight; its near face is 2.5
        // − 0.15 = 2.35 m ahead.
        wall.transform.rotation = turn;
        Platform.Physics.SyncTransforms();
        cone.DrawNow();
        Assert.InRange(Reach().nearest, 2f, 2.6f);
        // Gone again, then a longer reach: drawn anew to the new length.
        GameObject.DestroyImmediate(wall);
        Platform.Physics.SyncTransforms();
        cone.DrawNow();
        AllTheWay();
        // Nothing in the scene changes here, so the new radius alone has to bring about a redraw;
        // a fan kept from before would end 2 m short.
        cone.viewRadius += 2f;
        cone.DrawNow();
        AllTheWay();
    }

    [Theory]
    [InlineData("wall", true)]
    [InlineData("bricks", true)]
    [InlineData("locked door", true)]
    [InlineData("open door", false)]
    [InlineData("glass", false)]
    public void What_stands_on_the_floor_between_hides_the_player_and_cuts_the_fan_or_not(string between, bool hides)
    {
        Play();
        var g = Guard(new Vector3(0, 0, 5));
        Engine.Step(GameFixture.Frame);
        var at = new Vector3(0, 0, 7.5f);
        switch (between)
        {
            case "wall": PieceModels.Wall(null!, "wall", at, 0f, 4f, glass: false); break;
            case "glass": PieceModels.Wall(null!, "glass", at, 0f, 4f, glass: true); break;
            case "bricks": PieceModels.Breakable(null!, "bricks", at, 0f, 4f); break;
            default:
                var door = PieceModels.Door(null!, "door", at, 0f, 4f, darkRoom: false).GetComponent<Obstacle>()!;
                // The locked and the open door are the same model, so the different outcome comes
                // from UnLock alone.
                if (between == "open door") door.UnLock();
                break;
        }
        Engine.Step(GameFixture.Frame);
        Platform.Physics.SyncTransforms();
        PutPlayer(new Vector3(0, 0, 9));
        g.Cone!.SearchNow();
        Assert.Equal(hides, g.Cone.visibleTargets.Count == 0);
        g.Cone.DrawNow();
        var v = g.Cone.mesh.vertices;
        float farthest = 0;
        for (int i = 1; i <= g.Cone.viewPointsLastDrawing; i++) farthest = MathF.Max(farthest, new Vector2(v[i].X, v[i].Z).Length());
        // The upper bound applies to the farthest rim point, so hiding means the whole fan is cut
        // at the piece, about 2.5 m ahead, and not just its middle.
        if (hides) Assert.InRange(farthest, 2f, 3.2f);
        else Assert.True(farthest > g.Cone.viewRadius - 0.5f, $"the fan reaches {farthest:0.00} m of {g.Cone.viewRadius}");
    }

    [Theory]
    [InlineData(90f, 0.5f, 46)] // 45 steps of 2°
    [InlineData(5f, 0.5f, 3)]   // 2.5 steps round to 2
    [InlineData(7f, 0.5f, 5)]   // 3.5 steps round to 4
    public void Rays_of_one_drawing_with_nothing_in_reach(float angle, float resolution, int rays)
    {
        Play();
        var g = Guard(new Vector3(0, 0, 5));
        g.Cone!.viewAngle = angle;
        g.Cone.meshResolution = resolution;
        g.Cone.DrawNow();
        // There is one ray more than steps, since both edges get one. Halves round to the even
        // number: 5 × 0.5 = 2.5 gives 2 steps and 3 rays, 7 × 0.5 = 3.5 gives 4 steps and 5 rays.
        Assert.Equal(rays, g.Cone.raysLastDrawing);
        // With nothing hit, each ray gives exactly one rim point.
        Assert.Equal(rays, g.Cone.viewPointsLastDrawing);
    }

    [Fact]
    public void Every_body_and_gun_has_its_model()
    {
        Play();
        var g = Guard(new Vector3(0, 0, 5));
        var bodies = g.enemyVariables.ConvertAll(v => (GameObject?)v.gameObject);
        var guns = g.guns.ConvertAll(v => (GameObject?)v.gameObject);
        Assert.Empty(VariantChildren.Missing<Enemies>(bodies));
        Assert.Empty(VariantChildren.Missing<Guns>(guns));
        // Other code picks a gun's entry by casting the enum to an index, so the list order must
        // match the enum.
        for (int i = 0; i < g.guns.Count; i++) Assert.Equal((Guns)i, g.guns[i].type);
        // Exactly the chosen ones show.
        Assert.Single(bodies, b => b!.activeSelf);
        Assert.Single(guns, b => b!.activeSelf);
    }

    [Fact]
    public void The_fan_is_rebuilt_in_place_with_the_ray_budget()
    {
        Play();
        var g = Guard(new Vector3(0, 0, 5), gun: Guns.Gun3); // 90°
        Engine.Step(GameFixture.Frame);
        g.Cone!.meshResolution = 0.5f;
        g.Cone.DrawNow();
        Assert.Equal(46, g.Cone.raysLastDrawing);
        var verts = g.Cone.mesh.vertices;
        // With nothing in reach the rim is a regular fan pushed forward by the cutaway.
        Assert.Equal(46, g.Cone.viewPointsLastDrawing);
        // Vertex 23 is the 23rd of 46 rays 2° apart, so it lies 1° off the middle. Its Z is 4.5 ×
        // cos 1° + 0.1 ≈ 4.599, which equals 4.6 at two decimals.
        Assert.Equal(new Vector3(0, 0, 4.5f + 0.1f).Z, verts[23].Z, 2);
        g.Cone.DrawNow();
        // Compares references: the second drawing must write into the same array and not replace
        // it.
        Assert.Same(verts, g.Cone.mesh.vertices);
    }

    [Fact]
    public void A_cone_first_drawn_after_its_start_allocates_nothing()
    {
        // Far off to the side while the level loads, a cone is first drawn in play.
        Play();
        var g = Guard(new Vector3(200, 0, 5));
        Engine.Step(GameFixture.Frame);
        // At 200 m to the side the cone is out of view, so its first frame passes without a
        // drawing and the one measured below really is the first.
        Assert.Equal(0, g.Cone!.raysLastDrawing);
        g.transform.position = new Vector3(0, 0, 5);
        // One round only: with more, the least figure would come from a later drawing and hide
        // what the first one allocates.
        Assert.Equal(0, Alloc.Least(() => g.Cone!.DrawNow(), rounds: 1));
        // A skipped drawing would allocate nothing too, so this makes sure that rays were cast.
        Assert.True(g.Cone!.raysLastDrawing > 0);
    }

    // A cone is worked out while any of its reach may show, and only then.
    [Fact]
    public void A_cone_is_drawn_while_its_reach_pokes_into_view_from_a_guard_off_screen()
    {
        Play();
        var cam = scr.cam!;
        var g = Guard(new Vector3(0, 0, 5));
        Engine.Step(GameFixture.Frame);
        float reach = g.Cone!.viewRadius;
        // Walk the guard sideways until the guard itself is out of view.
        var at = new Vector3(0, 0, 5);
        while (cam.SphereInView(at, 0.05f)) at.X += 0.25f;
        // Half a reach beyond the edge of view the guard is hidden but its cone still extends back
        // into the picture; at one and a half reaches even the full radius falls short.
        g.transform.position = at + new Vector3(reach * 0.5f, 0, 0);
        g.Cone.DrawNow();
        Assert.True(g.Cone.raysLastDrawing > 0, "a cone reaching into view is drawn");
        g.transform.position = at + new Vector3(reach * 1.5f, 0, 0);
        g.Cone.DrawNow();
        // A skipped drawing must set the count to zero, not leave the figure of the drawing
        // before.
        Assert.Equal(0, g.Cone.raysLastDrawing);
    }

    [Fact]
    public void Searches_come_every_fifth_of_a_second()
    {
        Play();
        PutPlayer(new Vector3(0, 0, 9));
        var g = Guard(new Vector3(0, 0, 5));
        // Searches fall at about 0.2 and 0.4 s. The waits end at 0.18 s (not yet seen), 0.22 s
        // (seen), 0.32 s (moved away but still held) and 0.44 s (lost).
        Wait(0.18f, 0.01f);
        Assert.False(g.hasTarget);
        Wait(0.04f, 0.01f);
        Assert.True(g.hasTarget);
        // Moving out between two searches is only noticed at the next one.
        PutPlayer(new Vector3(-15, 0, -15));
        Wait(0.1f, 0.01f);
        Assert.True(g.hasTarget);
        Wait(0.12f, 0.01f);
        Assert.False(g.hasTarget);
    }

    [Theory]
    [InlineData("camouflaged")]
    [InlineData("bird")]
    [InlineData("dead")]
    public void A_camouflaged_chameleon_a_bird_or_a_dead_creature_is_not_attacked_but_counted_in_range(string state)
    {
        var hub = Play();
        var g = Guard(new Vector3(0, 0, 5));
        Engine.Step(GameFixture.Frame);
        var p = hub.player;
        switch (state)
        {
            case "camouflaged": p.isCamouflaged = true; break;
            case "bird": p.currentLimbs = Animals.Bird; break;
            case "dead": p.dead = true; break;
        }
        PutPlayer(new Vector3(0, 0, 9));
        g.Cone!.SearchNow();
        Assert.False(g.hasTarget);
        // Being in range and being attacked are separate: the guard stays listed although it takes
        // no target.
        Assert.Contains(g, hub.enemiesInRange);
        if (state != "camouflaged") return;
        p.isCamouflaged = false;
        // The test runs no further search here: once the camouflage is off, this call alone has to
        // give the guard its target back.
        hub.ContinueAttacking();
        Assert.True(g.hasTarget);
    }
}
