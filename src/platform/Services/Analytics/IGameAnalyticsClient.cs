namespace Platform;

/// <summary>The GameAnalytics client: progression and design events.</summary>
public interface IGameAnalyticsClient
{
    void Initialize();
    void NewProgressionEvent(GAProgressionStatus status, string progression, EventParameters customFields);
    void NewDesignEvent(string eventName, EventParameters customFields);
}
