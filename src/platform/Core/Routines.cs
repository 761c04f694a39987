using System.Collections;

namespace Platform;

/// <summary>Wait for a number of seconds of scaled game time.</summary>
public sealed class WaitForSeconds
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}

/// <summary>Wait for a number of seconds of real (unscaled) time.</summary>
public sealed class WaitForSecondsRealtime
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
}

/// <summary>Wait until the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Wait until a condition holds (checked once per frame).</summary>
public sealed class WaitUntil
{
    public readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) { this.condition = condition; }
}

/// <summary>
/// Runs routines and delayed calls. Routines resume in the frame's routine phase (after the
/// per-frame behaviour); end-of-frame waits resume after drawing. A routine's first step runs
/// inside StartCoroutine. Routines stop when their object is hidden or destroyed.
/// A yielded IEnumerator runs as part of its caller (stopping the caller stops it); a yielded
/// Routine is waited for, and if it is stopped instead of ending, the waiter goes on in the next
/// routine phase. A routine that throws is logged, ends with its callers, and the error goes on up.
/// A routine's run is taken from a pool and goes back to it once it is off the active list, so
/// starting one allocates nothing (a body that is itself reused allocates nothing either); handles
/// to a run that was reused read as done.
/// </summary>
internal sealed class RoutineScheduler
{
    readonly List<RoutineRun> active = new(64);
    readonly List<Routine> endOfFrame = new(8);
    readonly List<RoutineRun> resumeBuffer = new(64);
    readonly List<Routine> endOfFrameBuffer = new(8);
    readonly Stack<RoutineRun> spare = new(64);
    readonly List<DelayedCall> delayed = new(SpareCalls);
    readonly List<DelayedCall> dueBuffer = new(SpareCalls);
    readonly Stack<DelayedCall> spareCalls = new(SpareCalls);

    sealed class DelayedCall
    {
        public Component owner = null!;
        public string method = "";
        public double due;
        public bool cancelled;
    }

    public RoutineScheduler()
    {
        // Room for the routines and delayed calls a level runs at once, so that the first ones in
        // play find a run or a call ready (a guard's attack is a delayed call).
        for (int i = 0; i < 32; i++) spare.Push(new RoutineRun());
        for (int i = 0; i < SpareCalls; i++) spareCalls.Push(new DelayedCall());
    }

    const int SpareCalls = 32;

    public void Clear()
    {
        for (int i = 0; i < active.Count; i++) Recycle(active[i]);
        // Calls still pending go back to the pool, which the next level starts from.
        for (int i = 0; i < delayed.Count; i++) RecycleCall(delayed[i]);
        active.Clear(); endOfFrame.Clear(); delayed.Clear();
    }

    public Routine Start(Component owner, IEnumerator body)
    {
        var r = StartRun(owner, body);
        return r == null ? default : new Routine(r);
    }

    RoutineRun? StartRun(Component owner, IEnumerator body)
    {
        if (owner.destroyed || !owner.gameObject.activeInHierarchy)
        {
            Log.Warning($"Routine not started: '{owner.gameObject.name}' is hidden or destroyed.");
            return null;
        }
        var r = spare.Count > 0 ? spare.Pop() : new RoutineRun();
        r.body = body; r.owner = owner; r.isDone = false; r.wait = RoutineRun.WaitKind.None;
        r.child = null; r.parent = null; r.condition = null; r.nested = false;
        if (body is RoutineSteps steps) steps.running = true;
        active.Add(r);
        Advance(r);
        return r;
    }

    /// <summary>A run off the active list goes back to the pool; handles to it now read as done.</summary>
    void Recycle(RoutineRun r)
    {
        r.generation++;
        r.isDone = true;
        Release(r);
        r.owner = null!; r.condition = null; r.child = null; r.parent = null;
        spare.Push(r);
    }

    /// <summary>The run lets go of its body; a reusable one is free again.</summary>
    static void Release(RoutineRun r)
    {
        if (r.body is RoutineSteps steps) steps.running = false;
        r.body = null;
    }

    /// <summary>Moves a routine to its next yield and records what it waits for.</summary>
    void Advance(RoutineRun r)
    {
        while (true)
        {
            if (r.isDone) return;
            bool more;
            try
            {
                more = r.body!.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Routine on '{r.owner.gameObject.name}' ({r.owner.GetType().Name}) failed: {e}");
                var top = r;
                while (top.nested && top.parent != null) top = top.parent;
                Stop(top);
                throw;
            }
            if (r.isDone) return; // stopped from inside its own step
            if (!more) { Finish(r); return; }
            object? y = r.body.Current;
            switch (y)
            {
                case null:
                    r.wait = RoutineRun.WaitKind.Frame; r.frame = Time.frameCount + 1; return;
                case WaitForSeconds w:
                    r.wait = RoutineRun.WaitKind.Scaled; r.until = Time.timeAsDouble + w.seconds; return;
                case WaitForSecondsRealtime w:
                    r.wait = RoutineRun.WaitKind.Real; r.until = Time.unscaledTimeAsDouble + w.seconds; return;
                case WaitForEndOfFrame:
                    r.wait = RoutineRun.WaitKind.EndOfFrame; endOfFrame.Add(new Routine(r)); return;
                case WaitUntil u:
                    if (u.condition()) continue;
                    r.wait = RoutineRun.WaitKind.Condition; r.condition = u.condition; return;
                case IEnumerator nested:
                    {
                        var c = StartRun(r.owner, nested);
                        if (c == null || c.isDone) continue;
                        c.parent = r; c.nested = true; r.child = c; r.wait = RoutineRun.WaitKind.Child; return;
                    }
                case Routine handle:
                    {
                        var other = handle.live;
                        if (other == null) continue;
                        other.parent = r; r.child = other; r.wait = RoutineRun.WaitKind.Child; return;
                    }
                default:
                    // Any other value waits one frame, so a routine can never spin the loop.
                    r.wait = RoutineRun.WaitKind.Frame; r.frame = Time.frameCount + 1; return;
            }
        }
    }

    void Finish(RoutineRun r)
    {
        if (r.isDone) return;
        r.isDone = true;
        r.wait = RoutineRun.WaitKind.None;
        var p = r.parent;
        r.parent = null;
        Release(r);
        if (p != null && !p.isDone && p.child == r)
        {
            p.child = null;
            p.wait = RoutineRun.WaitKind.None;
            Advance(p);
        }
    }

    public void RunFrame()
    {
        resumeBuffer.Clear();
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (r.isDone) continue;
            bool due = r.wait switch
            {
                RoutineRun.WaitKind.Frame => Time.frameCount >= r.frame,
                RoutineRun.WaitKind.Scaled => Time.timeAsDouble >= r.until - 1e-9,
                RoutineRun.WaitKind.Real => Time.unscaledTimeAsDouble >= r.until - 1e-9,
                RoutineRun.WaitKind.Condition => r.condition!(),
                _ => false,
            };
            if (due) resumeBuffer.Add(r);
        }
        for (int i = 0; i < resumeBuffer.Count; i++)
        {
            var r = resumeBuffer[i];
            if (r.isDone) continue;
            r.wait = RoutineRun.WaitKind.None;
            Advance(r);
        }
        resumeBuffer.Clear();
        RunDelayedCalls();
        Compact();
    }

    public void RunEndOfFrame()
    {
        if (endOfFrame.Count == 0) return;
        endOfFrameBuffer.Clear();
        endOfFrameBuffer.AddRange(endOfFrame);
        endOfFrame.Clear();
        for (int i = 0; i < endOfFrameBuffer.Count; i++)
        {
            var r = endOfFrameBuffer[i].live;
            if (r == null || r.wait != RoutineRun.WaitKind.EndOfFrame) continue;
            r.wait = RoutineRun.WaitKind.None;
            Advance(r);
        }
        endOfFrameBuffer.Clear();
        Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (r.isDone) { Recycle(r); continue; }
            active[w++] = r;
        }
        if (w < active.Count) active.RemoveRange(w, active.Count - w);
    }

    /// <summary>Stops a routine and the nested routines it runs; runs no user code.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "one of the runner's operations, beside Start")]
    public void Stop(Routine handle)
    {
        var r = handle.live;
        if (r != null) Stop(r);
    }

    static void Stop(RoutineRun r)
    {
        if (r.isDone) return;
        var c = r.child;
        var p = r.parent;
        r.child = null;
        r.parent = null;
        r.isDone = true;
        Release(r);
        r.wait = RoutineRun.WaitKind.None;
        if (c != null)
        {
            if (c.nested) Stop(c);
            else c.parent = null;
        }
        // Someone else's routine waited for this one: it goes on in the next routine phase.
        if (p != null && !r.nested && !p.isDone && p.child == r)
        {
            p.child = null;
            p.wait = RoutineRun.WaitKind.Frame;
            p.frame = Time.frameCount;
        }
    }

    public void StopAll(Component owner)
    {
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (!r.isDone && r.owner == owner) Stop(r);
        }
    }

    public void StopAllOnObject(GameObject g)
    {
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (!r.isDone && r.owner.gameObject == g) Stop(r);
        }
    }

    public int CountRunning(Component owner)
    {
        int n = 0;
        for (int i = 0; i < active.Count; i++) if (!active[i].isDone && active[i].owner == owner) n++;
        return n;
    }

    // ---- delayed calls ----
    public void Invoke(Component owner, string method, float delay)
    {
        if (MethodCache.Get(owner.GetType(), method) == null)
        {
            Log.Error($"Invoke: {owner.GetType().Name} has no parameterless method '{method}'.");
            return;
        }
        var d = spareCalls.Count > 0 ? spareCalls.Pop() : new DelayedCall();
        d.owner = owner; d.method = method; d.due = Time.timeAsDouble + delay; d.cancelled = false;
        delayed.Add(d);
    }

    public void CancelInvokes(Component owner, string? method = null)
    {
        for (int i = 0; i < delayed.Count; i++)
            if (delayed[i].owner == owner && (method == null || delayed[i].method == method)) delayed[i].cancelled = true;
    }

    public bool IsInvoking(Component owner, string method)
    {
        for (int i = 0; i < delayed.Count; i++)
            if (!delayed[i].cancelled && delayed[i].owner == owner && delayed[i].method == method) return true;
        return false;
    }

    void RecycleCall(DelayedCall d)
    {
        d.owner = null!; d.method = "";
        spareCalls.Push(d);
    }

    void RunDelayedCalls()
    {
        if (delayed.Count == 0) return;
        dueBuffer.Clear();
        for (int i = delayed.Count - 1; i >= 0; i--)
        {
            var d = delayed[i];
            if (d.cancelled) { delayed.RemoveAt(i); RecycleCall(d); continue; }
            if (Time.timeAsDouble >= d.due - 1e-9) { dueBuffer.Add(d); delayed.RemoveAt(i); }
        }
        // Oldest first.
        for (int i = dueBuffer.Count - 1; i >= 0; i--)
        {
            var d = dueBuffer[i];
            var owner = d.owner;
            string method = d.method;
            RecycleCall(d);
            if (owner.destroyed) continue;
            MethodCache.Get(owner.GetType(), method)!(owner);
        }
        dueBuffer.Clear();
    }
}
