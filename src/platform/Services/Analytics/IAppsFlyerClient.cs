namespace Platform;

/// <summary>The AppsFlyer client: initialised with a developer key, then started.</summary>
public interface IAppsFlyerClient
{
    void InitSDK(string devKey, object? conversionListener);
    void StartSDK();
}
