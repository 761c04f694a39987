// The navigation components on scene objects: floors, obstacles that follow their objects and switch,
// resize or vanish at run time, and agents that drive their transforms, slide along walls, walk round
// obstacles and give way by priority. The library's own behaviour is tested under tests/Navigation.
using System.Numerics;
using Platform;
using Xunit;

namespace Tests.NavMesh;

/// <summary>
/// Drives the navigation components through real scene objects and engine steps. The constructor
/// resets the engine, then each test places floors, walls and agents with the small builders,
/// advances time with Steps or WalkTo, and checks transforms, agent state or the scene's navigation
/// map. Engine state is static and shared, so the reset has to come before any object is made. Some
/// tests query right after a change and others let one step pass first; that difference is part of
/// what they check. Two tests measure allocations instead of movement.
/// </summary>
public class NavMeshComponentTests
{
    /// <summary>
    /// Fifty steps make one second, which is how the step counts below turn into distances.
    /// </summary>
    const float Dt = 0.02f;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this runs before every one
    /// and clears what the last left in the static engine.
    /// </summary>
    public NavMeshComponentTests()
    {
        Engine.Reset();
        Engine.SetFixedStep(Dt);
    }

    static void Steps(int n) => Engine.Run(n, Dt);

    static NavMeshSurface Ground(float w = 20f, float d = 20f, Vector3 at = default)
    {
        var g = new GameObject("Ground");
        g.transform.position = at;
        var s = g.AddComponent<NavMeshSurface>();
        s.size = new Vector3(w, 0, d);
        return s;
    }

    static NavMeshObstacle Wall(string name, Vector3 pos, Vector3 size, float yaw = 0f)
    {
        var g = new GameObject(name);
        g.transform.SetPositionAndRotation(pos, MathX.Euler(0, yaw, 0));
        var o = g.AddComponent<NavMeshObstacle>();
        o.size = size;
        return o;
    }

    /// <summary>
    /// At 40 m/s² an agent gains 0.8 m/s per step and reaches the default 3.5 m/s in about five
    /// steps, so distances are close to speed times time.
    /// </summary>
    static NavMeshAgent Walker(string name, Vector3 pos, float radius = 0.4f, float speed = 3.5f)
    {
        var g = new GameObject(name);
        g.transform.position = pos;
        var a = g.AddComponent<NavMeshAgent>();
        a.radius = radius;
        a.speed = speed;
        a.acceleration = 40f;
        return a;
    }

    /// <summary>
    /// Looked up on every use rather than stored, so it follows whichever scene is active after a
    /// reset.
    /// </summary>
    static Platform.Navigation.NavWorld Nav => Engine.activeScene.navigation;

    /// <summary>
    /// Height is left out, so an agent that stands slightly above or below its goal still counts as
    /// arrived.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>Runs until the agent is within <paramref name="near"/> of the point (ground distance) or the frames run out.</summary>
    static bool WalkTo(NavMeshAgent a, Vector3 p, int maxFrames, float near = 0.15f) =>
        Engine.RunUntil(() => Flat(a.transform.position, p) <= near, maxFrames, Dt);

    [Fact]
    public void An_agent_switched_on_in_play_allocates_nothing()
    {
        NavMeshAgent? a = null;
        Assert.Equal(0, Alloc.LeastFresh(() =>
        {
            // The setup resets the engine itself because it may run more than once, and each run
            // needs a scene in which the late agent has not yet been switched on.
            Engine.Reset();
            Engine.SetFixedStep(Dt);
            Ground(40, 40);
            for (int i = 0; i < 6; i++) Walker("Other" + i, new Vector3(-10 + 4 * i, 0, 8)); // the world's lists are in use
            using (Engine.BeginConstruction())
            {
                // The agent is switched off before the construction scope closes, so it is never
                // live until the returned lambda enables it.
                a = Walker("Late", new Vector3(0, 0, -5));
                a.enabled = false; // built switched off, like the creature riding the lift
            }
            Steps(20);
            // Only this lambda, the switching on and three steps, is meant to be measured; the
            // scene building above stays outside.
            return () => { a.enabled = true; Steps(3); };
        }));
        Assert.True(a!.enabled);
        // With no destination set, the agent must stay where its object was placed.
        Assert.Equal(0f, Flat(a.transform.position, new Vector3(0, 0, -5)), 2);
    }

    [Fact]
    public void The_agent_drives_its_object_turns_it_to_the_motion_and_reads_back_its_velocity()
    {
        Ground();
        var a = Walker("P", new Vector3(0, 0, 0));
        a.angularSpeed = 720f;
        // The velocity is set again before every step. Fifty steps at 2 m/s cover 2 m, which is
        // the position checked below.
        for (int i = 0; i < 50; i++) { a.velocity = new Vector3(2, 0, 0); Steps(1); }
        Assert.Equal(2f, a.transform.position.X, 1);
        Assert.Equal(a.navAgent!.position, a.transform.position);
        // A forward x above 0.99 means within about 8 degrees of the direction of travel.
        Assert.True(a.transform.forward.X > 0.99f, $"facing {a.transform.forward}");
        Assert.Equal(2f, a.velocity.X, 1);
        Assert.True(a.isOnNavMesh);
        a.updateRotation = false;
        // The agent now walks along -z, so a facing still along +x shows that only the rotation
        // was released, not the movement.
        for (int i = 0; i < 50; i++) { a.velocity = new Vector3(0, 0, -2); Steps(1); }
        Assert.True(a.transform.forward.X > 0.99f, "without updateRotation the facing stays");
    }

    [Fact]
    public void Switched_off_the_object_is_free_and_switching_on_places_the_agent_where_the_object_is()
    {
        Ground();
        var a = Walker("P", Vector3.Zero);
        a.enabled = false;
        a.transform.position = new Vector3(3, 0, 3);
        a.velocity = new Vector3(5, 0, 0); // ignored while off
        Steps(10);
        Assert.Equal(new Vector3(3, 0, 3), a.transform.position);
        a.enabled = true;
        // No step runs between enabling and this check, so the agent must take over the object's
        // position at once.
        Assert.Equal(new Vector3(3, 0, 3), a.navAgent!.position);
        // Half a second at 2 m/s moves it 1 m, from z = 3 to 4.
        for (int i = 0; i < 25; i++) { a.velocity = new Vector3(0, 0, 2); Steps(1); }
        Assert.Equal(3f, a.transform.position.X, 2);
        Assert.Equal(4f, a.transform.position.Z, 1);
        // Moved from outside while on: the agent goes on from there.
        a.transform.position = new Vector3(-4, 0, -4);
        // Starting from the new place, 1 m along x ends at -3. An agent that kept its own old
        // position would pull the object back near (3, 4).
        for (int i = 0; i < 25; i++) { a.velocity = new Vector3(2, 0, 0); Steps(1); }
        Assert.Equal(-3f, a.transform.position.X, 1);
        Assert.Equal(-4f, a.transform.position.Z, 1);
    }

    [Fact]
    public void An_agent_pressed_into_a_blocker_slides_along_it_and_never_crosses()
    {
        Ground();
        Wall("Wall", new Vector3(0, 1, 0), new Vector3(20, 2, 0.4f));
        // The wall's near face is at z = -0.2, so the centre may come no closer than -0.6, plus
        // 0.05 of slack. The agent gets there after about 0.45 s and stays pressed on for the rest
        // of the two seconds.
        var a = Walker("P", new Vector3(-5, 0, -1.5f), radius: 0.4f);
        for (int i = 0; i < 100; i++)
        {
            a.velocity = new Vector3(2, 0, 2); // half into the wall, half along it
            Steps(1);
            Assert.True(a.transform.position.Z <= -0.2f - 0.4f + 0.05f, $"step {i}: crossed into the wall at {a.transform.position}");
        }
        // Unhindered it would travel 4 m along x, so 2.5 m leaves room for some loss to sliding
        // but not for sticking.
        Assert.True(a.transform.position.X > -5f + 2.5f, $"did not slide: {a.transform.position}");
    }

    /// <summary>
    /// The ways a wall can vanish: its component is disabled, its object is deactivated, or its
    /// object is destroyed.
    /// </summary>
    public enum Open { SwitchOff, Hide, Destroy }

    [Theory]
    [InlineData(Open.SwitchOff)]
    [InlineData(Open.Hide)]
    [InlineData(Open.Destroy)]
    public void A_blocker_that_goes_away_opens_the_way(Open how)
    {
        Ground();
        var wall = Wall("Wall", new Vector3(0, 1, 0), new Vector3(21, 2, 0.5f)); // cuts the floor in two
        var a = Walker("Guard", new Vector3(0, 0, -5));
        var goal = new Vector3(0, 0, 5);
        // SetDestination succeeds even though the goal is cut off; isPathPartial is what tells
        // that the path stops short.
        Assert.True(a.SetDestination(goal));
        Assert.True(a.isPathPartial);
        // Three seconds at 3.5 m/s is 10.5 m, enough to reach the goal if the wall let the agent
        // through.
        Steps(150);
        Assert.True(a.transform.position.Z < -0.5f, $"got through a closed wall: {a.transform.position}");

        switch (how)
        {
            case Open.SwitchOff: wall.enabled = false; break;
            case Open.Hide: wall.gameObject.SetActive(false); break;
            // Only destruction is given a step to take effect. The other two must open the map
            // before the very next SetDestination.
            case Open.Destroy: GameObject.Destroy(wall.gameObject); Steps(1); break;
        }
        Assert.True(a.SetDestination(goal));
        Assert.False(a.isPathPartial);
        Assert.True(WalkTo(a, goal, 300), $"stuck at {a.transform.position}");
    }

    [Fact]
    public void A_resized_blocker_closes_a_gap_and_scaling_its_object_does_the_same()
    {
        Ground();
        var wall = Wall("Wall", new Vector3(-1.5f, 1, 0), new Vector3(17, 2, 0.5f)); // x from -10 to 7: a 3 m gap at the right
        var a = Walker("Guard", new Vector3(0, 0, -5));
        var goal = new Vector3(0, 0, 5);
        Assert.True(a.SetDestination(goal));
        Assert.False(a.isPathPartial);
        // Straight ahead is 10 m. Round the wall's end at x = 7 it is at least 2 * sqrt(7² + 5²),
        // about 17.2 m, so 14 separates the two clearly.
        Assert.True(a.remainingDistance > 14f, $"should go round by the gap: {a.remainingDistance}");

        // Centred on -1.5, the wall now runs from x = -13 to 10 and leaves no gap. One step
        // follows each change before a new path is asked for.
        wall.size = new Vector3(23, 2, 0.5f); // now past the floor's edge
        Steps(1);
        Assert.True(a.SetDestination(goal));
        Assert.True(a.isPathPartial);

        wall.size = new Vector3(17, 2, 0.5f);
        Steps(1);
        Assert.True(a.SetDestination(goal));
        Assert.False(a.isPathPartial);
        // The size stays 17 while the object's scale widens the footprint to -13.4 to 10.4, so the
        // obstacle must take scale into account.
        wall.transform.localScale = new Vector3(1.4f, 1, 1); // 23.8 m wide
        Steps(1);
        Assert.True(a.SetDestination(goal));
        Assert.True(a.isPathPartial);
    }

    [Fact]
    public void A_blocker_follows_its_object_when_moved_and_turned()
    {
        Ground();
        var wall = Wall("Door", new Vector3(-5, 1, 0), new Vector3(3, 2, 0.4f));
        Steps(1);
        Assert.False(Nav.IsWalkable(new Vector3(-5, 0, 0), 0.3f));
        Assert.True(Nav.IsWalkable(new Vector3(5, 0, 0), 0.3f));
        wall.transform.position = new Vector3(5, 1, 0);
        Steps(1);
        Assert.True(Nav.IsWalkable(new Vector3(-5, 0, 0), 0.3f));
        Assert.False(Nav.IsWalkable(new Vector3(5, 0, 0), 0.3f));
        // The door is 0.4 m thick, so this point is 1.1 m clear of its face until the door is
        // turned.
        Assert.True(Nav.IsWalkable(new Vector3(5, 0, 1.3f), 0.3f));
        wall.transform.rotation = MathX.Euler(0, 90, 0); // long side along z now
        Steps(1);
        Assert.False(Nav.IsWalkable(new Vector3(5, 0, 1.3f), 0.3f));
        // Before the turn the door reached x = 6.5 and covered this point; now its face is at 5.2,
        // leaving 1.1 m.
        Assert.True(Nav.IsWalkable(new Vector3(6.3f, 0, 0), 0.3f));
    }

    [Fact]
    public void A_path_leads_round_obstacles_without_ever_entering_them()
    {
        Ground();
        var boxes = new[]
        {
            Wall("A", new Vector3(0, 1, 0), new Vector3(6, 2, 1)),
            Wall("B", new Vector3(-3, 1, 3), new Vector3(1, 2, 4)),
            Wall("C", new Vector3(3, 1, -3), new Vector3(2, 2, 2), yaw: 45),
        };
        var a = Walker("Guard", new Vector3(0, 0, -6), radius: 0.4f);
        var goal = new Vector3(0, 0, 6);
        Assert.True(a.SetDestination(goal));
        Assert.True(a.remainingDistance > 12.5f, "straight through is 12 m");
        // Eight seconds are allowed, and the loop ends early on arrival. The check after it tells
        // arrival from running out of steps.
        for (int i = 0; i < 400 && Flat(a.transform.position, goal) > 0.15f; i++)
        {
            Steps(1);
            foreach (var b in boxes)
            {
                // In the box's own frame the agent's centre keeps (almost) its radius from the box.
                var local = Vector3.Transform(a.transform.position - b.transform.position, Quaternion.Conjugate(b.transform.rotation));
                var half = new Vector2(b.size.X / 2, b.size.Z / 2);
                var q = new Vector2(local.X, local.Z);
                // Clamping gives the closest point of the box, so the gap is 0 when the centre is
                // inside. For box A, local (3.4, 0) clamps to (3, 0) and gives 0.4, the agent's
                // radius; 0.35 allows 5 cm of error. Scale is ignored, which holds because these
                // walls keep scale 1.
                float gap = Vector2.Distance(q, Vector2.Clamp(q, -half, half));
                Assert.True(gap > 0.35f, $"step {i}: {gap:F2} m from {b.name} at {a.transform.position}");
            }
        }
        Assert.True(Flat(a.transform.position, goal) <= 0.15f, $"did not arrive: {a.transform.position}");
    }

    [Fact]
    public void A_destination_off_the_floor_walks_to_the_nearest_reachable_point()
    {
        Ground(10, 10);
        var a = Walker("Guard", Vector3.Zero);
        // The floor ends at x = 5, so the goal lies 15 m beyond it. The call is still accepted,
        // with a partial path to the edge.
        Assert.True(a.SetDestination(new Vector3(20, 0, 0)));
        Assert.True(a.isPathPartial);
        Steps(200);
        Assert.True(a.transform.position.X > 4f && a.transform.position.X <= 5f, $"at {a.transform.position}");
        Assert.True(a.isOnNavMesh);
    }

    [Fact]
    public void The_lower_priority_number_keeps_its_line_and_the_other_gives_way()
    {
        Ground();
        var first = Walker("First", new Vector3(-6, 0, 0));
        // The 0.05 m offset keeps the two from meeting exactly head-on. Each one's sideways drift
        // is measured from its own line.
        var second = Walker("Second", new Vector3(6, 0, 0.05f));
        first.avoidancePriority = 10;
        second.avoidancePriority = 90;
        first.SetDestination(new Vector3(6, 0, 0));
        second.SetDestination(new Vector3(-6, 0, 0.05f));
        float firstOff = 0, secondOff = 0, closest = float.MaxValue;
        for (int i = 0; i < 300; i++)
        {
            Steps(1);
            firstOff = MathF.Max(firstOff, MathF.Abs(first.transform.position.Z));
            secondOff = MathF.Max(secondOff, MathF.Abs(second.transform.position.Z - 0.05f));
            closest = MathF.Min(closest, Flat(first.transform.position, second.transform.position));
        }
        Assert.True(secondOff > 0.5f, $"second did not give way: {secondOff}");
        Assert.True(firstOff < secondOff * 0.5f, $"first {firstOff} vs second {secondOff}");
        // Two radii of 0.4 would just touch at 0.8, so this limit accepts a slight overlap while
        // they pass but no walking through.
        Assert.True(closest > 0.6f, $"they walked into each other: {closest}");
        Assert.True(Flat(first.transform.position, new Vector3(6, 0, 0)) < 0.3f && Flat(second.transform.position, new Vector3(-6, 0, 0)) < 0.3f);
    }

    [Fact]
    public void Floor_pieces_join_and_leave_the_map_with_their_objects()
    {
        var left = Ground(4, 4, new Vector3(-2, 0, 0));
        var right = Ground(4, 4, new Vector3(2, 0, 0));
        Assert.True(Nav.IsWalkable(new Vector3(2, 0, 0), 0.3f));
        // The map is queried with no step in between, so deactivating and reactivating a floor
        // must show at once. The pieces meet at x = 0 and the left one must stay walkable.
        right.gameObject.SetActive(false);
        Assert.False(Nav.IsWalkable(new Vector3(2, 0, 0), 0.3f));
        Assert.True(Nav.IsWalkable(new Vector3(-2, 0, 0), 0.3f));
        right.gameObject.SetActive(true);
        Assert.True(Nav.IsWalkable(new Vector3(2, 0, 0), 0.3f));
        Assert.True(left.isRegistered && right.isRegistered);
    }

    [Fact]
    public void Agents_work_on_objects_built_in_one_go_whatever_the_order_of_floor_and_agent()
    {
        NavMeshAgent a;
        using (Engine.BeginConstruction())
        {
            // The agent is made before any floor exists. Both only need to be ready when the scope
            // closes, as SetDestination follows without a step.
            a = Walker("Early", new Vector3(1, 0, 1));
            Ground();
        }
        Assert.True(a.SetDestination(new Vector3(5, 0, 1)));
        Assert.True(WalkTo(a, new Vector3(5, 0, 1), 200));
    }

    [Fact]
    public void Commands_to_a_switched_off_agent_are_refused_and_reported()
    {
        Ground();
        var a = Walker("P", Vector3.Zero);
        a.enabled = false;
        // The floor is there and the goal lies on it, so the refusal can only come from the agent
        // being off.
        Assert.False(a.SetDestination(new Vector3(3, 0, 0)));
        Assert.False(a.Warp(new Vector3(3, 0, 0)));
        Assert.False(a.isOnNavMesh);
    }

    [Fact]
    public void A_steady_navigation_step_through_the_components_allocates_nothing()
    {
        Ground(40, 40);
        for (int i = 0; i < 20; i++) Wall("W" + i, new Vector3(-15 + 1.5f * i, 1, (i % 2 == 0 ? 5 : -5)), new Vector3(0.5f, 2, 3));
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 40; i++) agents.Add(Walker("A" + i, new Vector3(-18 + i * 0.9f, 0, i % 2 == 0 ? -12 : 12)));
        // The first twenty agents cross 24 m to the other side, which takes nearly 7 s, so they
        // are still walking when the measurement starts after 2 s.
        for (int i = 0; i < 20; i++) agents[i].SetDestination(new Vector3(-18 + i * 0.9f, 0, i % 2 == 0 ? 12 : -12));
        void Frame(int f)
        {
            // The heading turns 0.05 rad per frame at a constant 2 m/s, so the other twenty would
            // circle with a radius of about 0.8 m if nothing stood in their way.
            for (int i = 20; i < 40; i++) agents[i].velocity = new Vector3(MathF.Cos(f * 0.05f + i), 0, MathF.Sin(f * 0.05f + i)) * 2f;
            Engine.Step(Dt);
        }
        // These warm-up frames let buffers grow to their working size, so that only the steady
        // state is measured.
        for (int f = 0; f < 100; f++) Frame(f);
        // The frame number carries on from the warm-up, so the circling agents keep turning
        // smoothly, even if the measured block is run again.
        int next = 100;
        Assert.Equal(0, Alloc.Least(() => { for (int k = 0; k < 100; k++) Frame(next++); }));
    }
}
