/*
 * Turns the level schema into the inspector's field rows for each piece type. The first FieldsOf
 * call runs Read, which walks the variants under objects/items/anyOf, passes each property to
 * Field, and sorts the rows it gets back by Rank. The finished table stays in byType, so later
 * calls are plain lookups. Types comes from PieceRegistry instead, so a listed type the schema
 * doesn't describe gets an empty list of rows.
 */
using System.Text.Json.Nodes;
using Game.Content;

namespace Game.Editor;

/// <summary>
/// The inspector's rows for each piece type, made from the level schema, so a field, a limit or a
/// list added to a piece shows here without a change to the editor.
/// </summary>
public static class PieceFieldRows
{
    static Dictionary<string, IReadOnlyList<FieldRow>>? byType;

    /// <summary>Every piece type, as the palette lists them.</summary>
    public static IEnumerable<string> Types => PieceRegistry.Names;

    public static IReadOnlyList<FieldRow> FieldsOf(string type)
    {
        byType ??= Read();
        return byType.TryGetValue(type, out var f) ? f : Array.Empty<FieldRow>();
    }

    static Dictionary<string, IReadOnlyList<FieldRow>> Read()
    {
        var schema = JsonNode.Parse(ContentSchema.Level())!;
        var result = new Dictionary<string, IReadOnlyList<FieldRow>>();
        // A schema without this path yields an empty table, which FieldsOf caches like any other.
        if (schema["properties"]?["objects"]?["items"]?["anyOf"] is not JsonArray kinds) return result;
        foreach (var k in kinds)
        {
            if (k?["properties"] is not JsonObject props) continue;
            // The variant's "type" const is the table's key; a variant without one is skipped, and
            // a repeated one replaces the earlier rows.
            string? type = props["type"]?["const"]?.GetValue<string>();
            if (type == null) continue;
            var required = (k["required"] as JsonArray)?.Select(n => n?.GetValue<string>()).ToHashSet() ?? new HashSet<string?>();
            var list = new List<FieldRow>();
            foreach (var (key, node) in props)
            {
                if (key == "type" || node is not JsonObject p) continue;
                if (Field(key, p, required.Contains(key)) is { } f) list.Add(f);
            }
            // Where things are first, the piece's own values after, as a designer reads a piece.
            list.Sort((a, b) => Rank(a.key).CompareTo(Rank(b.key)) is int c && c != 0 ? c : string.CompareOrdinal(a.key, b.key));
            result[type] = list;
        }
        return result;
    }

    /// <summary>
    /// Equal ranks fall back to ordinal key order, which keeps the rows stable because List.Sort
    /// alone does not preserve ties.
    /// </summary>
    static int Rank(string key) => key switch { "position" => 0, "yaw" => 1, "name" => 2, _ => 3 };

    /// <summary>
    /// Returns null for a property it has no row kind for, such as a nested object, and Read then
    /// leaves it out.
    /// </summary>
    static FieldRow? Field(string key, JsonObject p, bool required)
    {
        // A nullable type is a list, so ["number", "null"] resolves to "number".
        string? type = p["type"] switch
        {
            JsonValue v => v.GetValue<string>(),
            JsonArray a => a.Select(n => n?.GetValue<string>()).FirstOrDefault(t => t != "null"),
            _ => null,
        };
        string? description = p["description"]?.GetValue<string>();
        double min = p["minimum"]?.GetValue<double>() ?? double.NegativeInfinity;
        double max = p["maximum"]?.GetValue<double>() ?? double.PositiveInfinity;
        // Tested before the type, so a string with an enum becomes a choice and not free text; the
        // enum's values must be strings.
        if (p["enum"] is JsonArray choices)
            return new FieldRow { key = key, kind = FieldKind.Choice, choices = choices.Select(c => c!.GetValue<string>()).ToArray(), description = description, required = required };
        switch (type)
        {
            case "boolean": return new FieldRow { key = key, kind = FieldKind.Switch, description = description, required = required };
            case "integer": return new FieldRow { key = key, kind = FieldKind.Integer, min = min, max = max, description = description, required = required };
            case "number": return new FieldRow { key = key, kind = FieldKind.Number, min = min, max = max, description = description, required = required };
            case "string":
                // The presence of a pattern alone marks a string as a colour; its content isn't
                // examined.
                return new FieldRow { key = key, kind = p["pattern"] != null ? FieldKind.Colour : FieldKind.Text, description = description, required = required };
            case "array":
                var items = p["items"] as JsonObject;
                if (items?["type"]?.ToString() == "array" || items?["items"] != null)
                    return new FieldRow { key = key, kind = FieldKind.Points, description = description ?? "Points x, z on the floor.", required = required };
                // Only equal bounds fix the count: 3 and 3 give 3, while 2 and 4, or a missing
                // bound, give 0.
                int n = p["minItems"]?.GetValue<int>() is int lo && p["maxItems"]?.GetValue<int>() == lo ? lo : 0;
                return new FieldRow
                {
                    key = key, kind = FieldKind.Numbers, items = n, description = description, required = required,
                    min = items?["minimum"]?.GetValue<double>() ?? double.NegativeInfinity,
                    max = items?["maximum"]?.GetValue<double>() ?? double.PositiveInfinity,
                };
        }
        return null;
    }
}
