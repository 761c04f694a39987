using Platform;

namespace StandardAssets;

/// <summary>
/// The once-per-process start: loads the saved data, starts the analytics services, checks
/// haptics, opens the privacy dialog if needed and saves, while the loading screen loads the
/// game. It lives on across scene changes and keeps re-arming the haptic gate. A copy in a
/// later scene removes itself; a process that starts anywhere but the loading scene goes there first.
/// </summary>
public sealed class Initialize : Component
{
    public enum Quality { High = 0, Low = 1 }

    public const int LoadingSceneIndex = 0;

    public static bool scriptExists;
    /// <summary>A haptic pulse may play now.</summary>
    public static bool hapticReady = true;

    float hapticTime;

    static Initialize() => Engine.RegisterReset(static () =>
    {
        scriptExists = false;
        hapticReady = true;
    });

    protected override void Awake()
    {
        if (!scriptExists && SceneManager.activeSceneIndex != LoadingSceneIndex)
        {
            SceneManager.LoadScene(LoadingSceneIndex);
            return;
        }
        Init();
    }

    void Init()
    {
        if (scriptExists)
        {
            // A copy in a later scene goes away, but that scene's lights still get the settings.
            GameObject.Destroy(gameObject);
        }
        else
        {
            GameObject.DontDestroyOnLoad(gameObject);
            scriptExists = true;
            ExecuteOnlyOnce();
        }
        SetLightSettings();
        SetQualitySettings();
    }

    void ExecuteOnlyOnce()
    {
        LoadScript.maxOperation += 1;
        SA.Hide.Load();
        LoadSDKs();
        SA.Hide.IsHapticAvailable();
        SA.Hide.ShowPrivacyPolicy();
        SA.Hide.Save();
        LoadScript.maxOperation -= 1;
    }

    void LoadSDKs()
    {
        LoadFacebookSDK();
        LoadGameAnalyticsSDK();
        LoadAppsFlyerSDK();
    }

    static void LoadFacebookSDK()
    {
        var fb = Analytics.facebook;
        if (fb.IsInitialized) { fb.ActivateApp(); return; }
        fb.Init(() =>
        {
            if (fb.IsInitialized) fb.ActivateApp();
            else Log.Error("Failed to Initialize the Facebook SDK");
        });
    }

    static void LoadGameAnalyticsSDK() => Analytics.gameAnalytics.Initialize();

    static void LoadAppsFlyerSDK()
    {
        Analytics.appsFlyer.InitSDK(Config.Settings.AFKey, null);
        Analytics.appsFlyer.StartSDK();
    }

    static void SetLightSettings() => LightSetup.Apply();

    public static Quality GetQuality() =>
        Device.platform == RuntimePlatform.Android && Device.systemMemorySize < Config.QualitySettings.systemMemorySize ? Quality.Low : Quality.High;

    static void SetQualitySettings()
    {
        GetQuality(); // asked for, as on the phone; nothing depends on it yet
        QualitySettings.vSyncCount = Config.QualitySettings.vSyncCount;
        Application.targetFrameRate = Config.QualitySettings.targetFrameRate;
    }

    protected override void LateUpdate() => CheckHaptic();

    void CheckHaptic()
    {
        if (hapticReady) return;
        hapticTime += Time.unscaledDeltaTime;
        if (hapticTime >= Config.GameSettings.hapticTime)
        {
            hapticReady = true;
            hapticTime = 0f;
        }
    }
}
