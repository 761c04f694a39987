/*
 * Turns each GameAnalytics call into one AnalyticsEvent and passes it straight to the sink given
 * at construction.
 */
namespace Platform;

/// <summary>GameAnalytics on the desktop: progression and design events into a sink.</summary>
public sealed class DesktopGameAnalytics : IGameAnalyticsClient
{
    public const string Name = "GameAnalytics";
    public readonly IAnalyticsSink sink;
    public DesktopGameAnalytics(IAnalyticsSink sink) { this.sink = sink; }

    public void Initialize()
    {
        // The result is ignored: a file sink that failed to open still echoes the event in Write,
        // then drops it.
        if (sink is JsonLinesSink f) f.Open();
        sink.Write(new AnalyticsEvent(Name, "initialize"));
    }

    /// <summary>
    /// The status is written as its enum name, so Start gives "Start", not 1.
    /// </summary>
    public void NewProgressionEvent(GAProgressionStatus status, string progression, EventParameters customFields) =>
        sink.Write(new AnalyticsEvent(Name, progression).Field("status", status.ToString()).Parameters(customFields));

    public void NewDesignEvent(string eventName, EventParameters customFields) =>
        sink.Write(new AnalyticsEvent(Name, eventName).Field("type", "design").Parameters(customFields));
}
