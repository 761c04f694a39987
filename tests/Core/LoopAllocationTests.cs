/*
 * Runs a scene of 200 objects until it settles, then requires 100 more frames to allocate nothing.
 * The objects mix plain moments, a routine that waits a frame, and an animator whose events keep
 * it changing state.
 */
using System.Collections;
using Platform;
using Xunit;

namespace Tests.Core;

/// <summary>Steady-state frames allocate nothing: moments, routines waiting a frame, animators with events and transitions.</summary>
public class LoopAllocationTests
{
    sealed class Busy : Component
    {
        public int n;
        protected override void FixedUpdate() => n++;
        protected override void Update() => transform.localPosition += new System.Numerics.Vector3(0, 0, Time.deltaTime);
        protected override void LateUpdate() => n--;
    }

    sealed class Ticker : Component
    {
        protected override void Start() => StartCoroutine(Tick());
        static IEnumerator Tick()
        {
            while (true) yield return null;
        }
    }

    sealed class Stepper : Component
    {
        int steps;
        /// <summary>
        /// Called by name from the animation events. Move starts true, so Walk plays; the first
        /// call makes steps 1 and Move false, which leads to Idle, and Idle's event makes it true
        /// again. The transitions therefore never settle.
        /// </summary>
        void Step()
        {
            steps++;
            GetComponent<Animator>()!.SetBool("Move", (steps & 1) == 0);
        }
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        Engine.Reset();
        var c = new AnimatorController();
        c.Bool("Move", true);
        c.State("Walk", 0.25f).events.Add(new AnimationEvent { time = 0.1f, function = "Step" });
        c.State("Idle", 0.25f).events.Add(new AnimationEvent { time = 0f, function = "Step" });
        c.Transition("Walk", "Idle", AnimatorController.IfNot("Move"));
        c.Transition("Idle", "Walk", AnimatorController.If("Move"));
        for (int i = 0; i < 200; i++)
        {
            var g = new GameObject("o" + i);
            g.AddComponent<Busy>();
            if (i % 4 == 0) g.AddComponent<Ticker>();
            if (i % 4 == 1) { g.AddComponent<Animator>().controller = c; g.AddComponent<Stepper>(); }
        }
        // Lets one-time work such as Start and the first routine runs happen before measuring.
        Engine.Run(120);

        Assert.Equal(0, Alloc.Least(() => Engine.Run(100)));
    }
}
