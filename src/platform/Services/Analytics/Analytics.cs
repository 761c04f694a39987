namespace Platform;

/// <summary>
/// The outside analytics services the game reports to. Each one is a local client that hands
/// its events to a sink: memory until <see cref="UseSinks"/> installs others (the desktop's
/// JSON-lines files under <see cref="FolderName"/> in the data folder).
/// </summary>
public static class Analytics
{
    public const string FolderName = "analytics";

    public static IGameAnalyticsClient gameAnalytics = null!;
    public static IPublishingAnalyticsClient publishing = null!;
    public static IFacebookClient facebook = null!;
    public static IAppsFlyerClient appsFlyer = null!;

    /// <summary>Every event line also goes here (--print-events).</summary>
    public static Action<string>? echo;

    // A fresh world starts with memory sinks again; the executable installs its files after that.
    static Analytics()
    {
        UseSinks();
        Engine.RegisterReset(static () => { UseSinks(); echo = null; });
    }

    /// <summary>Every service back to memory (tests, a fresh world).</summary>
    public static void UseSinks() => UseSinks(static _ => new MemorySink());

    /// <summary>The sink behind a service's desktop client (null for a client installed by hand).</summary>
    public static IAnalyticsSink? SinkOf(object client) => client switch
    {
        LocalGameAnalytics c => c.sink,
        LocalPublishingAnalytics c => c.sink,
        LocalFacebook c => c.sink,
        LocalAppsFlyer c => c.sink,
        _ => null,
    };

    /// <summary>One sink per service, made by <paramref name="make"/> from the service's name.</summary>
    public static void UseSinks(Func<string, IAnalyticsSink> make)
    {
        gameAnalytics = new LocalGameAnalytics(make(LocalGameAnalytics.Name));
        publishing = new LocalPublishingAnalytics(make(LocalPublishingAnalytics.Name));
        facebook = new LocalFacebook(make(LocalFacebook.Name));
        appsFlyer = new LocalAppsFlyer(make(LocalAppsFlyer.Name));
    }
}
