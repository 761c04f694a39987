/*
 * Hands out level objects by name and turns each call on them into an event for the one sink they
 * share through their owner. Nothing here opens that sink; JsonLinesSink makes its folder on each
 * write.
 */
namespace Platform;

/// <summary>The publishing SDK's analytics kept locally: each call on a level object becomes an event.</summary>
public sealed class LocalPublishingAnalytics : IPublishingAnalyticsClient
{
    public const string Name = "PublishingSDK";
    public readonly IAnalyticsSink sink;
    readonly Dictionary<string, Level> levels = new();
    public LocalPublishingAnalytics(IAnalyticsSink sink) { this.sink = sink; }

    public IAnalyticsLevel GetLevel(string levelName)
    {
        // Asking for a name again returns the same object; names differ by case, and entries stay
        // as long as the client does.
        if (!levels.TryGetValue(levelName, out var l)) levels[levelName] = l = new Level(this, levelName);
        return l;
    }

    sealed class Level : IAnalyticsLevel
    {
        readonly LocalPublishingAnalytics owner;
        readonly string name;
        public Level(LocalPublishingAnalytics owner, string name) { this.owner = owner; this.name = name; }

        /// <summary>
        /// A custom name replaces e: CustomEvent("bonus", r) on level "3" gives event "bonus" with
        /// level "3" and type "custom".
        /// </summary>
        void Send(string e, IReadOnlyList<KeyValuePair<string, string>> record, string? custom = null)
        {
            var ev = new AnalyticsEvent(Name, custom ?? e).Field("level", name);
            // Keeps a custom event named "progressionStart" distinguishable from the built-in one.
            if (custom != null) ev.Field("type", "custom");
            owner.sink.Write(ev.Parameters(record));
        }

        public void ProgressionStart(IReadOnlyList<KeyValuePair<string, string>> record) => Send("progressionStart", record);
        public void ProgressionComplete(IReadOnlyList<KeyValuePair<string, string>> record) => Send("progressionComplete", record);
        public void ProgressionFailed(IReadOnlyList<KeyValuePair<string, string>> record) => Send("progressionFailed", record);
        public void CustomEvent(string eventName, IReadOnlyList<KeyValuePair<string, string>> record) => Send("", record, eventName);
    }
}
