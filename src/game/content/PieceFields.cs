using System.Numerics;
using System.Reflection;
using Platform;

namespace Game.Content;

/// <summary>
/// The designer values a piece type takes from a level file: every designer field of its component
/// that holds plain data (numbers, switches, words, enumerations, vectors, colours, and lists of them), under its own name unless
/// renamed, minus the fields the piece sets itself.
/// </summary>
public sealed class PieceFields
{
    /// <summary>Numbers without their own limit stay within this, so nothing overflows or allocates without bound.</summary>
    public const float DefaultLimit = 10_000f;

    public sealed class Field
    {
        public required string key;
        public required FieldInfo field;
        public double min = -DefaultLimit, max = DefaultLimit;
        public string? description;
    }

    readonly Dictionary<string, string> renamed = new();
    readonly HashSet<string> fixedFields = new();
    readonly Dictionary<string, (double min, double max, string? description)> limits = new();
    List<Field>? fields;

    /// <summary>The file writes <paramref name="key"/> for the component's <paramref name="field"/>.</summary>
    public PieceFields Rename(string field, string key) { renamed[field] = key; return this; }
    /// <summary>The piece sets this field itself; a file cannot.</summary>
    public PieceFields Fixed(string field) { fixedFields.Add(field); return this; }
    /// <summary>Allowed range of a number (by the component's field name).</summary>
    public PieceFields Limit(string field, double min, double max, string? description = null)
    { limits[field] = (min, max, description); return this; }

    internal IReadOnlyList<Field> Resolve(Type componentType)
    {
        if (fields != null) return fields;
        fields = new List<Field>();
        foreach (var f in DesignerFields.Of(componentType))
        {
            if (fixedFields.Contains(f.Name) || !IsPlain(f.FieldType)) continue;
            var entry = new Field { key = renamed.GetValueOrDefault(f.Name, f.Name), field = f };
            if (limits.TryGetValue(f.Name, out var l)) { entry.min = l.min; entry.max = l.max; entry.description = l.description; }
            fields.Add(entry);
        }
        foreach (var name in limits.Keys.Concat(renamed.Keys).Concat(fixedFields))
            if (!fields.Exists(x => x.field.Name == name) && !fixedFields.Contains(name))
                throw new InvalidOperationException($"{componentType.Name} has no designer field '{name}' that a file could set.");
        return fields;
    }

    /// <summary>Most entries a list value may hold (patrol points and the like).</summary>
    public const int MaxListItems = 256;

    public static bool IsPlain(Type t) => IsScalar(t) || (ElementOf(t) is { } e && IsScalar(e));

    public static bool IsScalar(Type t) =>
        t == typeof(bool) || t == typeof(int) || t == typeof(float) || t == typeof(string) || t.IsEnum
        || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Color);

    /// <summary>The entry type of an array or List, else null.</summary>
    public static Type? ElementOf(Type t) =>
        t.IsArray ? t.GetElementType() : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;
}
