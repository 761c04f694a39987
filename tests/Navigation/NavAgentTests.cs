// Agents: velocity steering, path following, walls and edges at any step length, sliding, turning,
// avoidance by priority, placement, and no allocation in a steady Step.
using System.Numerics;
using Platform.Navigation;
using Xunit;
using static Tests.Navigation.NavFixtures;

namespace Tests.Navigation;

/// <summary>
/// Each test builds its own NavWorld, adds agents and advances them only through Step, so nothing
/// carries over between tests. Floor() without arguments reaches 10 m from the origin on each side,
/// and Floor(8, 4) reaches 4 m. Expected positions come from geometry: an agent's centre stops its
/// radius short of an edge or wall face, with a few centimetres allowed for the grid.
/// </summary>
public class NavAgentTests
{
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 50f)]
    [InlineData(0.3f)]
    [InlineData(1f)]
    public void Velocity_steered_agent_moves_exactly_velocity_times_dt_on_open_ground(float dt)
    {
        NavWorld w = Floor();
        NavAgent a = w.AddAgent(new Vector3(-3, 0, 2), 0.5f);
        var v = new Vector3(1.5f, 0, -0.7f);
        a.velocity = v;
        w.Step(dt);
        // One step must cover the whole of v times dt. With dt 0.3 that is (0.45, 0, -0.21), from
        // (-3, 0, 2) to (-2.55, 0, 1.79).
        Assert.True(Vector3.Distance(new Vector3(-3, 0, 2) + v * dt, a.position) < 1e-4f, $"at {a.position}");
        Assert.True(Vector3.Distance(v, a.velocity) < 1e-3f, $"velocity {a.velocity}");
        w.Step(dt); // not set again: it coasts down at its acceleration instead of keeping the velocity
        Assert.True(a.velocity.Length() < v.Length());
    }

    /// <summary>
    /// The first case would travel 40 m in one step against a wall 5 cm thick, so a check of the
    /// end point alone would miss the wall. The radius of 0 covers an agent with no width to help
    /// it.
    /// </summary>
    [Theory]
    // dt, speed, wall yaw (degrees), wall thickness, agent radius
    [InlineData(1f, 40f, 0f, 0.05f, 0.1f)]
    [InlineData(1f, 40f, 30f, 0.05f, 0.5f)]
    [InlineData(0.5f, 25f, 60f, 0.02f, 0.1f)]
    [InlineData(1f / 60f, 12f, 45f, 0.4f, 0.5f)]
    [InlineData(0.25f, 30f, 10f, 0.1f, 0f)]
    public void Agent_never_crosses_a_blocker_at_any_step_length(float dt, float speed, float yaw, float thick, float radius)
    {
        NavWorld w = Floor();
        w.AddBlocker(new Vector3(0, 1, 0), new Vector3(thick, 2, 30), Yaw(yaw)); // spans the whole floor
        // Yaw turns local +x toward -z, hence the minus sign: at 30 degrees the normal is about
        // (0.87, -0.5). The agent starts 3 m out on the negative side, so its distance along the
        // normal must stay negative.
        var normal = new Vector2(MathF.Cos(yaw * MathF.PI / 180), -MathF.Sin(yaw * MathF.PI / 180)); // wall's local +x
        NavAgent a = w.AddAgent(new Vector3(-3 * normal.X, 0, -3 * normal.Y), radius);
        for (int i = 0; i < 12; i++)
        {
            // Straight at the wall, and then along it at a slant.
            Vector2 dir = i < 6 ? normal : Vector2.Normalize(normal + new Vector2(-normal.Y, normal.X));
            // Set before each step because a velocity holds for one step only and then decays.
            a.velocity = new Vector3(dir.X, 0, dir.Y) * speed;
            w.Step(dt);
            float side = Vector2.Dot(Flat(a.position), normal);
            // The near face is half the thickness before the centre line and the agent's centre
            // stops a radius before that. For thickness 0.05 and radius 0.1 the limit is -0.125,
            // or -0.075 with the 5 cm allowance.
            Assert.True(side <= -thick / 2 - radius + 0.05f, $"step {i}: {side} m along the wall normal at {a.position}");
            Assert.True(w.IsWalkable(a.position, radius));
        }
    }

    [Fact]
    public void Agent_stays_on_the_floor_at_any_step_length()
    {
        NavWorld w = Floor(8, 4); // -4..4
        NavAgent a = w.AddAgent(Vector3.Zero, 0.5f);
        // Each push starts where the last one ended, so the agent is driven into an edge, then
        // toward a corner, then across the whole floor. With radius 0.5 its centre may reach 3.5
        // on either axis.
        foreach (var v in new[] { new Vector3(30, 0, 0), new Vector3(-20, 0, 25), new Vector3(0, 0, -50) })
        {
            a.velocity = v;
            w.Step(1f);
            Assert.True(MathF.Abs(a.position.X) <= 3.5f + 0.03f && MathF.Abs(a.position.Z) <= 3.5f + 0.03f, $"at {a.position}");
        }
    }

    [Theory]
    // wall yaw (or the floor's own edge at x = 10); how far the rasterised face may sit out from the true one
    // (a yawed wall is a staircase of cells)
    [InlineData(false, 0f, 0f)]
    [InlineData(false, 30f, 0.15f)]
    [InlineData(true, 0f, 0f)]
    public void Agent_pressed_into_a_wall_at_an_angle_slides_along_it(bool floorEdge, float yaw, float raster)
    {
        NavWorld w = Floor();
        float rad = yaw * MathF.PI / 180;
        var n = new Vector2(MathF.Cos(rad), -MathF.Sin(rad));   // face normal, pointing away from the agent
        var along = new Vector2(MathF.Sin(rad), MathF.Cos(rad));
        // Where the face is along n (the wall's near side, or the edge), and the agent starts touching it.
        float face = floorEdge ? 10f : -0.2f;
        if (!floorEdge) w.AddBlocker(new Vector3(0, 1, 0), new Vector3(0.4f, 2, 18), Yaw(yaw));
        // The centre starts 0.55 before the face, leaving a gap of 0.05 for radius 0.5, and 4 m
        // back along it. The slide covers about 2 m, so the agent never reaches the end of the 18
        // m wall.
        Vector2 start = n * (face - 0.55f) - along * 4f;
        NavAgent a = w.AddAgent(new Vector3(start.X, 0, start.Y), 0.5f);
        Vector2 v = (n + along) * 2f;                            // 45 degrees into the face
        const float dt = 1f / 60f;
        for (int i = 0; i < 60; i++) { a.velocity = new Vector3(v.X, 0, v.Y); w.Step(dt); }
        Vector2 moved = Flat(a.position) - start;
        // The velocity has 2 m/s along the face and 2 m/s into it. Sixty steps of 1/60 s make one
        // second, so about 2 m of sliding must remain once the inward part is blocked.
        Assert.InRange(Vector2.Dot(moved, along), 2f - 0.1f - raster, 2f + 0.01f);          // the tangential part survives
        // The centre ends a radius before the face: near 9.5 for the floor edge and near -0.7 for
        // the straight wall. A yawed wall may hold it up to raster further out.
        Assert.InRange(Vector2.Dot(Flat(a.position), n), face - 0.52f - raster, face - 0.48f); // pressed against the face
    }

    [Fact]
    public void Destination_agent_accelerates_cruises_and_stops_at_the_destination()
    {
        NavWorld w = Floor();
        NavAgent a = w.AddAgent(new Vector3(-8, 0, 0), 0.5f);
        a.speed = 3.5f; a.acceleration = 8f;
        Assert.True(a.SetDestination(new Vector3(6, 0, 0)));
        Assert.True(a.hasPath);
        // The way is straight, from x = -8 to x = 6, so the path length equals the plain distance
        // of 14 m.
        Assert.Equal(14f, a.remainingDistance, 3);
        const float dt = 1f / 60f;
        for (int i = 0; i < 6; i++) w.Step(dt);
        // The wider allowance is below 0.8 because the speed may lag the ideal ramp but must not
        // exceed it.
        Assert.InRange(a.velocity.Length(), 0.8f - 0.15f, 0.8f + 0.01f);       // 8 m/s² for 0.1 s
        float last = a.remainingDistance, maxSpeed = 0;
        // At 3.5 m/s the 14 m take 4 s plus under half a second to speed up and slow down; 400
        // steps are more than 6 s, which leaves time to come to rest.
        for (int i = 0; i < 400; i++)
        {
            w.Step(dt);
            maxSpeed = MathF.Max(maxSpeed, a.velocity.Length());
            // Checked at each step, so a swing past the target and back would fail even if the
            // agent ended in the right place.
            Assert.True(a.remainingDistance <= last + 1e-4f);
            Assert.True(a.position.X <= 6f + 1e-3f, "no overshoot");
            last = a.remainingDistance;
        }
        Assert.InRange(maxSpeed, 3.5f - 0.01f, 3.5f + 0.01f);
        Assert.True(Vector3.Distance(new Vector3(6, 0, 0), a.position) < 0.01f, $"at {a.position}");
        Assert.True(a.velocity.Length() < 1e-3f);
        Assert.True(a.hasPath); // kept until reset, so a pushed agent walks back
        a.ResetPath();
        Assert.False(a.hasPath);
        Assert.Equal(0f, a.remainingDistance);
    }

    [Fact]
    public void Stopping_distance_stops_short_and_isStopped_halts()
    {
        NavWorld w = Floor();
        NavAgent a = w.AddAgent(new Vector3(-8, 0, 0), 0.5f);
        a.stoppingDistance = 1.5f;
        a.SetDestination(new Vector3(6, 0, 0));
        for (int i = 0; i < 400; i++) w.Step(1f / 60f);
        Assert.InRange(a.remainingDistance, 1.5f - 0.01f, 1.5f + 0.05f);

        // The second agent walks along z = 5, well away from the first, so avoidance does not
        // disturb either result.
        NavAgent b = w.AddAgent(new Vector3(-8, 0, 5), 0.5f);
        b.SetDestination(new Vector3(6, 0, 5));
        for (int i = 0; i < 60; i++) w.Step(1f / 60f);
        b.isStopped = true;
        // Stopping is not required to be instant: the agent gets a second to slow down, and only
        // then must its x hold still. The path survives, so clearing isStopped is enough to go on
        // without a new SetDestination.
        for (int i = 0; i < 60; i++) w.Step(1f / 60f);
        float x = b.position.X;
        w.Step(1f / 60f);
        Assert.Equal(x, b.position.X, 4);
        Assert.True(b.hasPath);
        b.isStopped = false;
        for (int i = 0; i < 30; i++) w.Step(1f / 60f);
        Assert.True(b.position.X > x + 0.5f);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.5f)]
    public void Destination_agent_walks_round_walls_and_arrives(float dt)
    {
        // The first wall crosses the straight line to the target and leaves openings only beyond z
        // = -6 and z = 6. The second stands just above the target, so cutting a corner would show
        // up as a position inside a wall.
        NavWorld w = Floor();
        Wall(w, new Vector2(0, -6), new Vector2(0, 6));
        Wall(w, new Vector2(3, -2), new Vector2(7, -2));
        NavAgent a = w.AddAgent(new Vector3(-5, 0, 0), 0.5f);
        a.speed = 8f; // the finish walk-in speed
        Assert.True(a.SetDestination(new Vector3(5, 0, -4)));
        // The walk lasts about 12 s for either step length. At dt 0.5 that is 24 steps of up to 4
        // m each, so one step can run past a corner of the path.
        for (int i = 0; i < (int)(12 / dt); i++)
        {
            w.Step(dt);
            Assert.True(w.IsWalkable(a.position, 0.5f), $"inside a wall at {a.position}");
        }
        Assert.True(Vector3.Distance(new Vector3(5, 0, -4), a.position) < 0.02f, $"at {a.position}");
    }

    [Fact]
    public void Door_switched_while_walking_reroutes_the_agent()
    {
        NavWorld w = Floor();
        Wall(w, new Vector2(0, -10), new Vector2(0, -0.75f));
        Wall(w, new Vector2(0, 0.75f), new Vector2(0, 10));
        // The walls run to the floor's edges and leave a gap from z = -0.75 to 0.75, which the 1.5
        // m door fills exactly. With the door shut there is no way round.
        int door = w.AddBlocker(new Vector3(0, 1, 0), new Vector3(0.4f, 2, 1.5f), Quaternion.Identity, enabled: false);
        NavAgent a = w.AddAgent(new Vector3(-6, 0, 0), 0.5f);
        var target = new Vector3(6, 0, 0);
        a.SetDestination(target);
        Assert.False(a.isPathPartial);
        for (int i = 0; i < 30; i++) w.Step(1f / 60f);
        w.SetBlockerEnabled(door, true);   // shut in its face
        for (int i = 0; i < 240; i++) w.Step(1f / 60f);
        // The target can no longer be reached, so the path becomes partial and the agent waits on
        // its own side. The door's face is at -0.2 and the radius is 0.5, so its centre belongs
        // near -0.7.
        Assert.True(a.isPathPartial);
        Assert.True(a.position.X < -0.6f, $"at {a.position}");
        w.SetBlockerEnabled(door, false);  // open again: it re-plans to the original target by itself
        for (int i = 0; i < 300; i++) w.Step(1f / 60f);
        Assert.False(a.isPathPartial);
        Assert.True(Vector3.Distance(target, a.position) < 0.02f, $"at {a.position}");
    }

    [Fact]
    public void Blocker_switched_on_over_an_agent_pushes_it_out()
    {
        NavWorld w = Floor();
        // Starting at x = 0.3 makes +x the nearest way out. The box reaches 0.75 and the radius
        // adds 0.5, so the agent must end near 1.25.
        NavAgent a = w.AddAgent(new Vector3(0.3f, 0, 0), 0.5f);
        w.AddBlocker(new Vector3(0, 1, 0), new Vector3(1.5f, 2, 1.5f), Quaternion.Identity);
        for (int i = 0; i < 60; i++) w.Step(1f / 60f);
        Assert.True(w.IsWalkable(a.position, 0.5f), $"at {a.position}");
        Assert.True(a.position.X > 1.2f);
    }

    [Fact]
    public void Rotation_turns_towards_motion_at_angular_speed()
    {
        NavWorld w = Floor();
        NavAgent a = w.AddAgent(Vector3.Zero, 0.5f);
        a.angularSpeed = 90f;
        a.yawDegrees = 0f; // facing +z
        // Yaw 0 faces +z and 90 faces +x. Thirty steps of 1/60 s at 90 degrees per second turn it
        // 45 degrees, half of the way.
        for (int i = 0; i < 30; i++) { a.velocity = new Vector3(1, 0, 0); w.Step(1f / 60f); }
        Assert.Equal(45f, a.yawDegrees, 2);
        // A full second would allow 90 more degrees but only 45 are left, so this shows that the
        // turn stops at the heading and does not overshoot.
        for (int i = 0; i < 60; i++) { a.velocity = new Vector3(1, 0, 0); w.Step(1f / 60f); }
        Assert.Equal(90f, a.yawDegrees, 3);
        for (int i = 0; i < 30; i++) { a.velocity = new Vector3(0, 0, 1); w.Step(1f / 60f); } // turns back the short way
        Assert.Equal(45f, a.yawDegrees, 2);
        // The agent now moves toward -x, yet its yaw must stay at 45 because updateRotation is
        // off; the rotation must still agree with that yaw.
        a.updateRotation = false;
        a.velocity = new Vector3(-1, 0, 0);
        w.Step(1f / 60f);
        Assert.Equal(45f, a.yawDegrees, 2);
        Assert.True(Vector3.Distance(a.rotation.Forward(), new Vector3(MathF.Sqrt(0.5f), 0, MathF.Sqrt(0.5f))) < 1e-3f);
    }

    [Theory]
    // priority of the walker, priority of the one standing in its way
    [InlineData(10, 60)]
    [InlineData(60, 10)]
    [InlineData(50, 50)]
    public void Lower_priority_number_has_right_of_way(int walkerPriority, int standerPriority)
    {
        NavWorld w = Floor();
        NavAgent walker = w.AddAgent(new Vector3(-5, 0, 0), 0.5f);
        // The stander is 5 cm off the walker's line, almost straight in its way. It has no
        // destination, so it moves only if it gives way.
        NavAgent stander = w.AddAgent(new Vector3(0, 0, 0.05f), 0.5f);
        walker.avoidancePriority = walkerPriority;
        stander.avoidancePriority = standerPriority;
        walker.SetDestination(new Vector3(5, 0, 0));
        float minDist = float.MaxValue, walkerDrift = 0, standerMoved = 0;
        for (int i = 0; i < 300; i++)
        {
            w.Step(1f / 60f);
            minDist = MathF.Min(minDist, Vector2.Distance(Flat(walker.position), Flat(stander.position)));
            walkerDrift = MathF.Max(walkerDrift, MathF.Abs(walker.position.Z));
            standerMoved = MathF.Max(standerMoved, Vector2.Distance(Flat(stander.position), new Vector2(0, 0.05f)));
        }
        // Two radii of 0.5 touch at 1.0, so up to 0.2 of overlap is accepted while they squeeze
        // past.
        Assert.True(minDist >= 0.8f, $"they overlapped: closest {minDist}");
        Assert.True(Vector3.Distance(new Vector3(5, 0, 0), walker.position) < 0.05f, $"walker at {walker.position}");
        // With 10 against 60 the walker keeps its line and the stander steps aside; with 60
        // against 10 the roles swap. Both sides are checked, since a low drift alone would not
        // show who yielded.
        if (walkerPriority < standerPriority)
        {
            Assert.True(walkerDrift < 0.05f, $"the walker has right of way but drifted {walkerDrift}");
            Assert.True(standerMoved > 0.5f, "the stander must step aside");
        }
        else if (walkerPriority > standerPriority)
        {
            Assert.True(standerMoved < 0.02f, $"the stander has right of way but moved {standerMoved}");
            Assert.True(walkerDrift > 0.5f, "the walker must go round");
        }
        else
        {
            // Both give way; the stander drifts further because it coasts on its dodge while the walker re-aims.
            Assert.True(walkerDrift > 0.05f && standerMoved > 0.2f, $"both give way: {walkerDrift}, {standerMoved}");
        }
    }

    [Fact]
    public void Head_on_agents_pass_each_other()
    {
        // Both agents keep the default priority and walk the same line in opposite directions,
        // each to the other's start. Neither has right of way, so they must part sideways and
        // still arrive.
        NavWorld w = Floor();
        NavAgent a = w.AddAgent(new Vector3(-6, 0, 0), 0.5f);
        NavAgent b = w.AddAgent(new Vector3(6, 0, 0), 0.5f);
        a.SetDestination(new Vector3(6, 0, 0));
        b.SetDestination(new Vector3(-6, 0, 0));
        float minDist = float.MaxValue;
        for (int i = 0; i < 400; i++)
        {
            w.Step(1f / 60f);
            minDist = MathF.Min(minDist, Vector2.Distance(Flat(a.position), Flat(b.position)));
        }
        Assert.True(minDist >= 0.85f, $"closest {minDist}");
        Assert.True(Vector3.Distance(new Vector3(6, 0, 0), a.position) < 0.05f);
        Assert.True(Vector3.Distance(new Vector3(-6, 0, 0), b.position) < 0.05f);
    }

    [Fact]
    public void Disabled_agent_is_not_moved_and_not_avoided()
    {
        NavWorld w = Floor();
        NavAgent off = w.AddAgent(new Vector3(0, 0, 0), 0.5f);
        off.enabled = false;
        NavAgent walker = w.AddAgent(new Vector3(-4, 0, 0), 0.5f);
        walker.avoidancePriority = 90; // would give way to anyone enabled
        walker.SetDestination(new Vector3(4, 0, 0));
        // A velocity is set on the disabled agent too, so its exact zero position at the end shows
        // that Step ignored it rather than that it had nothing to do.
        off.velocity = new Vector3(3, 0, 0);
        float drift = 0;
        for (int i = 0; i < 200; i++)
        {
            w.Step(1f / 60f);
            drift = MathF.Max(drift, MathF.Abs(walker.position.Z));
        }
        Assert.Equal(Vector3.Zero, off.position);
        Assert.False(off.isOnNavMesh);
        // The disabled agent stands right on the walker's line, so a drift under 1 mm means that
        // it was walked through, not avoided.
        Assert.True(drift < 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(4, 0, 0), walker.position) < 0.02f);
    }

    [Fact]
    public void Placement_Warp_and_late_floor()
    {
        NavWorld w = Floor(8, 4);
        NavAgent near = w.AddAgent(new Vector3(5, 3, 0), 0.5f);          // just off the edge: placed onto it
        Assert.True(near.isOnNavMesh);
        // The floor ends at x = 4 and the radius takes 0.5, so the agent is placed near 3.5, and
        // its height of 3 drops to the floor's 0.
        Assert.InRange(near.position.X, 3.4f, 3.55f);
        Assert.Equal(0f, near.position.Y);

        NavAgent far = w.AddAgent(new Vector3(20, 0, 0), 0.5f);          // nothing in range
        Assert.False(far.isOnNavMesh);
        Assert.False(far.SetDestination(Vector3.Zero));
        far.velocity = new Vector3(-1, 0, 0);
        w.Step(0.1f);
        // Without a floor under it the agent refuses a destination and ignores its velocity, so
        // its position must be exactly the one given.
        Assert.Equal(new Vector3(20, 0, 0), far.position);
        // This floor covers x from 18 to 22 at height 0.2, right where the agent waits. The next
        // Step picks it up with no call on the agent itself.
        w.AddWalkable(new Vector3(20, 0.2f, 0), new Vector2(4, 4));       // the floor arrives later
        w.Step(0.1f);
        Assert.True(far.isOnNavMesh);
        Assert.Equal(0.2f, far.position.Y);

        Assert.True(far.Warp(new Vector3(0, 0, 9)));                      // snaps onto the first floor
        Assert.InRange(far.position.Z, 3.4f, 3.55f);
        Assert.False(far.hasPath);

        near.position = new Vector3(0, 0, 5);                             // written from outside: re-placed on Step
        w.Step(1f / 60f);
        Assert.True(w.IsWalkable(near.position, 0.5f));
    }

    [Fact]
    public void Large_radius_keeps_its_distance()
    {
        NavWorld w = Floor();
        NavAgent big = w.AddAgent(Vector3.Zero, 2.5f);
        // Sixty steps of 1/30 s at 10 m/s would carry it 20 m, so it is held against the edge: 10
        // less the radius of 2.5 gives 7.5.
        for (int i = 0; i < 60; i++) { big.velocity = new Vector3(10, 0, 0); w.Step(1f / 30f); }
        Assert.InRange(big.position.X, 7.5f - 0.05f, 7.5f + 0.03f);
    }

    [Fact]
    public void Step_allocates_nothing_once_warm()
    {
        NavWorld w = Floor(40, 4);
        // The fixed seed gives the same obstacles, starts and targets on each run, so a failure
        // can be repeated.
        var rng = new Random(11);
        for (int i = 0; i < 40; i++)
            w.AddBlocker(new Vector3(rng.NextSingle() * 36 - 18, 1, rng.NextSingle() * 36 - 18),
                new Vector3(0.5f + rng.NextSingle() * 2, 2, 0.5f + rng.NextSingle() * 2), Yaw(rng.NextSingle() * 90));
        var agents = new List<NavAgent>();
        for (int i = 0; i < 30; i++)
        {
            NavAgent a = w.AddAgent(new Vector3(rng.NextSingle() * 36 - 18, 0, rng.NextSingle() * 36 - 18), 0.5f);
            a.SetDestination(new Vector3(rng.NextSingle() * 36 - 18, 0, rng.NextSingle() * 36 - 18));
            agents.Add(a);
        }
        int door = w.AddBlocker(new Vector3(0, 1, 0), new Vector3(3, 2, 3), Quaternion.Identity);
        // Buffers may still grow during the first steps and the first re-plans, so both happen
        // before the measurement.
        for (int i = 0; i < 60; i++) w.Step(1f / 60f);
        w.SetBlockerEnabled(door, false); w.Step(1f / 60f); // warm the re-plan path too
        w.SetBlockerEnabled(door, true); w.Step(1f / 60f);

        void Steps()
        {
            for (int i = 0; i < 120; i++)
            {
                agents[i % agents.Count].velocity = new Vector3(1, 0, 0);
                // The door changes every 40 steps: on at 0, off at 40 and on again at 80.
                // Re-planning is thus part of what must not allocate, next to one agent per step
                // that is steered by velocity.
                if (i % 40 == 0) w.SetBlockerEnabled(door, i % 80 == 0);
                w.Step(1f / 60f);
            }
        }
        Assert.Equal(0, Alloc.Least(Steps));
    }
}

internal static class QuaternionTestExtensions
{
    /// <summary>
    /// Yaw 0 faces +z, so the heading is unit Z turned by the rotation; at 45 degrees it is about
    /// (0.71, 0, 0.71).
    /// </summary>
    public static Vector3 Forward(this Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);
}
