namespace Platform;

/// <summary>Facebook kept locally, its calls as events in a sink. Initialisation succeeds when its sink can write; the completion callback runs at once.</summary>
public sealed class LocalFacebook : IFacebookClient
{
    public const string Name = "Facebook";
    public readonly IAnalyticsSink sink;
    public LocalFacebook(IAnalyticsSink sink) { this.sink = sink; }

    public bool IsInitialized { get; private set; }

    public void Init(Action onInitComplete)
    {
        IsInitialized = sink.Open();
        if (IsInitialized) sink.Write(new AnalyticsEvent(Name, "init"));
        onInitComplete();
    }

    public void ActivateApp() => sink.Write(new AnalyticsEvent(Name, "activateApp"));

    public void LogAppEvent(string eventName, float? valueToSum = null, EventParameters? parameters = null)
    {
        var e = new AnalyticsEvent(Name, eventName);
        if (valueToSum.HasValue) e.Field("valueToSum", valueToSum.Value);
        sink.Write(e.Parameters(parameters));
    }
}
