using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Platform;

namespace Game.Content;

/// <summary>
/// Every piece type a level file can place, found from its record.
///
/// To add a piece type: write one file in content/pieces, a record
/// <c>[Piece("Name")] public sealed class NamePiece : PlacedObject&lt;TheComponent&gt;</c>
/// that overrides <c>Build</c> (calls its model builder) and, where needed, <c>Describe</c>
/// (renamed, fixed or limited designer fields) and <c>Check</c> (rules that need the whole level).
/// Properties of the record are values only the builder reads (a floor tile's size); every other key
/// of the file is set by name on the component's designer fields (numbers, switches, words, enumerations,
/// vectors as [x, y, z], colours as "#rrggbb", and lists of these); checks read them with
/// <c>DesignerValue</c>. The validator, the reader and the JSON Schema all come from here; run the
/// tests once to refresh the committed schema files, then commit them.
/// </summary>
public static class PieceRegistry
{
    public sealed class Entry
    {
        public required string name;
        public required Type record;
        public required Type component;
        public required IReadOnlyList<PieceFields.Field> fields;
        /// <summary>Keys the record itself reads (besides the designer values).</summary>
        public required IReadOnlyList<string> recordKeys;

        public PieceFields.Field? Find(string key)
        {
            foreach (var f in fields) if (f.key == key) return f;
            return null;
        }
    }

    static readonly List<Entry> all = Discover();
    static readonly Dictionary<Type, Entry> byRecord = all.ToDictionary(e => e.record);

    public static IReadOnlyList<Entry> All => all;
    public static IEnumerable<string> Names => all.Select(e => e.name);
    /// <summary>The entry of a record; a record outside the game's table (a test's) gets one made on the spot.</summary>
    public static Entry Of(Type record)
    {
        lock (byRecord)
        {
            if (!byRecord.TryGetValue(record, out var e))
                byRecord[record] = e = Make(record, record.GetCustomAttribute<PieceAttribute>()?.name ?? record.Name.Replace("Piece", "").Replace("Data", ""));
            return e;
        }
    }
    public static Entry? Find(string name) => all.Find(e => e.name == name);

    static List<Entry> Discover()
    {
        var list = new List<Entry>();
        foreach (var t in typeof(PlacedObject).Assembly.GetTypes())
        {
            var attr = t.GetCustomAttribute<PieceAttribute>();
            if (attr == null) continue;
            list.Add(Make(t, attr.name));
        }
        list.Sort((a, b) => string.CompareOrdinal(a.name, b.name));
        return list;
    }

    static Entry Make(Type t, string name)
    {
        if (t.IsAbstract || !typeof(DesignerRecord).IsAssignableFrom(t))
            throw new InvalidOperationException($"[Piece] on {t.Name}: a piece record is a concrete PlacedObject<TComponent>.");
        var proto = (DesignerRecord)Activator.CreateInstance(t)!;
        var describe = new PieceFields();
        proto.Describe(describe);
        var keys = new List<string>();
        if (proto is PlacedObject) keys.Add("type");
        foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.CanWrite && p.GetCustomAttribute<JsonIgnoreAttribute>() == null
                && p.GetCustomAttribute<JsonExtensionDataAttribute>() == null)
                keys.Add(p.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? p.Name);
        return new Entry { name = name, record = t, component = proto.componentType, fields = describe.Resolve(proto.componentType), recordKeys = keys };
    }

    /// <summary>Reads a record by the <c>type</c> key into the piece type's own record.</summary>
    internal static void Polymorphism(JsonTypeInfo info)
    {
        // Computed properties of a record are no keys of the file: without this they would be read and dropped.
        if (typeof(PlacedObject).IsAssignableFrom(info.Type) && info.Kind == JsonTypeInfoKind.Object)
            for (int i = info.Properties.Count - 1; i >= 0; i--)
                if (info.Properties[i].Set == null) info.Properties.RemoveAt(i);
        if (info.Type != typeof(PlacedObject)) return;
        info.PolymorphismOptions = new JsonPolymorphismOptions
        {
            TypeDiscriminatorPropertyName = "type",
            UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization,
        };
        foreach (var e in all) info.PolymorphismOptions.DerivedTypes.Add(new JsonDerivedType(e.record, e.name));
    }

    /// <summary>Reads and checks an object's designer values; each problem names the field (after <paramref name="keyPrefix"/>, for a nested block).</summary>
    public static void ReadValues(DesignerRecord o, string who, List<string> errors, string keyPrefix = "")
    {
        var entry = Of(o.GetType());
        var values = new List<(FieldInfo, object?)>();
        if (o.designerValues != null)
            foreach (var (key, element) in o.designerValues)
            {
                var f = entry.Find(key);
                if (f == null)
                {
                    errors.Add($"{who}: field '{keyPrefix}{ContentLoader.Excerpt(key)}' is not a field of {entry.name}; expected one of {string.Join(", ", AllowedKeys(entry))}.");
                    continue;
                }
                object? value;
                try { value = element.Deserialize(f.field.FieldType, ContentJson.Options); }
                catch (NumberOutOfRangeException e)
                {
                    // The field's own limits, not the reader's.
                    errors.Add($"{who}: field '{keyPrefix}{key}' must be in {ContentText.Number(f.min)}..{ContentText.Number(f.max)}, is {e.written}.");
                    continue;
                }
                catch (JsonException e)
                {
                    errors.Add($"{who}: field '{keyPrefix}{key}': {ContentLoader.Explain(ContentLoader.FirstSentence(e.Message))}");
                    continue;
                }
                string? problem = value is System.Collections.IList list
                    ? list.Count > PieceFields.MaxListItems ? $"holds {list.Count} entries; at most {PieceFields.MaxListItems}." : ListProblem(list, f)
                    : OutOfRange(value, f);
                if (problem != null) errors.Add($"{who}: field '{keyPrefix}{key}' {problem}");
                else values.Add((f.field, value));
            }
        o.values = values;
    }

    static string? ListProblem(System.Collections.IList list, PieceFields.Field f)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == null) return $"[{i}] is null.";
            if (OutOfRange(list[i], f) is { } p) return $"[{i}] {p}";
        }
        return null;
    }

    /// <summary>Numbers and each part of a vector stay within the field's limits.</summary>
    static string? OutOfRange(object? value, PieceFields.Field f)
    {
        bool bad = value switch
        {
            int i => i < f.min || i > f.max,
            float x => !In(x, f),
            Vector2 v => !In(v.X, f) || !In(v.Y, f),
            Vector3 v => !In(v.X, f) || !In(v.Y, f) || !In(v.Z, f),
            _ => false,
        };
        if (!bad) return null;
        string shown = value switch
        {
            int i => ContentText.Number(i),
            float x => ContentText.Number(x),
            IFormattable fm => fm.ToString(null, CultureInfo.InvariantCulture),
            _ => value?.ToString() ?? "",
        };
        return $"must be in {ContentText.Number(f.min)}..{ContentText.Number(f.max)}, is {shown}.";
    }

    static bool In(float x, PieceFields.Field f) => float.IsFinite(x) && x >= f.min && x <= f.max;

    public static IEnumerable<string> AllowedKeys(Entry e) => e.recordKeys.Concat(e.fields.Select(f => f.key)).Distinct();

    /// <summary>Sets the checked designer values on the piece's component.</summary>
    public static void Apply(PlacedObject o, GameObject root)
    {
        if (o.values == null) throw new InvalidOperationException($"{o.type}: designer values were not read; the level was not checked.");
        if (o.values.Count == 0) return;
        var c = root.GetComponent(o.componentType)
                ?? throw new InvalidOperationException($"The {o.type} builder made no {o.componentType.Name} at the root of the piece.");
        Apply(o, c);
    }

    /// <summary>Sets a record's checked designer values on its component.</summary>
    public static void Apply(DesignerRecord o, Component c)
    {
        if (o.values == null) throw new InvalidOperationException($"{Of(o.GetType()).name}: designer values were not read; the file was not checked.");
        if (!o.componentType.IsInstanceOfType(c)) throw new ArgumentException($"{Of(o.GetType()).name} values go onto a {o.componentType.Name}, not a {c.GetType().Name}.", nameof(c));
        foreach (var (field, value) in o.values) field.SetValue(c, Copy(value));
    }

    /// <summary>Each built level gets its own lists, so a component changing one leaves the level's data alone.</summary>
    static object? Copy(object? value) => value switch
    {
        Array a => a.Clone(),
        System.Collections.IList l => Activator.CreateInstance(l.GetType(), l),
        _ => value,
    };
}
