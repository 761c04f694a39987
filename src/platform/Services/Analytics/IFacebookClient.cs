namespace Platform;

/// <summary>The Facebook client: initialisation, app activation and app events.</summary>
public interface IFacebookClient
{
    bool IsInitialized { get; }
    /// <summary>Starts the client; <paramref name="onInitComplete"/> runs when it is done, successful or not.</summary>
    void Init(Action onInitComplete);
    void ActivateApp();
    void LogAppEvent(string eventName, float? valueToSum = null, EventParameters? parameters = null);
}
