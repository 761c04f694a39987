using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench.Core;

/// <summary>
/// One frame of the loop with 1,000 objects, each with a component taking the physics-step,
/// per-frame and after-frame moments; 100 of them also run a routine that waits a frame, and
/// 100 carry an animator whose looping clip fires an event and whose bool flips the state now
/// and then. Steady-state frames must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class CoreLoopBenchmark
{
    public const int Objects = 1000;

    // Light work on purpose, so the figure shows the loop's cost rather than trigonometry.
    sealed class Mover : Component
    {
        static readonly Quaternion Spin = MathX.Euler(0, 1, 0);
        public float speed = 1f;
        Vector3 velocity;

        protected override void FixedUpdate() => velocity = new Vector3(velocity.Z * 0.5f, 0, speed);
        protected override void Update() => transform.localPosition += velocity * Time.deltaTime;
        protected override void LateUpdate() => transform.localRotation = Spin * transform.localRotation;
    }

    sealed class Ticker : Component
    {
        public int ticks;
        protected override void Start() => StartCoroutine(Tick());
        IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    sealed class Stepper : Component
    {
        public int steps;
        Animator? animator;
        protected override void Awake() => animator = GetComponent<Animator>();
        // Called by the walk clip's animation event.
        void Step()
        {
            steps++;
            animator!.SetBool("Move", (steps & 3) != 0);
        }
    }

    static AnimatorController Controller()
    {
        var c = new AnimatorController();
        c.Bool("Move", true).Float("Speed", 1f);
        c.State("Walk", 0.5f).events.Add(new AnimationEvent { time = 0.25f, function = "Step" });
        c.State("Idle", 0.5f).events.Add(new AnimationEvent { time = 0.1f, function = "Step" });
        c.Transition("Walk", "Idle", AnimatorController.IfNot("Move"));
        c.Transition("Idle", "Walk", AnimatorController.If("Move"));
        return c;
    }

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset();
        var controller = Controller();
        var root = new GameObject("level");
        for (int i = 0; i < Objects; i++)
        {
            var g = new GameObject("o" + i, root.transform);
            g.AddComponent<Mover>().speed = 1 + i % 7;
            if (i % 10 == 0) g.AddComponent<Ticker>();
            if (i % 10 == 5)
            {
                g.AddComponent<Animator>().controller = controller;
                g.AddComponent<Stepper>();
            }
        }
        // Past every first-frame step and every first-call cache.
        Engine.Run(120);
    }

    [Benchmark]
    public void Frame() => Engine.Step(1f / 60f);
}
