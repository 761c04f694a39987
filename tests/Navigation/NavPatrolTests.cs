// Crowds over time: guards patrolling a cluttered level keep reaching their ends, and agents meeting in a passage
// too narrow to pass side by side get through instead of holding each other up.
using System.Numerics;
using Platform.Navigation;
using Xunit;
using static Tests.Navigation.NavFixtures;

namespace Tests.Navigation;

public class NavPatrolTests
{
    // The benchmark level: 40 x 40 m of 4 m tiles, 99 walls and boxes (some yawed) and a door.
    static NavWorld Level(Random rng)
    {
        var w = new NavWorld();
        for (int i = 0; i < 10; i++)
            for (int j = 0; j < 10; j++)
                w.AddWalkable(new Vector3(-18 + i * 4, 0, -18 + j * 4), new Vector2(4, 4));
        for (int i = 0; i < 99; i++)
        {
            bool wall = i % 3 == 0;
            float yaw = i % 4 == 0 ? rng.NextSingle() * 180 : rng.Next(2) * 90;
            var c = new Vector3(rng.NextSingle() * 38 - 19, 1, rng.NextSingle() * 38 - 19);
            Vector3 size = wall
                ? new Vector3(0.5f, 2.6f, 3f + rng.NextSingle() * 4f)
                : new Vector3(0.6f + rng.NextSingle() * 1.6f, 2f, 0.6f + rng.NextSingle() * 1.6f);
            w.AddBlocker(c, size, Yaw(yaw));
        }
        w.AddBlocker(new Vector3(0.3f, 1, 0.1f), new Vector3(1.5f, 2, 0.5f), Quaternion.Identity);
        return w;
    }

    static Vector3 Free(NavWorld w, Random rng)
    {
        while (true)
        {
            var p = new Vector3(rng.NextSingle() * 38 - 19, 0, rng.NextSingle() * 38 - 19);
            if (w.IsWalkable(p, 0.6f)) return p;
        }
    }

    // 100 guards, priorities 30..69 (so pairs share one), a minute at 50 Hz. Seed 3 routes a crowd both ways through a
    // single-file passage. Progress: the remaining distance shrinks by half a metre, or the guard arrives.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Hundred_guards_keep_patrolling_for_a_minute(int seed)
    {
        var rng = new Random(seed);
        NavWorld w = Level(rng);
        var path = new List<Vector3>();
        const int N = 100;
        const float dt = 1f / 50f, maxHeld = 15f;
        var agents = new NavAgent[N];
        var ends = new (Vector3 a, Vector3 b)[N];
        var toB = new bool[N];
        var arrivals = new int[N];
        var best = new float[N];
        var held = new float[N];
        for (int i = 0; i < N; i++)
        {
            Vector3 a = Free(w, rng), b = Free(w, rng);
            while (!w.FindPath(a, b, 0.5f, path, out bool reaches) || !reaches) b = Free(w, rng);
            ends[i] = (a, b);
            agents[i] = w.AddAgent(a, 0.5f);
            agents[i].avoidancePriority = 30 + i % 40;
            Assert.True(agents[i].SetDestination(b));
            toB[i] = true;
            best[i] = agents[i].remainingDistance;
        }
        for (int s = 0; s < 60 * 50; s++)
        {
            for (int i = 0; i < N; i++)
            {
                NavAgent g = agents[i];
                float rem = g.remainingDistance;
                if (rem < 0.05f)
                {
                    arrivals[i]++;
                    toB[i] = !toB[i];
                    g.SetDestination(toB[i] ? ends[i].b : ends[i].a);
                    best[i] = g.remainingDistance;
                    held[i] = 0;
                }
                else if (rem < best[i] - 0.5f) { best[i] = rem; held[i] = 0; }
                else held[i] += dt;
                Assert.True(held[i] < maxHeld,
                    $"guard {i} (priority {g.avoidancePriority}) made no progress for {maxHeld} s at t = {s * dt:0.0} s: " +
                    $"{rem:0.0} m to go at {g.position}, corner {g.currentCorner}/{g.pathCorners.Count}, speed {g.velocity.Length():0.00}");
            }
            w.Step(dt);
        }
        for (int i = 0; i < N; i++)
            Assert.True(arrivals[i] >= 2, $"guard {i} reached an end {arrivals[i]} times in a minute ({agents[i].remainingDistance:0.0} m to go)");
    }

    // A passage 1.2 m wide (room for one 0.5 m agent) between two rooms; agents enter from both ends at once.
    [Theory]
    [InlineData(50, 50)] // equal priorities: giving way half each used to hold both in place for ever
    [InlineData(40, 60)]
    [InlineData(60, 40)]
    public void Agents_meeting_in_a_single_file_passage_both_get_through(int westPriority, int eastPriority)
    {
        NavWorld w = Floor(20f);
        Wall(w, new Vector2(-4, 0.8f), new Vector2(4, 0.8f), 0.4f);
        Wall(w, new Vector2(-4, -0.8f), new Vector2(4, -0.8f), 0.4f);
        Wall(w, new Vector2(-4, 0.6f), new Vector2(-4, 10f), 0.4f);   // rooms: the passage is the only way across
        Wall(w, new Vector2(-4, -0.6f), new Vector2(-4, -10f), 0.4f);
        var west = new List<NavAgent>();
        var east = new List<NavAgent>();
        for (int k = 0; k < 3; k++)
        {
            NavAgent a = w.AddAgent(new Vector3(-5.5f - 1.2f * k, 0, 0), 0.5f);
            a.avoidancePriority = westPriority;
            Assert.True(a.SetDestination(new Vector3(7f + 1.2f * k, 0, 0)));
            west.Add(a);
            NavAgent b = w.AddAgent(new Vector3(5.5f + 1.2f * k, 0, 0), 0.5f);
            b.avoidancePriority = eastPriority;
            Assert.True(b.SetDestination(new Vector3(-7f - 1.2f * k, 0, 0)));
            east.Add(b);
        }
        for (int s = 0; s < 40 * 50; s++) w.Step(1f / 50f);
        foreach (NavAgent a in west) Assert.True(a.position.X > 6f && a.remainingDistance < 0.1f, $"west agent at {a.position}, {a.remainingDistance:0.0} m to go");
        foreach (NavAgent b in east) Assert.True(b.position.X < -6f && b.remainingDistance < 0.1f, $"east agent at {b.position}, {b.remainingDistance:0.0} m to go");
    }
}
