using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Platform;

/// <summary>
/// One event as a service client hands it on: the service, the event's name, the call's own
/// fields (status, level, value to sum), the parameters in order, and the wall-clock time.
/// </summary>
public sealed class AnalyticsEvent
{
    public string service = "";
    public string name = "";
    public readonly List<KeyValuePair<string, object?>> fields = new();
    public readonly List<KeyValuePair<string, object?>> parameters = new();
    public DateTime time = DateTime.UtcNow;

    public AnalyticsEvent(string service, string name)
    {
        this.service = service;
        this.name = name;
    }

    public AnalyticsEvent Field(string key, object? value) { fields.Add(new(key, value)); return this; }

    public AnalyticsEvent Parameters(EventParameters? p)
    {
        if (p != null) foreach (var kv in p) parameters.Add(kv);
        return this;
    }

    public AnalyticsEvent Parameters(IReadOnlyList<KeyValuePair<string, string>> record)
    {
        foreach (var kv in record) parameters.Add(new(kv.Key, kv.Value));
        return this;
    }

    /// <summary>One JSON object on one line: service, event, the fields, parameters (in order), time.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream(256);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("service", service);
            w.WriteString("event", name);
            foreach (var kv in fields) WriteValue(w, kv.Key, kv.Value);
            w.WriteStartObject("parameters");
            foreach (var kv in parameters) WriteValue(w, kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteString("time", time.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    static void WriteValue(Utf8JsonWriter w, string key, object? value)
    {
        switch (value)
        {
            case null: w.WriteNull(key); break;
            case bool b: w.WriteBoolean(key, b); break;
            case int i: w.WriteNumber(key, i); break;
            case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
            case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
            case string s: w.WriteString(key, s); break;
            default: w.WriteString(key, EventParameters.TextOf(value)); break;
        }
    }
}
