using System.Buffers;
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

    // One writer per thread, reused: an event costs its line and no scratch.
    [ThreadStatic] static ArrayBufferWriter<byte>? t_buffer;
    [ThreadStatic] static Utf8JsonWriter? t_writer;

    /// <summary>One JSON object on one line: service, event, the fields, parameters (in order), time.</summary>
    public string ToJson()
    {
        var buffer = t_buffer ??= new ArrayBufferWriter<byte>(256);
        buffer.ResetWrittenCount();
        var w = t_writer;
        if (w == null) t_writer = w = new Utf8JsonWriter(buffer);
        else w.Reset(buffer);
        w.WriteStartObject();
        w.WriteString("service", service);
        w.WriteString("event", name);
        for (int i = 0; i < fields.Count; i++) WriteValue(w, fields[i].Key, fields[i].Value);
        w.WriteStartObject("parameters");
        for (int i = 0; i < parameters.Count; i++) WriteValue(w, parameters[i].Key, parameters[i].Value);
        w.WriteEndObject();
        Span<char> stamp = stackalloc char[32];
        time.TryFormat(stamp, out int n, "yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
        w.WriteString("time", stamp[..n]);
        w.WriteEndObject();
        w.Flush();
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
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
