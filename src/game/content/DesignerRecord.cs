using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Content;

/// <summary>
/// A record of a content file whose keys, beyond its own properties, are designer values set by
/// name on the fields of one component: a placed piece's, or the game scene's hub and creature
/// (game.json). The registry reads, checks and applies them, and writes them into the schema.
/// </summary>
public abstract class DesignerRecord
{
    /// <summary>Designer values as written in the file, before they are checked.</summary>
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? designerValues { get; set; }

    /// <summary>Designer values read and checked, ready to set on the component.</summary>
    [JsonIgnore] internal List<(FieldInfo field, object? value)>? values;

    /// <summary>A checked designer value by the component's field name, or null when the file leaves it out.</summary>
    public T? DesignerValue<T>(string field) where T : struct
    {
        if (values != null)
            foreach (var (f, v) in values)
                if (f.Name == field && v is T t) return t;
        return null;
    }

    /// <summary>The component that receives the designer values.</summary>
    [JsonIgnore] public abstract Type componentType { get; }

    /// <summary>Names, limits and fixed fields of the designer values; see <see cref="PieceFields"/>.</summary>
    protected internal virtual void Describe(PieceFields fields) { }
}
