namespace Platform;

/// <summary>Where a service client's events go.</summary>
public interface IAnalyticsSink
{
    /// <summary>Whether events can be kept (false once the sink has given up).</summary>
    bool isWorking { get; }
    /// <summary>Readies the sink before its service's first event; false (said once) when it cannot keep events.</summary>
    bool Open() => isWorking;
    void Write(AnalyticsEvent e);
}
