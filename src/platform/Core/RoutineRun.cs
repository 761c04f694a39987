using System.Collections;

namespace Platform;

/// <summary>What the scheduler keeps of one running routine; pooled, so a generation tells its uses apart.</summary>
internal sealed class RoutineRun
{
    internal IEnumerator? body;
    internal Component owner = null!;
    internal WaitKind wait;
    internal double until;
    internal int frame;
    internal Func<bool>? condition;
    internal RoutineRun? child;   // routine this one waits for
    internal RoutineRun? parent;  // routine waiting for this one
    internal bool nested;         // started by its parent yielding an IEnumerator: part of the parent
    internal bool isDone;
    internal int generation;

    internal enum WaitKind { None, Frame, Scaled, Real, EndOfFrame, Child, Condition }
}
