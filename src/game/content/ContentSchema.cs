/*
 * Builds the two JSON Schemas by exporting the serializer's own contracts from ContentJson.Options
 * and correcting the nodes as they come out. Level and Settings hand a root type to Make, which
 * runs the exporter with Transform as its callback; Write then turns the tree into text. Transform
 * restates types the exporter can't describe, adds limits by property name, and gives each piece
 * type its fields from PieceRegistry through Field and Scalar. Nothing is kept between calls, and
 * limits read from ContentValidator or PieceFields follow those classes when the text is next
 * generated.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Schema;

namespace Game.Content;

/// <summary>
/// JSON Schemas of the content files, made from the records and the piece registry, so a designer's
/// editor checks and completes fields while typing. The committed copies live in levels/schema.
/// </summary>
public static class ContentSchema
{
    public const string Folder = "schema";
    public const string LevelFile = "level.schema.json";
    public const string SettingsFile = "game.schema.json";

    public static string Level() => Write(Make(typeof(LevelData), "A level of the game"));
    public static string Settings() => Write(Make(typeof(GameSettingsData), "The game scene's designer values"));

    static JsonObject Make(Type root, string title)
    {
        // Without this flag, reference types that carry no nullability information would be
        // exported as accepting null.
        var exporter = new JsonSchemaExporterOptions { TreatNullObliviousAsNonNullable = true, TransformSchemaNode = Transform };
        var schema = ContentJson.Options.GetJsonSchemaAsNode(root, exporter);
        var top = new JsonObject
        {
            ["$schema"] = "https://json-schema.org/draft/2020-12/schema",
            ["title"] = title,
        };
        // ToList takes a snapshot, because the loop removes entries from the object it walks.
        foreach (var (k, v) in schema.AsObject().ToList())
        {
            // A JsonNode has one parent at a time, so it must be detached here before top can take
            // it; otherwise the assignment throws.
            schema.AsObject().Remove(k);
            top[k] = v;
        }
        return top;
    }

    static JsonNode Transform(JsonSchemaExporterContext context, JsonNode node)
    {
        var t = context.TypeInfo.Type;
        // Null for the root and for list elements, which belong to no property; a point inside a
        // List<float[]> therefore gets the two-number default below.
        string? property = context.PropertyInfo?.Name;
        // Types with the game's own readers come out unconstrained; say what they take.
        if (t.IsEnum)
            node = new JsonObject { ["type"] = "string", ["enum"] = new JsonArray(Enum.GetNames(t).Select(n => (JsonNode)n).ToArray()) };
        else if (t == typeof(float))
            node = property == "yaw"
                ? new JsonObject { ["type"] = "number", ["minimum"] = -360, ["maximum"] = 360, ["description"] = "Turn about the vertical axis, in degrees." }
                : new JsonObject { ["type"] = "number", ["minimum"] = -FiniteSingleConverter.Limit, ["maximum"] = FiniteSingleConverter.Limit };
        else if (t == typeof(float[]))
        {
            // Points on the floor (x, z) and sizes take two numbers, positions and turns three.
            int n = property is "position" or "rotation" ? 3 : 2;
            // The exported node is consulted before it is replaced: when its type is a list of
            // types, null stays allowed beside the array.
            var a = new JsonObject
            {
                ["type"] = node is JsonObject old && old["type"] is JsonArray ? new JsonArray("array", "null") : "array",
                ["items"] = new JsonObject { ["type"] = "number" },
                ["minItems"] = n,
                ["maxItems"] = n,
            };
            if (property == "position") a["description"] = "x, y, z in metres; the creature starts at the origin, z points into the level.";
            if (property == "size") a["description"] = "x, z in metres; 4 x 4 when left out.";
            node = a;
        }
        // A schema can also be a bare true or false, which has no place for further keywords.
        if (node is not JsonObject o) return node;
        if (property == "about" && context.PropertyInfo?.DeclaringType == typeof(LevelData))
        {
            o["maxLength"] = ContentValidator.MaxAbout;
            o["pattern"] = "^[^\\r\\n]*$";
            o["description"] = "The designer's one-line note of what the level asks of the player; shown nowhere in the game.";
        }
        if (property == "theme" && context.PropertyInfo?.DeclaringType == typeof(LevelData))
            o["description"] = "The level's look (floor, walls, sky); Meadow when left out.";
        if (t == typeof(List<float[]>) && property != "route") o["maxItems"] = ContentValidator.MaxPoints;
        // Points arrive here with exactly two numbers; raising only maxItems makes [3, 8] and [3,
        // 8, 1.5] both valid.
        if (property == "route" && o["items"] is JsonObject point)
        {
            // A route point may carry a third number: seconds the bot stands there.
            point["maxItems"] = 3;
            point["description"] = "x, z on the floor, and optionally the seconds the bot waits there.";
        }
        if (context.PropertyInfo?.AttributeProvider?.GetCustomAttributes(typeof(System.ComponentModel.DataAnnotations.RangeAttribute), false) is [System.ComponentModel.DataAnnotations.RangeAttribute r, ..])
        {
            o["minimum"] = JsonValue.Create(Convert.ToDouble(r.Minimum, System.Globalization.CultureInfo.InvariantCulture));
            // The float branch may already have set a wide maximum, which would otherwise remain
            // beside exclusiveMaximum.
            o.Remove("maximum");
            o[r.MaximumIsExclusive ? "exclusiveMaximum" : "maximum"] = JsonValue.Create(Convert.ToDouble(r.Maximum, System.Globalization.CultureInfo.InvariantCulture));
        }
        // Abstract records and other types get no piece, so their exported properties stand.
        var piece = typeof(DesignerRecord).IsAssignableFrom(t) && !t.IsAbstract ? PieceRegistry.Of(t) : null;
        if (piece != null && o["properties"] is JsonObject props)
        {
            // The file holds a piece's values directly on its object, so the holding member gives
            // way to one property per field.
            props.Remove(nameof(DesignerRecord.designerValues));
            foreach (var f in piece.fields)
            {
                var field = Field(f);
                if (f.description != null) field["description"] = f.description;
                props[f.key] = field;
            }
            o["additionalProperties"] = false;
        }
        // Only the top object may name its schema, the same rule the loader's message gives for
        // names starting with '$'.
        if (t == typeof(LevelData) || t == typeof(GameSettingsData))
            if (o["properties"] is JsonObject p) p["$schema"] = new JsonObject { ["type"] = "string" };
        return node;
    }

    /// <summary>
    /// For a list, the field's range applies to each element, while maxItems caps the length.
    /// </summary>
    static JsonObject Field(PieceFields.Field f)
    {
        var t = f.field.FieldType;
        if (PieceFields.ElementOf(t) is { } e)
            return new JsonObject { ["type"] = "array", ["items"] = Scalar(e, f), ["maxItems"] = PieceFields.MaxListItems };
        return Scalar(t, f);
    }

    /// <summary>
    /// A vector's range holds per component: min -1 and max 1 on a Vector3 gives three numbers,
    /// each in -1..1.
    /// </summary>
    static JsonObject Scalar(Type t, PieceFields.Field f)
    {
        if (t == typeof(System.Numerics.Vector2) || t == typeof(System.Numerics.Vector3))
        {
            int n = t == typeof(System.Numerics.Vector2) ? 2 : 3;
            return new JsonObject
            {
                ["type"] = "array",
                ["items"] = new JsonObject { ["type"] = "number", ["minimum"] = f.min, ["maximum"] = f.max },
                ["minItems"] = n,
                ["maxItems"] = n,
            };
        }
        if (t == typeof(Platform.Color)) return new JsonObject { ["type"] = "string", ["pattern"] = "^#([0-9a-fA-F]{6}|[0-9a-fA-F]{8})$" };
        if (t.IsEnum) return new JsonObject { ["type"] = "string", ["enum"] = new JsonArray(Enum.GetNames(t).Select(n => (JsonNode)n).ToArray()) };
        if (t == typeof(bool)) return new JsonObject { ["type"] = "boolean" };
        if (t == typeof(string)) return new JsonObject { ["type"] = "string" };
        // Every type not handled above ends here as a number, so a new kind of field needs its own
        // branch first.
        return new JsonObject { ["type"] = t == typeof(int) ? "integer" : "number", ["minimum"] = f.min, ["maximum"] = f.max };
    }

    /// <summary>
    /// Indented output uses the platform's line ending; normalising it keeps the text identical on
    /// every system, so committed copies don't differ by machine.
    /// </summary>
    static string Write(JsonNode n) =>
        n.ToJsonString(new JsonSerializerOptions { WriteIndented = true, IndentSize = 2 }).ReplaceLineEndings("\n") + "\n";
}
