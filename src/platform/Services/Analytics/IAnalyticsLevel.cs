namespace Platform;

/// <summary>One level of the publishing SDK's analytics; records are text pairs in order.</summary>
public interface IAnalyticsLevel
{
    void ProgressionStart(IReadOnlyList<KeyValuePair<string, string>> record);
    void ProgressionComplete(IReadOnlyList<KeyValuePair<string, string>> record);
    void ProgressionFailed(IReadOnlyList<KeyValuePair<string, string>> record);
    void CustomEvent(string eventName, IReadOnlyList<KeyValuePair<string, string>> record);
}
