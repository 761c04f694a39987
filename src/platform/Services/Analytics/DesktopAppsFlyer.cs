namespace Platform;

/// <summary>AppsFlyer on the desktop. The developer key is never written down: only whether one was given.</summary>
public sealed class DesktopAppsFlyer : IAppsFlyerClient
{
    public const string Name = "AppsFlyer";
    public readonly IAnalyticsSink sink;
    public DesktopAppsFlyer(IAnalyticsSink sink) { this.sink = sink; }

    public void InitSDK(string devKey, object? conversionListener)
    {
        if (sink is JsonLinesSink f) f.Open();
        sink.Write(new AnalyticsEvent(Name, "initSDK").Field("devKeySet", !string.IsNullOrEmpty(devKey)));
    }

    public void StartSDK() => sink.Write(new AnalyticsEvent(Name, "startSDK"));
}
