namespace Platform;

/// <summary>
/// The outside analytics services the game reports to. On the desktop each one is a client
/// that hands its events to a sink (a JSON-lines file under <c>analytics/</c> in the data
/// folder); until <see cref="UseFiles"/> or <see cref="UseSinks"/> runs they go to memory.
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
        DesktopGameAnalytics c => c.sink,
        DesktopPublishingAnalytics c => c.sink,
        DesktopFacebook c => c.sink,
        DesktopAppsFlyer c => c.sink,
        _ => null,
    };

    /// <summary>One sink per service, made by <paramref name="make"/> from the service's name.</summary>
    public static void UseSinks(Func<string, IAnalyticsSink> make)
    {
        gameAnalytics = new DesktopGameAnalytics(make(DesktopGameAnalytics.Name));
        publishing = new DesktopPublishingAnalytics(make(DesktopPublishingAnalytics.Name));
        facebook = new DesktopFacebook(make(DesktopFacebook.Name));
        appsFlyer = new DesktopAppsFlyer(make(DesktopAppsFlyer.Name));
    }

    /// <summary>The desktop's sinks: one file per service in <paramref name="folder"/>.</summary>
    public static void UseFiles(string folder) => UseSinks(service => new JsonLinesSink(folder, service));
}
