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

/// <summary>A running routine; hand it to StopCoroutine or yield it to wait for its end.</summary>
public sealed class Routine
{
    internal IEnumerator? body;
    internal Component owner = null!;
    internal WaitKind wait;
    internal double until;
    internal int frame;
    internal Func<bool>? condition;
    internal Routine? child;   // routine this one waits for
    internal Routine? parent;  // routine waiting for this one
    internal bool nested;      // started by its parent yielding an IEnumerator: part of the parent
    public bool isDone { get; internal set; }

    internal enum WaitKind { None, Frame, Scaled, Real, EndOfFrame, Child, Condition }
}

/// <summary>
/// Runs routines and delayed calls. Routines resume in the frame's routine phase (after the
/// per-frame behaviour); end-of-frame waits resume after drawing. A routine's first step runs
/// inside StartCoroutine. Routines stop when their object is hidden or destroyed.
/// A yielded IEnumerator runs as part of its caller (stopping the caller stops it); a yielded
/// Routine is waited for, and if it is stopped instead of ending, the waiter goes on in the next
/// routine phase. A routine that throws is logged, ends with its callers, and the error goes on up.
/// </summary>
internal sealed class RoutineScheduler
{
    readonly List<Routine> active = new(64);
    readonly List<Routine> endOfFrame = new(8);
    readonly List<Routine> resumeBuffer = new(64);
    readonly List<DelayedCall> delayed = new(16);
    readonly List<DelayedCall> dueBuffer = new(8);

    sealed class DelayedCall
    {
        public Component owner = null!;
        public string method = "";
        public double due;
        public bool cancelled;
    }

    public void Clear()
    {
        active.Clear(); endOfFrame.Clear(); delayed.Clear();
    }

    public Routine Start(Component owner, IEnumerator body)
    {
        if (owner.destroyed || !owner.gameObject.activeInHierarchy)
        {
            Log.Warning($"Routine not started: '{owner.gameObject.name}' is hidden or destroyed.");
            var dead = new Routine { isDone = true, owner = owner };
            return dead;
        }
        var r = new Routine();
        r.body = body; r.owner = owner; r.isDone = false; r.wait = Routine.WaitKind.None;
        r.child = null; r.parent = null; r.condition = null;
        active.Add(r);
        Advance(r);
        return r;
    }

    /// <summary>Moves a routine to its next yield and records what it waits for.</summary>
    void Advance(Routine r)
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
                    r.wait = Routine.WaitKind.Frame; r.frame = Time.frameCount + 1; return;
                case WaitForSeconds w:
                    r.wait = Routine.WaitKind.Scaled; r.until = Time.timeAsDouble + w.seconds; return;
                case WaitForSecondsRealtime w:
                    r.wait = Routine.WaitKind.Real; r.until = Time.unscaledTimeAsDouble + w.seconds; return;
                case WaitForEndOfFrame:
                    r.wait = Routine.WaitKind.EndOfFrame; endOfFrame.Add(r); return;
                case WaitUntil u:
                    if (u.condition()) continue;
                    r.wait = Routine.WaitKind.Condition; r.condition = u.condition; return;
                case IEnumerator nested:
                    {
                        var c = Start(r.owner, nested);
                        if (c.isDone) continue;
                        c.parent = r; c.nested = true; r.child = c; r.wait = Routine.WaitKind.Child; return;
                    }
                case Routine other:
                    if (other.isDone) continue;
                    other.parent = r; r.child = other; r.wait = Routine.WaitKind.Child; return;
                default:
                    // Any other value waits one frame, so a routine can never spin the loop.
                    r.wait = Routine.WaitKind.Frame; r.frame = Time.frameCount + 1; return;
            }
        }
    }

    void Finish(Routine r)
    {
        if (r.isDone) return;
        r.isDone = true;
        r.wait = Routine.WaitKind.None;
        var p = r.parent;
        r.parent = null;
        r.body = null;
        if (p != null && !p.isDone && p.child == r)
        {
            p.child = null;
            p.wait = Routine.WaitKind.None;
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
                Routine.WaitKind.Frame => Time.frameCount >= r.frame,
                Routine.WaitKind.Scaled => Time.timeAsDouble >= r.until - 1e-9,
                Routine.WaitKind.Real => Time.unscaledTimeAsDouble >= r.until - 1e-9,
                Routine.WaitKind.Condition => r.condition!(),
                _ => false,
            };
            if (due) resumeBuffer.Add(r);
        }
        for (int i = 0; i < resumeBuffer.Count; i++)
        {
            var r = resumeBuffer[i];
            if (r.isDone) continue;
            r.wait = Routine.WaitKind.None;
            Advance(r);
        }
        resumeBuffer.Clear();
        RunDelayedCalls();
        Compact();
    }

    public void RunEndOfFrame()
    {
        if (endOfFrame.Count == 0) return;
        resumeBuffer.Clear();
        resumeBuffer.AddRange(endOfFrame);
        endOfFrame.Clear();
        for (int i = 0; i < resumeBuffer.Count; i++)
        {
            var r = resumeBuffer[i];
            if (r.isDone || r.wait != Routine.WaitKind.EndOfFrame) continue;
            r.wait = Routine.WaitKind.None;
            Advance(r);
        }
        resumeBuffer.Clear();
        Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (r.isDone) { continue; }
            active[w++] = r;
        }
        if (w < active.Count) active.RemoveRange(w, active.Count - w);
    }

    /// <summary>Stops a routine and the nested routines it runs; runs no user code.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "one of the runner's operations, beside Start")]
    public void Stop(Routine r)
    {
        if (r.isDone) return;
        var c = r.child;
        var p = r.parent;
        r.child = null;
        r.parent = null;
        r.isDone = true;
        r.body = null;
        r.wait = Routine.WaitKind.None;
        if (c != null)
        {
            if (c.nested) Stop(c);
            else c.parent = null;
        }
        // Someone else's routine waited for this one: it goes on in the next routine phase.
        if (p != null && !r.nested && !p.isDone && p.child == r)
        {
            p.child = null;
            p.wait = Routine.WaitKind.Frame;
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
        delayed.Add(new DelayedCall { owner = owner, method = method, due = Time.timeAsDouble + delay });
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

    void RunDelayedCalls()
    {
        if (delayed.Count == 0) return;
        dueBuffer.Clear();
        for (int i = delayed.Count - 1; i >= 0; i--)
        {
            var d = delayed[i];
            if (d.cancelled) { delayed.RemoveAt(i); continue; }
            if (Time.timeAsDouble >= d.due - 1e-9) { dueBuffer.Add(d); delayed.RemoveAt(i); }
        }
        // Oldest first.
        for (int i = dueBuffer.Count - 1; i >= 0; i--)
        {
            var d = dueBuffer[i];
            if (d.owner.destroyed) continue;
            MethodCache.Get(d.owner.GetType(), d.method)!(d.owner);
        }
        dueBuffer.Clear();
    }
}
