/*
 * Sends app events through Analytics.facebook for an event kind, or only logs an error when the
 * logEvents setting is off.
 */
using Platform;

namespace StandardAssets;

public static partial class SA
{
    /// <summary>App events to Facebook: the first start of the installation, and the two level-finished events.</summary>
    public static void SendEvents(EventType eventType, int level = 0)
    {
        if (!Config.Settings.logEvents)
        {
            Log.Error("Events sind ausgeschaltet. In Config.Settings logEvents true setzen.");
            return;
        }
        var fb = Analytics.facebook;
        switch (eventType)
        {
            case EventType.FirstTimeStart:
                fb.LogAppEvent("FIRST");
                break;
            case EventType.LevelFinish:
                fb.LogAppEvent("LevelCompleted", null, new EventParameters().Add("level", level));
                // Time and outcome are read from Values rather than passed in, so a caller has to
                // set Values.levelCompleted before this call, as End and Abandon do.
                fb.LogAppEvent("LevelData", 1f, new EventParameters()
                    .Add("level", level)
                    .Add("neededtime", Values.neededTime)
                    .Add("completed", Values.levelCompleted));
                break;
        }
    }
}
