namespace Platform;

/// <summary>Facebook's client: initialisation and the app-activation report.</summary>
public interface IFacebookClient
{
    bool IsInitialized { get; }
    /// <summary>Starts initialising; <paramref name="onInitComplete"/> runs later on the main thread.</summary>
    void Init(Action onInitComplete);
    void ActivateApp();
}

/// <summary>GameAnalytics' client.</summary>
public interface IGameAnalyticsClient
{
    void Initialize();
}

/// <summary>AppsFlyer's client.</summary>
public interface IAppsFlyerClient
{
    /// <summary><paramref name="conversionListener"/> may be null: no conversion data is asked for.</summary>
    void InitSDK(string devKey, object? conversionListener);
    void StartSDK();
}

/// <summary>
/// The outside analytics services the game reports to. A backend installs its clients before
/// the game starts; until then every service is a sink that drops what it is given.
/// </summary>
public static class Analytics
{
    public static IFacebookClient facebook = new NullFacebook();
    public static IGameAnalyticsClient gameAnalytics = new NullGameAnalytics();
    public static IAppsFlyerClient appsFlyer = new NullAppsFlyer();

    /// <summary>Back to the sinks (tests, a fresh world).</summary>
    public static void UseSinks()
    {
        facebook = new NullFacebook();
        gameAnalytics = new NullGameAnalytics();
        appsFlyer = new NullAppsFlyer();
    }

    sealed class NullFacebook : IFacebookClient
    {
        public bool IsInitialized { get; private set; }
        public void Init(Action onInitComplete) { IsInitialized = true; onInitComplete(); }
        public void ActivateApp() { }
    }

    sealed class NullGameAnalytics : IGameAnalyticsClient
    {
        public void Initialize() { }
    }

    sealed class NullAppsFlyer : IAppsFlyerClient
    {
        public void InitSDK(string devKey, object? conversionListener) { }
        public void StartSDK() { }
    }
}
