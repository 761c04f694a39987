namespace Platform;

/// <summary>AppsFlyer kept locally: its calls become events in a sink. The developer key is never written down: only whether one was given.</summary>
public sealed class LocalAppsFlyer : IAppsFlyerClient
{
    public const string Name = "AppsFlyer";
    public readonly IAnalyticsSink sink;
    public LocalAppsFlyer(IAnalyticsSink sink) { this.sink = sink; }

    public void InitSDK(string devKey, object? conversionListener)
    {
        sink.Open();
        sink.Write(new AnalyticsEvent(Name, "initSDK").Field("devKeySet", !string.IsNullOrEmpty(devKey)));
    }

    public void StartSDK() => sink.Write(new AnalyticsEvent(Name, "startSDK"));
}
