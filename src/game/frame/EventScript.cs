using System.Text;
using Platform;

namespace StandardAssets;

/// <summary>
/// Level progression to GameAnalytics and the publishing SDK's analytics, the level clock, and
/// the printing of level events. The first live instance holds the clock; later ones switch
/// themselves off.
/// </summary>
public sealed class EventScript : Component
{
    /// <summary>Print level events to the log.</summary>
    // Name kept as spelled: other parts and data files use it exactly.
    public static bool debug_ = true;
    public static EventScript? eventScript;

    bool _startCountLevelTime;
    float _levelTime;

    static EventScript() => Engine.RegisterReset(static () => { eventScript = null; debug_ = true; });

    /// <summary>Seconds of real time since the last level start (the clock runs until the level end).</summary>
    public float levelTime => _levelTime;
    public bool isCounting => _startCountLevelTime;

    protected override void Awake()
    {
        if (eventScript != null && !eventScript.isDestroyed && eventScript != this) { enabled = false; return; }
        eventScript = this;
    }

    protected override void OnDestroy()
    {
        if (eventScript == this) eventScript = null;
    }

    protected override void LateUpdate()
    {
        if (_startCountLevelTime && !PauseMenu.gamePaused) _levelTime += Time.unscaledDeltaTime;
    }

    public static void LevelStart(EventParameters infos)
    {
        Analytics.gameAnalytics.NewProgressionEvent(GAProgressionStatus.Start, "levelStart", infos);
        Analytics.publishing.GetLevel(infos.TextOf("level_number")).ProgressionStart(infos.ToTextPairs());
        Print("level_start", infos);
        if (eventScript is { } s)
        {
            s._levelTime = 0f;
            s._startCountLevelTime = true;
        }
    }

    public static void LevelEnd(EventParameters infos)
    {
        float t = 0f;
        if (eventScript is { } s)
        {
            s._startCountLevelTime = false;
            t = s._levelTime;
        }
        infos.Add("levetime", (int)t);
        string result = infos.TextOf("result");
        var level = Analytics.publishing.GetLevel(infos.TextOf("level_number"));
        if (result == "True" || result == "win")
        {
            Analytics.gameAnalytics.NewProgressionEvent(GAProgressionStatus.Complete, "levelCompleted", infos);
            level.ProgressionComplete(infos.ToTextPairs());
        }
        else
        {
            Analytics.gameAnalytics.NewProgressionEvent(GAProgressionStatus.Fail, "levelFail", infos);
            level.ProgressionFailed(infos.ToTextPairs());
        }
        Print("level_finish", infos);
    }

    public static void CustomEvent(string eventName, EventParameters infos)
    {
        Analytics.gameAnalytics.NewDesignEvent(eventName, infos);
        Analytics.publishing.GetLevel(infos.TextOf("level_number")).CustomEvent(eventName, infos.ToTextPairs());
        Print(eventName, infos);
    }

    // Hooks of the publishing SDK that this game does not use; the names are kept: other parts and data files call them exactly.
    public static void NextScene() { }
    public static void GetReward(Action? action) { }
    public static void LoadSceneFinished() { }
    public static void ShowBanner() { }
    public static void HideBanner() { }

    static void Print(string title, EventParameters infos)
    {
        if (!debug_) return;
        var sb = new StringBuilder(title).Append('\n');
        foreach (var kv in infos) sb.Append(kv.Key).Append(" = ").Append(EventParameters.TextOf(kv.Value)).Append('\n');
        Log.Info(sb.ToString());
    }
}
