using System.Collections;
using Platform;

namespace StandardAssets;

/// <summary>
/// The loading screen: shows its look for the design version, loads the game scene in the
/// background half a second after it appears, and lets it in once it is ready and nothing is
/// pending (start-up, dialogs, fades).
/// </summary>
public sealed class LoadScript : Component
{
    public const int GameSceneIndex = 1;

    public GameObject? Cat, Amur, Koala, Viper;

    /// <summary>Operations that hold back the switch; the switch may happen at 0 or below.</summary>
    public static int maxOperation;
    /// <summary>0..1; 1 once the game scene waits only for its activation.</summary>
    public static float loadProgress;

    bool startLoad;
    AsyncOperation? asyncLoad;

    static LoadScript() => Engine.RegisterReset(static () =>
    {
        maxOperation = 0;
        loadProgress = 0f;
    });

    protected override void Awake()
    {
        SetVersion();
        Invoke(nameof(StartLoad), 0.5f);
    }

    void SetVersion()
    {
        var show = Config.DesignSettings.version switch
        {
            Version.Amur => Amur,
            Version.Koala => Koala,
            Version.Cat => Cat,
            Version.Viper => Viper,
            _ => null,
        };
        if (show == null && !Enum.IsDefined(Config.DesignSettings.version)) return;
        Koala?.SetActive(false);
        Cat?.SetActive(false);
        Amur?.SetActive(false);
        Viper?.SetActive(false);
        show?.SetActive(true);
    }

    void StartLoad()
    {
        startLoad = true;
        StartCoroutine(LoadYourAsyncScene());
        asyncLoad!.allowSceneActivation = false;
    }

    IEnumerator LoadYourAsyncScene()
    {
        asyncLoad = SceneManager.LoadSceneAsync(GameSceneIndex);
        while (!asyncLoad.isDone) yield return null;
    }

    protected override void Update()
    {
        if (!startLoad || asyncLoad == null)
        {
            // The content is read from the first frame: the bar shows it before the load is asked for.
            if (SceneManager.IsRegistered(GameSceneIndex)) loadProgress = SceneManager.Readiness(GameSceneIndex);
            return;
        }
        float progress = asyncLoad.progress;
        loadProgress = progress / 0.9f;
        if (progress == 0.9f && maxOperation <= 0)
        {
            Load();
            enabled = false;
        }
    }

    void Load()
    {
        var op = asyncLoad!;
        SA.LoadScene(action: () =>
        {
            op.allowSceneActivation = true;
            startLoad = false;
        });
    }
}
