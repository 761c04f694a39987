using System.Globalization;
using System.Text.Json.Nodes;

namespace Game.Editor;

/// <summary>What an inspector row edits, and how its text becomes a value of the file.</summary>
public enum FieldKind { Number, Integer, Switch, Text, Choice, Numbers, Points, Colour }

/// <summary>
/// One editable key of a piece type, read from the level schema (the same limits, lists and
/// descriptions a designer's text editor shows). <see cref="Parse"/> turns what was typed into the
/// file's value or says in the designer's words why it cannot be one.
/// </summary>
public sealed class FieldRow
{
    public required string key;
    public required FieldKind kind;
    public double min = double.NegativeInfinity, max = double.PositiveInfinity;
    /// <summary>Numbers a list takes (3 for a position, 2 for a size), 0 when any count.</summary>
    public int items;
    public IReadOnlyList<string> choices = Array.Empty<string>();
    public string? description;
    public bool required;

    /// <summary>The value as the row shows it; empty when the key is left out.</summary>
    public string Format(JsonNode? value)
    {
        if (value == null) return "";
        return kind switch
        {
            FieldKind.Numbers => value is JsonArray a ? string.Join(", ", a.Select(n => n?.ToJsonString() ?? "")) : value.ToJsonString(),
            FieldKind.Points => value is JsonArray pts ? string.Join("; ", pts.Select(p => p is JsonArray q ? string.Join(", ", q.Select(n => n?.ToJsonString() ?? "")) : p?.ToJsonString() ?? "")) : "",
            _ => value is JsonValue v && v.TryGetValue(out string? s) ? s : value.ToJsonString(),
        };
    }

    /// <summary>The typed text as the file's value. Empty text leaves the key out (the default applies).</summary>
    public bool Parse(string typed, out JsonNode? value, out string? problem)
    {
        value = null;
        problem = null;
        typed = typed.Trim();
        if (typed.Length == 0)
        {
            if (required) { problem = $"'{key}' cannot be left out."; return false; }
            return true;
        }
        switch (kind)
        {
            case FieldKind.Text:
                if (typed.Contains('\n')) { problem = $"'{key}' takes one line."; return false; }
                value = JsonValue.Create(typed);
                return true;
            case FieldKind.Colour:
                if (!System.Text.RegularExpressions.Regex.IsMatch(typed, "^#([0-9a-fA-F]{6}|[0-9a-fA-F]{8})$"))
                { problem = $"'{key}' is a colour written #rrggbb, not '{typed}'."; return false; }
                value = JsonValue.Create(typed);
                return true;
            case FieldKind.Switch:
                if (typed is "true" or "on" or "yes") value = JsonValue.Create(true);
                else if (typed is "false" or "off" or "no") value = JsonValue.Create(false);
                else { problem = $"'{key}' is on or off, not '{typed}'."; return false; }
                return true;
            case FieldKind.Choice:
                var match = choices.FirstOrDefault(c => string.Equals(c, typed, StringComparison.OrdinalIgnoreCase));
                if (match == null) { problem = $"'{key}' is one of {string.Join(", ", choices)}; '{typed}' is none of them."; return false; }
                value = JsonValue.Create(match);
                return true;
            case FieldKind.Number:
            case FieldKind.Integer:
                if (!One(typed, out double d, out problem)) return false;
                value = LevelFormat.Number(d);
                return true;
            case FieldKind.Numbers:
                {
                    var parts = typed.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
                    if (items > 0 && parts.Length != items) { problem = $"'{key}' takes {items} numbers separated by commas."; return false; }
                    var arr = new JsonArray();
                    foreach (var p in parts)
                    {
                        if (!One(p, out double x, out problem)) return false;
                        arr.Add(LevelFormat.Number(x));
                    }
                    value = arr;
                    return true;
                }
            case FieldKind.Points:
                {
                    var arr = new JsonArray();
                    foreach (var pt in typed.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                    {
                        var xz = pt.Split(',', StringSplitOptions.TrimEntries);
                        if (xz.Length != 2) { problem = $"'{key}' takes points written x, z and separated by ';'."; return false; }
                        if (!One(xz[0], out double x, out problem) || !One(xz[1], out double z, out problem)) return false;
                        arr.Add(LevelDocument.Point(x, z));
                    }
                    value = arr;
                    return true;
                }
        }
        problem = $"'{key}' cannot be edited here.";
        return false;
    }

    bool One(string s, out double d, out string? problem)
    {
        problem = null;
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out d) || !double.IsFinite(d))
        { problem = $"'{key}' takes a number, not '{s}'."; return false; }
        if (kind == FieldKind.Integer && d != Math.Floor(d)) { problem = $"'{key}' takes a whole number, not {s}."; return false; }
        if (d < min || d > max)
        { problem = $"'{key}' must be in {Content.ContentText.Number(min)}..{Content.ContentText.Number(max)}, not {s}."; return false; }
        return true;
    }
}
