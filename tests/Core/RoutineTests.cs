/*
 * Covers how routines and delayed calls start, wait, stop and get reused. Most tests put a Runner
 * on an object, start one of its routines or ask for a call by name, step the engine a known
 * number of frames and check which frame the effect landed in. Starting a routine runs its body at
 * once up to the first wait, so several checks come before any step. Later tests reuse routine
 * bodies and pending calls to show that a warmed-up scheduler allocates nothing. Engine, time
 * scale and log are static, and the constructor resets the engine and clears the recent log before
 * each test.
 */
using System.Collections;
using Platform;
using Xunit;

namespace Tests.Core;

/// <summary>Routines and delayed calls. Frames are 0.125 s (exact in binary), so due times fall between frames.</summary>
public class RoutineTests
{
    const float Dt = 0.125f;

    public RoutineTests()
    {
        Engine.Reset();
        Log.ClearRecent();
    }

    sealed class Runner : Component
    {
        /// <summary>
        /// -1 means not resumed. 0 would not do, since a routine that goes on before the first step
        /// records frame 0.
        /// </summary>
        public int resumedAt = -1;
        public int pings;
        public readonly List<string> log = new();

        /// <summary>
        /// Takes whatever a routine can yield, including null for one frame and the handle of
        /// another routine.
        /// </summary>
        public IEnumerator WaitThen(object? wait)
        {
            yield return wait;
            resumedAt = Time.frameCount;
        }

        public IEnumerator Nested()
        {
            log.Add("outer");
            // Yields the bare enumerator rather than a started routine, so Inner runs as part of
            // this one and stops with it.
            yield return Inner();
            log.Add("outer again");
            resumedAt = Time.frameCount;
        }

        IEnumerator Inner()
        {
            log.Add("inner");
            yield return new WaitForSeconds(0.3f);
            log.Add("inner done");
        }

        public IEnumerator Forever()
        {
            // Counts once at the start and once for each later frame, so two frames after starting
            // pings is 3.
            while (true) { pings++; yield return null; }
        }

        /// <summary>
        /// This and the methods below are reached by name through Invoke, so renaming one means
        /// changing the strings too.
        /// </summary>
        void Ping() => pings++;
        void A() => log.Add("A");
        void B() => log.Add("B");
        void C() => log.Add("C");

        IEnumerator PingLater()
        {
            yield return null;
            // Adding 10 rather than 1 lets a test tell this routine's effect from a plain Ping.
            pings += 10;
        }
    }

    static Runner MakeRunner() => new GameObject("runner").AddComponent<Runner>();

    static object? Wait(string kind) => kind switch
    {
        "frame" => null,
        "scaled" => new WaitForSeconds(0.3f),
        "real" => new WaitForSecondsRealtime(0.3f),
        "until" => new WaitUntil(() => Time.frameCount >= 4),
        _ => throw new ArgumentException(kind),
    };

    // Started before the first frame: 0.3 s is covered after three 0.125 s frames, or five at half speed.
    [Theory]
    [InlineData("frame", 1f, 1)]
    [InlineData("frame", 0f, 1)]
    [InlineData("scaled", 1f, 3)]
    [InlineData("scaled", 0.5f, 5)]
    [InlineData("scaled", 0f, -1)]
    [InlineData("real", 1f, 3)]
    [InlineData("real", 0.5f, 3)]
    [InlineData("real", 0f, 3)]
    [InlineData("until", 0f, 4)]
    public void RoutineResumesInTheFrameItsWaitEnds(string kind, float timeScale, int expectedFrame)
    {
        var r = MakeRunner();
        Time.timeScale = timeScale;
        r.StartCoroutine(r.WaitThen(Wait(kind)));
        Assert.Equal(-1, r.resumedAt);
        // Twelve frames cover 1.5 s of real time, far past the longest expected wait. With a time
        // scale of 0 the scaled wait never ends and resumedAt stays -1, while the real-time wait
        // still ends in frame 3.
        Engine.Run(12, Dt);
        Assert.Equal(expectedFrame, r.resumedAt);
    }

    [Fact]
    public void A_wait_whose_condition_already_holds_goes_on_at_once()
    {
        var r = MakeRunner();
        int asked = 0;
        // The condition is asked inside StartCoroutine, and since it holds, the routine runs on to
        // its end before that call returns.
        r.StartCoroutine(r.WaitThen(new WaitUntil(() => { asked++; return true; })));
        Assert.Equal(0, r.resumedAt); // no frame has run
        Assert.Equal(1, asked);
        Engine.Run(2, Dt);
        Assert.Equal(1, asked); // done: the condition is not asked again
    }

    [Fact]
    public void Nested_routine_runs_inside_its_caller_and_the_caller_goes_on_when_it_ends()
    {
        var r = MakeRunner();
        var outer = r.StartCoroutine(r.Nested());
        Assert.Equal(new[] { "outer", "inner" }, r.log);
        // Two frames make 0.25 s, short of the inner 0.3 s wait; the third makes 0.375 s. The
        // caller goes on in that same frame, not one later.
        Engine.Run(2, Dt);
        Assert.False(outer.isDone);
        Engine.Run(1, Dt);
        Assert.Equal(new[] { "outer", "inner", "inner done", "outer again" }, r.log);
        Assert.Equal(3, r.resumedAt);
        Assert.True(outer.isDone);
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_drawing_of_the_same_frame()
    {
        var log = new List<string>();
        var p = Probe.Make("A");
        Engine.onDraw = () => log.Add("draw");
        p.onLate = _ => log.Add("late");
        // The guard starts the routine in frame 1 only, so frame 2 shows just "late" and "draw".
        p.onUpdate = c => { if (Time.frameCount == 1) c.StartCoroutine(EndOfFrame()); };
        IEnumerator EndOfFrame()
        {
            log.Add("start");
            yield return WaitForEndOfFrame.Instance;
            log.Add($"end of frame {Time.frameCount}");
        }
        Engine.Run(2, Dt);
        Assert.Equal(new[] { "start", "late", "draw", "end of frame 1", "late", "draw" }, log);
    }

    [Theory]
    [InlineData("stop one")]
    [InlineData("stop all")]
    [InlineData("hide object")]
    [InlineData("hide parent")]
    [InlineData("destroy object now")]
    [InlineData("stop the caller of a nested routine")]
    public void StoppedRoutinesNeverResume(string how)
    {
        var parent = new GameObject("parent");
        // The runner sits under a parent so that hiding the parent can be tested as well as hiding
        // the object itself.
        var r = new GameObject("runner", parent.transform).AddComponent<Runner>();
        var a = r.StartCoroutine(r.Forever());
        var nested = r.StartCoroutine(r.Nested());
        Engine.Run(2, Dt);
        // One count from the start plus one for each of the two frames.
        Assert.Equal(3, r.pings);

        switch (how)
        {
            // Only this case leaves the nested routine running, so the nested checks at the end
            // skip it.
            case "stop one": r.StopCoroutine(a); break;
            case "stop all": r.StopAllCoroutines(); break;
            case "hide object": r.gameObject.SetActive(false); break;
            case "hide parent": parent.SetActive(false); break;
            case "destroy object now": GameObject.DestroyImmediate(r.gameObject); break;
            case "stop the caller of a nested routine": r.StopCoroutine(nested); break;
        }
        // Shown again, nothing picks up where it was.
        if (how.StartsWith("hide")) { r.gameObject.SetActive(true); parent.SetActive(true); }
        // Five frames go past frame 3, where the inner wait would have ended. A Forever that still
        // runs counts from 3 to 8.
        Engine.Run(5, Dt);

        bool foreverStopped = how != "stop the caller of a nested routine";
        Assert.Equal(foreverStopped ? 3 : 8, r.pings);
        Assert.Equal(foreverStopped, a.isDone);
        if (how != "stop one")
        {
            // The nested routine's inner wait ends at frame 3: it must not have come back.
            Assert.DoesNotContain("inner done", r.log);
            Assert.True(nested.isDone);
        }
    }

    [Fact]
    public void Routine_cannot_start_on_a_hidden_object()
    {
        var r = MakeRunner();
        r.gameObject.SetActive(false);
        // The body never runs, not even to its first pings++, and the caller still gets a handle
        // that reads as done.
        var routine = r.StartCoroutine(r.Forever());
        Assert.True(routine.isDone);
        Assert.Equal(0, r.pings);
        Assert.True(Log.Contains("Routine not started"));
    }

    // Ping is due 0.3 s after it was asked for; frames are 0.125 s.
    [Theory]
    [InlineData("plain", 1f, 3, 1)]
    [InlineData("plain", 0.5f, 5, 1)]
    [InlineData("plain", 0f, 12, 0)]
    [InlineData("cancelled", 1f, 12, 0)]
    [InlineData("owner destroyed", 1f, 12, 0)]
    [InlineData("owner hidden", 1f, 3, 1)]
    public void DelayedCallRunsAfterScaledDelay(string variant, float timeScale, int frames, int pingsAfter)
    {
        var r = MakeRunner();
        Time.timeScale = timeScale;
        r.Invoke("Ping", 0.3f);
        Assert.True(r.IsInvoking("Ping"));
        switch (variant)
        {
            case "cancelled": r.CancelInvoke(); break;
            // The object goes at the end of the first frame, before the call is due in the third,
            // and the call goes with it.
            case "owner destroyed": GameObject.Destroy(r.gameObject); break;
            // Unlike a routine, a delayed call survives its owner being hidden.
            case "owner hidden": r.gameObject.SetActive(false); break;
        }
        // Stopping one frame short and then running one more proves the exact frame: at full speed
        // nothing after 0.25 s, one ping at 0.375 s.
        Engine.Run(frames - 1, Dt);
        Assert.Equal(0, r.pings);
        Engine.Run(1, Dt);
        Assert.Equal(pingsAfter, r.pings);
        // Only frozen time leaves the call pending; otherwise it has run or was dropped.
        Assert.Equal(variant == "plain" && timeScale == 0f, r.IsInvoking("Ping"));
    }

    [Fact]
    public void Delayed_call_of_a_routine_starts_it_and_a_missing_method_is_reported()
    {
        var r = MakeRunner();
        // Due in frame 1, where the call only starts the routine. Its body waits a frame before
        // adding 10, so the count is 0 after one step and 10 after two.
        r.Invoke("PingLater", 0.1f);
        r.Invoke("NoSuchMethod", 0.1f);
        // A missing name is reported by Invoke itself, before any frame runs, and nothing is
        // queued for it.
        Assert.True(Log.Contains("NoSuchMethod"));
        Assert.False(r.IsInvoking("NoSuchMethod"));
        Engine.Run(1, Dt);
        Assert.Equal(0, r.pings);
        Engine.Run(1, Dt);
        Assert.Equal(10, r.pings);
    }

    [Fact]
    public void Delayed_calls_due_together_run_in_the_order_they_were_asked_for()
    {
        var r = MakeRunner();
        // Asked for out of alphabetical order and with A twice, so sorting by name or merging
        // equal names would show. All four are due in frame 2, at 0.25 s.
        r.Invoke("C", 0.2f);
        r.Invoke("A", 0.2f);
        r.Invoke("B", 0.2f);
        r.Invoke("A", 0.2f);
        Engine.Run(2, Dt);
        Assert.Equal("C A B A", string.Join(" ", r.log));
    }

    [Fact]
    public void Cancelling_one_name_keeps_the_others()
    {
        var r = MakeRunner();
        r.Invoke("Ping", 0.1f);
        r.Invoke("PingLater", 0.1f);
        r.CancelInvoke("Ping");
        Assert.False(r.IsInvoking("Ping"));
        Assert.True(r.IsInvoking("PingLater"));
        Engine.Run(3, Dt);
        // 11 would mean the cancelled Ping had run too.
        Assert.Equal(10, r.pings);
    }

    [Fact]
    public void Waiter_goes_on_when_the_routine_it_waits_for_is_stopped()
    {
        var a = MakeRunner();
        var b = MakeRunner();
        var forever = b.StartCoroutine(b.Forever());
        a.StartCoroutine(a.WaitThen(forever));
        Engine.Run(2, Dt);
        Assert.Equal(-1, a.resumedAt);
        // Hiding b stops the routine that a waits for. The waiter lives on another object, so it
        // is not stopped but released, in frame 3.
        b.gameObject.SetActive(false);
        Engine.Run(1, Dt);
        Assert.Equal(3, a.resumedAt);
    }

    [Fact]
    public void Throwing_routine_is_logged_and_ends_with_its_caller()
    {
        var r = MakeRunner();
        IEnumerator Bad()
        {
            // Waiting a frame first makes the exception come out of Engine.Step rather than
            // StartCoroutine.
            yield return null;
            throw new InvalidOperationException("boom");
        }
        IEnumerator Caller()
        {
            yield return Bad();
            r.pings = 99;
        }
        var caller = r.StartCoroutine(Caller());
        // The exception is logged and also passed on to whoever steps the engine. The caller ends
        // with the nested routine, so the line after its yield must not run.
        Assert.Throws<InvalidOperationException>(() => Engine.Step(Dt));
        Assert.True(Log.Contains("boom"));
        Assert.True(caller.isDone);
        Engine.Run(2, Dt);
        Assert.NotEqual(99, r.pings);
    }

    /// <summary>A routine body kept and rewound by its owner: waits a frame, then a cached wait, then ends.</summary>
    sealed class ReusedSteps : IEnumerator
    {
        /// <summary>
        /// One wait object serves both bodies at the same time, so a wait must not keep the
        /// progress of a single waiter.
        /// </summary>
        static readonly WaitForSeconds pause = new(0.2f);
        int step;
        public int ended;
        /// <summary>
        /// Must be called before each new start; a body left at its end would finish at once.
        /// </summary>
        public ReusedSteps Rewound() { step = 0; return this; }
        /// <summary>
        /// Read after MoveNext: step 1 gives the one-frame wait and step 2 the pause. The third
        /// MoveNext ends the body, in frame 3 when each frame is 0.125 s.
        /// </summary>
        public object? Current => step == 1 ? null : pause;
        public bool MoveNext()
        {
            step++;
            if (step <= 2) return true;
            ended++;
            return false;
        }
        public void Reset() => step = 0;
    }

    [Fact]
    public void Routines_started_after_warm_up_allocate_nothing_and_stale_handles_read_as_done()
    {
        var r = MakeRunner();
        var steps = new ReusedSteps();
        var steps2 = new ReusedSteps();
        r.StartCoroutine(r.Forever()); // one that keeps running beside them
        // Four frames are enough for both bodies and the Ping to finish, so a round leaves nothing
        // pending for the next.
        void Round()
        {
            r.StartCoroutine(steps.Rewound());
            r.StartCoroutine(steps2.Rewound());
            r.Invoke("Ping", 0.1f);
            Engine.Run(4, Dt);
        }
        // The first round may allocate while the scheduler fills its stores; only later rounds are
        // measured.
        Round();
        Assert.Equal(0, Alloc.Least(Round));
        Assert.True(steps.ended >= 2);

        // A handle outlives its routine: its run is reused by the next start.
        var first = r.StartCoroutine(steps.Rewound());
        Engine.Run(4, Dt);
        Assert.True(first.isDone);
        int before = steps2.ended;
        var second = r.StartCoroutine(steps2.Rewound());
        Assert.True(first.isDone);
        Assert.False(second.isDone);
        // The second routine may now occupy the run that first once referred to, so a stale handle
        // must be recognised instead of stopping it.
        r.StopCoroutine(first); // stops nothing
        Engine.Run(4, Dt);
        Assert.True(second.isDone);
        Assert.Equal(before + 1, steps2.ended); // it ran to its end
        Assert.True(default(Routine).isDone);
    }

    [Fact]
    public void Delayed_calls_still_pending_when_the_world_goes_are_reused_by_the_next_one()
    {
        // More than the scheduler keeps ready from the start, all pending when the world is reset.
        const int Calls = 40;
        var r = MakeRunner();
        // With a 60 s delay and only a few short frames, none of these calls comes due.
        for (int i = 0; i < Calls; i++) r.Invoke("Ping", 60f);
        Engine.Run(2, Dt);
        Engine.Reset();
        var next = MakeRunner();
        Engine.Run(1, Dt);
        // One round only: these calls stay pending too, so a second round would need 40 more than
        // the reset gave back. The runner is made beforehand because creating it would count as
        // allocation.
        Assert.Equal(0, Alloc.Least(() => { for (int i = 0; i < Calls; i++) next.Invoke("Ping", 60f); }, rounds: 1));
        Assert.True(next.IsInvoking("Ping"));
    }
}
