using System.Collections;

namespace Platform;

/// <summary>
/// A routine body written as numbered steps, kept by its owner and started again and again: unlike
/// an iterator method, which is a new object at every call, it allocates nothing once made. The
/// scheduler marks it <see cref="running"/> while a routine runs it, and free again when that
/// routine ends or is stopped, so an owner can keep a few and take a free one for each event.
/// </summary>
public abstract class RoutineSteps : IEnumerator
{
    /// <summary>The step <see cref="MoveNext"/> runs next; 0 when started.</summary>
    protected int step;

    /// <summary>What the last step waits for (null: the next frame).</summary>
    public object? Current { get; protected set; }

    /// <summary>Whether a routine is running this body now.</summary>
    public bool running { get; internal set; }

    // Inside a step: what the step calls may stop its routine and ask for a free body at once, and
    // must not get this one while the step still runs on.
    bool _stepping;

    public bool MoveNext()
    {
        _stepping = true;
        try { return Next(); }
        finally { _stepping = false; }
    }

    /// <summary>Runs the step at <see cref="step"/>, sets <see cref="Current"/>, and says whether the routine goes on.</summary>
    protected abstract bool Next();

    public void Reset() { step = 0; Current = null; }

    /// <summary>The first free body of <paramref name="kept"/>, or a new one kept there.</summary>
    public static T Free<T>(List<T> kept) where T : RoutineSteps, new()
    {
        for (int i = 0; i < kept.Count; i++) if (!kept[i].running && !kept[i]._stepping) { kept[i].Reset(); return kept[i]; }
        var made = new T();
        kept.Add(made);
        return made;
    }
}
