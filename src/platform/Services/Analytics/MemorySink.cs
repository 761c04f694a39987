namespace Platform;

/// <summary>Keeps events in memory (tests, and a run without a data folder).</summary>
public sealed class MemorySink : IAnalyticsSink
{
    public readonly List<AnalyticsEvent> events = new();
    public bool isWorking => true;
    public void Write(AnalyticsEvent e)
    {
        events.Add(e);
        Analytics.echo?.Invoke(e.ToJson());
    }
}
