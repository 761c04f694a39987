/*
 * Measures the physics engine in three ways: queries against a static level, a step over a dense
 * heap of triggers, and a step with moving bodies. PhysicsLevel builds the random scene that the
 * query and moving-body benchmarks share, while the coin heap builds its own. Random scenes and
 * rays come from fixed seeds, so runs can be compared. Each setup steps the scene before anything
 * is timed, and the two step benchmarks call their own Step for that, so their frame counter and
 * reused event list carry over into the measured calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench.Physics;

/// <summary>A level-sized scene: a 40 m x 40 m floor with walls, crates, pillars and trigger volumes.</summary>
static class PhysicsLevel
{
    /// <summary>
    /// The count includes the floor, so 500 means the floor and 499 random objects. Values are
    /// drawn from one seeded sequence: adding, dropping or reordering a call to R changes every
    /// later object and makes new figures incomparable with old ones.
    /// </summary>
    public static void Build(int colliders, int seed = 7)
    {
        Engine.Reset(seed);
        Engine.SetFixedStep(0.02f);
        var rnd = new Random(seed);
        float R(float a, float b) => a + (float)rnd.NextDouble() * (b - a);
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
        for (int i = 1; i < colliders; i++)
        {
            var g = new GameObject("C" + i);
            g.transform.position = new Vector3(R(-19, 19), R(0.3f, 2f), R(-19, 19));
            g.transform.rotation = MathX.Euler(0, R(0, 360), 0);
            // A quarter of the objects go on layer 8, a quarter on layer 9 and the rest on layer
            // 0. RaycastMasked selects layers 0 and 8, so it passes over those on 9.
            g.layer = i % 4 == 0 ? 8 : i % 4 == 1 ? 9 : 0;
            switch (i % 5)
            {
                case 0: case 1: g.AddComponent<BoxCollider>().size = new Vector3(R(0.5f, 3f), R(0.5f, 2.5f), R(0.2f, 1f)); break;
                // One object in five is a trigger volume; RaycastMasked ignores these, while the
                // other queries do not ask for that.
                case 2: { var b = g.AddComponent<BoxCollider>(); b.size = new Vector3(R(1, 3), 2, R(1, 3)); b.isTrigger = true; break; }
                case 3: g.AddComponent<SphereCollider>().radius = R(0.2f, 1f); break;
                default: { var c = g.AddComponent<CapsuleCollider>(); c.radius = R(0.2f, 0.5f); c.height = R(1f, 2.5f); break; }
            }
        }
    }
}

/// <summary>Ray casts against 500 colliders. Goal: at least a million rays per second, no allocation.</summary>
[MemoryDiagnoser]
public class PhysicsRaycast
{
    const int Rays = 1000;
    readonly Vector3[] _origins = new Vector3[Rays], _dirs = new Vector3[Rays];
    readonly Collider[] _results = new Collider[32];

    [GlobalSetup]
    public void Setup()
    {
        PhysicsLevel.Build(500);
        Engine.Step(0.02f);
        var rnd = new Random(3);
        for (int i = 0; i < Rays; i++)
        {
            // Origins stay within 18 m of the middle, inside the 40 m floor, at heights from 0.5
            // to 2 m.
            _origins[i] = new Vector3((float)rnd.NextDouble() * 36 - 18, 0.5f + (float)rnd.NextDouble() * 1.5f, (float)rnd.NextDouble() * 36 - 18);
            float a = (float)(rnd.NextDouble() * Math.PI * 2);
            // The slight downward slope drops a ray by about 0.5 m over 10 m. The floor's top is
            // at height 0, so an unlimited ray from 2 m up reaches it after about 40 m, unless it
            // hits something or leaves the floor first.
            _dirs[i] = new Vector3(MathF.Cos(a), -0.05f, MathF.Sin(a));
        }
    }

    [Benchmark(OperationsPerInvoke = Rays, Description = "Raycast, 10 m, all layers")]
    public int Raycast10m()
    {
        // The hits are counted and returned so that the compiler cannot drop the casts as unused
        // work.
        int hits = 0;
        for (int i = 0; i < Rays; i++)
            if (Platform.Physics.Raycast(_origins[i], _dirs[i], out _, 10f, Platform.Physics.AllLayers)) hits++;
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Rays, Description = "Raycast, unlimited, masked, no triggers")]
    public int RaycastMasked()
    {
        int hits = 0;
        for (int i = 0; i < Rays; i++)
            if (Platform.Physics.Raycast(_origins[i], _dirs[i], out _, float.PositiveInfinity, (1 << 0) | (1 << 8), QueryTriggerInteraction.Ignore)) hits++;
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Rays, Description = "OverlapSphereNonAlloc, r = 1.5 m")]
    public int OverlapSphere()
    {
        int n = 0;
        for (int i = 0; i < Rays; i++) n += Platform.Physics.OverlapSphereNonAlloc(_origins[i], 1.5f, _results);
        return n;
    }
}

/// <summary>A thousand spinning coins heaped on one spot and a walker beside them: no pair among the coins is heard.</summary>
[MemoryDiagnoser]
public class PhysicsCoinHeap
{
    readonly List<ContactEvent> _events = new(256);
    readonly List<Transform> _coins = new();
    Transform _walker = null!;
    PhysicsWorld _world = null!;
    int _frame;

    sealed class Ear : Component
    {
        protected override void OnTriggerEnter(Collider other) { }
    }

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset();
        Engine.SetFixedStep(0.02f);
        for (int i = 0; i < 1000; i++)
        {
            var g = new GameObject("Coin" + i);
            // All coins share one centre, so every two of them overlap: 1000 * 999 / 2 = 499,500
            // pairs.
            g.transform.position = new Vector3(0, 0.6f, 5);
            var c = g.AddComponent<SphereCollider>();
            c.radius = 0.45f;
            c.isTrigger = true;
            _coins.Add(g.transform);
        }
        var w = new GameObject("Walker");
        w.transform.position = new Vector3(3, 0, 5);
        w.AddComponent<CapsuleCollider>();
        w.AddComponent<Ear>();
        _walker = w.transform;
        _world = Engine.activeScene.physics;
        for (int i = 0; i < 50; i++) Step();
    }

    [Benchmark(Description = "Physics step, 1,000 spinning coins on one spot")]
    public int Step()
    {
        _frame++;
        var spin = MathX.Euler(0, _frame * 0.8f, 0);
        // Turning a sphere leaves its shape as it was, but each coin's transform is still written
        // before every step.
        for (int i = 0; i < _coins.Count; i++) _coins[i].rotation = spin;
        _walker.position = new Vector3(3 + 0.1f * MathF.Sin(_frame * 0.1f), 0, 5);
        // Clearing keeps the list's capacity, and the returned count then covers this step alone.
        _events.Clear();
        _world.Step(0.02f, _events);
        return _events.Count;
    }
}

/// <summary>One physics step: 200 colliders, 20 moving bodies (crates pushed round the floor through triggers).</summary>
[MemoryDiagnoser]
public class PhysicsStep
{
    readonly List<ContactEvent> _events = new(256);
    readonly List<Rigidbody> _movers = new();
    PhysicsWorld _world = null!;
    int _frame;

    [GlobalSetup]
    public void Setup()
    {
        // The floor, 179 random objects and the 20 movers below make up the 200 colliders.
        PhysicsLevel.Build(180);
        for (int i = 0; i < 20; i++)
        {
            var g = new GameObject("Mover" + i);
            float a = i * MathF.PI * 2 / 20;
            // The movers start 18 degrees apart on a circle of 12 m radius, with their undersides
            // 5 cm above the floor.
            g.transform.position = new Vector3(MathF.Cos(a) * 12, 0.3f, MathF.Sin(a) * 12);
            g.AddComponent<BoxCollider>().size = new Vector3(0.5f);
            var rb = g.AddComponent<Rigidbody>();
            rb.friction = 0.1f;
            _movers.Add(rb);
        }
        _world = Engine.activeScene.physics;
        for (int i = 0; i < 200; i++) Step(); // settle, fill pools
    }

    [Benchmark(Description = "Physics step, 200 colliders, 20 moving bodies")]
    public int Step()
    {
        _frame++;
        for (int i = 0; i < _movers.Count; i++)
        {
            // Keep them moving: each circles the middle, so none sleeps and triggers keep changing.
            var rb = _movers[i];
            var p = rb.position;
            // (-Z, X) is the position turned a quarter round the vertical axis, so at (12, 0, 0)
            // the mover heads along +Z. The small offset keeps Normalize from dividing by zero for
            // a mover exactly at the centre.
            var tangent = Vector3.Normalize(new Vector3(-p.Z, 0, p.X) + new Vector3(0.001f, 0, 0));
            // Only the horizontal speed is set; the vertical part is kept so that falling and
            // resting on the floor stay with the physics step.
            rb.velocity = new Vector3(tangent.X * 4f, rb.velocity.Y, tangent.Z * 4f);
        }
        _events.Clear();
        _world.Step(0.02f, _events);
        return _events.Count;
    }
}
