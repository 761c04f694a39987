namespace Platform;

/// <summary>Where a service client's events go.</summary>
public interface IAnalyticsSink
{
    /// <summary>Whether events can be kept (false once the sink has given up).</summary>
    bool isWorking { get; }
    void Write(AnalyticsEvent e);
}
