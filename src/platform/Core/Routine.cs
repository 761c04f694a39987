namespace Platform;

/// <summary>
/// A handle to a running routine; hand it to StopCoroutine or yield it to wait for its end. Runs are
/// reused once they end, so the handle keeps the run's generation: a handle outliving its routine
/// reads as done and stops nothing. The default handle is a routine that never started.
/// </summary>
public readonly struct Routine : IEquatable<Routine>
{
    readonly RoutineRun? _run;
    readonly int _generation;

    internal Routine(RoutineRun run) { _run = run; _generation = run.generation; }

    public bool isDone => live == null;

    /// <summary>The run while this handle's routine is on it and going; null once it ended.</summary>
    internal RoutineRun? live => _run != null && _run.generation == _generation && !_run.isDone ? _run : null;

    public bool Equals(Routine other) => _run == other._run && _generation == other._generation;
    public override bool Equals(object? obj) => obj is Routine r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(_run, _generation);
    public static bool operator ==(Routine a, Routine b) => a.Equals(b);
    public static bool operator !=(Routine a, Routine b) => !a.Equals(b);
}
