/*
 * Turns each GameAnalytics call into one event for its sink and keeps no state between calls.
 */
namespace Platform;

/// <summary>GameAnalytics kept locally: progression and design events into a sink.</summary>
public sealed class LocalGameAnalytics : IGameAnalyticsClient
{
    public const string Name = "GameAnalytics";
    public readonly IAnalyticsSink sink;
    public LocalGameAnalytics(IAnalyticsSink sink) { this.sink = sink; }

    public void Initialize()
    {
        // Works for any sink: MemorySink defines no Open, so the interface's default runs and
        // returns isWorking.
        sink.Open();
        sink.Write(new AnalyticsEvent(Name, "initialize"));
    }

    public void NewProgressionEvent(GAProgressionStatus status, string progression, EventParameters customFields) =>
        sink.Write(new AnalyticsEvent(Name, progression).Field("status", status.ToString()).Parameters(customFields));

    /// <summary>
    /// The type field tells a design event from a progression event, which carries status instead.
    /// </summary>
    public void NewDesignEvent(string eventName, EventParameters customFields) =>
        sink.Write(new AnalyticsEvent(Name, eventName).Field("type", "design").Parameters(customFields));
}
