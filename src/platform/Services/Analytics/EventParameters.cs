using System.Globalization;

namespace Platform;

/// <summary>
/// The parameters of one analytics event: text keys with int, float, text or optional-bool
/// values, kept in the order they were added (services receive them in that order). Setting a
/// key that is already there replaces its value in place.
/// </summary>
public sealed class EventParameters
{
    readonly List<KeyValuePair<string, object?>> items = new();

    public int Count => items.Count;
    public KeyValuePair<string, object?> this[int index] => items[index];

    public EventParameters Add(string key, int value) => Set(key, value);
    public EventParameters Add(string key, float value) => Set(key, value);
    public EventParameters Add(string key, string? value) => Set(key, value);
    public EventParameters Add(string key, bool? value) => Set(key, value);

    EventParameters Set(string key, object? value)
    {
        for (int i = 0; i < items.Count; i++)
            if (items[i].Key == key) { items[i] = new(key, value); return this; }
        items.Add(new(key, value));
        return this;
    }

    public bool TryGetValue(string key, out object? value)
    {
        foreach (var kv in items)
            if (kv.Key == key) { value = kv.Value; return true; }
        value = null;
        return false;
    }

    public bool ContainsKey(string key) => TryGetValue(key, out _);

    /// <summary>The value's text form: numbers in invariant decimal digits, text as it is, an absent value as "".</summary>
    public static string TextOf(object? value) => value switch
    {
        null => "",
        string s => s,
        int i => i.ToString(CultureInfo.InvariantCulture),
        float f => f.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture),
        bool b => b ? "True" : "False",
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>The text of a key's value, or "" when the key is missing.</summary>
    public string TextOf(string key) => TryGetValue(key, out var v) ? TextOf(v) : "";

    public List<KeyValuePair<string, object?>>.Enumerator GetEnumerator() => items.GetEnumerator();

    /// <summary>One text pair per parameter, in order (what the publishing analytics takes).</summary>
    public List<KeyValuePair<string, string>> ToTextPairs()
    {
        var pairs = new List<KeyValuePair<string, string>>(items.Count);
        foreach (var kv in items) pairs.Add(new(kv.Key, TextOf(kv.Value)));
        return pairs;
    }
}
