namespace Platform;

/// <summary>
/// A list of parameterless listeners run together (a cover's completion, a button's press).
/// Listeners added or removed while it runs take effect from the next run.
/// </summary>
public sealed class Signal
{
    readonly List<Action> listeners = new(4);
    readonly List<Action> running = new(4);

    public int listenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        running.Clear();
        running.AddRange(listeners);
        try
        {
            for (int i = 0; i < running.Count; i++) running[i]();
        }
        finally { running.Clear(); }
    }
}
