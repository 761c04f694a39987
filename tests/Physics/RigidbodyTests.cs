// Rigid bodies: gravity and solid floors, the kinematic flag, forces and their modes, the direction
// and reach of an explosion, pieces of a broken wall coming to rest, and colliders joining bodies.
using System.Numerics;
using Platform;
using Xunit;
using static Tests.Physics.PhysicsFixture;
using Phys = Platform.Physics;

namespace Tests.Physics;

public class RigidbodyTests
{
    public RigidbodyTests() => Fresh();

    static Rigidbody Crate(string name, Vector3 pos, float size = 0.5f, bool kinematic = false, int layer = 0, Transform? parent = null)
    {
        var c = Box(name, pos, new Vector3(size), layer: layer, parent: parent);
        if (parent != null) c.transform.position = pos;
        var rb = c.gameObject.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        return rb;
    }

    [Fact]
    public void A_body_falls_onto_a_static_floor_and_rests_on_it()
    {
        Floor();
        var rb = Crate("Crate", new Vector3(0, 3, 0));
        Steps(150);
        Assert.Equal(0.25f, rb.transform.position.Y, 1);
        Assert.True(rb.velocity.Length() < 0.05f, $"velocity {rb.velocity}");
        Assert.Same(rb, rb.GetComponent<BoxCollider>()!.attachedRigidbody);
    }

    [Fact]
    public void Kinematic_and_gravity_free_bodies_stay_where_they_are_and_forces_leave_kinematic_ones_alone()
    {
        var k = Crate("K", new Vector3(0, 3, 0), kinematic: true);
        var f = Crate("F", new Vector3(3, 3, 0));
        f.useGravity = false;
        k.AddForce(new Vector3(100, 0, 0), ForceMode.Impulse);
        Steps(50);
        Assert.Equal(new Vector3(0, 3, 0), k.transform.position);
        Assert.Equal(3f, f.transform.position.Y, 3);
        // A kinematic body follows its transform.
        k.transform.position = new Vector3(0, 5, 0);
        Steps();
        Assert.Equal(5f, k.position.Y, 4);
    }

    // A kinematic body walked a little every step (a guard on patrol) is found where it is after
    // each step and after a move queried before the next step, by a ray and by a sphere, and not
    // where it was; it keeps no speed of its own. From steps that stay inside the broad phase's
    // slack for a long time to jumps far out of it, and turning as it goes.
    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.07f)] // a walk
    [InlineData(0.4f)]  // a run
    [InlineData(3f)]    // jumps
    public void A_kinematic_body_moved_every_step_is_found_where_it_is_and_keeps_no_speed(float step)
    {
        var k = Crate("K", new Vector3(-20, 1, 0), size: 1f, kinematic: true);
        Steps();
        var dir = Vector3.Normalize(new Vector3(1, 0, 0.3f));
        for (int i = 1; i <= 40; i++)
        {
            var was = k.transform.position;
            var now = was + dir * step;
            k.transform.SetPositionAndRotation(now, Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.05f));
            if (i % 2 == 0) Phys.SyncTransforms(); else Steps();
            Assert.True(Phys.Raycast(now + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f), $"step {i}: nothing below");
            Assert.Same(k.gameObject, hit.collider.gameObject);
            Assert.Contains(Phys.OverlapSphere(now, 0.1f), c => c.gameObject == k.gameObject);
            if (step > 1.5f) Assert.DoesNotContain(Phys.OverlapSphere(was, 0.1f), c => c.gameObject == k.gameObject);
            Assert.Equal(Vector3.Zero, k.velocity);
            Assert.True(Vector3.Distance(now, k.position) < 1e-4f, $"step {i}: the body is at {k.position}, its object at {now}");
        }
    }

    // A trigger standing alone and moved every step (a bullet) takes the same way through the
    // broad phase; rays and overlaps find it where it is, however far it went.
    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.9f)]
    [InlineData(3f)]
    public void A_trigger_moved_every_step_is_found_where_it_is(float step)
    {
        var bullet = Box("Bullet", new Vector3(-20, 1, 0), new Vector3(0.3f), trigger: true);
        Crate("Far", new Vector3(50, 0, 50), kinematic: true); // so that Jitter steps
        Steps(3);
        bullet.enabled = false; // put away and taken out again, as the bullets' pool does
        Steps();
        bullet.enabled = true;
        Steps();
        var dir = Vector3.Normalize(new Vector3(1, 0, -0.4f));
        for (int i = 1; i <= 40; i++)
        {
            var was = bullet.transform.position;
            var now = was + dir * step;
            bullet.transform.position = now;
            if (i % 2 == 0) Phys.SyncTransforms(); else Steps();
            Assert.True(Phys.Raycast(now + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f, ~0, QueryTriggerInteraction.Collide), $"step {i}: nothing below");
            Assert.Same(bullet, hit.collider);
            Assert.Contains(Phys.OverlapSphere(now, 0.05f, ~0, QueryTriggerInteraction.Collide), c => c == bullet);
            if (step > 0.5f) Assert.DoesNotContain(Phys.OverlapSphere(was, 0.05f, ~0, QueryTriggerInteraction.Collide), c => c == bullet);
        }
    }

    [Fact]
    public void A_kinematic_body_walking_into_a_crate_pushes_it_ahead()
    {
        Floor();
        var crate = Crate("Crate", new Vector3(0, 0.25f, 0));
        var k = Crate("K", new Vector3(-3, 0.5f, 0), size: 1f, kinematic: true);
        Steps(50);
        for (int i = 0; i < 60; i++) { k.transform.position += new Vector3(0.07f, 0, 0); Steps(); }
        // The pusher stands at x = 1.2 and the crate ahead of it (pressed in a little: a body placed
        // by its transform pushes by overlap alone), not passed through.
        Assert.True(crate.transform.position.X > k.transform.position.X + 0.3f, $"crate at {crate.transform.position}, pusher at {k.transform.position}");
        Assert.Equal(Vector3.Zero, k.velocity);
    }

    // A 6 m bar along x at the origin is moved and turned in one write: a ray across it 2.5 m from
    // its middle finds it where it ended, and the same ray where it was finds nothing.
    [Theory]
    [InlineData(0f, 10f, 90f)]   // moved and turned
    [InlineData(0f, 0f, 90f)]    // turned in place
    [InlineData(4f, 10f, 0f)]    // moved only
    public void A_body_moved_and_turned_at_once_is_found_where_it_ended(float x, float z, float yaw)
    {
        var bar = Box("Bar", Vector3.Zero, new Vector3(6f, 0.2f, 0.2f));
        bar.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        Steps();
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        bar.transform.SetPositionAndRotation(new Vector3(x, 0, z), turn);
        Phys.SyncTransforms(); // queried before the next step, which would refit the bounds anyway

        static bool Across(Vector3 mid, Vector3 along, out RaycastHit h)
        {
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along));
            return Phys.Raycast(mid + along * 2.5f - side * 5f, side, out h, 10f);
        }
        Assert.True(Across(new Vector3(x, 0, z), Vector3.Transform(Vector3.UnitX, turn), out var hit));
        Assert.Same(bar, hit.collider);
        Assert.Equal(4.9f, hit.distance, 2);
        Assert.False(Across(Vector3.Zero, Vector3.UnitX, out _));
    }

    [Theory]
    // mode, mass, force along x, expected speed after it
    [InlineData(ForceMode.Impulse, 2f, 10f, 5f)]
    [InlineData(ForceMode.VelocityChange, 2f, 10f, 10f)]
    [InlineData(ForceMode.Force, 2f, 100f, 1f)]        // 100 N for one 0.02 s step on 2 kg
    [InlineData(ForceMode.Acceleration, 2f, 100f, 2f)] // 100 m/s² for one step
    public void Force_modes_change_velocity_by_their_rule(ForceMode mode, float mass, float force, float speed)
    {
        var rb = Crate("C", Vector3.Zero);
        rb.useGravity = false;
        rb.mass = mass;
        rb.AddForce(new Vector3(force, 0, 0), mode);
        Assert.Equal(speed, rb.velocity.X, 3);
        Steps();
        Assert.Equal(speed, rb.velocity.X, 1); // nothing slows it in empty space
    }

    [Fact]
    public void An_explosion_pushes_away_from_its_centre_harder_when_near_and_not_at_all_beyond_its_radius()
    {
        var near = Crate("Near", new Vector3(1.5f, 0, 0));
        var far = Crate("Far", new Vector3(-3.5f, 0, 0));
        var behind = Crate("Behind", new Vector3(0, 0, -2.5f));
        var outside = Crate("Outside", new Vector3(0, 0, 9f));
        foreach (var rb in new[] { near, far, behind, outside }) rb.useGravity = false;
        foreach (var rb in new[] { near, far, behind, outside }) rb.AddExplosionForce(500f, Vector3.Zero, 5f);

        Assert.True(near.velocity.X > 0 && MathF.Abs(near.velocity.Y) < 1e-3f, $"near {near.velocity}");
        Assert.True(far.velocity.X < 0, $"far {far.velocity}");
        Assert.True(behind.velocity.Z < 0, $"behind {behind.velocity}");
        Assert.True(near.velocity.Length() > far.velocity.Length() * 2f);
        Assert.Equal(Vector3.Zero, outside.velocity);
        // Falls off linearly from the nearest point of the body (near's face is 1.25 away).
        Assert.Equal(500f * Dt * (1f - 1.25f / 5f), near.velocity.X, 2);
    }

    [Fact]
    public void The_upwards_modifier_lifts_what_the_blast_throws()
    {
        var flat = Crate("Flat", new Vector3(2, 0, 0));
        var lifted = Crate("Lifted", new Vector3(0, 0, 2));
        flat.useGravity = lifted.useGravity = false;
        flat.AddExplosionForce(500f, Vector3.Zero, 6f);
        lifted.AddExplosionForce(500f, Vector3.Zero, 6f, upwardsModifier: 1.5f);
        Assert.Equal(0f, flat.velocity.Y, 3);
        Assert.True(lifted.velocity.Y > 0.5f * lifted.velocity.Z && lifted.velocity.Z > 0, $"lifted {lifted.velocity}");
    }

    [Fact]
    public void Pieces_of_a_broken_wall_fall_and_come_to_rest_on_the_floor()
    {
        Floor();
        var wall = new GameObject("Wall");
        var pieces = new List<Rigidbody>();
        for (int x = 0; x < 4; x++)
            for (int y = 0; y < 4; y++)
                pieces.Add(Crate($"P{x}{y}", new Vector3(-0.75f + 0.5f * x, 0.25f + 0.5f * y, 0), kinematic: true, parent: wall.transform));
        Steps(10);
        Assert.All(pieces, p => Assert.True(p.transform.position.Y > 0.2f)); // kinematic: held in place

        var blast = new Vector3(0, 1, -1);
        foreach (var p in pieces) { p.isKinematic = false; p.AddExplosionForce(300f, blast, 4f, 0.5f); }
        Steps(400); // eight seconds

        foreach (var p in pieces)
        {
            var pos = p.transform.position;
            Assert.True(pos.Y > 0.15f && pos.Y < 1.2f, $"{p.name} at {pos}");  // on the floor or on another piece, not in it
            Assert.True(pos.Z > -0.5f, $"{p.name} flew towards the blast: {pos}");
            Assert.True(p.velocity.Length() < 0.1f, $"{p.name} still moving {p.velocity}");
            Assert.True(Vector3.Distance(pos, p.position) < 1e-4f); // the object shows where the body is
        }
        Assert.True(pieces.Count(p => p.transform.position.Y < 0.4f) >= 8, "most pieces lie on the floor");
        Assert.True(pieces.Count(p => p.IsSleeping()) >= pieces.Count / 2, "resting pieces go to sleep");
    }

    [Theory]
    [InlineData("floor removed")]
    [InlineData("floor becomes a trigger")]
    [InlineData("floor moved away")]
    [InlineData("layers stop touching")]
    [InlineData("pushed")]
    public void A_sleeping_body_wakes_when_its_support_goes_or_something_pushes_it(string what)
    {
        var floor = Floor();
        var rb = Crate("Crate", new Vector3(0, 0.25f, 0));
        Steps(150);
        Assert.True(rb.IsSleeping());
        switch (what)
        {
            case "floor removed": floor.enabled = false; break;
            case "floor becomes a trigger": floor.isTrigger = true; break;
            case "floor moved away": floor.transform.position = new Vector3(50, -0.5f, 0); break;
            case "layers stop touching": floor.gameObject.layer = 9; rb.gameObject.layer = 8; Phys.IgnoreLayerCollision(8, 9); break;
            case "pushed": rb.AddForce(new Vector3(0, 0, 5), ForceMode.VelocityChange); break;
        }
        Steps(25);
        if (what == "pushed") Assert.True(rb.transform.position.Z > 1f, $"at {rb.transform.position}");
        else Assert.True(rb.transform.position.Y < -0.5f, $"{what}: still at {rb.transform.position}");
    }

    [Fact]
    public void Layers_that_do_not_touch_let_a_body_fall_through_a_floor()
    {
        var floor = Floor();
        floor.gameObject.layer = 9;
        var rb = Crate("Ghost", new Vector3(0, 2, 0), layer: 8);
        Phys.IgnoreLayerCollision(8, 9);
        Steps(60);
        Assert.True(rb.transform.position.Y < -1f, $"at {rb.transform.position}");
    }

    [Fact]
    public void Colliders_join_the_nearest_body_above_them_whatever_the_order_and_leave_with_it()
    {
        var root = new GameObject("Root");
        var early = root.AddComponent<SphereCollider>();
        var rb = root.AddComponent<Rigidbody>();
        var child = new GameObject("Child", root.transform);
        child.transform.localPosition = new Vector3(1, 0, 0);
        var late = child.AddComponent<BoxCollider>();
        Assert.Same(rb, early.attachedRigidbody);
        Assert.Same(rb, late.attachedRigidbody);

        rb.useGravity = false;
        rb.velocity = new Vector3(0, 0, 2);
        Steps(25); // half a second
        Assert.Equal(1f, root.transform.position.Z, 2);
        Assert.Equal(1f, child.transform.position.Z, 2);
        // The child's part moved with the body, so a ray finds it there.
        Assert.True(Phys.Raycast(new Vector3(1, 5, 1), -Vector3.UnitY, out var h));
        Assert.Same(late, h.collider);
        Assert.Same(rb, h.rigidbody);

        rb.enabled = false;
        Assert.Null(early.attachedRigidbody);
        Assert.Null(late.attachedRigidbody);
        Assert.True(Phys.Raycast(new Vector3(1, 5, 1), -Vector3.UnitY, out h));
        Assert.Same(late, h.collider);
        Steps(10);
        Assert.Equal(1f, root.transform.position.Z, 2); // no body: it stays
    }

    static Vector3 Centre(Collider c)
    {
        Assert.True(c.GetWorldBounds(out var min, out var max));
        return (min + max) / 2f;
    }

    // Only colliders standing alone are looked at for their own moves: which ones do changes as
    // bodies come and go and colliders join, leave and come back.
    [Fact]
    public void Colliders_alone_follow_their_transforms_whenever_they_stand_alone()
    {
        var root = new GameObject("Root");
        var child = Box("Child", new Vector3(1, 0, 0), Vector3.One, parent: root.transform);
        var other = Box("Other", new Vector3(0, 0, 5), Vector3.One);
        Steps();

        void MoveAndCheck(Collider c, Vector3 to)
        {
            c.transform.position = to;
            Steps();
            Assert.Equal(to, Centre(c));
        }
        MoveAndCheck(child, new Vector3(2, 0, 0));

        var rb = root.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        Steps();
        Assert.Same(rb, child.attachedRigidbody);
        root.transform.position = new Vector3(0, 0, -3); // the body carries it
        Steps();
        Assert.Equal(new Vector3(2, 0, -3), Centre(child));

        rb.enabled = false; // alone again
        MoveAndCheck(child, new Vector3(4, 0, 0));

        var late = Box("Late", new Vector3(0, 3, 0), Vector3.One);
        MoveAndCheck(late, new Vector3(0, 6, 0));
        other.enabled = false; // a leaving collider reorders the rest
        MoveAndCheck(late, new Vector3(0, 7, 0));
        MoveAndCheck(child, new Vector3(5, 0, 0));
        other.enabled = true;
        MoveAndCheck(other, new Vector3(0, 0, 8));
    }

    [Fact]
    public void A_body_kept_across_scenes_moves_to_the_persistent_world_with_its_colliders()
    {
        var rb = Crate("Keep", new Vector3(0, 5, 0));
        var child = Box("Part", new Vector3(0.6f, 5, 0), new Vector3(0.2f), parent: rb.transform);
        child.transform.position = new Vector3(0.6f, 5, 0);
        Steps(5);
        GameObject.DontDestroyOnLoad(rb.gameObject);
        Assert.Equal(1, Engine.persistentScene.physics.rigidbodyCount);
        Assert.Equal(0, Engine.activeScene.physics.rigidbodyCount);
        Assert.Same(rb, rb.GetComponent<BoxCollider>()!.attachedRigidbody);
        Assert.Same(rb, child.attachedRigidbody);
        float y = rb.transform.position.Y;
        Steps(10);
        Assert.True(rb.transform.position.Y < y - 0.1f, "it keeps falling in its new world");
    }

    [Fact]
    public void A_row_of_bodies_falling_asleep_together_allocates_nothing()
    {
        Assert.Equal(0, Alloc.LeastFresh(() =>
        {
            Fresh();
            Floor();
            var crates = new List<Rigidbody>();
            for (int i = 0; i < 80; i++) crates.Add(Crate("C" + i, new Vector3(-16 + (i % 20) * 1.6f, 0.25f, -6 + (i / 20) * 3f)));
            Steps(5);
            Assert.Contains(crates, c => !c.IsSleeping());
            return () => Steps(150);
        }));
        Assert.All(Engine.FindAll<Rigidbody>(), c => Assert.True(c.IsSleeping()));
    }

    [Fact]
    public void A_steady_physics_step_allocates_nothing()
    {
        Floor();
        for (int i = 0; i < 20; i++) Box("T" + i, new Vector3(i - 10, 0.5f, 3), Vector3.One, trigger: true, log: true);
        var walker = Walker("P", new Vector3(-12, 0, 3));
        for (int i = 0; i < 5; i++) Crate("C" + i, new Vector3(i, 2 + i, 0));
        var events = new List<ContactEvent>(64);
        var world = Engine.activeScene.physics;
        void Run(int n)
        {
            for (int i = 0; i < n; i++)
            {
                walker.transform.position += new Vector3(0.05f, 0, 0);
                events.Clear();
                world.Step(Dt, events);
            }
        }
        Run(100);
        Assert.Equal(0, Alloc.Least(() => Run(100)));
    }

    /// <summary>A wall of kinematic pieces, 4 high and 6 wide, standing across the z axis at z = 0.</summary>
    static List<Rigidbody> Wall()
    {
        var pieces = new List<Rigidbody>();
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 6; x++) pieces.Add(Crate($"W{x}.{y}", new Vector3(-1.25f + x * 0.5f, 0.25f + y * 0.5f, 0), kinematic: true));
        return pieces;
    }

    static void Break(List<Rigidbody> pieces, Vector3 from)
    {
        foreach (var p in pieces) { p.isKinematic = false; p.WakeUp(); p.AddExplosionForce(600f, from, 5f); }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_wall_released_after_its_run_through_at_load_allocates_nothing(bool prepared)
    {
        long bytes = Alloc.LeastFresh(() =>
        {
            Fresh();
            Floor();
            var pieces = Wall();
            if (prepared) Engine.activeScene.physics.PrepareRelease(pieces, Vector3.Zero, Vector3.UnitZ, 600f, 5f);
            Steps(5);
            // The run-through left the wall standing as it was.
            Assert.All(pieces, p => Assert.True(p.isKinematic));
            Assert.Equal(new Vector3(1.25f, 1.75f, 0), pieces[^1].transform.position);
            Assert.Equal(new Vector3(1.25f, 1.75f, 0), pieces[^1].position);
            // Broken from the other side than the run-through's blast, by a creature a little off centre.
            return () => { Break(pieces, new Vector3(0.4f, 0, -0.8f)); Steps(150); };
        });
        if (prepared) Assert.Equal(0, bytes);
        else Assert.True(bytes > 0, "without the run-through Jitter allocates at the break (the check above would prove nothing)");
        // The last world's wall did come down.
        Assert.Contains(Engine.FindAll<Rigidbody>(), p => MathF.Abs(p.transform.position.Z) > 0.2f);
    }

    [Fact]
    public void What_walks_into_the_rubble_later_and_the_rubble_put_away_allocate_nothing()
    {
        Rigidbody? guard = null;
        long bytes = Alloc.LeastFresh(() =>
        {
            Fresh();
            Floor();
            var pieces = Wall();
            // Far outside the blast's reach while the level loads: a creature (a collider of its own)
            // and a guard (kinematic) whose push box is off until it is thrown.
            var creature = Box("Creature", new Vector3(0, 0.5f, -20f), new Vector3(2f, 1f, 2f));
            guard = Crate("Guard", new Vector3(-14f, 0.5f, 5f), size: 0.6f, kinematic: true);
            var push = Box("PushBox", new Vector3(-14f, 0.5f, 5f), new Vector3(0.9f), parent: guard.transform);
            push.transform.position = guard.transform.position;
            push.enabled = false;
            Engine.activeScene.physics.PrepareRelease(pieces, Vector3.Zero, Vector3.UnitZ, 600f, 5f);
            Steps(5);
            return () =>
            {
                // A soft push: the pieces stay where the wall stood.
                foreach (var p in pieces) { p.isKinematic = false; p.WakeUp(); p.AddExplosionForce(60f, new Vector3(0.4f, 0, -0.8f), 5f); }
                Steps(150);
                // The creature walks into the thick of the rubble, the guard is thrown into it.
                var heap = Vector3.Zero;
                foreach (var p in pieces) heap += p.transform.position / pieces.Count;
                for (var at = new Vector3(heap.X, 0.5f, -20f); at.Z < heap.Z; at.Z += 0.4f) { creature.transform.position = at; Steps(1); }
                push.enabled = true;
                guard.isKinematic = false;
                guard.AddForce(new Vector3(900f, 300f, -300f));
                Steps(90);
                foreach (var p in pieces) p.gameObject.SetActive(false);
                Steps(5);
            };
        });
        Assert.Equal(0, bytes);
        // The guard did fly.
        Assert.True(guard!.transform.position.X > -13f, $"guard at {guard.transform.position}");
    }

    [Fact]
    public void Jitter_still_has_the_sets_the_world_makes_room_in()
    {
        // A Jitter release that renames them would quietly bring back allocations in play.
        Assert.True(JitterRoom.available);
    }
}
