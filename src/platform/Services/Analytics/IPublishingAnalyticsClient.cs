namespace Platform;

/// <summary>The publishing SDK's analytics: level objects looked up by name.</summary>
public interface IPublishingAnalyticsClient
{
    IAnalyticsLevel GetLevel(string levelName);
}
