// The navigation step as the game runs it: a 40 x 40 m level of floor pieces and 100 obstacles built from
// components, 100 agents on scene objects, one engine frame with one 60 Hz physics step (obstacle and agent
// sync, the navigation step, transforms placed). Goal: under 0.2 ms, nothing allocated.
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench.NavMesh;

[MemoryDiagnoser]
public class NavMeshStep
{
    const float Dt = 1f / 60f;
    readonly List<(NavMeshAgent agent, Vector3 a, Vector3 b)> _patrols = new();
    bool[] _toB = new bool[100];
    readonly List<NavMeshAgent> _steered = new();
    NavMeshObstacle _door = null!;
    int _frame;

    [Params("patrol", "velocity")]
    public string mode = "patrol";

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset(1);
        Engine.SetFixedStep(Dt);
        for (int i = 0; i < 10; i++)
            for (int j = 0; j < 10; j++)
            {
                var tile = new GameObject("Tile");
                tile.transform.position = new Vector3(-18 + i * 4, 0, -18 + j * 4);
                tile.AddComponent<NavMeshSurface>().size = new Vector3(4, 0, 4);
            }
        var rng = new Random(1);
        for (int i = 0; i < 99; i++)
        {
            var g = new GameObject("Block");
            bool wall = i % 3 == 0;
            float yaw = i % 4 == 0 ? rng.NextSingle() * 180 : rng.Next(2) * 90;
            g.transform.SetPositionAndRotation(new Vector3(rng.NextSingle() * 38 - 19, 1, rng.NextSingle() * 38 - 19), MathX.Euler(0, yaw, 0));
            g.AddComponent<NavMeshObstacle>().size = wall
                ? new Vector3(0.5f, 2.6f, 3f + rng.NextSingle() * 4f)
                : new Vector3(0.6f + rng.NextSingle() * 1.6f, 2f, 0.6f + rng.NextSingle() * 1.6f);
        }
        var door = new GameObject("Door");
        door.transform.position = new Vector3(0.3f, 1, 0.1f);
        _door = door.AddComponent<NavMeshObstacle>();
        _door.size = new Vector3(1.5f, 2, 0.5f);

        var nav = Engine.activeScene.navigation;
        Vector3 Free()
        {
            while (true)
            {
                var p = new Vector3(rng.NextSingle() * 38 - 19, 0, rng.NextSingle() * 38 - 19);
                if (nav.IsWalkable(p, 0.6f)) return p;
            }
        }
        var path = new List<Vector3>();
        for (int i = 0; i < 100; i++)
        {
            var g = new GameObject("Agent" + i);
            Vector3 a = Free(), b = Free();
            // Guards patrol between points they can reach (a cut-off end would re-plan every frame).
            while (!nav.FindPath(a, b, 0.5f, path, out bool reaches) || !reaches) b = Free();
            g.transform.position = a;
            var agent = g.AddComponent<NavMeshAgent>();
            agent.radius = 0.5f;
            agent.avoidancePriority = 30 + i % 40;
            if (mode == "patrol") { agent.SetDestination(b); _patrols.Add((agent, a, b)); _toB[i] = true; }
            else _steered.Add(agent);
        }
        for (int i = 0; i < 120; i++) Step(); // spread out, warm every buffer
    }

    [Benchmark(Description = "Engine frame: navigation step, 100 agents through components")]
    public void Step()
    {
        Steer();
        Engine.Step(Dt);
    }

    /// <summary>The same scene stepping the navigation world alone: the difference to Step is what the components cost.</summary>
    [Benchmark(Description = "Navigation world step alone (same scene)")]
    public void WorldOnly()
    {
        Steer();
        Engine.activeScene.navigation.Step(Dt);
    }

    void Steer()
    {
        _frame++;
        for (int i = 0; i < _patrols.Count; i++)
        {
            var (agent, a, b) = _patrols[i];
            if (agent.remainingDistance < 0.05f)
            {
                _toB[i] = !_toB[i];
                agent.SetDestination(_toB[i] ? b : a);
            }
        }
        for (int i = 0; i < _steered.Count; i++)
        {
            float ang = _frame * 0.02f + i;
            _steered[i].velocity = new Vector3(MathF.Cos(ang), 0, MathF.Sin(ang)) * 3.5f;
        }
    }
}
