// Navigation costs on a level of the size the game ships: 40 x 40 m of 4 m tiles with 100 blockers (walls, boxes,
// some yawed). Path queries report time per query; steps are one 60 Hz physics step for 100 agents.
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Navigation;

namespace Bench.Navigation;

[MemoryDiagnoser]
[ShortRunJob]
public class NavBenchmarks
{
    const int Queries = 64;
    NavWorld _world = null!;
    readonly List<Vector3> _path = new(64);
    readonly (Vector3 from, Vector3 to)[] _typical = new (Vector3, Vector3)[Queries];
    readonly (Vector3 from, Vector3 to)[] _hidden = new (Vector3, Vector3)[Queries];
    NavWorld _crowdWorld = null!, _steerWorld = null!;
    readonly List<(NavAgent agent, Vector3 a, Vector3 b)> _patrols = new();
    readonly List<NavAgent> _steered = new();
    int _door, _frame;

    static Quaternion Yaw(float d) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, d * MathF.PI / 180f);

    static NavWorld Level(int seed, out int door)
    {
        var w = new NavWorld();
        for (int i = 0; i < 10; i++)
            for (int j = 0; j < 10; j++)
                w.AddWalkable(new Vector3(-18 + i * 4, 0, -18 + j * 4), new Vector2(4, 4));
        var rng = new Random(seed);
        for (int i = 0; i < 99; i++)
        {
            var c = new Vector3(rng.NextSingle() * 38 - 19, 1, rng.NextSingle() * 38 - 19);
            bool wall = i % 3 == 0;
            Vector3 size = wall
                ? new Vector3(0.5f, 2.6f, 3f + rng.NextSingle() * 4f)
                : new Vector3(0.6f + rng.NextSingle() * 1.6f, 2f, 0.6f + rng.NextSingle() * 1.6f);
            float yaw = i % 4 == 0 ? rng.NextSingle() * 180 : (rng.Next(2) * 90);
            w.AddBlocker(c, size, Yaw(yaw));
        }
        door = w.AddBlocker(new Vector3(0.3f, 1, 0.1f), new Vector3(1.5f, 2, 0.5f), Quaternion.Identity);
        return w;
    }

    static Vector3 RandomFree(NavWorld w, Random rng)
    {
        while (true)
        {
            var p = new Vector3(rng.NextSingle() * 38 - 19, 0, rng.NextSingle() * 38 - 19);
            if (w.IsWalkable(p, 0.6f)) return p;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = Level(1, out _door);
        var rng = new Random(2);
        int t = 0, h = 0;
        while (t < Queries || h < Queries)
        {
            Vector3 a = RandomFree(_world, rng), b = RandomFree(_world, rng);
            if (Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z)) < 15f) continue; // across the level
            if (t < Queries) _typical[t++] = (a, b);
            if (h < Queries && _world.Raycast(a, b, 0.5f, out _)) _hidden[h++] = (a, b);
        }
        foreach (var (a, b) in _typical) _world.FindPath(a, b, 0.5f, _path);
        foreach (var (a, b) in _hidden) _world.FindPath(a, b, 0.5f, _path);

        _crowdWorld = Level(1, out _);
        for (int i = 0; i < 100; i++)
        {
            Vector3 a = RandomFree(_crowdWorld, rng), b = RandomFree(_crowdWorld, rng);
            NavAgent agent = _crowdWorld.AddAgent(a, 0.5f);
            agent.avoidancePriority = 30 + i % 40;
            agent.SetDestination(b);
            _patrols.Add((agent, a, b));
        }
        for (int i = 0; i < 120; i++) StepPatrol(); // spread them out, warm every buffer

        _steerWorld = Level(1, out _);
        for (int i = 0; i < 100; i++) _steered.Add(_steerWorld.AddAgent(RandomFree(_steerWorld, rng), 0.5f));
        for (int i = 0; i < 60; i++) Steer();
    }

    /// <summary>Cross-level queries, about half of them visible in a straight line.</summary>
    [Benchmark(OperationsPerInvoke = Queries)]
    public int FindPath_Typical()
    {
        int n = 0;
        foreach (var (a, b) in _typical) { _world.FindPath(a, b, 0.5f, _path); n += _path.Count; }
        return n;
    }

    /// <summary>Cross-level queries that all need the grid search (no straight line).</summary>
    [Benchmark(OperationsPerInvoke = Queries)]
    public int FindPath_Search()
    {
        int n = 0;
        foreach (var (a, b) in _hidden) { _world.FindPath(a, b, 0.5f, _path); n += _path.Count; }
        return n;
    }

    /// <summary>100 guards patrolling between two points; an arrived guard is sent back (so some steps plan).</summary>
    [Benchmark]
    public void Step_100Agents_Patrol() => StepPatrol();

    void StepPatrol()
    {
        for (int i = 0; i < _patrols.Count; i++)
        {
            var (agent, a, b) = _patrols[i];
            if (agent.remainingDistance < 0.05f)
            {
                Vector3 d = agent.destination;
                agent.SetDestination(Vector2.Distance(new Vector2(d.X, d.Z), new Vector2(b.X, b.Z)) < 0.5f ? a : b);
            }
        }
        _crowdWorld.Step(1f / 60f);
    }

    /// <summary>100 agents steered by velocity every step (the player's way of moving).</summary>
    [Benchmark]
    public void Step_100Agents_Velocity() => Steer();

    void Steer()
    {
        _frame++;
        for (int i = 0; i < _steered.Count; i++)
        {
            float ang = (_frame * 0.02f) + i;
            _steered[i].velocity = new Vector3(MathF.Cos(ang), 0, MathF.Sin(ang)) * 3.5f;
        }
        _steerWorld.Step(1f / 60f);
    }

    /// <summary>A door switched and then one cross-level path: the first search after a change repacks its bits.</summary>
    [Benchmark]
    public int ToggleDoor_ThenFindPath()
    {
        _world.SetBlockerEnabled(_door, !_world.IsBlockerEnabled(_door));
        var (a, b) = _hidden[_frame++ & (Queries - 1)];
        _world.FindPath(a, b, 0.5f, _path);
        return _path.Count;
    }

    /// <summary>A door blocker switched (its region rebuilt) and the map queried once.</summary>
    [Benchmark]
    public bool ToggleDoor()
    {
        _world.SetBlockerEnabled(_door, !_world.IsBlockerEnabled(_door));
        return _world.IsWalkable(new Vector3(0.3f, 0, 0.1f), 0.5f);
    }
}
