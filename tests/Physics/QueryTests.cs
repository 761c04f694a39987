// Ray casts (first hit, masks, maximum distance, triggers, rays from inside), sphere overlaps with
// their allocation-free form, and the named layers.
using System.Numerics;
using Platform;
using Xunit;
using static Tests.Physics.PhysicsFixture;
using Phys = Platform.Physics;

namespace Tests.Physics;

/// <summary>
/// Builds small scenes of boxes, balls and capsules at known places and compares what the physics
/// queries report with distances worked out by hand. The constructor resets the engine before each
/// test, so a scene holds only what its own test adds. Many queries run without any physics step,
/// because new colliders are found at once; a moved or turned transform, by contrast, has to be
/// passed on by a step or by SyncTransforms before it is queried. Layer numbers and masks are
/// different things here: layer 8 is selected by the mask 1 &lt;&lt; 8.
/// </summary>
public class QueryTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, including each InlineData row, so this
    /// runs before every one of them.
    /// </summary>
    public QueryTests() => Fresh();

    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>A row of 1 m boxes at x = 2, 4, 6 (layers 8, 9, 10); the one at 4 is a trigger.</summary>
    static void Row()
    {
        // The faces towards the origin are at x = 1.5, 3.5 and 5.5; the distance limits in the ray
        // tests are chosen around these.
        Box("A", new Vector3(2, 0, 0), Vector3.One, layer: 8);
        Box("B", new Vector3(4, 0, 0), Vector3.One, trigger: true, layer: 9);
        Box("C", new Vector3(6, 0, 0), Vector3.One, layer: 10);
    }

    /// <summary>
    /// The rows change one choice at a time. Masking out layer 8 uncovers B, ignoring triggers as
    /// well uncovers C, and a limit of 5.4 stops just short of C's face at 5.5.
    /// </summary>
    [Theory]
    // mask, max distance, triggers, expected first hit ("" = none)
    [InlineData(~0, float.PositiveInfinity, QueryTriggerInteraction.UseGlobal, "A")]
    [InlineData(~(1 << 8), float.PositiveInfinity, QueryTriggerInteraction.UseGlobal, "B")]
    [InlineData(~(1 << 8), float.PositiveInfinity, QueryTriggerInteraction.Ignore, "C")]
    [InlineData(1 << 10, float.PositiveInfinity, QueryTriggerInteraction.UseGlobal, "C")]
    [InlineData(~0, 1.49f, QueryTriggerInteraction.UseGlobal, "")]   // A's face is at 1.5
    [InlineData(~0, 1.51f, QueryTriggerInteraction.UseGlobal, "A")]
    [InlineData(1 << 10, 5.4f, QueryTriggerInteraction.UseGlobal, "")]
    [InlineData(0, float.PositiveInfinity, QueryTriggerInteraction.UseGlobal, "")]
    public void A_ray_returns_the_first_collider_its_mask_distance_and_trigger_choice_allow(int mask, float maxDistance, QueryTriggerInteraction q, string first)
    {
        Row();
        // The direction has length 3, yet limit and distance stay in metres: measured in multiples
        // of the direction, A's face would be at 0.5 and the 1.49 row would hit it.
        bool hit = Phys.Raycast(Vector3.Zero, new Vector3(3, 0, 0), out var h, maxDistance, mask, q); // direction need not be unit
        Assert.Equal(first, hit ? h.collider.name : "");
        if (!hit) return;
        float face = h.collider.transform.position.X - 0.5f;
        Assert.Equal(face, h.distance, 3);
        Near(new Vector3(face, 0, 0), h.point);
        // The normal points out of the face, back towards the ray's origin.
        Near(new Vector3(-1, 0, 0), h.normal);
        Assert.Same(h.collider.transform, h.transform);
    }

    [Fact]
    public void Triggers_follow_the_global_switch_and_Ignore_Raycast_is_left_out_by_default()
    {
        Row();
        Phys.queriesHitTriggers = false;
        // The ray starts in the gap between A and B, so B is the first in its way and only the
        // switch can make it report C.
        Assert.True(Phys.Raycast(new Vector3(3, 0, 0), Vector3.UnitX, out var h));
        Assert.Equal("C", h.collider.name);
        // An explicit Collide outranks the global switch, which is still off here.
        Assert.True(Phys.Raycast(new Vector3(3, 0, 0), Vector3.UnitX, out h, 10, ~0, QueryTriggerInteraction.Collide));
        Assert.Equal("B", h.collider.name);
        // The switch is static and would go on affecting later queries, so it is turned back on
        // before the layer checks.
        Phys.queriesHitTriggers = true;

        // The box stands on the z axis, away from the row along x, so only its layer decides
        // whether the ray reports it.
        Box("Hidden", new Vector3(0, 0, 3), Vector3.One, layer: Layers.IgnoreRaycast);
        Assert.False(Phys.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 10, Phys.AllLayers));
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_does_not_see_it()
    {
        Row();
        // The ray starts at A's centre. A's far face at 2.5 is not reported either; the first hit
        // is B's face at 3.5.
        Assert.True(Phys.Raycast(new Vector3(2, 0, 0), Vector3.UnitX, out var h));
        Assert.Equal("B", h.collider.name);
    }

    [Fact]
    public void Rays_see_switched_off_hidden_and_moved_colliders_as_the_last_step_left_them()
    {
        var a = Box("A", new Vector3(2, 0, 0), Vector3.One);
        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitX, out _)); // a new collider is found at once
        // Switching the collider or its object off takes effect on the next query, with no step or
        // sync in between.
        a.enabled = false;
        Assert.False(Phys.Raycast(Vector3.Zero, Vector3.UnitX, out _));
        a.enabled = true;
        a.gameObject.SetActive(false);
        Assert.False(Phys.Raycast(Vector3.Zero, Vector3.UnitX, out _));
        a.gameObject.SetActive(true);
        a.transform.position = new Vector3(0, 0, 5);
        // The ray still hits at the old place on the x axis, although the transform already says z
        // = 5.
        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitX, out _)); // not synced yet
        Phys.SyncTransforms();
        Assert.False(Phys.Raycast(Vector3.Zero, Vector3.UnitX, out _));
        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        // The box is centred at z = 5 and its near face is half a metre closer.
        Assert.Equal(4.5f, h.distance, 3);
    }

    [Theory]
    // capsule direction, ray origin, ray direction, expected distance
    [InlineData(0, -5f, 0f, 1f, 0f, 3.0f)]   // along x: half height 2 from the centre
    [InlineData(1, -5f, 0f, 1f, 0f, 4.5f)]   // along y: hit the radius from the side
    [InlineData(2, 0f, -5f, 0f, 1f, 3.0f)]   // along z, ray along z
    [InlineData(0, 0f, -5f, 0f, 1f, 4.5f)]   // along x, ray along z: the radius
    public void A_capsule_lies_along_its_axis(int direction, float ox, float oz, float dx, float dz, float distance)
    {
        var g = new GameObject("Cap");
        var c = g.AddComponent<CapsuleCollider>();
        // The height is the full length with the round ends included. If the caps came on top, the
        // tip would be at 2.5 and the end-on rays would report 2.5 instead of 3.
        c.radius = 0.5f; c.height = 4f; c.direction = direction;
        Assert.True(Phys.Raycast(new Vector3(ox, 0, oz), new Vector3(dx, 0, dz), out var h));
        Assert.Equal(distance, h.distance, 2);
    }

    [Fact]
    public void A_rotated_box_is_hit_on_its_turned_face()
    {
        var b = Box("B", new Vector3(0, 0, 5), new Vector3(2, 1, 1));
        b.transform.rotation = MathX.Euler(0, 45, 0);
        // The rotation was written after the collider was made, so a step has to carry it into the
        // physics world before the ray is cast.
        Steps();
        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        // Along the diagonal the 2 x 1 footprint ends at the short half-side: 0.5 * sqrt(2) from the centre.
        Assert.Equal(5f - 0.5f * MathF.Sqrt(2f), h.distance, 2);
        // The turned face has a normal of about 0.71 in x and -0.71 in z. The sign of x depends on
        // which way the box turned, so only its size is checked.
        Assert.True(MathF.Abs(h.normal.X) > 0.5f && h.normal.Z < -0.5f, $"normal {h.normal}");
    }

    [Fact]
    public void Sphere_overlap_returns_what_touches_the_ball_by_mask_and_trigger_choice()
    {
        Box("Near", new Vector3(1.4f, 0, 0), Vector3.One, layer: 8);      // face at 0.9
        Ball("Trig", new Vector3(0, 0, 1.8f), 0.5f, trigger: true, layer: 9); // surface at 1.3
        Box("Far", new Vector3(3, 0, 0), Vector3.One, layer: 8);          // face at 2.5
        Box("Corner", new Vector3(1.3f, 0, 1.3f), Vector3.One, layer: 10);  // corner at (0.8, 0.8): 1.13 away

        // Sorting by name keeps the test independent of the order in which the overlap returns its
        // finds.
        static string Names(Collider[] a) => string.Join(",", a.Select(c => c.name).OrderBy(n => n));
        // Corner would fit a test by bounds alone, since 0.8 is less than 1 on both axes, but its
        // real distance of 1.13 keeps it out.
        Assert.Equal("Near", Names(Phys.OverlapSphere(Vector3.Zero, 1f)));
        Assert.Equal("Corner,Near,Trig", Names(Phys.OverlapSphere(Vector3.Zero, 1.35f)));
        Assert.Equal("Corner,Near", Names(Phys.OverlapSphere(Vector3.Zero, 1.35f, ~0, QueryTriggerInteraction.Ignore)));
        Assert.Equal("Trig", Names(Phys.OverlapSphere(Vector3.Zero, 1.35f, 1 << 9)));
        Assert.Equal("Corner,Far,Near,Trig", Names(Phys.OverlapSphere(Vector3.Zero, 2.6f)));
        Assert.True(Phys.CheckSphere(Vector3.Zero, 1f));
        // The radius of 0.85 ends just short of the nearest surface at 0.9.
        Assert.False(Phys.CheckSphere(Vector3.Zero, 0.85f));
    }

    [Fact]
    public void The_allocation_free_overlap_fills_the_caller_array_stops_when_full_and_allocates_nothing()
    {
        // The ten balls sit at x = 0 to 0.9, all within the 2 m query, so an array of 4 overflows
        // and one of 32 does not.
        for (int i = 0; i < 10; i++) Ball("B" + i, new Vector3(i * 0.1f, 0, 0), 0.2f);
        var results = new Collider[4];
        // The return value is the number of entries written, not the number of colliders touched,
        // which would be 10.
        Assert.Equal(4, Phys.OverlapSphereNonAlloc(Vector3.Zero, 2f, results));
        Assert.All(results, Assert.NotNull);
        var big = new Collider[32];
        Assert.Equal(10, Phys.OverlapSphereNonAlloc(Vector3.Zero, 2f, big));
        Assert.Equal(0, Phys.OverlapSphereNonAlloc(new Vector3(50, 0, 0), 2f, big));

        // One ray is cast before measuring, so that first-use costs do not count; the overlap has
        // already run above.
        Phys.Raycast(Vector3.Zero, Vector3.UnitX, out _);
        // The tally uses the query results and later proves that the measured loop did find
        // something, as finding nothing could be free of allocations too.
        int n = 0;
        void Queries()
        {
            for (int i = 0; i < 200; i++)
            {
                n += Phys.OverlapSphereNonAlloc(new Vector3(i * 0.01f, 0, 0), 1f, big);
                if (Phys.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out var h, 20f)) n += h.collider.name.Length;
            }
        }
        Assert.Equal(0, Alloc.Least(Queries));
        Assert.True(n > 0);
    }

    [Fact]
    public void Closest_point_and_bounds_of_each_shape()
    {
        var box = Box("Box", new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        // Each coordinate is clamped to the box on its own: x goes from 5 to 1, while y = 0.5 is
        // already inside and stays.
        Near(new Vector3(1, 0.5f, 0), box.ClosestPoint(new Vector3(5, 0.5f, 0)));
        Near(new Vector3(0.2f, 0.3f, 0.1f), box.ClosestPoint(new Vector3(0.2f, 0.3f, 0.1f))); // inside: the point itself
        var ball = Ball("Ball", new Vector3(10, 0, 0), 1f);
        Near(new Vector3(10, 1, 0), ball.ClosestPoint(new Vector3(10, 5, 0)));
        Assert.True(box.GetWorldBounds(out var min, out var max));
        // The bounds must enclose the box but may be slightly larger, so the upper side is held
        // between 1 and 1.2.
        Assert.True(min.X <= -1 && max.X >= 1 && max.X < 1.2f, $"{min} {max}");
        box.enabled = false;
        Assert.False(box.GetWorldBounds(out _, out _));
    }

    [Fact]
    public void Named_layers_give_masks_and_the_game_defines_its_own()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal(4, LayerMask.NameToLayer("Water"));
        // An unknown name gives -1, which must not be used as a shift count: in C#, 1 << -1 sets
        // bit 31.
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        Layers.Define(12, "Obstacle");
        Assert.Equal(12, LayerMask.NameToLayer("Obstacle"));
        // GetMask joins one bit per name: 4096 for layer 12 and 16 for layer 4 make 4112.
        Assert.Equal((1 << 12) | (1 << 4), LayerMask.GetMask("Obstacle", "Water"));
        Assert.Equal(1 << 5, LayerMask.GetMask("UI", "Nope")); // unknown names are reported and left out
        // A name belongs to one layer, so giving it to a second number throws.
        Assert.Throws<ArgumentException>(() => Layers.Define(13, "Obstacle"));
        // A mask has 32 bits, so layers run from 0 to 31. C# wraps shift counts, and 1 << 32 would
        // silently select layer 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Define(32, "Too far"));
        Assert.Throws<ArgumentOutOfRangeException>(() => new GameObject("x").layer = 40);
        LayerMask m = LayerMask.GetMask("Water");
        // Contains takes a layer number, not a mask: 4 asks about Water, whose mask is 16.
        Assert.True(m.Contains(4) && !m.Contains(0));
    }
}
